using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Vortana.Engine.Physics;

/// <summary>
/// The runtime's physics world over Jitter2. Each physics step: nodes moved by code or tweens are carried to their
/// bodies, forces and gravity of the step are applied, the world steps single-threaded, dynamic bodies write their
/// pose back to their nodes, then contacts and trigger overlaps are compared with the last step and the enter, stay
/// and exit handlers run from a buffered list, after the world step. Handlers may destroy, deactivate, re-layer or move
/// anything. The Jitter world is made on the first collider or body.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly Runtime _rt;
    JWorld? _world;
    bool _disposed;

    readonly List<Rigidbody> _bodies = new();      // parents before children: a parent's write-back moves its children
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _triggers = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<Arbiter> _scratchArbiters = new();
    readonly uint[] _collides = new uint[32];       // bit b of _collides[a]: layers a and b collide
    int _nextColliderId;
    int _stepIndex;
    bool _layersChanged;

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        Array.Fill(_collides, ~0u);
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    /// <summary>Gravity in m/s² for every body that uses it (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies in the world.</summary>
    public int BodyCount => _bodies.Count;
    /// <summary>Colliders in the world (triggers included).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The Jitter world, for tools and tests; null until something physical exists.</summary>
    internal JWorld? JitterWorld => _world;

    JWorld EnsureWorld()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(PhysicsWorld));
        if (_world != null) return _world;
        var w = new JWorld();
        w.Gravity = JVector.Zero;              // applied per body, in the step it belongs to
        w.AllowDeactivation = true;            // only bodies put to sleep by gameplay sleep: all have no deactivation time
        w.BroadPhaseFilter = new PairFilter(this);
        SeedBroadPhase(w);
        _world = w;
        WarmDeepContacts();
        return w;
    }

    /// <summary>
    /// Jitter's broad-phase tree draws random numbers when it inserts or removes a proxy (a body woken, a collider
    /// switched on, a pooled weapon taken out) and when it re-balances itself, from a generator seeded from the
    /// clock. The tree's shape then differs from run to run, so does the order in which contact pairs reach the
    /// solver, and with it the last bits of every resolved velocity: a replayed timeline stopped winning. The tree
    /// gets a generator with a fixed seed instead, so a run repeats exactly.
    /// </summary>
    static void SeedBroadPhase(JWorld w)
    {
#pragma warning disable RS0030 // Jitter takes a System.Random; this one has a fixed seed
        var field = typeof(DynamicTree).GetField("random", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        if (field == null || field.FieldType != typeof(System.Random))
        {
            // a Jitter without that field: keep the tree as it is and say so, the game still runs
            Log.Warn("physics: Jitter's broad phase has no random generator to seed; runs with many bodies may not repeat exactly");
            return;
        }
        field.SetValue(w.DynamicTree, new System.Random(BroadPhaseSeed));
#pragma warning restore RS0030
    }

    const int BroadPhaseSeed = 0x5EED;

    [ThreadStatic] static bool _deepContactsWarm;

    /// <summary>
    /// Jitter keeps, per thread, the working storage it uses to measure a deep overlap (its EPA polytope, about 35 KB),
    /// and makes it the first time two shapes overlap deeply, which in play is a first contact in mid-game (the hero's
    /// first hit of a wall, at speed). Measuring two overlapping boxes once here, on the thread that makes and steps
    /// the world, makes it while the level loads.
    /// </summary>
    static void WarmDeepContacts()
    {
        if (_deepContactsWarm) return;
        _deepContactsWarm = true;
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        JQuaternion turn = JQuaternion.Identity;
        JVector offset = new(0.25f, 0.1f, 0f);
        NarrowPhase.Collision(in a, in b, in turn, in offset, out _, out _, out _, out _);
    }

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            Log.Warn($"IgnoreLayerCollision({a}, {b}): layers are 0..31");
            return;
        }
        if (ignore) { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
        else { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
        _layersChanged = true;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) return false;
        return (_collides[a] & (1u << b)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    /// <summary>Jitter asks this for every new pair of overlapping boxes: triggers and ignored layers never touch.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _w;
        public PairFilter(PhysicsWorld w) { _w = w; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner; var cb = b.Owner;
            if (ca._registeredAsTrigger || cb._registeredAsTrigger) return false;
            return _w.LayersCollide(ca._layer, cb._layer);
        }
    }

    // ---------------------------------------------------------------- registration

    /// <summary>The nearest enabled body in this world on the node or above it.</summary>
    Rigidbody? FindBody(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var list = n._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb._world == this) return rb;
        }
        return null;
    }

    /// <summary>The nearest enabled body on the node or above it, for colliders not in a world.</summary>
    internal static Rigidbody? FindEnabledBody(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var list = n._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>True when the node is on its way out of the hierarchy (an ancestor was already deactivated).</summary>
    static bool GoingInactive(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (!n.ActiveInHierarchy) return true;
        return false;
    }

    internal void AddCollider(Collider c)
    {
        if (c._world != null || _disposed) return;
        EnsureWorld();
        c._world = this;
        if (c._id == 0) c._id = ++_nextColliderId;
        c._listIndex = _colliders.Count;
        _colliders.Add(c);
        c._registeredAsTrigger = c.IsTrigger;
        if (c._registeredAsTrigger) { c._triggerIndex = _triggers.Count; _triggers.Add(c); }
        c._layer = c.Node.Layer;
        Attach(c, FindBody(c.Node));
    }

    internal void RemoveCollider(Collider c)
    {
        if (c._world != this) return;
        EndPairsOf(c);
        var body = c._body;
        Detach(c);
        body?.UpdateMass();
        SwapRemove(_colliders, c, ref c._listIndex, static (x, i) => x._listIndex = i);
        if (c._triggerIndex >= 0) SwapRemove(_triggers, c, ref c._triggerIndex, static (x, i) => x._triggerIndex = i);
        c._world = null;
    }

    /// <summary>A collider that turned into a trigger or back: it leaves and comes back, so its contacts end.</summary>
    internal void ReplaceCollider(Collider c)
    {
        if (c._world != this) return;
        RemoveCollider(c);
        AddCollider(c);
    }

    static void SwapRemove(List<Collider> list, Collider c, ref int index, Action<Collider, int> setIndex)
    {
        int i = index;
        if (i < 0 || i >= list.Count || list[i] != c) { index = -1; list.Remove(c); return; }
        int last = list.Count - 1;
        if (i != last) { list[i] = list[last]; setIndex(list[i], i); }
        list.RemoveAt(last);
        index = -1;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb._world != null || _disposed) return;
        var w = EnsureWorld();
        rb._world = this;
        rb.CreateBody(w.CreateRigidBody());
        rb._depth = Depth(rb.Node);
        rb._parentAtSort = rb.Node.Parent;
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1]._depth > rb._depth) at--;
        _bodies.Insert(at, rb);

        // colliders below that belonged to a body further up (or were static) join this one
        _scratchColliders.Clear();
        rb.Node.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c._world != this || c._body == rb || FindBody(c.Node) != rb) continue;
            var old = c._body;
            Detach(c);
            old?.UpdateMass();
            Attach(c, rb, updateMass: false);
        }
        _scratchColliders.Clear();
        rb.UpdateMass();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb._world != this) return;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb._attached);
        foreach (var c in _scratchColliders) Detach(c);
        rb._attached.Clear();
        var jb = rb._jb;
        rb.ReleaseBody();
        if (jb != null && jb.IsValid) _world!.Remove(jb);
        _bodies.Remove(rb);
        rb._world = null;

        // colliders that stay in the scene become static or join a body further up
        foreach (var c in _scratchColliders)
        {
            if (c._world != this || GoingInactive(c.Node)) continue;
            Attach(c, FindBody(c.Node));
        }
        _scratchColliders.Clear();
    }

    /// <summary>Keeps parents before children after a node changed parent (ragdolls are built by re-parenting).</summary>
    void SortBodiesIfReparented()
    {
        bool changed = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var parent = rb.Node.Parent;
            if (parent == rb._parentAtSort) continue;
            rb._parentAtSort = parent;
            changed = true;
        }
        if (!changed) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i]._depth = Depth(_bodies[i].Node);
        // insertion sort: stable, and the list is nearly sorted
        for (int i = 1; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j]._depth > rb._depth) { _bodies[j + 1] = _bodies[j]; j--; }
            _bodies[j + 1] = rb;
        }
    }

    static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    void Attach(Collider c, Rigidbody? rb, bool updateMass = true)
    {
        c._body = rb;
        if (rb == null)
        {
            var jb = _world!.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Tag = c;
            c._staticBody = jb;
        }
        else rb._attached.Add(c);
        BuildShape(c);
        if (rb != null && updateMass) rb.UpdateMass();
    }

    /// <summary>Takes the collider's shape out of the Jitter world (its static body too). Mass is left to the caller.</summary>
    void Detach(Collider c)
    {
        var shape = c._shape;
        if (shape != null) _shapeOwners.Remove(shape.ShapeId);
        if (c._body != null)
        {
            var jb = c._body._jb;
            if (shape != null && jb != null && jb.IsValid && shape.RigidBody == jb) jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c._body._attached.Remove(c);
            c._body = null;
        }
        else if (c._staticBody != null)
        {
            if (c._staticBody.IsValid) _world!.Remove(c._staticBody);
            c._staticBody = null;
        }
        c._shape = null;
    }

    internal static JRigidBody? JBodyOf(Collider c) => c._body != null ? c._body._jb : c._staticBody;

    /// <summary>(Re)builds the collider's Jitter shape for its current size, scale and place.</summary>
    void BuildShape(Collider c)
    {
        var n = c.Node;
        var signed = c.UsableScale(n.LossyScale);
        var scale = Vector3.Abs(signed);
        // A body shrunk away after it had a size (a dead enemy's model, with the weapon still in its hand) is
        // being hidden, not broken: its tiny shape is not worth a warning. A template scaled to nothing is.
        c._shrunkAway = c._hadSize && MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) < 1e-3f;
        var prim = c.BuildPrimitive(scale);
        c._shrunkAway = false;
        if (scale.X > 0f && scale.Y > 0f && scale.Z > 0f) c._hadSize = true;
        var center = c.Center * signed;   // a mirrored node mirrors the collider's centre too
        if (!Collider.IsFinite(center)) { c.WarnPlace(center, Quaternion.Identity); center = Vector3.Zero; }
        RigidBodyShape shape;
        JRigidBody jb;

        if (c._body == null)
        {
            // a static collider has a body of its own, placed where the shape is
            jb = c._staticBody!;
            shape = prim;
            c._placedPos = Vector3.Zero;
            c._placedRot = Quaternion.Identity;
        }
        else
        {
            jb = c._body._jb!;
            RelativePlace(c, out var relPos, out var relRot);
            if (!Collider.IsFinite(relPos) || !Rigidbody.IsFiniteRotation(relRot))
            {
                c.WarnPlace(relPos, relRot);
                relPos = Vector3.Zero;
                relRot = Quaternion.Identity;
            }
            c._placedPos = relPos;
            c._placedRot = relRot;
            var localPos = relPos + Vector3.Transform(center, relRot);
            var localRot = Quaternion.Normalize(relRot * c.AxisRotation);
            bool placed = OffOrigin(localPos, localRot);
            shape = placed
                ? new OwnedTransformed(c, prim, localPos, JMatrix.CreateFromQuaternion(localRot))
                : prim;
        }

        if (c._shape != null)
        {
            _shapeOwners.Remove(c._shape.ShapeId);
            if (c._shape.RigidBody == jb) jb.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
        }
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _shapeOwners[shape.ShapeId] = c;
        c._shape = shape;
        if (c._body == null) PlaceStatic(c, center);
        c._placedScale = signed;
        c._builtGeomVersion = c._geomVersion;
        c._seenNodeVersion = n.TransformVersion;
    }

    // A shape placed away from its body's origin needs the transformed wrapper: building and moving must agree on it.
    static bool OffOrigin(Vector3 pos, Quaternion rot) => pos.LengthSquared() > 1e-12f || MathF.Abs(rot.W) < 0.9999999f;

    static void PlaceStatic(Collider c, Vector3 scaledCenter)
    {
        var n = c.Node;
        var rot = n.Rotation;
        var pos = n.Position + Vector3.Transform(scaledCenter, rot);
        if (!Collider.IsFinite(pos) || !Rigidbody.IsFiniteRotation(rot)) { c.WarnPlace(pos, rot); return; }   // stays where it was
        var jb = c._staticBody!;
        jb.Position = pos;
        jb.Orientation = Quaternion.Normalize(rot * c.AxisRotation);
    }

    /// <summary>Place of a collider's node relative to its body's node, in the body node's axes (unscaled).</summary>
    static void RelativePlace(Collider c, out Vector3 pos, out Quaternion rot)
    {
        var bn = c._body!.Node;
        var n = c.Node;
        if (bn == n) { pos = Vector3.Zero; rot = Quaternion.Identity; return; }
        var inv = Quaternion.Conjugate(bn.Rotation);
        pos = Vector3.Transform(n.Position - bn.Position, inv);
        rot = Quaternion.Normalize(inv * n.Rotation);
    }

    /// <summary>Carries node moves, scale changes and reshapes of a collider to its shape.</summary>
    void SyncCollider(Collider c)
    {
        var n = c.Node;
        int layer = n.Layer;
        if (layer != c._layer) { c._layer = layer; _layersChanged = true; }
        if (c._shape == null) return;
        int v = n.TransformVersion;
        if (v == c._seenNodeVersion && c._geomVersion == c._builtGeomVersion) return;
        c._seenNodeVersion = v;
        var scale = c.UsableScale(n.LossyScale);   // signed: turning round (a mirrored scale) moves an off-centre collider
        if (c._geomVersion != c._builtGeomVersion || !Near(scale, c._placedScale))
        {
            var body = c._body;
            // turning round (the same size, mirrored) only moves the shape; anything else makes a new one
            bool sameSize = c._geomVersion == c._builtGeomVersion && Near(Vector3.Abs(scale), Vector3.Abs(c._placedScale));
            if (!sameSize || !MoveShape(c, scale)) BuildShape(c);
            body?.UpdateMass();
            return;
        }
        if (c._body == null) { PlaceStatic(c, c.Center * scale); return; }
        if (c._body.Node == n) return;
        RelativePlace(c, out var pos, out var rot);
        if (!Near(pos, c._placedPos) || MathF.Abs(Quaternion.Dot(rot, c._placedRot)) < 0.999999f)
        {
            if (!MoveShape(c, scale)) BuildShape(c);
            c._body.UpdateMass();
        }
    }

    /// <summary>
    /// Places the collider's shape anew without making a new one: a static collider's body moves, a shape placed
    /// away from its body's origin takes its new offset. False when a new shape is needed (a shape on its body's
    /// origin that now has to sit away from it). The shape keeps its contacts.
    /// </summary>
    bool MoveShape(Collider c, Vector3 signed)
    {
        var center = c.Center * signed;
        if (!Collider.IsFinite(center)) return false;
        if (c._body == null)
        {
            if (c._staticBody == null) return false;
            PlaceStatic(c, center);
            c._placedScale = signed;
            return true;
        }
        RelativePlace(c, out var relPos, out var relRot);
        if (!Collider.IsFinite(relPos) || !Rigidbody.IsFiniteRotation(relRot)) return false;
        var localPos = relPos + Vector3.Transform(center, relRot);
        var localRot = Quaternion.Normalize(relRot * c.AxisRotation);
        if (c._shape is OwnedTransformed t)
        {
            t.Translation = localPos;
            var m = JMatrix.CreateFromQuaternion(localRot);
            if (t.Transformation != m) t.Transformation = m;
            _world!.DynamicTree.Update(t);
        }
        else if (OffOrigin(localPos, localRot)) return false;
        c._placedPos = relPos;
        c._placedRot = relRot;
        c._placedScale = signed;
        return true;
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * MathF.Max(1f, a.LengthSquared());

    /// <summary>Poses moved by code since the last step reach the world now, so queries see them.</summary>
    public void SyncTransforms()
    {
        if (_world == null) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SyncMovedNode();
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
    }

    // ---------------------------------------------------------------- the step

    /// <summary>One physics step of <paramref name="dt"/> seconds: sync moved nodes to bodies, step, write back, dispatch contacts.</summary>
    internal void Step(float dt)
    {
        var w = _world;
        if (w == null || _disposed || !(dt > 0f)) return;
        _stepIndex++;
        var g = Gravity;

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt, g);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].TakeSafeState();
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
        if (_layersChanged) DropIgnoredContacts();

        bool stepped = JitterStep(w, dt);

        string? restored = null;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.KeepFrozenAxes();
            if (!rb.CheckAfterStep(logAlone: stepped) && !stepped) restored = restored == null ? rb.Node.Path : restored + ", " + rb.Node.Path;
        }
        if (!stepped) ReportFailedStep(restored);
        SortBodiesIfReparented();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].WriteBack();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].RecordWrittenVersion();

        if (stepped)
        {
            GatherCollisions();
            GatherTriggers();
            EndUnseenPairs();
        }
        // after a step that failed the contacts stay as they were (no stays this step, no exits either)
        Dispatch();
    }

    int _failedSteps;
    Exception? _stepError;

    /// <summary>
    /// Jitter's step. Nothing Jitter throws ends the game: the bodies whose state it left not finite go back to their
    /// last finite state (after this call), the failure is logged in one line (once while it keeps failing), and the
    /// frame goes on.
    /// </summary>
    bool JitterStep(JWorld w, float dt)
    {
        try
        {
            w.Step(dt, multiThread: false);
            if (_failedSteps > 1) Log.Info($"physics: the world steps again after {_failedSteps} steps that failed");
            _failedSteps = 0;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _stepError = e;
            _failedSteps++;
            return false;
        }
    }

    void ReportFailedStep(string? restored)
    {
        var e = _stepError;
        _stepError = null;
        if (_failedSteps > 1 || e == null) return;
        var what = restored != null ? $"put back at their last finite state and stopped: {restored}" : "no body was left with a state that is not finite";
        Log.Error($"physics: the world step threw {e.GetType().Name} ({e.Message}); {what}; the game goes on\n{e.StackTrace}");
    }

    /// <summary>
    /// Jitter keeps a contact that already exists when the pair filter starts refusing it, so after a layer change
    /// the contacts between layers that no longer collide are dropped here, before the step.
    /// </summary>
    void DropIgnoredContacts()
    {
        _layersChanged = false;
        _scratchArbiters.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i]._jb;
            if (jb == null) continue;
            foreach (var a in jb.Contacts)
            {
                ref ContactData cd = ref a.Handle.Data;
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (!LayersCollide(c1._layer, c2._layer) && !_scratchArbiters.Contains(a)) _scratchArbiters.Add(a);
            }
        }
        foreach (var a in _scratchArbiters) _world!.Remove(a);
        _scratchArbiters.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders) { c._world = null; c._body = null; c._staticBody = null; c._shape = null; }
        foreach (var rb in _bodies) { rb.ReleaseBody(); rb._attached.Clear(); rb._world = null; }
        _colliders.Clear();
        _triggers.Clear();
        _bodies.Clear();
        _shapeOwners.Clear();
        _events.Clear();
        _active.Clear();
        _pairs.Clear();
        _spareReports.Clear();
        _world?.Dispose();
        _world = null;
    }
}
