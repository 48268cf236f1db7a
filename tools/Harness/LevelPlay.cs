using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Platform;

namespace Vortana.Harness;

/// <summary>How a run stands: still going, won (the win screen, or the end-of-tutorial screen in a room), cleared
/// (no enemy left alive with the hero alive, the win screen not up yet) or lost (the hero died or the fail screen).</summary>
public enum RunOutcome { Playing, Won, Cleared, Lost }

/// <summary>
/// One headless run of a level in the real gameplay scene, stepped frame by frame by its caller, with a pointer
/// timeline fed in the game's <c>--input</c> way. Knows what a player would look at: the hero, the enemies still
/// standing, whether the run is won, cleared or lost. A logged error, an exception or the wrong template loaded is
/// kept as the run's fault. One run at a time in a process (the game keeps statics).
/// </summary>
public sealed class LevelPlay : IDisposable
{
    readonly List<Step> _steps = new();
    int _next;
    readonly PointerDriver _pointer;
    readonly Action<string> _onLine;
    readonly bool _stderr;
    readonly bool _events;
    bool _disposed;

    public LevelRoute Route { get; }
    public HeadlessHost Host { get; }
    public long Frame { get; private set; }
    /// <summary>The first thing that went wrong in the run (null: nothing), with its frame.</summary>
    public string? Fault { get; private set; }
    /// <summary>The first frame the win screen was up, the level cleared, the hero lost (0: not yet).</summary>
    public long WonAt { get; private set; }
    public long ClearedAt { get; private set; }
    public long LostAt { get; private set; }
    /// <summary>The steps handed to the pointer so far, in order.</summary>
    public IReadOnlyList<Step> Steps => _steps;

    /// <param name="events">where the game's event stream goes (as <c>--events FILE</c>), or null for none</param>
    public LevelPlay(LevelRoute route, int seed, string[] assetRoots, string? events = null)
        : this(route, seed, new Vortana.Engine.Assets.AssetDatabase(assetRoots), events) { }

    /// <summary>A run on an asset database the caller keeps from run to run (templates are read once).</summary>
    public LevelPlay(LevelRoute route, int seed, Vortana.Engine.Assets.AssetDatabase assets, string? events = null)
    {
        Route = route;
        _onLine = OnLogLine;
        _stderr = Log.ToStderr;
        Log.ToStderr = false;
        Log.AddListener(_onLine);
        if (events != null) { GameEvents.Open(events); _events = true; }
        HeadlessGame.PrepareStatics(route);
        Host = HeadlessGame.Start(seed, assets);
        _pointer = new PointerDriver(Host.Runtime);
    }

    /// <summary>Adds steps to the timeline; steps of frames already run are fed on the next frame.</summary>
    public void Add(IEnumerable<Step> steps)
    {
        foreach (var s in steps) Add(s);
    }

    public void Add(Step s)
    {
        // kept in frame order, lines of one frame in the order given
        int i = _steps.Count;
        while (i > _next && _steps[i - 1].Frame > s.Frame) i--;
        _steps.Insert(i, s);
    }

    /// <summary>The frame of the last step given (0: none).</summary>
    public long LastStepFrame => _steps.Count == 0 ? 0 : _steps[^1].Frame;

    /// <summary>Runs one frame: this frame's steps, then the game's step. False once the run has a fault.</summary>
    public bool StepFrame()
    {
        if (Fault != null) return false;
        long f = Frame + 1;
        Host.Runtime.MakeCurrent();
        _pointer.ReleaseTap(f);
        while (_next < _steps.Count && _steps[_next].Frame <= f) _pointer.Apply(_steps[_next++]);
        try { Host.Step(); }
        catch (Exception e)
        {
            Fault ??= $"frame {f}: the frame threw {e.GetType().Name}: {e.Message}";
        }
        Frame = f;
        if (f == 2 && (LoadLevel.LastPath != Route.Path || !LoadLevel.LastFound))
            Fault ??= $"frame 2: the gameplay scene loaded '{LoadLevel.LastPath}' (found: {LoadLevel.LastFound}) instead of '{Route.Path}'";
        Judge(f);
        return Fault == null;
    }

    static readonly System.Reflection.FieldInfo? StepPhase =
        typeof(Clock).GetField("Accumulator", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>
    /// Lays the scene that has just loaded on the footing a fresh boot gives its first scene: the game's random
    /// generator seeded with <paramref name="seed"/> and the physics step on its boundary. A long session plays
    /// a level on whatever draws and step phase the levels before it left, and a recorded timeline wins only on
    /// the run it was found on; everything else the earlier levels left (stored progress, pools, statics) stays.
    /// Call it between the frame the scene loaded on and the scene's first frame.
    /// </summary>
    public void StartSceneAsFresh(int seed)
    {
        Host.Runtime.Random.Seed(seed);
        if (StepPhase == null) Fault ??= "the clock has no step accumulator to reset";
        else StepPhase.SetValue(Host.Runtime.Clock, 0.0);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (checked before each frame) or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool RunUntil(Func<LevelPlay, bool> done, long maxFrames)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            if (done(this)) return true;
            if (!StepFrame()) return false;
        }
        return done(this);
    }

    /// <summary>Runs up to frame <paramref name="frame"/>.</summary>
    public bool RunTo(long frame)
    {
        while (Frame < frame)
            if (!StepFrame()) return false;
        return true;
    }

    void Judge(long f)
    {
        var ui = UIManager.InstanceOrNull;
        if (LostAt == 0 && (PlayerController.isGameOver || ui is { CurrentScreen: SCREEN_CODE.LOSE })) LostAt = f;
        if (WonAt == 0 && ui is { CurrentScreen: SCREEN_CODE.WIN }) WonAt = f;
        if (ClearedAt == 0 && EnemiesTotal > 0 && EnemiesAlive == 0 && LostAt == 0) ClearedAt = f;
    }

    /// <summary>
    /// The run's standing. A run in which the hero died is lost, whatever came after (no win once the hero is dead);
    /// the win screen is a win; a level with no enemy left and the hero alive is cleared.
    /// </summary>
    public RunOutcome Outcome =>
        LostAt != 0 ? RunOutcome.Lost
        : WonAt != 0 ? RunOutcome.Won
        : ClearedAt != 0 ? RunOutcome.Cleared
        : RunOutcome.Playing;

    // ------------------------------------------------------------------ what a player sees

    public PlayerController? Hero => HeadlessGame.Hero();
    public bool InPlay => HeadlessGame.InPlay(Hero);
    /// <summary>In play, at rest on a surface, not pulling: a press now starts a new shot.</summary>
    public bool HeroAtRest => Hero is { } h && HeadlessGame.InPlay(h) && HeadlessGame.Resting(h) && !HeadlessGame.Pulling(h);

    /// <summary>Enemies and bosses the level map knows.</summary>
    public int EnemiesTotal => MapView.InstanceOrNull is { } map ? map.listEnemy.Count + map.listBoss.Count : 0;

    /// <summary>
    /// Enemies and bosses still standing, by the level map's own rule (there, active, alive). Counted here rather
    /// than through <see cref="MapView.CountEnemyAlive"/>, which also stops the camera when none is left.
    /// </summary>
    public int EnemiesAlive => HeadlessGame.EnemiesAlive();

    /// <summary>Hit points the level's bosses have lost so far, a dead boss's three included.</summary>
    public int BossHitsTaken
    {
        get
        {
            if (MapView.InstanceOrNull is not { } map) return 0;
            int n = 0;
            foreach (var b in map.listBoss)
                if (b.Exists) n += b.isAlive ? Math.Clamp(BossController.MaxHp - b.hp, 0, BossController.MaxHp) : BossController.MaxHp;
            return n;
        }
    }

    /// <summary>Distance from the hero to the nearest enemy or boss still standing (infinity: none, or no hero).</summary>
    public float NearestEnemyDistance
    {
        get
        {
            if (MapView.InstanceOrNull is not { } map || Hero is not { } hero) return float.PositiveInfinity;
            var p = hero.Node.Position;
            float best = float.PositiveInfinity;
            foreach (var e in map.listEnemy)
                if (e.Exists && e.Node.ActiveInHierarchy && e.isAlive) best = MathF.Min(best, Vector3.Distance(e.Node.Position, p));
            foreach (var b in map.listBoss)
                if (b.Exists && b.Node.ActiveInHierarchy && b.isAlive) best = MathF.Min(best, Vector3.Distance(b.Node.Position, p));
            return best;
        }
    }

    // ------------------------------------------------------------------ the log

    void OnLogLine(string line)
    {
        if (line.StartsWith("error: ", StringComparison.Ordinal))
            Fault ??= $"frame {Frame + 1}: error logged: {line[7..].Split('\n')[0]}";
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Host.Runtime.MakeCurrent();
            Host.Runtime.NotifyQuit();
        }
        catch (Exception e) { Fault ??= $"the quit threw {e.GetType().Name}: {e.Message}"; }
        finally
        {
            Host.Dispose();
            if (_events) GameEvents.Close();
            Log.RemoveListener(_onLine);
            Log.ToStderr = _stderr;
            HeadlessGame.EndStatics();
        }
    }
}
