using Vortana.Harness;

namespace Vortana.Bench;

/// <summary>
/// The busiest shipped boss fight replayed headless with its solution, measured as the <c>solution</c> benchmark
/// measures a fight (simulated seconds per real second, managed bytes per frame before the Play tap, in the
/// fight and on the win screen). A boss level is one whose template places a boss ("Enemies/Boss…"); the busiest
/// has the most enemies and bosses placed, on a tie the later level. Goals: at least 200× real time, 0 bytes per
/// frame in the fight.
/// <code>dotnet run -c Release --project bench/Bench -- boss [runs] [--frames]</code>
/// </summary>
public sealed class BossBench : IBench
{
    public string Name => "boss";
    public string Description => "the busiest shipped boss level's solution replayed headless: sim s per real s, bytes per frame";

    public void Run(string[] args)
    {
        string shipped = HeadlessGame.FindShippedAssets() ?? throw new InvalidOperationException("the shipped assets/ folder was not found");
        string repo = Path.GetDirectoryName(shipped)!;
        string? best = null;
        int bestCount = -1;
        foreach (var level in HeadlessGame.ShippedLevels(shipped))
        {
            var text = File.ReadAllText(Path.Combine(shipped, level + ".prefab.json"));
            if (!text.Contains("\"Enemies/Boss", StringComparison.Ordinal)) continue;
            if (!File.Exists(Path.Combine(repo, Solution.RelativePathFor(level)))) continue;
            int count = Count(text, "\"template\": \"Enemies/");
            if (count >= bestCount) { best = level; bestCount = count; }
        }
        if (best == null) { Console.WriteLine("boss: no shipped boss level has a solution"); return; }
        Console.WriteLine($"boss: {best} ({bestCount} enemies and bosses placed)");
        var rest = new List<string> { best };
        rest.AddRange(args);
        new SolutionBench().Run(rest.ToArray());
    }

    static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
