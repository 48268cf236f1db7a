using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Rendering;

namespace Utils;

/// <summary>
/// Keeps inactive copies of templates and remembers which template every live copy came from. One per
/// scene, found or created on first use; a scene load discards it with all its copies.
/// </summary>
public sealed class ObjectPool : Component
{
    static ObjectPool? _instance;

    [NotSerialized] public Dictionary<Node, List<Node>> pooledObjects = new(ReferenceEqualityComparer.Instance);
    [NotSerialized] public Dictionary<Node, Node> spawnedObjects = new(ReferenceEqualityComparer.Instance);

    public static ObjectPool Instance
    {
        get
        {
            if (_instance is null || !_instance.Exists || _instance.Node.Runtime != Runtime.CurrentOrNull)
            {
                _instance = World.FindObjectOfType<ObjectPool>(includeInactive: true);
                if (_instance == null)
                {
                    var n = new Node("ObjectPool");
                    n.LocalPosition = Vector3.Zero;
                    n.LocalRotation = Quaternion.Identity;
                    n.LocalScale = Vector3.One;
                    _instance = n.AddComponent<ObjectPool>();
                }
            }
            return _instance;
        }
    }

    /// <summary>Makes a pool for the template with that many inactive copies (a template with a pool already is left alone).</summary>
    public static void CreatePool(Node? prefab, int initialPoolSize) => Instance.CreatePoolInternal(prefab, initialPoolSize);

    void CreatePoolInternal(Node? prefab, int size)
    {
        if (prefab == null || pooledObjects.ContainsKey(prefab)) return;
        var list = new List<Node>();
        pooledObjects[prefab] = list;
        if (size <= 0) return;
        bool wasActive = prefab.ActiveSelf;
        prefab.SetActive(false);   // copies start inactive
        for (int i = 0; i < size; i++)
        {
            var copy = World.Instantiate(prefab);
            copy.SetParent(Node, false);
            ReserveEffects(copy);
            list.Add(copy);
        }
        prefab.SetActive(wasActive);
    }

    static readonly List<ParticleSystem> _effects = new();

    // A copy made in advance has its particle buffers made with it: its first spawn in the fight allocates nothing.
    internal static void ReserveEffects(Node copy)
    {
        copy.GetComponentsInChildren(_effects, includeInactive: true);
        foreach (var ps in _effects) ps.ReserveBuffers();
        _effects.Clear();
    }

    /// <summary>
    /// A copy of the template under <paramref name="parent"/> at local zero with identity rotation, active:
    /// the oldest given-back copy, or a new one when the pool is empty. A template without a pool is just
    /// instantiated and not recorded.
    /// </summary>
    public static Node Spawn(Node prefab, Node? parent) => Instance.SpawnInternal(prefab, parent);

    Node SpawnInternal(Node prefab, Node? parent)
    {
        if (!pooledObjects.TryGetValue(prefab, out var list))
        {
            var plain = World.Instantiate(prefab);
            Place(plain, parent);
            plain.SetActive(true);
            return plain;
        }
        Node? obj = null;
        while (list.Count > 0)
        {
            var first = list[0];
            list.RemoveAt(0);
            if (first.Exists) { obj = first; break; }   // copies destroyed by other code are skipped
        }
        obj ??= World.Instantiate(prefab);
        Place(obj, parent);
        obj.SetActive(true);
        spawnedObjects[obj] = prefab;
        return obj;
    }

    static void Place(Node obj, Node? parent)
    {
        obj.SetParent(parent, false);
        obj.LocalPosition = Vector3.Zero;
        obj.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Gives a copy back (to the end of its template's list); an object that did not come from a pool is destroyed.</summary>
    public static void Recycle(Node obj) => Instance.RecycleInternal(obj);

    void RecycleInternal(Node obj)
    {
        if (spawnedObjects.Remove(obj, out var prefab))
        {
            if (!pooledObjects.TryGetValue(prefab, out var list)) pooledObjects[prefab] = list = new List<Node>();
            list.Add(obj);
            obj.SetParent(Node, false);
            obj.SetActive(false);
        }
        else World.Destroy(obj);
    }

    public static bool IsSpawned(Node obj) => Instance.spawnedObjects.ContainsKey(obj);
}
