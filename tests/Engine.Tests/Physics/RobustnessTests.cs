using System.Numerics;
using Jitter2.LinearMath;
using Vortana.Engine.Physics;
using static Vortana.Engine.Tests.Physics.Scene;

namespace Vortana.Engine.Tests.Physics;

/// <summary>Landings that used to turn a body's state to NaN, shapes of scale 0, and faults that must not end the game.</summary>
public class RobustnessTests
{
    const RigidbodyConstraints Z = RigidbodyConstraints.FreezePositionZ;
    const RigidbodyConstraints Rot = RigidbodyConstraints.FreezeRotation;
    const RigidbodyConstraints PlaneXY = Z | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    /// <summary>Collects log lines while a test runs.</summary>
    sealed class LogLines : IDisposable
    {
        public readonly List<string> Lines = new();
        readonly Action<string> _listener;
        public LogLines() { _listener = l => { lock (Lines) Lines.Add(l); }; Log.AddListener(_listener); }
        public int Count(string part) { lock (Lines) return Lines.Count(l => l.Contains(part, StringComparison.Ordinal)); }
        public void Dispose() => Log.RemoveListener(_listener);
    }

    public static readonly TheoryData<RigidbodyConstraints, float> Drops = new()
    {
        { Z | Rot, 0.02f }, { Z | Rot, 0.002f },
        { Z, 0.02f }, { Z, 0.002f },
        { Rot, 0.02f }, { Rot, 0.002f },
        { PlaneXY, 0.02f }, { PlaneXY, 0.002f },
        { RigidbodyConstraints.None, 0.02f },
    };

    /// <summary>
    /// A hero-sized capsule (off-centre, turned to face along x) falls at 26 m/s onto a box and is held still once it
    /// is down, as the hero holds itself on a ground. Whatever the drop point, step and constraints, every step leaves
    /// it finite, no fault is logged, and a capsule that cannot turn rests standing where it fell.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drops))]
    public void A_capsule_dropped_fast_onto_a_floor_lands_and_rests_at_every_drop_point(RigidbodyConstraints constraints, float step)
    {
        var failures = new List<string>();
        using var log = new LogLines();
        for (float x = -3.5f; x <= 3.5f; x += 0.1f)
        {
            using var host = new HeadlessHost(frameTime: step);
            Time.FixedDeltaTime = step;
            Box(host, new Vector3(0, -1.5f, -6.9f), new Vector3(7.6f, 3f, 3f), "floor");
            var hero = host.Spawn("hero");
            hero.Position = new Vector3(x, 1.23f, -6.9f);
            hero.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
            var cap = hero.AddComponent<CapsuleCollider>();
            cap.Radius = 0.34f;
            cap.Height = 1.8f;
            cap.Center = new Vector3(0, 0.1f, -0.1f);
            var rb = hero.AddComponent<Rigidbody>();
            rb.Constraints = constraints;
            bool down = false;
            hero.AddComponent<EachStep>().Do = _ =>
            {
                down |= hero.Position.Y < 0.8f;
                if (down) rb.Velocity = Vector3.Zero;
            };
            host.Step();
            rb.Velocity = new Vector3(0, -26.2f, 0);

            int steps = (int)(0.6f / step);
            string? fault = null;
            for (int i = 0; i < steps && fault == null; i++)
            {
                host.Step();
                var p = hero.Position;
                var q = hero.Rotation;
                if (!float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W)) fault = $"x {x:0.00}: pose {p} after step {i}";
            }
            if (fault == null && (constraints & Rot) == Rot)
            {
                var p = hero.Position;
                if (MathF.Abs(p.Y - 0.79f) > 0.02f || MathF.Abs(p.X - x) > 0.01f) fault = $"x {x:0.00}: rests at {p}";
            }
            if (fault == null && (constraints & Z) != 0 && hero.Position.Z != -6.9f) fault = $"x {x:0.00}: left the plane, z {hero.Position.Z}";
            if (fault != null) failures.Add(fault);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} drop point(s) failed: {string.Join("; ", failures)}");
        Assert.Equal(0, log.Count("not finite"));
        Assert.Equal(0, log.Count("physics:"));
    }

    [Fact]
    public void A_body_frozen_in_z_is_held_in_its_plane_by_contacts_that_push_along_z()
    {
        using var host = Host();
        var slope = Box(host, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "slope");
        slope.Rotation = MathX.Euler(25f, 0f, 0f);             // tilted about x: a body would slide off along z
        var n = host.Spawn("block");
        n.Position = new Vector3(0, 2, 0);
        n.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var rb = n.AddComponent<Rigidbody>();
        rb.Constraints = Z | Rot;
        float maxZ = 0f;
        n.AddComponent<EachStep>().Do = _ => maxZ = MathF.Max(maxZ, MathF.Abs(n.Position.Z));
        host.Run(120);
        Assert.Equal(0f, maxZ);
        Assert.Equal(0f, rb.Velocity.Z);
        Assert.True(n.Position.Y < 1.2f && n.Position.Y > 0f, $"it should rest on the slope, at {n.Position}");
        rb.Velocity = new Vector3(1, 0, 5);                    // a frozen axis takes no velocity, also between steps
        Assert.Equal(0f, rb.Velocity.Z);
    }

    public static readonly TheoryData<string, Vector3> BadScales = new()
    {
        { "zero", Vector3.Zero },
        { "flat", new Vector3(1, 0, 1) },
        { "not a number", new Vector3(float.NaN, 1, 1) },
        { "infinite", new Vector3(1, float.PositiveInfinity, 1) },
    };

    /// <summary>A template scaled to 0 (or to something that is not a number) makes tiny shapes, warned once, and nothing stops.</summary>
    [Theory]
    [MemberData(nameof(BadScales))]
    public void Shapes_of_a_scale_that_is_zero_or_not_finite_do_not_stop_the_game(string what, Vector3 scale)
    {
        _ = what;
        using var log = new LogLines();
        using var host = Host();
        Ground(host);
        var wall = Box(host, new Vector3(3, 1, 0), new Vector3(1, 2, 1), "wall");
        wall.LocalScale = scale;                                // a static one too
        var hero = host.Spawn("hero");
        hero.Position = new Vector3(0, 1.5f, 0);
        hero.LocalScale = scale;
        var cap = hero.AddComponent<CapsuleCollider>();
        cap.Center = new Vector3(0, 0.1f, -0.1f);
        var part = host.Spawn("part");
        part.SetParent(hero, false);
        part.LocalPosition = new Vector3(0.5f, 0, 0);
        part.AddComponent<SphereCollider>();
        var rb = hero.AddComponent<Rigidbody>();
        rb.Constraints = Z | Rot;
        var other = Ball(host, new Vector3(-3, 2, 0), "other");

        for (int i = 0; i < 150; i++)
        {
            host.Step();
            Assert.True(Collider.IsFinite(hero.Position), $"{hero.Position} after step {i}");
        }
        Assert.True(other.Position.Y < 0.6f, "the rest of the world stopped");
        Assert.InRange(hero.Position.Y, -0.05f, 1.5f);
        int warned = log.Count("not a usable size") + log.Count("is not usable");
        Assert.True(warned > 0, "a shape made smaller than asked says so");
        host.Run(50);
        Assert.Equal(warned, log.Count("not a usable size") + log.Count("is not usable"));   // once, not once per step
        Assert.Equal(0, log.Count("not finite"));
        Assert.Equal(0, log.Count("physics:"));
    }

    /// <summary>
    /// A body shrunk away at run time (a dead enemy's model with the weapon in its hand) hides its shapes: no
    /// warning for that, while a template that starts at scale 0 still gets one.
    /// </summary>
    [Fact]
    public void A_collider_shrunk_to_nothing_after_it_had_a_size_is_hidden_without_a_warning()
    {
        using var log = new LogLines();
        using var host = Host();
        Ground(host);
        var held = host.Spawn("held");
        held.Position = new Vector3(0, 2, 0);
        var box = held.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = held.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        host.Run(5);
        for (int i = 1; i <= 20; i++)
        {
            held.LocalScale = Vector3.One * MathF.Max(0f, 1f - i / 10f);   // shrinks away and stays at nothing
            host.Step();
            Assert.True(Collider.IsFinite(held.Position));
        }
        Assert.Equal(0, log.Count("not a usable size"));

        var born = host.Spawn("born small");
        born.LocalScale = Vector3.Zero;
        born.AddComponent<BoxCollider>();
        host.Step();
        Assert.Equal(1, log.Count("not a usable size"));
        Assert.Equal(0, log.Count("physics:"));
    }

    [Fact]
    public void A_state_forced_to_NaN_goes_back_to_the_last_finite_one_with_one_log_line()
    {
        using var log = new LogLines();
        using var host = Host();
        Ground(host);
        var rb = Ball(host, new Vector3(0, 3, 0));
        var other = Ball(host, new Vector3(3, 3, 0), "other");
        host.Run(10);
        var before = rb.Position;

        for (int i = 0; i < 5; i++)                              // the same fault over several steps is one fault
        {
            rb._jb!.Data.Velocity = new JVector(float.NaN, 0, 0);
            host.Step();
        }

        Assert.True(Collider.IsFinite(rb.Position));
        Assert.Equal(before.X, rb.Position.X, 4);
        Scene.Near(before, rb.Position, 1e-5f);                 // back where the last good step left it, at rest
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(1, log.Count("not finite"));
        host.Run(100);                                           // and it falls again from there, like the other
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
        Assert.InRange(other.Position.Y, 0.45f, 0.55f);

        rb._jb!.Data.Velocity = new JVector(0, float.PositiveInfinity, 0);   // a new fault later is logged again
        host.Step();
        Assert.Equal(2, log.Count("not finite"));
        Assert.True(Collider.IsFinite(rb.Position));
    }

    [Fact]
    public void A_world_step_that_throws_is_caught_the_body_put_back_and_the_frame_goes_on()
    {
        using var log = new LogLines();
        using var host = Host();
        Ground(host);
        var hero = host.Spawn("hero");
        hero.Position = new Vector3(0, 2, 0);
        hero.AddComponent<CapsuleCollider>().Height = 2f;
        var rb = hero.AddComponent<Rigidbody>();
        host.Run(60);                                            // standing on the ground: Jitter tests the pair each step
        var other = Ball(host, new Vector3(3, 3, 0), "other");
        var before = rb.Position;
        var world = host.Runtime.Physics.JitterWorld!;
        int poisoned = 0;
        void Poison(Jitter2.TimeStep step)
        {
            if (poisoned++ > 0) return;                          // inside Jitter's step: its collision tests throw on this
            ref var d = ref rb._jb!.Data;
            d.Position = new JVector(float.NaN, float.NaN, float.NaN);
            d.Orientation = new JQuaternion(float.NaN, float.NaN, float.NaN, float.NaN);
            d.Velocity = new JVector(float.NaN, float.NaN, 0);
        }
        world.PreStep += Poison;
        host.Step();
        world.PreStep -= Poison;

        Assert.Equal(1, poisoned);
        Assert.Equal(1, log.Count("physics: the world step threw"));
        Assert.Equal(1, log.Lines.Count(l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal)));
        Assert.Contains("hero", log.Lines.Single(l => l.Contains("physics:")));
        Scene.Near(before, rb.Position, 1e-4f);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        host.Run(100);
        Assert.InRange(hero.Position.Y, 0.95f, 1.05f);           // it lands after all
        Assert.InRange(other.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_node_moved_to_a_place_that_is_not_finite_leaves_its_body_where_it_was()
    {
        using var log = new LogLines();
        using var host = Host();
        Ground(host);
        var rb = Ball(host, new Vector3(0, 0.5f, 0));
        host.Run(20);
        rb.Node.Position = new Vector3(float.NaN, 1, 0);         // a bad move from gameplay code
        host.Run(3);
        Assert.True(Collider.IsFinite(rb.Node.Position), $"{rb.Node.Position}");
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, log.Count("not usable"));
        rb.Rotation = new Quaternion(0, 0, 0, 0);                // refused
        Assert.True(Rigidbody.IsFiniteRotation(rb.Rotation));
    }
}
