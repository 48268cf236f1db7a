namespace Vortana.Engine;

/// <summary>
/// The game's named layers (32 slots, like the common engines). Index order is fixed so that masks stored
/// in data stay meaningful.
/// </summary>
public static class Layers
{
    static readonly string[] Names = new string[32];
    static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal);

    static Layers()
    {
        string[] game =
        {
            "Default", "TransparentFX", "Ignore Raycast", "ItemTouch", "Water", "UI",
            "Enemy", "Boss", "Box", "Player", "PlayerMove", "PlayerBack", "Target", "EnemyDie",
            "EnemyAttack", "EnemyCollider", "Weight", "WeightFail", "Wood", "Ragdoll",
        };
        for (int i = 0; i < game.Length; i++) { Names[i] = game[i]; ByName[game[i]] = i; }
    }

    public const int Default = 0;
    public const int AllMask = ~0;

    /// <summary>Index of a named layer, or -1 when there is no such layer.</summary>
    public static int NameToLayer(string name) => ByName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Name of a layer index, or "" for an unused slot.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static IReadOnlyList<string> All => Array.FindAll(Names, n => n != null);
}
