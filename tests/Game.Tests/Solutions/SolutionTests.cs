using Vortana.Harness;
using Vortana.Solver;
using Xunit.Abstractions;

namespace Vortana.Game.Tests.Solutions;

/// <summary>
/// Every shipped level that is a fight has a solution beside the levels' sources, and replaying it through the
/// real game wins. A level with no enemy is not a fight and needs none; a solution that is there must win all
/// the same. To make or mend one: <c>dotnet run -c Release --project tools/Solver -- --levels "Levels/Level 3"</c>.
/// </summary>
public sealed class SolutionTests
{
    static string Assets => Path.Combine(GameFixture.RepoRoot, "assets");

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var level in HeadlessGame.ShippedLevels(Assets)) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedFightHasASolutionThatStillWins(string level)
    {
        var route = LevelRoute.ForCommandLine(level);
        Assert.True(route != null, $"the game's level choice cannot reach '{level}'");
        string rel = Solution.RelativePathFor(level);
        string file = Path.Combine(GameFixture.RepoRoot, rel);
        if (!File.Exists(file))
        {
            var (enemies, fault) = Count(route!);
            Assert.True(fault == null, $"{level} did not start: {fault}");
            Assert.True(enemies == 0,
                $"{level} is a fight ({enemies} enemies) with no solution at {rel}: make one with " +
                $"dotnet run -c Release --project tools/Solver -- --levels \"{level}\"");
            return;
        }
        var solution = Solution.Parse(File.ReadAllText(file), rel);
        Assert.Equal(level, solution.Level);
        var verdict = SolutionReplay.Run(solution, [Assets]);
        Assert.True(verdict.IsWin,
            $"{level}: the solution {rel} no longer wins: {verdict.Message}; make a new one with " +
            $"dotnet run -c Release --project tools/Solver -- --levels \"{level}\" --force");
    }

    /// <summary>The enemies a level's map holds once play has started, and the run's fault if it had one.</summary>
    static (int enemies, string? fault) Count(LevelRoute route, string[]? roots = null)
    {
        using var play = new LevelPlay(route, 1, roots ?? [Assets]);
        play.Add(new Step(HeadlessGame.PlayTapFrame, StepKind.Tap, 0, 0, HeadlessGame.PlayButton, 0));
        play.RunTo(HeadlessGame.PlayTapFrame + 30);
        return (play.EnemiesTotal, play.Fault);
    }
}

/// <summary>The search and the replay on small levels whose goal the tests place: stand-in enemies and traps.</summary>
public sealed class SolverSearchTests : IDisposable
{
    readonly TestLevels _levels = new();
    readonly ITestOutputHelper _out;

    public SolverSearchTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _levels.Dispose();

    static readonly SearchOptions Quick = new() { Angles = 16, Holds = [6], Beam = 6, MaxShots = 5, MaxStates = 600 };

    SearchResult Search(string level, SearchOptions? o = null)
    {
        var search = new BeamSearch(LevelRoute.ForCommandLine(level)!, 1, _levels.AssetRoots, o ?? Quick, _out.WriteLine);
        var r = search.Run();
        _out.WriteLine($"{level}: {r.States} runs in {r.Seconds:0.0} s ({r.StatesPerSecond:0.0}/s), {r.Failure ?? "won"} after {r.Win?.Shots} shots");
        return r;
    }

    Solution Written(string level, SearchState win)
    {
        // through the file format, as the tests of shipped levels read it
        var s = new Solution { Level = level, Seed = 1, Steps = win.Steps };
        return Solution.Parse(s.Format(win.OutcomeFrame + 60), "test");
    }

    [Fact]
    public void AnEnemyInReachIsWonInOneShotAndTheWrittenTimelineReplaysToTheWinScreen()
    {
        var level = _levels.Write(71, "Levels/Level 1", Thing.Enemy(2.8f, 0f));
        var r = Search(level);
        Assert.True(r.Win != null, r.Failure);
        Assert.Equal(1, r.Enemies);
        Assert.Equal(1, r.Win!.Shots);
        Assert.Equal(RunOutcome.Won, r.Win.Outcome);

        var solution = Written(level, r.Win);
        Assert.Equal(StepKind.Tap, solution.Steps[0].Kind);
        var v = SolutionReplay.Run(solution, _levels.AssetRoots);
        Assert.True(v.IsWin, v.Message);
        Assert.Equal(RunOutcome.Won, v.Outcome);
        Assert.Equal(r.Win.OutcomeFrame, v.Frame);   // the same frame: the replay is the run the search saw
    }

    [Fact]
    public void AnEnemyOnATopLedgeTakesMoreThanOneShotAndTheBeamFindsIt()
    {
        // Level 4's ledge top at y 14 is no flight from the floor: the hero has to get above it first
        var level = _levels.Write(72, "Levels/Level 4", Thing.Enemy(2.6f, 14.3f));
        var r = Search(level, Quick with { MaxStates = 1500, MaxShots = 6 });
        Assert.True(r.Win != null, r.Failure);
        Assert.True(r.Win!.Shots >= 2, $"won in {r.Win.Shots} shot(s)");
        var v = SolutionReplay.Run(Written(level, r.Win), _levels.AssetRoots);
        Assert.True(v.IsWin, v.Message);
    }

    [Fact]
    public void ALevelEditThatMovesTheEnemyBreaksTheSolutionAndTheSolverMakesANewOne()
    {
        var level = _levels.Write(73, "Levels/Level 1", Thing.Enemy(2.8f, 0f));
        var file = Path.Combine(_levels.Root, "Level 73.txt");
        var first = Vortana.Solver.Program.Solve(level, file, "Level 73.txt", _levels.AssetRoots, 1, Quick, check: false, force: false, _out.WriteLine);
        Assert.True(first.Solved, first.Message);
        var kept = Vortana.Solver.Program.Solve(level, file, "Level 73.txt", _levels.AssetRoots, 1, Quick, check: true, force: false, null);
        Assert.True(kept.Solved, kept.Message);

        // the enemy moves up the right wall: the old timeline slides past where it stood
        _levels.Write(73, "Levels/Level 1", Thing.Enemy(2.9f, 8f));
        var stale = SolutionReplay.Run(Solution.Parse(File.ReadAllText(file), file), _levels.AssetRoots);
        Assert.False(stale.IsWin, stale.Message);
        Assert.Contains("1 of 1 enemies still standing", stale.Message);
        var check = Vortana.Solver.Program.Solve(level, file, "Level 73.txt", _levels.AssetRoots, 1, Quick, check: true, force: false, null);
        Assert.False(check.Solved);
        Assert.Contains("no longer wins", check.Message);

        var again = Vortana.Solver.Program.Solve(level, file, "Level 73.txt", _levels.AssetRoots, 1, Quick, check: false, force: false, _out.WriteLine);
        Assert.True(again.Solved, again.Message);
        Assert.True(SolutionReplay.Run(Solution.Parse(File.ReadAllText(file), file), _levels.AssetRoots).IsWin);
    }

    [Fact]
    public void AFightWithNoSolutionFailsTheCheckAndALevelWithNoEnemyIsNoFight()
    {
        var fight = _levels.Write(74, "Levels/Level 1", Thing.Enemy(2.8f, 0f));
        var none = Vortana.Solver.Program.Solve(fight, Path.Combine(_levels.Root, "none.txt"), "none.txt", _levels.AssetRoots, 1, Quick, check: true, force: false, null);
        Assert.True(none.Fight);
        Assert.False(none.Solved);
        Assert.Contains("no solution", none.Message);

        var empty = _levels.Write(75, "Levels/Level 1");
        var r = Search(empty);
        Assert.True(r.NotAFight);
        Assert.Null(r.Win);
        Assert.Equal(1, r.States);
    }

    [Fact]
    public void TheLastEnemyDownWithoutAWinScreenCountsAsClearedAndADeadHeroNeverWins()
    {
        // no win flow behind this enemy: the level map's count is the fallback
        var quiet = _levels.Write(76, "Levels/Level 1", Thing.Enemy(2.8f, 0f, callsWin: false));
        var r = Search(quiet);
        Assert.True(r.Win != null, r.Failure);
        Assert.Equal(RunOutcome.Cleared, r.Win!.Outcome);
        var v = SolutionReplay.Run(Written(quiet, r.Win), _levels.AssetRoots);
        Assert.True(v.IsWin, v.Message);
        Assert.Equal(RunOutcome.Cleared, v.Outcome);
        Assert.Contains("no win screen", v.Message);

        // a trap on the floor where the slide ends: the same timeline now kills the hero before the enemy falls
        var trapped = _levels.Write(77, "Levels/Level 1", Thing.Enemy(2.8f, 0f), Thing.TrapAt(2.0f, 0f));
        var dead = SolutionReplay.Run(new Solution { Level = trapped, Seed = 1, Steps = r.Win.Steps }, _levels.AssetRoots);
        Assert.False(dead.IsWin, dead.Message);
        Assert.Equal(RunOutcome.Lost, dead.Outcome);
    }

    [Fact]
    public void TheSearchGoesAroundATrapOnTheDirectLine()
    {
        // a trap on the floor halfway to the enemy: a slide along the floor, or a low flight, dies on it
        var level = _levels.Write(78, "Levels/Level 1", Thing.Enemy(2.8f, 0f), Thing.TrapAt(0f, 0f));
        var r = Search(level, Quick with { MaxStates = 1000 });
        Assert.True(r.Win != null, r.Failure);
        Assert.True(r.Lost > 0, "no try met the trap: the test does not show the search dropping deaths");
        var v = SolutionReplay.Run(Written(level, r.Win!), _levels.AssetRoots);
        Assert.True(v.IsWin, v.Message);
        Assert.Equal(RunOutcome.Won, v.Outcome);
    }

    [Theory]
    [InlineData("# seed 1\n30 tap btnPlay\n", "no '# level' line")]
    [InlineData("# level Levels/Level 3\n30 tap btnPlay\n", "no '# seed' line")]
    [InlineData("# level Levels/Level 3\n# seed one\n", "is not a whole number")]
    [InlineData("# level Levels/Level 3\n# seed 1\n30 jump 1 2\n", "unknown event 'jump'")]
    public void ADamagedSolutionFileIsRefusedWithWhatIsWrong(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => Solution.Parse(text, "Level 3.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("Level 3.txt", e.Message);
    }

    [Theory]
    [InlineData("Levels/Level 3", "tools/levels/solutions/Level 3.txt")]
    [InlineData("Levels/TutorialRoom1", "tools/levels/solutions/TutorialRoom1.txt")]
    [InlineData("LevelsXmas/Level 1", "tools/levels/solutions/LevelsXmas/Level 1.txt")]
    public void ASolutionSitsBesideTheLevelsSources(string level, string file) =>
        Assert.Equal(file, Solution.RelativePathFor(level));
}
