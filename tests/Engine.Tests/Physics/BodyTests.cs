/*
 * Checks how bodies answer forces, gravity, drag, explosions, constraints, reshaped colliders,
 * moves by code and refused values, against numbers worked out by hand. Each test builds a
 * headless host, fills it with the Scene helpers, advances it with Step or Run, and reads
 * velocities and positions back from the body or its node. Work that has to happen inside a step
 * hangs on an EachStep component. The numbers assume the 0.02 s step of Host(), except where a
 * test sets its own.
 */
using System.Numerics;
using Vortana.Engine.Physics;
using static Vortana.Engine.Tests.Physics.Scene;

namespace Vortana.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Two modes wait for the step and two act inside the call. With 10 on 2 kg, Force gives 10 / 2
    /// · 0.02 = 0.1 m/s after the step, while Acceleration leaves the mass out and gives 0.2.
    /// Impulse divides by the mass at once, 3 / 2 = 1.5, and VelocityChange adds the full 3.
    /// </summary>
    public static TheoryData<ForceMode, float, float, float> Forces => new()
    {
        // mode, amount along x on a 2 kg body, velocity right after the call, after the next 0.02 s step
        { ForceMode.Force, 10f, 0f, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 10f, 0f, 10f * 0.02f },
        { ForceMode.Impulse, 3f, 3f / 2f, 3f / 2f },
        { ForceMode.VelocityChange, 3f, 3f, 3f },
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void Forces_change_velocity_when_and_by_how_much_they_should(ForceMode mode, float amount, float atOnce, float afterStep)
    {
        using var host = Host();
        var rb = Ball(host, Vector3.Zero, gravity: false);
        rb.Mass = 2f;
        host.Step();
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(atOnce, rb.Velocity.X, 5);
        host.Step();
        Assert.Equal(afterStep, rb.Velocity.X, 5);
        host.Step();
        Assert.Equal(afterStep, rb.Velocity.X, 5);             // a force lasts one step
    }

    [Fact]
    public void A_force_added_every_step_accelerates_without_a_step_of_delay_at_any_step_size()
    {
        // At 0.02 s the sum is 50 steps of 0.1 m/s, so a force that arrived one step late would
        // end at 4.9 and fail the check to three decimals.
        foreach (float dt in new[] { 0.02f, 0.002f })
        {
            // Frame time and fixed step are set alike so that one frame runs one step, which makes
            // the frame count below a step count.
            using var host = new HeadlessHost(frameTime: dt);
            host.Clock.FixedDeltaTime = dt;
            var rb = Ball(host, Vector3.Zero, gravity: false);
            rb.Mass = 2f;
            rb.Node.AddComponent<EachStep>().Do = _ => rb.AddForce(new Vector3(10, 0, 0));
            // The cast truncates, so the quotient is rounded first: a result just under 500 would
            // otherwise lose a step.
            host.Run((int)MathF.Round(1f / dt));
            Assert.Equal(5f, rb.Velocity.X, 3);                 // F/m · 1 s
        }
    }

    [Fact]
    public void Gravity_and_free_fall_match_the_same_step_at_any_step_size_and_drag_is_per_second()
    {
        foreach (float dt in new[] { 0.02f, 0.002f })
        {
            using var host = new HeadlessHost(frameTime: dt);
            host.Clock.FixedDeltaTime = dt;
            var fall = Ball(host, new Vector3(0, 100, 0), "fall");
            var drag = Ball(host, new Vector3(10, 0, 0), "drag", gravity: false);
            drag.Drag = 1f;
            drag.Velocity = new Vector3(10, 0, 0);
            host.Run((int)MathF.Round(1f / dt));
            Assert.Equal(-9.81f, fall.Velocity.Y, 3);
            // Velocity is updated before position, so n steps fall g·dt²·n(n+1)/2: 5.003 m at 0.02
            // s and 4.915 m at 0.002 s. The opposite order would give 4.807 m at 0.02 s and fall
            // out of the range.
            Assert.InRange(100f - fall.Position.Y, 4.9f, 5.01f);   // ½·g·t² = 4.905, plus half a step of the integration
            // 10 · (1 − dt)^(1/dt): 3.64 at 0.02 s, 3.68 at 0.002 s (about e⁻¹ · 10 either way)
            Assert.InRange(drag.Velocity.X, 3.5f, 3.8f);
        }
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_less_with_distance_and_not_past_its_radius()
    {
        using var host = Host();
        var near = Ball(host, new Vector3(1.5f, 0, 0), "near", gravity: false);
        var far = Ball(host, new Vector3(0, 0, -3.5f), "far", gravity: false);
        var outside = Ball(host, new Vector3(-6, 0, 0), "outside", gravity: false);
        // No step follows, because Impulse changes the velocity inside the call. The outside ball
        // has a radius of 0.5, so its nearest point is 5.5 m from the centre, beyond the radius of
        // 5.
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);

        Assert.True(near.Velocity.X > 0f && MathF.Abs(near.Velocity.Y) < 1e-4f, $"near {near.Velocity}");
        Assert.True(far.Velocity.Z < 0f, $"far {far.Velocity}");
        Assert.True(near.Velocity.Length() > far.Velocity.Length() * 2f);
        Assert.Equal(8f, near.Velocity.Length(), 3);                      // 10 · (1 − 1/5) on 1 kg, from its nearest point
        Assert.Equal(Vector3.Zero, outside.Velocity);

        var up = Ball(host, new Vector3(2f, 0, 0), "up", gravity: false);
        up.AddExplosionForce(10f, Vector3.Zero, 5f, upwardsModifier: 2f, ForceMode.Impulse);
        // The ball is level with the centre, where a modifier of 0 gave the near ball no vertical
        // speed, so the lift seen here comes from the modifier.
        Assert.True(up.Velocity.Y > 0.5f * up.Velocity.X, $"thrown up {up.Velocity}");
    }

    [Fact]
    public void Freezing_z_keeps_a_ragdoll_part_in_the_gameplay_plane()
    {
        using var host = Host();
        var slope = Box(host, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "slope");
        slope.Rotation = MathX.Euler(20f, 0f, 9f);               // tilted about x and z: things slide off in z too
        // Builds two parts that differ only in name, x and constraints. The free one is the
        // control: unless it slides out in z, the frozen one staying at z 0 proves nothing.
        Node Part(string name, float x, RigidbodyConstraints c)
        {
            var n = host.Spawn(name);
            n.Position = new Vector3(x, 3, 0);
            n.Rotation = MathX.Euler(0, 30, 20);
            n.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.2f, 0.4f);
            n.AddComponent<Rigidbody>().Constraints = c;
            return n;
        }
        // With z movement and turning about x and y frozen, the part can still slide in x and y
        // and turn about z.
        var frozen = Part("frozen", 0, RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY);
        var free = Part("free", 3, RigidbodyConstraints.None);
        var startRot = frozen.Rotation;
        float maxZ = 0f;
        // Sampled in every step, so a part that left the plane and came back before the end is
        // caught too.
        frozen.AddComponent<EachStep>().Do = _ => maxZ = MathF.Max(maxZ, MathF.Abs(frozen.Position.Z));
        host.Run(150);

        Assert.True(MathF.Abs(free.Position.Z) > 0.3f, $"the free part stayed at z {free.Position.Z}: the slope does not test anything");
        Assert.True(maxZ < 1e-4f, $"frozen part left the plane: |z| up to {maxZ}");
        var w = frozen.GetComponent<Rigidbody>()!.AngularVelocity;
        Assert.Equal(0f, w.X, 5);
        Assert.Equal(0f, w.Y, 5);
        // it may only have turned about world z, which leaves the z part of each of its axes as it was
        Assert.Equal(Vector3.Transform(Vector3.UnitX, startRot).Z, frozen.Right.Z, 3);
        Assert.Equal(Vector3.Transform(Vector3.UnitY, startRot).Z, frozen.Up.Z, 3);
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, startRot).Z, frozen.Forward.Z, 3);
    }

    [Fact]
    public void Reshaping_a_capsule_at_run_time_changes_how_it_stands()
    {
        using var host = Host();
        Ground(host);
        var hero = host.Spawn("hero");
        hero.Position = new Vector3(0, 1.2f, 0);
        var cap = hero.AddComponent<CapsuleCollider>();
        cap.Radius = 0.3f;
        cap.Height = 2f;
        cap.Center = new Vector3(0, 1f, 0);                      // node at the feet
        hero.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var log = hero.AddComponent<ContactLog>();
        host.Run(60);
        Assert.InRange(hero.Position.Y, -0.02f, 0.01f);
        Assert.InRange(cap.Bounds.Max.Y, 1.97f, 2.01f);

        cap.Height = 1f;                                          // crouch: the capsule shrinks about its centre
        // Height and centre change together: 0.5 − 1 / 2 = 0 keeps the bottom at the feet. With
        // the centre left at 1 the bottom would be at 0.5, and the hero would drop by that much.
        cap.Center = new Vector3(0, 0.5f, 0);
        host.Run(60);
        Assert.InRange(hero.Position.Y, -0.02f, 0.01f);
        Assert.InRange(cap.Bounds.Max.Y, 0.97f, 1.01f);
        Assert.False(Phys.Raycast(new Vector3(0, 1.5f, -3), Vector3.UnitZ, 6f));   // nothing at head height now
        Assert.Equal("enter stay", log.Shape());                   // standing all along: no exit and enter again

        cap.Direction = 0;                                        // lying along x
        cap.Height = 2f;
        // The lowest line is at centre minus radius, 0.3 − 0.3 = 0, so the node stays at ground
        // level and the top is near 0.6.
        cap.Center = new Vector3(0, 0.3f, 0);
        host.Run(60);
        // At x 0.8 an upright capsule of radius 0.3 would be missed; lying down it reaches to x 1,
        // so a hit proves that the new direction is in use.
        Assert.True(Phys.Raycast(new Vector3(0.8f, 3, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(cap, hit.Collider);
        Assert.InRange(hit.Point.Y, 0.57f, 0.61f);
    }

    [Fact]
    public void Moving_a_node_by_code_teleports_its_body_and_the_body_writes_back_after_a_step()
    {
        using var host = Host();
        var rb = Ball(host, new Vector3(0, 10, 0), gravity: false);
        host.Step();
        rb.Node.Position = new Vector3(5, 10, 0);                // code move
        Assert.True(Phys.Raycast(new Vector3(5, 20, 0), -Vector3.UnitY, 20f));   // queries see it at once
        rb.Velocity = new Vector3(1, 0, 0);
        host.Step();
        // One step at 1 m/s adds 0.02 to the x set by code, so the body started from the new place
        // and the node got the result.
        Near(new Vector3(5.02f, 10, 0), rb.Node.Position);
        rb.Position = new Vector3(-3, 2, 1);                      // body teleport moves the node too
        Assert.Equal(new Vector3(-3, 2, 1), rb.Node.Position);
        host.Step();
        // The velocity outlives the teleport: −3 + 0.02 = −2.98.
        Near(new Vector3(-2.98f, 2, 1), rb.Position);
    }

    [Fact]
    public void A_parent_body_moving_does_not_drag_a_child_body_with_it()
    {
        using var host = Host();
        Ground(host);
        var pelvis = Ball(host, new Vector3(0, 3, 0), "pelvis");
        var arm = Ball(host, new Vector3(3, 0.5f, 0), "arm");
        arm.Node.SetParent(pelvis.Node);                          // a ragdoll's bones nest, its bodies do not
        // The pelvis drops about 2.5 m while the arm already lies on the ground, so any share of
        // the parent's motion passed on to the arm would show in its position.
        host.Run(60);
        Assert.InRange(pelvis.Position.Y, 0.48f, 0.5f);
        Near(new Vector3(3, 0.49f, 0), arm.Node.Position, 0.02f);
    }

    [Fact]
    public void Sleeping_bodies_stay_put_until_touched_and_keep_their_contacts()
    {
        using var host = Host();
        var groundLog = Ground(host).AddComponent<ContactLog>();
        var sleeper = Ball(host, new Vector3(0, 2, 0), "sleeper");
        sleeper.Sleep();
        Assert.True(sleeper.IsSleeping);
        // Awake, the ball would fall ½ · 9.81 · 0.6² = 1.77 m in these 30 steps.
        host.Run(30);
        Assert.Equal(2f, sleeper.Position.Y, 4);                  // asleep in the air
        sleeper.WakeUp();
        host.Run(60);
        // Having come to rest, the ball is still awake, which is why the next part puts it to
        // sleep by hand.
        Assert.False(sleeper.IsSleeping);
        Assert.InRange(sleeper.Position.Y, 0.48f, 0.5f);
        sleeper.Sleep();
        host.Run(30);
        // The count is taken well after Sleep, so the ten further stays, one per step, belong to a
        // sleeping body.
        int stays = groundLog.Count("stay");
        host.Run(10);
        Assert.Equal(stays + 10, groundLog.Count("stay"));        // still touching while asleep

        // The surfaces are 2 m apart, so at 6 m/s they meet after about 17 of the 40 steps. That
        // contact has to wake the sleeper, as nothing else here does.
        var hitter = Ball(host, new Vector3(-3, 0.5f, 0), "hitter");
        hitter.Velocity = new Vector3(6, 0, 0);
        host.Run(40);
        Assert.False(sleeper.IsSleeping);
        Assert.True(sleeper.Position.X > 0.3f, $"sleeper at {sleeper.Position}");
    }

    [Fact]
    public void Bad_values_are_refused_with_a_message_and_change_nothing()
    {
        using var host = Host();
        var rb = Ball(host, Vector3.Zero, gravity: false);
        var sphere = rb.Node.GetComponent<SphereCollider>()!;
        var cap = host.Spawn("cap").AddComponent<CapsuleCollider>();
        var lines = new List<string>();
        // Kept in a variable because removal needs the same delegate that was added. The finally
        // below takes it off even when an assignment throws.
        Action<string> on = l => { if (l.Contains("refused")) lines.Add(l); };
        Log.AddListener(on);
        try
        {
            rb.Mass = -1f;
            rb.Mass = float.NaN;
            rb.AddForce(new Vector3(float.NaN, 0, 0));
            rb.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
            sphere.Radius = 0f;
            cap.Direction = 3;
            cap.Height = -2f;
            Phys.IgnoreLayerCollision(40, 1);
        }
        finally { Log.RemoveListener(on); }
        // A queued force acts only in a step, so without this one a NaN force that had slipped in
        // would not show in the velocity.
        host.Step();

        // None of these were set before the bad values, so the expected numbers are the defaults
        // the objects were made with.
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(0.5f, sphere.Radius);
        Assert.Equal(1, cap.Direction);
        Assert.Equal(2f, cap.Height);
        Assert.True(lines.Count >= 7, string.Join("\n", lines));
        Assert.Contains(lines, l => l.Contains("mass -1"));
        Assert.Contains(lines, l => l.Contains("direction 3"));
    }
}
