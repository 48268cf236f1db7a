/*
 * Turns the command line into a list of levels and search options, then replays or searches for a
 * winning input timeline per level, printing one result line each. Main parses, finds the shipped
 * assets and checks that every level has a route before any level is played; Bench and Solve rely
 * on that check when they look the route up again. From there control goes either to Bench, which
 * only measures, or to Solve once per level, whose LevelOutcome feeds the totals and the exit
 * status. No state is kept between levels apart from the files Solve writes.
 */
using System.Globalization;
using Vortana.Harness;

namespace Vortana.Solver;

/// <summary>
/// The solver: for each level, a winning pointer timeline searched through the real game and written beside the
/// levels' sources, or the level's solution checked. Exit status 0 every fight has a winning solution, 1 some
/// level has none, 2 a bad command line.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults are typed in by hand: the seed 1 and the bench limit 300 repeat literals in
    /// Main, so change both places together.
    /// </summary>
    const string Usage = """
        vortana solver: searches each level for a winning pointer timeline, played headless through the real game,
        and writes it as the level's solution (tools/levels/solutions/<level>.txt, the game's --input format)

        dotnet run -c Release --project tools/Solver -- [options]

          --levels A,B,...   level templates by asset path ("Levels/Level 3", "Levels/TutorialRoom1"); repeatable;
                             default: every template under assets/Levels and assets/LevelsXmas
          --check            only replay the levels' solutions and say which still win (writes nothing)
          --force            search again even where the solution still wins
          --seed N           the runs' seed (default 1), written into the solution
          --beam N           states kept from one shot to the next (default 10)
          --max-shots N      shots at most in a solution (default 8)
          --angles N         aim directions tried from each resting place (default 24)
          --holds A,B,...    frames the finger is held down before the release, one try each (default 6,40)
          --max-states N     runs tried at most per level (default 4000)
          --out DIR          where solutions are written (default: tools/levels/solutions in the checkout)
          --assets DIR       an asset folder searched before the shipped assets/; repeatable
          --bench            measure the search's speed instead: search each level (enemies or not) until
                             --max-states runs (default here 300) and print runs and frames per second
          -q, --quiet        no progress lines
          -h, --help         this text

        A level with no enemy is not a fight: it is reported and gets no solution.
        Exit status: 0 every fight among the levels has a winning solution, 1 some has none, 2 a bad command line.

        """;

    public static int Main(string[] args)
    {
        var levels = new List<string>();
        var assetRoots = new List<string>();
        var o = new SearchOptions();
        int seed = 1;
        // statesGiven remembers that --max-states was typed, which the value in the options cannot
        // show; bench needs it to decide whether its own limit of 300 applies.
        bool check = false, force = false, quiet = false, bench = false, statesGiven = false;
        string? outDir = null;
        var cl = new ArgReader(args);
        try
        {
            // Options take effect in the order typed: a repeated single value replaces the earlier
            // one, while --levels and --assets add up. --help returns 0 at once, so nothing after
            // it is looked at.
            while (cl.Next(out var a))
                switch (a)
                {
                    case "-h": case "--help": Console.Out.Write(Usage); return 0;
                    case "--levels": levels.AddRange(cl.List()); break;
                    case "--check": check = true; break;
                    case "--bench": bench = true; break;
                    case "--force": force = true; break;
                    case "-q": case "--quiet": quiet = true; break;
                    case "--seed": seed = ArgReader.Whole(a, cl.Value()); break;
                    case "--beam": o = o with { Beam = ArgReader.Whole(a, cl.Value(), 1) }; break;
                    case "--max-shots": o = o with { MaxShots = ArgReader.Whole(a, cl.Value(), 1) }; break;
                    case "--angles": o = o with { Angles = ArgReader.Whole(a, cl.Value(), 4) }; break;
                    case "--max-states": o = o with { MaxStates = ArgReader.Whole(a, cl.Value(), 1) }; statesGiven = true; break;
                    case "--holds":
                        // A fresh list per option, so a second --holds replaces the first and does
                        // not extend it.
                        var holds = new List<int>();
                        foreach (var h in cl.List()) holds.Add(ArgReader.Whole(a, h, 3));
                        if (holds.Count == 0) throw new UsageException("--holds needs at least one number of frames");
                        o = o with { Holds = holds.ToArray() };
                        break;
                    case "--out": outDir = cl.Value(); break;
                    case "--assets":
                        var dir = cl.Value();
                        if (!Directory.Exists(dir)) throw new UsageException($"--assets: no folder '{dir}'");
                        // Made absolute here, so the root no longer depends on the current
                        // directory.
                        assetRoots.Add(Path.GetFullPath(dir));
                        break;
                    default: throw new UsageException($"unknown option '{a}' (--help lists them)");
                }
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("solver: " + e.Message);
            return 2;
        }

        string? shipped = HeadlessGame.FindShippedAssets();
        if (shipped == null)
        {
            Console.Error.WriteLine("solver: the shipped assets/ folder was not found (run from the checkout or its build output)");
            return 2;
        }
        // The checkout is taken to be the parent of the shipped assets folder; solution paths are
        // built on it unless --out is given.
        string repo = Path.GetDirectoryName(shipped)!;
        // Added last, so folders given with --assets come before it in the array, in the order
        // typed.
        assetRoots.Add(shipped);
        if (levels.Count == 0) levels.AddRange(HeadlessGame.ShippedLevels(shipped));
        // Must come before the route check and before Solve, which compares this name with the one
        // stored in the solution file; a different spelling would make a good solution count as
        // stale.
        for (int i = 0; i < levels.Count; i++) levels[i] = HeadlessGame.NormalizeLevel(levels[i]);
        // The whole list is checked before any level runs, so a mistyped last name fails at once
        // and not after long searches.
        foreach (var l in levels)
            if (LevelRoute.ForCommandLine(l) == null)
            {
                Console.Error.WriteLine($"solver: the game's level choice has no way to pick '{l}' (not a campaign level, room, duel arena or event level)");
                return 2;
            }

        var roots = assetRoots.ToArray();
        var ic = CultureInfo.InvariantCulture;
        // Bench returns before the solving loop, so --check, --force and --out have no effect with
        // it and no solution is written.
        if (bench) return Bench(levels, roots, seed, statesGiven ? o with { Explore = true } : o with { Explore = true, MaxStates = 300 }, quiet);
        // Levels without an enemy enter neither count. Five levels, one of them empty and one
        // unsolved, give 4 fights, 1 missing and exit status 1.
        int missing = 0, fights = 0;
        foreach (var level in levels)
        {
            string rel = Solution.RelativePathFor(level);
            // With --out only the file name is kept, so the solutions lie directly in that folder.
            string file = outDir != null ? Path.Combine(outDir, Path.GetFileName(rel)) : Path.Combine(repo, rel);
            var outcome = Solve(level, file, rel, roots, seed, o, check, force, quiet ? null : line => Console.Out.WriteLine("    " + line));
            Console.Out.WriteLine($"{level}: {outcome.Message}");
            if (outcome.Fight) fights++;
            if (outcome.Fight && !outcome.Solved) missing++;
        }
        Console.Out.WriteLine(string.Format(ic, "solver: {0} level(s), {1} fight(s), {2} without a winning solution", levels.Count, fights, missing));
        return missing > 0 ? 1 : 0;
    }

    /// <summary>
    /// Solved matters only when Fight is true: Fight without Solved is what makes the exit status
    /// 1.
    /// </summary>
    public sealed record LevelOutcome(bool Fight, bool Solved, string Message);

    /// <summary>
    /// One level: its solution replayed when there is one (kept when it still wins, unless <paramref name="force"/>),
    /// else searched and written to <paramref name="file"/> (unless <paramref name="check"/>).
    /// </summary>
    public static LevelOutcome Solve(string level, string file, string fileInRepo, string[] roots, int seed, SearchOptions o,
                                     bool check, bool force, Action<string>? progress)
    {
        var ic = CultureInfo.InvariantCulture;
        var route = LevelRoute.ForCommandLine(level)!;
        // Stays null when there is no file, or when the file still wins but force is set;
        // otherwise it holds the reason the file cannot be kept.
        string? stale = null;
        if (File.Exists(file))
        {
            try
            {
                var old = Solution.Parse(File.ReadAllText(file), file);
                // A file naming another level is rejected without being replayed.
                if (old.Level != level) stale = $"the solution file names '{old.Level}'";
                else
                {
                    var v = SolutionReplay.Run(old, roots);
                    // With force a win falls through with stale left null, so the search below
                    // starts without a "searching again" line.
                    if (v.IsWin && !force) return new LevelOutcome(true, true, $"the solution still wins: {v.Message} ({fileInRepo})");
                    stale = v.IsWin ? null : $"the solution no longer wins: {v.Message}";
                }
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                // An unreadable or malformed file counts as stale, so it costs one level and not
                // the whole run; other exceptions still end the program.
                stale = "the solution cannot be read: " + e.Message;
            }
        }
        // The order of the cases matters. A stale reason comes first; a file with no reason gets
        // here only when check and force are both set, and it has just won its replay. Only with
        // no file at all is the level started, to tell an unsolved fight from a level without
        // enemies.
        if (check)
            return stale != null ? new LevelOutcome(true, false, stale)
                 : File.Exists(file) ? new LevelOutcome(true, true, "the solution still wins")
                 : IsFight(route, seed, roots) ? new LevelOutcome(true, false, $"no solution ({fileInRepo})")
                 : new LevelOutcome(false, false, "no enemy: not a fight");
        if (stale != null) progress?.Invoke(stale + "; searching again");

        var search = new BeamSearch(route, seed, roots, o, progress);
        var r = search.Run();
        string speed = string.Format(ic, "{0} runs in {1:0.0} s ({2:0.0} runs/s, {3:0} frames/s)",
            r.States, r.Seconds, r.StatesPerSecond, r.Seconds > 0 ? r.Frames / r.Seconds : 0);
        // Nothing is written on this path, so an older solution file stays as it was.
        if (r.Win == null)
            return r.NotAFight
                ? new LevelOutcome(false, false, "no enemy: not a fight, no solution written")
                : new LevelOutcome(true, false, $"NO SOLUTION: {r.Failure}; {speed}");
        var win = r.Win;
        var solution = new Solution
        {
            Level = level, Seed = seed, Steps = win.Steps,
            Notes =
            {
                string.Format(ic, "{0} at frame {1} ({2}), {3} shot(s), {4} enemies; found in {5} runs",
                    win.Outcome == RunOutcome.Won ? "won" : "cleared", win.OutcomeFrame,
                    win.Outcome == RunOutcome.Won ? "the win screen" : "no enemy standing, no win screen yet",
                    win.Shots, r.Enemies, r.States),
            },
        };
        // Covers whichever comes later, the outcome or the last input, plus the settling time: an
        // outcome at frame 400 with a last step at 430 gives 430 + SettleFrames. The count is
        // tested because [^1] throws on an empty list.
        long frames = Math.Max(win.OutcomeFrame, win.Steps.Count > 0 ? win.Steps[^1].Frame : 0) + SolutionReplay.SettleFrames;
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllText(file, solution.Format(frames));
        // what was written must win when read back, as the tests will read it
        var verdict = SolutionReplay.Run(Solution.Parse(File.ReadAllText(file), file), roots);
        // The file stays on disk in this case, but the level is counted as unsolved.
        if (!verdict.IsWin) return new LevelOutcome(true, false, $"the solution written to {file} does not win when replayed: {verdict.Message}");
        return new LevelOutcome(true, true, $"solved in {win.Shots} shot(s), {verdict.Message}; {speed} -> {fileInRepo}");
    }

    /// <summary>
    /// Plays just the start of the level: the tap on the play button has to be queued before RunTo,
    /// and the enemies are counted 30 frames after it.
    /// </summary>
    static bool IsFight(LevelRoute route, int seed, string[] roots)
    {
        using var play = new LevelPlay(route, seed, roots);
        play.Add(new Step(HeadlessGame.PlayTapFrame, StepKind.Tap, 0, 0, HeadlessGame.PlayButton, 0));
        play.RunTo(HeadlessGame.PlayTapFrame + 30);
        return play.EnemiesTotal > 0;
    }

    /// <summary>The search's speed on each level: runs (search states) per second, frames per second, frames per run.</summary>
    static int Bench(List<string> levels, string[] roots, int seed, SearchOptions o, bool quiet)
    {
        var ic = CultureInfo.InvariantCulture;
        int runs = 0; long frames = 0; double seconds = 0;
        foreach (var level in levels)
        {
            var r = new BeamSearch(LevelRoute.ForCommandLine(level)!, seed, roots, o, quiet ? null : line => Console.Out.WriteLine("    " + line)).Run();
            // The lower bounds on seconds and runs keep the divisions finite when a search ends at
            // once. A failure is shown only if the search stopped short of MaxStates, since using
            // up the limit is the expected end here.
            Console.Out.WriteLine(string.Format(ic, "{0}: {1} runs in {2:0.00} s: {3:0.0} runs/s, {4:0} frames/s, {5:0} frames a run{6}",
                level, r.States, r.Seconds, r.StatesPerSecond, r.Frames / Math.Max(r.Seconds, 1e-9), r.Frames / (double)Math.Max(r.States, 1),
                r.Win != null ? " (won)" : r.Failure != null && r.States < o.MaxStates ? $" (stopped: {r.Failure})" : ""));
            // Summed so that the last line is total work over total time, not a mean of the
            // levels' rates: 300 runs in 10 s and 300 in 30 s give 15 runs/s, not 20.
            runs += r.States; frames += r.Frames; seconds += r.Seconds;
        }
        // The division by 60 takes 60 frames as one second of play, so 6000 frames/s prints as
        // 100x.
        Console.Out.WriteLine(string.Format(ic, "bench: {0} runs in {1:0.0} s: {2:0.0} runs/s, {3:0} frames/s ({4:0}x real time), one process",
            runs, seconds, runs / Math.Max(seconds, 1e-9), frames / Math.Max(seconds, 1e-9), frames / Math.Max(seconds, 1e-9) / 60));
        // The status is 0 whether or not any level was won, so it says nothing about solutions.
        return 0;
    }
}
