using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Engine.Tweens;

namespace Vortana.Engine;

/// <summary>
/// One running game: the loaded scene's nodes, the clock, input, random, sequences, tweens, physics,
/// animation, assets and scenes, and the frame loop that drives them. Gameplay code reaches it through the
/// static facades (<see cref="Time"/>, <see cref="World"/>, <see cref="Input"/>, <see cref="Rand"/>), which use
/// the runtime current on this thread.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? _current;

    public static Runtime Current => _current ?? throw new InvalidOperationException("no runtime is current on this thread (create a Runtime or a HeadlessHost first)");
    public static Runtime? CurrentOrNull => _current;

    public Clock Clock { get; } = new();
    public Pointer Pointer { get; } = new();
    public Keys Keys { get; } = new();
    public Rng Random { get; }
    public SequenceScheduler Sequences { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public AssetDatabase Assets { get; }
    public SceneManager Scenes { get; }

    internal readonly Lifecycle Lifecycle;
    readonly List<Node> _roots = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<(EngineObject obj, double at)> _delayedDestroys = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    bool _disposed;

    /// <summary>
    /// Queues work from any thread (a service callback, a finished download) to run on the main thread at the
    /// start of the next frame, right after input.
    /// </summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Called after input is sampled and before physics (the interface's pointer dispatch hooks in here).</summary>
    public event Action? AfterInput;
    /// <summary>Called after the late per-frame steps: the backend draws here.</summary>
    public event Action? Render;
    /// <summary>Called at the very end of a frame, after destroys and scene loads.</summary>
    public event Action? FrameEnded;

    public Runtime(int seed = 1, AssetDatabase? assets = null)
    {
        _current = this;
        Random = new Rng(seed);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceScheduler(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Assets = assets ?? new AssetDatabase();
        Scenes = new SceneManager(this);
    }

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    public bool InFrame { get; private set; }

    /// <summary>
    /// One frame, in the game's fixed order: input, physics steps for the scaled time that has passed (each:
    /// physics steps of components, world step, contact handlers), per-frame steps, timed sequences, tweens,
    /// animation, late per-frame steps, render, end of frame (destroys, pending scene load).
    /// </summary>
    public void Step(float frameSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Runtime));
        _current = this;
        InFrame = true;
        var clock = Clock;
        clock.BeginFrame(frameSeconds);

        Pointer.Sample();
        Keys.Sample();
        // The interface's dispatch and the drawing call into game code: a fault there costs that frame's part,
        // never the run.
        try { AfterInput?.Invoke(); }
        catch (Exception e) { ReportFrameFault("input dispatch", e); }
        while (_posted.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Log.Error($"posted work threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }

        Lifecycle.RunPendingStarts();
        int steps = 0;
        while (clock.Accumulator >= clock.FixedDeltaTime - 1e-9)
        {
            if (steps++ >= clock.MaxStepsPerFrame) { clock.Accumulator = 0; break; }
            float fdt = clock.FixedDeltaTime;
            clock.Accumulator -= fdt;
            clock.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            Physics.Step(fdt);
            clock.InFixedStep = false;
            clock.FixedTime += fdt;
            clock.FixedStepCount++;
            Lifecycle.RunPendingStarts();
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Sequences.Tick();
        Tweens.Update(clock.ScaledFrameTime, clock.UnscaledDeltaTime);
        Animation.Update(clock.ScaledFrameTime, clock.UnscaledDeltaTime);
        Lifecycle.RunLateUpdates();

        try { Render?.Invoke(); }
        catch (Exception e) { ReportFrameFault("drawing", e); }

        EndOfFrame();
        InFrame = false;
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { ReportFrameFault("end of frame", e); }
    }

    int _frameFaults;

    void ReportFrameFault(string where, Exception e) => Log.ErrorThrottled(ref _frameFaults, where, e);

    void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Clock.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].at > now) continue;
                Queue(_delayedDestroys[i].obj);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // Destroy handlers may destroy more; keep going until the queue is empty.
        int guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        Scenes.ApplyPending();
    }

    // ---------------------------------------------------------------- roots and search

    internal void AddRoot(Node n)
    {
        if (n._rootIndex >= 0) return;
        n._rootIndex = _roots.Count;
        _roots.Add(n);
    }

    internal void RemoveRoot(Node n)
    {
        int i = n._rootIndex;
        if (i < 0) return;
        _roots.RemoveAt(i);
        for (int k = i; k < _roots.Count; k++) _roots[k]._rootIndex = k;
        n._rootIndex = -1;
    }

    internal int RootIndexOf(Node n) => n._rootIndex;

    /// <summary>The loaded root nodes (survivors included), in creation order.</summary>
    public IReadOnlyList<Node> Roots => _roots;

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r._destroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i]._destroyed) _roots[i].GetComponentsInChildren(l, includeInactive);
        return l;
    }

    /// <summary>The first live node with that name anywhere in the loaded scenes (active ones only unless asked).</summary>
    public Node? FindNode(string name, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindIn(_roots[i], name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    static Node? FindIn(Node n, string name, bool includeInactive)
    {
        if (n._destroyed || (!includeInactive && !n.ActiveInHierarchy)) return null;
        if (n.Name == name) return n;
        for (int i = 0; i < n._children.Count; i++)
        {
            var f = FindIn(n._children[i], name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<Node> FindNodesWithTag(string tag)
    {
        var l = new List<Node>();
        for (int i = 0; i < _roots.Count; i++) CollectTag(_roots[i], tag, l);
        return l;
    }

    static void CollectTag(Node n, string tag, List<Node> l)
    {
        if (n._destroyed || !n.ActiveInHierarchy) return;
        if (n.CompareTag(tag)) l.Add(n);
        for (int i = 0; i < n._children.Count; i++) CollectTag(n._children[i], tag, l);
    }

    // ---------------------------------------------------------------- instantiate and destroy

    public Node Instantiate(Node original, Node? parent = null, bool keepWorldPlacement = false)
    {
        if (parent != null && parent._runtime != this) throw new InvalidOperationException($"parent '{parent.Name}' is not a live node of this runtime");
        var clone = Cloner.CloneTree(original, this);
        if (parent != null)
        {
            if (keepWorldPlacement)
            {
                var p = original.Position; var r = original.Rotation;
                clone.AttachSuspended(parent);
                clone.Rotation = r; clone.Position = p;
            }
            else clone.AttachSuspended(parent);
        }
        else AddRoot(clone);
        clone.RefreshActive();
        return clone;
    }

    /// <summary>
    /// Live copies of the children of a scene template's root as scene roots. The scene is copied in one piece,
    /// so references from one of its roots to another point at the live copies.
    /// </summary>
    internal void InstantiateSceneRoots(Node sceneRoot)
    {
        var copy = Cloner.CloneTree(sceneRoot, this);
        var roots = copy._children.ToArray();
        foreach (var r in roots) { r.DetachSuspended(); AddRoot(r); }
        foreach (var r in roots) r.RefreshActive();
    }

    public Node Instantiate(Node original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Node? parent = null)
    {
        var clone = Cloner.CloneTree(original, this);
        if (parent != null) clone.AttachSuspended(parent);
        else AddRoot(clone);
        clone.Rotation = rotation;
        clone.Position = position;
        clone.RefreshActive();
        return clone;
    }

    /// <summary>Asks for a destroy at the end of the frame, or after a delay in seconds of scaled time.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj._destroyed) return;
        if (obj is Node { IsPrototype: true } || obj is Component { Node.IsPrototype: true })
        {
            Log.Warn($"refusing to destroy template data '{obj}'");
            return;
        }
        if (delay > 0f) { _delayedDestroys.Add((obj, Clock.Time + delay)); return; }
        Queue(obj);
    }

    void Queue(EngineObject obj)
    {
        if (obj._destroyQueued || obj._destroyed) return;
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys right away (disable and destroy steps run now). Used by scene loads and by the end of frame.</summary>
    public void DestroyImmediate(EngineObject obj) => DestroyNow(obj);

    void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        if (obj is Node n)
        {
            RunDestroySteps(n);
            MarkDestroyed(n);
            n.DetachFromParentForDestroy();
        }
        else if (obj is Component c)
        {
            if (c.Node != null && c.Node.ActiveInHierarchy && !c.Node._destroyed) Lifecycle.OnDeactivated(c);
            if (c._awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Lifecycle.Report(c, "OnDestroy", e); }
            }
            c._destroyed = true;
            c.StopAllSequences();
            Tweens.Kill(c);
            c.Node?._components.Remove(c);
        }
    }

    void RunDestroySteps(Node n)
    {
        // Disable steps first (the whole subtree goes inactive), then destroy steps, children after parents.
        if (n.ActiveInHierarchy)
        {
            n.SetActive(false);
        }
        for (int i = 0; i < n._components.Count; i++)
        {
            var c = n._components[i];
            c.StopAllSequences();
            if (c._awoken && !c._destroyed)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Lifecycle.Report(c, "OnDestroy", e); }
            }
        }
        for (int i = 0; i < n._children.Count; i++) RunDestroySteps(n._children[i]);
    }

    void MarkDestroyed(Node n)
    {
        n._destroyed = true;
        Tweens.Kill(n);
        for (int i = 0; i < n._components.Count; i++)
        {
            n._components[i]._destroyed = true;
            Tweens.Kill(n._components[i]);
        }
        for (int i = 0; i < n._children.Count; i++) MarkDestroyed(n._children[i]);
    }

    /// <summary>Destroys every root not marked to survive, right now (scene loads).</summary>
    internal void DestroyAllButSurvivors()
    {
        var roots = _roots.ToArray();
        foreach (var r in roots)
            if (!r._survivesLoad) DestroyNow(r);
        _delayedDestroys.RemoveAll(d => !d.obj.Exists || (d.obj is Node dn && !dn.Root._survivesLoad) ||
                                        (d.obj is Component dc && !dc.Node.Root._survivesLoad));
    }

    // ---------------------------------------------------------------- application events

    /// <summary>Whether the window has the focus (true until a backend says otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Tells every live component that the window gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        _current = this;
        HasFocus = hasFocus;
        foreach (var c in FindObjectsOfType<Component>())
        {
            try { c.OnApplicationFocus(hasFocus); }
            catch (Exception e) { Lifecycle.Report(c, "OnApplicationFocus", e); }
        }
    }

    public void NotifyQuit()
    {
        _current = this;
        foreach (var c in FindObjectsOfType<Component>())
        {
            try { c.OnApplicationQuit(); }
            catch (Exception e) { Lifecycle.Report(c, "OnApplicationQuit", e); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _current = this;
        foreach (var r in _roots.ToArray()) DestroyNow(r);
        Sequences.StopAll();
        Physics.Dispose();
        _disposed = true;
        if (_current == this) _current = null;
    }
}

/// <summary>The current runtime's objects, for gameplay code.</summary>
public static class World
{
    static Runtime R => Runtime.Current;
    public static Node Instantiate(Node original) => R.Instantiate(original);
    public static Node Instantiate(Node original, Node? parent, bool keepWorldPlacement = false) => R.Instantiate(original, parent, keepWorldPlacement);
    public static Node Instantiate(Node original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Node? parent = null) => R.Instantiate(original, position, rotation, parent);
    public static void Destroy(EngineObject? obj, float delay = 0f) => R.Destroy(obj, delay);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => R.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => R.FindObjectsOfType<T>(includeInactive);
    public static Node? Find(string name) => R.FindNode(name);
    public static List<Node> FindWithTag(string tag) => R.FindNodesWithTag(tag);
    public static void DontDestroyOnLoad(Node node) => node.DontDestroyOnLoad();
}
