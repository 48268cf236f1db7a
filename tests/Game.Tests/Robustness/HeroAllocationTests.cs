using System.Numerics;
using Vortana.Engine;
using Vortana.Harness;
using Vortana.Game.Tests.Levels;

namespace Vortana.Game.Tests.Robustness;

/// <summary>
/// The shipped hero flying around a shipped room under a repeating pointer script (shots across the room, a
/// second press in mid-flight for the slow motion every fourth shot): once the script has gone round a few times,
/// its frames allocate nothing.
/// </summary>
public class HeroAllocationTests
{
    const int ScriptFrames = HeroFlightScript.Frames;   // the script repeats every four shots


    [Fact]
    public void Warm_frames_of_flights_and_slow_motion_allocate_nothing()
    {
        using var world = new LevelWorld("Levels/Level 1", enemies: false);
        var hero = world.Hero!;
        var host = world.Game.Host;
        hero.StartGame();
        host.Step();

        int frame = 0, moves = 0, slowedFrames = 0;
        bool wasMoving = false;
        void Step()
        {
            HeroFlightScript.Apply(host, frame++);
            host.Step();
            bool moving = hero.CheckMove();
            if (moving && !wasMoving) moves++;
            wasMoving = moving;
            if (Time.TimeScale < 1f) slowedFrames++;
        }

        for (int i = 0; i < 8 * ScriptFrames; i++) Step();   // first contacts, first slow motion, pools at their size
        int movesBefore = moves, slowedBefore = slowedFrames;

        var allocating = new List<string>();
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocating.Add($"frame {frame - 1}: {bytes} bytes ({hero.ActionState}/{hero.IdleState})");
        }

        Assert.True(moves - movesBefore >= 5, $"the hero hardly flew in the measured frames ({moves - movesBefore} flights)");
        Assert.True(slowedFrames - slowedBefore > 0, "no slow motion in the measured frames");
        Assert.True(allocating.Count == 0, "frames that allocated: " + string.Join("; ", allocating));
        Assert.DoesNotContain(world.Game.LogLines, l => l.StartsWith("error:"));
    }
}
