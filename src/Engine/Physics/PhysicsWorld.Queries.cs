/*
 * Answers ray casts, sphere casts and overlap tests against the colliders of this world. The
 * public queries check their arguments, then call BeginQuery, which syncs moved nodes and stores
 * the mask and trigger choice that Accepts reads for each proxy. Nearest-hit casts pass filters to
 * Jitter's tree, while the multi-hit ray cast and the overlaps collect proxies by bounding box
 * into the shared _candidates list and test the shapes exactly themselves. Because the filter
 * fields and that list are shared, one query must finish before another begins. Refused arguments
 * give false or zero, not an exception.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Vortana.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Filters are made once; the query in progress passes its mask through these fields (queries run on the game thread).
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// Written by BeginQuery and read by Accepts. The values stay after a query ends, so a path
    /// that calls Accepts without BeginQuery would filter with the previous query's settings.
    /// </summary>
    int _queryMask;
    bool _queryTriggers;
    /// <summary>
    /// Kept between RaycastAll calls and doubled when it fills, so its size settles at what the
    /// busiest ray needed.
    /// </summary>
    RaycastHit[] _hitScratch = new RaycastHit[16];

    /// <summary>
    /// The one filter behind the casts and overlaps: it passes only proxies that carry a collider
    /// of this world, are not unwanted triggers, and sit on a layer in the mask.
    /// </summary>
    bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (c._world != this) return false;
        if (c._registeredAsTrigger && !_queryTriggers) return false;
        // Layer n is bit n. A node on layer 2 gives 1 << 2 = 4, which Phys.DefaultRaycastLayers
        // (~4) lacks, so casts skip it by default, while AllLayers lets overlaps find it.
        return (_queryMask & (1 << c.Node.Layer)) != 0;
    }

    bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);
    // A ray that starts inside a shape does not hit that shape (Jitter reports it at distance 0 with no normal).
    static bool RayPost(DynamicTree.RayCastResult r) => !(r.Lambda <= 0f && r.Normal.X == 0f && r.Normal.Y == 0f && r.Normal.Z == 0f);
    bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);
    // A sweep that starts overlapping a shape does not hit it either.
    static bool SweepPost(DynamicTree.SweepCastResult r) => !(r.Lambda <= 0f && r.Normal.X == 0f && r.Normal.Y == 0f && r.Normal.Z == 0f);

    /// <summary>
    /// Must succeed before the tree is touched: callers use _world with a null-forgiving operator
    /// on the strength of the check here. Callers run it after their argument checks, so a refused
    /// query syncs nothing.
    /// </summary>
    bool BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        if (_world == null || _disposed) return false;
        // Without this, nodes moved by code since the last sync would be tested at their old
        // places.
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        return true;
    }

    /// <summary>
    /// Normalises the direction so that the lambda Jitter returns is a distance in world units: (0,
    /// 0, 5) becomes (0, 0, 1), and a hit 3 units away gives lambda 3. A maximum of zero or
    /// positive infinity is accepted; NaN and negative values are not.
    /// </summary>
    static bool RayArgs(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!Collider.IsFinite(origin) || !Collider.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = direction.Length();
        // Written as a negated comparison so a NaN length is refused along with a near-zero one,
        // before the division.
        if (!(len > 1e-12f)) return false;
        dir = direction / len;
        return true;
    }

    // Jitter's bound is exclusive; ours includes a hit exactly at the distance.
    static float Slack(float maxDistance) => maxDistance + MathF.Max(1e-5f, maxDistance * 1e-6f);

    static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance) => new(point, normal, distance, c);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
                        int layerMask = Phys.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        if (!RayArgs(origin, direction, maxDistance, out var dir) || !BeginQuery(layerMask, triggers)) return false;
        var tree = _world!.DynamicTree;
        // An infinite maximum takes the overload without a bound; a finite one is widened by
        // Slack, as Jitter excludes a hit exactly at its bound.
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin, dir, Slack(maxDistance), _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!ok || proxy is not IColliderShape s) return false;
        // Slack may let lambda run just past the limit: a maximum of 100 searches to about
        // 100.0001. Clamping keeps the reported distance and point within what the caller asked
        // for.
        float d = MathF.Min(lambda, maxDistance);
        hit = MakeHit(s.Owner, origin + dir * d, normal, d);
        return true;
    }

    /// <summary>
    /// Tests a single collider directly, without the tree, so neither layer mask nor trigger
    /// setting applies. It syncs by itself because it does not go through BeginQuery.
    /// </summary>
    internal bool RaycastOne(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!RayArgs(origin, direction, maxDistance, out var dir) || _world == null) return false;
        SyncTransforms();
        var shape = c._shape;
        if (shape == null) return false;
        JVector o = origin, d = dir;
        if (!shape.RayCast(in o, in d, out var normal, out float lambda)) return false;
        // The same rule as RayPost, repeated because no tree filter runs here: distance 0 without
        // a normal means the ray began inside the shape.
        if (lambda <= 0f && normal.X == 0f && normal.Y == 0f && normal.Z == 0f) return false;
        if (lambda > Slack(maxDistance)) return false;
        float dist = MathF.Min(lambda, maxDistance);
        hit = MakeHit(c, origin + dir * dist, normal, dist);
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (the nearest ones when it is too short).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
                               int layerMask = Phys.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        if (results.Length == 0 || !RayArgs(origin, direction, maxDistance, out var dir) || !BeginQuery(layerMask, triggers)) return 0;
        JVector o = origin, d = dir;
        _candidates.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(_candidates);
        // The tree's RayCast yields one hit, so this asks for the proxies whose boxes the ray
        // crosses. That query has no length limit and no exact shape test; the loop below applies
        // both.
        _world!.DynamicTree.Query(ref sink, in o, in d);
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : Slack(maxDistance);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out var normal, out float lambda)) continue;
            if (lambda <= 0f && normal.X == 0f && normal.Y == 0f && normal.Z == 0f) continue;
            if (lambda > limit) continue;
            float dist = MathF.Min(lambda, maxDistance);
            count = InsertSorted(results, count, MakeHit(((IColliderShape)proxy).Owner, origin + dir * dist, normal, dist));
        }
        // Cleared so the list does not hold on to proxies, and because the trigger pass uses the
        // same list.
        _candidates.Clear();
        return count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
                                   int layerMask = Phys.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        int n;
        while (true)
        {
            n = RaycastNonAlloc(origin, direction, _hitScratch, maxDistance, layerMask, triggers);
            // A full buffer may have dropped farther hits, so only a count below its length proves
            // the result complete. Exactly 16 hits in 16 slots therefore runs again with 32.
            if (n < _hitScratch.Length) break;
            _hitScratch = new RaycastHit[_hitScratch.Length * 2];
        }
        // The caller gets a copy, since the next call overwrites the scratch buffer.
        return n == 0 ? Array.Empty<RaycastHit>() : _hitScratch.AsSpan(0, n).ToArray();
    }

    /// <summary>
    /// Keeps the first count entries sorted by distance and returns the new count. With two slots
    /// holding 1 and 3, a hit at 2 gives at = 1, replaces the 3 and the count stays 2; a hit at 5
    /// gives at = 2 and is dropped. Equal distances keep the order in which they were found.
    /// </summary>
    static int InsertSorted(Span<RaycastHit> results, int count, RaycastHit hit)
    {
        int at = count;
        while (at > 0 && results[at - 1].Distance > hit.Distance) at--;
        if (at >= results.Length) return count;
        int last = Math.Min(count, results.Length - 1);
        // Runs from the back so no entry is overwritten before it has moved; in a full buffer the
        // farthest one falls off.
        for (int k = last; k > at; k--) results[k] = results[k - 1];
        results[at] = hit;
        return Math.Min(count + 1, results.Length);
    }

    /// <summary>
    /// Moves a sphere of <paramref name="radius"/> along the ray and reports the first collider it would touch. Colliders
    /// the sphere overlaps where it starts are not hit. The distance is how far the sphere's centre travels.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
                           int layerMask = Phys.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        // The negated test also catches NaN. Zero is refused here, unlike in
        // OverlapSphereNonAlloc.
        if (!(radius > 0f) || !float.IsFinite(radius)) { Log.Warn($"SphereCast: radius {radius} refused"); return false; }
        if (!RayArgs(origin, direction, maxDistance, out var dir) || !BeginQuery(layerMask, triggers)) return false;
        JVector o = origin, d = dir;
        var tree = _world!.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, in o, in d, _sweepPre, _sweepPost, out var proxy, out _, out var onShape, out var normal, out float lambda)
            : tree.SweepCastSphere(radius, in o, in d, Slack(maxDistance), _sweepPre, _sweepPost, out proxy, out _, out onShape, out normal, out lambda);
        if (!ok || proxy is not IColliderShape s) return false;
        // Jitter's normal points from the sphere into the shape; a hit's normal faces the caster
        hit = MakeHit(s.Owner, onShape, -(Vector3)normal, MathF.Min(lambda, maxDistance));
        return true;
    }

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Span<Collider> results, int layerMask = Phys.AllLayers,
                                     QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius) || !Collider.IsFinite(center)) { Log.Warn($"OverlapSphere: centre {center}, radius {radius} refused"); return 0; }
        // A radius of 0 is allowed and acts as a point test: the exact probe gets a tiny size,
        // while the tree query keeps the box of the given radius.
        var probe = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var half = new Vector3(radius);
        return Overlap(ref probe, center, Quaternion.Identity, half, results, layerMask, triggers);
    }

    /// <summary>Colliders overlapping a box of <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, int layerMask = Phys.AllLayers,
                                  QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        if (!Collider.IsFinite(center) || !Collider.IsFinite(halfExtents) || halfExtents.X < 0 || halfExtents.Y < 0 || halfExtents.Z < 0)
        {
            Log.Warn($"OverlapBox: centre {center}, half extents {halfExtents} refused");
            return 0;
        }
        var probe = SupportPrimitives.CreateBox(Vector3.Max(halfExtents, new Vector3(1e-5f)));
        // The tree works with axis-aligned boxes, so a turned box needs the larger bounds around
        // it. A unit cube turned 45 degrees about Y has half extents of about 0.707 in X and Z,
        // not 0.5.
        var aabb = BoxMath.Bounds(center, rotation, halfExtents);
        return Overlap(ref probe, center, rotation, aabb.Extents, results, layerMask, triggers);
    }

    /// <summary>
    /// Shared by the sphere and box overlaps: the tree narrows by box, then the narrow phase tests
    /// each accepted shape at its body's pose.
    /// </summary>
    int Overlap<T>(ref T probe, Vector3 center, Quaternion rotation, Vector3 aabbHalf, Span<Collider> results, int layerMask,
                   QueryTriggerInteraction triggers) where T : struct, ISupportMappable
    {
        if (results.Length == 0 || !BeginQuery(layerMask, triggers)) return 0;
        var box = new JBoundingBox(center - aabbHalf, center + aabbHalf);
        _candidates.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(_candidates);
        _world!.DynamicTree.Query(ref sink, in box);
        JQuaternion q = rotation;
        JVector p = center;
        int count = 0;
        // Stops once results is full, in no promised order. A count equal to the length can mean
        // there are more, which is why Phys.Collect retries with a larger buffer, while
        // Phys.CheckSphere needs just one slot.
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            var proxy = _candidates[i];
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Overlap(in probe, in shape, in q, in qb, in p, in pb)) continue;
            results[count++] = ((IColliderShape)proxy).Owner;
        }
        _candidates.Clear();
        return count;
    }
}
