/*
 * Covers the data that renderers hand to drawing: line points, trail points, mesh geometry and the
 * per-frame queue of what to draw. Line, trail and queue tests work on components in a headless
 * host, while the mesh tests mostly use Mesh directly. Several tests also require zero allocated
 * bytes. They first run the code once at the size it will need, then read AllocatedBytes before
 * and after a loop, so buffer growth stays outside the measured part.
 */
using System.Numerics;
using Vortana.Engine.Rendering;

namespace Vortana.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Points_are_set_read_and_grown_without_losing_the_old_ones()
    {
        using var host = new HeadlessHost();
        var web = host.Spawn("Web").AddComponent<LineRenderer>();
        Assert.Equal(2, web.PositionCount);
        web.SetPositions(new[] { new Vector3(0, 0, -6.9f), new Vector3(1, 2, -6.9f) });
        web.PositionCount = 4;
        Assert.Equal(new Vector3(1, 2, -6.9f), web.GetPosition(1));
        // Growing fills the new slots with the last point, so a longer line shows no stray segment
        // to the origin before they are set.
        Assert.Equal(new Vector3(1, 2, -6.9f), web.GetPosition(3));   // new points start at the last one
        web.SetPosition(3, new Vector3(3, 3, -6.9f));
        web.PositionCount = 2;
        Assert.Equal(2, web.Positions.Length);
        // The limit is the current count and not the earlier 4: index 2 is out of range once the
        // line has shrunk to 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => web.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => web.PositionCount = -1);

        // local points follow the node
        web.UseWorldSpace = false;
        web.Node.Position = new Vector3(10, 0, 0);
        // Index 1 still holds (1, 2, -6.9) after shrinking; read as local it moves with the node:
        // 1 + 10 = 11.
        Assert.Equal(new Vector3(11, 2, -6.9f), web.GetWorldPosition(1));
    }

    [Fact]
    public void Points_from_a_template_and_a_copied_line_keep_their_count()
    {
        using var host = new HeadlessHost();
        var web = host.Spawn("Web").AddComponent<LineRenderer>();
        // Growing to 40 and then shrinking to 3 makes sure that a copy takes the count in use, not
        // the largest it ever had.
        web.PositionCount = 40;
        web.PositionCount = 3;
        var copy = World.Instantiate(web.Node).GetComponent<LineRenderer>()!;
        Assert.Equal(3, copy.PositionCount);
    }

    [Fact]
    public void Setting_the_web_points_every_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var web = host.Spawn("Web").AddComponent<LineRenderer>();
        // On the stack, so that the test's own buffer does not show up in the measurement.
        Span<Vector3> pts = stackalloc Vector3[16];
        // Sets 16 points first, the largest size needed; the loop uses 2 to 15 (2 + f % 14), so it
        // never asks for more room.
        web.SetPositions(pts);
        long before = AllocatedBytes.OnThisThread();
        for (int f = 0; f < 100; f++)
        {
            int n = 2 + f % 14;
            for (int i = 0; i < n; i++) pts[i] = new Vector3(i, f, -6.9f);
            web.SetPositions(pts[..n]);
        }
        Assert.Equal(0L, AllocatedBytes.OnThisThread() - before);
    }
}

public class TrailRendererTests
{
    [Fact]
    public void The_trail_keeps_recent_positions_within_its_time_and_its_ring()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var trail = host.Spawn("Hero").AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.MaxPoints = 8;
        // Far below the one unit moved per step, so each step adds a point.
        trail.MinVertexDistance = 0.01f;
        for (int f = 0; f < 3; f++) { trail.Node.Position = new Vector3(f, 0, 0); host.Step(); }
        Assert.Equal(3, trail.PointCount);
        // Index 0 is the newest point and higher indices are older; the one from the first of
        // three steps is two frames old: 2 · 0.05 = 0.1 s.
        Assert.Equal(new Vector3(2, 0, 0), trail.GetPoint(0).Position);
        Assert.Equal(new Vector3(0, 0, 0), trail.GetPoint(2).Position);
        Assert.Equal(0.1f, trail.GetPoint(2).Age, 4);

        for (int f = 3; f < 20; f++) { trail.Node.Position = new Vector3(f, 0, 0); host.Step(); }
        // Ages 0, 0.05, 0.1, 0.15 and 0.2 remain, so a point exactly at the limit is kept.
        Assert.Equal(5, trail.PointCount);       // points within 0.2 s, at 0.05 s a frame
        // Lifting the time limit to 10 s leaves MaxPoints as the only one that can bite in the
        // next 40 steps (2 s).
        trail.Time = 10f;
        long before = AllocatedBytes.OnThisThread();
        for (int f = 20; f < 60; f++) { trail.Node.Position = new Vector3(f, 0, 0); host.Step(); }
        Assert.Equal(0L, AllocatedBytes.OnThisThread() - before);
        Assert.Equal(8, trail.PointCount);       // the ring is full: oldest dropped
        Assert.Equal(new Vector3(59, 0, 0), trail.GetPoint(0).Position);

        // a node that stands still adds no points; an idle trail empties
        trail.Time = 0.2f;
        // 0.5 s without movement outlasts the 0.2 s limit, so the old points expire and none
        // replace them.
        host.Run(10);
        Assert.Equal(0, trail.PointCount);
        trail.Emitting = false;
        // Such a jump would normally add a point; with Emitting off it must not.
        trail.Node.Position = new Vector3(100, 0, 0);
        host.Run(3);
        Assert.Equal(0, trail.PointCount);
    }
}

public class MeshTests
{
    /// <summary>
    /// Expected bounding size of each built-in shape. The flat ones have a zero along the axis they
    /// face.
    /// </summary>
    public static TheoryData<PrimitiveKind, Vector3> Shapes => new()
    {
        { PrimitiveKind.Box, new Vector3(1, 1, 1) },
        { PrimitiveKind.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveKind.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveKind.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveKind.Plane, new Vector3(10, 0, 10) },
        { PrimitiveKind.Quad, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_shapes_have_their_size_and_every_face_points_outward(PrimitiveKind kind, Vector3 size)
    {
        var m = Mesh.Get(kind);
        // Built-in meshes are made once and shared, which is why changing one is refused at the
        // end of this test.
        Assert.Same(m, Mesh.Get(kind));
        var (mn, mx) = m.Bounds;
        Assert.True(Vector3.Distance(mx - mn, size) < 1e-4f, $"{kind} is {mx - mn}");
        Assert.True(Vector3.Distance((mx + mn) * 0.5f, Vector3.Zero) < 1e-4f, $"{kind} is not centred");
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.UV.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The corner order decides which side this cross product points to, so swapping two
            // corners in the mesh builder would flip the face.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The closed shapes are centred on the origin and convex, so a triangle's own centre
            // points outward. The flat ones have no inside and need a fixed facing: up for the
            // plane, -Z for the quad.
            var outward = kind switch
            {
                PrimitiveKind.Plane => Vector3.UnitY,
                PrimitiveKind.Quad => -Vector3.UnitZ,
                _ => (a + b + c) / 3f,
            };
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind} triangle {i / 3} faces inward");
            // The stored normal may differ from the true face by at most about 2.6° (cosine
            // 0.999), so even the sphere carries flat, per-face normals.
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0.999f, $"{kind} triangle {i / 3} normal disagrees");
        }
        Assert.Throws<InvalidOperationException>(() => m.MarkChanged());
    }

    [Fact]
    public void Custom_meshes_check_their_data_and_flatten_for_shading()
    {
        var m = new Mesh("Splat");
        // Three rejected inputs: an index past the last vertex, an index count that is not a
        // multiple of three, and two colours for one vertex.
        Assert.Throws<ArgumentException>(() => m.SetData(new[] { Vector3.Zero, Vector3.UnitX }, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => m.SetData(new[] { Vector3.Zero }, new[] { 0, 0 }));
        Assert.Throws<ArgumentException>(() => m.SetData(new[] { Vector3.Zero }, new[] { 0, 0, 0 }, colors: new Color[2]));
        // Corners go up, across and down, so the cross product of the first two edges is (0, 0,
        // -1), the normal expected below.
        var quad = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) };
        m.SetData(quad, new[] { 0, 1, 2, 0, 2, 3 }, colors: new[] { Color.Red, Color.Red, Color.Blue, Color.Blue });
        int v = m.Version;
        // Version rises by one with each reported change, so a user of the mesh can compare it
        // with the number it last saw.
        m.MarkChanged();
        Assert.Equal(v + 1, m.Version);
        Assert.False(m.HasNormals);
        var flat = m.Flattened();
        // Flattening gives each triangle its own corners, 2 · 3 = 6 in place of 4 shared ones, so
        // that each can carry its face normal.
        Assert.Equal(6, flat.VertexCount);
        foreach (var nrm in flat.Normals) Assert.True(Vector3.Distance(nrm, -Vector3.UnitZ) < 1e-5f);
        // Colours follow the indices: flattened corner 2 comes from vertex 2, which is blue.
        Assert.Equal(Color.Blue, flat.Colors[2]);

        using var host = new HeadlessHost();
        var r = host.Spawn().AddComponent<MeshRenderer>();
        r.Mesh = m;
        Assert.Equal(PrimitiveKind.Custom, r.Primitive);
        Assert.Same(m, r.Mesh);
        // Assigning a built-in mesh is recognised as its primitive, so the custom reference is
        // dropped.
        r.Mesh = Mesh.Get(PrimitiveKind.Sphere);
        Assert.Null(r.CustomMesh);
        Assert.Equal(PrimitiveKind.Sphere, r.Primitive);
    }
}

public class RenderQueueTests
{
    [Fact]
    public void Collects_what_is_active_and_enabled_with_render_targets_first_then_by_depth()
    {
        using var host = new HeadlessHost();
        var overlay = host.Spawn("Overlay").AddComponent<Camera>();
        overlay.Depth = 5;
        var main = host.Spawn("Main").AddComponent<Camera>();
        main.Depth = -1;
        var inset = host.Spawn("Inset").AddComponent<Camera>();
        inset.Depth = 10;
        // By depth 10 alone this camera would come last; rendering into a texture moves it first,
        // so the texture is ready before the screen cameras run.
        inset.TargetTexture = new RenderTexture(200, 200);

        var rig = host.Spawn("Rig");
        for (int i = 0; i < 3; i++)
        {
            var part = new Node("Part" + i);
            part.SetParent(rig, false);
            part.AddComponent<MeshRenderer>();
        }
        // A disabled component on an active node; together with the inactive node below, this
        // tests both ways of being left out. Of four mesh renderers, two remain.
        rig.GetChild(1).GetComponent<MeshRenderer>()!.Enabled = false;
        var hidden = host.Spawn("Hidden");
        hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);
        host.Spawn("Sun").AddComponent<Light>();
        var web = host.Spawn("Web").AddComponent<LineRenderer>();
        var idleFx = host.Spawn("Fx").AddComponent<ParticleSystem>();
        // The system plays by default when added, so it is stopped and cleared to leave it with
        // nothing to draw.
        idleFx.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);

        var q = new RenderQueue();
        q.Collect(host.Runtime);
        Assert.Equal(new[] { inset, main, overlay }, q.Cameras);
        Assert.Equal(2, q.Meshes.Count);
        Assert.Equal(new[] { web }, q.Lines);
        Assert.Empty(q.ParticleSystems);     // nothing to show
        Assert.NotNull(q.Sun);

        long before = AllocatedBytes.OnThisThread();
        // The queue is reused, and the first Collect has already sized its lists; repeating it
        // with the same scene must need no new memory.
        for (int i = 0; i < 50; i++) q.Collect(host.Runtime);
        Assert.Equal(0L, AllocatedBytes.OnThisThread() - before);
    }
}
