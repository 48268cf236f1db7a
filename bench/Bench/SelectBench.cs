/*
 * Measures ShowSelectLevelXmas twice in each freshly loaded GamePlay scene: the first call meets a
 * new scene, the second a screen that exists but was hidden. Preferences go to an in-memory store
 * and are filled before the scene loads. Times are collected per scene for a median, while bytes
 * are summed for a mean. The last round leaves the screen open, and the flick measurement that
 * follows depends on that, so the two halves must keep their order.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Vortana.Engine;
using Vortana.Engine.Assets;

namespace Vortana.Bench;

/// <summary>
/// The event level select: its first opening in a scene (twenty cards made from the template), a reopening
/// (the cards set up again), and frames with it open while its list glides after a flick.
/// </summary>
public sealed class SelectBench : IBench
{
    public string Name => "select";
    public string Description => "the event level select: first opening, reopening and frames with it open (N scenes, default 20)";

    public void Run(string[] args)
    {
        int scenes = args.Length > 0 ? int.Parse(args[0]) : 20;
        var assets = new AssetDatabase(Path.Combine(RepoRoot(), "assets"));
        Prefs.Store = PrefStore.InMemory();
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(30); Data.SetPlayLevel(30);
        // Stores 1, 2, 3, 0, 1, 2, 3, 0 under the eight keys, so each value from 0 to 3 occurs
        // twice.
        for (int n = 1; n <= 8; n++) Prefs.SetInt("Xmas_Star_" + n, n % 4);
        TollgroveSDK.FirebaseManager.RemoteConfigAddress = Path.Combine(Path.GetTempPath(), "vortana-bench-no-remote.json");
        using var host = new HeadlessHost(seed: 1, assets: assets);
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene("GamePlay");
        host.Run(3);

        var first = new double[scenes];
        var again = new double[scenes];
        long firstBytes = 0, againBytes = 0;
        for (int i = 0; i < scenes + 3; i++)
        {
            Scenes.LoadScene("GamePlay");
            host.Run(3);
            var ui = UIManager.Instance;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            ui.ShowSelectLevelXmas();
            double tFirst = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            ui.selectLevelScreen!.SetActive(false);
            // The clock restarts after the screen is hidden, so the reopening time leaves the
            // hiding out. The byte count runs from b1 and includes it.
            t0 = Stopwatch.GetTimestamp();
            ui.ShowSelectLevelXmas();
            double tAgain = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            // Rounds 0 to 2 only warm up; round 3 fills index 0, which is why the loop runs to
            // scenes + 3.
            if (i < 3) continue;   // warm-up scenes
            first[i - 3] = tFirst; again[i - 3] = tAgain;
            firstBytes += b1 - b0; againBytes += b2 - b1;
        }
        Array.Sort(first); Array.Sort(again);
        Console.WriteLine($"select: first opening median {first[scenes / 2]:0.00} ms (max {first[^1]:0.00}), {firstBytes / scenes / 1024.0:0} KiB; " +
                          $"reopening median {again[scenes / 2]:0.000} ms, {againBytes / scenes / 1024.0:0.0} KiB ({scenes} scenes)");

        // frames with the screen open: a flick down the list, then its glide to a stop
        int frames = 0;
        // One call is 240 frames: each half has a press, eight moves and a release (10 frames),
        // then 110 frames of glide. The pointer goes from 1500 up to 1020, then from 700 back down
        // to 1180, the same 480 each way, so repeated calls do not keep pushing the list in one
        // direction.
        Action flicks = () =>
        {
            host.Press(540, 1500); host.Step();
            for (int k = 1; k <= 8; k++) { host.Move(540, 1500 - 60 * k); host.Step(); }
            host.Release(540, 1020); host.Step();
            host.Run(110);
            host.Press(540, 700); host.Step();
            for (int k = 1; k <= 8; k++) { host.Move(540, 700 + 60 * k); host.Step(); }
            host.Release(540, 1180); host.Step();
            host.Run(110);
            frames += 240;
        };
        for (int w = 0; w < 3; w++) flicks();   // warm-up
        // Drops the warm-up's count, so the 20 measured calls leave 20 * 240 = 4800 as the
        // divisor.
        frames = 0;
        var (seconds, bytes) = Measure.Run(20, flicks);
        Console.WriteLine($"  open, flicked and gliding: {seconds * 1e6 / Math.Max(frames, 1):0.0} µs and {(double)bytes / Math.Max(frames, 1):0.00} managed bytes per frame ({frames} frames)");
    }

    /// <summary>
    /// The compiler fills in this source file's path, so the result does not depend on the working
    /// directory, but the sources must still be where they were built.
    /// </summary>
    static string RepoRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
