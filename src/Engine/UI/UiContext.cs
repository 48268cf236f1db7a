using System.Numerics;
using System.Runtime.CompilerServices;
using Vortana.Engine.Rendering;

namespace Vortana.Engine.UI;

/// <summary>Where a control is: its centre on its canvas (reference pixels) and in the window (window pixels).</summary>
public readonly record struct ControlLocation(Selectable Control, Vector2 ReferenceCenter, Vector2 WindowCenter);

/// <summary>
/// The interface of one runtime: its canvases and play-area surfaces, the pointer dispatch (run right after
/// input is sampled each frame), the selected input field, the font metrics for layout and the frame's draw
/// list. Presses go to the topmost raycast target under the pointer (canvases by sorting order, then the
/// later drawn first; inside a canvas the last drawn first); the control it belongs to is pressed and is
/// clicked if the release is over it too. A press on no raycast target goes to the play area's
/// <see cref="TouchSurface"/>s, and so does the rest of that gesture; a press taken by the interface never
/// reaches them.
/// </summary>
public sealed class UiContext
{
    static readonly ConditionalWeakTable<Runtime, UiContext> Contexts = new();

    /// <summary>The interface of <paramref name="runtime"/> (made on first use).</summary>
    public static UiContext Of(Runtime runtime) => Contexts.GetValue(runtime, static r => new UiContext(r));

    readonly Runtime _rt;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _order = new();
    readonly List<TouchSurface> _surfaces = new();
    TouchSurface[] _surfaceScratch = new TouchSurface[4];
    readonly UiDrawList _drawList = new();
    readonly WorldUiDrawList _worldList = new();
    UiDrawList _target;
    int _registrations;
    int _screenW, _screenH;

    enum Owner { None, Control, Surface }
    Owner _owner;
    Selectable? _pressed;
    ScrollRect? _dragTarget;
    bool _dragging;
    Vector2 _pressWindow, _pressReference, _lastWindow;
    InputField? _focused;

    UiContext(Runtime rt)
    {
        _rt = rt;
        _target = _drawList;
        rt.AfterInput += Dispatch;
    }

    public Runtime Runtime => _rt;

    /// <summary>Text sizes for layout; the desktop backend puts the real font's here.</summary>
    public IFontMetrics FontMetrics { get; set; } = FallbackFontMetrics.Instance;

    /// <summary>How far (reference pixels) a press on a scroll list moves before it scrolls instead of clicking.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>The layout the play area's reference positions use (canvases have their own).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    // ---------------------------------------------------------------- window size

    /// <summary>Window width in pixels: <see cref="Screen.Width"/> unless this runtime was given its own size.</summary>
    public int ScreenWidth => _screenW > 0 ? _screenW : Screen.Width;
    public int ScreenHeight => _screenH > 0 ? _screenH : Screen.Height;

    /// <summary>Gives this runtime its own window size (tests of several sizes side by side); 0, 0 goes back to <see cref="Screen"/>.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} is negative");
        _screenW = width;
        _screenH = height;
    }

    /// <summary>Window pixels per reference pixel for the play area (the canvases' default scaling).</summary>
    public float ReferenceScale => Canvas.ComputeScale(ScreenWidth, ScreenHeight, ReferenceResolution, CanvasScaleMode.Expand, 0);

    public Vector2 WindowToReference(Vector2 window) => window / ReferenceScale;
    public Vector2 ReferenceToWindow(Vector2 reference) => reference * ReferenceScale;

    // ---------------------------------------------------------------- registration

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._registration = ++_registrations;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(TouchSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
    }

    internal void Unregister(TouchSurface s) => _surfaces.Remove(s);

    /// <summary>Active canvases, back to front (the last one draws on top and is hit first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortCanvases(); return _order; }
    }

    void SortCanvases()
    {
        _order.Clear();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsActiveAndEnabled) _order.Add(_canvases[i]);
        // insertion sort: a handful of canvases, no allocation
        for (int i = 1; i < _order.Count; i++)
        {
            var c = _order[i];
            int j = i - 1;
            while (j >= 0 && Compare(_order[j], c) > 0) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = c;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        int ra = a.Node.Root.GetSiblingIndex(), rb = b.Node.Root.GetSiblingIndex();
        if (ra != rb) return ra.CompareTo(rb);
        return a._registration.CompareTo(b._registration);
    }

    // ---------------------------------------------------------------- state for gameplay code

    /// <summary>The pointer is over a raycast target of an active canvas (updated each frame after input).</summary>
    public bool PointerOverControl { get; private set; }

    /// <summary>The current gesture started on the interface (the play area does not hear it).</summary>
    public bool PointerCaptured => _owner == Owner.Control;

    /// <summary>The raycast target under the pointer this frame.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    /// <summary>The control the current gesture is pressing, if any.</summary>
    public Selectable? PressedControl => _pressed;

    /// <summary>The input field taking typed text, if any.</summary>
    public InputField? FocusedField => _focused;

    // ---------------------------------------------------------------- dispatch

    void Dispatch()
    {
        var p = _rt.Pointer;
        SortCanvases();
        var pos = p.Position;
        var hit = RaycastSorted(pos);
        HoveredGraphic = hit;
        PointerOverControl = hit != null;

        if (p.PressedThisFrame) Press(pos, hit);
        else if (p.IsDown && pos != _lastWindow) Move(pos, hit);
        if (p.ReleasedThisFrame) Release(pos, hit);
        _lastWindow = pos;
    }

    void Press(Vector2 pos, Graphic? hit)
    {
        _pressWindow = pos;
        _pressReference = WindowToReference(pos);
        _dragging = false;
        var sel = hit != null ? SelectableFor(hit) : null;
        if (_focused != null && sel != _focused) _focused.Deselect();
        if (hit != null)
        {
            _owner = Owner.Control;
            _pressed = sel != null && sel.IsInteractable ? sel : null;
            _dragTarget = ScrollFor(hit);
            if (_pressed != null)
            {
                _pressed.SetPressed(true);
                _pressed.PointerDown();
            }
            return;
        }
        _owner = Owner.Surface;
        _pressed = null;
        _dragTarget = null;
        var e = Event(pos);
        int n = SnapshotSurfaces();
        for (int i = 0; i < n; i++) _surfaceScratch[i].Down(e);
        Array.Clear(_surfaceScratch, 0, n);
    }

    void Move(Vector2 pos, Graphic? hit)
    {
        if (_owner == Owner.Surface)
        {
            var e = Event(pos);
            int n = SnapshotSurfaces();
            for (int i = 0; i < n; i++) _surfaceScratch[i].DragTo(e);
            Array.Clear(_surfaceScratch, 0, n);
            return;
        }
        if (_owner != Owner.Control) return;
        if (_dragTarget != null && !_dragTarget.IsActiveAndEnabled) _dragTarget = null;
        if (!_dragging && _dragTarget != null && Vector2.Distance(WindowToReference(pos), _pressReference) > DragThreshold)
        {
            _dragging = true;
            _pressed?.SetPressed(false);
            _pressed = null;            // a drag is not a click
            _dragTarget.BeginDrag();
        }
        if (_dragging && _dragTarget != null)
        {
            float s = _dragTarget._rect?.Canvas?.Scale ?? ReferenceScale;
            _dragTarget.Drag((pos.Y - _lastWindow.Y) / s, _rt.Clock.UnscaledDeltaTime);
        }
        else if (_pressed != null)
            _pressed.SetPressed(hit != null && SelectableFor(hit) == _pressed);
    }

    void Release(Vector2 pos, Graphic? hit)
    {
        if (_owner == Owner.Control)
        {
            if (_dragging) _dragTarget?.EndDrag();
            else if (_pressed != null)
            {
                var control = _pressed;
                control.SetPressed(false);
                _pressed = null;
                if (hit != null && SelectableFor(hit) == control && control.IsInteractable) control.Click();
            }
        }
        else if (_owner == Owner.Surface)
        {
            var e = Event(pos);
            int n = SnapshotSurfaces();
            for (int i = 0; i < n; i++) _surfaceScratch[i].Up(e);
            Array.Clear(_surfaceScratch, 0, n);
        }
        _owner = Owner.None;
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
    }

    TouchEvent Event(Vector2 pos) => new(pos, WindowToReference(pos), _pressWindow, _pressReference);

    // Handlers may enable or disable surfaces; walk a copy.
    int SnapshotSurfaces()
    {
        int n = _surfaces.Count;
        if (_surfaceScratch.Length < n) _surfaceScratch = new TouchSurface[Math.Max(n, _surfaceScratch.Length * 2)];
        _surfaces.CopyTo(_surfaceScratch);
        return n;
    }

    /// <summary>The nearest active control at or above the graphic's node (within its canvas).</summary>
    static Selectable? SelectableFor(Graphic g)
    {
        for (var n = g.Node; n != null; n = n.Parent)
        {
            var r = n.GetComponent<UiRect>();
            if (r == null) return null;
            if (r._selectable is { } s && s.IsActiveAndEnabled) return s;
            if (r._canvasHere != null) return null;
        }
        return null;
    }

    static ScrollRect? ScrollFor(Graphic g)
    {
        for (var n = g.Node; n != null; n = n.Parent)
        {
            var r = n.GetComponent<UiRect>();
            if (r == null) return null;
            if (r._scroll is { } s && s.IsActiveAndEnabled) return s;
            if (r._canvasHere != null) return null;
        }
        return null;
    }

    internal void ForgetControl(Selectable s)
    {
        if (_pressed == s) _pressed = null;
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The topmost raycast target at <paramref name="window"/> (window pixels), or null.</summary>
    public Graphic? Raycast(Vector2 window)
    {
        SortCanvases();
        return RaycastSorted(window);
    }

    Graphic? RaycastSorted(Vector2 window)
    {
        for (int c = _order.Count - 1; c >= 0; c--)
        {
            var canvas = _order[c];
            if (!canvas.IsActiveAndEnabled || canvas.IsWorldSpace) continue;   // labels in the world take no presses
            var g = RaycastNode(canvas.Node, window / canvas.Scale, true);
            if (g != null) return g;
        }
        return null;
    }

    static Graphic? RaycastNode(Node n, Vector2 p, bool root)
    {
        if (!n.ActiveInHierarchy) return null;
        var r = n.GetComponent<UiRect>();
        if (r == null) return null;
        if (!root && r._canvasHere != null && r._canvasHere.IsActiveAndEnabled) return null;   // hit through its own canvas
        if (r._group is { } grp && grp.IsActiveAndEnabled && !grp.BlocksRaycasts) return null;
        if (!r.ClipChildren || r.ReferenceRect.Contains(p))
        {
            for (int i = n.ChildCount - 1; i >= 0; i--)
            {
                var h = RaycastNode(n.GetChild(i), p, false);
                if (h != null) return h;
            }
        }
        var g = r._graphic;
        if (g != null && g.RaycastTarget && g.IsActiveAndEnabled && r.ReferenceRect.Contains(p)) return g;
        return null;
    }

    /// <summary>
    /// The first active control whose node is called <paramref name="name"/>, searching the topmost canvas
    /// first and each canvas in drawing order; null when there is none.
    /// </summary>
    public ControlLocation? FindControl(string name)
    {
        SortCanvases();
        for (int c = _order.Count - 1; c >= 0; c--)
        {
            if (_order[c].IsWorldSpace) continue;
            var s = FindIn(_order[c].Node, name, true);
            if (s == null) continue;
            var rect = s.RectTransform;
            var center = rect.ReferenceRect.Center;
            return new ControlLocation(s, center, center * (rect.Canvas?.Scale ?? 1f));
        }
        return null;
    }

    static Selectable? FindIn(Node n, string name, bool root)
    {
        if (!n.ActiveInHierarchy) return null;
        var r = n.GetComponent<UiRect>();
        if (r == null) return null;
        if (!root && r._canvasHere != null && r._canvasHere.IsActiveAndEnabled) return null;
        if (n.Name == name && r._selectable is { } s && s.IsActiveAndEnabled) return s;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var f = FindIn(n.GetChild(i), name, false);
            if (f != null) return f;
        }
        return null;
    }

    // ---------------------------------------------------------------- typed text

    internal void Focus(InputField f)
    {
        if (_focused == f) return;
        var old = _focused;
        _focused = f;
        old?.Deselect();
    }

    internal void Unfocus(InputField f)
    {
        if (_focused == f) _focused = null;
    }

    public void TypeText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _focused?.Type(text);
    }

    public void Backspace() => _focused?.Backspace();

    /// <summary>Enter: ends the edit of the selected field.</summary>
    public void Submit() => _focused?.Deselect();

    /// <summary>Mouse wheel over a scroll list (positive: towards the top).</summary>
    public void ScrollWheel(float notches)
    {
        if (notches == 0) return;
        var hit = Raycast(_rt.Pointer.Position);
        if (hit != null) ScrollFor(hit)?.Scroll(notches);
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>
    /// Lays out every active screen canvas and lists what to draw, back to front, in window pixels. The list
    /// is reused: read it before the next call. World-space canvases are not in it (see <see cref="BuildWorldDrawList"/>).
    /// </summary>
    public UiDrawList BuildDrawList()
    {
        SortCanvases();
        _drawList.Clear();
        _target = _drawList;
        for (int c = 0; c < _order.Count; c++)
        {
            var canvas = _order[c];
            if (canvas.IsWorldSpace) continue;
            var walk = new Walk { Scale = canvas.Scale, Alpha = 1f };
            DrawNode(canvas.Node, true, walk);
        }
        return _drawList;
    }

    /// <summary>
    /// Lays out the world-space canvases <paramref name="camera"/> sees (their node's layer in its culling
    /// mask, switched on, the anchor in front of it) and lists them far to near, each with its placement and
    /// its items in canvas reference pixels. Reused: read it before the next call.
    /// </summary>
    public WorldUiDrawList BuildWorldDrawList(Camera camera)
    {
        SortCanvases();
        var list = _worldList;
        list.Clear();
        if (camera == null) return list;
        for (int c = 0; c < _order.Count; c++)
        {
            var world = _order[c].World;
            if (world == null) continue;
            if (!world.TryGetPlacement(camera, out var placement)) continue;
            ref var b = ref list.Add();
            b.Canvas = world;
            b.Placement = placement;
            b.AlwaysOnTop = world.AlwaysOnTop;
        }
        list.SortFarToNear();
        _target = list.Items;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var b = ref list[i];
            int start = list.Items.Count;
            DrawNode(b.Canvas.Node, true, new Walk { Scale = 1f, Alpha = 1f });
            list.SetRange(i, start, list.Items.Count - start);
        }
        _target = _drawList;
        return list;
    }

    struct Walk
    {
        public float Scale;       // window pixels per reference pixel (canvas)
        public float Alpha;
        public bool Clipped;
        public Rect Clip;
        public bool Squashed;     // inside a held control
        public Vector2 SquashCenter;
        public float Squash;

        public readonly Rect Place(Rect reference)
        {
            var w = reference.Scaled(Scale);
            if (!Squashed) return w;
            return new Rect(SquashCenter.X + (w.X - SquashCenter.X) * Squash, SquashCenter.Y + (w.Y - SquashCenter.Y) * Squash,
                            w.Width * Squash, w.Height * Squash);
        }
    }

    void DrawNode(Node n, bool root, Walk walk)
    {
        if (!n.ActiveInHierarchy) return;
        var r = n.GetComponent<UiRect>();
        if (r == null) return;
        if (!root && r._canvasHere != null && r._canvasHere.IsActiveAndEnabled) return;   // drawn in its own turn
        if (r._group is { } grp && grp.IsActiveAndEnabled)
        {
            walk.Alpha *= Math.Clamp(grp.Alpha, 0f, 1f);
            if (walk.Alpha <= 0.001f) return;
        }
        var sel = r._selectable;
        if (sel != null && sel.IsPressed && !walk.Squashed && sel.PressedScale > 0 && sel.PressedScale != 1f)
        {
            var wr = r.ReferenceRect.Scaled(walk.Scale);
            walk.Squashed = true;
            walk.SquashCenter = wr.Center;
            walk.Squash = sel.PressedScale;
        }

        var g = r._graphic;
        if (g != null && g.IsActiveAndEnabled) Emit(g, r, walk);

        if (r.ClipChildren)
        {
            var cr = walk.Place(r.ReferenceRect);
            walk.Clip = walk.Clipped ? walk.Clip.Intersect(cr) : cr;
            walk.Clipped = true;
        }
        for (int i = 0; i < n.ChildCount; i++) DrawNode(n.GetChild(i), false, walk);

        if (sel is InputField field && field.CaretVisible && field.GetCaretRect(out var caret))
        {
            _target.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Caret,
                Rect = walk.Place(caret),
                Tint = field.CaretColor.WithAlpha(field.CaretColor.A * walk.Alpha),
                Scale = walk.Scale,
                Clipped = walk.Clipped,
                Clip = walk.Clip,
            });
        }
    }

    void Emit(Graphic g, UiRect r, in Walk walk)
    {
        if (g is Label l && l.Text.Length == 0) return;
        var rect = walk.Place(r.ReferenceRect);
        if (walk.Clipped && !rect.Overlaps(walk.Clip)) return;   // scrolled out of view
        var tint = g._tintSource is { } s && s.TargetGraphic == g ? s.CurrentTint : Color.White;
        tint.A *= walk.Alpha;
        if (tint.A <= 0.001f) return;
        var ls = r.LossyScale;
        _target.Add(new UiDrawItem
        {
            Kind = g is Label ? UiDrawKind.Text : UiDrawKind.Image,
            Graphic = g,
            Rect = rect,
            Tint = tint,
            Scale = walk.Scale * MathF.Min(MathF.Abs(ls.X), MathF.Abs(ls.Y)) * (walk.Squashed ? walk.Squash : 1f),
            Clipped = walk.Clipped,
            Clip = walk.Clip,
        });
    }
}
