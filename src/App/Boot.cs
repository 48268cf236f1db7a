using System.Globalization;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Audio;
using Vortana.Engine.Desktop;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;
using GamePlatform = Vortana.Engine.Platform.Platform;

namespace Vortana.App;

/// <summary>
/// Start-up and the frame loop: log file, preference store, command-line preferences, runtime, scenes, then
/// frames until <c>--frames</c> or the window closes. Headless runs step a fixed frame time with no window and
/// no sound.
/// </summary>
internal static class Boot
{
    public const string LogFileName = "vortana.log";

    /// <summary>The shipped assets: copied next to the executable by the build and by publish.</summary>
    public static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    public static int Run(AppOptions o)
    {
        // everything a command line can get wrong is refused here, before a file or folder is made
        if (CheckBeforeStart(o) is { } bad) return Fail(2, bad);
        InputTimeline? input = null;
        if (o.InputFile != null)
        {
            try { input = InputTimeline.Load(o.InputFile); }
            catch (FormatException e) { return Fail(2, "--input: " + e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(2, $"--input: cannot read {o.InputFile}: {e.Message}"); }
        }
        if (!o.Headless && !DesktopWindow.DisplayAvailable())
            return Fail(3, "no display to open a window on: run under xvfb-run, or pass --headless");

        int seed = o.Seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
        InputRecorder? recorder = null;
        try
        {
            if (o.EventsFile != null)
            {
                try { GameEvents.Open(o.EventsFile); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(2, $"--events: cannot write {o.EventsFile}: {e.Message}"); }
            }
            if (o.RecordFile != null)
            {
                try { recorder = InputRecorder.Create(o.RecordFile, seed, o.Args, o.EffectiveDt); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(2, $"--record: cannot write {o.RecordFile}: {e.Message}"); }
            }

            var dataDir = Path.GetFullPath(o.DataDir ?? DataPaths.DefaultDataDir());
            try
            {
                Directory.CreateDirectory(dataDir);
                Log.OpenFile(Path.Combine(dataDir, LogFileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(2, $"--data-dir: cannot use {dataDir}: {e.Message}"); }

            try { return RunGame(o, input, recorder, dataDir, seed); }
            catch (Exception e)
            {
                Log.Error("the game stopped: " + e);
                return 1;
            }
        }
        finally
        {
            recorder?.Dispose();
            GameEvents.Close();
            Log.CloseFile();
        }
    }

    /// <summary>The scenes a run registers, by index (see <see cref="RegisterScenes"/>).</summary>
    internal static string[] SceneNames(bool demo) => demo ? [DemoScene.Name] : [GameScenes.Boot, GameScenes.GamePlay, DemoScene.Name];

    static void RegisterScenes(SceneManager scenes, bool demo)
    {
        // the game's boot scene and "GamePlay"; the engine demonstration stays reachable (--demo, --scene Demo)
        if (!demo) GameScenes.Register(scenes);
        DemoScene.Register(scenes);
    }

    /// <summary>What the command line asks that cannot be had, or null: checked before anything starts.</summary>
    internal static string? CheckBeforeStart(AppOptions o)
    {
        foreach (var root in o.AssetRoots)
            if (!Directory.Exists(root)) return $"--assets: no folder '{root}'";
        if (o.Scene != null && FirstScene(SceneNames(o.Demo), o.Scene) < 0)
        {
            var names = SceneNames(o.Demo);
            return $"--scene: no scene '{o.Scene}' (scenes: {string.Join(", ", names)}, or their indexes 0 to {names.Length - 1})";
        }
        // a folder, a pipe or a device is refused by the timeline reader itself, also before anything starts
        if (o.InputFile != null && !File.Exists(o.InputFile) && !Directory.Exists(o.InputFile))
            return $"--input: no file '{o.InputFile}'";
        foreach (var (option, file) in new[] { ("--record", o.RecordFile), ("--events", o.EventsFile == "-" ? null : o.EventsFile) })
        {
            if (file == null) continue;
            if (Directory.Exists(file)) return $"{option}: '{file}' is a folder, not a file";
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) return $"{option}: no folder '{dir}' to write {Path.GetFileName(file)} in";
        }
        return null;
    }

    static int RunGame(AppOptions o, InputTimeline? input, InputRecorder? recorder, string dataDir, int seed)
    {
        using var wiring = new EventWiring(); // first, so the store's own lines reach the event stream
        using var store = new PrefStore(dataDir);
        Prefs.Store = store;
        wiring.Attach(store);
        foreach (var p in o.Prefs)
        {
            if (p.Value is int i) store.SetInt(p.Key, i);
            else store.SetString(p.Key, (string)p.Value);
        }

        Log.Info($"vortana: seed {seed.ToString(CultureInfo.InvariantCulture)}, data in {dataDir}");
        if (o.Headless && o.Screenshots.Count > 0)
            Log.Warn("--screenshot needs a window: no screenshots are taken with --headless");

        var (width, height) = o.EffectiveSize;
        // the play area of a window that size, headless too, so a run sees the same screen either way
        var play = Letterbox.Fit(width, height);
        Screen.SetSize(play.Width, play.Height);
        // multisampling is chosen before the window opens; shadows follow their preference while the game runs
        using var window = o.Headless ? null : new DesktopWindow(width, height, "Vortana", msaa: Quality.Multisampling(store), targetFps: o.Bench ? 0 : 60);
        if (window != null)
        {
            UiRenderer.Install(window.Renderer);
            Quality.FollowShadows(store, window.Renderer);
        }
        using IAudioDevice audio = o.Headless || o.NoAudio ? SilentAudioDevice.Instance : new RaylibAudio();
        AudioListener.Device = audio;

        var assets = new AssetDatabase([.. o.AssetRoots.Select(Path.GetFullPath), ShippedAssets]);
        using var rt = new Runtime(seed, assets);
        GamePlatform.Current = new DesktopPlatform(o.Network,
            o.Now is { } start ? () => start + TimeSpan.FromSeconds(rt.Clock.UnscaledTime) : null);
        wiring.Attach(rt);

        LoadLevel.DebugLevel = o.Level;
        if (o.XmasLevel > 0)
        {
            // the event's own level choice: main mode off and the event level to play, as the select screen leaves them
            UIManager.MainMode = false;
            UIManager.PvpMode = false;
            Data.SetLevelPlayXmas(o.XmasLevel);
        }
        CONFIG.IS_HACK_ADS = o.HackAds;
        TollgroveSDK.MediationManager.Answers = AdSettings(o, dataDir);
        TollgroveSDK.UMPManager.Answer = o.Consent;
        TollgroveSDK.Analytics.DataFolder = dataDir;
        TollgroveSDK.FirebaseManager.RemoteConfigAddress = o.RemoteConfig ?? Path.Combine(dataDir, "remote_config.json");
        if (o.Headless)
        {
            // headless runs repeat exactly: the service's answers land on a fixed frame, not when a worker finishes
            var real = TollgroveSDK.FirebaseManager.ServiceFactory;
            TollgroveSDK.FirebaseManager.ServiceFactory = game =>
            {
                var service = real(game);
                if (service is TollgroveSDK.LocalRemoteConfigService local) local.WaitForAnswers = true;
                return service;
            };
        }
        RegisterScenes(rt.Scenes, o.Demo);
        int first = Math.Max(0, FirstScene(SceneNames(o.Demo), o.Scene));
        // A run that skips the boot scene still gets the service layer the boot would have made.
        if (!o.Demo && first != 0) TollgroveSDK.ServiceLayer.Start();
        rt.Scenes.LoadScene(first);

        var loop = new FrameLoop(o, rt, window, audio, input, recorder);
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            while (!stop && loop.Next()) { }
        }
        finally { Console.CancelKeyPress -= onCancel; }
        loop.ReportMissedScreenshots();
        loop.ReportBench();
        rt.NotifyQuit();
        Log.Info($"vortana: stopped after {loop.Frame} frames");
        return 0;
    }

    /// <summary>The settings file of the local ad networks in the data folder (same keys as <c>--ads</c>).</summary>
    internal const string AdSettingsFile = "ads.json";

    /// <summary>
    /// The local ad networks for this run: a window's or a headless run's defaults (headless ads load and close at
    /// once, so scripted runs move on), then the data folder's <c>ads.json</c>, then <c>--ads</c>. A damaged file
    /// is said in the log and left alone; the run goes on with the defaults.
    /// </summary>
    internal static TollgroveSDK.AdAnswers AdSettings(AppOptions o, string dataDir)
    {
        var answers = o.Headless ? TollgroveSDK.AdAnswers.Default : TollgroveSDK.AdAnswers.Window;
        var path = Path.Combine(dataDir, AdSettingsFile);
        if (File.Exists(path))
        {
            try
            {
                var text = Vortana.Engine.Platform.OutsideFile.ReadAllText(path, 64 * 1024);
                if (TollgroveSDK.AdAnswers.TryParseSettings(text, answers, out var fromFile, out var why)) answers = fromFile;
                else Log.Warn($"{path}: {why}; the ad settings stay at their defaults (the file is left as it is)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"{path}: cannot read it ({e.Message}); the ad settings stay at their defaults");
            }
        }
        if (o.AdsText != null && TollgroveSDK.AdAnswers.TryParse(o.AdsText, answers, out var given, out _)) answers = given;
        return answers;
    }

    static int FirstScene(string[] scenes, string? wanted)
    {
        if (wanted == null) return 0;
        if (int.TryParse(wanted, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            return index < scenes.Length ? index : -1;
        return Array.IndexOf(scenes, wanted);
    }

    static int Fail(int code, string message)
    {
        Console.Error.WriteLine("vortana: " + message);
        return code;
    }
}

/// <summary>One frame at a time: scripted input, the runtime step, drawing, sound, screenshots.</summary>
internal sealed class FrameLoop
{
    readonly AppOptions _o;
    readonly Runtime _rt;
    readonly DesktopWindow? _window;
    readonly IAudioDevice _audio;
    readonly InputTimeline? _input;
    readonly InputRecorder? _recorder;
    readonly Screenshot[] _shots;
    int _nextShot;
    readonly List<(long frame, System.Numerics.Vector2 at)> _releases = new();

    public FrameLoop(AppOptions o, Runtime rt, DesktopWindow? window, IAudioDevice audio, InputTimeline? input, InputRecorder? recorder = null)
    {
        _o = o; _rt = rt; _window = window; _audio = audio; _input = input; _recorder = recorder;
        _shots = [.. o.Screenshots.OrderBy(s => s.Frame)];
    }

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    // --bench: counters from the end of the warm-up
    const int BenchWarmup = 600;
    long _benchStart, _benchBytes, _benchAllBytes;
    TimeSpan _benchCpu;
    int _benchGcs;

    int _faults;

    void ReportFault(string where, Exception e) => Log.ErrorThrottled(ref _faults, where, e);

    /// <summary>Runs one frame; false when the run is over.</summary>
    public bool Next()
    {
        if (_o.Frames is { } max && Frame >= max) return false;
        if (_window != null && _window.ShouldClose) return false;
        float real = _window?.BeginFrame(_rt) ?? 0f;
        if (_window != null) TextInput.Poll(_rt);   // keyboard and wheel for input fields and scroll lists
        Frame++;
        FeedInput();
        _rt.Step(_o.EffectiveDt ?? real);
        _recorder?.Capture(Frame, _rt.Pointer, _rt.Keys.BackPressedThisFrame, UiContext.Of(_rt).ReferenceScale);
        if (_o.Bench && Frame == BenchWarmup) StartBench();
        // A fault in drawing or in the sound device costs that frame's picture or sound, never the run.
        try { _window?.Draw(_rt); }
        catch (Exception e) { ReportFault("drawing the frame", e); }
        try { _audio.Update(); }
        catch (Exception e) { ReportFault("the sound device", e); }
        while (_nextShot < _shots.Length && _shots[_nextShot].Frame <= Frame)
        {
            var shot = _shots[_nextShot++];
            if (_window == null) continue;
            var path = Path.GetFullPath(shot.File);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _window.SaveScreenshot(path);
            GameEvents.Emit("screenshot", ("file", path));
        }
        return true;
    }

    void FeedInput()
    {
        for (int i = _releases.Count - 1; i >= 0; i--)
        {
            if (_releases[i].frame > Frame) continue;
            _rt.Pointer.Release(_releases[i].at);
            _releases.RemoveAt(i);
        }
        if (_input == null) return;
        var steps = _input.TakeUpTo(Frame);
        if (steps.IsEmpty) return;
        var ui = UiContext.Of(_rt);
        foreach (var s in steps)
        {
            switch (s.Kind)
            {
                case InputKind.Down: _rt.Pointer.Press(ui.ReferenceToWindow(s.Position)); break;
                case InputKind.Move: _rt.Pointer.Move(ui.ReferenceToWindow(s.Position)); break;
                case InputKind.Up: _rt.Pointer.Release(ui.ReferenceToWindow(s.Position)); break;
                case InputKind.Back: _rt.Keys.PressBack(); break;
                case InputKind.FocusLost: _rt.NotifyFocus(false); break;
                case InputKind.FocusGained: _rt.NotifyFocus(true); break;
                case InputKind.Tap:
                    if (ui.FindControl(s.Control!) is { } found)
                    {
                        _rt.Pointer.Press(found.WindowCenter);
                        _releases.Add((Frame + 1, found.WindowCenter));
                    }
                    else Log.Warn($"{_o.InputFile}:{s.Line}: tap on frame {Frame}: no active control named '{s.Control}'");
                    break;
            }
        }
    }

    void StartBench()
    {
        _benchStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _benchCpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        _benchBytes = GC.GetAllocatedBytesForCurrentThread();
        _benchAllBytes = GC.GetTotalAllocatedBytes(precise: true);
        _benchGcs = GC.CollectionCount(0);
    }

    /// <summary>With --bench: frames per second, CPU and managed bytes per frame after the warm-up, to the console.</summary>
    public void ReportBench()
    {
        if (!_o.Bench) return;
        long frames = Frame - BenchWarmup;
        if (frames <= 0) { Console.Error.WriteLine($"vortana: --bench needs more than {BenchWarmup} frames (a warm-up of {BenchWarmup}, then the measured ones)"); return; }
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(_benchStart).TotalSeconds;
        double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - _benchCpu).TotalSeconds;
        long mine = GC.GetAllocatedBytesForCurrentThread() - _benchBytes;
        long all = GC.GetTotalAllocatedBytes(precise: true) - _benchAllBytes;
        double sim = _rt.Clock.UnscaledTime;
        var size = _window != null ? $"{_window.Width}x{_window.Height}" : $"{Screen.Width}x{Screen.Height} headless";
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: {size}, {frames} frames after {BenchWarmup}: {frames / wall:0.0} frames/s, {cpu * 1e6 / frames:0} CPU us/frame, " +
            $"{mine / (double)frames:0.0} bytes/frame on the game thread ({all / (double)frames:0.0} on all threads), " +
            $"{GC.CollectionCount(0) - _benchGcs} gen-0 collections; {sim:0.0} s of game time in all"));
    }

    public void ReportMissedScreenshots()
    {
        if (_window == null) return;
        for (int i = _nextShot; i < _shots.Length; i++)
            Log.Warn($"--screenshot {_shots[i].Frame}:{_shots[i].File} not taken: the run ended after frame {Frame}");
    }
}
