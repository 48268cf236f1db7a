/*
 * Plays the hero through whole shots and measures when and where it moves. Every test builds its
 * own HeroRoom, lays surfaces, spawns a hero and then steps the host frame by frame until a state
 * is reached or a set time has passed. A shot has two phases that the timings keep apart: the web
 * travels first, announced by OnRopeGoEnd, and only then does the hero move, which CheckMove
 * reports. The speeds and caps under test are set in the room's constructor callback, before the
 * hero is spawned.
 */
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;

namespace Vortana.Game.Tests.Hero;

/// <summary>The web's travel, slides, flights and their timing, measured on the scaled clock frame by frame.</summary>
public class MovementTests
{
    /// <summary>
    /// The unit of tolerance for measured times. Tests see a change only between frames, so a start
    /// and an end can each be noticed late, and the bounds allow one and a half or two frames.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Readings serve as differences between two moments, or are tested against the -1 that marks
    /// an event not yet seen.
    /// </summary>
    static float Now(HeroRoom room) => (float)room.Host.Clock.Time;

    /// <summary>Runs until the hero's move is over and returns how long it moved (scaled seconds).</summary>
    static float MoveDuration(HeroRoom room, float maxSeconds = 4f)
    {
        // The wait for the start is needed because the web travels before the hero moves. Without
        // it the wait for the end would succeed at once and the duration would come out near zero.
        // Each wait has its own budget: the default 4 s gives 240 frames.
        Assert.True(room.Host.RunUntil(() => room.Hero.CheckMove(), (int)(maxSeconds * 60)), "the move never started");
        float started = Now(room);
        Assert.True(room.Host.RunUntil(() => !room.Hero.CheckMove(), (int)(maxSeconds * 60)), "the move never ended");
        return Now(room) - started;
    }

    /// <summary>
    /// The time comes from the length of the slide, not its sign: 2 / 4 and |-2| / 4 both give 0.5
    /// s, and the negative row also checks that the hero turns to face left.
    /// </summary>
    [Theory]
    [InlineData(6f, 1.0f)]     // 1.5 s at 4 units/s, held to the 1 s cap
    [InlineData(2f, 0.5f)]
    [InlineData(-2f, 0.5f)]
    public void A_slide_along_the_ground_lasts_its_distance_over_the_plane_speed_at_most_the_cap(float distance, float seconds)
    {
        using var room = new HeroRoom(c => { c.speedMoveOnPlane = 4f; c.timeMaxCharacterMove = 1f; });
        var ground = room.Ground(-20, 20, 0);
        // Starting with the ground as lastTarget makes the shot hit the surface the hero is
        // already on, which is what turns it into a slide instead of a flight.
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth), h => h.lastTarget = ground);

        room.Shoot(new Vector3(distance, 0, HeroRoom.Depth));
        Assert.Equal(ACTION_STATE.IDLE, hero.ActionState);      // a slide keeps the hero at rest on its surface
        float took = MoveDuration(room);

        Assert.InRange(took, seconds - 2 * Frame, seconds + 2 * Frame);
        Assert.Equal(distance, hero.Node.Position.X, 3);
        // The hero's centre rests 0.8 above a ground's reference line, here y = 0, and must keep
        // that height while it slides.
        Assert.Equal(0.8f, hero.Node.Position.Y, 3);
        Assert.Equal(IDLE_STATE.GROUND, hero.IdleState);
        Assert.Equal(distance > 0 ? 1 : -1, hero.Facing);
        Assert.Equal("idle1", room.Anim.lastNameAnim);
    }

    [Fact]
    public void A_new_web_grows_from_nothing_even_while_the_last_one_was_still_reeling_in()
    {
        using var room = new HeroRoom(c => { c.speedMoveOnPlane = 4f; c.timeMaxCharacterMove = 1f; });
        var ground = room.Ground(-20, 20, 0);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth), h => h.lastTarget = ground);
        room.Shoot(new Vector3(6, 0, HeroRoom.Depth));
        Assert.True(room.Host.RunUntil(() => hero.CheckMove(), 60));
        // The slide of 6 units is capped at 1 s, so about 0.8 s of it remains when the second shot
        // is fired.
        room.Run(0.2f);                                    // the 1 s reel-in of the slide is under way

        room.Shoot(new Vector3(-6, 0, HeroRoom.Depth));
        // The length is read straight after the shot to see the reset, and once more after a frame
        // to catch an earlier reel-in that would still be writing its own length.
        float first = room.RopeL.ropeSegLen;
        room.Step();

        Assert.InRange(first, 0f, 0.01f);
        Assert.InRange(room.RopeL.ropeSegLen, 0f, 0.01f);
    }

    [Fact]
    public void A_slide_up_a_wall_moves_along_y_only()
    {
        using var room = new HeroRoom(c => { c.speedMoveOnPlane = 4f; c.timeMaxCharacterMove = 1f; });
        var wall = room.Wall(ENV_TYPE.WALL_RIGHT, 1f, -10, 10);
        // The hero's centre stays 0.47 away from a wall's face, so x = 1 - 0.47 = 0.53 is its
        // resting place on this wall.
        var hero = room.SpawnHero(new Vector3(0.53f, 0f, HeroRoom.Depth), h => h.lastTarget = wall);
        // A spawned hero starts in the GROUND idle state, so the wall state has to be set by hand
        // for the slide to begin on the wall.
        hero.idleState = IDLE_STATE.WALL;

        room.Shoot(new Vector3(1f, 2f, HeroRoom.Depth));
        float took = MoveDuration(room);

        // 2 units at 4 units/s take 0.5 s, which is below the 1 s cap.
        Assert.InRange(took, 0.5f - 2 * Frame, 0.5f + 2 * Frame);
        Assert.Equal(0.53f, hero.Node.Position.X, 3);
        Assert.Equal(2f, hero.Node.Position.Y, 2);
        Assert.Equal(IDLE_STATE.WALL, hero.IdleState);
    }

    // The web end leaves the hand at the near or the far speed and never takes longer than the cap.
    [Theory]
    [InlineData(3f, 15f, 40f, 0.5f, 0.2f)]     // near: 3 / 15
    [InlineData(8f, 15f, 40f, 0.5f, 0.2f)]     // far: 8 / 40
    [InlineData(8f, 15f, 10f, 0.5f, 0.5f)]     // far, capped: 0.8 s → 0.5 s
    [InlineData(3f, 2f, 40f, 0.5f, 0.5f)]      // near, capped: 1.5 s → 0.5 s
    public void The_web_travels_at_the_near_or_far_speed_up_to_the_cap(float distance, float near, float far, float cap, float seconds)
    {
        // With distanceRopeFar at 5, the 3-unit shots use the near speed and the 8-unit shots the
        // far one. Each row gives the other speed a value that would lead to a different time, or
        // has the cap decide.
        using var room = new HeroRoom(c => { c.distanceRopeFar = 5f; c.speedRopeNear = near; c.speedRopeFar = far; c.timeMaxRopeMove = cap; });
        room.Ground(-20, 20, 0);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        var hand = room.RopeL.StartPoint!.Position;     // a hero on a ground shoots with the left line
        var onWall = new Vector3(0, 0.8f, HeroRoom.Depth);
        // The hand is not exactly at the aimed height and depth, so the wall's x is solved from
        // the full 3D distance: side² = distance² - dy² - dz². Placing the wall simply at hand.X +
        // distance would make the web's path too long.
        float side = MathF.Sqrt(distance * distance - Sq(hand.Y - onWall.Y) - Sq(hand.Z - onWall.Z));
        room.Wall(ENV_TYPE.WALL_RIGHT, hand.X + side, -1, 10);

        float arrived = -1;
        var start = hero.Node.Position;
        Vector3 atArrival = default;
        // The position is taken inside the callback because the hero sets off once the web has
        // arrived; reading it after the run would show a hero already on its way.
        room.Anim.OnRopeGoEnd += () => { arrived = Now(room); atArrival = hero.Node.Position; };
        room.Press();
        room.Run(0.3f);
        room.Release();
        float released = Now(room);
        // The run outlasts the longest travel the cap permits, so an arrival that is still missing
        // afterwards is a failure and not a short wait.
        room.Run(cap + 0.1f);

        Assert.True(arrived > 0, "the web never arrived");
        Assert.InRange(arrived - released, seconds - 1.5f * Frame, seconds + 1.5f * Frame);
        Assert.Equal(start, atArrival);                  // the hero waits for its web
        Assert.Equal(distance, Vector3.Distance(hand, room.RopeL.EndPoint!.Position), 2);
    }

    [Fact]
    public void The_web_grows_on_the_clock_while_it_travels()
    {
        // 7.2 units at 10 units/s would take 0.72 s; the cap makes it 0.3 s, and the segment length grows
        // toward 7.2 / 36 = 0.2 at 0.2 per second of travel: about 0.06 on arrival.
        using var room = new HeroRoom(c => { c.speedRopeNear = 10f; c.speedRopeFar = 10f; c.timeMaxRopeMove = 0.3f; });
        room.Ground(-20, 20, 0);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        var hand = room.RopeL.StartPoint!.Position;
        // The same solving for x as in the speed test puts the web's end exactly 7.2 units from
        // the hand.
        float side = MathF.Sqrt(7.2f * 7.2f - Sq(hand.Y - 0.8f) - Sq(hand.Z - HeroRoom.Depth));
        room.Wall(ENV_TYPE.WALL_RIGHT, hand.X + side, -1, 10);

        float segAtArrival = -1, arrived = -1;
        room.Anim.OnRopeGoEnd += () => { segAtArrival = room.RopeL.ropeSegLen; arrived = Now(room); };
        room.Press();
        room.Run(0.3f);
        room.Release();
        float released = Now(room);
        room.Step();
        // One step after the release allows at most two frames of growth: 0.2 * 2 / 60 is about
        // 0.0067, plus a small rounding margin.
        Assert.InRange(room.RopeL.ropeSegLen, 0f, 0.2f * 2 * Frame + 1e-4f);   // starts from nothing
        room.Run(0.4f);

        // ropeLength holds the full segment length the web grows toward, 7.2 / 36, although the
        // capped travel ends before the segments reach it.
        Assert.Equal(0.2f, room.Anim.ropeLength, 4);
        Assert.InRange(arrived - released, 0.3f - 1.5f * Frame, 0.3f + 1.5f * Frame);
        Assert.InRange(segAtArrival, 0.055f, 0.065f);
        Assert.Equal(25, room.RopeL.ropeSegments.Count);
    }

    /// <summary>
    /// Both rows expect the pose at 0.4 - 0.15 = 0.25 s. For the slow mover the flight is stretched
    /// to 0.4 * 2.5 = 1 s, but the pose's moment is not stretched with it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 1.0f)]
    public void A_slow_mover_flies_two_and_a_half_times_as_long_but_keeps_the_early_landing_pose(bool slowMove, float seconds)
    {
        // A 4-unit flight down to a lower ground at 10 units/s: 0.4 s; the ground pose shows 0.15 s before 0.4 s.
        using var room = new HeroRoom(c => { c.moveSpeed = 10f; c.timeMaxCharacterMove = 3f; });
        room.Ground(-3, 0.5f, 0, "Ledge");
        var lower = room.Ground(2, 8, -2, "Lower");
        // The hero's centre drops from 0.8 to -1.2, that is 2 units, so a path of 4 units needs dx
        // = √(16 - 4), about 3.46.
        float dx = MathF.Sqrt(16f - 4f);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth), h => h.isSlowMove = slowMove);

        float flightStart = -1, earlyPose = -1;
        room.Anim.OnRopeGoEnd += () => flightStart = Now(room);
        room.Shoot(new Vector3(dx, -2, HeroRoom.Depth));
        Assert.True(room.Host.RunUntil(() => flightStart > 0, 60));
        Assert.True(room.Host.RunUntil(() =>
        {
            // Only the first frame with the pose counts. Sampling begins after the web has
            // arrived, so that the same idle1 from standing on the ledge is not taken for the
            // landing.
            if (earlyPose < 0 && room.Anim.lastNameAnim == "idle1") earlyPose = Now(room);
            return hero.IdleState == IDLE_STATE.GROUND;
        }, 200));
        float landed = Now(room);

        Assert.InRange(landed - flightStart, seconds - 2 * Frame, seconds + 2 * Frame);
        Assert.InRange(earlyPose - flightStart, 0.25f - 2 * Frame, 0.25f + 2 * Frame);
        Assert.Same(lower, hero.lastTarget);
        Assert.True(Vector3.Distance(new Vector3(dx, -1.2f, HeroRoom.Depth), hero.Node.Position) < 0.02f, $"landed at {hero.Node.Position}");
    }

    /// <summary>
    /// The centre rises from 0.8 to 3.8, 1.2 under the ceiling, so the flight is 3 units long and
    /// the two speeds put its time on either side of 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]   // 3 units in 0.15 s
    [InlineData(10f, true)]    // 3 units in 0.3 s
    public void Only_a_ceiling_flight_of_a_quarter_second_or_more_swings(float speed, bool swings)
    {
        using var room = new HeroRoom(c => { c.moveSpeed = speed; c.timeMaxCharacterMove = 3f; });
        room.Ground(-10, 10, 0);
        var ceiling = room.Ceiling(-10, 10, 5);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        var poses = new HashSet<string>();

        room.Shoot(new Vector3(0, 5, HeroRoom.Depth));
        Assert.True(room.Host.RunUntil(() =>
        {
            // The poses are gathered frame by frame because the swing is over by the landing, when
            // lastNameAnim holds only the last pose.
            poses.Add(room.Anim.lastNameAnim);
            return hero.IdleState == IDLE_STATE.CELING && !hero.CheckMove();
        }, 120));

        Assert.Equal(swings, poses.Contains("swing3"));
        Assert.Contains("idle3", poses);
        Assert.Same(ceiling, hero.lastTarget);
        Assert.Equal(3.8f, hero.Node.Position.Y, 2);
    }

    [Fact]
    public void A_landing_by_contact_keeps_the_surface_so_the_next_shot_at_it_slides()
    {
        // The ground's reference line lies 0.2 under its top, so the body touches it before the flight's end.
        using var room = new HeroRoom(c => { c.moveSpeed = 10f; c.timeMaxCharacterMove = 3f; });
        room.Ground(-3, 0.5f, 0, "Ledge");
        // The box is centred at y = -2.5 and 1 high, so its top is at -2, while the reference line
        // is at -2.2. The flight therefore aims for a centre at -2.2 + 0.8 = -1.4, but contact can
        // stop it near -1.2; the height range below takes in both.
        var lower = room.Surface("Lower", "Ground", ENV_TYPE.GROUND, new Vector3(6, -2.5f, HeroRoom.Depth), new Vector3(10, 1, 2), new Vector3(6, -2.2f, HeroRoom.Depth));
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));

        room.Shoot(new Vector3(4, -2, HeroRoom.Depth));
        Assert.True(room.RunUntilIdle());
        Assert.Equal(IDLE_STATE.GROUND, hero.IdleState);
        Assert.Same(lower, hero.lastTarget);
        Assert.InRange(hero.Node.Position.Y, -1.45f, -1.15f);

        room.Shoot(new Vector3(8, -2, HeroRoom.Depth));
        Assert.Equal(ACTION_STATE.IDLE, hero.ActionState);      // a slide, not a flight
        // The slide's exact end is taken from the hero itself: it must lie close to the aimed x =
        // 8, and the hero must then stop there.
        float slideTo = hero.targetPoint.X;
        Assert.True(slideTo > 7.5f, $"aimed at {slideTo}");
        MoveDuration(room);
        Assert.Equal(slideTo, hero.Node.Position.X, 2);
        Assert.Equal(IDLE_STATE.GROUND, hero.IdleState);
        Assert.Same(lower, hero.lastTarget);
    }

    [Fact]
    public void A_press_in_flight_drifts_the_hero_in_slow_motion_then_sinks_and_the_watchdog_restores_the_speed()
    {
        using var room = new HeroRoom(c => { c.moveSpeed = 5f; c.timeMaxCharacterMove = 5f; c.slowingFactor = 0.2f; c.timeSlomotionWhenFly = 1f; });
        room.Ground(-2, 2, 0);
        room.Wall(ENV_TYPE.WALL_RIGHT, 14, -10, 20);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        var body = hero.rig!;

        room.Shoot(new Vector3(14, 3, HeroRoom.Depth));
        Assert.True(room.Host.RunUntil(() => hero.CheckMove(), 60));
        // 0.8 s at 5 units/s carries the hero about 4 units, beyond the ground's end at x = 2, so
        // nothing beneath it can catch the drift.
        room.Run(0.8f);                                   // well past the ledge
        Assert.Equal(Vector3.Zero, body.Velocity);        // a flight is a tween: the body itself is still
        var flying = hero.direction;
        room.Press();
        var frozenAt = hero.Node.Position;

        Assert.Equal(ACTION_STATE.SEE_AIR, hero.ActionState);
        Assert.Equal(0.2f, Time.TimeScale);
        // The physics step shrinks with the time scale: 0.02 * 0.2 = 0.004.
        Assert.Equal(0.004f, Time.FixedDeltaTime, 6);
        Assert.True(body.UseGravity);
        // x keeps the flight's speed; y has had the first slowed physics steps of gravity already
        Assert.Equal(flying.X * 5f, body.Velocity.X, 3);
        Assert.InRange(body.Velocity.Y, flying.Y * 5f - 0.25f, flying.Y * 5f);
        Assert.Equal("see4", room.Anim.lastNameAnim);

        // At a scale of 0.2 these 0.9 real seconds are 0.18 scaled ones, in which a drift of
        // nearly 5 units/s covers about 0.9 units.
        room.Run(0.9f);                                   // real seconds: still drifting under gravity
        Assert.True(body.UseGravity);
        Assert.True(body.Velocity.Y < flying.Y * 5f - 0.5f, $"falls under gravity: {body.Velocity}");
        Assert.True(hero.Node.Position.X > frozenAt.X + 0.5f, "drifts on along the flight");

        // The total is now 1.05 s, just past timeSlomotionWhenFly. The sink replaces the velocity
        // outright, so the sideways drift ends too, while slow motion goes on.
        room.Run(0.15f);                                  // 1 real second after the press: it sinks
        Assert.False(body.UseGravity);
        Assert.True(Vector3.Distance(new Vector3(0, -4, 0), body.Velocity) < 1e-3f, $"sinks at {body.Velocity}");
        Assert.Equal(0.2f, Time.TimeScale);

        room.Run(0.95f);                                  // 2 real seconds: the speed comes back, finger still down
        // The finger is still down, which shows that the normal speed returned by time alone and
        // not through a release.
        Assert.True(hero.isInputDown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_release_in_mid_air_without_a_target_leaves_the_hero_hovering()
    {
        using var room = new HeroRoom(c => { c.moveSpeed = 5f; c.timeMaxCharacterMove = 5f; });
        room.Ground(-2, 2, 0);
        var platform = room.Wall(ENV_TYPE.WALL_RIGHT, 14, -10, 20, name: "Crumbling");
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));

        room.Shoot(new Vector3(12, 4, HeroRoom.Depth));
        Assert.True(room.Host.RunUntil(() => hero.CheckMove(), 60));
        room.Run(0.6f);
        // With the wall destroyed and the drag pointing up to the left, the release has no surface
        // to send the hero to.
        platform.Destroy();                               // the target is gone mid-flight
        room.Press();
        room.DragTo(room.AimPoint(new Vector2(-0.3f, 1f)));   // nothing up there
        room.Run(0.4f);
        room.Release();
        // Taken after the release, so the comparison half a second later covers the hover alone
        // and not the drift before it.
        var at = hero.Node.Position;
        room.Run(0.5f);

        Assert.Equal(ACTION_STATE.SEE_AIR, hero.ActionState);
        Assert.Equal("idle4", room.Anim.lastNameAnim);
        Assert.False(hero.rig!.UseGravity);
        Assert.Equal(Vector3.Zero, hero.rig.Velocity);
        Assert.True(Vector3.Distance(at, hero.Node.Position) < 1e-3f, "hovers where it was released");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_web_to_a_rock_from_mid_air_makes_the_hero_fall_until_a_ground_catches_it()
    {
        using var room = new HeroRoom(c => { c.moveSpeed = 5f; c.timeMaxCharacterMove = 5f; c.velocityFail = -6f; });
        room.Ground(-2, 2, 0);
        var floor = room.Ground(0, 20, -6, "Floor");
        room.Wall(ENV_TYPE.WALL_RIGHT, 14, -10, 20);
        var rock = room.Host.Spawn("Rock");
        rock.Tag = "Rock";
        rock.Position = new Vector3(6, 6, HeroRoom.Depth);
        rock.AddComponent<Vortana.Engine.Physics.BoxCollider>();
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));

        room.Shoot(new Vector3(14, 1, HeroRoom.Depth));
        Assert.True(room.Host.RunUntil(() => hero.CheckMove(), 60));
        room.Run(0.6f);
        room.Press();
        // The drag direction is worked out after the press, from where the flight has brought the
        // hero by then.
        var to = rock.Position - hero.Node.Position;
        room.DragTo(room.AimPoint(new Vector2(to.X, to.Y)));
        Assert.Same(rock, hero.targetObject);
        room.Run(0.3f);
        room.Release();
        Assert.True(room.Host.RunUntil(() => hero.isFail, 60), "the hero does not fall");
        // The fall runs at the configured velocityFail rather than building up speed from rest.
        Assert.Equal(-6f, hero.rig!.Velocity.Y, 3);

        Assert.True(room.Host.RunUntil(() => !hero.isFail, 240), "no ground caught the hero");
        Assert.Same(floor, hero.lastTarget);
        Assert.Equal(IDLE_STATE.GROUND, hero.IdleState);
        Assert.Equal(ACTION_STATE.IDLE, hero.ActionState);
        // The floor's reference at -6 plus the 0.8 standing height gives -5.2.
        Assert.Equal(-5.2f, hero.Node.Position.Y, 2);
    }

    /// <summary>
    /// The asked scale is held to at most 1, so 1.5 leaves the normal step of 0.02; lower scales
    /// multiply it, as in 0.5 * 0.02 = 0.01.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 0.02f)]
    [InlineData(0.5f, 0.5f, 0.01f)]
    [InlineData(0.2f, 0.2f, 0.004f)]
    public void The_hero_sets_the_time_scale_at_most_1_and_the_physics_step_with_it(float asked, float scale, float step)
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        hero.SetTimeScale(asked);
        Assert.Equal((scale, step, scale), (Time.TimeScale, Time.FixedDeltaTime, hero.timeScale));

        // Time.TimeScale is shared by the whole game, so a bot's request for 0.1 must leave the
        // value set by the player's hero in place.
        var bot = room.SpawnHero(new Vector3(4, 0.8f, HeroRoom.Depth), h => h.isBot = true);
        bot.SetTimeScale(0.1f);
        Assert.Equal(scale, Time.TimeScale);
    }

    static float Sq(float v) => v * v;
}
