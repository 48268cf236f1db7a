/*
 * Checks that timeline text becomes input steps in frame order, that malformed lines are reported
 * with file and line number, and that inputs which are not regular files of acceptable size are
 * refused without blocking. The parsing tests call InputTimeline.Parse on strings in process. The
 * outside-input test has MakeInput create one awkward path per kind, loads it directly, then
 * passes the same path to the real game through RunGame, so both must give the same message.
 * RunGame is internal because StoreEventsTests also launches the game with it.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Vortana.Engine.Platform;

namespace Vortana.App.Tests;

public class InputTimelineTests
{
    [Fact]
    public void Reads_events_in_frame_order_with_comments_and_blank_lines()
    {
        var t = InputTimeline.Parse("""
            # aim at the wall
            10 down 540 1200

            12 move 600.5 1000   # drag
            20 up 700 900
            5 tap Play Button
            20 move 1 2
            25 back

            """ + "30\ttap\tSettings\r\n", "taps.txt");
        Assert.Equal(
            [
                new InputStep(5, InputKind.Tap, default, "Play Button", 6),
                new InputStep(10, InputKind.Down, new Vector2(540, 1200), null, 2),
                new InputStep(12, InputKind.Move, new Vector2(600.5f, 1000), null, 4),
                new InputStep(20, InputKind.Up, new Vector2(700, 900), null, 5),
                new InputStep(20, InputKind.Move, new Vector2(1, 2), null, 7),
                new InputStep(25, InputKind.Back, default, null, 8),
                new InputStep(30, InputKind.Tap, default, "Settings", 9),
            ], t.Steps);

        Assert.Equal(1, t.TakeUpTo(9).Length);        // frame 5 (frames passed over come too)
        // Taking consumes steps: a second call with the same frame returns nothing, because frame
        // 5 was already handed out.
        Assert.Equal(0, t.TakeUpTo(9).Length);
        Assert.Equal(4, t.TakeUpTo(20).Length);       // 10, 12 and both of 20
        Assert.False(t.Done);
        // Frames 25 and 30 remain, and Done turns true only once they are taken.
        Assert.Equal(2, t.TakeUpTo(100).Length);
        Assert.True(t.Done);
    }

    [Theory]
    [InlineData("10 down 5", 1, "down needs X and Y")]
    [InlineData("# ok\n\nten down 5 5", 3, "'ten' is not a frame number")]
    [InlineData("0 down 5 5", 1, "'0' is not a frame number (1 or more)")]
    [InlineData("1 down 5 5\n2 press 5 5", 2, "unknown event 'press'")]
    [InlineData("3 tap", 1, "tap needs the name of a control")]
    [InlineData("3 tap   # nothing", 1, "tap needs the name of a control")]
    [InlineData("4 move x 5", 1, "X and Y must be numbers")]
    [InlineData("4 move 5 NaN", 1, "X and Y must be numbers")]
    [InlineData("4 up 5 5 5", 1, "up needs X and Y")]
    [InlineData("7", 1, "missing the event")]
    [InlineData("8 back 5 5", 1, "back takes nothing after it")]
    public void Bad_lines_name_the_file_and_line(string text, int line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputTimeline.Parse(text, "taps.txt"));
        Assert.StartsWith($"taps.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>Files from outside that are not a timeline a person wrote: each refused at once, naming what it is.</summary>
    public static TheoryData<string, string> OutsideInputs() => new()
    {
        { "named pipe", "it is a named pipe, not a regular file" },
        { "/dev/zero", "it is a device, not a regular file" },
        { "folder", "it is a folder, not a file" },
        { "huge file", "it is 100 MB, more than the 32 MB limit" },
    };

    /// <summary>
    /// Turns a kind from OutsideInputs into a real path. Everything it creates lies inside dir, so
    /// the caller's recursive delete removes it; /dev/zero is used where it stands.
    /// </summary>
    static string MakeInput(string dir, string kind)
    {
        var path = Path.Combine(dir, kind.Replace(' ', '-'));
        switch (kind)
        {
            case "named pipe":
                using (var mk = Process.Start("mkfifo", [path])) mk.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no pipe");
                return path;
            case "/dev/zero": return "/dev/zero";
            case "folder": Directory.CreateDirectory(path); return path;
            case "huge file":
                // 100L << 20 is 104,857,600 bytes, the 100 MB of the expected message and well
                // over the 32 MB limit.
                using (var f = File.Create(path)) f.SetLength(100L << 20); // sparse: no disk used
                return path;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(OutsideInputs))]
    public async Task Outside_inputs_that_are_no_timeline_are_refused_at_once(string kind, string message)
    {
        var dir = Directory.CreateTempSubdirectory("vortana-input-").FullName;
        try
        {
            var path = MakeInput(dir, kind);
            // Opening a pipe that has no writer can block forever, so the load runs on a pool
            // thread and races a 20 second delay instead of hanging the test run.
            var load = Task.Run(() => InputTimeline.Load(path));
            Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "reading the input blocked");
            // WhenAny does not rethrow, so the failure is read from the task, whose
            // AggregateException wraps the real one. A load that succeeded has no exception, and
            // the null fails this assertion.
            var e = Assert.IsAssignableFrom<IOException>(load.Exception?.InnerException);
            Assert.Equal(message, e.Message);

            // The game says the same and stops with status 2 before anything starts.
            var run = RunGame("--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data"), "--input", path);
            Assert.Equal(2, run.exit);
            Assert.Contains($"--input: cannot read {path}: {message}", run.err);
            // The missing data folder shows that the refusal came before the game created its
            // storage.
            Assert.False(Directory.Exists(Path.Combine(dir, "data")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Runs the built game as a child process and returns its exit code, stderr and stdout. The
    /// path of the dll comes from metadata stored in this test assembly under VortanaAppDll.
    /// </summary>
    internal static (int exit, string err, string output) RunGame(params string[] args)
    {
        var dll = typeof(InputTimelineTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "VortanaAppDll").Value!;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host) { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without DISPLAY the child cannot reach an X display inherited from the test environment.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read; reading them one after the
        // other could deadlock once the child filled the unread pipe.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not stop");
        }
        return (p.ExitCode, err.Result, output);
    }
}
