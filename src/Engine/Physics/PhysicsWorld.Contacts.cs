using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vortana.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders touching (or overlapping, for a trigger pair), from the step they met to the step they parted.</summary>
    internal sealed class ContactPair
    {
        public Collider A = null!, B = null!;     // A has the lower id
        public long Key;
        public bool IsTrigger;
        public int SeenStep;
        public int Index = -1;                    // slot in the active list
        public bool Dead;
        public bool EnteredA, EnteredB;           // the enter of that side was dispatched
        public Node? BodyNodeA, BodyNodeB;        // the sides' body nodes, which also receive the handlers
        public Collision? SeenByA, SeenByB;       // collision reports for each side (collision pairs)
    }

    enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    readonly struct ContactEvent
    {
        public ContactEvent(ContactPair pair, bool sideA, EventKind kind) { Pair = pair; SideA = sideA; Kind = kind; }
        public readonly ContactPair Pair;
        public readonly bool SideA;
        public readonly EventKind Kind;
    }

    /// <summary>The two reports of a pair of colliders that touched before, kept for the next time they touch.</summary>
    readonly struct SpareReports
    {
        public SpareReports(Collision a, Collision b) { A = a; B = b; }
        public readonly Collision A, B;
    }

    // The contact book-keeping starts with room for more touching pairs than a room has at once, so the first
    // contacts of a run (the hero's first landing, the first enemy it touches) grow nothing in mid-play.
    const int InitialPairs = 64;

    readonly Dictionary<long, ContactPair> _pairs = new(InitialPairs);
    readonly Dictionary<long, SpareReports> _spareReports = new(InitialPairs * 2);
    readonly List<ContactPair> _active = new(InitialPairs);
    readonly List<ContactPair> _retired = new(InitialPairs);
    readonly Stack<ContactPair> _pairPool = NewPairPool();
    readonly Stack<Collision> _reportPool = NewReportPool();
    readonly List<ContactEvent> _events = new(InitialPairs * 4);
    readonly List<IDynamicTreeProxy> _candidates = new(InitialPairs);
    bool _dispatching;

    /// <summary>Contacts and overlaps alive now (for tests and tools).</summary>
    internal int ActivePairCount => _active.Count;

    static Stack<ContactPair> NewPairPool()
    {
        var pool = new Stack<ContactPair>(InitialPairs);
        for (int i = 0; i < InitialPairs / 2; i++) pool.Push(new ContactPair());
        return pool;
    }

    // Reports for the first touch of two colliders (a corpse's parts landing, the hero's first wall), made with the
    // world rather than in mid-play.
    static Stack<Collision> NewReportPool()
    {
        var pool = new Stack<Collision>(InitialPairs * 2);
        for (int i = 0; i < InitialPairs * 2; i++) pool.Push(new Collision());
        return pool;
    }

    Collision NewReport() => _reportPool.Count > 0 ? _reportPool.Pop() : new Collision();

    static long PairKey(Collider a, Collider b) => ((long)a._id << 32) | (uint)b._id;

    ContactPair GetOrCreatePair(Collider x, Collider y, bool trigger, out bool created)
    {
        var (a, b) = x._id < y._id ? (x, y) : (y, x);
        long key = PairKey(a, b);
        if (_pairs.TryGetValue(key, out var p) && p.IsTrigger == trigger) { created = false; return p; }
        if (p != null) EndPair(p);   // the same colliders, now the other kind of pair
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        p.A = a; p.B = b; p.Key = key; p.IsTrigger = trigger;
        p.SeenStep = 0; p.Dead = false; p.EnteredA = p.EnteredB = false;
        if (!trigger)
        {
            // the reports belong to this pair of colliders: made the first time they touch, taken up again each time
            // after, so a kept report always tells of these two colliders and never of another contact
            if (_spareReports.Remove(key, out var spare)) { p.SeenByA = spare.A; p.SeenByB = spare.B; }
            else { p.SeenByA = NewReport(); p.SeenByB = NewReport(); }
        }
        p.Index = _active.Count;
        _active.Add(p);
        _pairs[key] = p;
        created = true;
        return p;
    }

    /// <summary>Ends a pair now: the exits of the sides that saw the enter are queued.</summary>
    void EndPair(ContactPair p)
    {
        if (p.Dead) return;
        p.Dead = true;
        var exit = p.IsTrigger ? EventKind.TriggerExit : EventKind.CollisionExit;
        if (p.EnteredA) _events.Add(new ContactEvent(p, true, exit));
        if (p.EnteredB) _events.Add(new ContactEvent(p, false, exit));
        _pairs.Remove(p.Key);
        int i = p.Index, last = _active.Count - 1;
        if (i >= 0 && i <= last && _active[i] == p)
        {
            if (i != last) { _active[i] = _active[last]; _active[i].Index = i; }
            _active.RemoveAt(last);
        }
        p.Index = -1;
        _retired.Add(p);
    }

    /// <summary>A collider destroyed for good lets go of the reports kept for the colliders it touched.</summary>
    internal void ForgetReports(Collider c)
    {
        if (_spareReports.Count == 0) return;
        uint id = (uint)c._id;
        foreach (var key in _spareReports.Keys)
            if ((uint)(key >> 32) == id || (uint)key == id) _spareReports.Remove(key);
    }

    void EndPairsOf(Collider c)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue;
            var p = _active[i];
            if (p.A == c || p.B == c) EndPair(p);
        }
    }

    void EndUnseenPairs()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue;
            var p = _active[i];
            if (p.SeenStep != _stepIndex) EndPair(p);
        }
    }

    void Seen(ContactPair p, bool created)
    {
        p.SeenStep = _stepIndex;
        p.BodyNodeA = p.A._body?.Node;
        p.BodyNodeB = p.B._body?.Node;
        EventKind k = p.IsTrigger
            ? (created ? EventKind.TriggerEnter : EventKind.TriggerStay)
            : (created ? EventKind.CollisionEnter : EventKind.CollisionStay);
        _events.Add(new ContactEvent(p, true, k));
        _events.Add(new ContactEvent(p, false, k));
    }

    /// <summary>Touching contacts of every dynamic body (Jitter makes none between two non-dynamic bodies).</summary>
    void GatherCollisions()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb._jb;
            if (jb == null || rb.IsKinematic) continue;
            foreach (var arbiter in jb.Contacts)
            {
                ref ContactData cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (JBodyOf(c1) != arbiter.Body1) (c1, c2) = (c2, c1);
                if (c1._registeredAsTrigger || c2._registeredAsTrigger || !LayersCollide(c1._layer, c2._layer)) continue;
                var p = GetOrCreatePair(c1, c2, trigger: false, out bool created);
                if (p.SeenStep == _stepIndex) continue;   // already taken from the other body's list
                Seen(p, created);
                bool aIsBody1 = p.A == c1;
                Fill(p.SeenByA!, p.A, p.B, arbiter, ref cd, aIsBody1);
                Fill(p.SeenByB!, p.B, p.A, arbiter, ref cd, !aIsBody1);
            }
        }
    }

    static void Fill(Collision col, Collider self, Collider other, Arbiter arbiter, ref ContactData cd, bool selfIsBody1)
    {
        col.Collider = other;
        col.ThisCollider = self;
        col.Rigidbody = other._body;
        var selfV = self._body?._preStepVelocity ?? Vector3.Zero;
        var otherV = other._body?._preStepVelocity ?? Vector3.Zero;
        col.RelativeVelocity = otherV - selfV;

        Vector3 p1 = arbiter.Body1.Position, p2 = arbiter.Body2.Position;
        int n = 0;
        Vector3 total = Vector3.Zero;
        uint mask = cd.UsageMask;
        for (int i = 0; i < Collision.MaxContacts; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref ContactData.Contact c = ref Pick(ref cd, i);
            Vector3 on1 = p1 + (Vector3)c.RelativePosition1;
            Vector3 on2 = p2 + (Vector3)c.RelativePosition2;
            Vector3 normal = c.Normal;                 // from body 1 toward body 2
            float separation = Vector3.Dot(on2 - on1, normal);
            if (selfIsBody1) normal = -normal;         // reports point from the other side toward this one
            float impulse = c.Impulse;
            total += normal * impulse;
            col._contacts[n++] = new ContactPoint((on1 + on2) * 0.5f, normal, separation, impulse, self, other);
        }
        col._count = n;
        col.Impulse = total;
    }

    static ref ContactData.Contact Pick(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Trigger overlaps, found here rather than by Jitter (which never pairs two non-dynamic bodies): each trigger asks
    /// the tree for shapes whose boxes meet its own and tests the shapes exactly. A pair reports when at least one side
    /// has a body (kinematic counts) and the two are not parts of one body.
    /// </summary>
    void GatherTriggers()
    {
        var tree = _world!.DynamicTree;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            var ts = trig._shape;
            if (ts == null) continue;
            var tb = JBodyOf(trig);
            if (tb == null) continue;
            JBoundingBox box = ts.WorldBoundingBox;
            _candidates.Clear();
            var sink = new CollectionSink<IDynamicTreeProxy>(_candidates);
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape owned) continue;
                var other = owned.Owner;
                if (other == trig || other._world != this || other._shape == null) continue;
                if (other._registeredAsTrigger && other._id < trig._id) continue;   // that trigger's own pass takes the pair
                if (trig._body == null && other._body == null) continue;
                if (trig._body == other._body) continue;
                if (!LayersCollide(trig._layer, other._layer)) continue;
                var ob = JBodyOf(other);
                if (ob == null || !Overlap(ts, tb, other._shape, ob)) continue;
                var p = GetOrCreatePair(trig, other, trigger: true, out bool created);
                if (p.SeenStep == _stepIndex) continue;
                Seen(p, created);
            }
        }
        _candidates.Clear();
    }

    static bool Overlap(RigidBodyShape a, Jitter2.Dynamics.RigidBody ba, RigidBodyShape b, Jitter2.Dynamics.RigidBody bb)
    {
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    // ---------------------------------------------------------------- dispatch

    /// <summary>Runs the buffered handlers. Handlers that remove colliders add exits, which run in this same pass.</summary>
    void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
        foreach (var p in _retired)
        {
            if (p.SeenByA != null && p.SeenByB != null && !p.A._destroyed && !p.B._destroyed && !_pairs.ContainsKey(p.Key))
                _spareReports[p.Key] = new SpareReports(p.SeenByA, p.SeenByB);
            p.A = p.B = null!;
            p.BodyNodeA = p.BodyNodeB = null;
            p.SeenByA = p.SeenByB = null;
            _pairPool.Push(p);
        }
        _retired.Clear();
    }

    void Deliver(in ContactEvent e)
    {
        var p = e.Pair;
        bool a = e.SideA;
        var self = a ? p.A : p.B;
        var other = a ? p.B : p.A;
        switch (e.Kind)
        {
            case EventKind.CollisionEnter:
            case EventKind.TriggerEnter:
                if (p.Dead || self._world != this || other._world != this) return;
                if (a) p.EnteredA = true; else p.EnteredB = true;
                break;
            case EventKind.CollisionStay:
            case EventKind.TriggerStay:
                if (p.Dead || !(a ? p.EnteredA : p.EnteredB)) return;
                break;
        }
        var node = self.Node;
        var bodyNode = a ? p.BodyNodeA : p.BodyNodeB;
        var report = a ? p.SeenByA : p.SeenByB;
        DeliverTo(node, e.Kind, report, other);
        if (bodyNode != null && bodyNode != node) DeliverTo(bodyNode, e.Kind, report, other);
    }

    static void DeliverTo(Node node, EventKind kind, Collision? report, Collider other)
    {
        var list = node._components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: c.OnCollisionEnter(report!); break;
                    case EventKind.CollisionStay: c.OnCollisionStay(report!); break;
                    case EventKind.CollisionExit: c.OnCollisionExit(report!); break;
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Lifecycle.Report(c, "On" + kind, ex);
            }
        }
    }
}
