namespace Vortana.Engine;

internal enum WaitKind : byte { Frame, Seconds, RealSeconds, Until, While, Sequence, FixedStep }

/// <summary>
/// What a timed sequence waits for before its next step. A struct, so yielding one allocates nothing:
/// <c>yield return Wait.Seconds(0.5f);</c>, <c>yield return Wait.Frame;</c>, <c>yield return Wait.Until(() =&gt; done);</c>.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Time;
    internal readonly Func<bool>? Condition;
    internal readonly IEnumerator<Wait>? Inner;
    internal readonly SequenceHandle Handle;

    Wait(WaitKind kind, float time = 0f, Func<bool>? condition = null, IEnumerator<Wait>? inner = null, SequenceHandle handle = default)
    {
        Kind = kind; Time = time; Condition = condition; Inner = inner; Handle = handle;
    }

    /// <summary>Resume on the next frame (also what <c>yield return default</c> means).</summary>
    public static Wait Frame => default;

    /// <summary>Resume once this many seconds of scaled time have passed (never while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume once this many seconds of unscaled time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume on the first frame the condition is true (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume on the first frame the condition is false.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Run a nested sequence (owned by the same component) and resume when it ends.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Sequence, inner: nested);

    /// <summary>Resume when an already running sequence ends.</summary>
    public static Wait For(SequenceHandle running) => new(WaitKind.Sequence, handle: running);

    /// <summary>Resume right after the next physics step.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep);
}

/// <summary>A handle on a running timed sequence; stays safe to use after the sequence ended.</summary>
public readonly struct SequenceHandle
{
    readonly SequenceRunner? _runner;
    readonly int _generation;

    internal SequenceHandle(SequenceRunner runner) { _runner = runner; _generation = runner.Generation; }

    public bool IsRunning => _runner != null && _runner.Generation == _generation && !_runner.Stopped;

    /// <summary>Stops the sequence if it is still running; its pending <c>finally</c> blocks run.</summary>
    public void Stop()
    {
        if (IsRunning) _runner!.Stop();
    }
}

/// <summary>One running sequence. Pooled by the scheduler; a generation number tells handles apart.</summary>
public sealed class SequenceRunner
{
    internal IEnumerator<Wait>? Routine;
    internal Component? Owner;
    internal int Generation;
    internal bool Stopped = true;
    internal WaitKind Kind;
    internal double Until;
    internal Func<bool>? Condition;
    internal SequenceHandle Nested;
    internal long YieldFrame;
    internal long FixedStamp;
    internal int OwnerIndex = -1;
    internal bool NestedOwned;

    internal void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        var owner = Owner;
        if (owner?._sequences is { } list && OwnerIndex >= 0 && OwnerIndex < list.Count && list[OwnerIndex] == this)
        {
            int last = list.Count - 1;
            var moved = list[last];
            list[OwnerIndex] = moved;
            moved.OwnerIndex = OwnerIndex;
            list.RemoveAt(last);
        }
        OwnerIndex = -1;
        var r = Routine;
        var nested = Nested;
        Routine = null;
        Condition = null;
        Nested = default;
        try { r?.Dispose(); }
        catch (Exception e) { Log.Error($"sequence cleanup of {owner} threw: {e}"); }
        // A nested sequence belongs to the one waiting on it only when it was started by it.
        if (Kind == WaitKind.Sequence && nested.IsRunning && NestedOwned) nested.Stop();
        NestedOwned = false;
    }
}

/// <summary>Resumes every running timed sequence once per frame, after the per-frame steps.</summary>
public sealed class SequenceScheduler
{
    // Runners are pooled; the pool starts with room for more sequences at once than a busy scene runs, so the first
    // time the game reaches a new high of running sequences (mid-play, not at load) makes nothing new.
    const int InitialRunners = 32;

    readonly Runtime _rt;
    readonly List<SequenceRunner> _active = new(InitialRunners * 2);
    readonly Stack<SequenceRunner> _pool = new(InitialRunners * 2);

    internal SequenceScheduler(Runtime rt)
    {
        _rt = rt;
        for (int i = 0; i < InitialRunners; i++) _pool.Push(new SequenceRunner());
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].Stopped) n++;
            return n;
        }
    }

    internal SequenceHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new SequenceRunner();
        r.Generation++;
        r.Routine = routine;
        r.Owner = owner;
        r.Stopped = false;
        owner._sequences ??= new List<SequenceRunner>(4);
        r.OwnerIndex = owner._sequences.Count;
        owner._sequences.Add(r);
        _active.Add(r);
        var handle = new SequenceHandle(r);
        Resume(r);
        return handle;
    }

    /// <summary>The frame's pass: resume every sequence whose wait is over. Sequences started during the pass wait for the next frame.</summary>
    internal void Tick()
    {
        long frame = _rt.Clock.FrameCount;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.Stopped && r.YieldFrame != frame && Ready(r)) Resume(r);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Stopped)
            {
                r.Owner = null;
                _pool.Push(r);
                continue;
            }
            _active[w++] = r;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    bool Ready(SequenceRunner r)
    {
        switch (r.Kind)
        {
            case WaitKind.Frame: return true;
            case WaitKind.Seconds: return _rt.Clock.Time >= r.Until;
            case WaitKind.RealSeconds: return _rt.Clock.UnscaledTime >= r.Until;
            case WaitKind.Until: return Check(r, true);
            case WaitKind.While: return Check(r, false);
            case WaitKind.Sequence: return !r.Nested.IsRunning;
            case WaitKind.FixedStep: return _rt.Clock.FixedStepCount > r.FixedStamp;
            default: return true;
        }
    }

    static bool Check(SequenceRunner r, bool want)
    {
        try { return r.Condition!() == want; }
        catch (Exception e)
        {
            Log.Error($"sequence condition of {r.Owner} threw: {e}");
            r.Stop();
            return false;
        }
    }

    void Resume(SequenceRunner r)
    {
        bool more;
        try { more = r.Routine!.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"sequence of {r.Owner} threw: {e}");
            more = false;
        }
        if (r.Stopped) return;           // stopped itself from inside the step
        if (!more) { r.Stop(); return; }

        var w = r.Routine!.Current;
        r.Kind = w.Kind;
        r.YieldFrame = _rt.Clock.FrameCount;
        switch (w.Kind)
        {
            case WaitKind.Seconds: r.Until = _rt.Clock.Time + w.Time; break;
            case WaitKind.RealSeconds: r.Until = _rt.Clock.UnscaledTime + w.Time; break;
            case WaitKind.Until:
            case WaitKind.While: r.Condition = w.Condition; break;
            case WaitKind.FixedStep: r.FixedStamp = _rt.Clock.FixedStepCount; break;
            case WaitKind.Sequence:
                r.NestedOwned = w.Inner != null;
                r.Nested = w.Inner != null ? Start(r.Owner!, w.Inner) : w.Handle;
                break;
        }
    }

    /// <summary>Stops everything (scene teardown, runtime disposal).</summary>
    internal void StopAll()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].Stop();
        Compact();
    }
}
