namespace Vortana.Engine.UI;

public enum UiDrawKind
{
    /// <summary>An <see cref="UI.Image"/>: its picture, or its shape when it has none.</summary>
    Image,
    /// <summary>A <see cref="UI.Label"/>: its laid-out lines.</summary>
    Text,
    /// <summary>An input field's caret: a bar filled with <see cref="UiDrawItem.Tint"/>.</summary>
    Caret,
}

/// <summary>One thing to draw, already placed in window pixels and coloured for its state.</summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    /// <summary>The image or label (null for a caret).</summary>
    public Graphic? Graphic;
    /// <summary>Where, in window pixels (top-left origin), including the squash of a held button.</summary>
    public Rect Rect;
    /// <summary>Multiplies every colour of the graphic: the control's tint and the canvas groups' alpha (for a caret, its colour).</summary>
    public Color Tint;
    /// <summary>Window pixels per reference pixel of the graphic's own sizes (font size, corner radius, outline).</summary>
    public float Scale;
    /// <summary>Drawn only inside <see cref="Clip"/> (window pixels) when set: a scroll viewport.</summary>
    public bool Clipped;
    public Rect Clip;

    public Image? Image => Graphic as Image;
    public Label? Label => Graphic as Label;
}

/// <summary>The frame's interface drawing, back to front. Reused from frame to frame.</summary>
public sealed class UiDrawList
{
    UiDrawItem[] _items = new UiDrawItem[64];

    public int Count { get; private set; }

    public ref readonly UiDrawItem this[int i]
    {
        get
        {
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            return ref _items[i];
        }
    }

    internal void Clear()
    {
        Array.Clear(_items, 0, Count);   // drop references to destroyed graphics
        Count = 0;
    }

    internal void Add(in UiDrawItem item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}

public static class ColorMath
{
    /// <summary>Channel by channel product.</summary>
    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
