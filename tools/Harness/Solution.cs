using System.Globalization;
using System.Text;

namespace Vortana.Harness;

/// <summary>
/// A level's winning pointer timeline, kept beside the levels' sources (<c>tools/levels/solutions/</c>) in the
/// game's <c>--input</c> format, with a header of comments the game skips and the replay reads:
/// <code>
/// # vortana solution: a winning pointer timeline for this level (the game's --input format)
/// # level Levels/Level 3
/// # seed 1
/// # solver 1
/// # won at frame 812 (win screen), 3 shots, 640 states searched
/// # replay: dotnet run --project src/App -- --headless --scene GamePlay ... --input "tools/levels/solutions/Level 3.txt"
/// 30 tap btnPlay
/// 41 down 540 960
/// ...
/// </code>
/// </summary>
public sealed class Solution
{
    /// <summary>Written into every solution; a search that plays differently gets a new number.</summary>
    public const int SolverVersion = 1;
    public const string FolderInRepo = "tools/levels/solutions";

    public required string Level { get; init; }
    public required int Seed { get; init; }
    public int Solver { get; init; } = SolverVersion;
    public required IReadOnlyList<Step> Steps { get; init; }
    /// <summary>Free comment lines after the header (what the search found).</summary>
    public List<string> Notes { get; init; } = new();

    /// <summary>The solution file of a level, relative to the repository: "Levels/Level 3" → "tools/levels/solutions/Level 3.txt"; other folders keep a sub-folder ("LevelsXmas/Level 1" → ".../LevelsXmas/Level 1.txt").</summary>
    public static string RelativePathFor(string level)
    {
        int slash = level.IndexOf('/');
        string folder = slash < 0 ? "" : level[..slash];
        string name = slash < 0 ? level : level[(slash + 1)..];
        return folder == "Levels" || folder.Length == 0 ? $"{FolderInRepo}/{name}.txt" : $"{FolderInRepo}/{folder}/{name}.txt";
    }

    /// <summary>The game's own command line that replays this solution headless, or null when its options cannot reach the level.</summary>
    public string? AppCommand(string fileInRepo, long frames)
    {
        if (LevelRoute.ForCommandLine(Level) is not { } route) return null;
        var cmd = route.AppCommand(Seed, fileInRepo, frames);
        // a fresh data folder, so stored progress from other runs cannot change the level's choice or the hero
        return cmd?.Replace(" --seed ", " --data-dir \"$(mktemp -d)\" --seed ", StringComparison.Ordinal);
    }

    public string Format(long frames)
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# vortana solution: a winning pointer timeline for this level (the game's --input format)\n");
        sb.Append("# level ").Append(Level).Append('\n');
        sb.Append("# seed ").Append(Seed.ToString(ic)).Append('\n');
        sb.Append("# solver ").Append(Solver.ToString(ic)).Append('\n');
        foreach (var n in Notes) sb.Append("# ").Append(n).Append('\n');
        if (AppCommand(RelativePathFor(Level), frames) is { } app) sb.Append("# replay: ").Append(app).Append('\n');
        foreach (var s in Steps) sb.Append(s.ToLine()).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads a solution file; a missing header line or a bad timeline line throws <see cref="FormatException"/> naming the file and line.</summary>
    public static Solution Parse(string text, string source)
    {
        string? level = null;
        int? seed = null, solver = null;
        var notes = new List<string>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (!line.StartsWith('#')) continue;
            var body = line[1..].Trim();
            if (body.StartsWith("level ", StringComparison.Ordinal)) level = body[6..].Trim();
            else if (body.StartsWith("seed ", StringComparison.Ordinal)) seed = Int(body[5..], n, "seed");
            else if (body.StartsWith("solver ", StringComparison.Ordinal)) solver = Int(body[7..], n, "solver");
            else if (n > 0 && !body.StartsWith("replay:", StringComparison.Ordinal)) notes.Add(body);
        }
        if (level == null) throw new FormatException($"{source}: no '# level' line (the level this solution plays)");
        if (seed == null) throw new FormatException($"{source}: no '# seed' line (the run's seed)");
        return new Solution
        {
            Level = level, Seed = seed.Value, Solver = solver ?? 0, Steps = TimelineFile.Parse(text, source), Notes = notes,
        };

        int Int(string v, int n, string what) =>
            int.TryParse(v.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
                ? x : throw new FormatException($"{source}:{n + 1}: the {what} '{v.Trim()}' is not a whole number");
    }
}

/// <summary>What replaying a solution came to.</summary>
public sealed record ReplayVerdict(RunOutcome Outcome, long Frame, string? Fault, string Message)
{
    public bool IsWin => Fault == null && Outcome is RunOutcome.Won or RunOutcome.Cleared;
}

/// <summary>Replays a solution through the real game and says whether it still wins.</summary>
public static class SolutionReplay
{
    /// <summary>How long after its last step a solution has to reach the win: the kill slow motion and the win zoom fit well inside.</summary>
    public const int SettleFrames = 1800;

    public static ReplayVerdict Run(Solution solution, string[] assetRoots, int settleFrames = SettleFrames, string? events = null)
    {
        if (LevelRoute.ForCommandLine(solution.Level) is not { } route)
            return new ReplayVerdict(RunOutcome.Playing, 0, "no route", $"the game's level choice cannot reach '{solution.Level}'");
        using var play = new LevelPlay(route, solution.Seed, assetRoots, events);
        play.Add(solution.Steps);
        long end = play.LastStepFrame + settleFrames;
        // a win must hold to the end of the timeline: a later step must not be one the run never needed
        play.RunUntil(p => p.Outcome == RunOutcome.Lost || (p.Outcome == RunOutcome.Won && p.Frame >= p.LastStepFrame), end);
        var o = play.Outcome;
        if (o == RunOutcome.Cleared)
        {
            // cleared: the win screen may still be on its way; wait it out
            play.RunUntil(p => p.Outcome != RunOutcome.Cleared, settleFrames);
            o = play.Outcome;
        }
        long at = o switch { RunOutcome.Won => play.WonAt, RunOutcome.Cleared => play.ClearedAt, RunOutcome.Lost => play.LostAt, _ => play.Frame };
        string msg = play.Fault != null ? $"the run failed: {play.Fault}"
            : o switch
            {
                RunOutcome.Won => $"won at frame {at} (the win screen)",
                RunOutcome.Cleared => $"cleared at frame {at}: no enemy left standing and the hero alive, but no win screen came by frame {play.Frame}",
                RunOutcome.Lost => $"lost at frame {at}: the hero died or the fail screen came",
                _ => $"no win by frame {play.Frame}: {play.EnemiesAlive} of {play.EnemiesTotal} enemies still standing",
            };
        return new ReplayVerdict(o, at, play.Fault, msg);
    }
}
