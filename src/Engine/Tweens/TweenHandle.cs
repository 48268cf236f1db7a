using Vortana.Engine.Tweens;

namespace Vortana.Engine;

/// <summary>How a node rotation tween turns.</summary>
public enum RotateMode : byte
{
    /// <summary>The shortest way to the end rotation (never more than half a turn).</summary>
    Fast,
    /// <summary>Every degree from the start angles to the given ones, per axis: 0 → 360 on y spins once.</summary>
    FastBeyond360,
}

/// <summary>What a looping tween does at the end of each play.</summary>
public enum LoopType : byte
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again, and so on.</summary>
    Yoyo,
}

/// <summary>
/// A handle on a tween. The tween itself is pooled; the handle remembers which use of it it belongs to, so a
/// handle kept after its tween ended (and the tween object went on to drive something else) does nothing.
/// Every setter returns the handle so calls chain: <c>node.DOMove(p, 0.3f).SetEase(Ease.OutBack).OnComplete(Land);</c>
/// </summary>
public readonly struct TweenHandle
{
    readonly Tweener? _t;
    readonly int _generation;

    internal TweenHandle(Tweener t) { _t = t; _generation = t.Generation; }

    /// <summary>The pooled tween behind this handle, whatever it is doing now.</summary>
    internal Tweener? Tweener => _t;

    Tweener? Live => _t != null && _t.Generation == _generation && _t.Active ? _t : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>Active and not paused (a tween waiting out its start delay counts as playing).</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>Seconds the tween has played since its start delay ended, all loops counted; 0 once it is over.</summary>
    public float Elapsed => Live is { } t ? (float)(t.LoopsDone * (double)t.Duration + t.Time) : 0f;

    /// <summary>Seconds one play lasts.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting; the start value is read when the wait is over. Only before it started.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { Started: false } t)
            t.DelayLeft = TweenEngine.CheckTime(seconds, "delay");
        return this;
    }

    /// <summary>True: runs on real time, so it keeps going while the time scale is 0 (pause menus, slow motion).</summary>
    public TweenHandle SetUpdate(bool unscaledTime)
    {
        if (Live is { } t) t.Unscaled = unscaledTime;
        return this;
    }

    /// <summary>What <see cref="Tween.Kill"/> and <c>DOKill</c> look for. A destroyed node or component target stops the tween.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } t) t.Engine.Retarget(t, target);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: forever).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } t)
        {
            t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            t.LoopType = type;
        }
        return this;
    }

    /// <summary>The end value is an offset from the start value instead of an absolute one. Only before it started.</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (Live is { Started: false } t) t.Relative = relative;
        return this;
    }

    /// <summary>Runs once the tween has reached its end value (also when completed early; not when killed).</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Live is { } t) t.Completed = callback;
        return this;
    }

    /// <summary>Runs after every step of the tween, once the new value has been applied.</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        if (Live is { } t) t.Updated = callback;
        return this;
    }

    public TweenHandle Pause()
    {
        if (Live is { } t) t.Paused = true;
        return this;
    }

    public TweenHandle Play()
    {
        if (Live is { } t) t.Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, jumps to the end and runs the completion callback).</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t) t.Engine.KillOne(t, complete);
    }

    /// <summary>Jumps to the end value now and runs the completion callback.</summary>
    public void Complete() => Kill(true);
}
