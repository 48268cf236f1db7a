namespace Vortana.Engine.UI;

/// <summary>
/// A line or block of text in the game's font ("关卡 12", the money counter): size in reference pixels,
/// alignment in its rectangle, wrapping, an optional outline, the bold face for numbers. The layout is kept
/// until the text, the size, the rectangle or the font changes.
/// </summary>
public sealed class Label : Graphic
{
    [SerializeField] string _text = "";
    public float FontSize = 48f;
    public bool Bold;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool Wrap = true;
    public float LineSpacing = 1f;
    /// <summary>Makes the text smaller (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool ShrinkToFit;
    public float MinFontSize = 16f;
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;

    readonly TextLayout _layout = new();
    // inputs of the last layout
    string? _lText;
    IFontMetrics? _lMetrics;
    float _lSize = -1, _lW = -1, _lH = -1, _lSpacing, _lMin;
    bool _lBold, _lWrap, _lShrink;
    TextAlignment _lAlign;

    public Label() { RaycastTarget = false; }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The laid-out lines, in local units of the rectangle (reference pixels before node scaling).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>The metrics used: the context's font, or the fallback ones outside a running game.</summary>
    public IFontMetrics Metrics => _ctx?.FontMetrics ?? FallbackFontMetrics.Instance;

    /// <summary>Width and height the current text takes at the current size (no box limit when not wrapping).</summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            var l = Layout;
            return new System.Numerics.Vector2(l.MaxWidth, l.TotalHeight);
        }
    }

    internal void EnsureLayout()
    {
        var metrics = Metrics;
        var r = RectTransform.Rect;
        if (ReferenceEquals(_lText, _text) && _lMetrics == metrics && _lSize == FontSize && _lW == r.Width && _lH == r.Height &&
            _lBold == Bold && _lWrap == Wrap && _lAlign == Alignment && _lSpacing == LineSpacing && _lShrink == ShrinkToFit && _lMin == MinFontSize)
            return;
        if (_lText != null && !ReferenceEquals(_lText, _text) && string.Equals(_lText, _text, StringComparison.Ordinal) &&
            _lMetrics == metrics && _lSize == FontSize && _lW == r.Width && _lH == r.Height && _lBold == Bold && _lWrap == Wrap &&
            _lAlign == Alignment && _lSpacing == LineSpacing && _lShrink == ShrinkToFit && _lMin == MinFontSize)
        {
            _lText = _text;   // the same words in a new string (a counter set every frame)
            return;
        }
        _lText = _text; _lMetrics = metrics; _lSize = FontSize; _lW = r.Width; _lH = r.Height;
        _lBold = Bold; _lWrap = Wrap; _lAlign = Alignment; _lSpacing = LineSpacing; _lShrink = ShrinkToFit; _lMin = MinFontSize;

        float size = FontSize > 0 ? FontSize : 1f;
        _layout.Build(_text, metrics, size, Bold, r.Width, r.Height, Alignment, Wrap, LineSpacing);
        if (!ShrinkToFit) return;
        float min = MathF.Min(MinFontSize > 0 ? MinFontSize : 1f, size);
        for (int tries = 0; tries < 12 && _layout.Overflows && size > min; tries++)
        {
            // without wrapping the width shrinks in proportion; with it, step down and break again
            float byWidth = _layout.MaxWidth > r.Width && r.Width > 0 ? r.Width / _layout.MaxWidth : 1f;
            float byHeight = _layout.TotalHeight > r.Height && r.Height > 0 ? MathF.Sqrt(r.Height / _layout.TotalHeight) : 1f;
            float factor = MathF.Min(byWidth, byHeight);
            if (factor > 0.97f) factor = 0.95f;
            size = MathF.Max(min, size * factor);
            _layout.Build(_text, metrics, size, Bold, r.Width, r.Height, Alignment, Wrap, LineSpacing);
        }
    }
}
