using System.Numerics;
using Vortana.Engine.Rendering;

namespace Vortana.Engine.UI;

/// <summary>
/// Turns the <see cref="Canvas"/> on its node into a piece of interface standing in the 3D scene: a boss's
/// health label above its head, the duel's name tags and health bars, the score labels of the event. The
/// canvas is laid out like any other, in reference pixels, over a rectangle of <see cref="Size"/>; each camera
/// that sees the node's layer draws it in its own pass, at <see cref="Offset"/> from the node (world axes, so a
/// label stays above a boss that tumbles), <see cref="UnitsPerPixel"/> world units per reference pixel.
/// <para>With <see cref="Billboard"/> it faces the camera; without, it lies in the node's x-y plane and, seen
/// from behind, turns round so its words never read mirrored. <see cref="AlwaysOnTop"/> draws it over the
/// world; otherwise walls in front hide it. <see cref="FixedScreenSize"/> keeps a reference pixel as large as
/// the screens' at any distance. It is hidden while the node, the canvas or this component is off, and while
/// its anchor is behind the camera or past its far plane. The game's screens always draw over it, and it
/// takes no presses.</para>
/// </summary>
public sealed class WorldCanvas : Component
{
    /// <summary>The rectangle the canvas lays out on, in reference pixels.</summary>
    public Vector2 Size = new(400, 100);
    /// <summary>World units per reference pixel (0.01: a 400 px label is 4 units wide).</summary>
    public float UnitsPerPixel = 0.01f;
    /// <summary>Where the anchor sits from the node's position, in world axes.</summary>
    public Vector3 Offset;
    /// <summary>The point of the rectangle placed at the anchor: (0, 0) bottom-left, (1, 1) top-right, as pivots.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Faces the camera (true) or lies in the node's x-y plane, facing along its forward axis.</summary>
    public bool Billboard = true;
    /// <summary>Drawn over everything of the world (true) or hidden by what stands in front of it.</summary>
    public bool AlwaysOnTop;
    /// <summary>A reference pixel stays as large on screen as on the screens' canvases, near or far (<see cref="UnitsPerPixel"/> is then unused).</summary>
    public bool FixedScreenSize;

    internal Canvas? _canvas;

    /// <summary>The canvas this places (added with the component when missing).</summary>
    public Canvas Canvas => _canvas ??= Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();

    public override void Awake()
    {
        var c = Canvas;
        c._world = this;
    }

    public override void OnDestroy()
    {
        if (_canvas != null && _canvas._world == this) _canvas._world = null;
    }

    /// <summary>The rectangle's size as laid out: <see cref="Size"/>, with broken values replaced (at least 1 × 1).</summary>
    public Vector2 LayoutSize => new(Sane(Size.X), Sane(Size.Y));

    static float Sane(float v) => float.IsFinite(v) && v >= 1f ? v : (float.IsPositiveInfinity(v) ? 1e5f : 1f);

    /// <summary>The world point the pivot is placed at.</summary>
    public Vector3 Anchor => Node.Position + Offset;

    /// <summary>
    /// Where <paramref name="camera"/> draws this canvas: false when it shows nothing there (this component,
    /// its canvas or its node off, its layer not drawn by the camera, the anchor behind the camera, nearer
    /// than its near plane or past its far plane, or a broken placement).
    /// </summary>
    public bool TryGetPlacement(Camera camera, out WorldPlacement placement)
    {
        placement = default;
        if (camera == null || !IsActiveAndEnabled || !Canvas.IsActiveAndEnabled) return false;
        if ((camera.CullingMask & (1 << Node.Layer)) == 0) return false;   // a camera that does not draw its layer
        var cn = camera.Node;
        var camPos = cn.Position;
        var camRot = cn.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var anchor = Anchor;
        float depth = Vector3.Dot(anchor - camPos, forward);
        if (!float.IsFinite(depth) || depth <= camera.NearClipPlane || depth > camera.FarClipPlane) return false;

        float k;
        if (FixedScreenSize)
        {
            float viewH = camera.PixelRect.W;
            float worldPerWindowPixel = camera.Orthographic
                ? 2f * camera.OrthographicSize / viewH
                : 2f * depth * MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f) / viewH;
            var ctx = Node.Runtime != null ? UiContext.Of(Node.Runtime) : null;
            k = worldPerWindowPixel * (ctx?.ReferenceScale ?? 1f);
        }
        else k = UnitsPerPixel;
        if (!float.IsFinite(k) || k <= 0f) return false;

        Vector3 right, up;
        if (Billboard)
        {
            right = Vector3.Transform(Vector3.UnitX, camRot);
            up = Vector3.Transform(Vector3.UnitY, camRot);
        }
        else
        {
            var rot = Node.Rotation;
            right = Vector3.Transform(Vector3.UnitX, rot);
            up = Vector3.Transform(Vector3.UnitY, rot);
            // read from its back, a sign would be mirrored: turn it round its up axis instead
            var view = camera.Orthographic ? forward : anchor - camPos;
            if (Vector3.Dot(view, Vector3.Transform(Vector3.UnitZ, rot)) < 0f) right = -right;
        }

        var size = LayoutSize;
        float cx = Pivot.X * size.X, cy = (1f - Pivot.Y) * size.Y;   // the pivot in canvas pixels, y down
        var ax = right * k;
        var ay = -up * k;                                            // canvas y runs down
        var origin = anchor - ax * cx - ay * cy;
        placement = new WorldPlacement
        {
            CanvasToWorld = new Matrix4x4(
                ax.X, ax.Y, ax.Z, 0f,
                ay.X, ay.Y, ay.Z, 0f,
                0f, 0f, 0f, 0f,
                origin.X, origin.Y, origin.Z, 1f),
            Anchor = anchor,
            Depth = depth,
            UnitsPerPixel = k,
        };
        return true;
    }

    /// <summary>
    /// The screen point (play-area pixels, origin top-left; z the distance in front) of a canvas point
    /// (reference pixels from the canvas's top-left) as <paramref name="camera"/> sees it; false when hidden.
    /// </summary>
    public bool TryCanvasToScreen(Camera camera, Vector2 canvasPoint, out Vector3 screen)
    {
        screen = default;
        if (!TryGetPlacement(camera, out var p)) return false;
        screen = camera.WorldToScreenPoint(p.ToWorld(canvasPoint));
        return true;
    }
}

/// <summary>Where a world-space canvas is drawn by one camera.</summary>
public struct WorldPlacement
{
    /// <summary>Canvas reference pixels (x right, y down, z ignored) to world, row vectors.</summary>
    public Matrix4x4 CanvasToWorld;
    /// <summary>The world point of the pivot.</summary>
    public Vector3 Anchor;
    /// <summary>The anchor's distance in front of the camera, along its forward axis.</summary>
    public float Depth;
    /// <summary>World units per canvas reference pixel for this camera.</summary>
    public float UnitsPerPixel;

    public readonly Vector3 ToWorld(Vector2 canvasPoint) => Vector3.Transform(new Vector3(canvasPoint, 0f), CanvasToWorld);
}

/// <summary>One world-space canvas's share of a <see cref="WorldUiDrawList"/>.</summary>
public struct WorldUiBatch
{
    public WorldCanvas Canvas;
    public WorldPlacement Placement;
    public bool AlwaysOnTop;
    /// <summary>The batch's items: <see cref="WorldUiDrawList.Items"/> from <see cref="Start"/>, <see cref="Count"/> of them.</summary>
    public int Start, Count;
}

/// <summary>
/// What one camera draws of the world-space canvases: batches far to near (by sorting order first), each
/// with its placement and its items laid out in canvas reference pixels (<see cref="UiDrawItem.Rect"/> and
/// <see cref="UiDrawItem.Scale"/> in canvas units; clipping is not applied in the world). Reused every frame.
/// </summary>
public sealed class WorldUiDrawList
{
    WorldUiBatch[] _batches = new WorldUiBatch[8];

    public UiDrawList Items { get; } = new();
    public int Count { get; private set; }

    public ref readonly WorldUiBatch this[int i]
    {
        get
        {
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            return ref _batches[i];
        }
    }

    internal void Clear()
    {
        Array.Clear(_batches, 0, Count);
        Count = 0;
        Items.Clear();
    }

    internal void SetRange(int batch, int start, int count)
    {
        _batches[batch].Start = start;
        _batches[batch].Count = count;
    }

    internal ref WorldUiBatch Add()
    {
        if (Count == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        return ref _batches[Count++];
    }

    /// <summary>Sorts the batches into drawing order: sorting order, then far to near (insertion sort, no allocation).</summary>
    internal void SortFarToNear()
    {
        for (int i = 1; i < Count; i++)
        {
            var b = _batches[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_batches[j], b)) { _batches[j + 1] = _batches[j]; j--; }
            _batches[j + 1] = b;
        }
    }

    static bool DrawsAfter(in WorldUiBatch a, in WorldUiBatch b)
    {
        int sa = a.Canvas.Canvas.SortingOrder, sb = b.Canvas.Canvas.SortingOrder;
        if (sa != sb) return sa > sb;
        return a.Placement.Depth < b.Placement.Depth;
    }
}
