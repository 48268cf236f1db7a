/*
 * Renders world-space panels through the shared window and reads back the pixel at each panel's
 * centre. The scene sets one panel in the open, two behind a wall with different AlwaysOnTop
 * settings, and one beneath a screen canvas. The whole body runs on the window's thread through
 * WindowFixture.Run. Panel positions come from TryCanvasToScreen, so a wrong projection fails the
 * test as well as a wrong drawing order.
 */
using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Desktop;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;
using Rl = Raylib_cs;

namespace Vortana.Desktop.Tests;

/// <summary>World-space labels in a real window: where the camera puts them, behind walls or over them, and under the screens.</summary>
[Collection("window")]
public sealed class WorldUiRenderingTests : IDisposable
{
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "vortana-desktop-tests");
    readonly WindowFixture _fx;

    public WorldUiRenderingTests(WindowFixture fx)
    {
        _fx = fx;
        Skip.If(fx.SkipReason != null, fx.SkipReason);
    }

    public void Dispose()
    {
        // Both hooks are static, so left in place they would go on drawing the interface in later
        // tests.
        DesktopRenderer.DrawInterface = null;
        DesktopRenderer.DrawWorldInterface = null;
    }

    static WorldCanvas Panel(string name, Vector3 at, Color color, bool onTop)
    {
        var n = new Node(name) { Position = at };
        var wc = n.AddComponent<WorldCanvas>();
        wc.Size = new Vector2(200, 100);
        // The canvas of 200 by 100 pixels becomes 2 by 1 world units, centred on the node.
        wc.UnitsPerPixel = 0.01f;
        wc.AlwaysOnTop = onTop;
        var img = new Node("Back");
        img.SetParent(n, false);
        // Stretched over the whole canvas, so the image's edges are the panel's edges.
        UiRect.Ensure(img).Stretch();
        img.AddComponent<Image>().Color = color;
        return wc;
    }

    static bool Near(Rl.Color c, int r, int g, int b, int tol = 40) =>
        Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol;

    [SkippableFact]
    public void World_panels_sit_where_the_camera_puts_them_meet_walls_by_their_setting_and_stay_under_the_screens()
    {
        _fx.Run(() =>
        {
            using var rt = new Runtime();
            // Needed before the first frame: it connects the interface drawing to this window's
            // renderer.
            UiRenderer.Install(_fx.Window!.Renderer);
            var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 0, -10) };
            var cam = camNode.AddComponent<Camera>();
            cam.BackgroundColor = Color.Black;

            var free = Panel("Free", new Vector3(-2.5f, -3f, 0), Color.Red, onTop: false);
            var hidden = Panel("Hidden", new Vector3(0f, -3f, 0), Color.Green, onTop: false);
            var onTop = Panel("On Top", new Vector3(2.5f, -3f, 0), new Color(1f, 1f, 0f), onTop: true);
            // Marked always on top to make the strictest case: even such a panel has to stay below
            // the screen canvas.
            var underScreen = Panel("Under Screen", new Vector3(0f, 4f, 0), Color.Red, onTop: true);
            // a white wall in front of the middle and right panels
            var wall = new Node("Wall") { Position = new Vector3(1.4f, -3f, -2f), LocalScale = new Vector3(3.4f, 2f, 0.2f) };
            var wr = wall.AddComponent<MeshRenderer>();
            wr.Primitive = PrimitiveKind.Box;
            wr.SharedMaterial = new Material(ShaderKind.Unlit) { Color = Color.White };
            // a blue screen panel over the top third of the window
            var canvas = new Node("Canvas").AddComponent<Canvas>();
            var top = new Node("Top");
            top.SetParent(canvas.Node, false);
            // Anchored along the full top edge with the pivot at the top, so it hangs down from
            // there.
            UiRect.Ensure(top).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 640));
            top.AddComponent<Image>().Color = Color.Blue;

            _fx.Frames(rt, 3);
            Directory.CreateDirectory(ShotDir);
            string path = Path.Combine(ShotDir, "world-ui.png");
            Assert.True(_fx.Window!.SaveScreenshot(path));
            var img = Rl.Raylib.LoadImage(path);
            try
            {
                // Takes the canvas point 100, 50, the middle of a panel, and requires that it
                // projects before its pixel is read.
                Rl.Color At(WorldCanvas wc)
                {
                    Assert.True(wc.TryCanvasToScreen(cam, new Vector2(100, 50), out var s));
                    return Rl.Raylib.GetImageColor(img, (int)MathF.Round(s.X), (int)MathF.Round(s.Y));
                }
                string Show(Rl.Color c) => $"({c.R},{c.G},{c.B})";
                var c1 = At(free); var c2 = At(hidden); var c3 = At(onTop); var c4 = At(underScreen);
                Assert.True(Near(c1, 255, 0, 0), $"a panel in the open shows: {Show(c1)}");
                Assert.True(Near(c2, 255, 255, 255), $"a depth-tested panel behind the wall is hidden: {Show(c2)}");
                Assert.True(Near(c3, 255, 255, 0), $"an always-on-top panel shows over the wall: {Show(c3)}");
                Assert.True(Near(c4, 0, 0, 255), $"the screens draw over the world's panels: {Show(c4)}");
                // the panel's edge is where the camera says: inside and outside its right edge, 5 pixels either way
                Assert.True(free.TryCanvasToScreen(cam, new Vector2(200, 50), out var edge));
                // The white wall and black background both differ from red, so five pixels either
                // way show whether the edge is where it was projected.
                var inside = Rl.Raylib.GetImageColor(img, (int)edge.X - 5, (int)edge.Y);
                var outside = Rl.Raylib.GetImageColor(img, (int)edge.X + 5, (int)edge.Y);
                Assert.True(Near(inside, 255, 0, 0) && Near(outside, 0, 0, 0), $"edge inside {Show(inside)} outside {Show(outside)}");
                Assert.True(UiRenderer.LastWorldItemCount > 0);
            }
            finally { Rl.Raylib.UnloadImage(img); }
        });
    }
}
