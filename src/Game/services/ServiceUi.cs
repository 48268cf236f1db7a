/*
 * Assembles UI node trees from the root down: Canvas makes a root that stays alive across scene
 * loads, Rect and Stretch attach children to a given parent, and Fill, Words and Button add the
 * visible parts. No built node is remembered here, so whoever asks for a canvas must destroy it,
 * as ConsentDialog does once answered.
 */
using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace TollgroveSDK;

/// <summary>
/// Small builders for the service layer's own screens (the ad overlay, the consent dialog). They live on canvases
/// of their own that survive scene loads, so they are put together in code rather than in a scene file.
/// Layout in reference pixels, y up, anchors from the bottom-left, as in the scene generator.
/// </summary>
internal static class ServiceUi
{
    public static readonly Color Accent = Hex("#FFB424");
    public static readonly Color AccentDark = Hex("#7A4A00");
    public static readonly Color Neutral = Hex("#34466E");
    public static readonly Color NeutralDark = Hex("#141C33");
    public static readonly Color Ink = Hex("#0E1424");
    public static readonly Color Text = Color.White;

    /// <summary>
    /// Text that does not parse gives white instead of an exception, so a mistyped colour shows up
    /// only on screen.
    /// </summary>
    public static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : Color.White;

    public static Node Canvas(string name, int sortingOrder)
    {
        var n = new Node(name);
        n.AddComponent<Canvas>().SortingOrder = sortingOrder;
        UiRect.Ensure(n).Stretch();
        n.DontDestroyOnLoad();
        return n;
    }

    /// <summary>
    /// The one anchor serves as both corners, so the size stays fixed whatever the parent's size.
    /// With anchor (0.5, 1) and pos (0, -110), the default pivot puts the centre 110 below the
    /// parent's top edge.
    /// </summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        UiRect.Ensure(n).Set(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), pos, size);
        return n;
    }

    public static Node Stretch(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        UiRect.Ensure(n).Stretch();
        return n;
    }

    public static Image Fill(Node n, Color color, float radius = 0, float outline = 0, Color? outlineColor = null, bool raycast = true)
    {
        var img = n.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.OutlineWidth = outline;
        img.OutlineColor = outlineColor ?? Ink;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Label Words(Node parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 box,
                              float size, Color? color = null, bool bold = false, float outline = 0)
    {
        var n = Rect(parent, name, anchor, pos, box);
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? Text;
        l.Bold = bold;
        l.OutlineWidth = outline;
        l.OutlineColor = Ink;
        l.ShrinkToFit = true;
        // Long text may shrink to half the requested size and no further: 84 can go down to 42.
        l.MinFontSize = size * 0.5f;
        return l;
    }

    public static Button Button(Node parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, bool primary, float font = 60)
    {
        var n = Rect(parent, name, anchor, pos, size);
        // The corner radius follows the shorter side, so a 700 by 150 button gets 45.
        var img = Fill(n, primary ? Accent : Neutral, radius: MathF.Min(size.X, size.Y) * 0.3f, outline: 6, outlineColor: primary ? AccentDark : NeutralDark);
        img.ShadowColor = new Color(0, 0, 0, 0.4f);
        img.ShadowOffset = new Vector2(0, 8);
        var b = n.AddComponent<Button>();
        // The caption box leaves 20 free at each side and 10 above and below: 700 by 150 gives 660
        // by 130.
        Words(n, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(40, 20), font, primary ? Ink : Text, bold: true);
        return b;
    }
}
