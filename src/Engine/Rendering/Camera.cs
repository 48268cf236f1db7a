using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vortana.Engine.Rendering;

/// <summary>What a camera paints behind the scene before drawing it.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Vertical gradient from <see cref="Camera.BackgroundTop"/> to <see cref="Camera.BackgroundBottom"/>.</summary>
    Gradient,
    /// <summary>Keep the colours drawn before (an overlay camera), clear only depth.</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>A part of the target in fractions of its size, origin top-left (like screen pixels).</summary>
public struct ViewRect : IEquatable<ViewRect>
{
    public float X, Y, Width, Height;
    public ViewRect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public static ViewRect Full => new(0, 0, 1, 1);
    public readonly bool Equals(ViewRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is ViewRect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => $"({X}, {Y}, {Width}, {Height})";
}

/// <summary>A half line in world space: the pointer's ray into the scene.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    /// <summary>Unit length.</summary>
    public readonly Vector3 Direction;
    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; Direction = Vector3.Normalize(direction); }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} → {Direction})";
}

/// <summary>
/// Looks along its node's forward (+z) axis with its node's up. Cameras draw in order of <see cref="Depth"/>,
/// those with a <see cref="TargetTexture"/> before the ones on screen. Screen points are window pixels with
/// the origin top-left; their z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic;
    /// <summary>Half the view height in world units, for an orthographic camera.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public Color BackgroundTop = new(0.36f, 0.5f, 0.66f, 1f);
    public Color BackgroundBottom = new(0.72f, 0.74f, 0.78f, 1f);

    public float Depth;
    public ViewRect Rect = ViewRect.Full;
    public RenderTexture? TargetTexture;
    /// <summary>Layers drawn (bit per layer, see <see cref="Layers"/>).</summary>
    public int CullingMask = Layers.AllMask;

    // ---------------------------------------------------------------- the cameras of a runtime

    static readonly ConditionalWeakTable<Runtime, List<Camera>> Registry = new();

    static List<Camera> CamerasOf(Runtime rt) => Registry.GetValue(rt, static _ => new List<Camera>());

    public override void OnEnable() { if (Node.Runtime is { } rt) CamerasOf(rt).Add(this); }
    public override void OnDisable() { if (Node.Runtime is { } rt) CamerasOf(rt).Remove(this); }

    /// <summary>Enabled cameras on active nodes of the current runtime, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Runtime.CurrentOrNull is { } rt ? CamerasOf(rt) : Array.Empty<Camera>();

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main => Runtime.CurrentOrNull is { } rt ? MainOf(rt) : null;

    public static Camera? MainOf(Runtime rt)
    {
        var list = CamerasOf(rt);
        for (int i = 0; i < list.Count; i++) if (list[i].CompareTag(MainCameraTag)) return list[i];
        return list.Count > 0 ? list[0] : null;
    }

    // ---------------------------------------------------------------- geometry

    /// <summary>Size of what the camera draws into: its render texture, else the screen.</summary>
    public Vector2 TargetSize => TargetTexture != null ? new(TargetTexture.Width, TargetTexture.Height) : new(Screen.Width, Screen.Height);

    /// <summary>The viewport in target pixels (x, y from the top-left, width, height).</summary>
    public Vector4 PixelRect
    {
        get
        {
            var s = TargetSize;
            float x0 = Math.Clamp(Rect.X, 0f, 1f) * s.X, y0 = Math.Clamp(Rect.Y, 0f, 1f) * s.Y;
            float x1 = Math.Clamp(Rect.X + Rect.Width, 0f, 1f) * s.X, y1 = Math.Clamp(Rect.Y + Rect.Height, 0f, 1f) * s.Y;
            return new Vector4(x0, y0, MathF.Max(x1 - x0, 1f), MathF.Max(y1 - y0, 1f));
        }
    }

    public float Aspect
    {
        get { var r = PixelRect; return r.Z / r.W; }
    }

    /// <summary>World to camera space (row vectors): x right, y up, z forward.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to world, without scale.</summary>
    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);

    // Half extents of the view at distance 1 (perspective) or absolute (orthographic).
    Vector2 HalfExtent(float aspect)
    {
        float h = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        return new Vector2(h * aspect, h);
    }

    /// <summary>Window pixels (origin top-left) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Z, r.Y + v.Y * r.W, v.Z);
    }

    /// <summary>Fractions of the viewport (0..1, origin top-left) of a world point; z is its distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var rot = Node.Rotation;
        var local = Vector3.Transform(world - Node.Position, Quaternion.Conjugate(rot));
        var he = HalfExtent(Aspect);
        float z = local.Z;
        float d = Orthographic ? 1f : z;
        if (!Orthographic && MathF.Abs(d) < 1e-12f) d = 1e-12f;
        float nx = local.X / d / he.X, ny = local.Y / d / he.Y;
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, z);
    }

    /// <summary>The world point under window pixel (x, y) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Z, (screen.Y - r.Y) / r.W, screen.Z));
    }

    public Vector3 ScreenToWorldPoint(float x, float y, float depth) => ScreenToWorldPoint(new Vector3(x, y, depth));

    /// <summary>The world point at viewport fractions (x, y, origin top-left) and distance z in front.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var he = HalfExtent(Aspect);
        float nx = viewport.X * 2f - 1f, ny = 1f - viewport.Y * 2f;
        float d = Orthographic ? 1f : viewport.Z;
        var local = new Vector3(nx * he.X * d, ny * he.Y * d, viewport.Z);
        return Node.Position + Vector3.Transform(local, Node.Rotation);
    }

    /// <summary>The ray from the near plane through window pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        if (Orthographic) return new Ray(near, Node.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));
}
