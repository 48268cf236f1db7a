using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.Bench;

/// <summary>
/// The real game, headless: the "GamePlay" scene with a shipped level, Play pressed, then a scripted pointer
/// minute of shots (a press, an aim, a release every second, around the room, with a press in mid-flight now
/// and then for the slow motion). For each level: simulated seconds per real second by wall time and by the
/// process's CPU time (every thread), CPU µs per frame, and managed bytes per frame after a 10 s warm-up,
/// on this thread and on all. Goals: 0 bytes per frame, at least 200× real time on the busiest level.
/// <code>dotnet run -c Release --project bench/Bench -- game [seconds] [level ...]   (levels: 1 2 3 4 5 10 tutorial)</code>
/// </summary>
public sealed class GameBench : IBench
{
    public string Name => "game";
    public string Description => "the gameplay scene on shipped levels, a scripted minute of shots: sim s per real s, CPU us and bytes per frame";

    const float FrameTime = 1f / 60f;

    // aims of the shots in turn, reference pixels (1080×1920), each from a press low in the middle
    static readonly Vector2 PressAt = new(540, 1500);
    static readonly Vector2[] Aims =
    [
        new(917, 494), new(200, 1100), new(880, 300), new(100, 700), new(1000, 1300), new(540, 100),
        new(50, 1800), new(300, 300), new(800, 800), new(100, 100), new(950, 1000), new(700, 1700),
    ];

    public void Run(string[] args)
    {
        float seconds = 60f;
        var levels = new List<string>();
        foreach (var a in args)
        {
            if (float.TryParse(a, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 && !a.All(char.IsDigit)) seconds = s;
            else levels.Add(a);
        }
        if (levels.Count == 0) levels.AddRange(["tutorial", "1", "2", "3", "4", "5"]);
        Console.WriteLine($"game: {seconds:0} simulated s per level at {1 / FrameTime:0} frames/s, 1080x1920, measured after a 10 s warm-up");
        foreach (var level in levels) RunLevel(level, seconds);
    }

    static void RunLevel(string level, float seconds)
    {
        var assets = new AssetDatabase(Path.Combine(RepoRoot(), "assets"));
        RenderingAssets.Register(assets);
        using var store = PrefStore.InMemory();
        Prefs.Store = store;
        if (level != "tutorial" && int.TryParse(level, out int n))
        {
            // a returning player past the tutorial rooms, on campaign level n
            foreach (var key in new[] { "TUT_ROOM_1", "TUT_ROOM_2", "TUT_ROOM_3" }) store.SetInt(key, 1);
            Vortana.Data.SetLevel(n);
            Vortana.Data.SetPlayLevel(n);
        }
        Screen.ResetToReference();
        Platform.Current = new DesktopPlatform(NetworkReachability.NotReachable, () => new DateTime(2024, 5, 1, 18, 0, 0));
        FirebaseManager.ServiceFactory = rt => new LocalRemoteConfigService(rt, Path.Combine(Path.GetTempPath(), "vortana-bench-no-remote-config.json")) { WaitForAnswers = true };

        using var rt = new Runtime(1, assets);
        GameScenes.Register(rt.Scenes);
        rt.Scenes.LoadScene(rt.Scenes.IndexOf(GameScenes.GamePlay));
        var ui = UiContext.Of(rt);
        for (int i = 0; i < 30; i++) rt.Step(FrameTime);
        if (ui.FindControl("btnPlay") is not { } play) { Console.WriteLine($"  level {level}: no Play button"); return; }
        rt.Pointer.Press(play.WindowCenter);
        rt.Step(FrameTime);
        rt.Pointer.Release(play.WindowCenter);
        rt.Step(FrameTime);

        int frame = 0, shots = 0;
        void Step()
        {
            Script(rt, ui, frame++, ref shots);
            rt.Step(FrameTime);
        }

        int total = (int)MathF.Round(seconds / FrameTime);
        int warm = Math.Min(600, total / 6);
        for (int i = 0; i < warm; i++) Step();
        int measured = total - warm;
        int shotsBefore = shots;

        // The last level's garbage is finalized here, not on the finalizer thread while this one is measured: the second
        // collection queues more finalizers (about 1.6 KB of their allocations), so wait for those too.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); GC.WaitForPendingFinalizers();
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        long all0 = GC.GetTotalAllocatedBytes(precise: true);
        long mine0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < measured; i++) Step();
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long mine = GC.GetAllocatedBytesForCurrentThread() - mine0;
        long all = GC.GetTotalAllocatedBytes(precise: true) - all0;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
        int gcs = GC.CollectionCount(0) - gc0;

        double sim = measured * FrameTime;
        Console.WriteLine($"  {LoadLevel.LastPath ?? "no level"}: {sim / wall:0}x real time by wall, {sim / cpu:0}x by CPU; " +
                          $"{cpu * 1e6 / measured:0.0} CPU us/frame; {mine / (double)measured:0.0} bytes/frame on the game thread, " +
                          $"{all / (double)measured:0.0} on all threads; {gcs} gen-0 collections; {shots - shotsBefore} shots in {sim:0} s");
    }

    // One shot a second: press low in the middle, aim, release; every fifth second a second press in mid-flight.
    static void Script(Runtime rt, UiContext ui, int frame, ref int shots)
    {
        int cycle = frame / 60, at = frame % 60;
        var aim = Aims[cycle % Aims.Length];
        switch (at)
        {
            case 0: rt.Pointer.Press(ui.ReferenceToWindow(PressAt)); break;
            case 3: rt.Pointer.Move(ui.ReferenceToWindow(aim)); break;
            case 8: rt.Pointer.Release(ui.ReferenceToWindow(aim)); shots++; break;
        }
        if (cycle % 5 != 4) return;
        var back = Aims[(cycle + 5) % Aims.Length];
        switch (at)
        {
            case 25: rt.Pointer.Press(ui.ReferenceToWindow(PressAt)); break;
            case 28: rt.Pointer.Move(ui.ReferenceToWindow(back)); break;
            case 45: rt.Pointer.Release(ui.ReferenceToWindow(back)); shots++; break;
        }
    }

    static string RepoRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
