using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Desktop;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;
using Rl = Raylib_cs;

namespace Vortana.Desktop.Tests;

public sealed class LetterboxFitTests
{
    [Theory]
    [InlineData(540, 960, 0, 540)]      // the portrait shape: all play area
    [InlineData(1080, 1920, 0, 1080)]
    [InlineData(400, 1000, 0, 400)]     // narrower than portrait, a tall phone: all play area
    [InlineData(1280, 720, 437, 405)]   // landscape: portrait at full height, centred
    [InlineData(900, 900, 197, 506)]    // square
    [InlineData(541, 960, 0, 540)]      // one pixel wider: half a bar rounds to none
    [InlineData(64, 8192, 0, 64)]
    [InlineData(8192, 64, 4078, 36)]
    public void The_play_area_keeps_the_portrait_shape_centred(int w, int h, int x, int width)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal((x, 0, width, h), (box.X, box.Y, box.Width, box.Height));
        Assert.True(box.X + box.Width <= w);
    }
}

/// <summary>A landscape window: bars at the sides, the scene and the interface in the centred portrait part, the mouse read in its pixels.</summary>
[Collection("window")]
public sealed class LetterboxWindowTests : IDisposable
{
    readonly WindowFixture _fx;

    public LetterboxWindowTests(WindowFixture fx)
    {
        _fx = fx;
        Skip.If(fx.SkipReason != null, fx.SkipReason);
    }

    public void Dispose()
    {
        if (_fx.Window == null) return;
        _fx.Run(() =>
        {
            _fx.Window.ReadMouse = false;
            _fx.Window.Resize(WindowFixture.Width, WindowFixture.Height);
            DesktopRenderer.DrawInterface = null;
        });
    }

    static bool Near(Rl.Color c, int r, int g, int b, int tol = 30) =>
        Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol;

    static string Show(Rl.Color c) => $"({c.R},{c.G},{c.B})";

    [SkippableFact]
    public void A_landscape_window_draws_the_portrait_play_area_centred_with_calm_sides()
    {
        _fx.Run(() =>
        {
            var w = _fx.Window!;
            w.Resize(960, 540);
            Skip.If(w.Width != 960 || w.Height != 540, $"the display kept the window at {w.Width}x{w.Height}");
            var box = w.PlayArea;
            Assert.Equal(new Letterbox(328, 0, 303, 540), box);
            Assert.Equal((303, 540), (Screen.Width, Screen.Height));

            using var rt = new Runtime();
            UiRenderer.Install(w.Renderer);
            var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 4, -22.9f) };
            var cam = camNode.AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.1f, 0.6f, 0.1f);
            // a yellow panel in the reference bottom-right corner, 100×100 reference pixels
            var canvas = new Node("Canvas").AddComponent<Canvas>();
            var corner = new Node("Corner");
            corner.SetParent(canvas.Node, false);
            corner.AddComponent<UiRect>().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(100, 100));
            corner.AddComponent<Image>().Color = new Color(1f, 0.9f, 0f);

            _fx.Frames(rt, 3);
            var path = Path.Combine(Path.GetTempPath(), "vortana-desktop-tests", "letterbox.png");
            Assert.True(w.SaveScreenshot(path));
            var img = Rl.Raylib.LoadImage(path);
            try
            {
                Assert.Equal((960, 540), (img.Width, img.Height));
                Rl.Color At(int x, int y) => Rl.Raylib.GetImageColor(img, x, y);
                // the sides: the calm fill, the same left and right, nothing of the scene
                foreach (var (x, y) in new[] { (5, 5), (5, 535), (box.X - 3, 270), (box.X + box.Width + 2, 270), (955, 5) })
                    Assert.True(Near(At(x, y), 41, 50, 70, 16), $"side at ({x},{y}) is {Show(At(x, y))}");
                Assert.Equal(At(10, 270), At(950, 270));
                // the play area: the camera's background, edge to edge
                foreach (var (x, y) in new[] { (box.X + 2, 270), (box.X + box.Width / 2, 10), (box.X + box.Width - 3, 200) })
                    Assert.True(Near(At(x, y), 25, 153, 25), $"play area at ({x},{y}) is {Show(At(x, y))}");
                // the interface: the corner panel sits in the play area's corner, not the window's
                Assert.True(Near(At(box.X + box.Width - 5, 535), 255, 230, 0), $"panel {Show(At(box.X + box.Width - 5, 535))}");
                Assert.False(Near(At(955, 535), 255, 230, 0), "the panel must not reach the window's corner");
            }
            finally { Rl.Raylib.UnloadImage(img); }

            // the mouse reaches the game in play-area pixels: the play area's centre is the reference centre
            w.ReadMouse = true;
            Rl.Raylib.SetMousePosition(box.X + box.Width / 2, 270);
            _fx.Frames(rt, 1);
            Rl.Raylib.SetMousePosition(box.X + 30, 100);
            _fx.Frames(rt, 2);
            Assert.Equal(new Vector2(30, 100), rt.Pointer.Position);
            var reference = UiContext.Of(rt).WindowToReference(rt.Pointer.Position);
            // (303 pixels are a shade narrower than 9:16 of 540: the width sets the scale)
            Assert.Equal(30 * 1080f / 303f, reference.X, 0.5f);
            Assert.Equal(100 * 1080f / 303f, reference.Y, 0.5f);
        });
    }
}
