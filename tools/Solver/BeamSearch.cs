using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Harness;
using Vortana.Controller;

namespace Vortana.Solver;

/// <summary>How hard the search tries.</summary>
public sealed record SearchOptions
{
    /// <summary>States kept from one shot to the next.</summary>
    public int Beam { get; init; } = 10;
    /// <summary>Shots at most in a solution.</summary>
    public int MaxShots { get; init; } = 8;
    /// <summary>Aim directions tried from each resting place, evenly round the circle (0 = straight up).</summary>
    public int Angles { get; init; } = 24;
    /// <summary>Frames the finger stays down before the release, one try each: the aim is set on the third.</summary>
    public int[] Holds { get; init; } = [6, 40];
    /// <summary>Runs tried at most before the search gives up.</summary>
    public int MaxStates { get; init; } = 4000;
    /// <summary>Frames a shot has, from the release, to bring the hero to rest again.</summary>
    public int ShotFrames { get; init; } = 600;
    /// <summary>Frames the hero must stay at rest to count as resting (a landing settles first).</summary>
    public int RestFrames { get; init; } = 3;
    /// <summary>After the last enemy falls, frames to wait for the win screen.</summary>
    public int SettleFrames { get; init; } = SolutionReplay.SettleFrames;
    /// <summary>Search on where there is no enemy, until <see cref="MaxStates"/>: to measure the search's speed on any level.</summary>
    public bool Explore { get; init; }
    /// <summary>Keep one asset database for all the runs (templates read once).</summary>
    public bool ShareAssets { get; init; } = true;
}

/// <summary>Where the search stands after one run: the timeline so far and what it came to.</summary>
public sealed class SearchState
{
    public required List<Step> Steps { get; init; }
    /// <summary>The frame at whose end the hero was at rest and the next shot may start (the frame after it).</summary>
    public long RestFrame { get; init; }
    public int Shots { get; init; }
    public int Killed { get; init; }
    /// <summary>Hit points the level's bosses have lost, the dead ones' included (0 in a level without a boss).</summary>
    public int BossHits { get; init; }
    /// <summary>What the fight has come to: enemies down, and every hit a boss took (a boss takes three to fall).</summary>
    public int Progress => Killed + BossHits;
    public float Nearest { get; init; }
    public Vector3 HeroAt { get; init; }
    public string HeroIdle { get; init; } = "";
    /// <summary>Aim directions (indexes into the angle set) along which the hero's aim finds a surface or an enemy.</summary>
    public List<int> Aims { get; init; } = new();
    public RunOutcome Outcome { get; init; }
    public long OutcomeFrame { get; init; }

    /// <summary>Places that differ by less than this (world units) are one place.</summary>
    const float Cell = 0.25f;

    /// <summary>Two states with one key are the same place to the search; the earlier one is kept.</summary>
    public (int, int, string, int, int) Key =>
        ((int)MathF.Round(HeroAt.X / Cell), (int)MathF.Round(HeroAt.Y / Cell), HeroIdle, Progress, Gates ^ (Score * 7919));

    /// <summary>Which gates of the level are open and which rocks are broken (a bit each): a web on a switch or a rock changes the place without moving the hero.</summary>
    public int Gates { get; init; }

    /// <summary>
    /// In an event level, the hero's score less the scores of the enemies still standing (0 elsewhere): a candy
    /// taken or an enemy weakened by a prop makes the same place a new one, and the higher the better.
    /// </summary>
    public int Score { get; init; }

    /// <summary>More enemies down (and boss hits taken) first, then a higher event score, then nearer the nearest one standing, then sooner.</summary>
    public static int Better(SearchState a, SearchState b)
    {
        if (a.Progress != b.Progress) return b.Progress.CompareTo(a.Progress);
        if (a.Score != b.Score) return b.Score.CompareTo(a.Score);
        if (a.Nearest != b.Nearest) return a.Nearest.CompareTo(b.Nearest);
        return a.RestFrame.CompareTo(b.RestFrame);
    }
}

/// <summary>What a search came to.</summary>
public sealed class SearchResult
{
    public SearchState? Win { get; set; }
    public int States { get; set; }
    public int Enemies { get; set; }
    /// <summary>The level has no enemy: nothing to win, nothing searched.</summary>
    public bool NotAFight { get; set; }
    public double Seconds { get; set; }
    /// <summary>Why there is no solution (null when there is one).</summary>
    public string? Failure { get; set; }
    public long Frames { get; set; }
    /// <summary>Tries in which the hero died: dropped.</summary>
    public int Lost { get; set; }
    public double StatesPerSecond => Seconds > 0 ? States / Seconds : 0;
}

/// <summary>
/// A beam search for a winning pointer timeline on one level, played through the real game. From each place the
/// hero comes to rest it tries a shot along each aim direction that meets a surface or an enemy, with each hold
/// time (press on the open middle of the play area, drag to aim, hold, release); a try is a fresh run that
/// replays the timeline so far and then the shot, since runs with one seed are the same every time. The tries
/// that bring the hero to rest again are scored (enemies killed, then distance to the nearest one standing), the
/// same place reached twice is kept once, the best few go on to the next shot, and the first try that wins ends
/// the search.
/// </summary>
public sealed class BeamSearch
{
    /// <summary>Presses start here, on the open middle of the play area, away from the buttons.</summary>
    public static readonly Vector2 PressPoint = new(540f, 960f);
    const float AimPivotOffset = 30f;
    const float DragLength = 300f;
    /// <summary>A web end takes at most a quarter of a second to arrive; a hero still unmoved after this shot nothing.</summary>
    const int NoShotFrames = 60;
    static readonly int AimMask = Layers.GetMask("Default", "ItemTouch", "Enemy", "Boss");

    readonly LevelRoute _route;
    readonly int _seed;
    readonly string[] _assetRoots;
    SearchOptions _o;
    readonly Action<string>? _progress;
    SearchResult _result = null!;
    AssetDatabase? _assets;

    public BeamSearch(LevelRoute route, int seed, string[] assetRoots, SearchOptions? options = null, Action<string>? progress = null)
    {
        _route = route; _seed = seed; _assetRoots = assetRoots; _o = options ?? new SearchOptions(); _progress = progress;
    }

    public SearchResult Run()
    {
        _result = new SearchResult();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try { Search(); }
        finally { _result.Seconds = clock.Elapsed.TotalSeconds; }
        return _result;
    }

    void Search()
    {
        var root = Try(null, 0, 0, out string? why);
        if (root == null && why == null && !_o.Explore)
        {
            _result.NotAFight = true;
            _result.Failure = "the level has no enemy: it is not a fight, there is nothing to win";
            return;
        }
        if (root == null) { _result.Failure = why; return; }
        if (IsWin(root)) { _result.Win = root; return; }
        if (_o.Explore) _o = _o with { MaxShots = int.MaxValue };
        var seen = new HashSet<(int, int, string, int, int)> { root.Key };
        var beam = new List<SearchState> { root };
        for (int shot = 1; shot <= _o.MaxShots; shot++)
        {
            var next = new Dictionary<(int, int, string, int, int), SearchState>();
            foreach (var s in beam)
                foreach (int aim in s.Aims)
                    foreach (int hold in _o.Holds)
                    {
                        if (_result.States >= _o.MaxStates)
                        {
                            _result.Failure = $"no win within {_o.MaxStates} runs";
                            return;
                        }
                        var c = Try(s, aim, hold, out why);
                        if (c == null)
                        {
                            if (why != null) { _result.Failure = why; return; }
                            continue;
                        }
                        if (IsWin(c)) { _result.Win = c; return; }
                        if (c.Outcome == RunOutcome.Lost) { _result.Lost++; continue; }
                        if (seen.Contains(c.Key)) continue;
                        if (!next.TryGetValue(c.Key, out var had) || SearchState.Better(c, had) < 0) next[c.Key] = c;
                    }
            if (next.Count == 0)
            {
                _result.Failure = $"after {shot} shot(s) no try led anywhere new";
                return;
            }
            var ranked = next.Values.ToList();
            ranked.Sort(SearchState.Better);
            beam = ranked.Take(_o.Beam).ToList();
            foreach (var s in beam) seen.Add(s.Key);
            var best = beam[0];
            _progress?.Invoke($"shot {shot}: {next.Count} new places, best {best.Killed}/{_result.Enemies} down ({best.BossHits} boss hits), nearest {best.Nearest:0.00} at ({best.HeroAt.X:0.0}, {best.HeroAt.Y:0.0}) {best.HeroIdle}; {_result.States} runs");
        }
        _result.Failure = $"no win within {_o.MaxShots} shots";
    }

    static bool IsWin(SearchState s) => s.Outcome is RunOutcome.Won or RunOutcome.Cleared;

    /// <summary>The aim direction of an angle index: 0 straight up, counter-clockwise, y up.</summary>
    public Vector2 AimOf(int index)
    {
        float a = index * (MathF.Tau / _o.Angles);
        return new Vector2(-MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>The press, drag and release that aims along <paramref name="aim"/> from a hero facing <paramref name="facing"/>.</summary>
    public static List<Step> Shot(long from, Vector2 aim, int facing, int hold)
    {
        // the aim is measured from a pivot 30 px behind the press against the facing; window y grows downward
        var pivot = PressPoint + new Vector2(facing * -AimPivotOffset, 0f);
        var to = pivot + new Vector2(aim.X, -aim.Y) * DragLength;
        to = new Vector2(MathF.Round(to.X), MathF.Round(to.Y));
        var mid = new Vector2(MathF.Round((PressPoint.X + to.X) / 2f), MathF.Round((PressPoint.Y + to.Y) / 2f));
        hold = Math.Max(hold, 3);
        return
        [
            new Step(from, StepKind.Down, PressPoint.X, PressPoint.Y, null, 0),
            new Step(from + 1, StepKind.Move, mid.X, mid.Y, null, 0),
            new Step(from + 2, StepKind.Move, to.X, to.Y, null, 0),
            new Step(from + hold, StepKind.Up, to.X, to.Y, null, 0),
        ];
    }

    /// <summary>
    /// One run: the parent's timeline (or, for the root, the tap on Play) and one shot along angle
    /// <paramref name="aim"/>, until the hero rests again, the run is won or lost, or the shot's time is up. Null
    /// when the try led nowhere; <paramref name="fatal"/> says why when the search cannot go on at all.
    /// </summary>
    SearchState? Try(SearchState? parent, int aim, int hold, out string? fatal)
    {
        fatal = null;
        _result.States++;
        using var play = _o.ShareAssets ? new LevelPlay(_route, _seed, _assets ??= new AssetDatabase(_assetRoots)) : new LevelPlay(_route, _seed, _assetRoots);
        try
        {
            List<Step> steps;
            long watchFrom;
            int shots;
            if (parent == null)
            {
                steps = [new Step(HeadlessGame.PlayTapFrame, StepKind.Tap, 0, 0, HeadlessGame.PlayButton, 0)];
                play.Add(steps);
                watchFrom = HeadlessGame.PlayTapFrame + 1;
                shots = 0;
            }
            else
            {
                play.Add(parent.Steps);
                if (!play.RunTo(parent.RestFrame)) { fatal = $"replaying a timeline the search had run: {play.Fault}"; return null; }
                var hero = play.Hero;
                if (hero == null || !play.HeroAtRest)
                {
                    fatal = $"replaying a timeline the search had run, the hero was not at rest at frame {parent.RestFrame} as before: the runs are not repeatable";
                    return null;
                }
                var shot = Shot(parent.RestFrame + 1, AimOf(aim), hero.Facing, hold);
                steps = new List<Step>(parent.Steps);
                steps.AddRange(shot);
                play.Add(shot);
                watchFrom = shot[^1].Frame + 1;
                shots = parent.Shots + 1;
            }

            int still = 0;
            bool left = parent == null;   // a shot must move the hero before its rest counts
            int gatesBefore = GateState();
            var startAt = play.Hero?.Node.Position ?? Vector3.Zero;
            long limit = watchFrom + _o.ShotFrames;
            while (play.Frame < limit)
            {
                if (!play.StepFrame()) break;
                if (play.Outcome != RunOutcome.Playing) break;
                if (play.Frame < watchFrom) continue;
                if (!play.HeroAtRest) { still = 0; left = true; continue; }
                if (!left && Vector3.Distance(play.Hero!.Node.Position, startAt) > 0.05f) left = true;
                if (left && ++still >= _o.RestFrames) break;
                if (!left && play.Frame > watchFrom + NoShotFrames)
                {
                    // a web on a gate's switch leaves the hero where it was: the gate moved instead
                    if (GateState() != gatesBefore && play.HeroAtRest) still = _o.RestFrames;
                    break;   // else the release started nothing
                }
            }
            _result.Frames += play.Frame;
            if (play.Fault != null)
            {
                if (parent == null) fatal = $"the level did not start: {play.Fault}";
                else _progress?.Invoke($"a try failed and is dropped: {play.Fault}");
                return null;
            }
            if (parent == null)
            {
                _result.Enemies = play.EnemiesTotal;
                if (_result.Enemies == 0 && !_o.Explore) return null;   // not a fight (a duel arena's hero never comes into play here)
            }

            if (play.Outcome == RunOutcome.Cleared)
            {
                // the last enemy is down: give the win screen its time, and make sure the hero lives through it
                play.RunUntil(p => p.Outcome != RunOutcome.Cleared || p.Fault != null, _o.SettleFrames);
                _result.Frames += _o.SettleFrames;
            }
            var outcome = play.Outcome;
            // an event level is won with every life: a try that lost one to a bomb is a loss to the search
            var xmasHero = play.Hero as PlayerXmasController;
            if (xmasHero != null && xmasHero.lives < PlayerXmasController.MaxLives) outcome = RunOutcome.Lost;
            if (outcome is RunOutcome.Won or RunOutcome.Cleared or RunOutcome.Lost)
                return new SearchState
                {
                    Steps = steps, RestFrame = play.Frame, Shots = shots, Outcome = outcome,
                    OutcomeFrame = outcome switch { RunOutcome.Won => play.WonAt, RunOutcome.Cleared => play.ClearedAt, _ => play.LostAt },
                    Killed = play.EnemiesTotal - play.EnemiesAlive, BossHits = play.BossHitsTaken, Nearest = play.NearestEnemyDistance,
                };
            if (!play.HeroAtRest || still < _o.RestFrames)
            {
                if (parent == null) fatal = $"the hero was not at rest and in play by frame {play.Frame} after the tap on Play";
                return null;
            }
            var h = play.Hero!;
            return new SearchState
            {
                Steps = steps, RestFrame = play.Frame, Shots = shots, Outcome = RunOutcome.Playing,
                Killed = play.EnemiesTotal - play.EnemiesAlive, BossHits = play.BossHitsTaken, Nearest = play.NearestEnemyDistance,
                HeroAt = h.Node.Position, HeroIdle = h.IdleState.ToString(), Aims = OpenAims(h.Node.Position), Gates = GateState(),
                Score = xmasHero != null ? xmasHero.score - StandingScores() : 0,
            };
        }
        catch (Exception e)
        {
            // a try that breaks the game is dropped, and said
            _progress?.Invoke($"a try threw {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The scores of the event enemies still standing.</summary>
    static int StandingScores()
    {
        var map = MapView.InstanceOrNull;
        if (map == null) return 0;
        int sum = 0;
        foreach (var e in map.listEnemy)
            if (e.Exists && e.isAlive && e is IXmasScore s) sum += s.GetScore();
        return sum;
    }

    /// <summary>A bit per gate switch of the level, set while its gate is open.</summary>
    static int GateState()
    {
        var map = MapView.InstanceOrNull;
        if (map == null) return 0;
        var switches = map.Node.GetComponentsInChildren<Vortana.View.GateSwitchView>();
        int bits = 0;
        for (int i = 0; i < switches.Length && i < 31; i++) if (!switches[i].IsOn) bits |= 1 << i;
        // a web on a rock breaks it without moving the hero, as a switch does: the broken rocks count too
        var rocks = map.Node.GetComponentsInChildren<Vortana.View.CrackingRockController>();
        for (int i = 0; i < rocks.Length && switches.Length + i < 31; i++)
            if (rocks[i].stage != Vortana.View.CrackingRockController.Stage.Intact) bits |= 1 << (switches.Length + i);
        return bits;
    }

    /// <summary>The angle indexes along which a ray from the hero meets a surface or an enemy (not the one it stands on).</summary>
    List<int> OpenAims(Vector3 from)
    {
        var open = new List<int>();
        for (int i = 0; i < _o.Angles; i++)
        {
            var d = AimOf(i);
            if (!Phys.Raycast(from, new Vector3(d, 0f), out var hit, float.PositiveInfinity, AimMask)) continue;
            if (hit.Distance < 0.3f) continue;
            var tag = hit.Collider.Node.Tag;
            if (tag is "Ground" or "Wall" or "Celing" or "Enemy" or "Boss" or "Box" or "Rock" or "Switch") open.Add(i);
        }
        return open;
    }
}
