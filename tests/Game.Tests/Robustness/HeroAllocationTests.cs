using System.Numerics;
using Vortana.Engine;
using Vortana.Game.Tests.Levels;

namespace Vortana.Game.Tests.Robustness;

/// <summary>
/// The shipped hero flying around a shipped room under a repeating pointer script (shots across the room, a
/// second press in mid-flight for the slow motion every fourth shot): once the script has gone round a few times,
/// its frames allocate nothing.
/// </summary>
public class HeroAllocationTests
{
    const int CycleFrames = 60;
    const int ScriptFrames = 4 * CycleFrames;          // the script repeats every four shots
    static readonly Vector2 PressAt = new(540, 960);
    static readonly Vector2[] Aims = { new(-300, -80), new(300, -80), new(-300, -80), new(300, 160) };

    static void Script(HeadlessHost host, int frame)
    {
        int cycle = frame / CycleFrames, at = frame % CycleFrames;
        var aim = PressAt + Aims[cycle % Aims.Length];
        switch (at)
        {
            case 0: host.Press(PressAt.X, PressAt.Y); break;
            case 3: host.Move(aim.X, aim.Y); break;
            case 14: host.Release(aim.X, aim.Y); break;
        }
        if (cycle % 4 != 3) return;
        var back = PressAt + new Vector2(-Aims[cycle % Aims.Length].X, -60);
        switch (at)
        {
            case 24: host.Press(PressAt.X, PressAt.Y); break;
            case 27: host.Move(back.X, back.Y); break;
            case 50: host.Release(back.X, back.Y); break;
        }
    }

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
            Script(host, frame++);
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
