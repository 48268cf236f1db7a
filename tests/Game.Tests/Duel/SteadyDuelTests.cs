using Vortana.Controller;

namespace Vortana.Game.Tests.Duel;

/// <summary>A match under way: frames of turns, aims, releases and flights allocate nothing (a hit is an event of its own).</summary>
public class SteadyDuelTests
{
    [Fact]
    public void Warm_frames_of_a_match_allocate_nothing_but_hits()
    {
        using var arena = new DuelArena();
        arena.StartMatch();
        // the player cannot be worn down here: the bots' turns go on for the whole measure
        arena.Hero.hp = 1000;
        arena.Host.RunSeconds(12f);
        int attacksBefore = arena.TimesOf("attack").Count;
        var allocating = new List<string>();
        for (int i = 0; i < 900; i++)
        {
            int reports = arena.Reports.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            arena.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool hit = arena.Reports.Skip(reports).Any(r => r.Report.What is "hit" or "bot_down");
            if (bytes > 0 && !hit)
                allocating.Add($"frame {i}: {bytes} bytes after {string.Join(",", arena.Reports.TakeLast(3).Select(r => r.Report.What + r.Report.Bot + "@" + r.At))} at {Vortana.Engine.Time.TimeSinceLevelLoad}" +
                               $" bots {arena.Bot(1).ActionState}/{arena.Bot(1).IdleState}/{arena.Bot(1).hp} {arena.Bot(2).ActionState}/{arena.Bot(2).IdleState}/{arena.Bot(2).hp} hero {arena.Hero.ActionState}/{arena.Hero.IdleState}");
        }
        Assert.True(arena.TimesOf("attack").Count - attacksBefore >= 5, "the bots hardly took turns in the measured frames");
        Assert.False(PlayerController.isGameOver);
        Assert.True(allocating.Count == 0, "frames that allocated: " + string.Join("; ", allocating.Take(20)));
    }
}
