using System.Numerics;

namespace Vortana.Engine.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; }
    /// <summary>Surface normal there, facing the caster.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the origin along the ray.</summary>
    public float Distance { get; }
    public Collider Collider { get; }
    public Node Node => Collider.Node;
    /// <summary>The body the collider is part of, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override string ToString() => Collider == null ? "no hit" : $"hit '{Collider.Node.Name}' at {Point}, distance {Distance}";
}

/// <summary>
/// Physics for gameplay code: ray casts, sphere casts and overlaps against the current runtime's world, the layer
/// collision matrix and gravity. Queries see colliders, not triggers (unless asked), skip the shape a ray starts
/// in, and include a hit exactly at the maximum distance. Results come nearest first.
/// </summary>
public static class Phys
{
    public const int AllLayers = ~0;
    /// <summary>The "Ignore Raycast" layer's bit.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>What casts see when no mask is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    static PhysicsWorld W => Runtime.Current.Physics;

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    // ---------------------------------------------------------------- layers

    /// <summary>Stops (or restores) collisions and trigger reports between two layers, from the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Carries nodes moved by code to their bodies now (queries do this themselves).</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
                               int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
                               int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, in a new array.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
                                          int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, into a buffer the caller keeps; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
                                      int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        W.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        Linecast(start, end, out _, layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
                                QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        var d = end - start;
        float len = d.Length();
        if (len <= 0f) { hit = default; return false; }
        return W.Raycast(start, d, out hit, len, layerMask, triggers);
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
                                  int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    // ---------------------------------------------------------------- overlaps

    [ThreadStatic] static Collider[]? _overlapScratch;

    /// <summary>Colliders overlapping the sphere, in a new array (explosions use this).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        var w = W;
        return Collect((Span<Collider> s) => w.OverlapSphereNonAlloc(center, radius, s, layerMask, triggers));
    }

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
                                            QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        W.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        var buf = _overlapScratch ??= new Collider[32];
        int n = W.OverlapSphereNonAlloc(center, radius, buf.AsSpan(0, 1), layerMask, triggers);
        buf[0] = null!;
        return n > 0;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers,
                                        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        var w = W;
        return Collect((Span<Collider> s) => w.OverlapBoxNonAlloc(center, halfExtents, rotation, s, layerMask, triggers));
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion rotation, int layerMask = AllLayers,
                                         QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        W.OverlapBoxNonAlloc(center, halfExtents, rotation, results, layerMask, triggers);

    delegate int Fill(Span<Collider> into);

    static Collider[] Collect(Fill fill)
    {
        var buf = _overlapScratch ??= new Collider[32];
        int n;
        while ((n = fill(buf)) >= buf.Length) buf = _overlapScratch = new Collider[buf.Length * 2];
        var result = n == 0 ? Array.Empty<Collider>() : buf.AsSpan(0, n).ToArray();
        Array.Clear(buf, 0, n);
        return result;
    }
}
