using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace Vortana.App.Tests;

/// <summary>A whole duel played from outside: the real executable, headless, entered from the home screen.</summary>
public class DuelRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vortana-duel-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // The player taps the duel button, then find, and stands still: the bots take turns and win.
    const string StandStill = """
        20 tap btnPvp
        150 tap btnFind
        """;

    List<string> Play(string name, int seed)
    {
        var input = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(input, StandStill);
        var path = typeof(DuelRunTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "VortanaAppDll").Value!;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var self = Environment.ProcessPath;
        var dotnet = !string.IsNullOrEmpty(host) && File.Exists(host) ? host
                   : self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        foreach (var a in new[] { path, "--headless", "--scene", "GamePlay", "--data-dir", Path.Combine(_dir, name), "--seed", seed.ToString(),
                                  "--network", "local", "--now", "2024-01-01T12:00", "--frames", "1700", "--events", "-",
                                  "--pref", "VT_LEVEL=12", "--pref", "VT_PLAY_LEVEL=12", "--pref", "TUT_ROOM_1=1", "--input", input })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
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
            list.Add((e.GetProperty("what").GetString()!, e.GetProperty("bot").GetInt32(), e.GetProperty("hp").GetInt32(), e.GetProperty("tries").GetInt32()));
        }
        return list;
    }

    [Fact]
    public void A_duel_entered_from_home_plays_to_its_end_and_the_same_seed_plays_it_again()
    {
        var first = Play("a", 1);
        var second = Play("b", 1);
        // The duel and the screens repeat exactly. Body contacts in a corner may come in another order from one
        // process to the next (the engine's known exception to exact replays), so single landings of a
        // knocked-back body are not compared.
        Assert.Equal(Duel(first), Duel(second));
        Assert.Equal(first.Where(l => l.Contains("\"event\":\"screen\"", StringComparison.Ordinal)),
                     second.Where(l => l.Contains("\"event\":\"screen\"", StringComparison.Ordinal)));

        var duel = Duel(first);
        var what = duel.Select(d => d.What).ToList();
        Assert.Equal("tries", what[0]);                                  // the home screen's refill
        Assert.Equal(3, duel[0].Tries);
        int search = what.IndexOf("search");
        Assert.True(search > 0, string.Join(",", what));
        Assert.Equal(2, duel[search].Tries);                             // the find spent one
        Assert.Equal(new[] { "found", "found", "opening" }, what.Skip(search + 1).Take(3));
        Assert.Contains("attack", what);
        // a standing player is worn down by the bots: three hits, and the loss
        var playerHits = duel.Where(d => d.What == "hit" && d.Bot == 0).Select(d => d.Hp).ToList();
        Assert.Equal(new[] { 2, 1, 0 }, playerHits);
        Assert.Equal("lost", what[^1]);
        Assert.Contains(first, l => l.Contains("\"event\":\"screen\",\"name\":\"LOSE\"", StringComparison.Ordinal));
        // no attack is handed out after the loss
        Assert.DoesNotContain("attack", what.Skip(what.LastIndexOf("hit")));
    }
}
