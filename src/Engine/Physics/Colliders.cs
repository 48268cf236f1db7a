/*
 * Turns the stored sizes of each collider and the node's absolute world scale into a Jitter shape,
 * a world box and a nearest point. Setters only check, store and call Reshape, so a new size
 * reaches Jitter when BuildPrimitive next runs. LocalBounds and ClosestLocal compute from the
 * current fields on each call and thus show a new size at once. Only BuildPrimitive applies the
 * 0.0001 minimum of Positive. Box and mesh colliders share BoxMath.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vortana.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full sides, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        // A refused value leaves the old size in place and triggers no rebuild.
        set { if (CheckSize(value, "size")) { _size = value; Reshape(); } }
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 s) => new OwnedBox(this, BoxMath.Size(this, _size, s));

    /// <summary>
    /// Half sides go in unclamped: an axis scaled to 0 gives a flat box here, while the Jitter
    /// shape keeps 0.0001 on it.
    /// </summary>
    internal override Bounds LocalBounds(Vector3 c, Quaternion r, Vector3 s) => BoxMath.Bounds(c, r, _size * s * 0.5f);
    internal override Vector3 ClosestLocal(Vector3 p, Vector3 s) => BoxMath.Closest(p, _size * s * 0.5f);
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest axis of the node's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (CheckSize(value, "radius")) { _radius = value; Reshape(); } }
    }

    /// <summary>
    /// A sphere cannot stretch, so radius 0.5 at scale (1, 3, 2) becomes 1.5 in all directions.
    /// </summary>
    float Scaled(Vector3 s) => _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));

    internal override RigidBodyShape BuildPrimitive(Vector3 s) => new OwnedSphere(this, Positive(Scaled(s), "radius"));

    internal override Bounds LocalBounds(Vector3 c, Quaternion r, Vector3 s)
    {
        float rad = Scaled(s);
        return new Bounds(c, new Vector3(rad * 2f));
    }

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 s)
    {
        float rad = Scaled(s);
        float d = p.Length();
        // The inside test also catches d = 0, so the division never sees a zero length.
        return d <= rad ? p : p * (rad / d);
    }
}

/// <summary>
/// A capsule: <see cref="Height"/> is the full length, caps included, along the local axis chosen by
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z). A height under two radii gives a sphere. The hero reshapes its capsule
/// per pose by setting these at run time.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (CheckSize(value, "radius")) { _radius = value; Reshape(); } }
    }

    public float Height
    {
        get => _height;
        set { if (CheckSize(value, "height")) { _height = value; Reshape(); } }
    }

    /// <summary>The capsule's axis: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) { Log.Warn($"{Describe()}: direction {value} refused (0 = x, 1 = y, 2 = z)"); return; }
            _direction = value;
            Reshape();
        }
    }

    /// <summary>
    /// An out-of-range stored direction counts as y, so sizes, rotation and axis vector all agree
    /// on one axis.
    /// </summary>
    int Axis => _direction is >= 0 and <= 2 ? _direction : 1;

    /// <summary>
    /// Both turns start from a capsule along local y: -90 degrees about z takes +y to +x, and +90
    /// degrees about x takes +y to +z.
    /// </summary>
    static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override Quaternion AxisRotation => Axis switch { 0 => AlongX, 2 => AlongZ, _ => Quaternion.Identity };

    void Scaled(Vector3 s, out float radius, out float halfSegment)
    {
        float axisScale, radialScale;
        switch (Axis)
        {
            case 0: axisScale = s.X; radialScale = MathF.Max(s.Y, s.Z); break;
            case 2: axisScale = s.Z; radialScale = MathF.Max(s.X, s.Y); break;
            default: axisScale = s.Y; radialScale = MathF.Max(s.X, s.Z); break;
        }
        radius = _radius * radialScale;
        // Half the straight part between the cap centres. Radius 0.5 and height 2 at scale 1 give
        // 0.5; with x scaled to 2 the radius becomes 1 and this drops to 0, a sphere.
        halfSegment = MathF.Max(0f, _height * axisScale * 0.5f - radius);
    }

    static Vector3 AxisVector(int axis) => axis switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    internal override RigidBodyShape BuildPrimitive(Vector3 s)
    {
        Scaled(s, out float r, out float half);
        // Passes the length of the straight part, without caps: 1 for radius 0.5 and height 2.
        return new OwnedCapsule(this, Positive(r, "radius"), half * 2f);
    }

    internal override Bounds LocalBounds(Vector3 c, Quaternion rot, Vector3 s)
    {
        Scaled(s, out float r, out float half);
        // The box of the turned segment, grown by the radius on each axis; upright with both
        // values 0.5 it measures (1, 2, 1).
        var a = Vector3.Abs(Vector3.Transform(AxisVector(Axis) * half, rot));
        return new Bounds(c, (a + new Vector3(r)) * 2f);
    }

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 s)
    {
        Scaled(s, out float r, out float half);
        var axis = AxisVector(Axis);
        // Projects p onto the axis and stops at the cap centres. Math.Clamp throws when min
        // exceeds max, so half must not be negative; Scaled ensures that.
        var onSegment = axis * Math.Clamp(Vector3.Dot(p, axis), -half, half);
        var d = p - onSegment;
        float len = d.Length();
        return len <= r ? p : onSegment + d * (r / len);
    }
}

/// <summary>
/// Stand-in for mesh collision until meshes arrive: a box of <see cref="Size"/> around <see cref="Collider.Center"/>
/// (the mesh's bounds). <see cref="Convex"/> is kept for the data and has no effect yet.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Vector3 _size = Vector3.One;
    public bool Convex;

    public Vector3 Size
    {
        get => _size;
        set { if (CheckSize(value, "size")) { _size = value; Reshape(); } }
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 s) => new OwnedBox(this, BoxMath.Size(this, _size, s));

    internal override Bounds LocalBounds(Vector3 c, Quaternion r, Vector3 s) => BoxMath.Bounds(c, r, _size * s * 0.5f);
    internal override Vector3 ClosestLocal(Vector3 p, Vector3 s) => BoxMath.Closest(p, _size * s * 0.5f);
}

internal static class BoxMath
{
    /// <summary>
    /// Each side is clamped on its own: a unit box at scale (2, 0, 1) becomes (2, 0.0001, 1).
    /// </summary>
    public static Vector3 Size(Collider c, Vector3 size, Vector3 s) =>
        new(c.Positive(size.X * s.X, "size x"), c.Positive(size.Y * s.Y, "size y"), c.Positive(size.Z * s.Z, "size z"));

    public static Bounds Bounds(Vector3 c, Quaternion r, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(r);
        // Rows of m are the turned local axes, so each sum is the farthest reach of a corner along
        // one world axis. Half sides (2, 1, 1) turned 90 degrees about z give (1, 2, 1).
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(c, e * 2f);
    }

    public static Vector3 Closest(Vector3 p, Vector3 half) => Vector3.Clamp(p, -half, half);
}
