/*
 * Checks which contact messages colliders and triggers send, to which nodes and in which order,
 * while a headless host steps the world. ContactLog components, often one on either side of a
 * pair, record enter, stay and exit, with a leading t for triggers. Shape() folds repeats into a
 * short sequence, Count() gives the raw number of one kind, and Lines holds entries that begin
 * with the kind and the other node's name. A log has to be on its node before the contact starts,
 * and Clear() separates one phase of a test from the next. Unless a test sets its own step, a
 * frame is one step of 0.02 s.
 */
using System.Numerics;
using Vortana.Engine.Physics;
using static Vortana.Engine.Tests.Physics.Scene;

namespace Vortana.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_dropped_ball_enters_once_stays_while_resting_and_exits_when_lifted()
    {
        using var host = Host();
        var groundLog = Ground(host).AddComponent<ContactLog>();
        var ball = Ball(host, new Vector3(0, 2, 0));
        var log = ball.Node.AddComponent<ContactLog>();

        // The ball falls 1.5 m in about 0.55 s, or 28 steps, which leaves some 70 steps of resting
        // for the stay count.
        host.Run(100);
        Assert.Equal("enter stay", log.Shape());
        Assert.Equal("enter stay", groundLog.Shape());
        Assert.Equal(1, log.Count("enter"));
        Assert.True(log.Count("stay") > 50, $"{log.Count("stay")} stays");
        // The radius is 0.5, so the centre rests at 0.5 less the small overlap that the contact
        // settles with.
        Assert.InRange(ball.Position.Y, 0.48f, 0.5f);

        // seen from the ball: the ground below, pushing up, met at the falling speed
        var c = log.LastEnter!;
        Assert.Same(groundLog.Node, c.Node);
        // The ground is a collider without a Rigidbody, so the report names its node but has no
        // body to give. The ground's own report below does have one, the ball.
        Assert.Null(c.Rigidbody);
        Assert.InRange(c.ContactCount, 1, 4);
        Near(Vector3.UnitY, c.GetContact(0).Normal);
        Assert.InRange(c.GetContact(0).Point.Y, -0.02f, 0.02f);
        // The relative velocity is the other side's minus the ball's own, so a fall at √(2 · 9.81
        // · 1.5) ≈ 5.4 m/s reads as positive y.
        Assert.True(log.EnterRelativeVelocity.Y > 4f, $"relative velocity {log.EnterRelativeVelocity}");
        Assert.True(log.EnterImpulse.Y > 3f, $"impulse {log.EnterImpulse}");        // the ground stopped 1 kg falling at 5 m/s
        // and from the ground: the ball, pushing down
        Near(-Vector3.UnitY, groundLog.LastEnter!.GetContact(0).Normal);
        Assert.Same(ball, groundLog.LastEnter.Rigidbody);

        log.Clear(); groundLog.Clear();
        // Three steps from y 5 fall only a few centimetres, so no new enter can follow the exit.
        ball.Position = new Vector3(0, 5, 0);
        host.Run(3);
        Assert.Equal("exit", log.Shape());
        Assert.Equal("exit", groundLog.Shape());
        Assert.Equal(1, log.Count("exit"));
    }

    [Fact]
    public void A_body_passing_through_a_kinematic_trigger_reports_enter_stay_exit_on_both_sides()
    {
        using var host = Host();
        // The zone spans x 2 to 4. The ball, of radius 0.5 and moving at 5 m/s, touches it at x
        // 1.5 after about 35 steps and is clear at x 4.5 after about 65, so 100 steps cover the
        // whole passage.
        var zone = Box(host, new Vector3(3, 0, 0), new Vector3(2, 2, 2), "zone", trigger: true);
        var zoneBody = zone.AddComponent<Rigidbody>();
        zoneBody.IsKinematic = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Ball(host, new Vector3(-2, 0, 0), gravity: false);
        ball.Velocity = new Vector3(5, 0, 0);
        var log = ball.Node.AddComponent<ContactLog>();

        host.Run(100);
        Assert.Equal("tenter tstay texit", log.Shape());
        Assert.Equal("tenter tstay texit", zoneLog.Shape());
        Assert.Equal(1, log.Count("tenter"));
        Assert.Equal(1, zoneLog.Count("texit"));
        Assert.Equal(0, log.Count("enter"));             // no collision, no push
        Assert.Equal(5f, ball.Velocity.X, 3);
        // Gravity was not switched off for the zone, so it is being kinematic that holds it in
        // place.
        Assert.Equal(new Vector3(3, 0, 0), zone.Position);
    }

    /// <summary>
    /// A pair reports when at least one side has a Rigidbody, of whichever kind; "static" means a
    /// collider with none. Only the two rows with static on both sides stay silent, and making the
    /// second one a trigger as well does not change that.
    /// </summary>
    public static TheoryData<string, string, bool> TriggerPairs => new()
    {
        // trigger's side, the other side, reports
        { "static", "dynamic", true },
        { "kinematic", "dynamic", true },
        { "static", "kinematic", true },
        { "kinematic", "kinematic", true },
        { "kinematic", "static", true },
        { "dynamic", "static", true },
        { "static", "static", false },
        { "static", "static trigger", false },
        { "kinematic", "kinematic trigger", true },
    };

    [Theory]
    [MemberData(nameof(TriggerPairs))]
    public void Trigger_pairs_report_when_one_side_has_a_body(string trigger, string other, bool reports)
    {
        using var host = Host();
        var t = Make(host, "T", trigger, isTrigger: true);
        // The suffix does two jobs: cutting it off leaves the kind, and its presence makes the
        // other side a trigger. "kinematic trigger" thus becomes a kinematic box with isTrigger
        // set.
        var o = Make(host, "O", other.Replace(" trigger", ""), isTrigger: other.EndsWith("trigger"));
        o.Position = new Vector3(0.5f, 0, 0);                  // overlapping from the start
        var tl = t.AddComponent<ContactLog>();
        var ol = o.AddComponent<ContactLog>();
        host.Run(5);
        // A jump of 20 m ends the overlap without passing through the space between, and the exit
        // is still expected on both sides.
        o.Position = new Vector3(20, 0, 0);                    // moved away by code
        host.Run(5);

        string expected = reports ? "tenter tstay texit" : "";
        Assert.Equal(expected, tl.Shape());
        Assert.Equal(expected, ol.Shape());
        Assert.Equal(0, tl.Count("enter") + ol.Count("enter"));

        // Makes a unit box at the origin. "static" returns before a body is added, and the other
        // kinds get one without gravity, so that a dynamic box stays in the overlap until it is
        // moved.
        static Node Make(HeadlessHost h, string name, string kind, bool isTrigger)
        {
            var n = Box(h, Vector3.Zero, Vector3.One, name, isTrigger);
            if (kind == "static") return n;
            var rb = n.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.IsKinematic = kind == "kinematic";
            return n;
        }
    }

    [Fact]
    public void Collisions_follow_the_pair_rules_kinematic_against_static_is_silent()
    {
        using var host = Host();
        var groundLog = Ground(host).AddComponent<ContactLog>();
        // The centre at 0.5 puts the bottom face level with the top of the ground, so the box
        // touches it all the way and silence cannot come from a gap.
        var kin = Box(host, new Vector3(0, 0.5f, 0), Vector3.One, "kin");
        var kb = kin.AddComponent<Rigidbody>();
        kb.IsKinematic = true;
        var kinLog = kin.AddComponent<ContactLog>();
        kin.AddComponent<EachStep>().Do = s => kb.MovePosition(kb.Position + new Vector3(0.02f, 0, 0));
        host.Run(30);
        Assert.Equal("", kinLog.Shape());
        Assert.Equal("", groundLog.Shape());
        // 30 steps of 0.02 m make 0.6 m, which shows that the mover ran while the logs stayed
        // empty.
        Assert.Equal(0.6f, kin.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_mover_pushes_a_resting_body_with_velocity_not_only_by_depenetration()
    {
        using var host = Host();
        Ground(host);
        var ball = Ball(host, new Vector3(2, 0.5f, 0));
        var ballLog = ball.Node.AddComponent<ContactLog>();
        var pusher = Box(host, new Vector3(0, 0.5f, 0), Vector3.One, "pusher");
        var pb = pusher.AddComponent<Rigidbody>();
        pb.IsKinematic = true;
        // 2 m/s over a 0.02 s step is 0.04 m. The faces start 1 m apart, so the pusher reaches the
        // ball after about 25 steps and has gone 4 m after 100.
        pusher.AddComponent<EachStep>().Do = s => pb.MovePosition(pb.Position + new Vector3(2f * 0.02f, 0, 0));
        // The peak is kept because the ball's speed can change again after the push, and the value
        // at the end would not show what the pusher gave it.
        float maxVx = 0f;
        ball.Node.AddComponent<EachStep>().Do = s => maxVx = MathF.Max(maxVx, ball.Velocity.X);
        host.Run(100);

        Assert.True(maxVx > 1.5f, $"pushed ball reached only {maxVx} m/s");
        // The ball touches the ground as well, so only the lines that name the pusher are counted.
        Assert.Equal(1, ballLog.Lines.Count(l => l.StartsWith("enter pusher")));
        // No velocity was set on the kinematic body: the 2 m/s follows from its MovePosition
        // calls, 0.04 m in 0.02 s.
        Assert.Equal(2f, pb.Velocity.X, 2);
        Assert.Equal(4f, pusher.Position.X, 2);
    }

    [Fact]
    public void A_tween_moving_a_body_into_a_wall_produces_the_collision()
    {
        using var host = Host();
        var wallLog = Box(host, new Vector3(5, 0, 0), new Vector3(1, 4, 4), "wall").AddComponent<ContactLog>();
        var hero = host.Spawn("hero");
        var cap = hero.AddComponent<CapsuleCollider>();
        cap.Radius = 0.3f;
        cap.Height = 1.6f;
        var rb = hero.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var log = hero.AddComponent<ContactLog>();
        // The wall's near face is at x 4.5, so the target would put the capsule's far side at 5.1,
        // well inside. The tween ends after 25 steps, and the other 15 leave time to be pushed
        // out.
        hero.DOMove(new Vector3(4.8f, 0, 0), 0.5f);
        host.Run(40);

        Assert.Equal(1, log.Count("enter"));
        Assert.StartsWith("enter wall", log.Lines[0]);
        Assert.Equal(1, wallLog.Count("enter"));
        // the wall pushed the hero back out of it
        Assert.True(hero.Position.X < 4.5f + 0.02f, $"hero at {hero.Position}");
    }

    [Fact]
    public void Code_moving_a_body_every_frame_into_a_wall_produces_the_collision()
    {
        using var host = Host();
        Box(host, new Vector3(5, 0, 0), new Vector3(1, 4, 4), "wall");
        var ball = Ball(host, Vector3.Zero, gravity: false);
        ball.Node.AddComponent<CodeMover>().PerSecond = new Vector3(6, 0, 0);
        var log = ball.Node.AddComponent<ContactLog>();
        // At 0.12 m a frame the ball touches the wall at x 4, after about 34 frames. Even carried
        // straight on, it would overlap the wall until x 6, about 16 frames, so more than 10 stays
        // are due whether or not the wall holds it.
        host.Run(60);
        Assert.Equal(1, log.Count("enter"));
        Assert.True(log.Count("stay") > 10);
    }

    [Fact]
    public void Slow_motion_with_small_steps_still_reports_the_contact_every_step()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        // A frame now covers 1/60 · 0.1 = 0.00167 s of game time, less than a 0.002 s step, so
        // some frames run no step at all. That is why stays are compared with FixedStepCount and
        // not with frames.
        host.Clock.TimeScale = 0.1f;
        host.Clock.FixedDeltaTime = 0.002f;
        Ground(host);
        var ball = Ball(host, new Vector3(0, 1.5f, 0));
        var log = ball.Node.AddComponent<ContactLog>();
        // The 1 m fall takes about 0.45 s of game time, near 271 frames, so the limit of 400
        // leaves room.
        host.RunUntil(() => log.Count("enter") > 0, 400);
        Assert.Equal(1, log.Count("enter"));

        long steps0 = host.Clock.FixedStepCount;
        int stays0 = log.Count("stay");
        host.Run(120);
        long steps = host.Clock.FixedStepCount - steps0;
        // 120 frames · 0.00167 s = 0.2 s, or 100 steps of 0.002 s.
        Assert.InRange(steps, 90, 110);                        // about one step per frame
        Assert.Equal(steps, log.Count("stay") - stays0);       // a stay in every one of them
        Assert.Equal(0, log.Count("exit"));
        Assert.InRange(ball.Position.Y, 0.48f, 0.5f);
    }

    /// <summary>
    /// These strings are matched by the switch in the handler below. One without a case there would
    /// leave the ball resting, and the test would fail on its stays.
    /// </summary>
    public static TheoryData<string> Removals => new() { "destroy node", "deactivate node", "disable collider", "destroy collider" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_a_body_in_its_own_enter_is_safe_and_ends_the_contact_on_the_other_side(string how)
    {
        using var host = Host();
        var groundLog = Ground(host).AddComponent<ContactLog>();
        // a name of its own: other tests log about their 'ball' in parallel
        var ball = Ball(host, new Vector3(0, 1, 0), "ball removed in its enter");
        var log = ball.Node.AddComponent<ContactLog>();
        var errors = new List<string>();
        // Any line that names the ball counts as an error, whatever its wording.
        Action<string> onLine = l => { if (l.Contains("ball removed in its enter")) errors.Add(l); };
        Log.AddListener(onLine);
        try
        {
            // The handler runs while the contact is being reported, so the ball or its collider
            // goes away in the middle of that work.
            log.OnEnter = (self, c) =>
            {
                switch (how)
                {
                    case "destroy node": Component.Destroy(self.Node); break;
                    case "deactivate node": self.Node.SetActive(false); break;
                    case "disable collider": self.Node.GetComponent<SphereCollider>()!.Enabled = false; break;
                    case "destroy collider": Component.Destroy(self.Node.GetComponent<SphereCollider>()); break;
                }
            };
            host.Run(60);
        }
        finally { Log.RemoveListener(onLine); }

        Assert.Empty(errors);
        // No stay may come between: the contact ends without the ground being told of another step
        // of it.
        Assert.Equal("enter exit", groundLog.Shape());
        Assert.Equal(1, groundLog.Count("exit"));
        // the ball's own side got its enter and nothing after (a disabled collider's node still hears its exit)
        Assert.Equal(how == "disable collider" || how == "destroy collider" ? "enter exit" : "enter", log.Shape());
        // A pair left in the table would keep referring to a collider that is no longer in the
        // world.
        Assert.Equal(0, host.Runtime.Physics.ActivePairCount);
    }

    [Fact]
    public void A_destroyed_resting_body_ends_its_contacts_and_nothing_dangles()
    {
        using var host = Host();
        var groundLog = Ground(host).AddComponent<ContactLog>();
        var a = Ball(host, new Vector3(0, 0.5f, 0), "a");
        var b = Ball(host, new Vector3(0, 1.5f, 0), "b");         // resting on a
        var bLog = b.Node.AddComponent<ContactLog>();
        host.Run(20);
        // Both neighbours touch the destroyed ball, so the ground and b are each owed an exit. b
        // then falls 1 m, which takes about 23 of the 60 steps.
        Component.Destroy(a.Node);
        host.Run(60);
        Assert.Equal(1, groundLog.Lines.Count(l => l.StartsWith("exit a")));
        Assert.Equal(1, bLog.Lines.Count(l => l.StartsWith("exit a")));
        Assert.Equal(1, bLog.Lines.Count(l => l.StartsWith("enter ground")));   // b fell onto the ground
        Assert.InRange(b.Position.Y, 0.48f, 0.5f);
        // Only b is left, since the ground has no Rigidbody and does not count as a body.
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void The_collision_matrix_applies_at_step_time_and_a_relayer_from_a_handler_applies_next_step()
    {
        using var host = Host();
        int enemy = Layers.NameToLayer("Enemy"), dying = Layers.NameToLayer("EnemyDie");
        Phys.IgnoreLayerCollision(dying, Layers.Default);
        // Set as (dying, Default) and read the other way round: the order of the two layers makes
        // no difference.
        Assert.True(Phys.GetIgnoreLayerCollision(Layers.Default, dying));
        Assert.False(Phys.GetIgnoreLayerCollision(enemy, Layers.Default));

        var groundLog = Ground(host).AddComponent<ContactLog>();
        var ghost = Ball(host, new Vector3(3, 1, 0), "ghost");
        ghost.Node.Layer = dying;
        var enemyBall = Ball(host, new Vector3(0, 1, 0), "enemy");
        enemyBall.Node.Layer = enemy;
        var log = enemyBall.Node.AddComponent<ContactLog>();
        bool relayered = false;
        // The change comes too late for the contact being reported, so the log still holds its
        // enter. The exit follows once a later step applies the matrix, and the ball then falls on
        // like the ghost.
        log.OnEnter = (self, c) => { self.Node.Layer = dying; relayered = true; };   // dies on landing
        host.Run(60);

        Assert.True(relayered);
        Assert.Equal("enter exit", log.Shape());
        Assert.Equal(1, groundLog.Lines.Count(l => l.StartsWith("enter enemy")));
        Assert.Equal(0, groundLog.Lines.Count(l => l.Contains("ghost")));
        Assert.True(ghost.Position.Y < -2f, $"ghost at {ghost.Position}");
        Assert.True(enemyBall.Position.Y < -2f, $"enemy at {enemyBall.Position}");

        // and back again: a resting body re-layered to an ignored layer falls through from the next step
        var rest = Ball(host, new Vector3(-3, 0.5f, 0), "rest");
        host.Run(10);
        Assert.InRange(rest.Position.Y, 0.48f, 0.5f);
        Phys.IgnoreLayerCollision(dying, Layers.Default, false);
        // The ball changes to a layer that still collides, and only the next line makes that layer
        // ignored. The contact already exists by then, so the step has to end it and not merely
        // prevent new ones.
        rest.Node.Layer = enemy;
        Phys.IgnoreLayerCollision(enemy, Layers.Default);
        host.Run(30);
        Assert.True(rest.Position.Y < 0f, $"rest at {rest.Position}");
    }

    [Fact]
    public void A_kept_collision_stays_valid_after_its_contact_ends_and_others_begin()
    {
        using var host = Host();
        Ground(host);
        var hero = Ball(host, new Vector3(0, 1, 0), "hero");
        var log = hero.Node.AddComponent<ContactLog>();
        host.Run(40);
        var kept = log.LastEnter!;
        // The clone stands apart from the live report, which the later checks compare it with.
        var snapshot = kept.Clone();
        Assert.Equal("ground", kept.Node.Name);

        // leave the ground, land on a crate somewhere else
        Box(host, new Vector3(10, 0.5f, 0), Vector3.One, "crate");
        hero.Position = new Vector3(10, 2, 0);
        host.Run(40);
        Assert.Equal("crate", log.LastEnter!.Node.Name);
        // A report belongs to a pair of colliders, so landing on the crate fills another object
        // and leaves the ground's alone.
        Assert.NotSame(kept, log.LastEnter);
        var crateReport = log.LastEnter;
        Assert.Equal("ground", kept.Node.Name);
        Assert.Equal("ground", snapshot.Node.Name);
        Assert.Same(hero.Node.GetComponent<Collider>(), snapshot.GetContact(0).ThisCollider);
        Near(Vector3.UnitY, kept.GetContact(0).Normal);

        // a kept report replays through a handler like a fresh one
        log.Clear();
        log.OnCollisionEnter(kept);
        Assert.StartsWith("enter ground", log.Lines[0]);
        // Valid indexes run from 0 to ContactCount − 1, so the count itself is the first one
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => kept.GetContact(kept.ContactCount));

        // back on the ground: the same two colliders take up their report again, the crate's is left as it was
        hero.Position = new Vector3(0, 2, 0);
        host.Run(40);
        // The same pair gives the same object, so a reference held across contacts is shared with
        // the pair's next report. Take a Clone() to keep one apart from it.
        Assert.Same(kept, log.LastEnter);
        Assert.Equal("ground", kept.Node.Name);
        Assert.Equal("crate", crateReport.Node.Name);
        Assert.Equal("ground", snapshot.Node.Name);
    }

    [Fact]
    public void Child_colliders_join_the_body_above_and_report_to_both_nodes()
    {
        using var host = Host();
        Ground(host);
        var root = host.Spawn("crate");
        root.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var foot = host.Spawn("foot");
        foot.SetParent(root, false);
        // The foot's lowest point is 1 + 0.25 = 1.25 below the root and the sensor's is 1.1 + 0.3
        // = 1.4. Resting on the foot puts the root near 1.25; a sensor that bore weight would hold
        // it at 1.4.
        foot.LocalPosition = new Vector3(0, -1, 0);
        var footCol = foot.AddComponent<SphereCollider>();
        footCol.Radius = 0.25f;
        var sensor = host.Spawn("sensor");                    // a trigger part of the same body
        sensor.SetParent(root, false);
        sensor.LocalPosition = new Vector3(0, -1.1f, 0);
        var sensorCol = sensor.AddComponent<SphereCollider>();
        sensorCol.Radius = 0.3f;
        sensorCol.IsTrigger = true;
        var rb = root.AddComponent<Rigidbody>();              // added after the colliders: they are adopted
        rb.Mass = 3f;
        root.Position = new Vector3(0, 3, 0);
        var rootLog = root.AddComponent<ContactLog>();
        var footLog = foot.AddComponent<ContactLog>();
        host.Run(100);

        Assert.Same(rb, footCol.AttachedRigidbody);
        Assert.Same(rb, root.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        // the foot touches the ground; its report reaches the foot and the body's node
        Assert.Equal("enter stay", footLog.Shape());
        // The box's underside stays about 0.75 above the ground, so this single enter is the
        // foot's, passed up to the node that carries the body.
        Assert.Equal(1, rootLog.Count("enter"));
        // the sensor overlaps the ground without holding the body up, and never reports its own body
        Assert.Equal(1, rootLog.Count("tenter"));
        // Sensor and foot overlap all the time, so a report within the same body would show up
        // here.
        Assert.DoesNotContain(rootLog.Lines, l => l.Contains("crate") || l.Contains("foot"));
        Assert.InRange(root.Position.Y, 1.2f, 1.26f);
        Assert.Equal(3f, rb.Mass);
        Assert.True(foot.Position.Y < 0.3f, $"foot at {foot.Position}");   // it moved with the body
    }

    [Fact]
    public void Deactivating_takes_a_body_out_of_the_world_and_activating_brings_it_back()
    {
        using var host = Host();
        Ground(host);
        var ball = Ball(host, new Vector3(0, 0.5f, 0));
        var log = ball.Node.AddComponent<ContactLog>();
        host.Run(10);
        var physics = host.Runtime.Physics;
        // The pair is bodies, then colliders: the ball counts in both, the ground only as a
        // collider.
        Assert.Equal((1, 2), (physics.BodyCount, physics.ColliderCount));

        ball.Node.SetActive(false);
        // The counts drop as soon as SetActive returns, with no step in between, and rise the same
        // way on activation below.
        Assert.Equal((0, 1), (physics.BodyCount, physics.ColliderCount));
        Assert.False(Phys.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4f));
        host.Run(10);
        // Moved while it is out of the world, so activation has to take the node's new place and
        // not the one the body had when it left.
        ball.Node.Position = new Vector3(0, 2, 0);
        ball.Node.SetActive(true);
        Assert.Equal((1, 2), (physics.BodyCount, physics.ColliderCount));
        log.Clear();
        // The fall of 1.5 m takes about 28 of the 40 steps, so the enter logged here is a new
        // landing and not the earlier contact carried on.
        host.Run(40);
        Assert.Equal("enter stay", log.Shape());
        Assert.InRange(ball.Position.Y, 0.48f, 0.5f);
    }
}
