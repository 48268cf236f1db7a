/*
 * Tests how the hero's pose controller turns requests into animator triggers, frozen aim frames,
 * hit flashes and web splats, and how the web line behaves as a rope. Timing rules run on Bare,
 * where no transition consumes a trigger, so a set trigger can be read back later. Poses, flash
 * and splat run in a full HeroRoom with the test skin's state machine, and the rope needs just a
 * HeadlessHost with two end nodes. Time moves only when a test steps the host, so requests made
 * between two steps fall in the same frame.
 */
using System.Numerics;
using Utils;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Rendering;

namespace Vortana.Game.Tests.Hero;

/// <summary>The pose controller's trigger queue, aim scrub, hit flash and web splat, and the web line itself.</summary>
public class AnimationTests
{
    /// <summary>
    /// One 60 Hz step, used as the tolerance where a delay can only be seen on a frame boundary.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>A pose controller on a bare node whose state machine only holds triggers: what is set stays visible.</summary>
    sealed class Bare : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly PlayerAnimationConrtoller Poses;
        public readonly Animator Anim;

        /// <summary>
        /// The animator and its state machine are assigned before the first step, so the pose
        /// controller already has them when that step runs it. The single state has no transitions,
        /// which is why triggers stay set until code resets them.
        /// </summary>
        public Bare()
        {
            var n = Host.Spawn("Model");
            Anim = n.AddComponent<Animator>();
            Anim.Controller = AnimatorController.FromJson(
                """{ "parameters": { "a": "trigger", "b": "trigger", "c": "trigger", "idle1": "trigger" }, "layers": [ { "states": [ { "name": "Still" } ] } ] }""",
                "bare.controller.json");
            Poses = n.AddComponent<PlayerAnimationConrtoller>();
            Poses.anim = Anim;
            Host.Step();
        }

        public bool Set(string trigger) => Anim.IsTriggerSet(trigger);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The first request goes straight to the animator; later ones share one waiting place, so "c"
    /// replaces "b" before the delay is over.
    /// </summary>
    [Fact]
    public void Of_three_triggers_in_one_frame_the_first_fires_at_once_the_third_a_quarter_second_later_and_the_second_never()
    {
        using var bare = new Bare();
        bare.Poses.PlayAnim("a");
        bare.Poses.PlayAnim("b");
        bare.Poses.PlayAnim("c");
        Assert.True(bare.Set("a"));
        Assert.False(bare.Set("c"));

        // Starting at -1 marks "not fired yet", and it also fails the range check if "c" never
        // comes.
        double start = bare.Host.Clock.Time, cAt = -1;
        bool bEver = false;
        for (int i = 0; i < 60; i++)
        {
            bare.Host.Step();
            bEver |= bare.Set("b");
            // No transition takes "a" here, so finding it cleared shows that the controller resets
            // the old trigger when it fires the delayed one.
            if (cAt < 0 && bare.Set("c")) { cAt = bare.Host.Clock.Time - start; Assert.False(bare.Set("a")); }
        }

        Assert.False(bEver);
        Assert.InRange(cAt, 0.25 - Frame, 0.25 + Frame);
    }

    [Fact]
    public void Asking_for_the_same_idle_twice_fires_it_once()
    {
        using var bare = new Bare();
        bare.Host.RunSeconds(0.5f);                       // long after any aim: no idle re-fire either
        bare.Poses.PlayAnimIdle(1);
        Assert.True(bare.Set("idle1"));
        // Without this reset the first firing would still be visible at the end and hide whether a
        // second one happened.
        bare.Anim.ResetTrigger("idle1");                  // taken by the state machine
        bare.Poses.PlayAnimIdle(1);
        bare.Host.RunSeconds(0.5f);
        Assert.False(bare.Set("idle1"));
    }

    // An idle right after an aim pose may be missed by a machine frozen on the aim clip, so it is fired again.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.3f, false)]
    public void An_idle_asked_for_right_after_aiming_is_fired_again_0_22_s_later(float sinceAim, bool again)
    {
        // The trigger is cleared right after the first firing, so a later sighting must be the
        // repeat. The two checks, at about 0.20 s and 0.24 s, bracket the 0.22 s delay; an aim 0.3
        // s old causes no repeat.
        using var bare = new Bare();
        bare.Poses.StartRecord(45f);
        if (sinceAim > 0) bare.Host.RunSeconds(sinceAim);
        bare.Poses.PlayAnimIdle(1);
        bare.Anim.ResetTrigger("idle1");
        bare.Host.RunSeconds(0.2f);
        Assert.False(bare.Set("idle1"));
        bare.Host.RunSeconds(0.04f);
        Assert.Equal(again, bare.Set("idle1"));
    }

    /// <summary>
    /// The clip covers a full turn, so 90 degrees is held at 90 / 360 = 0.25. Facing the other way
    /// the share is mirrored: 1 - 0.25 = 0.75, and 300 degrees gives 1 - 300 / 360 = 1/6.
    /// </summary>
    [Theory]
    [InlineData(90f, 1, 0.25f)]
    [InlineData(90f, -1, 0.75f)]
    [InlineData(180f, 1, 0.5f)]
    [InlineData(300f, -1, 1f / 6f)]
    public void The_aim_pose_is_held_at_the_angle_share_of_a_turn_mirrored_for_the_other_facing(float angle, int facing, float time)
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        // Facing is the sign of the Z scale, which mirrors the whole model.
        hero.Node.LocalScale = new Vector3(1, 1, facing);
        room.Anim.PlayAnimSee(1);
        room.Anim.StartRecord(angle);
        room.Run(0.1f);

        var info = room.Anim.anim!.GetCurrentStateInfo(0);
        Assert.Equal("Aim_Ground", info.Name);
        Assert.Equal(time, info.NormalizedTime, 4);
        // Speed zero keeps the clip on the chosen frame; otherwise the pose would drift away from
        // the aim.
        Assert.Equal(0f, room.Anim.anim.Speed);

        // The arrow's pointer shows the aim on screen whichever way the hero faces.
        var pointer = room.Anim.arrow!.GetChild(0);
        // Subtracting two transformed points leaves the pointer's up direction without its
        // position; normalizing removes any scale.
        var shown = Vector3.Normalize(pointer.TransformPoint(Vector3.UnitY) - pointer.TransformPoint(Vector3.Zero));
        float rad = angle * MathX.Deg2Rad;
        // Angles run counter-clockwise from straight up, so 90 degrees points to screen left: (-1,
        // 0). The facing plays no part in the expected direction.
        var want = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0);
        Assert.True(Vector3.Distance(want, shown) < 1e-3f, $"pointer shows {shown}, aim {want}");
    }

    // Knocked back off a shield, the hero falls through the air: its idle and aim poses are the mid-air ones,
    // which the model has, not a fifth set it has not.
    [Fact]
    public void Knocked_back_the_hero_takes_the_mid_air_poses()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        room.Anim.PlayAnimIdle((int)IDLE_STATE.TURN_BACK);
        room.Run(0.1f);
        Assert.Equal("idle4", room.Anim.currentNameAnim);
        Assert.Equal("Air_Idle", room.Anim.anim!.GetCurrentStateInfo(0).Name);
        room.Anim.PlayAnimSee((int)IDLE_STATE.TURN_BACK);
        // Half a second also covers a trigger held back by the quarter-second queue.
        room.Run(0.5f);
        Assert.Equal("see4", room.Anim.currentNameAnim);
        Assert.Equal("Aim_Air", room.Anim.anim.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// The first switch-off comes one frame after the flash begins and is ignored. The second comes
    /// about 0.13 s after it (two frames plus 0.1 s) and is obeyed.
    /// </summary>
    [Fact]
    public void A_hit_flash_switched_off_within_a_tenth_of_a_second_stays_on()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        var flash = room.Anim.animHit!;
        room.Run(0.2f);

        room.Anim.OnHit(true);
        room.Step();
        room.Anim.OnHit(false);
        room.Step();
        Assert.Equal("Hit", flash.GetCurrentStateInfo(0).Name);

        room.Run(0.1f);
        room.Anim.OnHit(false);
        room.Step();
        Assert.Equal("Normal", flash.GetCurrentStateInfo(0).Name);
    }

    [Theory]
    [InlineData("ground", 90f)]
    [InlineData("wall", 0f)]
    public void A_web_splat_lies_flat_on_grounds_and_upright_on_walls_and_goes_back_after_a_second(string surface, float zTurn)
    {
        using var room = new HeroRoom();
        var splat = Node.CreatePrototype("WebSplat");
        var pool = room.Host.Spawn<ControlPool>("ControlPool");
        // The splat is taken from this pool, so the FX_WEB entry has to exist before the web
        // lands.
        pool.listPool.Add(new ItemPool(POOL_TYPE.FX_WEB, 2, splat));
        var ground = room.Ground(-20, 20, 0);
        room.Wall(ENV_TYPE.WALL_RIGHT, 8, -1, 10);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth), h => h.lastTarget = ground);

        Node? fx = null;
        room.Shoot(surface == "ground" ? new Vector3(4, 0, HeroRoom.Depth) : new Vector3(8, 3, HeroRoom.Depth));
        // Read straight after the release, so it is the point the web was aimed at, to compare
        // with where the splat appears.
        var aimedAt = hero.hitPoint;
        Assert.True(room.Host.RunUntil(() => (fx = Spawned()) != null, 60), "no splat");

        Assert.True(Vector3.Distance(aimedAt, fx!.Position) < 1e-3f, $"splat at {fx.Position}, web at {aimedAt}");
        var e = fx.LocalEulerAngles;
        Assert.Equal(zTurn, e.Z, 2);
        Assert.Equal(350f, e.Y, 2);                        // the web stuck to the right of the hand: −10
        // One second of life plus three frames of slack; after that the splat must be both hidden
        // and handed back to the pool.
        room.Run(1.05f);
        Assert.False(fx.ActiveSelf);
        Assert.False(ObjectPool.IsSpawned(fx));

        Node? Spawned() => ObjectPool.Instance.spawnedObjects.Keys.FirstOrDefault(n => n.ActiveSelf);
    }

    /// <summary>
    /// The rope has 25 points joined by 24 links of 0.1, so 2.4 units hang across a gap of 1. Three
    /// seconds let the swing settle before the shape is checked.
    /// </summary>
    [Fact]
    public void The_web_line_hangs_between_hand_and_end_and_is_drawn_in_the_hands_plane()
    {
        using var host = new HeadlessHost();
        var hand = host.Spawn("Hand");
        hand.Position = new Vector3(0, 0, HeroRoom.Depth);
        var end = host.Spawn("End");
        end.Position = new Vector3(1, 0, HeroRoom.Depth);
        var lineNode = host.Spawn("Web");
        var line = lineNode.AddComponent<LineRenderer>();
        var rope = lineNode.AddComponent<RopeBridge>();
        rope.StartPoint = hand;
        rope.EndPoint = end;
        host.RunSeconds(3f);

        var pts = rope.ropeSegments;
        Assert.Equal(25, pts.Count);
        Assert.Equal(Vector2.Zero, pts[0].posNow);
        Assert.True(Vector2.Distance(new Vector2(1, 0), pts[^1].posNow) < 0.05f, $"end at {pts[^1].posNow}");
        for (int i = 0; i < pts.Count - 1; i++)
            Assert.InRange(Vector2.Distance(pts[i].posNow, pts[i + 1].posNow), 0.09f, 0.11f);
        // Pulled into a sharp V, each half would be 1.2 long over 0.5 across and reach about 1.09
        // down, so 0.5 is a loose bound that still rules out a taut line.
        Assert.True(pts[12].posNow.Y < -0.5f, $"2.4 units of web over a 1 unit gap sag: middle at {pts[12].posNow}");

        Assert.Equal(25, line.PositionCount);
        Assert.All(line.Positions.ToArray(), p => Assert.Equal(HeroRoom.Depth, p.Z));
        Assert.Equal(new Vector3(pts[7].posNow, HeroRoom.Depth), line.GetPosition(7));
        Assert.Equal((0.055f, 0.055f), (line.StartWidth, line.EndWidth));

        // Links of zero length draw neighbouring points together, where dividing by their distance
        // could give NaN and spread it along the rope. The checks after regrowing to 0.05 (24
        // links, 1.2 units) make sure the rope recovers with finite positions.
        rope.ropeSegLen = 0f;                              // a web shot starts from nothing
        host.RunSeconds(0.5f);
        Assert.All(rope.ropeSegments, s => Assert.True(float.IsFinite(s.posNow.X) && float.IsFinite(s.posNow.Y)));
        rope.ropeSegLen = 0.05f;
        host.RunSeconds(0.5f);
        Assert.All(rope.ropeSegments, s => Assert.True(float.IsFinite(s.posNow.X) && float.IsFinite(s.posNow.Y)));
    }

    [Fact]
    public void A_state_machine_without_a_pose_the_hero_asks_for_is_reported_by_file_once()
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        // Skin 9 uses the state machine without "see3". It must be chosen before the hero spawns,
        // because the model is made during the spawn's first step.
        Data.SetSkinPlayer(9);
        room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        // A second hero gives a repeated report the chance to show up as a second line.
        room.SpawnHero(new Vector3(3, 0.8f, HeroRoom.Depth), h => h.isBot = true);

        var lines = room.Game.LogLines.Where(l => l.Contains("TestHeroNoSee3", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("trigger 'see3'", lines[0]);
        Assert.StartsWith("error:", lines[0]);
    }
}
