/*
 * Stands world canvases in small headless scenes and checks where they land on screen, what is
 * drawn and in which order. MakeCamera supplies the view and Tag a canvas with three graphics.
 * From there TryCanvasToScreen tells which window pixel a canvas pixel falls on, and
 * BuildWorldDrawList gives the batches and items that the camera passed to it sees. Expected
 * widths come from the view height at the canvas's depth, so they lean on the size and scale that
 * Tag sets. Each test makes and disposes its own host.
 */
using System.Numerics;
using Vortana.Engine.Assets;
using Vortana.Engine.Rendering;
using Vortana.Engine.Tests.Templates;
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

/// <summary>Labels and bars standing in the 3D scene: placement, facing, visibility, and their place beside the screens.</summary>
public class WorldCanvasTests
{
    /// <summary>
    /// The node is made on its own, not spawned by a host, so tests hand the returned camera to the
    /// calls that need it. The orthographic size is set whatever the projection; 6 gives a view 12
    /// units high when ortho is true.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov, bool ortho = false, float rollDegrees = 0f)
    {
        var n = new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = position };
        n.LookAt(lookAt);
        // Concatenate applies its first argument first, so the roll turns the camera about its own
        // view axis and it still looks at the target. Swapped, the roll would go round the world's
        // Z axis and swing the view away. LookAt has to run before this, since its rotation is
        // read here.
        if (rollDegrees != 0f) n.Rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathX.Deg2Rad), n.Rotation);
        var cam = n.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Orthographic = ortho;
        cam.OrthographicSize = 6f;
        return cam;
    }

    /// <summary>A world canvas on its own node with a name label and a health bar (frame and fill) in it.</summary>
    static (WorldCanvas canvas, Label name, Image fill) Tag(HeadlessHost host, Vector3 at, float width = 300, float height = 100)
    {
        var node = host.Spawn("Boss Label");
        node.Position = at;
        var wc = node.AddComponent<WorldCanvas>();
        wc.Size = new Vector2(width, height);
        // At 0.01 units a pixel the default 300 by 100 canvas is 3 by 1 world units, the 3 that
        // the width calculations in the tests use.
        wc.UnitsPerPixel = 0.01f;
        var name = UiFixture.Place(node, "Name", 0, 0, width, height * 0.6f).Node.AddComponent<Label>();
        name.Text = "BOSS";
        var frame = UiFixture.Place(node, "Frame", 10, height * 0.6f, width - 20, height * 0.3f).Node.AddComponent<Image>();
        // The fill hangs under the frame at 0, 0 with the same size, so both cover the same canvas
        // pixels: 280 by 30 at (10, 60) for the default size.
        var fill = UiFixture.Place(frame.Node, "Fill", 0, 0, width - 20, height * 0.3f).Node.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        return (wc, name, fill);
    }

    /// <summary>
    /// Each row picks a window pixel and a depth, and the anchor is computed back from them, so the
    /// expected place is known without projecting by hand. The round trip through the camera is
    /// checked first because the later asserts rest on it.
    /// </summary>
    [Theory]
    //          camera position    looks at        fov  ortho  roll  screen point  depth  fixed size
    [InlineData(0f, 0f, 0f,        0f, 0f, 1f,      60f, false, 0f,   540f, 960f,   10f,  false)]   // straight ahead, the middle
    [InlineData(0f, 3.2f, -9f,     0f, 1.6f, 0f,    55f, false, 0f,   100f, 300f,   12f,  false)]   // the demo's camera, top left
    [InlineData(5f, 2f, 5f,        0f, 0f, 0f,      30f, false, 0f,   900f, 1700f,  4f,   true)]    // a long lens, bottom right, fixed size
    [InlineData(0f, 10f, -3f,      0f, 0f, 0f,      70f, false, 0f,   600f, 1000f,  8f,   false)]   // looking steeply down on the room
    [InlineData(-4f, 1f, 2f,       3f, 1f, -2f,     90f, false, 35f,  300f, 1200f,  6f,   false)]   // a rolled camera (the kill shake)
    [InlineData(0f, 5f, -10f,      0f, 0f, 0f,      60f, true,  0f,   700f, 500f,   20f,  false)]   // orthographic
    [InlineData(0f, 5f, -10f,      0f, 0f, 0f,      60f, true,  -20f, 200f, 1500f,  3f,   true)]    // orthographic, rolled, fixed size
    public void A_billboard_sits_on_its_anchor_upright_and_unmirrored_at_the_size_its_scale_gives(
        float cx, float cy, float cz, float lx, float ly, float lz, float fov, bool ortho, float roll,
        float sx, float sy, float depth, bool fixedSize)
    {
        using var host = new HeadlessHost();
        // At this size a reference pixel equals a window pixel, which is why the fixed-size rows
        // can expect a width of exactly 300.
        UiContext.Of(host.Runtime).SetScreenSize(1080, 1920);
        var cam = MakeCamera(new Vector3(cx, cy, cz), new Vector3(lx, ly, lz), fov, ortho, roll);

        // screen to world and back: the anchor under a chosen pixel at a chosen depth
        var anchor = cam.ScreenToWorldPoint(sx, sy, depth);
        var back = cam.WorldToScreenPoint(anchor);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);

        // The node goes one unit under the anchor and the offset lifts the canvas back. An offset
        // taken along the axes of a tilted camera would miss the chosen pixel.
        var (wc, _, _) = Tag(host, anchor - new Vector3(0, 1, 0));
        wc.Offset = new Vector3(0, 1, 0);          // world axes: the label one unit over its node
        wc.Pivot = new Vector2(0.25f, 0f);          // a quarter in from the left, on the bottom edge
        wc.FixedScreenSize = fixedSize;

        // Canvas pixels count down from the top left while the pivot counts up from the bottom, so
        // pivot (0.25, 0) is 0.25 × 300 = 75 across and 100 down.
        Assert.True(wc.TryCanvasToScreen(cam, new Vector2(75, 100), out var pivot));
        Assert.Equal(sx, pivot.X, 1);
        Assert.Equal(sy, pivot.Y, 1);
        Assert.True(wc.TryCanvasToScreen(cam, new Vector2(0, 0), out var tl));
        Assert.True(wc.TryCanvasToScreen(cam, new Vector2(300, 0), out var tr));
        Assert.True(wc.TryCanvasToScreen(cam, new Vector2(0, 100), out var bl));
        // the rectangle is the screen's way up and round, however the camera turns
        Assert.True(tr.X > tl.X, $"mirrored: top-left {tl}, top-right {tr}");
        Assert.True(bl.Y > tl.Y, $"upside down: top-left {tl}, bottom-left {bl}");
        // A level top edge and an upright left edge show, in the rolled rows, that the canvas
        // turns with the camera instead of staying upright in the world.
        Assert.Equal(tl.Y, tr.Y, 1);
        Assert.Equal(tl.X, bl.X, 1);

        // width on screen: 3 world units at this depth, or 300 reference pixels at the screens' scale
        float viewH = ortho ? 2f * cam.OrthographicSize : 2f * depth * MathF.Tan(fov * MathX.Deg2Rad * 0.5f);
        // In the first row the view is 2 × 10 × tan 30° ≈ 11.55 units high, so 3 units cover 3 /
        // 11.55 × 1920 ≈ 499 pixels. The orthographic view is 12 units high at any depth, which
        // gives 480.
        float expected = fixedSize ? 300f : 3f / viewH * 1920f;
        Assert.Equal(expected, tr.X - tl.X, 1);
        Assert.Equal(expected / 3f, bl.Y - tl.Y, 1);
    }

    /// <summary>
    /// With Billboard off the node's rotation decides the plane. A flat sheet seen from its back
    /// shows mirrored text, so the canvas has to swap its sides there: top right must land right of
    /// top left at 180° as well as at 0°.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(150f)]
    [InlineData(180f)]     // seen from behind
    [InlineData(240f)]
    [InlineData(-60f)]
    public void A_sign_keeps_its_plane_and_reads_the_right_way_round_from_either_side(float yawDegrees)
    {
        // The window size is not set here, yet the expected width counts on a view 1920 pixels
        // high, so this test depends on the default screen size.
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 1, -8), new Vector3(0, 1, 0), 60f);
        var (wc, _, _) = Tag(host, new Vector3(0, 1, 0));
        wc.Billboard = false;
        wc.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad);

        Assert.True(wc.TryCanvasToScreen(cam, new Vector2(0, 0), out var tl));
        Assert.True(wc.TryCanvasToScreen(cam, new Vector2(300, 0), out var tr));
        Assert.True(wc.TryCanvasToScreen(cam, new Vector2(0, 100), out var bl));
        Assert.True(tr.X > tl.X, $"at yaw {yawDegrees} the words read mirrored: {tl} → {tr}");
        Assert.True(bl.Y > tl.Y);
        // turned away from the camera it is foreshortened, as a sign in the room is (a billboard would not be)
        float facing = 3f / (2f * 8f * MathF.Tan(30f * MathX.Deg2Rad)) * 1920f;
        // The cosine turns negative past 90° but a width cannot. Yaw 180° gives the full 3 / 9.24
        // × 1920 ≈ 624 pixels, and 240° gives half of that.
        float cos = MathF.Abs(MathF.Cos(yawDegrees * MathX.Deg2Rad));
        // The band leaves 15% for perspective, since a turned sign has one edge nearer the camera
        // than the other.
        Assert.InRange(tr.X - tl.X, facing * cos * 0.85f, facing * MathF.Max(cos, 0.01f) * 1.15f);
    }

    /// <summary>
    /// Each name needs a case in the switch below, except "no number", which takes the default
    /// branch. A name added without a case would quietly run the NaN check.
    /// </summary>
    public static TheoryData<string> SwitchedOff => new() { "node", "canvas", "world canvas", "layer", "behind", "too near", "past far", "no number" };

    [Theory]
    [MemberData(nameof(SwitchedOff))]
    public void Nothing_is_drawn_while_it_is_off_or_out_of_sight_and_it_comes_back(string what)
    {
        using var host = new HeadlessHost();
        var ui = UiContext.Of(host.Runtime);
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 1), 60f);
        var (wc, _, _) = Tag(host, new Vector3(0, 0, 10));
        // The canvas is shown to draw first, as one batch of three items, so that an empty list
        // later comes from the change under test.
        Assert.Equal(1, ui.BuildWorldDrawList(cam).Count);
        Assert.Equal(3, ui.BuildWorldDrawList(cam).Items.Count);   // name, frame, fill

        int ui5 = Layers.NameToLayer("UI");
        Action restore;
        // Each case hides the canvas in one way and keeps the undo in restore, so the same canvas
        // can be checked again afterwards.
        switch (what)
        {
            case "node": wc.Node.SetActive(false); restore = () => wc.Node.SetActive(true); break;
            case "canvas": wc.Canvas.Enabled = false; restore = () => wc.Canvas.Enabled = true; break;
            case "world canvas": wc.Enabled = false; restore = () => wc.Enabled = true; break;
            // The mask loses just the UI bit and is not put back; restore returns the node to
            // layer 0, which the mask still lets through. Only the canvas node's layer is set, yet
            // its label and bar must vanish with it.
            case "layer": wc.Node.Layer = ui5; cam.CullingMask = ~(1 << ui5); restore = () => wc.Node.Layer = 0; break;
            case "behind": wc.Node.Position = new Vector3(0, 0, -4); restore = () => wc.Node.Position = new Vector3(0, 0, 10); break;
            case "too near": wc.Node.Position = new Vector3(0, 0, 0.1f); restore = () => wc.Node.Position = new Vector3(0, 0, 10); break;
            case "past far": cam.FarClipPlane = 5f; restore = () => cam.FarClipPlane = 1000f; break;
            // A NaN offset leaves the canvas with no usable position, so it must be left out of
            // the list like the other cases.
            default: wc.Offset = new Vector3(float.NaN, 0, 0); restore = () => wc.Offset = Vector3.Zero; break;
        }
        host.Step();
        var list = ui.BuildWorldDrawList(cam);
        Assert.Equal(0, list.Count);
        Assert.Equal(0, list.Items.Count);
        // Projection has to agree with the draw list: it reports false for a canvas that is not
        // drawn.
        Assert.False(wc.TryCanvasToScreen(cam, Vector2.Zero, out _));

        restore();
        host.Step();
        Assert.Equal(3, ui.BuildWorldDrawList(cam).Items.Count);
    }

    /// <summary>
    /// The world button covers the whole canvas, so a tap in its middle would click it if world
    /// canvases took input. The tap lands at 540, 960, clear of the panel in the top 200 pixels,
    /// and must reach the play area instead.
    /// </summary>
    [Fact]
    public void The_screens_and_the_world_are_drawn_apart_and_the_world_takes_no_presses()
    {
        using var f = new UiFixture();
        var panel = f.Panel(f.Root, "Panel", 0, 0, 1080, 200);
        f.Canvas.SortingOrder = 0;
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 1), 60f);
        var (wc, _, _) = Tag(f.Host, new Vector3(0, 0, 5));
        wc.Canvas.SortingOrder = 50;                   // a higher order still does not lift it among the screens
        var worldButton = UiFixture.Place(wc.Node, "btnWorld", 0, 0, 300, 100).Node;
        worldButton.AddComponent<Image>();
        int clicks = 0;
        worldButton.AddComponent<Button>().OnClick += () => clicks++;
        var surface = f.Host.Spawn("Play Area").AddComponent<TouchSurface>();
        var log = new SurfaceLog(surface);
        f.Host.Step();

        var screens = f.Ui.BuildDrawList();
        // Only the panel may be listed; the world canvas's four graphics would make it five.
        Assert.Equal(1, screens.Count);
        Assert.Same(panel, screens[0].Graphic);
        var world = f.Ui.BuildWorldDrawList(cam);
        for (int i = 0; i < world.Items.Count; i++)
            Assert.True(world.Items[i].Graphic!.Node.IsChildOf(wc.Node) || world.Items[i].Graphic!.Node == wc.Node, "a screen's piece in the world's list");
        // Tag's name, frame and fill, plus the button's image.
        Assert.Equal(4, world.Items.Count);

        Assert.True(wc.TryCanvasToScreen(cam, new Vector2(150, 50), out var at));
        f.Tap(at.X, at.Y);
        Assert.Equal(0, clicks);
        // The log shows that the press was delivered to the play area and not merely lost. There
        // is no drag because the release is at the same point.
        Assert.Equal(new[] { "down 540,960", "up 540,960" }, log.Events);
        Assert.Null(f.Ui.FindControl("btnWorld"));
    }

    /// <summary>
    /// The canvases stand 4, 12 and 8 units away, so the first order is F, M, N. Each later change
    /// is followed by a new build without a host step, so the order must come from the current
    /// positions.
    /// </summary>
    [Fact]
    public void World_canvases_draw_far_to_near_with_the_sorting_order_first()
    {
        using var host = new HeadlessHost();
        var ui = UiContext.Of(host.Runtime);
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 1), 60f);
        var near = Tag(host, new Vector3(0, 0, 4)).canvas;
        var far = Tag(host, new Vector3(0.5f, 0, 12)).canvas;
        var middle = Tag(host, new Vector3(-0.5f, 0, 8)).canvas;
        string Order()
        {
            var l = ui.BuildWorldDrawList(cam);
            var s = "";
            for (int i = 0; i < l.Count; i++) s += l[i].Canvas == near ? "N" : l[i].Canvas == far ? "F" : "M";
            return s;
        }
        Assert.Equal("FMN", Order());
        // F still names this canvas although it is now the nearest: distances 8, 4 and 2 read M,
        // N, F.
        far.Node.Position = new Vector3(0, 0, 2);        // it flies past the others
        Assert.Equal("MNF", Order());
        // The higher order draws last whatever the distance, so M ends the list though it is
        // farthest away, while N and F stay far to near.
        middle.Canvas.SortingOrder = 1;                  // asked to stay over the rest
        Assert.Equal("NFM", Order());
        // each batch holds its own canvas's items
        var list = ui.BuildWorldDrawList(cam);
        // Start and Count cut a batch's slice out of the shared item list; a wrong slice would
        // draw one canvas's graphics with another's placement.
        for (int b = 0; b < list.Count; b++)
            for (int i = list[b].Start; i < list[b].Start + list[b].Count; i++)
                Assert.True(list.Items[i].Graphic!.Node.IsChildOf(list[b].Canvas.Node));
    }

    /// <summary>
    /// Amounts are held to 0 to 1 and NaN counts as empty, so the bar stays inside its frame. An
    /// amount of 0.25 draws 0.25 × 280 = 70 pixels.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void A_health_bar_fills_within_its_frame_in_canvas_pixels_whatever_the_window(float amount, float drawn)
    {
        using var host = new HeadlessHost();
        var ui = UiContext.Of(host.Runtime);
        ui.SetScreenSize(540, 960);                      // half-size window: the screens scale, the world does not
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 1), 60f);
        var (_, _, fill) = Tag(host, new Vector3(0, 0, 6));
        fill.FillAmount = amount;
        var list = ui.BuildWorldDrawList(cam);
        // If the fill is missing from the list, this stays at its default and the assert after the
        // loop stops the test.
        UiDrawItem item = default;
        for (int i = 0; i < list.Items.Count; i++) if (list.Items[i].Graphic == fill) item = list.Items[i];
        Assert.Same(fill, item.Graphic);
        // Tuples compare without a tolerance, so the edges are rounded to three decimals first.
        Assert.Equal((10f, 60f, 280f, 30f), (MathF.Round(item.Rect.X, 3), MathF.Round(item.Rect.Y, 3), MathF.Round(item.Rect.Width, 3), MathF.Round(item.Rect.Height, 3)));
        Assert.Equal(1f, item.Scale);
        // The left edge stays at 10 for every amount, so the bar shrinks towards the left.
        fill.GetLinearFill(item.Rect, out var part, out _);
        Assert.Equal(280f * drawn, part.Width, 3);
        Assert.Equal(10f, part.X, 3);
    }

    [Fact]
    public void Template_keys_set_a_world_canvas_and_its_layout()
    {
        using var f = new AssetFolder();
        f.Write("UI/BossLabel.prefab.json", """
            { "name": "BossLabel",
              "components": [ { "type": "WorldCanvas", "fields": {
                  "size": [420, 90], "unitsPerPixel": 0.008, "offset": [0, 3.2, 0], "pivot": [0.5, 0],
                  "billboard": false, "alwaysOnTop": true, "fixedScreenSize": false } } ],
              "children": [ { "name": "Hp", "components": [
                  { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                  { "type": "Label", "fields": { "text": "3", "fontSize": 60, "bold": true } } ] } ] }
            """);
        using var host = new HeadlessHost(assets: f.Db);
        var copy = f.Db.Instantiate("UI/BossLabel")!;
        var wc = copy.GetComponent<WorldCanvas>()!;
        Assert.Equal((new Vector2(420, 90), 0.008f, new Vector3(0, 3.2f, 0), new Vector2(0.5f, 0)), (wc.Size, wc.UnitsPerPixel, wc.Offset, wc.Pivot));
        Assert.False(wc.Billboard);
        Assert.True(wc.AlwaysOnTop);
        // The template names no Canvas, so adding the WorldCanvas has to bring one along, already
        // in world space.
        Assert.True(copy.GetComponent<Canvas>()!.IsWorldSpace);
        // Anchors from 0 to 1 with no size delta stretch the child over its parent, so it takes
        // the canvas's own 420 by 90.
        Assert.Equal(new Rect(0, 0, 420, 90), copy.Find("Hp")!.GetComponent<UiRect>()!.ReferenceRect);

        var cam = MakeCamera(new Vector3(0, 3.2f, -10), new Vector3(0, 3.2f, 0), 60f);
        var list = UiContext.Of(host.Runtime).BuildWorldDrawList(cam);
        Assert.Equal(1, list.Count);
        Assert.True(list[0].AlwaysOnTop);
        // The copy sits at the origin, so its anchor is the offset alone.
        Assert.Equal(new Vector3(0, 3.2f, 0), list[0].Placement.Anchor);
    }

    [Fact]
    public void Steady_frames_of_moving_labels_and_bars_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var ui = UiContext.Of(host.Runtime);
        var cam = MakeCamera(new Vector3(0, 3, -10), new Vector3(0, 1, 0), 60f);
        var tags = new (WorldCanvas canvas, Label name, Image fill)[4];
        for (int i = 0; i < tags.Length; i++)
        {
            tags[i] = Tag(host, new Vector3(-3 + 2 * i, 2, 0));
            // The four canvases differ so that several paths are measured: 0 and 2 are billboards,
            // 1 and 3 keep their plane, 1 is always on top and 3 has a fixed screen size.
            tags[i].canvas.Billboard = i % 2 == 0;
            tags[i].canvas.FixedScreenSize = i == 3;
            tags[i].canvas.AlwaysOnTop = i == 1;
        }
        var screen = host.Spawn("Canvas").AddComponent<Canvas>();
        UiFixture.Place(screen.Node, "Money", 700, 40, 340, 100).Node.AddComponent<Label>().Text = "1200";
        string[] hp = { "3", "2", "1" };   // the number changes only when a hit lands

        long bytes = 0;
        var where = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            float t = frame / 60f;
            for (int i = 0; i < tags.Length; i++)
            {
                tags[i].canvas.Node.Position = new Vector3(-3 + 2 * i + MathF.Sin(t + i), 2 + 0.3f * MathF.Cos(2 * t), MathF.Sin(t * 0.5f));
                tags[i].fill.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 3 + i);   // every frame
                // The text changes at frames 0, 50, 100, 150 and 200. The two changes in the
                // measured half bring back "3" and "2", which each label has already shown during
                // the warm-up.
                if (frame % 50 == 0) tags[i].name.Text = hp[frame / 50 % 3];
            }
            cam.Node.Position = new Vector3(MathF.Sin(t) * 2, 3, -10);
            // The first 120 frames are a warm-up in which buffers may still grow; the 120 after
            // them must not allocate at all.
            bool measuring = frame >= 120;
            host.Step();
            // The host step stays outside the measured span, which covers both list builds.
            // Reading LineCount touches each label's layout, so work done there on demand is
            // counted too.
            long before = AllocatedBytes.OnThisThread();
            var list = ui.BuildWorldDrawList(cam);
            for (int i = 0; i < list.Items.Count; i++) if (list.Items[i].Label is { } l) _ = l.Layout.LineCount;
            _ = ui.BuildDrawList();
            long d = AllocatedBytes.OnThisThread() - before;
            // Formatting the entry allocates, but only after d is taken, and the next frame reads
            // the counter afresh, so the report does not count itself.
            if (measuring && d != 0) { where.Add($"{frame}:{d}"); bytes += d; }
            Assert.Equal(12, list.Items.Count);
        }
        Assert.True(bytes == 0, "frame:bytes " + string.Join(" ", where));
    }
}
