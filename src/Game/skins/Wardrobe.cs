using Vortana.Engine;

namespace Vortana;

/// <summary>
/// The owned skins, stored as decimal identifiers joined by "," in the order they were obtained ("1" when
/// nothing is stored). An unlock appends; nothing is removed or reordered. An identifier may appear twice, so
/// every reader treats the list as a set. A piece that is not a number (a damaged store) is skipped and the
/// rest still counts.
/// </summary>
public static class Wardrobe
{
    /// <summary>The identifiers in stored order, duplicates included, damaged pieces left out.</summary>
    public static List<int> Read()
    {
        var list = new List<int>();
        foreach (var piece in Data.GetWardrobe().Split(','))
        {
            if (int.TryParse(piece, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int id))
                list.Add(id);
            else if (piece.Length > 0)
                Log.Warn($"wardrobe: '{piece}' is not a skin number; skipped");
        }
        return list;
    }

    public static bool Contains(int skinId) => Read().Contains(skinId);

    /// <summary>Appends a skin to the stored list (as every unlock does, even when it is there already).</summary>
    public static void Add(int skinId) => Data.SetWardrobe(Data.GetWardrobe() + "," + skinId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
