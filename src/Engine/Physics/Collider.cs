using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vortana.Engine.Physics;

/// <summary>
/// Base of the collider components. A collider joins the nearest enabled <see cref="Rigidbody"/> on its node or
/// above it (several colliders under one body make a compound body); with no body above it is static. The node's
/// world scale applies to the shape. A trigger collider has no physical response and reports overlaps through
/// <see cref="Component.OnTriggerEnter"/> and friends. Colliders join the world when enabled on an active node and
/// leave it when disabled; leaving raises the exits of every contact it had, on both sides.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] bool _isTrigger;
    [SerializeField] Vector3 _center;

    internal PhysicsWorld? _world;       // set while the collider is in a world
    internal int _id;                    // stable per collider, orders contact pairs
    internal Rigidbody? _body;           // body it is part of; null when static
    internal JRigidBody? _staticBody;    // its own Jitter body while static
    internal RigidBodyShape? _shape;     // the shape in the Jitter world
    internal bool _registeredAsTrigger;  // trigger flag the world placed it with
    internal int _layer;                 // layer seen at the last step
    internal int _seenNodeVersion = int.MinValue;
    internal int _geomVersion;
    internal int _builtGeomVersion = -1;
    internal Vector3 _placedScale;
    internal Vector3 _placedPos;         // place relative to the body node (compound children)
    internal Quaternion _placedRot = Quaternion.Identity;
    internal int _listIndex = -1, _triggerIndex = -1;
    bool _warnedShape, _warnedScale, _warnedPlace;
    // built once at a real scale; shrinking away to nothing from then on is hiding it (see PhysicsWorld.BuildShape)
    internal bool _hadSize, _shrunkAway;

    /// <summary>A trigger has no physical response; it reports overlaps instead of collisions.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _world?.ReplaceCollider(this);
        }
    }

    /// <summary>Centre of the shape in the node's local space (scaled with the node).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!IsFinite(value)) { Log.Warn($"{Describe()}: centre {value} refused"); return; }
            _center = value;
            _geomVersion++;
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _world != null ? _body : PhysicsWorld.FindEnabledBody(Node);

    /// <summary>Same as <see cref="AttachedRigidbody"/>, under the name ported gameplay code uses.</summary>
    public Rigidbody? attachedRigidbody => AttachedRigidbody;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            WorldFrame(out var c, out var r, out var s);
            return LocalBounds(c, r, s);
        }
    }

    /// <summary>
    /// The point on or in the collider nearest to <paramref name="position"/>; the position itself when it is inside.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        WorldFrame(out var c, out var r, out var s);
        var local = Vector3.Transform(position - c, Quaternion.Conjugate(r));
        return c + Vector3.Transform(ClosestLocal(local, s), r);
    }

    /// <summary>Casts a ray against this collider alone (triggers included). The hit is on its surface.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (_world == null || _shape == null) return false;
        return _world.RaycastOne(this, origin, direction, maxDistance, out hit);
    }

    public override void OnEnable() => Node.Runtime?.Physics.AddCollider(this);
    public override void OnDisable() => _world?.RemoveCollider(this);
    public override void OnDestroy() => Node?.Runtime?.Physics.ForgetReports(this);

    // ---------------------------------------------------------------- geometry, in the collider's own frame

    /// <summary>The Jitter primitive with the world scale baked in, centred on its origin (capsules along local y).</summary>
    internal abstract RigidBodyShape BuildPrimitive(Vector3 absScale);

    /// <summary>Turn of the primitive inside the collider's frame (a capsule lying along x or z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>World box of the shape whose centre and rotation are given.</summary>
    internal abstract Bounds LocalBounds(Vector3 worldCenter, Quaternion worldRotation, Vector3 absScale);

    /// <summary>Nearest point of the shape to <paramref name="p"/>, both in the collider's frame (origin at its centre).</summary>
    internal abstract Vector3 ClosestLocal(Vector3 p, Vector3 absScale);

    /// <summary>World centre and rotation of the shape and the node's absolute world scale.</summary>
    internal void WorldFrame(out Vector3 center, out Quaternion rotation, out Vector3 absScale)
    {
        var n = Node;
        var scale = n.LossyScale;
        absScale = Vector3.Abs(scale);
        rotation = n.Rotation;
        // Sizes take the scale's size; the centre is mirrored with it, like the node's own children.
        center = n.Position + Vector3.Transform(_center * scale, rotation);
    }

    /// <summary>A size for Jitter: positive and finite, else a tiny one and a warning (once per collider).</summary>
    internal float Positive(float v, string what)
    {
        if (v > 1e-4f && float.IsFinite(v)) return v;
        if (!_warnedShape && !(_shrunkAway && float.IsFinite(v)))
        {
            _warnedShape = true;
            Log.Warn($"{Describe()}: {what} {v} is not a usable size; using 0.0001");
        }
        return 1e-4f;
    }

    /// <summary>The node's world scale with axes that are not finite taken as 0 (the shape then takes a tiny size), warned once.</summary>
    internal Vector3 UsableScale(Vector3 s)
    {
        if (IsFinite(s)) return s;
        if (!_warnedScale)
        {
            _warnedScale = true;
            Log.Warn($"{Describe()}: scale {s} is not usable; axes without a usable number count as 0");
        }
        return new Vector3(float.IsFinite(s.X) ? s.X : 0f, float.IsFinite(s.Y) ? s.Y : 0f, float.IsFinite(s.Z) ? s.Z : 0f);
    }

    /// <summary>A place that is not finite is not given to the shape; warned once per collider.</summary>
    internal void WarnPlace(Vector3 pos, Quaternion rot)
    {
        if (_warnedPlace) return;
        _warnedPlace = true;
        Log.Warn($"{Describe()}: placed at {pos}, rotation {rot}, which are not usable; the shape keeps its last place");
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal string Describe() => $"{GetType().Name} on '{(Node != null ? Node.Path : "?")}'";

    /// <summary>Setters of shape sizes call this; the world rebuilds the shape before the next step or query.</summary>
    internal void Reshape() => _geomVersion++;

    /// <summary>Refuses a size that is not a positive finite number, with a message.</summary>
    internal bool CheckSize(float v, string what)
    {
        if (v > 0f && float.IsFinite(v)) return true;
        Log.Warn($"{Describe()}: {what} {v} refused (must be a positive number)");
        return false;
    }

    internal bool CheckSize(Vector3 v, string what)
    {
        if (v.X > 0f && v.Y > 0f && v.Z > 0f && IsFinite(v)) return true;
        Log.Warn($"{Describe()}: {what} {v} refused (each side must be a positive number)");
        return false;
    }
}
