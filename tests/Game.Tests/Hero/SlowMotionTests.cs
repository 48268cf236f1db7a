using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;

namespace Vortana.Game.Tests.Hero;

/// <summary>
/// The mid-air slow motion on exact 1/60 s frames: its clocks run on real time from the frame of the press,
/// and the hero does not leap when the game slows down.
/// </summary>
public class SlowMotionTests
{
    const float Slowing = 0.1f;

    /// <summary>A hero in the middle of a long flight to a far wall, pressed: the game is slowed from this frame on.</summary>
    static (HeroRoom Room, PlayerController Hero) PressedInFlight(float drift)
    {
        var room = new HeroRoom(c => { c.moveSpeed = 26f; c.timeMaxCharacterMove = 5f; c.slowingFactor = Slowing; c.timeSlomotionWhenFly = drift; });
        room.Ground(-2, 2, 0);
        room.Wall(ENV_TYPE.WALL_RIGHT, 60, -10, 40);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        room.Shoot(new Vector3(60, 12, HeroRoom.Depth));
        Assert.True(room.Host.RunUntil(() => hero.CheckMove(), 60));
        room.Run(0.5f);
        room.Press();
        Assert.Equal(ACTION_STATE.SEE_AIR, hero.ActionState);
        Assert.Equal(Slowing, Time.TimeScale);
        return (room, hero);
    }

    /// <summary>Frames after the press frame until <paramref name="done"/> holds (at most 10 s).</summary>
    static int FramesUntil(HeroRoom room, Func<bool> done)
    {
        for (int frames = 1; frames <= 600; frames++)
        {
            room.Step();
            if (done()) return frames;
        }
        return -1;
    }

    [Theory]
    [InlineData(1.0f, 60)]
    [InlineData(1.6f, 96)]
    [InlineData(0.5f, 30)]
    public void The_drift_ends_and_the_hero_sinks_after_the_slow_motion_time_in_real_seconds(float drift, int frames)
    {
        var (room, hero) = PressedInFlight(drift);
        using var _ = room;
        Assert.Equal(frames, FramesUntil(room, () => !hero.rig!.UseGravity));
        Assert.Equal(new Vector3(0, -4, 0), hero.rig!.Velocity);
        Assert.Equal(Slowing, Time.TimeScale);   // still slowed while it sinks
    }

    [Fact]
    public void The_watchdog_gives_back_normal_speed_2_real_seconds_after_the_press_with_the_finger_still_down()
    {
        var (room, hero) = PressedInFlight(1.0f);
        using var _ = room;
        Assert.Equal(120, FramesUntil(room, () => Time.TimeScale == 1f));
        Assert.True(hero.isInputDown);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void The_hero_does_not_leap_in_the_frame_the_slow_motion_starts()
    {
        var room = new HeroRoom(c => { c.moveSpeed = 26f; c.timeMaxCharacterMove = 5f; c.slowingFactor = Slowing; c.timeSlomotionWhenFly = 1f; });
        using var _ = room;
        room.Ground(-2, 2, 0);
        room.Wall(ENV_TYPE.WALL_RIGHT, 60, -10, 40);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        room.Shoot(new Vector3(60, 12, HeroRoom.Depth));
        Assert.True(room.Host.RunUntil(() => hero.CheckMove(), 60));
        // Off the clock's step grid, so the physics has time left over from the full-speed frames.
        room.Run(0.5f);
        room.Step();
        room.Step();

        var before = hero.Node.Position;
        room.Press();
        float pressFrame = Vector3.Distance(before, hero.Node.Position);
        var after = hero.Node.Position;
        room.Run(0.2f);
        // a slowed frame covers 26 u/s × 1/60 s × 0.1 ≈ 0.043 on average (physics steps of 0.002 s do not fall
        // on every frame); a full-speed one 0.43
        float slowed = Vector3.Distance(after, hero.Node.Position) / 12f;
        Assert.InRange(slowed, 0.03f, 0.06f);
        Assert.True(pressFrame <= slowed, $"the hero moved {pressFrame} in the press frame, {slowed} in a slowed one");
        Assert.True(hero.rig!.UseGravity);   // launched along the flight, under gravity
    }

    [Theory]
    [InlineData(0.3f, false, 120)]   // a crate's slow motion left behind, no finger down: back to 1 after 2 real seconds
    [InlineData(0.3f, true, -1)]     // while the finger holds an aim, the game's own slow motion is left to it
    [InlineData(0f, false, -1)]      // a frozen game (an ad, the iris) is never the watchdog's
    public void The_watchdog_gives_back_a_slow_motion_another_writer_left(float scale, bool fingerDown, int frames)
    {
        using var room = new HeroRoom();
        room.Ground(-10, 10, 0);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth));
        if (fingerDown) room.Press();
        Time.SetTimeScale(scale, "crate");

        Assert.Equal(frames, FramesUntil(room, () => Time.TimeScale == 1f));
        if (frames < 0) Assert.Equal(scale, Time.TimeScale);
    }
}
