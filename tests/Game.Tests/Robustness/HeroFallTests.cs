using System.Numerics;
using Vortana.Engine;
using Vortana.Game.Tests.Hero;
using Vortana.Game.Tests.Levels;

namespace Vortana.Game.Tests.Robustness;

/// <summary>The shipped hero in the first room, falling fast onto its floor while the game runs slowed down.</summary>
public class HeroFallTests
{
    const float FloorTop = 0f;          // Level 1's floor: a box from x −3.8 to 3.8 whose top is at y 0
    const float StandingY = 0.79f;      // the hero's node stands this far above the floor (capsule foot at −0.8, less the contact slop)

    public static readonly TheoryData<float> DropPoints = new() { -3.05f, -2.4f, -1.7f, -0.95f, -0.3f, 0.45f, 1.1f, 1.85f, 2.6f, 3.3f };

    [Theory]
    [MemberData(nameof(DropPoints))]
    public void A_fast_fall_onto_the_floor_in_slow_motion_stays_finite_and_lands(float x)
    {
        using var world = new LevelWorld("Levels/Level 1", enemies: false);
        var hero = world.Hero!;
        var host = world.Game.Host;
        var body = hero.Node.GetComponent<Vortana.Engine.Physics.Rigidbody>()!;
        hero.StartGame();
        host.Step();

        hero.SetTimeScale(0.1f);                             // the slow motion of an aim in mid-air: steps of 0.002 s
        Assert.Equal(0.002f, Time.FixedDeltaTime, 6);
        body.Position = new Vector3(x, 1.23f, HeroRoom.Depth);
        hero.Failing();                                      // falling until a ground catches it ...
        body.Velocity = new Vector3(0f, -26.2f, 0f);         // ... at full move speed

        bool landed = false;
        for (int frame = 0; frame < 90 && !landed; frame++)  // 1.5 real seconds, within the slow-motion watchdog
        {
            host.Step();
            var p = hero.Node.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the hero's place went to {p} in frame {frame}");
            landed = MathF.Abs(p.Y - StandingY) < 0.02f && body.Velocity.LengthSquared() < 1e-4f;
        }
        host.Run(30);

        var at = hero.Node.Position;
        Assert.True(landed, $"the hero did not come to rest on the floor; it is at {at}, moving {body.Velocity}");
        Assert.InRange(at.Y, StandingY - 0.02f, StandingY + 0.02f);
        Assert.Equal(x, at.X, 2);
        Assert.Equal(HeroRoom.Depth, at.Z, 4);
        Assert.True(FloorTop < at.Y);
        // landed for real, not put back after a fault
        Assert.DoesNotContain(world.Game.LogLines, l => l.Contains("not finite") || l.Contains("physics:"));
    }
}
