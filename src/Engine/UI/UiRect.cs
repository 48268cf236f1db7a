using System.Numerics;

namespace Vortana.Engine.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of an interface node, placed inside its parent's rectangle the way interface code ported
/// from component engines expects: anchors and pivot as fractions of the parent with (0, 0) at the
/// bottom-left, <see cref="AnchoredPosition"/> with y up, <see cref="SizeDelta"/> added to the anchored size.
/// The node's local position (x, y, y up) is added on top and its local scale (x, y) scales the rectangle and
/// its children around the pivot, so tweens of either move interface pieces. Rotation is not applied.
/// <para>Results are cached: a rectangle is recomputed only when its own values, its parent's rectangle, its
/// node's placement or the canvas scale changed.</para>
/// </summary>
public sealed class UiRect : Component
{
    [SerializeField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchoredPosition;
    [SerializeField] Vector2 _sizeDelta = new(100, 100);
    /// <summary>Children are drawn and hit only inside this rectangle (scroll viewports).</summary>
    public bool ClipChildren;

    // Other interface components of this node register here, so walks need no searches.
    internal Canvas? _canvasHere;
    internal Graphic? _graphic;
    internal Selectable? _selectable;
    internal ScrollRect? _scroll;
    internal CanvasGroup? _group;

    int _version;

    // Layout cache: inputs seen at the last computation, and its results.
    UiRect? _inParent;
    Canvas? _inCanvas;
    int _inParentStamp = -1, _inVersion = -1, _inTransform = -1;
    int _stamp;
    Rect _local;                  // around the pivot, y up, unscaled
    Vector2 _origin;              // the pivot on the canvas, reference pixels, y down
    Vector2 _scale = Vector2.One; // reference pixels per local unit
    Vector2 _parentScale = Vector2.One;
    Rect _reference;              // on the canvas, reference pixels, top-left origin
    Canvas? _canvas;
    Node? _parentNodeSeen;
    UiRect? _parentRectSeen;

    /// <summary>The node's rectangle, added with default values when missing.</summary>
    public static UiRect Ensure(Node node) => node.GetComponent<UiRect>() ?? node.AddComponent<UiRect>();

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; _version++; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; _version++; } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; _version++; } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; _version++; } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; _version++; } }

    /// <summary>Sets all five values at once (one layout change).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot;
        _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        _version++;
    }

    /// <summary>Fills the parent (anchors at its corners, no offsets).</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>The local rectangle around the pivot (y up, before scaling): <c>Rect.Width</c>, <c>Rect.Height</c>.</summary>
    public Rect Rect { get { EnsureLayout(); return _local; } }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Where it is on its canvas, in reference pixels, origin top-left.</summary>
    public Rect ReferenceRect { get { EnsureLayout(); return _reference; } }

    /// <summary>Where it is in the window, in window pixels, origin top-left.</summary>
    public Rect WindowRect
    {
        get
        {
            EnsureLayout();
            return _canvas != null ? _reference.Scaled(_canvas.Scale) : _reference;
        }
    }

    /// <summary>The canvas this rectangle is laid out on (null outside any canvas).</summary>
    public Canvas? Canvas { get { EnsureLayout(); return _canvas; } }

    /// <summary>Reference pixels per local unit (the product of the local scales up to the canvas).</summary>
    public Vector2 LossyScale { get { EnsureLayout(); return _scale; } }

    internal Vector2 ParentScale { get { EnsureLayout(); return _parentScale; } }

    /// <summary>Sets the size along one axis, keeping the anchors (sizeDelta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize();
        if (axis == RectAxis.Horizontal) _sizeDelta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        _version++;
    }

    /// <summary>Sets both sizes, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize();
        _sizeDelta = new Vector2(size.X - parent.X * (_anchorMax.X - _anchorMin.X), size.Y - parent.Y * (_anchorMax.Y - _anchorMin.Y));
        _version++;
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>True when <paramref name="referencePoint"/> (reference pixels) is inside the rectangle.</summary>
    public bool ContainsReference(Vector2 referencePoint) => ReferenceRect.Contains(referencePoint);

    Vector2 ParentSize()
    {
        var p = ParentRect();
        if (p != null) { var r = p.Rect; return new Vector2(r.Width, r.Height); }
        if (_canvasHere != null) return _canvasHere.Size;
        return new Vector2(1080, 1920);
    }

    UiRect? ParentRect()
    {
        var pn = Node.Parent;
        if (pn != _parentNodeSeen || (_parentRectSeen == null && pn != null) || (_parentRectSeen != null && !_parentRectSeen.Exists))
        {
            _parentNodeSeen = pn;
            _parentRectSeen = pn?.GetComponent<UiRect>();
        }
        return _parentRectSeen;
    }

    /// <summary>Brings the cached layout up to date; returns a stamp that changes whenever the result does.</summary>
    internal int EnsureLayout()
    {
        if (_canvasHere != null && _canvasHere.Exists)
        {
            int cs = _canvasHere.EnsureScale();
            if (_inCanvas == _canvasHere && _inParent == null && _inParentStamp == cs) return _stamp;
            _inCanvas = _canvasHere; _inParent = null; _inParentStamp = cs;
            var size = _canvasHere.Size;
            _local = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            _origin = size * 0.5f;
            _scale = Vector2.One;
            _parentScale = Vector2.One;
            _reference = new Rect(0, 0, size.X, size.Y);
            _canvas = _canvasHere;
            return ++_stamp;
        }

        var parent = ParentRect();
        int ps = parent?.EnsureLayout() ?? 0;
        int tv = Node.TransformVersion;
        if (parent == _inParent && _inCanvas == null && ps == _inParentStamp && _version == _inVersion && tv == _inTransform)
            return _stamp;
        _inParent = parent; _inCanvas = null; _inParentStamp = ps; _inVersion = _version; _inTransform = tv;

        Rect pr;
        Vector2 po, pscale;
        if (parent != null)
        {
            pr = parent._local; po = parent._origin; pscale = parent._scale; _canvas = parent._canvas;
        }
        else
        {
            // Not under a canvas: laid out against a reference-sized area so values stay meaningful.
            pr = new Rect(-540, -960, 1080, 1920); po = new Vector2(540, 960); pscale = Vector2.One; _canvas = null;
        }

        float ax0 = pr.X + _anchorMin.X * pr.Width, ax1 = pr.X + _anchorMax.X * pr.Width;
        float ay0 = pr.Y + _anchorMin.Y * pr.Height, ay1 = pr.Y + _anchorMax.Y * pr.Height;
        float w = ax1 - ax0 + _sizeDelta.X, h = ay1 - ay0 + _sizeDelta.Y;
        var lp = Node.LocalPosition;
        float px = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X + lp.X;
        float py = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y + lp.Y;

        _local = new Rect(-_pivot.X * w, -_pivot.Y * h, w, h);
        _origin = new Vector2(po.X + px * pscale.X, po.Y - py * pscale.Y);
        var ls = Node.LocalScale;
        _parentScale = pscale;
        _scale = new Vector2(pscale.X * ls.X, pscale.Y * ls.Y);

        float x0 = _origin.X + _local.XMin * _scale.X, x1 = _origin.X + _local.XMax * _scale.X;
        float y0 = _origin.Y - _local.YMax * _scale.Y, y1 = _origin.Y - _local.YMin * _scale.Y;
        _reference = Rect.FromMinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        return ++_stamp;
    }
}
