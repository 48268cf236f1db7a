/*
 * Checks the command-line parser without starting the game. A line is cut into arguments by Split
 * and given to AppOptions.Parse, which returns a pair: the options, or null with an error text.
 * Lines that should work mostly go through Ok, which fails the test with the parser's own message;
 * lines that should fail call Parse directly and look at the error. The last test holds the option
 * names listed in it, the usage text and docs/cli.md together, and finds that document through
 * RepoRoot. The tests share no state.
 */
using Vortana.Engine.Platform;

namespace Vortana.App.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// Passes the parser's message to the assertion, so an unexpected refusal shows its reason;
    /// after that check the options are taken to be non-null.
    /// </summary>
    static AppOptions Ok(string line)
    {
        var (o, error) = AppOptions.Parse(Split(line));
        Assert.True(error == null, error);
        return o!;
    }

    /// <summary>
    /// Empty pieces are dropped, so "" becomes no arguments rather than one empty argument. There
    /// is no quoting: a value in these tests cannot hold a blank.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Defaults()
    {
        var o = Ok("");
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.EffectiveDt);                 // real frame time in a window
        Assert.Equal((540, 960), o.EffectiveSize);
        Assert.Empty(o.Prefs);
        Assert.Empty(o.Screenshots);

        var h = Ok("--headless");
        Assert.Equal(1f / 60f, h.EffectiveDt);
        Assert.Equal((1080, 1920), h.EffectiveSize);  // the reference size unless --size
    }

    [Fact]
    public void A_full_command_line()
    {
        // Mixes "--name value" with "--name=value" on purpose, and has values that begin with a
        // dash (-7 for the seed, - for the events), which must not be read as options.
        var o = Ok("--headless --frames 600 --dt=0.02 --data-dir /tmp/d --pref coins=250 --pref name=关卡 --pref neg=-3 " +
                   "--pref code=12a --pref empty= --input taps.txt --events - --screenshot 10:a.png --screenshot=20:shots/b:c.png " +
                   "--seed -7 --size 720x1280 --assets mods --assets extra --scene Level --network carrier --now 2024-05-01T18:30 --demo --no-audio --hack-ads");
        Assert.True(o.Headless && o.Demo && o.NoAudio && o.HackAds);
        Assert.False(Ok("").HackAds);
        Assert.Equal(600, o.Frames);
        Assert.Equal(0.02f, o.Dt);
        Assert.Equal("/tmp/d", o.DataDir);
        // A value that is wholly a number becomes an int, sign included; "12a" stays text, and
        // "empty=" is an empty string, not an error. Order follows the command line.
        Assert.Equal([new PrefArg("coins", 250), new PrefArg("name", "关卡"), new PrefArg("neg", -3), new PrefArg("code", "12a"), new PrefArg("empty", "")], o.Prefs);
        Assert.Equal("taps.txt", o.InputFile);
        Assert.Equal("-", o.EventsFile);
        // Only the first colon separates frame from file: "20:shots/b:c.png" gives frame 20 and
        // "shots/b:c.png".
        Assert.Equal([new Screenshot(10, "a.png"), new Screenshot(20, "shots/b:c.png")], o.Screenshots);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((720, 1280), o.EffectiveSize);
        Assert.Equal(["mods", "extra"], o.AssetRoots);
        Assert.Equal("Level", o.Scene);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, o.Network);
        Assert.Equal(new DateTime(2024, 5, 1, 18, 30, 0), o.Now);
        Assert.True(Ok("-h").Help && Ok("--help").Help);
    }

    /// <summary>
    /// The messages are fragments, matched with Contains. Values just outside a range matter here:
    /// --dt 0 and 2, --screenshot frame 0, --size 10x10. "1/60" is refused because no arithmetic is
    /// done on a value.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--headless --fps=30", "unknown option '--fps'")]
    [InlineData("level12", "unexpected argument 'level12'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames ten", "--frames needs a whole number of frames (0 or more), got 'ten'")]
    [InlineData("--frames -5", "--frames needs a whole number of frames (0 or more), got '-5'")]
    [InlineData("--dt 0", "--dt needs seconds per frame")]
    [InlineData("--dt 1/60", "got '1/60'")]
    [InlineData("--dt 2", "at most 1")]
    [InlineData("--pref coins", "--pref needs KEY=VALUE, got 'coins'")]
    [InlineData("--pref =5", "--pref needs KEY=VALUE, got '=5'")]
    [InlineData("--screenshot a.png", "--screenshot needs FRAME:FILE")]
    [InlineData("--screenshot 0:a.png", "with a frame of 1 or more, got '0:a.png'")]
    [InlineData("--screenshot 5:", "--screenshot needs FRAME:FILE")]
    [InlineData("--seed 1.5", "--seed needs a whole number, got '1.5'")]
    [InlineData("--size 540", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "between 64 and 8192")]
    [InlineData("--size 540x-960", "got '540x-960'")]
    [InlineData("--network wifi", "--network needs none, carrier or local, got 'wifi'")]
    [InlineData("--now yesterday", "--now needs a local date and time")]
    [InlineData("--headless=yes", "--headless takes no value (got 'yes')")]
    [InlineData("--hack-ads=on", "--hack-ads takes no value (got 'on')")]
    [InlineData("--events", "--events needs a value")]
    public void Bad_command_lines_name_the_option(string line, string message)
    {
        var (o, error) = AppOptions.Parse(Split(line));
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(message, error);
        Assert.EndsWith("(see --help)", error);
    }

    [Fact]
    public void The_usage_text_lists_every_option_the_parser_knows()
    {
        foreach (var opt in new[] { "--headless", "--frames", "--dt", "--data-dir", "--pref", "--input", "--events", "--screenshot",
                                    "--seed", "--size", "--assets", "--scene", "--demo", "--no-audio", "--network", "--now", "--help",
                                    "--level", "--xmas-level", "--remote-config", "--record", "--hack-ads" })
        {
            Assert.Contains(opt, AppOptions.Usage);
            // The "x" serves as a value for some options and as a stray or bad argument for
            // others, so an error is allowed here. It only must not be the unknown-option one; a
            // null error counts as known.
            var (_, error) = AppOptions.Parse([opt, "x"]);
            Assert.False(error?.Contains("unknown option") ?? false, opt);
        }
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "cli.md"));
        foreach (var line in AppOptions.Usage.Split('\n'))
        {
            var t = line.TrimStart();
            // Usage lines that do not start with "--" after their indent are skipped; from the
            // others the text up to the first blank must appear in the document.
            if (t.StartsWith("--")) Assert.Contains(t.Split(' ')[0], doc);
        }
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vortana.slnx"))) return d.FullName;
        // Built under an artifacts folder outside the checkout: the sources are where this file was compiled.
        return Path.GetFullPath(Path.Combine(SourceDir(), "..", ".."));
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so this must be called without an
    /// argument.
    /// </summary>
    static string SourceDir([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
