using System.Numerics;

namespace Vortana.Engine.Tweens;

/// <summary>What a tween drives. Node kinds write the node directly, so they need no delegate.</summary>
internal enum TweenKind : byte
{
    Delay, Float, Color, Fade,
    Move, MoveX, MoveY, MoveZ,
    LocalMove, LocalMoveX, LocalMoveY, LocalMoveZ,
    Scale, Rotate, LocalRotate, Jump, LocalJump,
}

/// <summary>One tween. Pooled by its engine; <see cref="Generation"/> grows on every reuse so old handles go stale.</summary>
internal sealed class Tweener
{
    internal readonly TweenEngine Engine;
    internal int Generation;
    internal bool Active;
    internal bool Started;
    internal bool Paused;

    internal TweenKind Kind;
    internal Node? Node;                 // the node a node tween writes
    internal object? Target;             // what Kill(target) matches
    internal EngineObject? Life;         // the tween stops silently once this is destroyed

    internal float Duration;
    internal double DelayLeft;           // doubles: long tweens and delays stay on the right frame
    internal double Time;                // seconds into the current play
    internal int Loops = 1;              // plays in all, -1 forever
    internal int LoopsDone;
    internal LoopType LoopType;
    internal Ease Ease;
    internal bool Unscaled;
    internal bool Relative;
    internal RotateMode RotateMode;

    internal Vector3 Given;              // the end value as asked (before relative offsets)
    internal Vector3 From, To;
    internal Quaternion FromQ, ToQ;
    internal Color FromColor, ToColor;
    internal float JumpPower;
    internal int Jumps;

    internal Action<float>? FloatStep;
    internal Func<Color>? GetColor;
    internal Action<Color>? SetColor;
    internal Action? Completed;
    internal Action? Updated;

    internal Tweener(TweenEngine engine) { Engine = engine; }

    internal void Clear()
    {
        Node = null; Target = null; Life = null;
        FloatStep = null; GetColor = null; SetColor = null; Completed = null; Updated = null;
    }

    public override string ToString() => $"{Kind} tween on {Target ?? "(no target)"}";
}

/// <summary>
/// Runs the runtime's tweens once per frame, after the timed sequences. Tweens live in one list in creation
/// order; a tween that ends or is killed stays in the list, inactive, until the end of the pass, then goes back
/// to the pool. Tweens made during the pass (in a callback) first move on the next frame. Nothing in the pass
/// allocates.
/// </summary>
public sealed class TweenEngine
{
    readonly Runtime _rt;
    readonly List<Tweener> _list = new(64);
    readonly Stack<Tweener> _pool = new(64);
    int _activeCount;

    internal TweenEngine(Runtime rt) { _rt = rt; }

    /// <summary>Tweens running or waiting out their start delay.</summary>
    public int ActiveCount => _activeCount;

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => _pool.Count;

    // ---------------------------------------------------------------- making tweens

    internal Tweener Spawn(TweenKind kind, float duration, object? target)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tweener(this);
        t.Generation++;
        t.Active = true;
        t.Started = false;
        t.Paused = false;
        t.Kind = kind;
        t.Duration = CheckTime(duration, "duration");
        t.DelayLeft = 0f;
        t.Time = 0f;
        t.Loops = 1;
        t.LoopsDone = 0;
        t.LoopType = LoopType.Restart;
        t.Ease = Ease.OutQuad;
        t.Unscaled = false;
        t.Relative = false;
        t.RotateMode = RotateMode.Fast;
        t.Given = t.From = t.To = default;
        t.FromQ = t.ToQ = Quaternion.Identity;
        t.FromColor = t.ToColor = default;
        t.JumpPower = 0f;
        t.Jumps = 0;
        t.Target = target;
        t.Life = target as EngineObject;
        _list.Add(t);
        _activeCount++;
        return t;
    }

    internal Tweener SpawnOnNode(Node node, TweenKind kind, float duration)
    {
        var t = Spawn(kind, duration, node);
        t.Node = node;
        return t;
    }

    internal void Retarget(Tweener t, object? target)
    {
        t.Target = target;
        // A node tween always stops with its node; other tweens with their target if it can be destroyed.
        t.Life = t.Node ?? target as EngineObject;
    }

    internal static float CheckTime(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Warn($"tween {what} {seconds} refused, using 0");
        return 0f;
    }

    // ---------------------------------------------------------------- the frame's pass

    /// <summary>Advances every tween: scaled ones by <paramref name="dt"/>, real-time ones by <paramref name="unscaledDt"/>.</summary>
    internal void Update(float dt, float unscaledDt)
    {
        if (!(dt > 0f)) dt = 0f;
        if (!(unscaledDt > 0f)) unscaledDt = 0f;
        int n = _list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _list[i];
            if (!t.Active) continue;
            if (t.Life is { _destroyed: true }) { Retire(t); continue; }   // paused ones too
            if (!t.Paused) Advance(t, t.Unscaled ? unscaledDt : dt);
        }
        Compact();
    }

    void Advance(Tweener t, float step)
    {
        if (!t.Started)
        {
            if (t.DelayLeft > 0f)
            {
                t.DelayLeft -= step;
                if (t.DelayLeft > Slack) return;
                step = (float)Math.Max(0.0, -t.DelayLeft);   // what is left of this frame after the delay ran out
                t.DelayLeft = 0.0;
            }
            if (!Begin(t)) return;
        }

        if (t.Duration <= 0f) { Finish(t, true); return; }

        t.Time += step;
        if (t.Time + Slack >= t.Duration)
        {
            int wraps = (int)Math.Min((t.Time + Slack) / t.Duration, int.MaxValue / 2.0);
            if (wraps < 1) wraps = 1;
            if (t.Loops >= 0 && t.LoopsDone + wraps >= t.Loops) { Finish(t, true); return; }
            t.LoopsDone += wraps;
            if (t.LoopsDone < 0) t.LoopsDone &= 1;    // forever loops: only the parity matters
            t.Time -= wraps * (double)t.Duration;
            if (t.Time < 0.0 || t.Time >= t.Duration) t.Time = 0.0;
        }

        float u = (float)(t.Time / t.Duration);
        if (t.LoopType == LoopType.Yoyo && (t.LoopsDone & 1) == 1) u = 1f - u;
        if (!Apply(t, Easing.Evaluate(t.Ease, u), false)) return;
        if (t.Updated != null && t.Active) Call(t, t.Updated, "step callback");
    }

    // A frame time is a float and may sit a hair under the real one, so the frames of a 1 s tween can add up to
    // a little under 1 s: without some slack it would end a frame late.
    const double Slack = 1e-6;

    /// <summary>Reads the start value; false if that failed and the tween was dropped.</summary>
    bool Begin(Tweener t)
    {
        t.Started = true;
        var node = t.Node;
        switch (t.Kind)
        {
            case TweenKind.Move: case TweenKind.MoveX: case TweenKind.MoveY: case TweenKind.MoveZ: case TweenKind.Jump:
                t.From = node!.Position;
                t.To = t.Relative ? t.From + t.Given : t.Given;
                break;
            case TweenKind.LocalMove: case TweenKind.LocalMoveX: case TweenKind.LocalMoveY: case TweenKind.LocalMoveZ: case TweenKind.LocalJump:
                t.From = node!.LocalPosition;
                t.To = t.Relative ? t.From + t.Given : t.Given;
                break;
            case TweenKind.Scale:
                t.From = node!.LocalScale;
                t.To = t.Relative ? t.From + t.Given : t.Given;
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                bool world = t.Kind == TweenKind.Rotate;
                t.FromQ = world ? node!.Rotation : node!.LocalRotation;
                t.From = world ? node.EulerAngles : node.LocalEulerAngles;
                t.To = t.Relative ? t.From + t.Given : t.Given;
                t.ToQ = MathX.Euler(t.To);     // slerp takes the short way round by itself
                break;
            case TweenKind.Float:
                t.To.X = t.Relative ? t.From.X + t.Given.X : t.Given.X;
                break;
            case TweenKind.Color:
                if (!TryGet(t, out t.FromColor)) return false;
                break;
            case TweenKind.Fade:
                if (!TryGet(t, out var c)) return false;
                t.From.X = c.A;
                t.To.X = t.Relative ? c.A + t.Given.X : t.Given.X;
                break;
        }
        return true;
    }

    bool TryGet(Tweener t, out Color c)
    {
        try { c = t.GetColor!(); return true; }
        catch (Exception e)
        {
            Log.Error($"{t}: reading the start colour threw {e.GetType().Name}: {e.Message}; tween stopped");
            c = default;
            Retire(t);
            return false;
        }
    }

    /// <summary>Writes the value for eased progress <paramref name="e"/>; <paramref name="atEnd"/> writes the exact end (or start) value.</summary>
    bool Apply(Tweener t, float e, bool atEnd)
    {
        var node = t.Node;
        switch (t.Kind)
        {
            case TweenKind.Delay:
                return true;
            case TweenKind.Move:
                node!.Position = Lerp(t.From, t.To, e);
                return true;
            case TweenKind.MoveX: { var p = node!.Position; p.X = Lerp(t.From.X, t.To.X, e); node.Position = p; return true; }
            case TweenKind.MoveY: { var p = node!.Position; p.Y = Lerp(t.From.Y, t.To.Y, e); node.Position = p; return true; }
            case TweenKind.MoveZ: { var p = node!.Position; p.Z = Lerp(t.From.Z, t.To.Z, e); node.Position = p; return true; }
            case TweenKind.LocalMove:
                node!.LocalPosition = Lerp(t.From, t.To, e);
                return true;
            case TweenKind.LocalMoveX: { var p = node!.LocalPosition; p.X = Lerp(t.From.X, t.To.X, e); node.LocalPosition = p; return true; }
            case TweenKind.LocalMoveY: { var p = node!.LocalPosition; p.Y = Lerp(t.From.Y, t.To.Y, e); node.LocalPosition = p; return true; }
            case TweenKind.LocalMoveZ: { var p = node!.LocalPosition; p.Z = Lerp(t.From.Z, t.To.Z, e); node.LocalPosition = p; return true; }
            case TweenKind.Scale:
                node!.LocalScale = Lerp(t.From, t.To, e);
                return true;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
            {
                Quaternion q;
                if (atEnd) q = e >= 1f ? MathX.Euler(t.To) : t.FromQ;
                else if (t.RotateMode == RotateMode.FastBeyond360) q = MathX.Euler(Lerp(t.From, t.To, e));
                else q = Quaternion.Slerp(t.FromQ, t.ToQ, e);
                if (t.Kind == TweenKind.Rotate) node!.Rotation = q;
                else node!.LocalRotation = q;
                return true;
            }
            case TweenKind.Jump:
            case TweenKind.LocalJump:
            {
                var p = Lerp(t.From, t.To, e);
                p.Y += t.JumpPower * Arc(e * t.Jumps, t.Jumps);
                if (t.Kind == TweenKind.Jump) node!.Position = p;
                else node!.LocalPosition = p;
                return true;
            }
            case TweenKind.Float:
                try { t.FloatStep!(Lerp(t.From.X, t.To.X, e)); return true; }
                catch (Exception ex) { return Failed(t, ex); }
            case TweenKind.Color:
                try { t.SetColor!(Lerp(t.FromColor, t.ToColor, e)); return true; }
                catch (Exception ex) { return Failed(t, ex); }
            case TweenKind.Fade:
                try
                {
                    var c = t.GetColor!();
                    c.A = Lerp(t.From.X, t.To.X, e);
                    t.SetColor!(c);
                    return true;
                }
                catch (Exception ex) { return Failed(t, ex); }
            default:
                return true;
        }
    }

    bool Failed(Tweener t, Exception e)
    {
        Log.Error($"{t}: its setter threw {e.GetType().Name}: {e.Message}; tween stopped");
        Retire(t);
        return false;
    }

    // Height of the hops at hop-progress u (0..jumps): one parabola per hop, 1 at its top, 0 where it lands.
    static float Arc(float u, int jumps)
    {
        if (!(u > 0f) || u >= jumps) return 0f;
        float p = u - MathF.Floor(u);
        return 4f * p * (1f - p);
    }

    // Exact at both ends: t = 0 gives a, t = 1 gives b.
    static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    static Color Lerp(Color a, Color b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));

    /// <summary>Writes the final value, retires the tween and runs its completion callback.</summary>
    void Finish(Tweener t, bool fromPass)
    {
        if (t.Duration > 0f)
        {
            t.Time = t.Duration;
            if (t.Loops > 0) t.LoopsDone = t.Loops - 1;
        }
        // A yoyo that plays an even number of times ends where it began.
        bool backAtStart = t.LoopType == LoopType.Yoyo && t.Loops > 0 && (t.Loops & 1) == 0;
        if (!Apply(t, backAtStart ? 0f : 1f, true)) return;
        if (fromPass && t.Updated != null && t.Active) Call(t, t.Updated, "step callback");
        if (!t.Active) return;          // killed from its own callbacks
        Retire(t);
        if (t.Completed != null) Call(t, t.Completed, "completion callback");
    }

    static void Call(Tweener t, Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{t}: {what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    void Retire(Tweener t)
    {
        if (!t.Active) return;
        t.Active = false;
        _activeCount--;
    }

    void Compact()
    {
        int w = 0, n = _list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _list[i];
            if (!t.Active)
            {
                t.Clear();
                _pool.Push(t);
                continue;
            }
            _list[w++] = t;
        }
        if (w < n) _list.RemoveRange(w, n - w);
    }

    // ---------------------------------------------------------------- killing

    internal void KillOne(Tweener t, bool complete)
    {
        if (!t.Active) return;
        if (complete) CompleteNow(t);
        else Retire(t);
    }

    void CompleteNow(Tweener t)
    {
        if (t.Life is { _destroyed: true }) { Retire(t); return; }
        if (!t.Started && !Begin(t)) return;
        Finish(t, false);
    }

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/>; returns how many. With <paramref name="complete"/>
    /// each jumps to its end value and runs its completion callback first. Tweens made by those callbacks live on.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null || _activeCount == 0) return 0;
        int killed = 0, n = _list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _list[i];
            if (!t.Active || !ReferenceEquals(t.Target, target)) continue;
            killed++;
            KillOne(t, complete);
        }
        return killed;
    }

    /// <summary>Kills every tween of this runtime.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0, n = _list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _list[i];
            if (!t.Active) continue;
            killed++;
            KillOne(t, complete);
        }
        return killed;
    }

    /// <summary>True while some tween of <paramref name="target"/> is active.</summary>
    public bool IsTweening(object target)
    {
        if (target is null || _activeCount == 0) return false;
        for (int i = 0; i < _list.Count; i++)
            if (_list[i].Active && ReferenceEquals(_list[i].Target, target)) return true;
        return false;
    }
}
