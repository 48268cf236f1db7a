using System.Numerics;
using Vortana;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Physics;

/// <summary>
/// The loose physical body of a model (hero, enemy, boss). While the animator is in charge every part is kinematic
/// with its collider off; at a death the parts take over and are thrown sideways and up.
/// <para>A part is a joint node of the model with its own rigid body and collider, on layer "Ragdoll". The parts of
/// one body overlap at their joints, and a ragdoll lies inside the capsule of the body it belongs to, so "Ragdoll"
/// touches neither itself nor the living or dead bodies (hero, enemy and boss layers): it falls onto the room.
/// The engine has no joints, so each part is held at its joint on the part above it (a soft tether, per physics
/// step): the limbs swing and tumble, but the body stays in one piece.</para>
/// </summary>
public class RagdollView : Component
{
    public Animator? anim;
    [NotSerialized] public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();
    [NotSerialized] public Collider[] colliders = Array.Empty<Collider>();

    /// <summary>Share of a joint's gap closed per physics step.</summary>
    const float TetherStiffness = 0.5f;

    /// <summary>A root part whose middle moves slower than this (m/s) keeps still.</summary>
    const float RestSpeed = 0.05f;
    /// <summary>Seconds the root part keeps still before the body goes to sleep.</summary>
    const float RestTime = 0.5f;

    /// <summary>For each part, the index of the part it hangs on (−1 for the root part), and its joint point there.</summary>
    int[] _parentOf = Array.Empty<int>();
    Vector3[] _anchor = Array.Empty<Vector3>();
    /// <summary>For each part, the middle of its collider (in the part's axes) and where it was at the last step.</summary>
    Vector3[] _middle = Array.Empty<Vector3>();
    Vector3[] _lastMiddle = Array.Empty<Vector3>();
    bool _loose, _asleep;
    float _restFor;

    static readonly string[] SolidLayers = { "Ragdoll", "Player", "PlayerMove", "PlayerBack", "Enemy", "Boss", "EnemyDie" };

    /// <summary>Slot 0: gathers the parts under the model and hands the body to the animator.</summary>
    public override void Awake()
    {
        anim ??= GetComponent<Animator>();
        rigidbodies = Node.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        colliders = Node.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var rb in rigidbodies) rb.Constraints |= RigidbodyConstraints.FreezePositionZ;
        SetCollidersEnabled(false);
        SetRigidbodiesKinematic(true);
        KeepRagdollsApart();
        _parentOf = new int[rigidbodies.Length];
        _anchor = new Vector3[rigidbodies.Length];
        _middle = new Vector3[rigidbodies.Length];
        _lastMiddle = new Vector3[rigidbodies.Length];
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            _parentOf[i] = PartAbove(rigidbodies[i].Node);
            var c = rigidbodies[i].GetComponent<Collider>();
            if (c != null && !c.IsTrigger) _middle[i] = c.Center;
        }
    }

    static void KeepRagdollsApart()
    {
        int ragdoll = Layers.NameToLayer("Ragdoll");
        foreach (var name in SolidLayers)
        {
            int other = Layers.NameToLayer(name);
            if (other >= 0 && !Phys.GetIgnoreLayerCollision(ragdoll, other)) Phys.IgnoreLayerCollision(ragdoll, other);
        }
    }

    /// <summary>The index of the nearest part above <paramref name="node"/> within this model, or −1.</summary>
    int PartAbove(Node node)
    {
        for (var p = node.Parent; p != null && p != Node.Parent; p = p.Parent)
            for (int j = 0; j < rigidbodies.Length; j++)
                if (ReferenceEquals(rigidbodies[j].Node, p)) return j;
        return -1;
    }

    /// <summary>Slot 1: the parts go loose; each is thrown by (±ForceEnemyWhenKill, 30, 0) × <paramref name="factorDie"/>.</summary>
    public virtual void ActiveRagdoll(float dir, float factorDie)
    {
        if (anim != null) anim.Enabled = false;
        // Each joint is held where the pose has it now.
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            int p = _parentOf.Length > i ? _parentOf[i] : -1;
            if (p >= 0 && rigidbodies[i] && rigidbodies[p]) _anchor[i] = rigidbodies[p].Node.InverseTransformPoint(rigidbodies[i].Node.Position);
        }
        foreach (var rb in rigidbodies) if (rb && !rb.Enabled) rb.Enabled = true;
        SetCollidersEnabled(true);
        SetRigidbodiesKinematic(false);
        _loose = true;
        _asleep = false;
        _restFor = 0f;
        for (int i = 0; i < rigidbodies.Length; i++)
            if (rigidbodies[i]) { rigidbodies[i].WakeUp(); _lastMiddle[i] = rigidbodies[i].Node.TransformPoint(_middle[i]); }
        float s = dir < 0f ? -1f : 1f;
        var impulse = new Vector3(s * GameData.ForceEnemyWhenKill * factorDie, 30f * factorDie, 0f);
        foreach (var rb in rigidbodies) rb.AddForce(impulse, ForceMode.Impulse);
    }

    /// <summary>
    /// Back to the animated state's physics (the animator is left as it is). With <paramref name="leaveWorld"/> (a
    /// corpse that shrinks away) the parts also leave the physics world: kinematic and without colliders they touch
    /// nothing, and stepping them would cost every step until the body is switched off.
    /// </summary>
    public void DeActiveDoll(bool leaveWorld = false)
    {
        _loose = false;
        _asleep = false;
        foreach (var rb in rigidbodies) if (rb) rb.WakeUp();
        SetCollidersEnabled(false);
        SetRigidbodiesKinematic(true);
        if (leaveWorld) foreach (var rb in rigidbodies) if (rb) rb.Enabled = false;
    }

    public void SetCollidersEnabled(bool on)
    {
        foreach (var c in colliders) if (c) c.Enabled = on;
    }

    public void SetRigidbodiesKinematic(bool on)
    {
        foreach (var rb in rigidbodies) if (rb) rb.IsKinematic = on;
    }

    /// <summary>True once the loose body has come to rest and its parts sleep.</summary>
    public bool IsAsleep => _asleep;

    /// <summary>
    /// While loose, each part moves with the part it hangs on and closes part of the gap at its joint. Once the body
    /// has come to rest (<see cref="AtRest"/>) for <see cref="RestTime"/>, its parts go to sleep where they lie and the
    /// holding stops, so a corpse on the floor costs the physics nothing; a part woken by a touch wakes the body.
    /// </summary>
    public override void FixedUpdate()
    {
        if (!_loose) return;
        float dt = Time.FixedDeltaTime;
        if (!(dt > 0f)) return;
        if (_asleep)
        {
            if (!AnyPartAwake()) return;
            _asleep = false;
            _restFor = 0f;
            foreach (var rb in rigidbodies) if (rb) rb.WakeUp();
        }
        if (AtRest(dt))
        {
            _restFor += dt;
            if (_restFor >= RestTime)
            {
                _asleep = true;
                foreach (var rb in rigidbodies) if (rb && !rb.IsKinematic) rb.Sleep();
                return;
            }
        }
        else _restFor = 0f;
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            int p = _parentOf[i];
            if (p < 0) continue;
            var child = rigidbodies[i];
            var parent = rigidbodies[p];
            if (!child || !parent || child.IsKinematic || parent.IsKinematic) continue;
            var gap = parent.Node.TransformPoint(_anchor[i]) - child.Node.Position;
            var v = parent.Velocity + gap * (TetherStiffness / dt);
            if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) child.Velocity = v;
        }
    }

    /// <summary>
    /// Whether the root part's middle moved slower than <see cref="RestSpeed"/> since the last step. The limbs are
    /// not asked: held at their joints against the floor they trade small pushes with it and never quite keep still,
    /// so the body rests when its root does, and the limbs sleep where they lie.
    /// </summary>
    bool AtRest(float dt)
    {
        int root = RootPart;
        if (root < 0) return false;
        var m = rigidbodies[root].Node.TransformPoint(_middle[root]);
        float limit = RestSpeed * dt;
        bool still = Vector3.DistanceSquared(m, _lastMiddle[root]) <= limit * limit;
        _lastMiddle[root] = m;
        return still;
    }

    /// <summary>The first loose part that hangs on no other, or −1.</summary>
    int RootPart
    {
        get
        {
            for (int i = 0; i < rigidbodies.Length; i++)
                if (_parentOf[i] < 0 && rigidbodies[i] && !rigidbodies[i].IsKinematic) return i;
            return -1;
        }
    }

    bool AnyPartAwake()
    {
        foreach (var rb in rigidbodies) if (rb && !rb.IsKinematic && !rb.IsSleeping) return true;
        return false;
    }
}
