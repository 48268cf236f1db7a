using Vortana.Harness;
using System.Numerics;
using System.Runtime.CompilerServices;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;

namespace Vortana.Bench;

/// <summary>
/// The hero ("Player/Hero" with its skin model) flying between the walls of a tall room under a scripted
/// pointer timeline for 60 simulated seconds, headless: aimed shots across the room every second, a press in
/// mid-flight (slow motion) every fourth, with physics, the web line's simulation and the poses running. Prints
/// simulated seconds per real second and managed bytes per frame after a 10 s warm-up; steady-state frames
/// should allocate nothing.
/// </summary>
public sealed class HeroBench : IBench
{
    public string Name => "hero";
    public string Description => "the hero flying between walls for 60 s under a pointer script: sim s per real s and bytes/frame";

    const float FrameTime = 1f / 60f;

    public void Run(string[] args)
    {
        // hero [seconds] [trace]: "trace" lists the frames that allocate instead of timing the run.
        bool trace = args.Contains("trace");
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 60f;
        var assets = new AssetDatabase(Path.Combine(RepoRoot(), "assets"));
        RenderingAssets.Register(assets);
        Prefs.Store = PrefStore.InMemory();
        using var host = new HeadlessHost(seed: 1, frameTime: FrameTime, assets: assets);
        var data = host.Spawn("GameData").AddComponent<GameData>();
        data.config = assets.Load<DataAsset>("Config/GameConfig") as GameConfig;
        host.Spawn<MapView>("Map");
        BuildRoom(host);
        var heroNode = assets.Instantiate("Player/Hero");
        if (heroNode == null) { Console.Error.WriteLine("hero: Player/Hero did not load"); return; }
        heroNode.Position = new Vector3(0f, 0.8f, Depth);
        host.Step();
        var hero = heroNode.GetComponent<PlayerController>()!;
        hero.StartGame();

        int frame = 0, moves = 0, slowed = 0;
        bool wasMoving = false;
        void Step()
        {
            HeroFlightScript.Apply(host, frame++);
            host.Step();
            bool moving = hero.CheckMove();
            if (Time.TimeScale < 1f) slowed++;
            if (moving && !wasMoving) moves++;
            wasMoving = moving;
        }

        int total = (int)MathF.Round(seconds / FrameTime);
        int warm = Math.Min(600, total / 6);
        for (int i = 0; i < warm; i++) Step();
        int movesBefore = moves, slowedBefore = slowed;
        if (trace)
        {
            // Which frames allocate, and what the hero was doing then.
            for (int i = warm; i < total; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                Step();
                long d = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (d > 0) Console.WriteLine($"  frame {frame - 1}: {d} bytes, hero {hero.ActionState}/{hero.IdleState}, moving {hero.CheckMove()}");
            }
            return;
        }
        var (wall, bytes) = Measure.Run(total - warm, Step);
        int measured = total - warm;

        Console.WriteLine($"hero: {seconds:0} simulated s ({total} frames), measured after a {warm * FrameTime:0} s warm-up:");
        Console.WriteLine($"  {measured * FrameTime / wall:0} simulated s per real s ({measured / wall:0} frames/s)");
        Console.WriteLine($"  {bytes / (double)measured:0.0} managed bytes per frame ({bytes} bytes over {measured} frames)");
        Console.WriteLine($"  {moves - movesBefore} moves and {(slowed - slowedBefore) * FrameTime:0.0} s in slow motion in the measured part; " +
                          $"the hero ended {hero.ActionState}/{hero.IdleState} at {hero.Node.Position}");
    }


    const float Depth = -6.9f;

    // A tall room: a floor, a ceiling high up and two walls 8 units apart, nothing in between.
    static void BuildRoom(HeadlessHost host)
    {
        Surface(host, "Floor", "Ground", ENV_TYPE.GROUND, new Vector3(0, -0.5f, Depth), new Vector3(8, 1, 3), new Vector3(0, 0, Depth));
        Surface(host, "Celing", "Celing", ENV_TYPE.CELING, new Vector3(0, 14.5f, Depth), new Vector3(8, 1, 3), new Vector3(0, 14, Depth));
        Surface(host, "WallLeft", "Wall", ENV_TYPE.WALL_LEFT, new Vector3(-4.5f, 7, Depth), new Vector3(1, 16, 3), new Vector3(-4, 7, Depth));
        Surface(host, "WallRight", "Wall", ENV_TYPE.WALL_RIGHT, new Vector3(4.5f, 7, Depth), new Vector3(1, 16, 3), new Vector3(4, 7, Depth));
    }

    static void Surface(HeadlessHost host, string name, string tag, ENV_TYPE type, Vector3 center, Vector3 size, Vector3 reference)
    {
        var n = host.Spawn(name);
        n.Tag = tag;
        n.Position = center;
        n.AddComponent<BoxCollider>().Size = size;
        var env = n.AddComponent<ReferenceENV>();
        env.envType = type;
        var p = host.Spawn(name + "/posCheck");
        p.SetParent(n, false);
        p.Position = reference;
        env.posCheck = p;
    }

    static string RepoRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
