using System.Numerics;

namespace Vortana.Engine.UI;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference area stays visible: scale = min(window width / reference width, window height /
    /// reference height). On phones taller than 9:16 that is the width (extra height goes to the anchors); on
    /// tablets and wide desktop windows it is the height, so the bottom-third buttons never leave the screen.
    /// The default for this portrait game.
    /// </summary>
    Expand,
    /// <summary>Blends between matching the width (<see cref="Canvas.Match"/> 0) and the height (1), in log space.</summary>
    MatchWidthOrHeight,
    /// <summary>One reference pixel is one window pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of an interface tree: a screen-space canvas laid out in reference pixels (1080×1920 portrait by
/// default) and scaled to the window. Canvases draw in <see cref="SortingOrder"/> (higher on top), then in the
/// order of their roots; presses go to the topmost first. Its node's <see cref="UiRect"/> covers the whole
/// window. Reference pixels have their origin at the top-left of the window, like window pixels.
/// A <see cref="WorldCanvas"/> on the same node stands it in the 3D scene instead.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    public CanvasScaleMode ScaleMode = CanvasScaleMode.Expand;
    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float Match;
    /// <summary>Higher draws later (on top) and gets presses first.</summary>
    public int SortingOrder;

    internal UiContext? _ctx;
    internal UiRect? _rect;
    internal int _registration;
    internal WorldCanvas? _world;

    /// <summary>Placed in the 3D scene by a <see cref="WorldCanvas"/> on its node (not drawn with the screens, takes no presses).</summary>
    public bool IsWorldSpace => _world != null && _world.Exists;

    /// <summary>The world placement of this canvas, or null for a screen canvas.</summary>
    public WorldCanvas? World => IsWorldSpace ? _world : null;

    // Cached scale and its inputs.
    float _scale = 1f;
    Vector2 _size = new(1080, 1920);
    int _w = -1, _h = -1;
    Vector2 _refRes;
    CanvasScaleMode _mode;
    float _match;
    internal int _stamp;

    public override void Awake()
    {
        _ctx = UiContext.Of(Node.Runtime!);
        _rect = UiRect.Ensure(Node);
        _rect._canvasHere = this;
    }

    public override void OnEnable() => _ctx?.Register(this);
    public override void OnDisable() => _ctx?.Unregister(this);

    public override void OnDestroy()
    {
        if (_rect != null && _rect._canvasHere == this) _rect._canvasHere = null;
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get { EnsureScale(); return _scale; } }

    /// <summary>The canvas area in reference pixels (the reference resolution grown to the window's shape).</summary>
    public Vector2 Size { get { EnsureScale(); return _size; } }

    public Vector2 WindowToReference(Vector2 window) => window / Scale;
    public Vector2 ReferenceToWindow(Vector2 reference) => reference * Scale;
    public Rect ReferenceToWindow(Rect reference) => reference.Scaled(Scale);

    /// <summary>Recomputes the scale when the window or the settings changed; returns the layout stamp.</summary>
    internal int EnsureScale()
    {
        if (IsWorldSpace)
        {
            // laid out on its own rectangle, one unit per reference pixel, whatever the window
            var ws = _world!.LayoutSize;
            if (_w == -2 && _size == ws) return _stamp;
            _w = -2; _h = -2;
            _scale = 1f;
            _size = ws;
            return ++_stamp;
        }
        int w = _ctx?.ScreenWidth ?? (int)ReferenceResolution.X, h = _ctx?.ScreenHeight ?? (int)ReferenceResolution.Y;
        if (w == _w && h == _h && _refRes == ReferenceResolution && _mode == ScaleMode && _match == Match) return _stamp;
        _w = w; _h = h; _refRes = ReferenceResolution; _mode = ScaleMode; _match = Match;
        _scale = ComputeScale(w, h, ReferenceResolution, ScaleMode, Match);
        _size = new Vector2(w / _scale, h / _scale);
        return ++_stamp;
    }

    /// <summary>Window pixels per reference pixel for a window of <paramref name="w"/>×<paramref name="h"/>.</summary>
    public static float ComputeScale(int w, int h, Vector2 reference, CanvasScaleMode mode, float match)
    {
        if (w <= 0 || h <= 0 || !(reference.X > 0) || !(reference.Y > 0)) return 1f;
        float sx = w / reference.X, sy = h / reference.Y;
        float s = mode switch
        {
            CanvasScaleMode.Expand => MathF.Min(sx, sy),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(match, 0f, 1f))),
            _ => 1f,
        };
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }
}
