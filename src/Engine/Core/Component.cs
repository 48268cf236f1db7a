using System.Numerics;
using Vortana.Engine.Physics;

namespace Vortana.Engine;

/// <summary>
/// Base of everything that runs on a node. The lifecycle, in the order a component sees it:
/// <list type="number">
/// <item><see cref="Awake"/>: once, the first time the node is live and active in the hierarchy (right away for an
/// active instantiation, later for one made inactive). Runs even when the component itself is disabled.</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active node (right after Awake the first time).</item>
/// <item><see cref="Start"/>: once, before the component's first per-frame step, only while enabled.</item>
/// <item><see cref="FixedUpdate"/> (each physics step), then contact handlers; <see cref="Update"/> each frame;
/// <see cref="LateUpdate"/> after sequences, tweens and animation.</item>
/// <item><see cref="OnDisable"/>: when the component or its node stops being active. Deactivating the node also
/// stops every timed sequence of the component (disabling only the component does not).</item>
/// <item><see cref="OnDestroy"/>: when it is destroyed at the end of the frame (only if Awake ran).</item>
/// </list>
/// Adding components, instantiating and destroying from any of these steps is safe: new components join the
/// per-frame lists from the next frame, destroys happen at the end of the frame.
/// </summary>
public abstract class Component : EngineObject
{
    Node? _node;
    bool _enabled = true;

    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;     // OnEnable has run and OnDisable has not since
    internal bool _startPending;
    internal int _slotUpdate = -1, _slotLate = -1, _slotFixed = -1;
    internal List<SequenceRunner>? _sequences;

    /// <summary>The node this component lives on.</summary>
    public Node Node => _node!;

    internal void AttachTo(Node n) => _node = n;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var rt = _node?._runtime;
            if (rt == null || _destroyed || !_node!.ActiveInHierarchy) return;
            if (value) rt.Lifecycle.Enable(this);
            else rt.Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_destroyed && _node != null && _node.ActiveInHierarchy && _node._runtime != null;

    // Shortcuts used all over gameplay code.
    public string Name => Node.Name;
    public string Tag => Node.Tag;
    public bool CompareTag(string tag) => Node.CompareTag(tag);
    public Vector3 Position { get => Node.Position; set => Node.Position = value; }
    public Vector3 LocalPosition { get => Node.LocalPosition; set => Node.LocalPosition = value; }
    public Quaternion Rotation { get => Node.Rotation; set => Node.Rotation = value; }
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Node.GetComponentInParent<T>(includeInactive);

    // ---------------------------------------------------------------- lifecycle steps

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    /// <summary>The application window gained (true) or lost (false) focus.</summary>
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    // Contact handlers; the physics layer dispatches them to the components of both nodes of a pair.
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    // ---------------------------------------------------------------- timed sequences

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs at once up to its first wait, then is resumed
    /// once per frame after the per-frame steps. It stops when it ends, when stopped through the handle, or when
    /// the node is deactivated or destroyed. Starting one on an inactive node logs and does nothing.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine)
    {
        var rt = _node?._runtime;
        if (rt == null || _destroyed || !_node!.ActiveInHierarchy)
        {
            Log.Warn($"sequence not started: '{_node?.Name}' is inactive ({GetType().Name})");
            return default;
        }
        return rt.Sequences.Start(this, routine);
    }

    /// <summary>Alias for <see cref="StartSequence"/>, the name gameplay code is used to.</summary>
    public SequenceHandle StartCoroutine(IEnumerator<Wait> routine) => StartSequence(routine);

    public void StopSequence(SequenceHandle handle) => handle.Stop();
    public void StopCoroutine(SequenceHandle handle) => handle.Stop();

    /// <summary>Stops every timed sequence this component started.</summary>
    public void StopAllSequences()
    {
        var list = _sequences;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--) list[i].Stop();
    }

    public void StopAllCoroutines() => StopAllSequences();

    /// <summary>Waits <paramref name="time"/> seconds of scaled time, then runs <paramref name="action"/> once.</summary>
    public static IEnumerator<Wait> After(float time, Action action)
    {
        yield return Wait.Seconds(time);
        action();
    }

    // ---------------------------------------------------------------- object helpers

    public static Node Instantiate(Node original) => World.Instantiate(original);
    public static Node Instantiate(Node original, Node? parent, bool keepWorldPlacement = false) => World.Instantiate(original, parent, keepWorldPlacement);
    public static Node Instantiate(Node original, Vector3 position, Quaternion rotation, Node? parent = null) => World.Instantiate(original, position, rotation, parent);
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Destroy(obj, delay);

    public override string ToString() => $"{GetType().Name} on {_node?.Name ?? "(none)"}";
}
