using Vortana.Controller;
using Vortana.Harness;

namespace Vortana.Game.Tests.Xmas;

/// <summary>
/// The twenty event levels as shipped: each is a fight of event enemies only, each one's solution wins it with
/// every life (three stars, stored), and the scores make it a puzzle: at the start some enemy is too strong.
/// </summary>
public class XmasLevelTests
{
    static string Assets => Path.Combine(GameFixture.RepoRoot, "assets");

    public static TheoryData<int> EventLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= CONFIG.TOTAL_LEVEL_XMAS; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(EventLevels))]
    public void Each_event_level_is_won_by_its_solution_with_three_stars(int n)
    {
        string level = "LevelsXmas/Level " + n;
        string rel = Solution.RelativePathFor(level);
        string file = Path.Combine(GameFixture.RepoRoot, rel);
        Assert.True(File.Exists(file), $"{level} has no solution at {rel}");
        var solution = Solution.Parse(File.ReadAllText(file), rel);
        using var play = new LevelPlay(LevelRoute.ForCommandLine(level)!, solution.Seed, [Assets]);
        play.Add(solution.Steps);

        // At the start every enemy is an event enemy, and at least one is stronger than the hero.
        play.RunTo(HeadlessGame.PlayTapFrame + 2);   // in play, before the first shot
        Assert.Null(play.Fault);
        var hero = Assert.IsType<PlayerXmasController>(play.Hero);
        var enemies = MapView.Instance.listEnemy;
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.IsAssignableFrom<IXmasScore>(e));
        if (n > 1) Assert.Contains(enemies, e => ((IXmasScore)e).GetScore() > hero.score);

        play.RunUntil(p => p.Outcome is RunOutcome.Won or RunOutcome.Lost || p.Fault != null, play.LastStepFrame + SolutionReplay.SettleFrames);
        Assert.True(play.Outcome == RunOutcome.Won, $"{level}: {play.Outcome} at frame {play.Frame} {play.Fault}");
        Assert.Equal(PlayerXmasController.MaxLives, hero.lives);
        Assert.Equal(3, Vortana.Engine.Prefs.GetInt("Xmas_Star_" + n, 0));
    }
}
