/*
 * Plays whole duels in a child process and judges them by the JSON events it prints, one per line.
 * Play writes the input timeline, starts the game with a pinned seed, clock and network, and
 * returns the output lines; Duel turns the duel events among them into tuples. Each test plays its
 * timeline twice in separate data folders, requires equal output, then checks the course of the
 * first run. The temporary folder holds the inputs and the data, and is removed after the test.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace Vortana.App.Tests;

/// <summary>A whole duel played from outside: the real executable, headless, entered from the home screen.</summary>
public class DuelRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests do not share this folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("vortana-duel-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so these two
        // errors are swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // Timelines beside this file: the duel button, find, and the player's shots of a lost and of a won duel.
    static string Timeline(string file, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, file));

    /// <summary>
    /// The name picks both the input file and the data folder. Two runs to be compared need
    /// different names, or the second would start from the data the first left behind.
    /// </summary>
    List<string> Play(string name, int seed, string timeline, int frames)
    {
        var input = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(input, timeline);
        // The build records the game's path in this test assembly's metadata; First throws if the
        // entry is absent.
        var path = typeof(DuelRunTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "VortanaAppDll").Value!;
        // Picks the host in order: the one named by the environment if it exists, this process if
        // it is dotnet itself, else whatever "dotnet" the search path gives.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var self = Environment.ProcessPath;
        var dotnet = !string.IsNullOrEmpty(host) && File.Exists(host) ? host
                   : self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        foreach (var a in new[] { path, "--headless", "--scene", "GamePlay", "--data-dir", Path.Combine(_dir, name), "--seed", seed.ToString(),
                                  "--network", "local", "--now", "2024-01-01T12:00", "--frames", frames.ToString(), "--events", "-",
                                  "--pref", "VT_LEVEL=12", "--pref", "VT_PLAY_LEVEL=12", "--pref", "TUT_ROOM_1=1", "--input", input })
            psi.ArgumentList.Add(a);
        // Without these variables the child cannot reach a desktop session.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Error output is drained in the background while standard output is read; read one after
        // the other, a full error pipe could stall both processes.
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        Assert.True(p.WaitForExit(120_000), "the game did not stop");
        Assert.True(p.ExitCode == 0, err.Result);
        // the data folder differs between the two runs, and says so in the first log line
        return lines.Where(l => !l.Contains(_dir, StringComparison.Ordinal)).ToList();
    }

    static List<(string What, int Bot, int Hp, int Tries)> Duel(List<string> lines)
    {
        var list = new List<(string, int, int, int)>();
        foreach (var l in lines)
        {
            using var doc = JsonDocument.Parse(l);
            var e = doc.RootElement;
            if (e.GetProperty("event").GetString() != "duel") continue;
            // The values are copied out here because the JSON elements stop being usable once the
            // document is disposed at the end of the pass.
            list.Add((e.GetProperty("what").GetString()!, e.GetProperty("bot").GetInt32(), e.GetProperty("hp").GetInt32(), e.GetProperty("tries").GetInt32()));
        }
        return list;
    }

    [Fact]
    public void A_duel_entered_from_home_plays_to_its_end_and_the_same_seed_plays_it_again()
    {
        var first = Play("a", 1, Timeline("DuelLost.txt"), 1200);
        var second = Play("b", 1, Timeline("DuelLost.txt"), 1200);
        Assert.Equal(first, second);

        var duel = Duel(first);
        var what = duel.Select(d => d.What).ToList();
        Assert.Equal("tries", what[0]);                                  // the home screen's refill
        Assert.Equal(3, duel[0].Tries);
        int search = what.IndexOf("search");
        // IndexOf gives -1 when there was no search, and the refill must stand before it, so the
        // index has to be above 0.
        Assert.True(search > 0, string.Join(",", what));
        Assert.Equal(2, duel[search].Tries);                             // the find spent one
        // One "found" for each of the two bots, then the opening.
        Assert.Equal(new[] { "found", "found", "opening" }, what.Skip(search + 1).Take(3));
        Assert.Contains("attack", what);
        // the player is worn down by the bots: three hits, and the loss
        var playerHits = duel.Where(d => d.What == "hit" && d.Bot == 0).Select(d => d.Hp).ToList();
        // Bot 0 is the player in these events, and hp is what the hit leaves: 2, 1, then 0, which
        // brings the loss.
        Assert.Equal(new[] { 2, 1, 0 }, playerHits);
        Assert.Equal("lost", what[^1]);
        Assert.Contains(first, l => l.Contains("\"event\":\"screen\",\"name\":\"LOSE\"", StringComparison.Ordinal));
        // no attack is handed out after the loss
        Assert.DoesNotContain("attack", what.Skip(what.LastIndexOf("hit")));
    }

    [Fact]
    public void A_duel_won_by_the_players_shots_pays_its_reward_and_goes_home_the_same_way_twice()
    {
        var first = Play("win-a", 1, Timeline("DuelWin.txt"), 2000);
        var second = Play("win-b", 1, Timeline("DuelWin.txt"), 2000);
        Assert.Equal(first, second);
        // Keeps screen and money events in their order; the screen filter further down then drops
        // the money lines.
        static IEnumerable<string> Outcome(List<string> l) => l.Where(x => x.Contains("\"event\":\"screen\"", StringComparison.Ordinal)
                                                                       || x.Contains("\"event\":\"money\"", StringComparison.Ordinal));

        var what = Duel(first).Select(d => d.What).ToList();
        Assert.Equal(2, what.Count(w => w == "bot_down"));
        Assert.Equal("won", what[^1]);
        Assert.DoesNotContain("lost", what);
        // the player was not worn down to zero on the way
        Assert.True(Duel(first).Where(d => d.What == "hit" && d.Bot == 0).All(d => d.Hp > 0));
        // Single also proves that money changed only once in the whole run, so the reward is not
        // paid twice.
        var money = first.Single(l => l.Contains("\"event\":\"money\"", StringComparison.Ordinal));
        Assert.Contains("\"delta\":150", money);
        Assert.Contains("\"reason\":\"duel\"", money);
        // the reward leads back to the campaign's home screen, not to the search
        var screens = Outcome(first).Where(l => l.Contains("screen", StringComparison.Ordinal)).ToList();
        // The win screen may be second or third from the end, so both lines are joined and
        // searched together.
        Assert.Contains("\"name\":\"WIN\"", screens[^2] + screens[^3]);
        Assert.Contains("\"name\":\"HOME\"", screens[^1]);
    }
}
