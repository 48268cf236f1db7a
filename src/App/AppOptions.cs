/*
 * Turns the command line into one immutable set of start-up options. Parse walks the arguments
 * once from left to right: each switch case fetches its value through a local function, checks it
 * and copies it into a new record, and the first error ends the walk. The caller gets either
 * options or an error text, never both. Nothing is opened or started here; paths and addresses are
 * kept as plain text. EffectiveDt and EffectiveSize settle the defaults that depend on Headless,
 * so code that needs the frame time or size should read them, not Dt and Size.
 */
using System.Globalization;
using Vortana.Engine.Platform;

namespace Vortana.App;

/// <summary>
/// Parse lets in only frames of 1 or more and a file name that is not empty.
/// </summary>
public readonly record struct Screenshot(long Frame, string File);

/// <summary>A preference given on the command line: an integer when the text parses as one, else a string.</summary>
public readonly record struct PrefArg(string Key, object Value);

/// <summary>The command line, parsed (see docs/cli.md).</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Help does not stop the parsing, so a bad option after it still gives an error instead of
    /// options.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>
    /// Besides its own meaning, this picks the fallback frame time and size in EffectiveDt and
    /// EffectiveSize.
    /// </summary>
    public bool Headless { get; init; }
    public bool Demo { get; init; }
    public bool NoAudio { get; init; }
    /// <summary>Print frame figures (frames per second, CPU and bytes per frame) after a warm-up when the run ends.</summary>
    public bool Bench { get; init; }
    /// <summary>The debug switch that lets a revive and a multiplied reward pass without watching an ad.</summary>
    public bool HackAds { get; init; }
    /// <summary>Stop after this many frames; null: run until the window closes (or forever, headless).</summary>
    public long? Frames { get; init; }
    /// <summary>Fixed frame time; null: 1/60 s headless, the real frame time in a window.</summary>
    public float? Dt { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Kept in command-line order. A key given twice appears twice, so whoever stores them decides
    /// which one wins by the order it applies them.
    /// </summary>
    public IReadOnlyList<PrefArg> Prefs { get; init; } = [];
    /// <summary>
    /// Only the path; whether the file exists or can be read is not checked here.
    /// </summary>
    public string? InputFile { get; init; }
    /// <summary>Event stream file, "-" for the standard output, null for none.</summary>
    public string? EventsFile { get; init; }
    /// <summary>
    /// In the order given, which need not be the order of frames, and the same frame may appear
    /// more than once.
    /// </summary>
    public IReadOnlyList<Screenshot> Screenshots { get; init; } = [];
    /// <summary>
    /// Null means that no seed was given, which differs from a seed of 0. Negative seeds are
    /// accepted.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Window size; null: 540×960 in a window, the 1080×1920 reference headless.</summary>
    public (int Width, int Height)? Size { get; init; }
    /// <summary>
    /// In the order given; repeated folders are not merged.
    /// </summary>
    public IReadOnlyList<string> AssetRoots { get; init; } = [];
    /// <summary>First scene by name or index; null: scene 0.</summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Null means that the option was not given, so no reachability is being pretended.
    /// </summary>
    public NetworkReachability? Network { get; init; }
    /// <summary>Local date and time the game starts at (it then runs on with the game's unscaled time).</summary>
    public DateTime? Now { get; init; }
    /// <summary>Campaign level template to play instead of the stored one (0: the stored one).</summary>
    public int Level { get; init; }
    /// <summary>Christmas event level to play in the gameplay scene (0: none; the campaign as usual).</summary>
    public int XmasLevel { get; init; }
    /// <summary>Where the remote configuration is fetched from; null: remote_config.json in the data folder.</summary>
    public string? RemoteConfig { get; init; }
    /// <summary>The local ad stand-in's answers (<c>--ads</c>); the default is a player with a working network.</summary>
    public TollgroveSDK.AdAnswers Ads { get; init; } = TollgroveSDK.AdAnswers.Default;
    /// <summary>The <c>--ads</c> text as given (applied over the run's defaults and the data folder's ads.json); null: none.</summary>
    public string? AdsText { get; init; }
    /// <summary>What the local consent form answers (<c>--consent</c>); the default is a player who needs no form.</summary>
    public TollgroveSDK.ConsentAnswer Consent { get; init; } = TollgroveSDK.ConsentAnswer.NotRequired;
    /// <summary>Where the pointer timeline of the run is written (<c>--record</c>); null: not recorded.</summary>
    public string? RecordFile { get; init; }
    /// <summary>The command line as given (a record's header repeats it).</summary>
    public IReadOnlyList<string> Args { get; init; } = [];

    /// <summary>
    /// Half the 1080x1920 reference in each direction, so the window keeps its proportions.
    /// </summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const float HeadlessDt = 1f / 60f;

    /// <summary>
    /// The help text is written by hand and repeats defaults and limits that the code holds
    /// elsewhere, such as 540x960, 1/60 and the highest event level. Change it together with the
    /// constants and with the checks in Parse. The indentation of the closing quotes is stripped
    /// from each line.
    /// </summary>
    public const string Usage = """
        Usage: vortana [options]        (dotnet run --project src/App -- [options])

          --headless            no window and no audio device; frames of --dt seconds
          --frames N            stop after N frames (exit status 0)
          --dt S                fixed frame time in seconds (default 1/60 headless, real time in a window)
          --data-dir DIR        preference store and log file location (default ~/.local/share/vortana)
          --pref KEY=VALUE      store a preference before boot (an integer if VALUE is one, else text); repeatable
          --input FILE          pointer timeline: "FRAME down|move|up X Y" in 1080x1920 reference pixels,
                                "FRAME tap NAME" to press and release the control named NAME; # comments
          --events FILE|-       game events as JSON lines to FILE or the standard output
          --record FILE         write the run's pointer (mouse or script) to FILE as an --input timeline,
                                with the seed and options as comments: replay it with --input FILE
          --screenshot F:FILE   save a PNG after frame F is drawn (window only); repeatable
          --seed N              random seed (default: from the clock, written to the log)
          --size WxH            window size (default 540x960; headless: 1080x1920)
          --assets DIR          an asset folder searched before the shipped assets/; repeatable
          --scene NAME|INDEX    first scene (default: scene 0)
          --level N             play campaign level template N instead of the stored one (for testing)
          --xmas-level N        play Christmas event level N (1 to 20) in the gameplay scene
          --remote-config ADDR  fetch the remote configuration from a file or an http:// address
                                (default: remote_config.json in the data folder)
          --ads LIST            the local ad networks, like interstitial=none,rewarded=close,latency=1
                                (interstitial = ready|none|fail, rewarded = grant|close|late|none|fail,
                                banner|mrec|appopen = ready|none, latency=S, failures=N, length=S,
                                openlength=S), over ads.json in the data folder, over the defaults
                                (every ad there; a window's ads load in 0.2 s and play 5 s)
          --consent ANSWER      the local consent form: not_required (default), accept, deny, ask
                                (waits for the player), error (the service does not answer)
          --demo                the engine demonstration scene instead of the game
          --no-audio            open the window without an audio device
          --bench               at the end, print frames/s, CPU us and managed bytes per frame after 600 warm-up frames
          --hack-ads            the revive and the multiplied reward pass without an ad (for testing)
          --network none|carrier|local   pretend this network reachability
          --now YYYY-MM-DDTHH:MM[:SS]    pretend the local clock starts at this date and time
          -h, --help            this text

        Controls: the pointer (mouse or touch): press, aim by dragging, release to shoot the web line;
          Esc goes back (and pauses a run in play); F11 switches full screen.

        Exit status: 0 done, 1 the game failed (the log says why), 2 bad command line or input file
        (nothing is started), 3 a window was asked for but there is no display.
        """;

    /// <summary>Parses a command line. Never throws; a bad line gives an error naming the option.</summary>
    public static (AppOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        // Each accepted option replaces o with a changed copy, so when a single-valued option is
        // repeated the last one wins. Repeatable options are gathered in the three lists instead
        // and join the record at the end.
        var o = new AppOptions();
        var prefs = new List<PrefArg>();
        var shots = new List<Screenshot>();
        var roots = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Splits at the first '=' only, so "--pref=a=b" gives the name "--pref" and the value
            // "a=b". The test for more than 2 demands at least one character after the dashes;
            // "--=x" stays whole and is reported as unknown. Arguments with a single dash are not
            // split.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Takes the option's value (inline "--x=v" or the next argument).
            string? error = null;
            // Taking the next argument moves i on, so the loop does not read the value as an
            // option. That argument is taken whatever it looks like, which lets "--seed -5" and
            // "--events -" work. When nothing is left, it sets error and returns an empty text, so
            // cases must test error before they trust the value.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) { error = $"{name} needs a value"; return ""; }
                return args[++i];
            }

            // Refuses an inline value, so "--demo=false" is an error and does not switch the demo
            // on.
            bool Flag()
            {
                if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                return true;
            }

            switch (name)
            {
                case "-h" or "--help": if (Flag()) o = o with { Help = true }; break;
                case "--headless": if (Flag()) o = o with { Headless = true }; break;
                case "--demo": if (Flag()) o = o with { Demo = true }; break;
                case "--no-audio": if (Flag()) o = o with { NoAudio = true }; break;
                case "--bench": if (Flag()) o = o with { Bench = true }; break;
                case "--hack-ads": if (Flag()) o = o with { HackAds = true }; break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None takes digits only, so a sign or a space fails, as does a
                    // number too large for long. In the else branch, ??= keeps the more exact
                    // "needs a value" message if Value has already set one; the other cases use
                    // the same pattern.
                    if (error == null && long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) o = o with { Frames = n };
                    else error ??= $"--frames needs a whole number of frames (0 or more), got '{v}'";
                    break;
                }
                case "--dt":
                {
                    var v = Value();
                    // The invariant culture makes the decimal sign a point on every machine. NaN
                    // parses but fails both comparisons, so it is refused too.
                    if (error == null && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt > 0 && dt <= 1)
                        o = o with { Dt = dt };
                    else error ??= $"--dt needs seconds per frame, more than 0 and at most 1 (like 0.0166), got '{v}'";
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    // The length test catches "--data-dir=", where Value succeeds with an empty
                    // text. The other file and name options do the same.
                    if (error == null && v.Length > 0) o = o with { DataDir = v };
                    else error ??= "--data-dir needs a folder";
                    break;
                }
                case "--pref":
                {
                    var v = Value();
                    // The first '=' ends the key, so the value may contain more of them. The key
                    // must not be empty, but the value may be: "name=" stores an empty text.
                    int at = v.IndexOf('=');
                    if (error == null && at > 0)
                    {
                        var key = v[..at];
                        var text = v[(at + 1)..];
                        // Only text that fits an int as a whole becomes a number: "-3" gives -3
                        // and "007" gives 7, while "1.5" and "3000000000" stay text. The type
                        // matters to whoever reads the preference later.
                        object value = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : text;
                        prefs.Add(new PrefArg(key, value));
                    }
                    else error ??= $"--pref needs KEY=VALUE, got '{v}'";
                    break;
                }
                case "--input":
                {
                    var v = Value();
                    if (error == null && v.Length > 0) o = o with { InputFile = v };
                    else error ??= "--input needs a file";
                    break;
                }
                case "--events":
                {
                    var v = Value();
                    if (error == null && v.Length > 0) o = o with { EventsFile = v };
                    else error ??= "--events needs a file or -";
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    // The first colon ends the frame number, so the file name may contain colons
                    // itself. The upper bound on at refuses "10:", which has no file name.
                    int at = v.IndexOf(':');
                    if (error == null && at > 0 && at < v.Length - 1 &&
                        long.TryParse(v.AsSpan(0, at), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f >= 1)
                        shots.Add(new Screenshot(f, v[(at + 1)..]));
                    else error ??= $"--screenshot needs FRAME:FILE with a frame of 1 or more, got '{v}'";
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (error == null && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) o = o with { Seed = s };
                    else error ??= $"--seed needs a whole number, got '{v}'";
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    // ParseSize returns null for text it cannot accept, and the pattern unwraps
                    // the pair only when there is one.
                    if (error == null && ParseSize(v) is { } size) o = o with { Size = size };
                    else error ??= $"--size needs WIDTHxHEIGHT between 64 and 8192 (like 540x960), got '{v}'";
                    break;
                }
                case "--assets":
                {
                    var v = Value();
                    if (error == null && v.Length > 0) roots.Add(v);
                    else error ??= "--assets needs a folder";
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    // Zero is refused because Level uses 0 for "not given". There is no upper
                    // limit here, so a number beyond the last template gets through Parse.
                    if (error == null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var lv) && lv >= 1) o = o with { Level = lv };
                    else error ??= $"--level needs a level number of 1 or more, got '{v}'";
                    break;
                }
                case "--xmas-level":
                {
                    var v = Value();
                    // The upper limit and the one in the message come from the same constant, so
                    // they stay in step.
                    if (error == null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var xl) && xl >= 1 && xl <= Vortana.CONFIG.TOTAL_LEVEL_XMAS) o = o with { XmasLevel = xl };
                    else error ??= $"--xmas-level needs an event level number from 1 to {Vortana.CONFIG.TOTAL_LEVEL_XMAS}, got '{v}'";
                    break;
                }
                case "--record":
                {
                    var v = Value();
                    if (error == null && v.Length > 0) o = o with { RecordFile = v };
                    else error ??= "--record needs a file";
                    break;
                }
                case "--ads":
                {
                    var v = Value();
                    string? why = null;
                    // When Value has failed, TryParse is not called and why stays null, but error
                    // is already set, so the message built from why is not used. On success both
                    // the parsed answers and the raw text are kept, since the text is applied
                    // again over other sources.
                    if (error == null && TollgroveSDK.AdAnswers.TryParse(v, out var ads, out why))
                        o = o with { Ads = ads, AdsText = v };
                    else error ??= "--ads: " + why;
                    break;
                }
                case "--consent":
                {
                    var v = Value();
                    // The match is exact and case matters: "Accept" falls to null, which is what
                    // leads to the error below.
                    TollgroveSDK.ConsentAnswer? c = v switch
                    {
                        "not_required" => TollgroveSDK.ConsentAnswer.NotRequired,
                        "accept" => TollgroveSDK.ConsentAnswer.Accept,
                        "deny" => TollgroveSDK.ConsentAnswer.Deny,
                        "ask" => TollgroveSDK.ConsentAnswer.Ask,
                        "error" => TollgroveSDK.ConsentAnswer.Error,
                        _ => null,
                    };
                    if (error == null && c != null) o = o with { Consent = c.Value };
                    else error ??= $"--consent needs not_required, accept, deny, ask or error, got '{v}'";
                    break;
                }
                case "--remote-config":
                {
                    var v = Value();
                    // Any text that is not empty passes, since a file and an address are not told
                    // apart here.
                    if (error == null && v.Length > 0) o = o with { RemoteConfig = v };
                    else error ??= "--remote-config needs a file or an http:// address";
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    // Kept as text even when it is a number; choosing between name and index is
                    // left to the reader of Scene.
                    if (error == null && v.Length > 0) o = o with { Scene = v };
                    else error ??= "--scene needs a scene name or index";
                    break;
                }
                case "--network":
                {
                    var v = Value();
                    NetworkReachability? r = v switch
                    {
                        "none" => NetworkReachability.NotReachable,
                        "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
                        "local" => NetworkReachability.ReachableViaLocalAreaNetwork,
                        _ => null,
                    };
                    // r is nullable so that an unknown word differs from "none", which is a real
                    // answer.
                    if (error == null && r != null) o = o with { Network = r };
                    else error ??= $"--network needs none, carrier or local, got '{v}'";
                    break;
                }
                case "--now":
                {
                    var v = Value();
                    // The seconds may be left out, and so may the whole time, which then means
                    // midnight. The T is quoted to be matched as a plain letter, and AssumeLocal
                    // marks the result as local time.
                    string[] formats = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd"];
                    if (error == null && DateTime.TryParseExact(v, formats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t))
                        o = o with { Now = t };
                    else error ??= $"--now needs a local date and time like 2024-05-01T18:30, got '{v}'";
                    break;
                }
                default:
                    // A leading dash marks a mistyped option, reported by its name without any
                    // inline value; other stray text is shown whole. A lone "-" counts as an
                    // option here, because as a value it would have been consumed by Value.
                    error = arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'";
                    break;
            }
            // One check after the switch serves all cases. It drops everything gathered so far, so
            // the caller sees only the first mistake.
            if (error != null) return (null, error + " (see --help)");
        }
        // The arguments are copied, so the record keeps the line as it was even if the caller
        // changes its list later.
        return (o with { Prefs = prefs, Screenshots = shots, AssetRoots = roots, Args = [.. args] }, null);
    }

    /// <summary>
    /// Accepts two whole numbers of digits around an x or X, each from 64 to 8192 inclusive, and
    /// returns null for anything else.
    /// </summary>
    static (int, int)? ParseSize(string v)
    {
        int x = v.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width (0).
        if (x <= 0) return null;
        if (!int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        // A missing height, as in "540x", leaves an empty span, which fails to parse. So does a
        // second separator: "540x960x2" leaves "960x2".
        if (!int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w is >= 64 and <= 8192 && h is >= 64 and <= 8192 ? (w, h) : null;
    }

    /// <summary>The frame time the loop uses, or null for the real one.</summary>
    public float? EffectiveDt => Dt ?? (Headless ? HeadlessDt : null);

    /// <summary>The window size (the reference size headless unless --size).</summary>
    public (int Width, int Height) EffectiveSize => Size ?? (Headless ? (1080, 1920) : (DefaultWidth, DefaultHeight));
}
