/*
 * Checks the physics queries (ray, line and sphere casts, overlaps) and each collider's bounds and
 * closest point against scenes small enough to work out by hand. Most tests build a fresh scene
 * with Level and query it through the static Phys calls, so the host stays in a using for the
 * whole test. The tables Rays and Shapes feed the two theories, one row per case. The expected
 * distances follow from the positions set in Level, so moving or resizing anything there means
 * working them out again.
 */
using System.Numerics;
using Vortana.Engine.Physics;
using static Vortana.Engine.Tests.Physics.Scene;

namespace Vortana.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer numbers, not masks: a mask is built with 1 &lt;&lt; Enemy, and ~(1 &lt;&lt; Enemy) is
    /// every layer but that one.
    /// </summary>
    static readonly int Enemy = Layers.NameToLayer("Enemy");
    static readonly int Crates = Layers.NameToLayer("Box");

    /// <summary>Ground (top at 0), a ball on "Enemy" at y 2, a trigger at y 5, an "Ignore Raycast" box at y 8, a crate on "Box".</summary>
    static HeadlessHost Level()
    {
        // The ray test queries straight after this with no step in between, so colliders must be
        // visible to queries as soon as they are added.
        var h = Host();
        Ground(h);
        var ball = h.Spawn("ball");
        ball.Position = new Vector3(0, 2, 0);
        ball.Layer = Enemy;
        // Centre at y 2 and radius 0.5 put the top at 2.5, which a ray down from y 10 meets after
        // 7.5.
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Box(h, new Vector3(0, 5, 0), Vector3.One, "trigger", trigger: true);
        Box(h, new Vector3(0, 8, 0), Vector3.One, "ignored").LayerName = "Ignore Raycast";
        // Spans x 2.5 to 3.5, clear of the vertical line x = 0 that the downward rays use. A
        // sideways ray at y 1 meets it and passes under the ball, whose lowest point is at 1.5.
        Box(h, new Vector3(3, 1, 0), Vector3.One, "crate").Layer = Crates;
        return h;
    }

    static readonly Vector3 Down = -Vector3.UnitY;
    static readonly Vector3 Top = new(0, 10, 0);

    /// <summary>
    /// Tops on the line x = 0 are 8.5 (ignored), 5.5 (trigger), 2.5 (ball) and 0 (ground), so from
    /// y 10 the distances are 1.5, 4.5, 7.5 and 10. A null name means a miss, and its distance is
    /// not looked at.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float> Rays => new()
    {
        // what, origin, direction, max distance, mask, see triggers, what is hit, distance
        { "nearest first; trigger and Ignore Raycast skipped", Top, Down, float.PositiveInfinity, Phys.DefaultRaycastLayers, false, "ball", 7.5f },
        { "the mask leaves the enemy out", Top, Down, float.PositiveInfinity, Phys.DefaultRaycastLayers & ~(1 << Enemy), false, "ground", 10f },
        { "the length bound includes a hit right at it", Top, Down, 7.5f, Phys.DefaultRaycastLayers, false, "ball", 7.5f },
        { "just short of it", Top, Down, 7.49f, Phys.DefaultRaycastLayers, false, null, 0f },
        { "triggers when asked", Top, Down, float.PositiveInfinity, Phys.DefaultRaycastLayers, true, "trigger", 4.5f },
        { "every layer", Top, Down, float.PositiveInfinity, Phys.AllLayers, false, "ignored", 1.5f },
        { "a ray starting inside the ball does not hit it", new Vector3(0, 2, 0), Down, float.PositiveInfinity, Phys.DefaultRaycastLayers, false, "ground", 2f },
        { "sideways, crates only", new Vector3(-5, 1, 0), Vector3.UnitX, 100f, 1 << Crates, false, "crate", 7.5f },
        { "the direction's length does not matter", Top, new Vector3(0, -3, 0), float.PositiveInfinity, Phys.DefaultRaycastLayers, false, "ball", 7.5f },
        { "a miss", Top, Vector3.UnitY, float.PositiveInfinity, Phys.AllLayers, true, null, 0f },
        { "no direction", Top, Vector3.Zero, float.PositiveInfinity, Phys.AllLayers, true, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts_hit_the_nearest_collider_the_mask_lets_through(string what, Vector3 origin, Vector3 dir, float max, int mask, bool triggers, string? expected, float distance)
    {
        using var host = Level();
        bool hit = Phys.Raycast(origin, dir, out var h, max, mask, triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore);
        Assert.True(hit == (expected != null), what);
        // Misses must stop here: the "no direction" row would otherwise normalize a zero vector
        // and compare against NaN.
        if (expected == null) return;
        Assert.Equal(expected, h.Node.Name);
        Assert.Equal(distance, h.Distance, 3);
        // Distance is in world units along the normalized direction, so the row with direction (0,
        // -3, 0) still expects 7.5 and not 2.5.
        Near(origin + Vector3.Normalize(dir) * distance, h.Point);
        Near(-Vector3.Normalize(dir), h.Normal);                    // every surface here faces the ray
        // Level adds no Rigidbody, so a hit on any of its colliders has no body to report.
        Assert.Null(h.Rigidbody);
    }

    [Fact]
    public void Every_hit_along_a_ray_comes_nearest_first_and_a_short_buffer_keeps_the_nearest()
    {
        using var host = Level();
        // AllLayers lets the "Ignore Raycast" box in and Collide lets the trigger in; both are
        // needed to get all four names.
        var all = Phys.RaycastAll(Top, Down, float.PositiveInfinity, Phys.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "ignored", "trigger", "ball", "ground" }, all.Select(h => h.Node.Name));
        // Rounded because comparing float arrays is exact, and a hit distance may be off in the
        // last digits.
        Assert.Equal(new[] { 1.5f, 4.5f, 7.5f, 10f }, all.Select(h => MathF.Round(h.Distance, 3)));

        var buffer = new RaycastHit[2];
        // With the default mask and trigger handling only the ball and the ground are left on this
        // line. The return value is the number of entries filled.
        Assert.Equal(2, Phys.RaycastNonAlloc(Top, Down, buffer));
        Assert.Equal(new[] { "ball", "ground" }, buffer.Select(h => h.Node.Name));
        // 9 lies between the ball at 7.5 and the ground at 10, so only one hit remains.
        Assert.Equal(1, Phys.RaycastNonAlloc(Top, Down, buffer, 9f));
        Assert.Empty(Phys.RaycastAll(Top, Vector3.UnitY));
    }

    [Fact]
    public void Line_and_sphere_casts_and_overlaps_see_colliders_not_triggers()
    {
        using var host = Level();
        // Ends half a metre above the ball but runs through the ignored box and the trigger, so
        // false shows that both are skipped by default.
        Assert.False(Phys.Linecast(Top, new Vector3(0, 3, 0)));
        // The ball's top is at 2.5, so this line ends 0.1 inside it.
        Assert.True(Phys.Linecast(Top, new Vector3(0, 2.4f, 0), out var line));
        Assert.Equal("ball", line.Node.Name);

        Assert.True(Phys.SphereCast(Top, 0.5f, Down, out var s));
        Assert.Equal("ball", s.Node.Name);
        Assert.Equal(7f, s.Distance, 2);                           // the sphere's centre stops 1 m above the ball's
        // The touching point lies on the ball's top at y 2.5, not at the moving sphere's centre,
        // which is at y 3.
        Near(new Vector3(0, 2.5f, 0), s.Point, 0.01f);
        Near(Vector3.UnitY, s.Normal, 0.01f);
        // Contact needs 7 m of travel, so a limit of 6.9 stops just short.
        Assert.False(Phys.SphereCast(Top, 0.5f, Down, out _, 6.9f));
        // a sphere starting inside the ball does not report it
        Assert.True(Phys.SphereCast(new Vector3(0, 2, 0), 0.2f, Down, out var fromInside));
        Assert.Equal("ground", fromInside.Node.Name);

        Assert.Equal(new[] { "ball" }, Names(Phys.OverlapSphere(new Vector3(0, 2, 0), 0.6f)));
        // Radius 2.1 around y 2 reaches down to y -0.1, just under the ground's top. The crate's
        // nearest edge is about 2.55 away and stays out.
        Assert.Equal(new[] { "ball", "ground" }, Names(Phys.OverlapSphere(new Vector3(0, 2, 0), 2.1f)));
        Assert.Equal(new[] { "ground" }, Names(Phys.OverlapSphere(new Vector3(0, 2, 0), 2.1f, ~(1 << Enemy))));
        Assert.Equal(new[] { "trigger" }, Names(Phys.OverlapSphere(new Vector3(0, 5, 0), 0.2f, Phys.AllLayers, QueryTriggerInteraction.Collide)));
        Assert.Empty(Phys.OverlapSphere(new Vector3(0, 5, 0), 0.2f));
        // The centre is 0.1 above the crate's top at 1.5, so a radius of 0.2 overlaps it.
        Assert.True(Phys.CheckSphere(new Vector3(3, 1.6f, 0), 0.2f));
        Assert.Equal(new[] { "crate" }, Names(Phys.OverlapBox(new Vector3(3, 1.6f, 0), new Vector3(0.2f), MathX.Euler(0, 45, 0))));

        // Sorted by name, so the tests do not depend on the order in which an overlap returns its
        // colliders.
        static string[] Names(Collider[] cs) => cs.Select(c => c.Node.Name).OrderBy(n => n).ToArray();
    }

    [Fact]
    public void A_dynamic_body_is_hit_where_it_is_and_reports_its_body()
    {
        using var host = Level();
        var rb = Ball(host, new Vector3(-6, 3, 0), "falling");
        host.Run(60);
        Assert.True(Phys.Raycast(new Vector3(-6, 10, 0), Down, out var h));
        Assert.Same(rb, h.Rigidbody);
        // Compared with the body's own position rather than a fixed height, so it holds wherever
        // the ball is after 60 steps.
        Assert.Equal(rb.Position.Y + 0.5f, h.Point.Y, 3);
        var col = rb.Node.GetComponent<SphereCollider>()!;
        // Asks this one collider only. From x -10 to the ball's centre at -6 is 4, less the radius
        // 0.5 gives 3.5, so the limit of 10 hits and 3 misses.
        Assert.True(col.Raycast(new Vector3(-10, rb.Position.Y, 0), Vector3.UnitX, out var own, 10f));
        Assert.Equal(3.5f, own.Distance, 3);
        Assert.False(col.Raycast(new Vector3(-10, rb.Position.Y, 0), Vector3.UnitX, out _, 3f));
    }

    /// <summary>
    /// Scale applies to the offset as well as the size: the sphere's centre is (2,0,0) + 2 *
    /// (0,1,0) = (2,2,0) and its radius 1, so its closest point to x 10 is x 3. Height includes the
    /// round ends, so the capsule scaled by 2 along y is 3 * 2 = 6 tall, while its radius stays
    /// 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Shapes => new()
    {
        // collider, bounds centre, bounds size, a far point, its closest point on the collider
        { "sphere r 0.5, centre (0,1,0), node at (2,0,0) scaled 2", new(2, 2, 0), new(2, 2, 2), new(10, 2, 0), new(3, 2, 0) },
        { "box (2,1,1) turned 90° about y", Vector3.Zero, new(1, 1, 2), new(0, 0, 5), new(0, 0, 1) },
        { "capsule r 0.5 height 3 along x", Vector3.Zero, new(3, 1, 1), new(5, 0, 0), new(1.5f, 0, 0) },
        { "capsule r 0.5 height 3 along y, node scaled (1,2,1)", Vector3.Zero, new(1, 6, 1), new(3, 0, 0), new(0.5f, 0, 0) },
        { "mesh stand-in (1,2,3)", Vector3.Zero, new(1, 2, 3), new(0, 0, 5), new(0, 0, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Bounds_and_closest_points_follow_the_shape_its_place_and_scale(string what, Vector3 center, Vector3 size, Vector3 far, Vector3 closest)
    {
        using var host = Host();
        var n = host.Spawn("shape");
        // The row's text picks the shape and, below, the capsule's axis and scale. Rewording a row
        // can change what is built, and text that matches nothing gives a mesh collider.
        Collider c = what switch
        {
            _ when what.StartsWith("sphere") => Sphere(n),
            _ when what.StartsWith("box") => TurnedBox(n),
            _ when what.Contains("along x") => n.AddComponent<CapsuleCollider>(),
            _ when what.Contains("along y") => n.AddComponent<CapsuleCollider>(),
            _ => n.AddComponent<MeshCollider>(),
        };
        if (c is CapsuleCollider cap)
        {
            cap.Radius = 0.5f; cap.Height = 3f;
            cap.Direction = what.Contains("along x") ? 0 : 1;
            if (what.Contains("scaled")) n.LocalScale = new Vector3(1, 2, 1);
        }
        if (c is MeshCollider mesh) mesh.Size = new Vector3(1, 2, 3);

        // Read before any step has run, so bounds and closest points must come from the node's
        // present position, rotation and scale.
        Near(center, c.Bounds.Center);
        Near(size, c.Bounds.Size);
        Near(closest, c.ClosestPoint(far));
        var inside = c.Bounds.Center;
        Near(inside, c.ClosestPoint(inside));                       // a point inside is its own closest point
        // the shape in the world agrees: a ray from the far point toward the centre stops at the surface there
        host.Step();
        Assert.True(Phys.Raycast(far, center - far, out var hit));
        Near(closest, hit.Point, 2e-3f);

        static Collider Sphere(Node n)
        {
            n.Position = new Vector3(2, 0, 0);
            n.LocalScale = new Vector3(2, 2, 2);
            var s = n.AddComponent<SphereCollider>();
            s.Center = new Vector3(0, 1, 0);
            return s;
        }

        static Collider TurnedBox(Node n)
        {
            // A quarter turn about y swaps the x and z extents, so size (2,1,1) gets bounds
            // (1,1,2).
            n.Rotation = MathX.Euler(0, 90, 0);
            var b = n.AddComponent<BoxCollider>();
            b.Size = new Vector3(2, 1, 1);
            return b;
        }
    }
}
