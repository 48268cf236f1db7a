using System.Numerics;

namespace Vortana.Engine;

/// <summary>
/// A scene node: a name, a tag, a layer, an active flag, a place in the hierarchy and a local placement,
/// holding components. Nodes made with <c>new Node(...)</c> while a runtime is current are live scene roots;
/// nodes built by the template loader are prototypes that never run and are only copied.
/// </summary>
public sealed class Node : EngineObject
{
    public string Name;
    public string Tag = "Untagged";
    int _layer;

    internal readonly Runtime? _runtime;   // null for prototypes
    internal bool _survivesLoad;
    internal int _rootIndex = -1;           // slot in the runtime's root list while a live root

    Node? _parent;
    internal readonly List<Node> _children = new();
    internal readonly List<Component> _components = new();

    bool _activeSelf = true;
    bool _activeInHierarchy;

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    bool _worldDirty = true;

    /// <summary>Bumped whenever this node's world placement may have changed (its own or a parent's).</summary>
    public int TransformVersion { get; private set; }

    /// <summary>A live root node in the current runtime's loaded scene.</summary>
    public Node(string name = "New Node") : this(name, Runtime.CurrentOrNull) { }

    Node(string name, Runtime? runtime)
    {
        Name = name;
        _runtime = runtime;
        if (runtime != null)
        {
            _activeInHierarchy = true;
            runtime.AddRoot(this);
        }
    }

    // A live node that is not in the hierarchy yet and not active: instantiation builds copies this way and
    // runs their creation steps only once the whole copy is wired up.
    Node(string name, Runtime runtime, bool suspended)
    {
        Name = name;
        _runtime = runtime;
    }

    internal static Node CreateSuspended(string name, Runtime runtime) => new(name, runtime, true);

    internal void AttachSuspended(Node parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    // Takes a suspended copy out of its parent (scene loads lift a scene's nodes to the root level).
    internal void DetachSuspended()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    internal void CopyPlacementFrom(Node o)
    {
        _localPosition = o._localPosition;
        _localRotation = o._localRotation;
        _localScale = o._localScale;
        _activeSelf = o._activeSelf;
        _layer = o._layer;
        Tag = o.Tag;
        MarkDirty();
    }

    /// <summary>A detached node that never runs: the stuff templates are made of.</summary>
    public static Node CreatePrototype(string name) => new(name, null);

    public bool IsPrototype => _runtime == null;
    public Runtime? Runtime => _runtime;

    // ---------------------------------------------------------------- identity

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
    }

    /// <summary>The layer by name; setting an unknown name logs and keeps the layer.</summary>
    public string LayerName
    {
        get => Layers.LayerToName(_layer);
        set
        {
            int l = Layers.NameToLayer(value);
            if (l < 0) { Log.Warn($"node '{Name}': no layer named '{value}'"); return; }
            _layer = l;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ---------------------------------------------------------------- activation

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (_runtime == null) return;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool should = _activeSelf && (_parent == null || _parent._activeInHierarchy) && !_destroyed;
        if (should == _activeInHierarchy) return;
        _activeInHierarchy = should;
        if (_runtime == null) return;
        if (should)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (!c._destroyed) _runtime.Lifecycle.OnActivated(c);
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (!c._destroyed) _runtime.Lifecycle.OnDeactivated(c);
            }
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    // ---------------------------------------------------------------- hierarchy

    public Node? Parent => _parent;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Node> Children => _children;

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    /// <summary>Re-parents this node. With <paramref name="keepWorldPlacement"/> the world pose is kept, else the local values are.</summary>
    public void SetParent(Node? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent) return;
        if (parent != null)
        {
            if (parent._runtime != _runtime) throw new InvalidOperationException($"cannot parent '{Name}' under '{parent.Name}': one is a prototype or from another runtime");
            for (var p = parent; p != null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent.Name}'");
        }

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (keepWorldPlacement) { wp = Position; wr = Rotation; ws = LossyScale; }

        if (_parent != null) _parent._children.Remove(this);
        else _runtime?.RemoveRoot(this);

        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else _runtime?.AddRoot(this);

        if (keepWorldPlacement)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(ws.X, parentScale.X), SafeDiv(ws.Y, parentScale.Y), SafeDiv(ws.Z, parentScale.Z));
            _localRotation = parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
            MarkDirty();
            Position = wp;
        }
        else MarkDirty();

        if (_runtime != null) RefreshActive();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : _runtime?.RootIndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first direct child with that name, or a descendant by a '/' separated path.</summary>
    public Node? Find(string path)
    {
        var n = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Node? next = null;
            for (int i = 0; i < n._children.Count; i++)
                if (!n._children[i]._destroyed && part.SequenceEqual(n._children[i].Name)) { next = n._children[i]; break; }
            if (next == null) return null;
            n = next;
        }
        return n;
    }

    /// <summary>Depth-first search of the whole subtree (this node included) for a node with that name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        for (int i = 0; i < _children.Count; i++)
        {
            var f = _children[i].FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public bool IsChildOf(Node other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    /// <summary>Survive scene loads (only whole roots survive; a child is detached to the root level first).</summary>
    public void DontDestroyOnLoad()
    {
        if (_parent != null) SetParent(null, true);
        _survivesLoad = true;
    }

    public bool SurvivesSceneLoad => _survivesLoad;

    // ---------------------------------------------------------------- components

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (its creation step runs now if the node is live and active).</summary>
    public Component AddComponent(Component c)
    {
        if (c.Node != null) throw new InvalidOperationException("component already belongs to a node");
        c.AttachTo(this);
        _components.Add(c);
        if (_runtime != null && _activeInHierarchy) _runtime.Lifecycle.OnActivated(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i]._destroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>First component of the type on this node or any descendant (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < _children.Count; i++)
        {
            var ch = _children[i];
            if (ch._destroyed) continue;
            var f = ch.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++)
            if (!_children[i]._destroyed) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(l, includeInactive);
        return l.ToArray();
    }

    /// <summary>First component of the type on this node or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            if (!includeInactive && !n.ActiveInHierarchy && !n.IsPrototype) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- placement

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row vectors: p_world = p_local * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            // Under a parent scaled to nothing no local place reaches the point: stay put rather than go NaN.
            if (!Matrix4x4.Invert(_parent.WorldMatrix, out var inv)) return;
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = _parent; p != null; p = p._parent) q = p._localRotation * q;
            return q;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale ignoring skew (product of local scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // A node scaled to nothing has no inverse: the offset from its origin is the finite answer nearest to one.
        if (!Matrix4x4.Invert(WorldMatrix, out var inv)) return world - Position;
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(d, worldUp);
    }

    public void LookAt(Node target) => LookAt(target.Position);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    void MarkDirty()
    {
        _worldDirty = true;
        TransformVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the node at the end of this frame (or after <paramref name="delay"/> seconds of scaled time).</summary>
    public void Destroy(float delay = 0f) => World.Destroy(this, delay);

    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent = null; }
        else _runtime?.RemoveRoot(this);
    }

    public override string ToString() => _destroyed ? $"{Name} (destroyed)" : Name;

    /// <summary>The path of names from the root, for messages.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n != null; n = n._parent) parts.Add(n.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}
