using System.Numerics;

namespace Vortana.Engine.Rendering;

/// <summary>Where new particles appear and which way they start moving (all in the node's space).</summary>
public enum ParticleShape
{
    /// <summary>In (or on) a sphere of <see cref="ParticleSystem.Radius"/>, moving outward.</summary>
    Sphere,
    /// <summary>The forward (+z) half of a sphere.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/> facing +z, spreading up to <see cref="ParticleSystem.Angle"/> degrees from +z.</summary>
    Cone,
    /// <summary>In the node's xy plane (the one facing the camera), moving outward in that plane: splats.</summary>
    Circle,
}

/// <summary>What happens once a played system has stopped emitting and its last particle has died.</summary>
public enum ParticleStopAction { None, Disable, Destroy, Callback }

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

public enum ParticleRenderMode
{
    /// <summary>Camera-facing squares.</summary>
    Billboard,
    /// <summary>Camera-facing, stretched along the velocity: sparks and streaks.</summary>
    Stretched,
}

/// <summary>The picture each particle shows when no texture is set.</summary>
public enum ParticleSprite { SoftCircle, Circle, Square, Star, Ring }

/// <summary>A number of particles emitted at once, at a time into the cycle (optionally repeated).</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;
    /// <summary>When above <see cref="Count"/>, each burst emits a random count between the two.</summary>
    public int CountMax = -1;
    /// <summary>How many times the burst fires per cycle (0 = every <see cref="Interval"/> until the cycle ends).</summary>
    public int Cycles = 1;
    public float Interval = 0.1f;

    public ParticleBurst() { }
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>One live particle. Position and velocity are in world space, or the node's space without <see cref="ParticleSystem.WorldSpace"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Current colour and size (start values shaped by the over-lifetime settings).</summary>
    public Color Color;
    public float Size;
    /// <summary>Roll of the quad in degrees.</summary>
    public float Rotation;
    public float RotationSpeed;
    public float Age;
    public float Lifetime;
    public Color StartColor;
    public float StartSize;
}

/// <summary>Lets a component hear that its node's particle system finished (stop action <see cref="ParticleStopAction.Callback"/>).</summary>
public interface IParticleSystemStoppedHandler
{
    void OnParticleSystemStopped(ParticleSystem system);
}

/// <summary>
/// Blood, sparks, explosions, splats, coins: quads emitted from a shape, pulled by gravity, shrinking and
/// fading over their lifetime. Particles live in a fixed array sized <see cref="MaxParticles"/> (made on the
/// first play), so playing allocates nothing, and an idle system does nothing in its update. Time is game
/// time, so slow motion slows the particles too. Playing, stopping and clearing reach the systems on child
/// nodes as well unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Component
{
    // ------------------------------------------------------------ main
    public float Duration = 1f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public float StartDelay;
    public float StartLifetimeMin = 1f, StartLifetimeMax = 1f;
    public float StartSpeedMin = 5f, StartSpeedMax = 5f;
    public float StartSizeMin = 0.2f, StartSizeMax = 0.2f;
    /// <summary>Each particle starts with a random colour between these two.</summary>
    public Color StartColorMin = Color.White, StartColorMax = Color.White;
    public float StartRotationMin, StartRotationMax;
    public float RotationSpeedMin, RotationSpeedMax;
    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float GravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public int MaxParticles = 200;
    public bool WorldSpace = true;
    public bool UseUnscaledTime;
    public ParticleStopAction StopAction = ParticleStopAction.None;
    /// <summary>0 picks a seed of its own.</summary>
    public int Seed;

    // ------------------------------------------------------------ emission
    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    // ------------------------------------------------------------ shape
    public ParticleShape Shape = ParticleShape.Cone;
    public float Radius = 0.5f;
    /// <summary>Cone half angle in degrees.</summary>
    public float Angle = 25f;
    /// <summary>Emit from the surface (or rim) only.</summary>
    public bool EmitFromShell;
    /// <summary>0 = directions from the shape, 1 = fully random directions.</summary>
    public float RandomizeDirection;

    // ------------------------------------------------------------ over lifetime
    /// <summary>Size multiplier reached at the end of life (linear from 1).</summary>
    public float EndSize = 1f;
    /// <summary>Colour multiplier reached at the end of life (linear from white); alpha 0 fades out.</summary>
    public Color EndTint = Color.White;

    // ------------------------------------------------------------ looks
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;
    public ParticleSprite Sprite = ParticleSprite.SoftCircle;
    /// <summary>When set, shown instead of <see cref="Sprite"/>.</summary>
    public Texture? Texture;
    public bool Additive;
    /// <summary>Stretched mode: length = size × LengthScale + speed × SpeedScale.</summary>
    public float LengthScale = 2f;
    public float SpeedScale;

    /// <summary>Raised once a played system has finished, with stop action <see cref="ParticleStopAction.Callback"/>.</summary>
    public event Action<ParticleSystem>? Stopped;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    int[] _burstFired = Array.Empty<int>();
    bool _emitting, _playing, _pendingStopAction;
    float _time, _delayLeft, _rateCarry;
    uint _rng;

    const float Gravity = 9.81f;

    // ------------------------------------------------------------ state

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public bool IsStopped => !_playing && _count == 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Still emitting or showing particles (with <paramref name="withChildren"/>, any system below too).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        return withChildren && AnyAliveBelow(Node);
    }

    static bool AnyAliveBelow(Node n)
    {
        for (int i = 0; i < n._children.Count; i++)
        {
            var ch = n._children[i];
            if (ch._destroyed) continue;
            for (int k = 0; k < ch._components.Count; k++)
                if (ch._components[k] is ParticleSystem ps && !ps._destroyed && (ps._emitting || ps._count > 0)) return true;
            if (AnyAliveBelow(ch)) return true;
        }
        return false;
    }

    // ------------------------------------------------------------ control

    public void Play(bool withChildren = true) => ForTree(withChildren, static ps => ps.PlaySelf());

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForTree(withChildren, static ps => { ps.StopSelf(); ps._count = 0; });
        else ForTree(withChildren, static ps => ps.StopSelf());
    }

    public void Clear(bool withChildren = true) => ForTree(withChildren, static ps => ps._count = 0);

    /// <summary>Emits <paramref name="count"/> particles right now (whether playing or not).</summary>
    public void Emit(int count)
    {
        EnsureBuffers();
        EmitNow(count);
        _pendingStopAction |= _playing;
    }

    void ForTree(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren) ForChildren(Node, action);
    }

    static void ForChildren(Node n, Action<ParticleSystem> action)
    {
        for (int i = 0; i < n._children.Count; i++)
        {
            var ch = n._children[i];
            // children switched off on their own stay out of it; children still waking up with the parent are in
            if (ch._destroyed || !ch.ActiveSelf) continue;
            for (int k = 0; k < ch._components.Count; k++)
                if (ch._components[k] is ParticleSystem ps && !ps._destroyed) action(ps);
            ForChildren(ch, action);
        }
    }

    void PlaySelf()
    {
        if (_emitting) return;
        EnsureBuffers();
        _emitting = true;
        _playing = true;
        _pendingStopAction = true;
        _time = 0f;
        _delayLeft = StartDelay;
        _rateCarry = 0f;
        Array.Clear(_burstFired);
    }

    void StopSelf()
    {
        _emitting = false;
        _playing = false;
    }

    /// <summary>
    /// Makes the particle buffers for <see cref="MaxParticles"/> now, so the first play of a copy made in
    /// advance (a pooled effect, a banner) allocates nothing. The random stream still starts on first play.
    /// </summary>
    public void ReserveBuffers()
    {
        int max = Math.Clamp(MaxParticles, 1, 100_000);
        if (_particles.Length != max)
        {
            var grown = new Particle[max];
            _count = Math.Min(_count, max);
            Array.Copy(_particles, grown, _count);
            _particles = grown;
        }
        if (_burstFired.Length != Bursts.Length) _burstFired = new int[Bursts.Length];
    }

    void EnsureBuffers()
    {
        ReserveBuffers();
        if (_rng == 0)
        {
            _rng = Seed != 0 ? (uint)Seed : (uint)Interlocked.Increment(ref _seedCounter) * 2654435761u;
            if (_rng == 0) _rng = 1;
        }
    }

    static int _seedCounter;

    // ------------------------------------------------------------ lifecycle

    public override void OnEnable()
    {
        if (PlayOnAwake) Play(withChildren: true);
    }

    public override void OnDisable()
    {
        _emitting = false;
        _playing = false;
        _pendingStopAction = false;
        _count = 0;
    }

    public override void Update()
    {
        if (!_emitting && _count == 0 && !_pendingStopAction) return;   // idle: nothing to do
        var clock = Node.Runtime!.Clock;
        Simulate(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.ScaledFrameTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: moves, ages and removes particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        StepParticles(dt);
        if (_emitting) Emission(dt);

        if (!_emitting && _count == 0)
        {
            _playing = false;
            if (_pendingStopAction)
            {
                _pendingStopAction = false;
                RunStopAction();
            }
        }
    }

    void StepParticles(float dt)
    {
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (!WorldSpace && GravityModifier != 0f) g = Vector3.Transform(g, Quaternion.Conjugate(Node.Rotation));
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var arr = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref arr[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                arr[i] = arr[--_count];   // order does not matter: swap the last one in
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSize - 1f) * t);
            p.Color = new Color(
                p.StartColor.R * (1f + (EndTint.R - 1f) * t),
                p.StartColor.G * (1f + (EndTint.G - 1f) * t),
                p.StartColor.B * (1f + (EndTint.B - 1f) * t),
                p.StartColor.A * (1f + (EndTint.A - 1f) * t));
            i++;
        }
    }

    void Emission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;   // the part of the frame after the delay
            _delayLeft = 0f;
        }
        float duration = MathF.Max(Duration, 1e-4f);
        float remaining = dt;
        // a long frame may cross the end of a cycle: handle each cycle's part on its own
        for (int guard = 0; guard < 8; guard++)
        {
            float step = MathF.Min(remaining, duration - _time);
            _time += step;
            remaining -= step;

            _rateCarry += RateOverTime * step;
            if (_rateCarry >= 1f)
            {
                int n = (int)_rateCarry;
                _rateCarry -= n;
                EmitNow(n);
            }
            FireBursts();

            if (_time < duration) return;
            if (!Loop)
            {
                _emitting = false;
                return;
            }
            _time = 0f;
            Array.Clear(_burstFired);
            FireBursts();   // bursts at the very start of the next cycle
            if (remaining <= 0f) return;
        }
    }

    void FireBursts()
    {
        var bursts = Bursts;
        // Bursts set after the system started (code that adds the component, then fills it in) still fire.
        if (_burstFired.Length != bursts.Length) Array.Resize(ref _burstFired, bursts.Length);
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            if (b == null) continue;
            while (b.Cycles <= 0 || _burstFired[i] < b.Cycles)
            {
                float at = b.Time + _burstFired[i] * MathF.Max(b.Interval, 1e-3f);
                if (at > _time) break;
                if (b.Cycles <= 0 && at >= MathF.Max(Duration, 1e-4f)) break;   // endless repeats stop at the cycle's end
                _burstFired[i]++;
                int count = b.Count;
                if (b.CountMax > b.Count) count = Math.Min(b.CountMax, b.Count + (int)(NextFloat() * (b.CountMax - b.Count + 1)));
                EmitNow(count);
            }
        }
    }

    void EmitNow(int n)
    {
        if (n <= 0) return;
        n = Math.Min(n, _particles.Length - _count);
        if (n <= 0) return;
        Matrix4x4 world = WorldSpace ? Node.WorldMatrix : Matrix4x4.Identity;
        Quaternion rot = WorldSpace ? Node.Rotation : Quaternion.Identity;
        for (int k = 0; k < n; k++)
        {
            ShapeSample(out var pos, out var dir);
            if (RandomizeDirection > 0f)
            {
                var r = RandomUnit();
                dir = Vector3.Lerp(dir, r, Math.Clamp(RandomizeDirection, 0f, 1f));
                dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : r;
            }
            ref var p = ref _particles[_count++];
            p.Position = Vector3.Transform(pos, world);
            p.Velocity = Vector3.Transform(dir, rot) * Range(StartSpeedMin, StartSpeedMax);
            p.Lifetime = MathF.Max(Range(StartLifetimeMin, StartLifetimeMax), 1e-3f);
            p.Age = 0f;
            p.StartSize = Range(StartSizeMin, StartSizeMax);
            p.Size = p.StartSize;
            p.StartColor = Color.LerpUnclamped(StartColorMin, StartColorMax, NextFloat());
            p.Color = p.StartColor;
            p.Rotation = Range(StartRotationMin, StartRotationMax);
            p.RotationSpeed = Range(RotationSpeedMin, RotationSpeedMax);
        }
    }

    void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = RandomUnit();
                if (Shape == ParticleShape.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                float r = EmitFromShell ? Radius : Radius * MathF.Cbrt(NextFloat());
                pos = dir * r;
                return;
            }
            case ParticleShape.Circle:
            {
                float a = NextFloat() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                float r = EmitFromShell ? Radius : Radius * MathF.Sqrt(NextFloat());
                pos = dir * r;
                return;
            }
            default:
            {
                // a point in the unit disc: where on the base it starts, and how far out it leans
                float a = NextFloat() * MathF.Tau;
                float d = EmitFromShell ? 1f : MathF.Sqrt(NextFloat());
                float cx = MathF.Cos(a) * d, cy = MathF.Sin(a) * d;
                pos = new Vector3(cx * Radius, cy * Radius, 0f);
                float tan = MathF.Tan(Math.Clamp(Angle, 0f, 89f) * MathX.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(cx * tan, cy * tan, 1f));
                return;
            }
        }
    }

    void RunStopAction()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable: Node.SetActive(false); break;
            case ParticleStopAction.Destroy: Node.Destroy(); break;
            case ParticleStopAction.Callback:
                Stopped?.Invoke(this);
                var comps = Node._components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is IParticleSystemStoppedHandler h && !comps[i]._destroyed)
                    {
                        try { h.OnParticleSystemStopped(this); }
                        catch (Exception e) { Log.Error($"OnParticleSystemStopped on '{Node.Path}' threw {e.GetType().Name}: {e.Message}"); }
                    }
                }
                break;
        }
    }

    // ------------------------------------------------------------ random (own stream: effects don't disturb gameplay's)

    float NextFloat()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    float Range(float min, float max) => max <= min ? min : min + (max - min) * NextFloat();

    Vector3 RandomUnit()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // ------------------------------------------------------------ shortcuts for code

    public float StartLifetime { get => StartLifetimeMax; set => StartLifetimeMin = StartLifetimeMax = value; }
    public float StartSpeed { get => StartSpeedMax; set => StartSpeedMin = StartSpeedMax = value; }
    public float StartSize { get => StartSizeMax; set => StartSizeMin = StartSizeMax = value; }
    public Color StartColor { get => StartColorMax; set => StartColorMin = StartColorMax = value; }
}
