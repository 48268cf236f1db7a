using System.Numerics;
using TollgroveSDK;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Platform;
using Vortana.Engine.UI;
using Vortana.Harness;

namespace Vortana.Soak;

/// <summary>One kind of fault seen in one level: the first time in full, and how often it came back.</summary>
public sealed class Failure
{
    public required string Kind { get; init; }
    public required long Frame { get; init; }
    public required string Message { get; init; }
    public int Count { get; set; } = 1;
    public List<string> Excerpt { get; init; } = new();
    public List<string> RecentEvents { get; init; } = new();
}

/// <summary>What one level's soak did and found.</summary>
public sealed class LevelResult
{
    public required string Path { get; init; }
    public required int Seed { get; init; }
    public long Frames { get; set; }
    public double SimulatedSeconds { get; set; }
    public int Presses { get; set; }
    public int Shots { get; set; }
    public int Probes { get; set; }
    /// <summary>Frames the hero was in play (started, the game screen up, not over).</summary>
    public long PlayFrames { get; set; }
    /// <summary>Runs of the level played: the first, and one more each time its result screen was continued.</summary>
    public int Runs { get; set; } = 1;
    public double RealSeconds { get; set; }
    public List<Failure> Failures { get; } = new();
    public List<string> Warnings { get; } = new();
    public int WarningCount { get; set; }
    public List<Step> Timeline { get; } = new();
    public string? TimelineFile { get; set; }
    public LevelRoute? Route { get; set; }
}

/// <summary>
/// Plays one level template in the real gameplay scene on a headless host: the game's level choice is led to
/// the template, Play is tapped, then random presses, drags and releases (some off the window, some in the
/// slow motion of a press during a flight) run for the given simulated time, with a probe every few seconds
/// that checks the hero can still shoot from rest. Every frame is watched for logged errors and exceptions,
/// non-finite positions, and slow motion left on with no finger down. Everything the pointer does is kept as
/// an <c>--input</c> timeline, so a run replays from its seed and timeline alone.
/// </summary>
public sealed class Soaker
{
    public const float FrameTime = HeadlessGame.FrameTime;
    public const int ProbeAttempts = Step.ProbeAttempts;
    /// <summary>The hero's watchdog gives slow motion 2 real seconds; one more is the margin before it counts.</summary>
    const float SlowMotionLimit = 3f;
    /// <summary>Frames a probe release has to start a shot.</summary>
    const int ProbeWatchFrames = 120;
    static readonly Vector2 OpenPoint = new(540f, 960f);
    static readonly int SurfaceMask = Layers.GetMask("Default", "ItemTouch");

    readonly string[] _assetRoots;

    public Soaker(string[] assetRoots) { _assetRoots = assetRoots; }

    /// <summary>
    /// Called once the gameplay scene is loaded, before the first frame: whatever it adds to the running scene
    /// plays along under the same watch (the soak's own tests plant faults this way).
    /// </summary>
    public Action<Runtime>? AfterSceneLoad { get; set; }

    /// <summary>The seed a level's run uses: the soak seed mixed with the template path (FNV-1a), the same in every process.</summary>
    public static int LevelSeed(int seed, string path)
    {
        uint h = 2166136261u;
        foreach (char c in path) { h ^= c; h *= 16777619u; }
        h ^= (uint)seed; h *= 16777619u;
        return (int)(h & 0x7fffffff);
    }

    // ------------------------------------------------------------------ one level

    LevelResult _r = null!;
    HeadlessHost _host = null!;
    Rng _rng = null!;
    List<Step>? _replay;
    int _replayNext;
    readonly List<string> _events = new();
    readonly List<string> _newErrors = new();
    string? _heroShotNeedle;
    int _shots;
    PointerDriver _pointer = null!;
    bool _stop;

    public LevelResult Run(string path, int seed, double seconds, List<Step>? replay)
    {
        int levelSeed = replay != null ? seed : LevelSeed(seed, path);
        _r = new LevelResult { Path = path, Seed = levelSeed, Route = LevelRoute.For(path) };
        _replay = replay;
        _replayNext = 0;
        _rng = new Rng(levelSeed ^ 0x5eed5eed);
        _events.Clear(); _newErrors.Clear(); _shots = 0; _heroShotNeedle = null; _stop = false;
        _mode = Mode.Wait; _nextGesture = 60; _nextProbe = 300; _flightPressed = false; _slowUntouched = 0f; _slowReported = false;
        _judge = default; _scheduled.Clear(); _bodies = null;
        _playTapAt = HeadlessGame.PlayTapFrame; _resultSince = 0; _rerouteAt = 0; _strayed = false; _sceneUi = null; _offPlaySince = 0; _nextWayBack = 0; _offPlayReported = false;
        var started = System.Diagnostics.Stopwatch.StartNew();
        if (_r.Route == null)
        {
            Fail("no-route", 0, "the game's level choice has no way to pick this template (not a campaign level, room, duel arena or event level)");
            return _r;
        }

        Action<string> onLine = OnLogLine;
        bool stderr = Log.ToStderr;
        Log.ToStderr = false;
        Log.AddListener(onLine);
        Action<string, bool> onLevel = OnLevelLoaded;
        LoadLevel.LevelLoaded += onLevel;
        var tap = new EventTap(OnEventLine);
        GameEvents.Open(tap, ownsStream: true);
        try
        {
            HeadlessGame.PrepareStatics(_r.Route);
            using var host = HeadlessGame.Start(levelSeed, _assetRoots);
            _host = host;
            _pointer = new PointerDriver(host.Runtime);
            AfterSceneLoad?.Invoke(host.Runtime);
            long total = (long)Math.Ceiling(seconds / FrameTime - 1e-6);
            for (long f = 1; f <= total && !_stop; f++)
            {
                host.Runtime.MakeCurrent();
                if (f == _rerouteAt) Reroute(f);
                else if (_strayed && Settled())
                {
                    // the random presses left the level (the duel search's back, the pause panel's home): the player
                    // comes back to it, so the soak goes on playing what it was asked to
                    _strayed = false;
                    Reroute(f);
                    host.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
                    _rerouteAt = f;
                }
                if (_replay != null) FeedReplay(f); else Drive(f);
                try { host.Step(); }
                catch (Exception e)
                {
                    Fail("exception", f, $"the frame threw {e.GetType().Name}: {e.Message} {FirstFrames(e.StackTrace)}");
                    _stop = true;
                }
                _r.Frames = f;
                if (f == 2 || f == _rerouteAt + 1) CheckLevel(f);
                if (!_stop) Watch(f);
            }
            host.Runtime.MakeCurrent();
            host.Runtime.NotifyQuit();
        }
        catch (Exception e)
        {
            // Anything outside a frame (the scene load, the quit) ends this level only.
            Fail("exception", _r.Frames, $"the level's run threw {e.GetType().Name}: {e.Message} {FirstFrames(e.StackTrace)}");
        }
        finally
        {
            GameEvents.Close();
            Log.RemoveListener(onLine);
            LoadLevel.LevelLoaded -= onLevel;
            Log.ToStderr = stderr;
            HeadlessGame.EndStatics();
            _host = null!;
            _pointer = null!;
        }
        _r.Shots = _shots;
        _r.SimulatedSeconds = _r.Frames * FrameTime;
        _r.RealSeconds = started.Elapsed.TotalSeconds;
        return _r;
    }

    /// <summary>The scene chose the template asked for, and it exists.</summary>
    void CheckLevel(long f)
    {
        if (LoadLevel.LastPath != _r.Path || !LoadLevel.LastFound)
        {
            Fail("wrong-level", f, $"the gameplay scene loaded '{LoadLevel.LastPath}' (found: {LoadLevel.LastFound}) instead of '{_r.Path}'");
            _stop = true;
        }
    }

    // ------------------------------------------------------------------ the pointer

    enum Mode { Wait, Hold, ProbeWaitRest, ProbeWatch }

    // A run that ended (won or lost) is played again: the result screen is left up for a while, then continued by
    // its way on (the base reward, a retry once the revive offer is declined, the end of a room), and the level's
    // route is laid again so the reloaded scene plays the same template. The play tap waits for the new scene: a
    // reward's coins fly before the scene reloads.
    static readonly string[] ReloadButtons = { "btnNo", "btnRetry", "btnEndTutorial", "btnContinueXmas", "btnGetMoney" };
    static readonly string[] DeclineButtons = { "btnNoThanks" };
    const int ResultScreenFrames = 90;
    long _playTapAt, _resultSince, _rerouteAt;
    UIManager? _sceneUi;

    static bool PlayButtonCovered(Runtime rt)
    {
        var ui = Vortana.Engine.UI.UiContext.Of(rt);
        if (ui.FindControl(HeadlessGame.PlayButton) is not { } play) return false;
        var top = ui.Raycast(play.WindowCenter);
        return top != null && top.Node != play.Control.Node && !top.Node.IsChildOf(play.Control.Node);
    }

    static string? WayOn(Runtime rt)
    {
        var ui = Vortana.Engine.UI.UiContext.Of(rt);
        foreach (var name in ReloadButtons) if (ui.FindControl(name) != null) return name;
        foreach (var name in DeclineButtons) if (ui.FindControl(name) != null) return name;
        return null;
    }

    bool _strayed;

    // The duel arena starts on its search screen: its find button starts the match, as Play does a level.
    const string DuelArena = "Levels/Level Pvp";
    const string FindButton = "btnFind";
    const long OffPlayLimitFrames = 60 * 60;
    long _offPlaySince, _nextWayBack;
    const long WanderFrames = 10 * 60;
    bool _offPlayReported;

    // The strayed scene has come to rest (its iris open, the home screen up): reloading earlier would cut the
    // game's own transition short.
    static bool Settled() => Time.TimeScale >= 1f && UIManager.InstanceOrNull is { CurrentScreen: SCREEN_CODE.HOME };

    // A level chosen after a reload that the soak did not lay the route for: anything but the level under test
    // is the player having left it.
    void OnLevelLoaded(string path, bool found)
    {
        if (path != _r.Path && _rerouteAt < _r.Frames) _strayed = true;
    }

    void Reroute(long f)
    {
        HeadlessGame.Reroute(_r.Route!);
        _r.Runs++;
        _playTapAt = f + HeadlessGame.PlayTapFrame;
        _mode = Mode.Wait;
        _nextGesture = _playTapAt + 30;
        _nextProbe = _playTapAt + 270;
        _flightPressed = false;
    }
    Mode _mode;
    long _nextGesture, _nextProbe, _holdEnd, _probeDeadline;
    int _movesLeft, _probeAttempt;
    long _nextMove;
    Vector2 _last;
    bool _flightPressed;

    void Apply(Step s)
    {
        _r.Timeline.Add(s);
        // the tap's release (next frame) continues from the result screen and the scene reloads at the end of that
        // frame; the level's route is laid again before the new scene picks its level
        if (s.Kind == StepKind.Tap && Array.IndexOf(ReloadButtons, s.Control) >= 0) _rerouteAt = s.Frame + 2;
        if (_pointer.Apply(s)) _r.Presses++;
        if (s.Probe > 0 && s.Kind == StepKind.Down) { _judge = (s.Probe, _shots, 0); _r.Probes++; }
        if (s.Probe > 0 && s.Kind == StepKind.Up) _judge = (_judge.attempt, _judge.shotsAtDown, s.Frame + ProbeWatchFrames);
    }


    void FeedReplay(long f)
    {
        _pointer.ReleaseTap(f);
        while (_replayNext < _replay!.Count && _replay[_replayNext].Frame <= f) Apply(_replay[_replayNext++] with { Frame = f });
    }

    void Emit(long f, StepKind k, Vector2 p, int probe = 0) =>
        Apply(new Step(f, k, MathF.Round(p.X), MathF.Round(p.Y), null, probe));

    Vector2 RandomPoint(float offWindowChance)
    {
        if (_rng.NextFloat() < offWindowChance)
            return new Vector2(_rng.Range(-400, 1481), _rng.NextFloat() < 0.5f ? _rng.Range(-400, 0) : _rng.Range(1921, 2321));
        return new Vector2(_rng.Range(0, 1080), _rng.Range(0, 1920));
    }

    void Drive(long f)
    {
        _pointer.ReleaseTap(f);
        FlushScheduled(f);
        var ui = UIManager.InstanceOrNull;
        if (ui != null && ui != _sceneUi)
        {
            // a reloaded scene after a result screen: its play tap comes as long after its start as the first one
            if (_sceneUi != null && _rerouteAt != 0 && f >= _rerouteAt)
            {
                _playTapAt = f + HeadlessGame.PlayTapFrame - 1;
                _nextGesture = _playTapAt + 30;
                _nextProbe = _playTapAt + 270;
            }
            _sceneUi = ui;
        }
        if (f == _playTapAt && ui != null && ui.CurrentScreen == SCREEN_CODE.FIND)
        {
            Apply(new Step(f, StepKind.Tap, 0, 0, FindButton, 0));
            return;
        }
        if (f == _playTapAt && ui != null && ui.CurrentScreen == SCREEN_CODE.HOME)
        {
            if (PlayButtonCovered(_host.Runtime))
            {
                // a popup the home screen opened over it (the event's news after a win): closed with Esc, as a
                // player would, and the play tap tried again a moment later
                Apply(new Step(f, StepKind.Back, 0, 0, null, 0));
                _playTapAt = f + 30;
                _nextGesture = _playTapAt + 30;
                _nextProbe = _playTapAt + 270;
                return;
            }
            Apply(new Step(f, StepKind.Tap, 0, 0, HeadlessGame.PlayButton, 0));
            return;
        }
        if (f <= _playTapAt + 1 || (_rerouteAt >= f - 1 && _rerouteAt != 0)) return;
        if (ui != null && ui.CurrentScreen is SCREEN_CODE.RATE or SCREEN_CODE.UNLOCK_AVA)
        {
            // a popup over the result screen (the rating offer): closed the way a player would, with Esc
            if (_mode == Mode.Hold) { Emit(f, StepKind.Up, _last); _mode = Mode.Wait; }
            if (_resultSince == 0) _resultSince = f;
            if (f - _resultSince >= ResultScreenFrames) { _resultSince = 0; Apply(new Step(f, StepKind.Back, 0, 0, null, 0)); }
            return;
        }
        if (ui != null && ui.CurrentScreen is SCREEN_CODE.WIN or SCREEN_CODE.LOSE)
        {
            // no new gestures on the result screen (a random press could continue it unrouted); a held one ends
            if (_mode == Mode.Hold) { Emit(f, StepKind.Up, _last); _mode = Mode.Wait; }
            if (_resultSince == 0) _resultSince = f;
            if (f - _resultSince >= ResultScreenFrames && _mode != Mode.Hold && WayOn(_host.Runtime) is { } way)
            {
                _resultSince = 0;
                Apply(new Step(f, StepKind.Tap, 0, 0, way, 0));
            }
            return;
        }
        _resultSince = 0;
        if (ui != null && ui.CurrentScreen != SCREEN_CODE.GAME && f - _offPlaySince > WanderFrames && f >= _nextWayBack
            && _r.Path != DuelArena)   // leaving the duel search would go on to soak a campaign level instead
        {
            // random presses wandered off play (the in-game restart, then the shop or the settings from the home
            // screen): back the way a player goes, Esc on a screen or popup, Play on a clear home screen
            if (_mode == Mode.Hold) { Emit(f, StepKind.Up, _last); _mode = Mode.Wait; }
            _nextWayBack = f + 120;
            if (ui.CurrentScreen == SCREEN_CODE.HOME && !PlayButtonCovered(_host.Runtime))
                Apply(new Step(f, StepKind.Tap, 0, 0, HeadlessGame.PlayButton, 0));
            else Apply(new Step(f, StepKind.Back, 0, 0, null, 0));
            return;
        }
        var hero = HeadlessGame.Hero();
        switch (_mode)
        {
            case Mode.Wait:
                if (f >= _nextProbe && HeadlessGame.InPlay(hero))
                {
                    _mode = Mode.ProbeWaitRest;
                    _probeDeadline = f + 360;
                    _probeAttempt = 0;
                    return;
                }
                if (hero != null && hero.ActionState == ACTION_STATE.FLY)
                {
                    // A press during a flight: the hero slows the world while the finger aims again.
                    if (!_flightPressed && _rng.NextFloat() < 0.05f)
                    {
                        _flightPressed = true;
                        StartGesture(f, RandomPoint(0.05f), _rng.Range(6, 240));
                        return;
                    }
                }
                else _flightPressed = false;
                if (f >= _nextGesture)
                {
                    int hold = _rng.NextFloat() < 0.1f ? _rng.Range(60, 300) : _rng.Range(1, 60);
                    StartGesture(f, RandomPoint(0.1f), hold);
                }
                break;
            case Mode.Hold:
                if (f >= _holdEnd)
                {
                    var at = _rng.NextFloat() < 0.15f ? RandomPoint(0.5f) : _last;
                    Emit(f, StepKind.Up, at);
                    _mode = Mode.Wait;
                    _nextGesture = f + _rng.Range(2, 90);
                }
                else if (_movesLeft > 0 && f >= _nextMove)
                {
                    _movesLeft--;
                    _last = _rng.NextFloat() < 0.1f ? RandomPoint(1f) : _last + new Vector2(_rng.Range(-400, 401), _rng.Range(-400, 401));
                    Emit(f, StepKind.Move, _last);
                    _nextMove = f + _rng.Range(1, 20);
                }
                else if (_rng.NextFloat() < 0.002f) Emit(f, StepKind.Down, RandomPoint(0.2f));   // a second press while held
                break;
            case Mode.ProbeWaitRest:
                if (!HeadlessGame.InPlay(hero)) { EndProbe(f); break; }
                if (f >= _probeDeadline || (HeadlessGame.Resting(hero!) && !HeadlessGame.Pulling(hero!)))
                    StartProbe(f, hero!);
                break;
            case Mode.ProbeWatch:
                if (_judge.watchUntil != 0 || _probeAttempt == 0) break;
                if (_judge.attempt == 0)
                {
                    // the last attempt was judged: a shot ends the probe, else try another aim
                    if (_lastProbeShot || _probeAttempt >= ProbeAttempts) EndProbe(f);
                    else if (HeadlessGame.InPlay(hero)) StartProbe(f, hero!);
                    else EndProbe(f);
                }
                break;
        }
    }

    void StartGesture(long f, Vector2 at, int hold)
    {
        _last = at;
        Emit(f, StepKind.Down, at);
        if (_rng.NextFloat() < 0.03f) { Emit(f, StepKind.Up, at); _nextGesture = f + _rng.Range(2, 60); return; }   // down and up in one frame
        _mode = Mode.Hold;
        _holdEnd = f + hold;
        _movesLeft = _rng.Range(0, 7);
        _nextMove = f + 1;
    }

    void EndProbe(long f)
    {
        _mode = Mode.Wait;
        _probeAttempt = 0;
        _nextProbe = f + _rng.Range(8 * 60, 16 * 60);
        _nextGesture = f + _rng.Range(2, 30);
    }

    /// <summary>
    /// A press on the open middle of the play area, a drag that aims the hero at a surface it can see, a hold
    /// past the hover time and a release: the game should shoot the web.
    /// </summary>
    void StartProbe(long f, PlayerController hero)
    {
        if (!AimAtSurface(hero, out var aim)) { EndProbe(f); return; }
        _probeAttempt++;
        int n = _probeAttempt;
        var pivot = OpenPoint + new Vector2(hero.Facing * -30f, 0f);
        var to = pivot + new Vector2(aim.X, -aim.Y) * 300f;
        Emit(f, StepKind.Down, OpenPoint, n);
        Schedule(f + 1, StepKind.Move, (OpenPoint + to) / 2f, n);
        Schedule(f + 2, StepKind.Move, to, n);
        Schedule(f + 20, StepKind.Up, to, n);
        _mode = Mode.ProbeWatch;
    }

    readonly List<Step> _scheduled = new();

    void Schedule(long f, StepKind k, Vector2 p, int probe) => _scheduled.Add(new Step(f, k, MathF.Round(p.X), MathF.Round(p.Y), null, probe));

    void FlushScheduled(long f)
    {
        for (int i = 0; i < _scheduled.Count; i++)
            if (_scheduled[i].Frame == f) Apply(_scheduled[i]);
        _scheduled.RemoveAll(s => s.Frame <= f);
    }

    /// <summary>A direction from the hero that the aim rays would stop on a surface, in a seeded order.</summary>
    bool AimAtSurface(PlayerController hero, out Vector2 aim)
    {
        const int N = 24;
        int start = _rng.Range(0, N);
        var origin = hero.Node.Position;
        for (int i = 0; i < N; i++)
        {
            float a = (start + i) * (MathF.Tau / N);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (!Phys.Raycast(origin, new Vector3(d, 0f), out var hit, float.PositiveInfinity, SurfaceMask)) continue;
            if (hit.Distance < 0.5f) continue;
            var tag = hit.Collider.Node.Tag;
            if (tag is "Ground" or "Wall" or "Celing" or "Rock" or "Switch") { aim = d; return true; }
        }
        aim = default;
        return false;
    }

    // ------------------------------------------------------------------ watching

    (int attempt, int shotsAtDown, long watchUntil) _judge;
    bool _lastProbeShot;
    float _slowUntouched;
    bool _slowReported;
    List<Rigidbody>? _bodies;

    void Watch(long f)
    {
        var rt = _host.Runtime;
        if (_newErrors.Count > 0)
        {
            foreach (var e in _newErrors)
                Fail(e.Contains(" threw ", StringComparison.Ordinal) ? "exception" : "error", f, e);
            _newErrors.Clear();
        }

        // The probe's verdict: a release that aimed at a surface starts a shot within two seconds.
        if (_judge.watchUntil != 0)
        {
            if (_shots > _judge.shotsAtDown) { _lastProbeShot = true; _judge = default; }
            else if (f >= _judge.watchUntil)
            {
                _lastProbeShot = false;
                var hero = HeadlessGame.Hero();
                // once the last enemy has fallen a release takes no more shots (the win is on its way), and off
                // play there is nothing to judge: only a hero in a fight that goes on owes a shot
                if (_judge.attempt >= ProbeAttempts && HeadlessGame.InPlay(hero) && HeadlessGame.EnemiesAlive() > 0)
                {
                    Fail("cannot-shoot", f, $"{ProbeAttempts} press-drag-releases aimed at surfaces started no shot; the hero is " +
                        (hero == null ? "gone" : $"{hero.ActionState}/{hero.IdleState} at {hero.Node.Position}, pulling {HeadlessGame.Pulling(hero)}"));
                }
                _judge = default;
            }
        }

        // Slow motion with no finger on the screen outlives the hero's watchdog. The real seconds with no finger
        // down add up from the moment the scale left 1 until it is back at 1: a press pauses the count but does
        // not clear it, or the random presses (never more than a second or two apart) would hide a slow motion
        // that nothing ever ends. A press cannot be what keeps the game slowed: every release the hero hears
        // puts the scale back to 1, and its watchdog ends any slow motion after 2 real seconds of no aim.
        if (HeadlessGame.InPlay(HeadlessGame.Hero())) { _r.PlayFrames++; _offPlaySince = f; }
        else if (f - _offPlaySince > OffPlayLimitFrames && !_offPlayReported)
        {
            // every screen leads back to play within a minute: the result screen is continued after a moment,
            // popups over it are closed; a scene that never gets there is a dead end
            _offPlayReported = true;
            Fail("stuck-off-play", f, $"{OffPlayLimitFrames / 60} s without play, on screen {UIManager.InstanceOrNull?.CurrentScreen.ToString() ?? "(no screen manager)"}, level '{LoadLevel.LastPath}'");
        }
        var clock = rt.Clock;
        if (clock.TimeScale < 1f)
        {
            if (!rt.Pointer.IsDown) _slowUntouched += clock.UnscaledDeltaTime;
            if (_slowUntouched > SlowMotionLimit && !_slowReported)
            {
                _slowReported = true;
                Fail("slow-motion-left", f, $"time scale {clock.TimeScale} for {_slowUntouched:0.0} real seconds with no finger down since it was last 1");
            }
        }
        else { _slowUntouched = 0f; _slowReported = false; }

        // Positions: the hero and the bodies every frame, every node twice a second.
        var h = HeadlessGame.Hero();
        if (h != null && h.Exists && !Finite(h.Node.Position)) { NonFinite(f, h.Node); return; }
        if (_bodies == null || f % 30 == 0) _bodies = rt.FindObjectsOfType<Rigidbody>(includeInactive: true);
        foreach (var b in _bodies)
            if (b.Exists && !Finite(b.Node.Position)) { NonFinite(f, b.Node); return; }
        if (f % 30 == 0)
            foreach (var root in rt.Roots)
                if (FindNonFinite(root) is { } bad) { NonFinite(f, bad); return; }
    }

    void NonFinite(long f, Node n)
    {
        Fail("non-finite", f, $"'{n.Path}' is at {n.Position}");
        _stop = true;
    }

    static Node? FindNonFinite(Node n)
    {
        if (!n.Exists) return null;
        if (!Finite(n.Position)) return n;
        for (int i = 0; i < n.ChildCount; i++)
            if (FindNonFinite(n.GetChild(i)) is { } bad) return bad;
        return null;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);





    void Fail(string kind, long frame, string message)
    {
        foreach (var existing in _r.Failures)
            if (existing.Kind == kind) { existing.Count++; return; }
        var excerpt = new List<string>();
        int from = Math.Max(0, _r.Timeline.Count - 12);
        for (int i = from; i < _r.Timeline.Count; i++) excerpt.Add(_r.Timeline[i].ToLine());
        _r.Failures.Add(new Failure
        {
            Kind = kind, Frame = frame, Message = message, Excerpt = excerpt,
            RecentEvents = new List<string>(_events),
        });
    }

    // ------------------------------------------------------------------ the log and the event stream

    void OnLogLine(string line)
    {
        if (line.StartsWith("error: ", StringComparison.Ordinal)) _newErrors.Add(FirstLines(line[7..], 3));
        else if (line.StartsWith("warning: ", StringComparison.Ordinal))
        {
            _r.WarningCount++;
            var w = line[9..];
            if (_r.Warnings.Count < 5 && !_r.Warnings.Contains(w)) _r.Warnings.Add(w);
        }
    }

    void OnEventLine(string line)
    {
        if (_events.Count == 8) _events.RemoveAt(0);
        _events.Add(line);
        if (!line.Contains("\"event\":\"web\"", StringComparison.Ordinal) || !line.Contains("\"what\":\"shot\"", StringComparison.Ordinal)) return;
        var hero = HeadlessGame.Hero();
        if (hero == null) return;
        _heroShotNeedle = "\"name\":\"" + hero.Node.Name + "\"";
        if (line.Contains(_heroShotNeedle, StringComparison.Ordinal)) _shots++;
    }

    static string FirstLines(string s, int n)
    {
        var lines = s.Split('\n');
        return string.Join(" | ", lines.Take(n).Select(l => l.Trim()));
    }

    static string FirstFrames(string? trace) => trace == null ? "" : "| " + FirstLines(trace, 3);
}
