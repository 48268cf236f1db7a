/*
 * Drives components through their lifecycle and logs what a step throws, so one failing component
 * does not stop the others. Activation runs Awake once and then Enable, which lists the component
 * for the steps its type overrides and queues its Start. The per-frame passes skip components that
 * have not started, so RunPendingStarts has to run before a new component gets its first step. The
 * flags and list slots live on the component itself, shared by Lifecycle and StepList.
 */
namespace Vortana.Engine;

/// <summary>
/// Runs the lifecycle steps of components and keeps the per-frame lists. Only components that override a
/// step are listed for it. Adds during an iteration join at the end and first run next frame; removals leave
/// a hole that is compacted after the iteration.
/// </summary>
internal sealed class Lifecycle
{
    readonly Runtime _rt;
    internal readonly StepList Updates = new(StepList.Which.Update);
    internal readonly StepList LateUpdates = new(StepList.Which.Late);
    internal readonly StepList FixedUpdates = new(StepList.Which.Fixed);
    List<Component> _pendingStart = new();
    List<Component> _startSwap = new();

    public Lifecycle(Runtime rt) { _rt = rt; }

    public void OnActivated(Component c)
    {
        if (!c._awoken)
        {
            // Set before the call, so an Awake that throws or activates the node again is not run
            // twice.
            c._awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Report(c, "Awake", e); }
        }
        // Awake may have disabled or destroyed the component or deactivated its node, so the state
        // is read afresh.
        if (c.Enabled && !c._destroyed && c.Node.ActiveInHierarchy) Enable(c);
    }

    public void OnDeactivated(Component c)
    {
        Disable(c);
        // Runs even for a component that was already disabled, where Disable returns early.
        c.StopAllSequences();
    }

    public void Enable(Component c)
    {
        if (c._enabledCalled) return;
        // Set before OnEnable runs, so a component that disables itself there is properly taken
        // off the lists by Disable.
        c._enabledCalled = true;
        var o = OverrideTable.Of(c.GetType());
        if (o.Update) Updates.Add(c);
        if (o.Late) LateUpdates.Add(c);
        if (o.Fixed) FixedUpdates.Add(c);
        // The pending flag keeps a component switched off and on before its Start from being
        // queued twice.
        if (!c._started && !c._startPending) { c._startPending = true; _pendingStart.Add(c); }
        try { c.OnEnable(); }
        catch (Exception e) { Report(c, "OnEnable", e); }
    }

    public void Disable(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        Updates.Remove(c);
        LateUpdates.Remove(c);
        FixedUpdates.Remove(c);
        try { c.OnDisable(); }
        catch (Exception e) { Report(c, "OnDisable", e); }
    }

    /// <summary>Runs Start for every component enabled since the last call (and those their Starts enable).</summary>
    public void RunPendingStarts()
    {
        int guard = 0;
        // Each pass swaps the lists, so components enabled by a Start land in the other list and
        // run in the next pass. After 64 passes the rest stay queued for the next call, which
        // stops an endless chain of spawns.
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            (_pendingStart, _startSwap) = (_startSwap, _pendingStart);
            for (int i = 0; i < _startSwap.Count; i++)
            {
                var c = _startSwap[i];
                c._startPending = false;
                // A component disabled before its turn leaves the queue here; with its pending
                // flag cleared, the next Enable queues it again.
                if (c._started || c._destroyed || !c._enabledCalled) continue;
                c._started = true;
                try { c.Start(); }
                catch (Exception e) { Report(c, "Start", e); }
            }
            _startSwap.Clear();
        }
    }

    public void RunFixedUpdates()
    {
        var l = FixedUpdates;
        l.BeginIteration(out int n);
        for (int i = 0; i < n; i++)
        {
            var c = l.At(i);
            // Null is a hole left by a removal during or since the last compaction.
            if (c == null || !c._started) continue;
            try { c.FixedUpdate(); }
            catch (Exception e) { Report(c, "FixedUpdate", e); }
        }
        l.EndIteration();
    }

    public void RunUpdates()
    {
        var l = Updates;
        l.BeginIteration(out int n);
        for (int i = 0; i < n; i++)
        {
            var c = l.At(i);
            if (c == null || !c._started) continue;
            try { c.Update(); }
            catch (Exception e) { Report(c, "Update", e); }
        }
        l.EndIteration();
    }

    public void RunLateUpdates()
    {
        var l = LateUpdates;
        l.BeginIteration(out int n);
        for (int i = 0; i < n; i++)
        {
            var c = l.At(i);
            if (c == null || !c._started) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Report(c, "LateUpdate", e); }
        }
        l.EndIteration();
    }

    internal static void Report(Component c, string step, Exception e) =>
        Log.Error($"{step} of {c.GetType().Name} on '{c.Node?.Path}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}

/// <summary>Which lifecycle steps a component type overrides, found once per type.</summary>
internal readonly record struct OverrideTable(bool Update, bool Late, bool Fixed)
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, OverrideTable> Cache = new();

    public static OverrideTable Of(Type t) => Cache.GetOrAdd(t, static type => new OverrideTable(
        Overrides(type, nameof(Component.Update)),
        Overrides(type, nameof(Component.LateUpdate)),
        Overrides(type, nameof(Component.FixedUpdate))));

    static bool Overrides(Type t, string name)
    {
        // Reflection returns the most derived version, so an override in an intermediate base
        // class counts too.
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>A list of components for one step, with stable slots and deferred compaction.</summary>
internal sealed class StepList
{
    internal enum Which : byte { Update, Late, Fixed }
    readonly Which _which;
    Component?[] _items = new Component?[64];
    int _count;
    int _iterating;
    bool _holes;

    public StepList(Which which) { _which = which; }

    /// <summary>
    /// Includes holes not yet compacted.
    /// </summary>
    public int Count => _count;

    /// <summary>
    /// Returns the component's own index field by reference; -1 means not listed.
    /// </summary>
    ref int Slot(Component c)
    {
        switch (_which)
        {
            case Which.Update: return ref c._slotUpdate;
            case Which.Late: return ref c._slotLate;
            default: return ref c._slotFixed;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        // The others keep their indexes, so a running loop neither skips nor repeats one.
        _items[slot] = null;
        slot = -1;
        _holes = true;
    }

    public void BeginIteration(out int count)
    {
        // Only the outermost pass compacts, since moving items would upset the index of a loop
        // already running.
        if (_iterating == 0 && _holes) Compact();
        _iterating++;
        count = _count;
    }
    public Component? At(int i) => _items[i];

    public void EndIteration()
    {
        _iterating--;
    }

    void Compact()
    {
        // Keeps the order: [A, null, C] becomes [A, C], C's slot goes from 2 to 1 and the count
        // from 3 to 2.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c == null) continue;
            Slot(c) = w;
            _items[w++] = c;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}
