/*
 * Tests the built game from outside: command line and input file in, then exit code, event stream,
 * error text and stored files out. Start launches the child without a display, waits for its end
 * and returns a Run, whose Events and Named read the JSON lines of standard output. Scripted adds
 * a fixed long session on a freshly emptied data folder, so that two runs can be compared as raw
 * text. The temporary folder is the child's working folder and takes its files; stored preferences
 * are opened only after the child has ended.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Vortana.Engine;

namespace Vortana.App.Tests;

/// <summary>Runs the real executable (this build's Vortana.dll) as a child process with no display.</summary>
public class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so files such as "minute.txt" can be used by
    /// several tests without meeting.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("vortana-app-").FullName;

    public void Dispose()
    {
        // Cleanup is best effort: a file still locked leaves the folder behind instead of failing
        // the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Reads the path that the build stored in this assembly's metadata. The two assertions
    /// separate a build that recorded nothing from one whose game file is missing, so that a broken
    /// setup is not mistaken for a failing game.
    /// </summary>
    static string AppDll()
    {
        var path = typeof(ExecutableTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "VortanaAppDll")?.Value;
        Assert.False(string.IsNullOrEmpty(path), "the test build did not record where Vortana.dll is");
        Assert.True(File.Exists(path), $"{path} is missing: it is built with this test project");
        return path;
    }

    /// <summary>
    /// Prefers the host named by the environment, then this very process if it is dotnet, so the
    /// child tends to use the same runtime as the tests; the search path is the last resort.
    /// </summary>
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>
    /// The result of one finished child process.
    /// </summary>
    sealed record Run(int Exit, string Out, string Err)
    {
        /// <summary>
        /// Parses the whole output again at each access, and throws on a line that is not JSON, so
        /// stray text on standard output fails the test that reads it. The documents are left
        /// undisposed because the returned elements depend on them.
        /// </summary>
        public List<JsonElement> Events => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        public IEnumerable<JsonElement> Named(string name) => Events.Where(e => e.GetProperty("event").GetString() == name);
    }

    /// <summary>
    /// Returns the exit code unchecked, since several tests expect a refusal; callers that need
    /// success must assert it themselves.
    /// </summary>
    Run Start(params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        psi.ArgumentList.Add(AppDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");           // headless means headless: no window may open
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Sends the default data location into the temporary folder, so a run without --data-dir
        // stays away from the user's own data. The bad command line test also relies on it to see
        // whether a data folder was made.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg");
        using var p = Process.Start(psi)!;
        // Reading errors in the background keeps the child from blocking on a full error pipe
        // while standard output is read to its end.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not stop");
        return new Run(p.ExitCode, output, err.Result);
    }

    [Fact]
    public void Headless_run_streams_events_stores_prefs_and_taps_the_demo_button()
    {
        var data = Path.Combine(_dir, "data");
        var input = Path.Combine(_dir, "taps.txt");
        // Frames 60 and 61 press and release by coordinates what frame 30 taps by name. The last
        // line names a control that does not exist, which must end in a log line and not in a
        // failed run.
        File.WriteAllText(input, """
            # press the play button twice: once by name, once by its place
            30 tap Play Button
            60 down 540 1500
            61 up 540 1500
            90 tap No Such Control
            """);

        var run = Start("--headless", "--demo", "--frames", "600", "--events", "-", "--data-dir", data, "--seed", "5",
                        "--pref", "coins=250", "--pref", "name=关卡", "--input", input);

        Assert.True(run.Exit == 0, run.Err);
        var loaded = Assert.Single(run.Named("scene_loaded"));
        Assert.Equal(0, loaded.GetProperty("index").GetInt32());
        Assert.Equal("Demo", loaded.GetProperty("name").GetString());
        Assert.Equal(0, loaded.GetProperty("frame").GetInt64());

        var prefs = run.Named("pref_set").Select(e => (e.GetProperty("key").GetString(), e.GetProperty("value").ToString())).ToList();
        // The preferences are reported in command-line order. ToString makes the number and the
        // text comparable here, which hides the type, so the next check asks for the JSON kind of
        // the first one.
        Assert.Equal([("coins", "250"), ("name", "关卡")], prefs);
        Assert.Equal(JsonValueKind.Number, run.Named("pref_set").First().GetProperty("value").ValueKind);

        // The tap presses on frame 30 and releases on 31 (the click); the second press is at the button's place.
        var clicks = run.Named("demo_click").Select(e => e.GetProperty("frame").GetInt64()).ToList();
        Assert.Equal([31L, 61L], clicks);
        // One "UI" sound for each of the two clicks.
        Assert.Equal(2, run.Named("sound").Count(e => e.GetProperty("name").GetString() == "UI"));
        Assert.Contains(run.Named("log"), e => e.GetProperty("line").GetString()!.Contains("no active control named 'No Such Control'"));
        Assert.Equal(600, run.Events[^1].GetProperty("frame").GetInt64());
        Assert.Contains(run.Named("log"), e => e.GetProperty("line").GetString()!.Contains("stopped after 600 frames"));

        // Opened after the child has exited, so this reads what really reached the disk and not
        // what the events claimed.
        using (var store = new PrefStore(data))
        {
            Assert.Equal(250, store.GetInt("coins"));
            Assert.Equal("关卡", store.GetString("name"));
        }
        Assert.Contains("seed 5", File.ReadAllText(Path.Combine(data, "vortana.log")));
    }

    [Fact]
    public void The_xmas_level_option_plays_that_event_level_with_its_score_events()
    {
        var data = Path.Combine(_dir, "xmas");
        var input = Path.Combine(_dir, "xmas.txt");
        // Level 1: a slide along the floor runs through its one weaker guard
        File.WriteAllText(input, "30 tap btnPlay\n34 down 540 960\n35 move 675 960\n36 move 810 960\n40 up 810 960\n");
        // The clock and the network are pinned along with the seed, so the day or the machine's
        // connection cannot alter the run.
        var run = Start("--headless", "--scene", "GamePlay", "--frames", "400", "--events", "-", "--data-dir", data, "--seed", "1",
                        "--network", "local", "--now", "2024-01-01T12:00", "--xmas-level", "1", "--input", input);
        Assert.True(run.Exit == 0, run.Err);
        Assert.Equal("LevelsXmas/Level 1", Assert.Single(run.Named("level_loaded")).GetProperty("path").GetString());
        var xmas = run.Named("xmas").ToList();
        // Contains is enough, as other score events may stand beside this one; the stars event
        // below must occur exactly once.
        Assert.Contains(xmas, e => e.GetProperty("what").GetString() == "score" && e.GetProperty("score").GetInt32() == 15);
        var stars = Assert.Single(xmas, e => e.GetProperty("what").GetString() == "stars");
        Assert.Equal(3, stars.GetProperty("stars").GetInt32());
        using var store = new PrefStore(data);
        // The stored stars must agree with the three that the event reported.
        Assert.Equal(3, store.GetInt("Xmas_Star_1"));
    }

    [Fact]
    public void A_fresh_install_boots_into_the_first_tutorial_room_and_the_play_button_starts_play()
    {
        var data = Path.Combine(_dir, "fresh");
        var input = Path.Combine(_dir, "play.txt");
        // The tap comes late because the boot has to reach the home screen first; a tap that finds
        // no control is only logged. With 1080 frames in all, 30 remain for play to start.
        File.WriteAllText(input, "1050 tap btnPlay\n");
        var run = Start("--headless", "--frames", "1080", "--events", "-", "--data-dir", data, "--seed", "3", "--input", input);
        Assert.True(run.Exit == 0, run.Err);
        var scenes = run.Named("scene_loaded").Select(e => e.GetProperty("name").GetString()).ToList();
        // The exact list also rules out a second load of either scene.
        Assert.Equal(["Boot", "GamePlay"], scenes);
        var level = Assert.Single(run.Named("level_loaded"));
        Assert.Equal("Levels/TutorialRoom1", level.GetProperty("path").GetString());
        var screens = run.Named("screen").Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Equal(["HOME", "GAME"], screens);
        // The predicate form demands exactly one write of this key, though other preferences may
        // be stored in the same run.
        var started = Assert.Single(run.Named("pref_set"), e => e.GetProperty("key").GetString() == "start_game");
        Assert.Equal(1, started.GetProperty("value").GetInt32());
        // "start_game" is stored before the screen changes
        Assert.True(started.GetProperty("frame").GetInt64() <= run.Named("screen").Last().GetProperty("frame").GetInt64());
        using var store = new PrefStore(data);
        Assert.Equal(1, store.GetInt("start_game"));
    }

    /// <summary>
    /// Covers errors found while parsing and those that need a look at scenes or folders; both must
    /// give exit code 2. The last case has no --headless and still expects 2, so the bad path must
    /// be reported before the missing display, which would give 3. With --demo the list of scenes
    /// is a different one, hence "GamePlay" is refused there.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--franes", "10" }, "unknown option '--franes'")]
    [InlineData(new[] { "--headless", "--level", "zero" }, "--level needs a level number")]
    [InlineData(new[] { "--headless", "--xmas-level", "21" }, "--xmas-level needs an event level number from 1 to 20, got '21'")]
    [InlineData(new[] { "--headless", "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "Nowhere" }, "--scene: no scene 'Nowhere' (scenes: Boot, GamePlay, Demo")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "3" }, "--scene: no scene '3'")]
    [InlineData(new[] { "--headless", "--demo", "--scene", "GamePlay" }, "--scene: no scene 'GamePlay' (scenes: Demo,")]
    [InlineData(new[] { "--headless", "--frames", "1", "--assets", "no-such-folder" }, "--assets: no folder 'no-such-folder'")]
    [InlineData(new[] { "--headless", "--frames", "1", "--input", "no-such-file.txt" }, "--input: no file 'no-such-file.txt'")]
    [InlineData(new[] { "--headless", "--frames", "1", "--record", "no-such-folder/rec.txt" }, "--record: no folder")]
    [InlineData(new[] { "--headless", "--frames", "1", "--events", "no-such-folder/ev.jsonl" }, "--events: no folder")]
    [InlineData(new[] { "--frames", "1", "--record", "." }, "--record: '.' is a folder")]
    public void Bad_command_lines_exit_with_2_name_the_problem_and_start_nothing(string[] args, string message)
    {
        var run = Start(args);
        Assert.Equal(2, run.Exit);
        Assert.Contains(message, run.Err);
        // Not even a first event may be written, so a reader of the stream sees nothing from a
        // refused run.
        Assert.Equal("", run.Out);
        Assert.False(Directory.Exists(Path.Combine(_dir, "xdg")), "a refused command line must not make the data folder");
    }

    /// <summary>The full boot (loading bar, remote configuration, home screen), Play, then a minute of shots.</summary>
    const string ScriptedMinute = """
        1050 tap btnPlay
        1100 down 540 1500
        1103 move 917 494
        1108 up 917 494
        1200 down 540 1500
        1203 move 200 1100
        1208 up 200 1100
        1300 down 540 1500
        1303 move 880 300
        1308 up 880 300
        1400 down 540 1500
        1402 move 100 700
        1406 move 150 650
        1409 up 150 650
        1500 down 700 1600
        1501 up 700 1600
        1550 back
        1580 back
        1600 down 540 1500
        1603 move 1000 1300
        1608 up 1000 1300
        1700 down 540 1500
        1703 move 540 100
        1708 up 540 100
        1900 down 300 900
        1903 move 50 1800
        1908 up 50 1800
        2100 down 540 1500
        2103 move 917 494
        2108 up 917 494
        2400 down 540 1500
        2403 move 300 300
        2408 up 300 300
        2800 down 540 1500
        2803 move 800 800
        2808 up 800 800
        3300 down 540 1500
        3303 move 100 100
        3308 up 100 100
        4000 down 540 1500
        4003 move 950 1000
        4008 up 950 1000
        """;

    /// <summary>
    /// Plays an input file with fixed options and insists on success. The folder is the same for
    /// each call because its path can show up in the output, and it is deleted first so that no
    /// stored progress carries over. Two results can therefore be compared without filtering, but
    /// the files of an earlier call are gone after the next.
    /// </summary>
    Run Scripted(string input, params string[] more)
    {
        var data = Path.Combine(_dir, "same");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        // The last line of the scripted minute is at frame 4008, which leaves 652 frames for its
        // shot to play out. The extra arguments go at the end.
        string[] args = ["--headless", "--frames", "4660", "--events", "-", "--data-dir", data, "--seed", "11", "--input", input, .. more];
        var run = Start(args);
        Assert.True(run.Exit == 0, run.Err);
        return run;
    }

    [Fact]
    public void The_same_seed_options_and_input_give_the_same_event_stream_byte_for_byte()
    {
        var input = Path.Combine(_dir, "minute.txt");
        File.WriteAllText(input, ScriptedMinute);
        var first = Scripted(input);
        var second = Scripted(input);
        // a run worth comparing: it boots, plays, shoots, and wins the first room's fight (its seventh shot takes
        // the enemy: a kill, its ragdoll and the end of the tutorial are in what is compared)
        Assert.Contains(first.Named("screen"), e => e.GetProperty("name").GetString() == "GAME");
        // A lower bound, not an exact count: the script has twelve drags, and not each of them has
        // to become a shot.
        Assert.True(first.Named("web").Count(e => e.GetProperty("what").GetString() == "shot") >= 6, "the hero should have shot the web");
        Assert.Contains(first.Named("enemy"), e => e.GetProperty("what").GetString() == "killed");
        Assert.Contains(first.Named("run"), e => e.GetProperty("what").GetString() == "won");
        Assert.Contains(first.Named("log"), e => e.GetProperty("line").GetString()!.Contains("remote config"));
        // TryGetProperty lets time_scale events without a writer pass by; GetProperty would throw
        // on them. The pause comes from the "back" lines of the script.
        Assert.Contains(first.Named("time_scale"), e => e.TryGetProperty("writer", out var w) && w.GetString() == "pause");
        // Compares the raw text, so the order of events, the order of their fields and the way
        // numbers are written all count.
        Assert.Equal(first.Out, second.Out);
    }

    [Fact]
    public void The_services_hand_the_boot_over_at_once_and_a_run_with_consent_ads_and_focus_lines_repeats_byte_for_byte()
    {
        var input = Path.Combine(_dir, "focus.txt");
        // Two absences, frames 100 to 130 and 160 to 250, because the first return and the second
        // are expected to behave differently.
        File.WriteAllText(input, "70 tap btnPlay\n100 focus lost\n130 focus gained\n160 focus lost\n250 focus gained\n");
        // One full run from an emptied folder, with the checks that need its files; the analytics
        // file must be read here, before the next call deletes it.
        Run Once()
        {
            var data = Path.Combine(_dir, "services");
            if (Directory.Exists(data)) Directory.Delete(data, true);
            var run = Start("--headless", "--frames", "400", "--events", "-", "--data-dir", data, "--seed", "4", "--input", input,
                            "--consent", "deny", "--pref", "start_game=1", "--ads", "length=1");
            Assert.True(run.Exit == 0, run.Err);
            Assert.Contains("\"ad_impression\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
            return run;
        }
        var first = Once();
        var home = first.Named("screen").First();
        Assert.Equal("HOME", home.GetProperty("name").GetString());
        // the consent form is up for 0.8 s (48 frames), then the boot goes straight on
        Assert.True(home.GetProperty("frame").GetInt64() < 60, "the boot should not wait for the loading bar");
        var consent = first.Named("consent").Select(e => e.GetProperty("what").GetString() + ":" + e.GetProperty("value")).ToList();
        // The capital in "required:True" comes from JsonElement.ToString, which writes a JSON true
        // the .NET way; the stream itself holds lower-case true.
        Assert.Equal(["required:True", "shown:form", "answered:deny"], consent);
        var init = Assert.Single(first.Named("ad"), e => e.GetProperty("what").GetString() == "init");
        // The ad layer must start with the refusal given in the form above.
        Assert.False(init.GetProperty("consent").GetBoolean());
        // a focus loss pauses the game; the first return after the start of the ad layer costs nothing, the next
        // one shows the resume interstitial, which holds the game for its second
        Assert.Contains(first.Named("log"), e => e.GetProperty("line").GetString()!.Contains("game paused (the window lost the focus)"));
        // GetProperty throws when a name is missing, so this also requires a placement on every ad
        // event, "init" included.
        var resume = first.Named("ad").Where(e => e.GetProperty("placement").GetString() == "resume").Select(e => e.GetProperty("what").GetString()).ToList();
        // Exactly one round of three events for two returns, which proves that the first return
        // showed nothing.
        Assert.Equal(["requested", "shown", "closed"], resume);
        Assert.Contains(first.Named("analytics"), e => e.GetProperty("name").GetString() == "af_inters_displayed");
        // The second run happens inside this assertion, and repeats the checks within Once.
        Assert.Equal(first.Out, Once().Out);
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_event_stream()
    {
        var input = Path.Combine(_dir, "minute.txt");
        File.WriteAllText(input, ScriptedMinute);
        var record = Path.Combine(_dir, "record.txt");
        // Recording is switched on for this run only, and its event output must still equal that
        // of the replay, which runs without it.
        var played = Scripted(input, "--record", record);

        var text = File.ReadAllText(record);
        Assert.Contains("# seed 11\n", text);
        Assert.Contains("# options --headless --frames 4660 --events - --data-dir", text);
        // The recorded options leave out the recording itself.
        Assert.DoesNotContain("--record", text);
        // the tap became a press and a release at the button, the drags their steps
        Assert.Contains("\n1050 down ", text);
        // The leading line break ties the match to the start of a line. No coordinates are given
        // for the tap, as they depend on where the button lies, while a drag keeps the numbers of
        // the script.
        Assert.Contains("\n1051 up ", text);
        Assert.Contains("\n1103 move 917 494\n", text);
        Assert.Contains("\n1550 back\n", text);  // Esc pauses the run, the second resumes it

        // The record is used directly as an input file, so its "#" lines must be accepted there
        // too. Scripted supplies the same seed and options again.
        var replayed = Scripted(record);
        Assert.Equal(played.Out, replayed.Out);
        // Two runs in which nothing happened would also be equal, so the session has to contain
        // shots.
        Assert.True(played.Named("web").Any(), "the record should hold shots");
    }

    [Fact]
    public void A_bad_input_file_exits_with_2_naming_the_line_and_headless_screenshots_are_refused_with_a_warning()
    {
        var input = Path.Combine(_dir, "bad.txt");
        // The first line is valid, so the expected "bad.txt:2" shows that the reader counts lines
        // from 1 and names the faulty one.
        File.WriteAllText(input, "10 down 1 1\n11 wiggle 3 3\n");
        var bad = Start("--headless", "--frames", "5", "--input", input);
        Assert.Equal(2, bad.Exit);
        Assert.Contains("bad.txt:2: unknown event 'wiggle'", bad.Err);

        var shot = Path.Combine(_dir, "shot.png");
        var run = Start("--headless", "--frames", "3", "--data-dir", Path.Combine(_dir, "d"), "--screenshot", "2:" + shot);
        // Unlike a bad input file, a screenshot without a window is only a warning: the run
        // finishes with 0 and no picture is written.
        Assert.Equal(0, run.Exit);
        Assert.Contains("--screenshot needs a window", run.Err);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void Without_a_display_a_window_run_says_so_and_help_lists_the_options()
    {
        // No --headless here, and Start has removed the display variables, so opening the window
        // has to fail with its own exit code, 3.
        var run = Start("--frames", "1", "--data-dir", Path.Combine(_dir, "d"));
        Assert.Equal(3, run.Exit);
        Assert.Contains("xvfb-run", run.Err);

        // Help is a success and goes to standard output. The checks below tie its text to the exit
        // code tested above and to the keys and options a user has to find there.
        var help = Start("--help");
        Assert.Equal(0, help.Exit);
        Assert.Contains("--headless", help.Out);
        Assert.Contains("--events FILE|-", help.Out);
        Assert.Contains("3 a window was asked for but there is no display", help.Out);
        Assert.Contains("F11", help.Out);
        Assert.Contains("Esc", help.Out);
        Assert.Contains("--record FILE", help.Out);
    }
}
