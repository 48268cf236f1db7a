/*
 * Checks how a camera turns world points into pixels and back, and which camera counts as the main
 * one. PortraitCamera builds a tagged 60° camera in a headless host, 16 units back from the
 * gameplay plane unless a pose is given, and the tests compare its projections with values worked
 * out by hand. Pixel y grows downward, so the top edge of the view is 0. Camera.Main is static and
 * is expected to be null in a fresh host, so each test makes and disposes its own.
 */
using System.Numerics;
using Vortana.Engine.Rendering;

namespace Vortana.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// World z of the plane the projected points lie on or near; poses are given relative to it, so
    /// view distances stay round numbers.
    /// </summary>
    const float Plane = -6.9f;

    static Camera PortraitCamera(HeadlessHost host, Vector3? pos = null, Vector3? euler = null)
    {
        var n = host.Spawn("Main Camera");
        n.Tag = Camera.MainCameraTag;
        n.Position = pos ?? new Vector3(0, 4, Plane - 16);
        // Zero rotation looks along +Z, so the default pose faces the plane head-on.
        n.EulerAngles = euler ?? Vector3.Zero;
        var cam = n.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    [Fact]
    public void Portrait_camera_puts_the_axis_in_the_middle_and_keeps_x_right_and_y_up()
    {
        using var host = new HeadlessHost();
        var cam = PortraitCamera(host);
        Assert.Equal(new Vector2(1080, 1920), cam.TargetSize);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 4, Plane));
        Assert.Equal(540f, centre.X, 3);
        Assert.Equal(960f, centre.Y, 3);
        // Z is the distance ahead of the camera in world units, not a 0 to 1 depth;
        // ScreenToWorldPoint needs it to find the way back.
        Assert.Equal(16f, centre.Z, 4);

        // the top edge of the view at the gameplay plane is tan(30°)·16 above the axis
        float half = MathF.Tan(30f * MathX.Deg2Rad) * 16f;
        var top = cam.WorldToScreenPoint(new Vector3(0, 4 + half, Plane));
        Assert.Equal(0f, top.Y, 2);
        // The field of view is vertical, so the half-width is the half-height times width over
        // height: 9.24 · 0.5625 ≈ 5.20 units reaches x = 1080.
        var right = cam.WorldToScreenPoint(new Vector3(half * 1080f / 1920f, 4, Plane));
        Assert.Equal(1080f, right.X, 2);
    }

    public static TheoryData<string, Vector3, Vector3> Poses => new()
    {
        { "straight", new Vector3(0, 4, Plane - 16), Vector3.Zero },
        { "tilted down and turned", new Vector3(2, 9, Plane - 12), new Vector3(20, -15, 0) },
        { "rolled", new Vector3(-1, 3, Plane - 20), new Vector3(0, 0, 30) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_is_the_same_point(string pose, Vector3 pos, Vector3 euler)
    {
        using var host = new HeadlessHost();
        var cam = PortraitCamera(host, pos, euler);
        Vector3[] points = { new(0, 4, Plane), new(3.1f, 8.2f, Plane), new(-4f, -1f, Plane + 5f), new(0.5f, 12f, Plane - 3f) };
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0, $"{pose}: {p} should be in front");
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{pose}: {p} -> {s} -> {back}");

            // the pointer ray through that pixel passes through the point
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // Dot gives the distance along the ray to the spot nearest p, which holds only while
            // Direction has unit length.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, $"{pose}: ray misses {p}");
        }
    }

    [Fact]
    public void A_viewport_part_and_a_render_texture_use_their_own_pixels()
    {
        using var host = new HeadlessHost();
        var cam = PortraitCamera(host);
        cam.Rect = new ViewRect(0.5f, 0.25f, 0.5f, 0.5f);    // right half, middle: 540x960 at (540, 480)
        var c = cam.WorldToScreenPoint(new Vector3(0, 4, Plane));
        // The part's own centre, offset by its corner: 540 + 540/2 = 810 across, 480 + 960/2 = 960
        // down.
        Assert.Equal(810f, c.X, 3);
        Assert.Equal(960f, c.Y, 3);
        Assert.Equal(540f / 960f, cam.Aspect, 5);

        // The viewport goes back to full first, so that the centre of the 320x240 texture is
        // plainly (160, 120).
        cam.Rect = ViewRect.Full;
        cam.TargetTexture = new RenderTexture(320, 240);
        c = cam.WorldToScreenPoint(new Vector3(0, 4, Plane));
        Assert.Equal(new Vector2(160, 120), new Vector2(c.X, c.Y));
        var p = new Vector3(1.5f, 5f, Plane);
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)), p) < 1e-3f);
    }

    [Fact]
    public void Orthographic_camera_maps_size_to_the_view_height()
    {
        using var host = new HeadlessHost();
        var cam = PortraitCamera(host);
        cam.Orthographic = true;
        // This is half the view height: from y = 4 the camera sees up to 4 + 8 = 12, which is
        // pixel row 0.
        cam.OrthographicSize = 8f;
        // the same offset at any depth lands on the same pixel
        var near = cam.WorldToScreenPoint(new Vector3(0, 12, Plane - 10));
        var far = cam.WorldToScreenPoint(new Vector3(0, 12, Plane + 10));
        Assert.Equal(0f, near.Y, 3);
        Assert.Equal(near.Y, far.Y, 3);
        // Rays run parallel here, so even a pixel far from the centre gives a direction of +Z.
        var ray = cam.ScreenPointToRay(new Vector2(100, 300));
        Assert.True(Vector3.Distance(ray.Direction, Vector3.UnitZ) < 1e-5f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_else_the_first_enabled_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var inset = host.Spawn("Inset").AddComponent<Camera>();
        Assert.Same(inset, Camera.Main);
        // Spawned after the inset, so it can win only by its tag and not by order.
        var main = PortraitCamera(host);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(inset, Camera.Main);
        main.Enabled = true;
        main.Node.SetActive(false);
        Assert.Same(inset, Camera.Main);
        main.Node.SetActive(true);
        Assert.Same(main, Camera.Main);
        // Switching a camera off and on again must leave it listed once.
        Assert.Equal(2, Camera.AllCameras.Count);
    }
}
