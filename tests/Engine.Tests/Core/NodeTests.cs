/*
 * Covers the node tree: rotation conventions, world and local placement under a parent, lookups by
 * component or path, and which nodes outlive a scene change. Except for the pure rotation checks,
 * each test creates a HeadlessHost first and spawns its nodes into it. Expected positions are
 * worked out by hand and compared with a small tolerance, because the transforms round.
 */
using System.Numerics;

namespace Vortana.Engine.Tests.Core;

public class NodeTests
{
    /// <summary>
    /// Compares by distance, so the errors of the three axes count together against eps.
    /// </summary>
    static void Near(Vector3 want, Vector3 got, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(want, got) < eps, $"expected {want}, got {got}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]      // yaw +90 turns forward into right (left-handed, y up)
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]     // pitch +90 turns forward down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]      // roll +90 turns right into up
    public void Euler_rotations_follow_the_left_handed_convention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), MathX.Euler(x, y, z)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 200, 0)]
    [InlineData(350, 45, 100)]
    [InlineData(80, 270, 5)]
    public void Euler_angles_round_trip_in_z_x_y_order(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        // The angle between the rotations is compared, not the three numbers, because different
        // triples can mean the same rotation: (0, 200, 0) equals (180, 20, 180).
        Assert.True(MathX.Angle(q, MathX.Euler(e)) < 0.01f, $"({x},{y},{z}) came back as {e}");
        // z applied first, then x, then y
        var manual = MathX.Euler(0, y, 0) * MathX.Euler(x, 0, 0) * MathX.Euler(0, 0, z);
        // In a quaternion product the right factor acts first, so z has to stand last in the
        // product to be applied first.
        Assert.True(MathX.Angle(q, manual) < 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_or_drops_the_world_placement()
    {
        using var host = new HeadlessHost();
        var parent = host.Spawn("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var a = host.Spawn("a");
        a.Position = new Vector3(1, 2, 3);
        var b = host.Spawn("b");
        b.Position = new Vector3(1, 2, 3);

        // Keeping the world placement means the local values are recomputed: a world scale of 1
        // under a parent of scale 2 becomes 0.5.
        a.SetParent(parent, keepWorldPlacement: true);
        Near(new Vector3(1, 2, 3), a.Position);
        Near(new Vector3(0.5f, 0.5f, 0.5f), a.LocalScale);

        // Here the local numbers stay as they are and are now read relative to the parent, so the
        // node moves in the world.
        b.SetParent(parent, keepWorldPlacement: false);
        Near(new Vector3(1, 2, 3), b.LocalPosition);
        // local (1,2,3) scaled by 2, turned 90° about y: x ← z, z ← -x
        Near(new Vector3(10 + 6, 4, -2), b.Position);

        parent.Position += new Vector3(0, 5, 0);   // children follow
        // The height goes from 2 to 7 because a is stored relative to its parent, even though it
        // was attached by its world placement.
        Near(new Vector3(1, 7, 3), a.Position);

        a.SetAsFirstSibling();
        Assert.Same(a, parent.GetChild(0));
        Assert.Equal(0, a.GetSiblingIndex());
        Assert.Equal(1, b.GetSiblingIndex());
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_world_points_round_trip()
    {
        using var host = new HeadlessHost();
        var n = host.Spawn("eye");
        n.Position = new Vector3(0, 1, -10);
        // Target minus position is (5, 0, 5), which has the direction (1, 0, 1). Both points are
        // at height 1, so the node does not tilt and its up axis stays vertical.
        n.LookAt(new Vector3(5, 1, -5));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), n.Forward);
        Near(Vector3.UnitY, n.Up);
        var p = new Vector3(3, -2, 7);
        Near(p, n.TransformPoint(n.InverseTransformPoint(p)), 1e-3f);
    }

    [Fact]
    public void Under_a_parent_scaled_to_nothing_world_places_stay_finite()
    {
        using var host = new HeadlessHost();
        var parent = host.Spawn("flat");
        parent.Position = new Vector3(1, 2, 3);
        // A zero scale puts all local points on one spot, so there is no inverse to turn a world
        // point back into a local one.
        parent.LocalScale = Vector3.Zero;
        var child = host.Spawn("child");
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(4, 0, 0);

        child.Position = new Vector3(9, 9, 9);
        Assert.Equal(new Vector3(4, 0, 0), child.LocalPosition);   // unreachable: it stays where it was
        var local = parent.InverseTransformPoint(new Vector3(2, 2, 3));
        // One NaN or infinity in any axis makes the sum non-finite, so a single check covers all
        // three. The value itself is left open.
        Assert.True(float.IsFinite(local.X + local.Y + local.Z));
    }

    [Fact]
    public void Components_are_found_on_children_and_parents_and_in_the_scene()
    {
        using var host = new HeadlessHost();
        var root = host.Spawn("root");
        var mid = host.Spawn("mid"); mid.SetParent(root);
        var leaf = host.Spawn("leaf"); leaf.SetParent(mid);
        var r = leaf.AddComponent<Runner>();
        Assert.Same(r, root.GetComponentInChildren<Runner>());
        Assert.Same(r, leaf.GetComponentInParent<Runner>());
        Assert.Null(root.GetComponentInParent<Runner>());
        Assert.Same(r, World.FindObjectOfType<Runner>());
        // The path starts below the node that is asked, so "root" is not part of it.
        Assert.Same(leaf, root.Find("mid/leaf"));

        mid.SetActive(false);
        // The leaf's own flag is still on; it is hidden only because its parent is inactive, and
        // the searches go by the state of the whole chain.
        Assert.Null(World.FindObjectOfType<Runner>());
        Assert.Same(r, World.FindObjectOfType<Runner>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Runner>());
        Assert.Same(r, root.GetComponentInChildren<Runner>(includeInactive: true));
    }

    [Fact]
    public void A_path_lookup_walks_names_between_slashes_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var root = host.Spawn("root");
        var mid = host.Spawn("Panel"); mid.SetParent(root);
        var leaf = host.Spawn("btn Close"); leaf.SetParent(mid);
        var near = host.Spawn("Pane"); near.SetParent(root);   // a prefix of "Panel" is not "Panel"

        Assert.Same(leaf, root.Find("Panel/btn Close"));
        // Empty parts between, before and after slashes are skipped, and a path with no parts at
        // all gives the node itself.
        Assert.Same(leaf, root.Find("/Panel//btn Close/"));
        Assert.Same(root, root.Find(""));
        Assert.Null(root.Find("Panel/btn"));
        Assert.Null(root.Find("Pan"));

        // One call before measuring keeps allocations of the first use out of the count.
        root.Find("Panel/btn Close");
        long before = AllocatedBytes.OnThisThread();
        for (int i = 0; i < 100; i++) root.Find("Panel/btn Close");
        Assert.Equal(0, AllocatedBytes.OnThisThread() - before);
    }

    [Fact]
    public void Scene_load_at_the_end_of_the_frame_keeps_survivors_and_statics()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        int built = 0;
        rt.Scenes.Add("Boot", r => { new Node("bootThing").AddComponent<Runner>(); built++; });
        rt.Scenes.Add("GamePlay", r => { new Node("level"); built++; });
        // Called outside a frame, the load takes effect at once: bootThing can be found below
        // without a step.
        rt.Scenes.LoadScene(0);
        var survivor = host.Spawn("audio");
        survivor.DontDestroyOnLoad();
        var boot = World.Find("bootThing")!;

        var loader = host.Spawn<Runner>("loader");
        host.Step();
        // The load is asked for from a sequence in the middle of a frame and has happened by the
        // time that Step returns.
        loader.StartSequence(Component.After(0f, () => Scenes.LoadScene("GamePlay")));
        host.Step();
        Assert.True(boot.Exists == false);
        Assert.True(survivor.Exists);
        Assert.NotNull(World.Find("level"));
        Assert.Equal("GamePlay", Scenes.ActiveName);
        // Two builds in total: each scene's builder ran once.
        Assert.Equal(2, built);
        // The level clock restarts with the load, and no frame has moved it since.
        Assert.True(Time.TimeSinceLevelLoad < 1e-6f);
    }
}
