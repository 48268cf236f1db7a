using Vortana.Harness;

namespace Vortana.Soak.Tests;

/// <summary>
/// A fight is soon won or lost under random presses: the soak then continues from the result screen and plays the
/// same level again, and a replay of its timeline repeats every run.
/// </summary>
public sealed class SoakRunsTests
{
    [Theory]
    [InlineData("Levels/Level 3")]          // a campaign level: a win would move the campaign on
    [InlineData("Levels/TutorialRoom1")]    // a room: a finished room would not come again
    public void A_finished_fight_is_played_again_and_the_replay_repeats_it(string level)
    {
        var assets = new[] { FindAssets() };
        var first = new Soaker(assets).Run(level, 9, 90, replay: null);
        Assert.True(first.Failures.Count == 0, string.Join("\n", first.Failures.ConvertAll(f => $"{f.Kind} at {f.Frame}: {f.Message}")));
        Assert.True(first.Runs >= 2, $"{level} was played {first.Runs} time(s) in 90 s");
        Assert.True(first.PlayFrames > first.Frames / 2, $"in play {first.PlayFrames} of {first.Frames} frames: the result screens were not left");

        var again = new Soaker(assets).Run(level, first.Seed, 90, replay: new List<Step>(first.Timeline));
        Assert.Equal((first.Runs, first.Shots, first.PlayFrames, first.Frames), (again.Runs, again.Shots, again.PlayFrames, again.Frames));
        Assert.Empty(again.Failures);
    }

    static string FindAssets([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vortana.slnx"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("repository root not found");
    }
}
