namespace Vortana.Engine.Animation;

/// <summary>
/// Advances every enabled animator once per frame, in the order they were enabled: scaled time for most,
/// real time for those set to <see cref="AnimatorUpdateMode.UnscaledTime"/>. Animators switched on or off by
/// an event call during the pass join or leave cleanly (a new one first runs next frame).
/// </summary>
public sealed class AnimationSystem
{
    readonly Runtime _rt;
    Animator?[] _items = new Animator?[32];
    int _count;
    bool _iterating, _holes;

    internal AnimationSystem(Runtime rt) { _rt = rt; }

    /// <summary>Animators currently advanced each frame.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_items[i] != null) n++;
            return n;
        }
    }

    internal void Add(Animator a)
    {
        ref int slot = ref a.SystemSlot;
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = a;
    }

    internal void Remove(Animator a)
    {
        ref int slot = ref a.SystemSlot;
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes = true;
        if (!_iterating) Compact();
    }

    internal void Update(float dt, float unscaledDt)
    {
        _iterating = true;
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = _items[i];
                if (a == null) continue;
                try { a.Tick(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt); }
                catch (Exception e) { Log.Error($"animator on '{a.Node?.Path}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            }
        }
        finally { _iterating = false; }
        if (_holes) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var a = _items[i];
            if (a == null) continue;
            a.SystemSlot = w;
            _items[w++] = a;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}
