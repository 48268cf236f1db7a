using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vortana.Engine.Physics;

/// <summary>
/// Puts a node under physics: the colliders on it and below it (down to the next body) move as one body.
/// Dynamic bodies fall, are pushed and write their pose back to the node after each physics step; kinematic bodies
/// move only where gameplay puts them (<see cref="MovePosition"/>, or moving the node) and push dynamic bodies on the
/// way. Moving the node of a dynamic body by code or a tween teleports the body before the next step.
/// Drag is 0 unless set, and it is applied per second, so slow motion with small steps looks the same.
/// Bodies never fall asleep on their own, so a body at rest still reports contacts when something touches it.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] float _mass = 1f;
    [SerializeField] float _drag;
    [SerializeField] float _angularDrag;
    [SerializeField] bool _useGravity = true;
    [SerializeField] bool _isKinematic;
    [SerializeField] RigidbodyConstraints _constraints;
    [SerializeField] bool _continuousCollision;

    internal PhysicsWorld? _world;
    internal JRigidBody? _jb;
    internal int _depth;
    internal Node? _parentAtSort;
    internal readonly List<Collider> _attached = new();
    internal int _writtenVersion;
    internal Vector3 _preStepVelocity;

    Vector3 _velocity, _angularVelocity;       // kept while not in a world
    Vector3 _linearAccel;                      // per-second velocity change for the next step (forces and accelerations)
    Vector3 _torque, _angularAccel;            // torques (need the inertia of that step) and angular accelerations
    bool _hasMoveTarget, _hasMoveRotation;
    Vector3 _moveTarget;
    Quaternion _moveRotation = Quaternion.Identity;
    bool _sleepRequested, _wakeRequested;
    Vector3 _lastWrittenPos;
    Quaternion _lastWrittenRot;

    // Frozen axes of movement are kept here, not by Jitter (see ToJitterMotion): 1 on an axis the body may move
    // along, 0 on a frozen one, and the place of the frozen axes at the start of the step.
    Vector3 _linearFree = Vector3.One;
    bool _hasLinearLocks;
    Vector3 _stepStartPos;

    // The last pose whose numbers were all finite (taken before and after each step), and whether the body had a
    // fault lately (so a fault that lasts or keeps coming back is logged once).
    Vector3 _safePos;
    Quaternion _safeRot = Quaternion.Identity;
    bool _inFault, _warnedNodePose;
    int _stepsSinceFault;

    /// <summary>Moves longer than this in one step teleport a kinematic body instead of sweeping it (a respawn, not a push).</summary>
    internal const float KinematicTeleportDistance = 2f;

    // ---------------------------------------------------------------- settings

    /// <summary>Mass in kg (default 1). The inertia follows the shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"{Describe()}: mass {value} refused (must be a positive number)"); return; }
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear drag per second: each step keeps (1 − Drag·dt) of the velocity. Default 0.</summary>
    public float Drag
    {
        get => _drag;
        set { if (value >= 0f && float.IsFinite(value)) _drag = value; else Log.Warn($"{Describe()}: drag {value} refused"); }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>. Default 0.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (value >= 0f && float.IsFinite(value)) _angularDrag = value; else Log.Warn($"{Describe()}: angular drag {value} refused"); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A kinematic body ignores forces and gravity and moves only where it is put.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_jb == null) return;
            var v = _jb.Velocity; var w = _jb.AngularVelocity;
            _jb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { _jb.Velocity = JVector.Zero; _jb.AngularVelocity = JVector.Zero; }
            else { _jb.Velocity = v; _jb.AngularVelocity = w; }
            _linearAccel = _torque = _angularAccel = Vector3.Zero;
            UpdateMass();
        }
    }

    /// <summary>
    /// World axes the body may not move along or turn about (a ragdoll part frozen to the gameplay plane). Frozen
    /// turns are Jitter's; frozen positions are kept by this layer (see <see cref="ToJitterMotion"/>).
    /// </summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            SetLinearLocks(value);
            _velocity = Restrict(_velocity);
            if (_jb == null) return;
            _jb.AllowedMotion = ToJitterMotion(value);
            if (!_isKinematic) _jb.Velocity = Restrict(_jb.Velocity);
        }
    }

    /// <summary>Sweeps fast bodies between steps so they do not pass through thin walls (costs a little).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (_jb != null) _jb.EnableCcd = value;
        }
    }

    // ---------------------------------------------------------------- state

    /// <summary>Linear velocity in m/s. For a kinematic body, the velocity it moved with in the last step.</summary>
    public Vector3 Velocity
    {
        get => _jb == null ? _velocity : _isKinematic ? _preStepVelocity : (Vector3)_jb.Velocity;
        set
        {
            if (!Collider.IsFinite(value)) { Log.Warn($"{Describe()}: velocity {value} refused"); return; }
            value = Restrict(value);
            if (_jb == null) { _velocity = value; return; }
            if (_isKinematic) return;
            _jb.Velocity = value;
            _wakeRequested = true;
            _sleepRequested = false;
        }
    }

    /// <summary>Angular velocity in rad/s (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => _jb == null ? _angularVelocity : (Vector3)_jb.AngularVelocity;
        set
        {
            if (!Collider.IsFinite(value)) { Log.Warn($"{Describe()}: angular velocity {value} refused"); return; }
            if (_jb == null) { _angularVelocity = value; return; }
            if (_isKinematic) return;
            _jb.AngularVelocity = value;
            _wakeRequested = true;
            _sleepRequested = false;
        }
    }

    /// <summary>The body's position. Setting it teleports the body and its node at once.</summary>
    public new Vector3 Position
    {
        get => _jb != null ? _jb.Position : Node.Position;
        set
        {
            if (!Collider.IsFinite(value)) { Log.Warn($"{Describe()}: position {value} refused"); return; }
            Node.Position = value;
            if (_jb == null) return;
            _jb.Position = value;
            _hasMoveTarget = false;
            Written();
        }
    }

    /// <summary>The body's rotation. Setting it teleports the body and its node at once.</summary>
    public new Quaternion Rotation
    {
        get => _jb != null ? _jb.Orientation : Node.Rotation;
        set
        {
            if (!IsFiniteRotation(value)) { Log.Warn($"{Describe()}: rotation {value} refused"); return; }
            Node.Rotation = value;
            if (_jb == null) return;
            _jb.Orientation = Node.Rotation;
            _hasMoveRotation = false;
            Written();
        }
    }

    /// <summary>The point the body turns about: its node's origin.</summary>
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public bool IsSleeping => _jb != null && (_sleepRequested || (!_jb.IsActive && !_wakeRequested));

    /// <summary>Puts the body to sleep: it stays still until touched, pushed or woken.</summary>
    public void Sleep()
    {
        if (_jb == null) return;
        _sleepRequested = true;
        _wakeRequested = false;
    }

    public void WakeUp()
    {
        if (_jb == null) return;
        _sleepRequested = false;
        if (!_jb.IsActive) { _wakeRequested = true; _jb.SetActivationState(true); }
    }

    // ---------------------------------------------------------------- forces

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.IsFinite(force)) { Log.Warn($"{Describe()}: force {force} refused"); return; }
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _linearAccel += force / _mass; WakeUp(); break;
            case ForceMode.Acceleration: _linearAccel += force; WakeUp(); break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A torque in world axes: N·m for Force, N·m·s for Impulse, rad/s² or rad/s for the mass-free modes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.IsFinite(torque)) { Log.Warn($"{Describe()}: torque {torque} refused"); return; }
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; WakeUp(); break;
            case ForceMode.Acceleration: _angularAccel += torque; WakeUp(); break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force applied at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that falls off linearly to nothing at
    /// <paramref name="explosionRadius"/> (no falloff when the radius is 0). <paramref name="upwardsModifier"/> moves the
    /// centre of the blast down by that much, so bodies are thrown up more.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var at = ClosestPointOnBody(explosionPosition);
        float dist = Vector3.Distance(at, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = WorldCenterOfMass - from;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        AddForceAtPosition(Vector3.Normalize(dir) * (explosionForce * falloff), at, mode);
    }

    Vector3 ClosestPointOnBody(Vector3 p)
    {
        Vector3 best = WorldCenterOfMass;
        float bestD = float.MaxValue;
        foreach (var c in _attached)
        {
            if (c._registeredAsTrigger) continue;
            var q = c.ClosestPoint(p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in the way.
    /// A dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Collider.IsFinite(position)) { Log.Warn($"{Describe()}: move target {position} refused"); return; }
        if (_jb == null || !_isKinematic) { Position = position; return; }
        _moveTarget = position;
        _hasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; a dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!IsFiniteRotation(rotation)) { Log.Warn($"{Describe()}: move rotation {rotation} refused"); return; }
        if (_jb == null || !_isKinematic) { Rotation = rotation; return; }
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    // ---------------------------------------------------------------- lifecycle

    public override void OnEnable() => Node.Runtime?.Physics.AddBody(this);
    public override void OnDisable() => _world?.RemoveBody(this);

    // ---------------------------------------------------------------- world side

    internal void CreateBody(JRigidBody jb)
    {
        // fields may come straight from a template
        if (!(_mass > 0f) || !float.IsFinite(_mass)) { Log.Warn($"{Describe()}: mass {_mass} is not usable; using 1"); _mass = 1f; }
        if (!(_drag >= 0f) || !float.IsFinite(_drag)) _drag = 0f;
        if (!(_angularDrag >= 0f) || !float.IsFinite(_angularDrag)) _angularDrag = 0f;
        _jb = jb;
        jb.Tag = this;
        jb.AffectedByGravity = false;           // gravity is applied here, in the step it belongs to
        jb.Damping = (0f, 0f);                  // Jitter damps per step; drag is applied per second here
        jb.DeactivationTime = TimeSpan.MaxValue;
        jb.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        SetLinearLocks(_constraints);
        jb.AllowedMotion = ToJitterMotion(_constraints);
        jb.EnableCcd = _continuousCollision;
        var n = Node;
        var pos = n.Position;
        var rot = n.Rotation;
        if (!Collider.IsFinite(pos) || !IsFiniteRotation(rot))
        {
            Log.Warn($"{Describe()}: starts at position {pos}, rotation {rot}, which are not usable; starting at the origin");
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }
        jb.Position = pos;
        jb.Orientation = rot;
        _safePos = pos;
        _safeRot = rot;
        _inFault = false;
        if (!_isKinematic)
        {
            jb.Velocity = Restrict(_velocity);
            jb.AngularVelocity = _angularVelocity;
        }
        Written();
    }

    internal void ReleaseBody()
    {
        if (_jb == null) return;
        if (_jb.IsValid) { _velocity = _jb.Velocity; _angularVelocity = _jb.AngularVelocity; }
        _jb = null;
        _hasMoveTarget = _hasMoveRotation = false;
        _sleepRequested = _wakeRequested = false;
        _linearAccel = _torque = _angularAccel = Vector3.Zero;
    }

    /// <summary>Mass and inertia from the solid shapes, scaled to <see cref="Mass"/>.</summary>
    internal void UpdateMass()
    {
        var jb = _jb;
        if (jb == null) return;
        JSymmetricMatrix sum = default;
        float m = 0f;
        foreach (var c in _attached)
        {
            if (c._shape == null || c._registeredAsTrigger) continue;
            c._shape.CalculateMassInertia(out var inertia, out _, out float mi);
            sum = JSymmetricMatrix.Add(sum, inertia);
            m += mi;
        }
        if (!(m > 1e-9f))
        {
            // no solid shape: a ball of half a metre
            sum = JSymmetricMatrix.CreateScale(0.1f, 0.1f, 0.1f);
            m = 1f;
        }
        var scaled = JSymmetricMatrix.Multiply(sum, _mass / m);
        try { jb.SetMassInertia(scaled, _mass); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // shapes whose inertia cannot be inverted (far too small or not finite): a ball of half a metre
            var ball = JSymmetricMatrix.CreateScale(0.1f * _mass, 0.1f * _mass, 0.1f * _mass);
            jb.SetMassInertia(ball, _mass);
        }
    }

    void Written()
    {
        var n = Node;
        _writtenVersion = n.TransformVersion;
        _lastWrittenPos = _jb != null ? _jb.Position : n.Position;
        _lastWrittenRot = _jb != null ? _jb.Orientation : n.Rotation;
    }

    /// <summary>Before a step: code and tween moves, forces, gravity and drag of this step.</summary>
    internal void PreStep(float dt, Vector3 gravity)
    {
        var jb = _jb!;
        var n = Node;
        bool moved = n.TransformVersion != _writtenVersion && NodeMoveUsable(n);

        if (_isKinematic)
        {
            _linearAccel = _torque = _angularAccel = Vector3.Zero;
            Vector3 pos = jb.Position;
            Quaternion rot = jb.Orientation;
            Vector3 targetPos = pos;
            Quaternion targetRot = rot;
            if (moved) { targetPos = n.Position; targetRot = n.Rotation; }
            if (_hasMoveTarget) targetPos = _moveTarget;
            if (_hasMoveRotation) targetRot = _moveRotation;
            _hasMoveTarget = _hasMoveRotation = false;

            Vector3 v = Vector3.Zero, w = Vector3.Zero;
            var d = targetPos - pos;
            var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
            if (dq.W < 0f) dq = Quaternion.Negate(dq);
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            if (d.Length() > KinematicTeleportDistance || angle > MathF.PI / 2f)
            {
                jb.Position = targetPos;
                jb.Orientation = targetRot;
            }
            else
            {
                v = d / dt;
                if (angle > 1e-6f)
                {
                    float s = MathF.Sqrt(MathF.Max(1e-12f, 1f - dq.W * dq.W));
                    w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
                }
            }
            v = Restrict(v);
            jb.Velocity = v;
            jb.AngularVelocity = w;
            _preStepVelocity = v;
            return;
        }

        if (moved)
        {
            jb.Position = n.Position;
            jb.Orientation = n.Rotation;
        }
        bool asleep = false;
        if (_sleepRequested)
        {
            // takes hold at the start of this step; the body keeps still from here
            _sleepRequested = false;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            // Jitter lets a body fall asleep at the end of a step only if the step left it slower than its threshold,
            // which a body resting on the floor never is (its contact pushes it back out every step): a body alone in
            // its island goes to sleep at once; one that touches other bodies sleeps with them, when they all rest.
            var island = jb.Island;
            if (island != null && island.Bodies.Count == 1) jb.World.ForceSleepIsland(island);
            else jb.SetActivationState(false);
            asleep = true;
        }
        else if (!jb.IsActive && !_wakeRequested) asleep = true;
        if (asleep)
        {
            _linearAccel = _torque = _angularAccel = Vector3.Zero;
            _preStepVelocity = Vector3.Zero;
            return;
        }

        Vector3 vel = jb.Velocity;
        vel += _linearAccel * dt;
        if (_useGravity) vel += gravity * dt;
        if (_drag > 0f) vel *= MathF.Max(0f, 1f - _drag * dt);
        jb.Velocity = Restrict(vel);
        _preStepVelocity = jb.Velocity;
        _stepStartPos = jb.Position;

        if (_torque != Vector3.Zero || _angularAccel != Vector3.Zero || _angularDrag > 0f)
        {
            Vector3 ang = jb.AngularVelocity;
            ang += (ApplyInverseInertia(_torque) + _angularAccel) * dt;
            if (_angularDrag > 0f) ang *= MathF.Max(0f, 1f - _angularDrag * dt);
            jb.AngularVelocity = ang;
        }
        _linearAccel = _torque = _angularAccel = Vector3.Zero;
    }

    /// <summary>After a step: the body's pose goes back to the node.</summary>
    internal void WriteBack()
    {
        var jb = _jb!;
        Vector3 p = jb.Position;
        Quaternion q = jb.Orientation;
        if (_isKinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        _wakeRequested = false;
        var n = Node;
        // a body at rest skips the write, unless its node was moved since (a parent body wrote first)
        if (p == _lastWrittenPos && q == _lastWrittenRot && n.TransformVersion == _writtenVersion) return;
        n.Rotation = q;
        n.Position = p;
        _lastWrittenPos = p;
        _lastWrittenRot = q;
    }

    /// <summary>After every body wrote back (a parent body moves its child bodies' nodes).</summary>
    internal void RecordWrittenVersion() => _writtenVersion = Node.TransformVersion;

    /// <summary>A teleport from a node moved by code, outside a step (queries see the new place at once).</summary>
    internal void SyncMovedNode()
    {
        if (_jb == null || _isKinematic) return;
        var n = Node;
        if (n.TransformVersion == _writtenVersion || !NodeMoveUsable(n)) return;
        _jb.Position = n.Position;
        _jb.Orientation = n.Rotation;
        Written();
    }

    Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (_jb == null) return v / _mass;
        JVector jv = v;
        var inv = _jb.Data.InverseInertiaWorld;
        return JVector.Transform(jv, inv);
    }

    /// <summary>
    /// The axes Jitter lets the body move on: every linear axis, and the turns that are not frozen. Frozen linear axes
    /// are kept by this layer instead (<see cref="Restrict"/> before the step, <see cref="KeepFrozenAxes"/> after).
    /// Jitter's contact solver divides by the body's resistance along each contact direction and only skips an exact
    /// zero; a body that may neither move along z nor turn has almost none along a direction that is world z up to
    /// rounding (Jitter's first friction direction for a contact on a flat floor), so the division gives infinity,
    /// infinity times a zero velocity gives NaN, and the body's pose turns NaN. With every linear axis free in Jitter,
    /// the resistance along any direction is at least 1 / mass.
    /// </summary>
    internal static MotionAxes ToJitterMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    void SetLinearLocks(RigidbodyConstraints c)
    {
        _linearFree = new Vector3(
            (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
            (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
            (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);
        _hasLinearLocks = _linearFree != Vector3.One;
    }

    /// <summary>The velocity with its frozen axes taken out.</summary>
    Vector3 Restrict(Vector3 v) => _hasLinearLocks ? v * _linearFree : v;

    /// <summary>
    /// After a step: contacts may have moved the body a little along a frozen axis (Jitter sees it free there); it goes
    /// back to where it started the step on those axes and keeps no velocity along them. Written to the body's data
    /// directly, since setting the position through Jitter would drop the contacts of the step.
    /// </summary>
    internal void KeepFrozenAxes()
    {
        var jb = _jb;
        if (!_hasLinearLocks || jb == null || _isKinematic || !jb.IsActive) return;
        ref var d = ref jb.Data;
        Vector3 p = d.Position;
        var kept = p * _linearFree + _stepStartPos * (Vector3.One - _linearFree);
        if (kept != p) d.Position = kept;
        Vector3 v = d.Velocity;
        var rv = v * _linearFree;
        if (rv != v) d.Velocity = rv;
    }

    // ---------------------------------------------------------------- faults

    internal static bool IsFiniteRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    /// <summary>True when every number of the body's state in Jitter is finite.</summary>
    internal bool StateIsFinite()
    {
        var jb = _jb;
        if (jb == null) return true;
        ref var d = ref jb.Data;
        Vector3 p = d.Position, v = d.Velocity, w = d.AngularVelocity;
        Quaternion q = d.Orientation;
        return Collider.IsFinite(p) && Collider.IsFinite(v) && Collider.IsFinite(w) && IsFiniteRotation(q);
    }

    /// <summary>Before a step: a finite state is kept as the one to go back to, and a state that is not is replaced by it.</summary>
    internal void TakeSafeState()
    {
        var jb = _jb;
        if (jb == null) return;
        if (StateIsFinite())
        {
            _safePos = jb.Position;
            _safeRot = jb.Orientation;
            return;
        }
        Restore("before the step");
    }

    /// <summary>After a step (or a step that threw): a state that is not finite goes back to the last finite one.</summary>
    internal bool CheckAfterStep(bool logAlone)
    {
        var jb = _jb;
        if (jb == null) return true;
        if (StateIsFinite())
        {
            _safePos = jb.Position;
            _safeRot = jb.Orientation;
            if (_inFault && ++_stepsSinceFault >= QuietStepsAfterFault) _inFault = false;
            return true;
        }
        if (!logAlone) _inFault = true;   // the failed step's own line names this body
        Restore("in the step");
        return false;
    }

    /// <summary>A fault that comes back within this many steps of the last one is the same fault: it is not logged again.</summary>
    internal const int QuietStepsAfterFault = 50;

    /// <summary>Puts the body back to its last finite pose, at rest (its contacts are dropped and found again), logged once per fault.</summary>
    internal void Restore(string when)
    {
        var jb = _jb!;
        _stepsSinceFault = 0;
        if (!_inFault)
        {
            _inFault = true;
            ref var d = ref jb.Data;
            Vector3 p = d.Position, v = d.Velocity;
            Log.Warn($"{Describe()}: physics state not finite {when} (position {p}, velocity {v}); put back at {_safePos} and stopped");
        }
        jb.Position = _safePos;
        jb.Orientation = _safeRot;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        _velocity = _angularVelocity = _preStepVelocity = Vector3.Zero;
        _linearAccel = _torque = _angularAccel = Vector3.Zero;
        _stepStartPos = _safePos;
        _hasMoveTarget = _hasMoveRotation = false;
        _lastWrittenPos = new Vector3(float.NaN);   // the next write-back carries the pose to the node
    }

    /// <summary>
    /// A node moved by code to a place that is not finite (a child of a node scaled to 0, a rotation of zeros) does not
    /// move its body: the move is refused once with a message and the body's pose goes back to the node.
    /// </summary>
    bool NodeMoveUsable(Node n)
    {
        if (Collider.IsFinite(n.Position) && IsFiniteRotation(n.Rotation)) { _warnedNodePose = false; return true; }
        if (!_warnedNodePose)
        {
            _warnedNodePose = true;
            Log.Warn($"{Describe()}: node moved to position {n.Position}, rotation {n.Rotation}, which are not usable; the body stays where it was");
        }
        _writtenVersion = n.TransformVersion;
        _lastWrittenPos = new Vector3(float.NaN);
        return false;
    }

    string Describe() => $"Rigidbody on '{Node?.Path}'";
}
