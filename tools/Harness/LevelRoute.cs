using System.Globalization;
using System.Text.RegularExpressions;
using TollgroveSDK;

namespace Vortana.Harness;

/// <summary>
/// How the gameplay scene is led to play one template by the game's own level choice: the stored progress
/// (as <c>--pref</c>s would set it) and the mode flags the home screen's buttons set. A template the game
/// has no way to choose has no route.
/// </summary>
public sealed partial class LevelRoute
{
    public string Path { get; }
    /// <summary>Preferences stored before the scene loads.</summary>
    public IReadOnlyList<(string Key, int Value)> Prefs { get; }
    public bool Pvp { get; }
    public bool Xmas { get; }
    /// <summary>The campaign template the game's <c>--level</c> option plays (0: the stored progress chooses).</summary>
    public int Level { get; }

    LevelRoute(string path, List<(string, int)> prefs, bool pvp, bool xmas, int level = 0)
    {
        Path = path; Prefs = prefs; Pvp = pvp; Xmas = xmas; Level = level;
    }

    [GeneratedRegex(@"^Levels/Level (\d+)$")] private static partial Regex Campaign();
    [GeneratedRegex(@"^Levels/TutorialRoom([123])$")] private static partial Regex Room();
    [GeneratedRegex(@"^LevelsXmas/Level (\d+)$")] private static partial Regex XmasLevel();

    public static LevelRoute? For(string path)
    {
        var prefs = new List<(string, int)>();
        if (path == "Levels/Level Pvp") return new LevelRoute(path, prefs, pvp: true, xmas: false);
        if (Campaign().Match(path) is { Success: true } c)
        {
            int n = int.Parse(c.Groups[1].Value, CultureInfo.InvariantCulture);
            // Past the three rooms, with boss levels on so a tenth level is a level of its own.
            prefs.Add(("TUT_ROOM_1", 1)); prefs.Add(("TUT_ROOM_2", 1)); prefs.Add(("TUT_ROOM_3", 1));
            prefs.Add((TG_Config.FIREBASE_SHOW_BOSS, 1));
            prefs.Add((CONFIG.KEY_LEVEL, n));
            prefs.Add((CONFIG.KEY_PLAY_LEVEL, n));
            return new LevelRoute(path, prefs, false, false);
        }
        if (Room().Match(path) is { Success: true } r)
        {
            // Each room comes before the campaign level it teaches.
            int play = r.Groups[1].Value switch { "1" => 1, "2" => 3, _ => 4 };
            prefs.Add((CONFIG.KEY_LEVEL, play));
            prefs.Add((CONFIG.KEY_PLAY_LEVEL, play));
            return new LevelRoute(path, prefs, false, false);
        }
        if (XmasLevel().Match(path) is { Success: true } x)
        {
            prefs.Add((CONFIG.KEY_LEVEL_PLAY_XMAS, int.Parse(x.Groups[1].Value, CultureInfo.InvariantCulture)));
            return new LevelRoute(path, prefs, false, xmas: true);
        }
        return null;
    }

    /// <summary>The same route with one more preference stored before the scene loads (a remote switch, say).</summary>
    public LevelRoute WithPref(string key, int value)
    {
        var prefs = new List<(string, int)>(Prefs) { (key, value) };
        return new LevelRoute(Path, prefs, Pvp, Xmas, Level);
    }

    /// <summary>
    /// The route the game's command line takes: a campaign level by <c>--level N</c> (the test switch that plays
    /// exactly that template and stores nothing), anything else as <see cref="For"/> leads it.
    /// </summary>
    public static LevelRoute? ForCommandLine(string path)
    {
        if (Campaign().Match(path) is { Success: true } c)
            return new LevelRoute(path, new List<(string, int)>(), false, false, int.Parse(c.Groups[1].Value, CultureInfo.InvariantCulture));
        return For(path);
    }

    /// <summary>The game's own command line that plays the same presses, where its options reach this template.</summary>
    public string? AppCommand(int seed, string timelineFile, long frames)
    {
        if (Pvp) return null;   // chosen by a home-screen flag, which the command line does not set
        var sb = new System.Text.StringBuilder("dotnet run --project src/App -- --headless --scene GamePlay");
        sb.Append(CultureInfo.InvariantCulture, $" --seed {seed} --network local --now 2024-01-01T12:00 --frames {frames}");
        if (Level > 0) sb.Append(CultureInfo.InvariantCulture, $" --level {Level}");
        foreach (var (k, v) in Prefs)
        {
            // an event level has its own switch, which also turns the main mode off
            if (Xmas && k == CONFIG.KEY_LEVEL_PLAY_XMAS) sb.Append(CultureInfo.InvariantCulture, $" --xmas-level {v}");
            else sb.Append(CultureInfo.InvariantCulture, $" --pref {k}={v}");
        }
        sb.Append(" --input \"").Append(timelineFile).Append('"');
        return sb.ToString();
    }
}
