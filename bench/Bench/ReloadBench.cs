using System.Diagnostics;
using System.Runtime.CompilerServices;
using Vortana.Engine;
using Vortana.Engine.Assets;

namespace Vortana.Bench;

/// <summary>
/// Boots the game headless (boot scene, loading bar, "GamePlay") and then reloads "GamePlay" the way a retry
/// does, many times: time per reload and the managed heap before and after.
/// </summary>
public sealed class ReloadBench : IBench
{
    public string Name => "reload";
    public string Description => "boot to the home screen headless, then N reloads of GamePlay (default 100): time and memory";

    public void Run(string[] args)
    {
        int reloads = args.Length > 0 ? int.Parse(args[0]) : 100;
        var assets = new AssetDatabase(Path.Combine(RepoRoot(), "assets"));
        Prefs.Store = PrefStore.InMemory();
        TollgroveSDK.FirebaseManager.RemoteConfigAddress = Path.Combine(Path.GetTempPath(), "vortana-bench-no-remote.json");
        using var host = new HeadlessHost(seed: 1, assets: assets);
        GameScenes.Register(host.Runtime.Scenes);

        var boot = Stopwatch.StartNew();
        host.Runtime.Scenes.LoadScene(0);
        host.RunUntil(() => UIManager.InstanceOrNull?.CurrentScreen == SCREEN_CODE.HOME && Scenes.ActiveName == "GamePlay", 2000);
        boot.Stop();
        Console.WriteLine($"reload: boot scene to the home screen in {host.Frame} frames, {boot.Elapsed.TotalMilliseconds:0} ms of compute " +
                          $"({host.Frame / 60.0:0.0} s at 60 frames per second)");

        for (int i = 0; i < 10; i++) Reload(host);   // warm up
        long before = Heap();
        var times = new double[reloads];
        for (int i = 0; i < reloads; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Reload(host);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long after = Heap();
        Array.Sort(times);
        Console.WriteLine($"  {reloads} reloads of GamePlay (load at the end of a frame + the first frame of the new scene):");
        Console.WriteLine($"  median {times[reloads / 2]:0.00} ms, p90 {times[reloads * 9 / 10]:0.00} ms, max {times[^1]:0.00} ms");
        Console.WriteLine($"  managed heap after a full collection: {before / 1024.0:0} KiB before, {after / 1024.0:0} KiB after ({(after - before) / 1024.0:+0;-0;0} KiB)");
        Console.WriteLine($"  live roots after the last reload: {host.Runtime.Roots.Count}");
    }

    static void Reload(HeadlessHost host)
    {
        Scenes.LoadScene("GamePlay");
        host.Step();   // the load is applied at the end of this frame
        host.Step();   // the new scene's first frame: screens, level loader and level start
    }

    static long Heap()
    {
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        return GC.GetTotalMemory(true);
    }

    static string RepoRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
