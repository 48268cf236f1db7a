using System.Diagnostics;
using Vortana.Engine.Assets;
using Vortana.Harness;

namespace Vortana.Bench;

/// <summary>
/// A shipped level's solution played back headless through the real game, as the replay test plays it: the
/// gameplay scene, the Play tap, the solver's presses, the fight, the win zoom and the win screen. By default the
/// busiest fight (the most enemies; on a tie the longest to its win). One replay warms up (JIT, templates, pools),
/// then each measured replay loads the scene afresh and is timed from its first frame to a second of win screen:
/// simulated seconds per real second, and managed bytes per frame on the game thread, split into the frames before
/// the level starts (the scene's load and the home screen), the fight, and the win screen. Goals: at least 200×
/// real time, 0 bytes per frame.
/// <code>dotnet run -c Release --project bench/Bench -- solution ["Levels/Level 3"] [runs] [--frames]</code>
/// </summary>
public sealed class SolutionBench : IBench
{
    public string Name => "solution";
    public string Description => "the busiest shipped level's solution replayed headless: sim s per real s, bytes per frame in the fight";

    /// <summary>--frames: each measured replay also prints its fight frame by frame (time, bytes, time scale) and
    /// twelve seconds after the win screen in one-second bands (the cost of the loose bodies, then of the room).</summary>
    static bool _detail;

    /// <summary>Frames of win screen a replay runs for after it comes up.</summary>
    const int WinScreenFrames = 60;

    public void Run(string[] args)
    {
        string? level = null;
        int runs = 5;
        foreach (var a in args)
        {
            if (a == "--frames") _detail = true;
            else if (int.TryParse(a, out int n) && n > 0) runs = n;
            else level = HeadlessGame.NormalizeLevel(a);
        }
        string shipped = HeadlessGame.FindShippedAssets() ?? throw new InvalidOperationException("the shipped assets/ folder was not found");
        string repo = Path.GetDirectoryName(shipped)!;
        var assets = new AssetDatabase(shipped);

        var candidates = new List<(string Level, Solution Solution)>();
        foreach (var l in level != null ? [level] : HeadlessGame.ShippedLevels(shipped))
        {
            var file = Path.Combine(repo, Solution.RelativePathFor(l));
            if (File.Exists(file)) candidates.Add((l, Solution.Parse(File.ReadAllText(file), file)));
            else if (level != null) { Console.WriteLine($"solution: '{l}' has no solution ({file})"); return; }
        }
        if (candidates.Count == 0) { Console.WriteLine("solution: no shipped level has a solution"); return; }

        // the busiest: most enemies, then the longest fight
        (string? Level, Solution? Solution, int Enemies, long WonAt) best = default;
        foreach (var (l, s) in candidates)
        {
            var (enemies, wonAt) = Survey(s, assets);
            if (best.Level == null || enemies > best.Enemies || (enemies == best.Enemies && wonAt > best.WonAt)) best = (l, s, enemies, wonAt);
        }
        if (best.Solution == null || best.WonAt == 0) { Console.WriteLine($"solution: {best.Level}'s solution does not reach the win screen"); return; }
        var solution = best.Solution;
        long frames = best.WonAt + WinScreenFrames;
        long start = HeadlessGame.PlayTapFrame;
        Console.WriteLine($"solution: {best.Level} ({best.Enemies} enemies, {solution.Steps.Count} pointer steps), win screen at frame {best.WonAt}; " +
                          $"{frames} frames a replay ({frames * HeadlessGame.FrameTime:0.0} simulated s), {runs} measured replays after one to warm up");

        Replay(solution, assets, frames, start, best.WonAt);   // warm-up
        double wallAll = 0, wallPlay = 0;
        long bytesLoad = 0, bytesFight = 0, bytesWin = 0, framesLoad = 0, framesFight = 0, framesWin = 0;
        int gcs = 0;
        for (int i = 0; i < runs; i++)
        {
            var r = Replay(solution, assets, frames, start, best.WonAt);
            if (r.WonAt != best.WonAt)
            {
                Console.WriteLine($"solution: replay {i + 1} reached the win screen at frame {r.WonAt}, not {best.WonAt}: the replays are not repeatable");
                return;
            }
            wallAll += r.WallAll; wallPlay += r.WallPlay;
            bytesLoad += r.BytesLoad; bytesFight += r.BytesFight; bytesWin += r.BytesWin;
            framesLoad += start; framesFight += best.WonAt - start; framesWin += frames - best.WonAt;
            gcs += r.Gcs;
        }
        double sim = runs * frames * HeadlessGame.FrameTime, simPlay = runs * (frames - start) * HeadlessGame.FrameTime;
        Console.WriteLine($"  whole replay (scene set-up, load and home screen included): {sim / wallAll:0}x real time");
        Console.WriteLine($"  from the Play tap on (fight, win zoom, win screen): {simPlay / wallPlay:0}x real time, " +
                          $"{wallPlay * 1e6 / (runs * (frames - start)):0.0} us a frame");
        Console.WriteLine($"  managed bytes per frame on the game thread: {bytesLoad / (double)framesLoad:0} before the Play tap, " +
                          $"{bytesFight / (double)framesFight:0.0} in the fight (to the win screen), {bytesWin / (double)framesWin:0.0} on the win screen; " +
                          $"{gcs} gen-0 collections in {runs} replays");
        Steady(solution, assets, frames, start, best.WonAt, runs + 1);
    }

    /// <summary>
    /// As the game plays a level again (a retry, the next try): one runtime, the gameplay scene reloaded and the
    /// solution played anew each time. The pools, the physics world's storage and the templates carry over, as
    /// they do for a player; the first play warms up and the later ones are measured.
    /// </summary>
    static void Steady(Solution s, AssetDatabase assets, long frames, long start, long wonAt, int plays)
    {
        var route = LevelRoute.ForCommandLine(s.Level)!;
        using var play = new LevelPlay(route, s.Seed, assets);
        play.Add(s.Steps);
        play.RunTo(frames);
        double wall = 0;
        long bytes = 0, measured = 0;
        int wins = 0, gc0 = GC.CollectionCount(0);
        for (int p = 1; p < plays; p++)
        {
            // what the result screen's continue does, with the level's route laid again
            long offset = play.Frame;
            play.Host.Runtime.MakeCurrent();
            HeadlessGame.Reroute(route);
            Vortana.Controller.PlayerController.isGameOver = false;
            play.Host.Runtime.Scenes.LoadScene(Vortana.GameScenes.GamePlay);
            foreach (var step in s.Steps) play.Add(step with { Frame = step.Frame + offset });
            play.RunTo(offset + start);
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            play.RunTo(offset + wonAt);
            wall += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            measured += wonAt - start;
            play.RunTo(offset + frames);
            if (Vortana.UIManager.InstanceOrNull is { CurrentScreen: Vortana.SCREEN_CODE.WIN }) wins++;
        }
        Console.WriteLine($"  played again in one runtime ({plays - 1} measured plays, {wins} won): {measured * HeadlessGame.FrameTime / wall:0}x real time " +
                          $"in the fight, {bytes / (double)measured:0.0} bytes per frame, {GC.CollectionCount(0) - gc0} gen-0 collections" +
                          (play.Fault != null ? "; fault: " + play.Fault : ""));
    }

    readonly record struct Result(long WonAt, double WallAll, double WallPlay, long BytesLoad, long BytesFight, long BytesWin, int Gcs);

    static (int Enemies, long WonAt) Survey(Solution s, AssetDatabase assets)
    {
        using var play = new LevelPlay(LevelRoute.ForCommandLine(s.Level)!, s.Seed, assets);
        play.Add(s.Steps);
        long limit = (s.Steps.Count > 0 ? s.Steps[^1].Frame : 0) + SolutionReplay.SettleFrames;
        play.RunUntil(p => p.WonAt != 0 || p.Fault != null, limit);
        return (play.EnemiesTotal, play.Fault == null ? play.WonAt : 0);
    }

    static Result Replay(Solution s, AssetDatabase assets, long frames, long start, long wonAt)
    {
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); GC.WaitForPendingFinalizers();
        int gc0 = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp();
        using var play = new LevelPlay(LevelRoute.ForCommandLine(s.Level)!, s.Seed, assets);
        play.Add(s.Steps);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        play.RunTo(start);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        long t1 = Stopwatch.GetTimestamp();
        if (_detail)
            while (play.Frame < wonAt)
            {
                long fb = GC.GetAllocatedBytesForCurrentThread(), ft = Stopwatch.GetTimestamp();
                play.StepFrame();
                double us = Stopwatch.GetElapsedTime(ft).TotalMilliseconds * 1000;
                long by = GC.GetAllocatedBytesForCurrentThread() - fb;
                if (by > 0 || us > 300) Console.WriteLine($"    frame {play.Frame}: {us:0} us, {by} bytes, time scale {Vortana.Engine.Time.TimeScale}");
            }
        play.RunTo(wonAt);
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        if (_detail)
            for (int band = 0; band < 12; band++)
            {
                long tb = Stopwatch.GetTimestamp();
                long from = play.Frame;
                play.RunTo(from + 60);
                Console.WriteLine($"    frames {from + 1}-{play.Frame}: {Stopwatch.GetElapsedTime(tb).TotalMilliseconds * 1000 / 60:0} us a frame");
            }
        play.RunTo(frames);
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        long t3 = Stopwatch.GetTimestamp();
        if (play.Fault != null) Console.WriteLine("  replay fault: " + play.Fault);
        return new Result(play.WonAt,
            Stopwatch.GetElapsedTime(t0, t3).TotalSeconds, Stopwatch.GetElapsedTime(t1, t3).TotalSeconds,
            b1 - b0, b2 - b1, b3 - b2, GC.CollectionCount(0) - gc0);
    }
}
