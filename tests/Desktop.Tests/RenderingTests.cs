/*
 * Renders small scenes through the shared window and compares pixels with what the cameras'
 * projection predicts. Each test passes its whole body to WindowFixture.Run, because the GL
 * context belongs to the window's thread, and creates a Runtime there before adding nodes. The
 * usual path is to build the scene, run a few frames, take a Shot, project world points with
 * WorldToScreenPoint and read the colours at those places. Two tests take no screenshot: one
 * counts allocations and mesh uploads, the other checks pointer input. Static render settings and
 * the interface hook are put back after each test.
 */
using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Desktop;
using Vortana.Engine.Rendering;
using Rl = Raylib_cs;

namespace Vortana.Desktop.Tests;

/// <summary>
/// Real frames in a real window (under xvfb-run in CI): what the camera says must be where the pixels are.
/// Each test builds a small scene, draws a few frames, saves a screenshot and reads pixels back from the file.
/// </summary>
[Collection("window")]
public sealed class RenderingTests : IDisposable
{
    /// <summary>
    /// Depth at which the scenes stand. The main camera starts 16 units in front of it, so sizes on
    /// screen follow from that distance.
    /// </summary>
    const float Plane = -6.9f;
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "vortana-desktop-tests");
    readonly WindowFixture _fx;

    public RenderingTests(WindowFixture fx)
    {
        _fx = fx;
        // Skip.If throws, so without a display no test body gets as far as using the fixture's
        // window, which is null then.
        Skip.If(fx.SkipReason != null, fx.SkipReason);
    }

    public void Dispose()
    {
        // Both are static and would carry over into the next test: shadows switched off, a changed
        // ambient colour, or a hook still drawing an old texture.
        RenderSettings.Reset();
        DesktopRenderer.DrawInterface = null;
    }

    // ------------------------------------------------------------ scene helpers (run on the window thread)

    static Camera MainCamera(Color background)
    {
        var n = new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 4, Plane - 16) };
        var cam = n.AddComponent<Camera>();
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>
    /// Sets SharedMaterial, so several shapes given the same material really use one object. Scale
    /// is the full size for a box: 1.5 reaches 0.75 to either side of the position.
    /// </summary>
    static MeshRenderer Shape(string name, PrimitiveKind kind, Vector3 pos, Vector3 scale, Material m)
    {
        var n = new Node(name) { Position = pos, LocalScale = scale };
        var r = n.AddComponent<MeshRenderer>();
        r.Primitive = kind;
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>
    /// Unlit shapes show their plain colour whatever the lights do, which lets the tests compare
    /// pixels with exact values.
    /// </summary>
    static Material Unlit(Color c) => new(ShaderKind.Unlit) { Color = c };

    /// <summary>Screenshot of the last frame, loaded back for reading pixels.</summary>
    sealed class Shot : IDisposable
    {
        readonly Rl.Image _img;
        public readonly string Path;
        public Shot(DesktopWindow w, string name)
        {
            // The field named Path hides the System.IO class inside this type, hence the full
            // name.
            Path = System.IO.Path.Combine(ShotDir, name + ".png");
            Assert.True(w.SaveScreenshot(Path), "screenshot not written");
            _img = Rl.Raylib.LoadImage(Path);
            // Screen coordinates are used directly as image coordinates, which only holds while
            // the file has the window's size, pixel for pixel.
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (_img.Width, _img.Height));
        }
        /// <summary>
        /// Rounds to the nearest pixel, so 269.6 reads column 270; a plain cast would read 269.
        /// </summary>
        public Rl.Color At(float x, float y) => Rl.Raylib.GetImageColor(_img, (int)MathF.Round(x), (int)MathF.Round(y));
        public Rl.Color At(Vector3 screen) => At(screen.X, screen.Y);
        /// <summary>
        /// The image lives in native memory that the garbage collector does not know about, so
        /// every Shot needs a using.
        /// </summary>
        public void Dispose() => Rl.Raylib.UnloadImage(_img);
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha. With the default tolerance an expected 25
    /// accepts 0 to 65, enough for rounding and smoothing but far from confusing the strong colours
    /// used here.
    /// </summary>
    static bool Near(Rl.Color c, int r, int g, int b, int tol = 40) =>
        Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol;

    static string Show(Rl.Color c) => $"({c.R},{c.G},{c.B})";

    // ------------------------------------------------------------ tests

    [SkippableFact]
    public void Objects_are_drawn_where_the_camera_puts_them()
    {
        // Assertions that fail on the window thread are rethrown here by Run, so they count
        // against this test.
        _fx.Run(() =>
        {
            using var rt = new Runtime();
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (Screen.Width, Screen.Height));
            var cam = MainCamera(new Color(0.1f, 0.6f, 0.1f));
            var red = Shape("Red", PrimitiveKind.Box, new Vector3(2.5f, 7f, Plane), new Vector3(1.5f, 1.5f, 1.5f), Unlit(Color.Red));
            var blue = Shape("Blue", PrimitiveKind.Sphere, new Vector3(-2.5f, 1f, Plane), new Vector3(2f, 2f, 2f), Unlit(Color.Blue));
            _fx.Frames(rt, 3);
            // Two shapes, two instances: neither was culled and nothing was left over from an
            // earlier test.
            Assert.Equal(2, _fx.Window!.Renderer.Stats.MeshInstances);
            using var shot = new Shot(_fx.Window!, "placement");

            // The red box stands at x 2.5 and y 7, off centre on both axes, so a mirrored or
            // flipped picture would miss it.
            var rc = cam.WorldToScreenPoint(red.Node.Position);
            Assert.True(rc.X > WindowFixture.Width / 2f, "+x must land right of the middle");
            Assert.True(Near(shot.At(rc), 255, 0, 0), $"red box centre is {Show(shot.At(rc))}");
            Assert.True(Near(shot.At(cam.WorldToScreenPoint(blue.Node.Position)), 0, 0, 255), "blue sphere centre");

            // just inside the front face's edges, and a quarter unit beyond the box's sides at its middle depth
            // (beyond the silhouette on every side, by 5 to 9 pixels here)
            var front = red.Node.Position - new Vector3(0, 0, 0.75f);
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY })
            {
                var inside = cam.WorldToScreenPoint(front + dir * 0.6f);
                // Perspective makes the near face look larger, so the margin is thinner than a
                // quarter unit. Toward +x the face's edge is at 3.25 / 15.25 = 0.213 and this
                // point at 3.5 / 16 = 0.219, still outside.
                var outside = cam.WorldToScreenPoint(red.Node.Position + dir * 1.0f);
                Assert.True(Near(shot.At(inside), 255, 0, 0), $"inside the edge toward {dir}: {Show(shot.At(inside))}");
                // The background of 0.1, 0.6, 0.1 times 255 gives about 25, 153, 25.
                Assert.True(Near(shot.At(outside), 25, 153, 25), $"outside the edge toward {dir}: {Show(shot.At(outside))}");
            }
            Assert.True(Near(shot.At(5, 5), 25, 153, 25), "background in the corner");
        });
    }

    [SkippableFact]
    public void A_camera_can_fill_part_of_the_window_and_an_overlay_draws_on_top()
    {
        _fx.Run(() =>
        {
            using var rt = new Runtime();
            // the lower right quarter, with a sky gradient
            var cam = MainCamera(Color.Black);
            // View rectangles count from the top left here: 0.5, 0.5 with half the size covers x
            // 270 to 540 and y 480 to 960.
            cam.Rect = new ViewRect(0.5f, 0.5f, 0.5f, 0.5f);
            cam.ClearFlags = CameraClearFlags.Gradient;
            cam.BackgroundTop = new Color(1f, 0f, 0f);
            cam.BackgroundBottom = new Color(0f, 0f, 1f);
            var far = Shape("Far", PrimitiveKind.Box, new Vector3(0, 4, Plane), new Vector3(2, 2, 2), Unlit(Color.White));

            // an overlay camera on top: clears depth only, so its green box shows although it stands behind
            int fx = Layers.NameToLayer("TransparentFX");
            // The two masks are complements, so each box is drawn by exactly one camera and the
            // overlay's box can't appear through the main one.
            cam.CullingMask = ~(1 << fx);
            var overlay = new Node("Overlay") { Position = cam.Node.Position }.AddComponent<Camera>();
            overlay.Rect = cam.Rect;
            // The higher depth makes this camera draw after the main one. The other way round, the
            // gradient would wipe out its box.
            overlay.Depth = 1;
            overlay.ClearFlags = CameraClearFlags.DepthOnly;
            overlay.CullingMask = 1 << fx;
            // Six units further away than the white box, and projected inside its front face. With
            // a shared depth buffer the white box would cover it.
            var behind = Shape("Behind", PrimitiveKind.Box, new Vector3(0.8f, 4, Plane + 6), new Vector3(1, 1, 1), Unlit(Color.Green));
            behind.Node.Layer = fx;

            _fx.Frames(rt, 2);
            using var shot = new Shot(_fx.Window!, "viewport");
            Assert.True(Near(shot.At(100, 100), 0, 0, 0), "outside the camera's part stays clear");
            var c = cam.WorldToScreenPoint(far.Node.Position);
            // The box is straight ahead of the camera, so it lands in the middle of the rectangle:
            // 270 + 135 = 405 and 480 + 240 = 720.
            Assert.Equal(new Vector2(405, 720), new Vector2(MathF.Round(c.X), MathF.Round(c.Y)));
            // A point on the front face left of the middle, because the green overlay box covers
            // part of the right half.
            var left = cam.WorldToScreenPoint(far.Node.Position - new Vector3(0.7f, 0, 1));
            Assert.True(Near(shot.At(left), 255, 255, 255), $"box in the viewport: {Show(shot.At(left))}");
            // Rows 484 and 955 lie a few pixels inside the rectangle's top at 480 and bottom at
            // 960, where the gradient is almost pure.
            var top = shot.At(300, 484);
            var bottom = shot.At(300, 955);
            Assert.True(top.R > 200 && top.B < 40 && bottom.B > 200 && bottom.R < 40, $"gradient top {Show(top)} bottom {Show(bottom)}");
            var g = overlay.WorldToScreenPoint(behind.Node.Position);
            Assert.True(Near(shot.At(g), 0, 255, 0), $"overlay box over the nearer one: {Show(shot.At(g))}");
        });
    }

    /// <summary>
    /// Three renderers start from one material but must show three factors, so a value set for one
    /// draw must not leak into the next.
    /// </summary>
    [SkippableFact]
    public void Each_draw_gets_its_own_grey_factor()
    {
        _fx.Run(() =>
        {
            using var rt = new Runtime();
            var cam = MainCamera(Color.Black);
            new Node("Sun") { Rotation = MathX.LookRotation(new Vector3(0, 0, 1)) }.AddComponent<Light>().Color = Color.White;
            RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
            var shared = new Material(ShaderKind.GreyOut) { Color = new Color(0.9f, 0.1f, 0.1f) };
            float[] factors = { 0f, 0.5f, 1f };
            var boxes = new MeshRenderer[3];
            for (int i = 0; i < 3; i++)
            {
                boxes[i] = Shape("Enemy" + i, PrimitiveKind.Box, new Vector3(-3 + 3 * i, 4, Plane), new Vector3(2, 2, 2), shared);
                // Material, unlike SharedMaterial, gives this renderer its own copy to change. The
                // last assertion relies on that: the shared material's factor is still 0.
                boxes[i].Material!.SetFloat(Material.GrayFactorName, factors[i]);
            }
            _fx.Frames(rt, 2);
            using var shot = new Shot(_fx.Window!, "grey");
            var c = new Rl.Color[3];
            for (int i = 0; i < 3; i++) c[i] = shot.At(cam.WorldToScreenPoint(boxes[i].Node.Position));
            Assert.True(c[0].R > 150 && c[0].G < 60, $"grey 0 keeps its red: {Show(c[0])}");
            // Grey means equal channels, with 3 steps allowed for rounding; the lower bound on red
            // rules out a box that is simply black.
            Assert.True(Math.Abs(c[2].R - c[2].G) <= 3 && Math.Abs(c[2].G - c[2].B) <= 3 && c[2].R > 40, $"grey 1 is grey: {Show(c[2])}");
            // Half way, red has dropped and green has risen, but red still leads.
            Assert.True(c[1].R < c[0].R && c[1].G > c[0].G && c[1].R > c[1].G, $"grey 0.5 is in between: {Show(c[1])}");
            Assert.Equal(0.0f, shared.GetFloat(Material.GrayFactorName));
        });
    }

    /// <summary>
    /// Render textures are commonly stored bottom row first in OpenGL, so a picture drawn without a
    /// flip would come out upside down. The marker sits off centre to make that visible.
    /// </summary>
    [SkippableFact]
    public void A_render_texture_camera_shows_up_the_right_way_round_in_the_interface()
    {
        _fx.Run(() =>
        {
            using var rt = new Runtime();
            var main = MainCamera(new Color(0.2f, 0.2f, 0.2f));
            int tutorial = Layers.NameToLayer("UI");
            // The main camera draws everything but the marker's layer and the inset camera only
            // that layer, so a yellow pixel can only have come through the texture.
            main.CullingMask = Layers.AllMask & ~(1 << tutorial);

            // the inset camera stands where the main one does; its picture shows in the interface top-left
            var insetNode = new Node("Tutorial Camera") { Position = main.Node.Position };
            var inset = insetNode.AddComponent<Camera>();
            inset.TargetTexture = new RenderTexture(128, 128);
            inset.BackgroundColor = new Color(0f, 0f, 0.6f);
            inset.CullingMask = 1 << tutorial;
            // yellow in the upper half of what both cameras look at; only the inset camera draws its layer
            var marker = Shape("Marker", PrimitiveKind.Box, new Vector3(0, 7, Plane), new Vector3(8, 3, 1), Unlit(new Color(1f, 1f, 0f)));
            marker.Node.Layer = tutorial;

            var texture = inset.TargetTexture;
            var renderer = _fx.Window!.Renderer;
            // Drawn at the texture's own size of 128, so a point in the texture moves to the
            // screen by adding 20 and 40, with no scaling.
            DesktopRenderer.DrawInterface = (_, _, _) => renderer.DrawTexture(texture, 20, 40, 128, 128, Color.White);
            _fx.Frames(rt, 2);
            Assert.Equal(2, renderer.Stats.Cameras);
            using var shot = new Shot(_fx.Window!, "inset");
            var inTexture = inset.WorldToScreenPoint(marker.Node.Position);
            Assert.True(inTexture.Y < 64, "the marker is in the upper half of the inset camera's view");
            var onScreen = new Vector2(20 + inTexture.X, 40 + inTexture.Y);
            Assert.True(Near(shot.At(onScreen.X, onScreen.Y), 255, 255, 0), $"marker in the inset: {Show(shot.At(onScreen.X, onScreen.Y))}");
            // Where the marker would be if the picture were flipped: a texture row of 30 shows at
            // 70, and its mirror at 138. That place must show the inset's background, 0.6 * 255 =
            // 153 blue.
            var mirrored = new Vector2(onScreen.X, 40 + 128 - inTexture.Y);
            Assert.True(Near(shot.At(mirrored.X, mirrored.Y), 0, 0, 153), $"upside-down place: {Show(shot.At(mirrored.X, mirrored.Y))}");
            // the main camera skips the tutorial layer: its background where the marker would be
            var onMain = main.WorldToScreenPoint(marker.Node.Position);
            // The inset ends at row 40 + 128 = 168, so beyond 200 the pixel belongs to the main
            // view alone.
            Assert.True(onMain.Y > 200, "the marker is on the main view, clear of the inset");
            Assert.True(Near(shot.At(onMain), 51, 51, 51), $"main view at the marker: {Show(shot.At(onMain))}");
        });
    }

    [SkippableFact]
    public void Lines_and_particles_are_drawn_facing_the_camera()
    {
        _fx.Run(() =>
        {
            using var rt = new Runtime();
            var cam = MainCamera(Color.Black);
            var web = new Node("Web").AddComponent<LineRenderer>();
            // A width of 0.3 reaches 0.15 to each side of the line, so the sample 0.4 above the
            // middle point must be black.
            web.StartWidth = web.EndWidth = 0.3f;
            web.SetPositions(new[] { new Vector3(-3, 2, Plane), new Vector3(0, 2.5f, Plane), new Vector3(3, 2, Plane) });

            var fxNode = new Node("Coins") { Position = new Vector3(0, 8, Plane) };
            // Kept inactive while the settings are made, so the burst at time 0 goes off with them
            // in place.
            fxNode.SetActive(false);
            var coins = fxNode.AddComponent<ParticleSystem>();
            // No steady rate and one burst of a single particle, without speed or radius: exactly
            // one quad that stays at the node.
            coins.RateOverTime = 0; coins.Bursts = new[] { new ParticleBurst(0, 1) };
            coins.StartSpeed = 0; coins.StartSize = 1.5f; coins.StartLifetime = 10f; coins.Radius = 0;
            coins.Sprite = ParticleSprite.Square; coins.StartColor = new Color(1f, 0.5f, 0f);
            fxNode.SetActive(true);

            _fx.Frames(rt, 3);
            using var shot = new Shot(_fx.Window!, "effects");
            var mid = cam.WorldToScreenPoint(new Vector3(0, 2.5f, Plane));
            Assert.True(Near(shot.At(mid), 255, 255, 255), $"web line at its middle point: {Show(shot.At(mid))}");
            var above = cam.WorldToScreenPoint(new Vector3(0, 2.5f + 0.4f, Plane));
            Assert.True(Near(shot.At(above), 0, 0, 0), "nothing just above the line");
            // Half of the 1.5 unit quad is 0.75, so an offset of 0.5 on both axes is inside it and
            // away from its centre.
            var coin = cam.WorldToScreenPoint(fxNode.Position + new Vector3(0.5f, 0.5f, 0));
            Assert.True(Near(shot.At(coin), 255, 128, 0), $"particle quad: {Show(shot.At(coin))}");
            Assert.Equal(1, _fx.Window!.Renderer.Stats.Particles);
        });
    }

    [SkippableFact]
    public void The_sun_casts_shadows_that_can_be_switched_off()
    {
        _fx.Run(() =>
        {
            using var rt = new Runtime();
            var cam = MainCamera(Color.Black);
            cam.Node.Position = new Vector3(0, 8, Plane - 14);
            cam.Node.EulerAngles = new Vector3(25, 0, 0);
            // The light points almost straight down, so the crate's shadow falls directly beneath
            // it; the slight tilt keeps the direction from being parallel to the up axis.
            var sun = new Node("Sun") { Rotation = MathX.LookRotation(new Vector3(0.01f, -1f, 0.01f)) }.AddComponent<Light>();
            sun.Color = Color.White;
            sun.ShadowStrength = 1f;
            // One unit thick and centred at -0.5, so its top is at y 0, the height of both sample
            // points.
            var ground = Shape("Ground", PrimitiveKind.Box, new Vector3(0, -0.5f, Plane), new Vector3(12, 1, 8), new Material { Color = Color.White });
            Shape("Crate", PrimitiveKind.Box, new Vector3(0, 3, Plane), new Vector3(2, 2, 2), new Material { Color = Color.White });
            // The crate's underside is at y 2, and from this camera the line of sight to the
            // ground passes below it. The other point is at x 4, well outside the shadow but still
            // on the ground, which ends at 6.
            var under = cam.WorldToScreenPoint(new Vector3(0, 0, Plane - 0.3f));
            var away = cam.WorldToScreenPoint(new Vector3(4, 0, Plane - 0.3f));

            _fx.Frames(rt, 2);
            Rl.Color shadowed, lit;
            // Both pixels are read before the image is released, and compared afterwards.
            using (var shot = new Shot(_fx.Window!, "shadow-on")) { shadowed = shot.At(under); lit = shot.At(away); }
            Assert.True(lit.R > 200, $"lit ground {Show(lit)}");
            Assert.True(shadowed.R < lit.R - 80, $"ground under the crate {Show(shadowed)} vs lit {Show(lit)}");

            // Only this switch changes between the two pictures, so a remaining difference would
            // have to come from something other than shadows.
            RenderSettings.Shadows = false;
            _fx.Frames(rt, 2);
            using (var shot = new Shot(_fx.Window!, "shadow-off"))
                Assert.True(Math.Abs(shot.At(under).R - shot.At(away).R) <= 3, $"without shadows {Show(shot.At(under))} vs {Show(shot.At(away))}");
            Assert.Equal(0, _fx.Window!.Renderer.Stats.ShadowDraws);
        });
    }

    /// <summary>
    /// Covers the mesh kinds, opaque and transparent materials, a ribbon, a trail and particles
    /// together, since any of them could allocate in a frame.
    /// </summary>
    [SkippableFact]
    public void Steady_frames_allocate_nothing_and_meshes_upload_once()
    {
        _fx.Run(() =>
        {
            using var rt = new Runtime();
            var cam = MainCamera(Color.Black);
            cam.ClearFlags = CameraClearFlags.Gradient;
            new Node("Sun") { Rotation = MathX.LookRotation(new Vector3(0.5f, -0.8f, 0.3f)) }.AddComponent<Light>();
            var mats = new[] { new Material { Color = Color.Red }, new Material(ShaderKind.GreyOut) { Color = Color.Blue }, new Material { Color = Color.White, Blend = MaterialBlend.Transparent } };
            var kinds = new[] { PrimitiveKind.Box, PrimitiveKind.Sphere, PrimitiveKind.Capsule, PrimitiveKind.Cylinder, PrimitiveKind.Quad };
            for (int i = 0; i < 60; i++)
                Shape("Part" + i, kinds[i % kinds.Length], new Vector3(-4 + i % 8, i / 8, Plane), new Vector3(0.6f), mats[i % 3]);
            var web = new Node("Web").AddComponent<LineRenderer>();
            web.PositionCount = 10;
            web.Glow = 1f;
            var trail = new Node("Hero").AddComponent<TrailRenderer>();
            var fx = new Node("Sparks").AddComponent<ParticleSystem>();
            fx.RateOverTime = 100;
            fx.RenderMode = ParticleRenderMode.Stretched;
            var renderer = _fx.Window!.Renderer;
            // Thirty warm-up frames let buffers grow, meshes upload and first-time code run, so
            // that the counted frames show only the steady cost.
            _fx.Frames(rt, 30);
            int uploads = renderer.MeshUploads;

            // The counter is per thread, and this body already runs on the window thread that
            // steps and draws.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 60; f++)
            {
                // The line and the trail move in every frame, so their geometry can't be reused
                // from the frame before.
                for (int i = 0; i < web.PositionCount; i++) web.SetPosition(i, new Vector3(i * 0.5f - 2, 3 + MathF.Sin(f * 0.1f + i), Plane));
                trail.Node.Position = new Vector3(MathF.Cos(f * 0.2f) * 3, 5, Plane);
                // The steps of WindowFixture.Frames are written out here so that the scene can
                // change between them.
                _fx.Window!.BeginFrame(rt);
                rt.Step(1f / 60f);
                _fx.Window.Draw(rt);
            }
            // Read before the assertions, which may allocate themselves.
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(uploads, renderer.MeshUploads);
            // Sixty shapes of five kinds need five uploads, one per kind.
            Assert.Equal(5, uploads);
            // Ten points make nine segments, so more than nine means the trail was drawn too.
            Assert.True(renderer.Stats.Particles > 0 && renderer.Stats.RibbonSegments > 9);
            Assert.Equal(0L, used);
        });
    }

    [SkippableFact]
    public void A_still_mouse_leaves_scripted_pointer_events_alone()
    {
        _fx.Run(() =>
        {
            using var rt = new Runtime();
            var w = _fx.Window!;
            // The fixture turns mouse reading off; it is on here because the test is about the
            // real mouse and scripted events meeting.
            w.ReadMouse = true;
            try
            {
                _fx.Frames(rt, 2);                      // first reading of the real mouse
                // The press comes before BeginFrame, so it has to survive the mouse reading that
                // happens at the start of the frame.
                rt.Pointer.Press(new Vector2(300, 700));
                w.BeginFrame(rt);
                rt.Step(1f / 60f);
                Assert.True(rt.Pointer.PressedThisFrame);
                Assert.Equal(new Vector2(300, 700), rt.Pointer.Position);
                rt.Pointer.Move(new Vector2(310, 600));
                w.BeginFrame(rt);
                rt.Step(1f / 60f);
                Assert.True(rt.Pointer.IsDown);
                Assert.Equal(new Vector2(310, 600), rt.Pointer.Position);
            }
            finally { w.ReadMouse = false; }
        });
    }
}
