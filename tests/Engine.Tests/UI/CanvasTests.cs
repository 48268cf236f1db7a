using System.Numerics;
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

public class CanvasTests
{
    // A play button anchored to the bottom centre, 200 px above the edge, 600×180.
    static UiRect BottomButton(UiFixture f)
    {
        var n = new Node("btnPlay");
        n.SetParent(f.Root, false);
        var r = n.AddComponent<UiRect>();
        r.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(600, 180));
        n.AddComponent<Image>();
        return r;
    }

    [Theory]
    //          window        scale     canvas size (reference px)
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]       // the reference phone
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]       // the desktop window at half size
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]       // a taller phone: the width decides, extra height
    [InlineData(1536, 2048, 1.0667f, 1440f, 1920f)]  // a tablet: the height decides, extra width
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920f)] // a landscape window still shows the whole layout
    public void Expand_keeps_the_reference_area_visible_and_places_anchored_pieces(int w, int h, float scale, float cw, float ch)
    {
        using var f = new UiFixture(w, h);
        var btn = BottomButton(f);

        Assert.Equal(scale, f.Canvas.Scale, 3);
        Assert.Equal(cw, f.Canvas.Size.X, 1);
        Assert.Equal(ch, f.Canvas.Size.Y, 1);

        var rr = btn.ReferenceRect;
        Assert.Equal((cw - 600) / 2, rr.X, 1);
        Assert.Equal(ch - 200 - 180, rr.Y, 1);
        var wr = btn.WindowRect;
        Assert.Equal(rr.X * scale, wr.X, 0);
        Assert.Equal(rr.Y * scale, wr.Y, 0);
        Assert.Equal(600 * scale, wr.Width, 0);
        Assert.True(wr.XMax <= w + 0.5f && wr.YMax <= h + 0.5f, $"button {wr} leaves the {w}x{h} window");

        // the reference ↔ window conversions agree with the placement
        var centre = f.Canvas.ReferenceToWindow(rr.Center);
        Assert.Equal(wr.Center.X, centre.X, 1);
        Assert.Equal(rr.Center.Y, f.Canvas.WindowToReference(wr.Center).Y, 1);

        // and a press at the window centre of the button clicks it at every size
        int clicks = 0;
        btn.Node.AddComponent<Button>().OnClick += () => clicks++;
        f.Tap(wr.Center.X, wr.Center.Y);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0f, 1.4222f)]    // match width
    [InlineData(1f, 1.0667f)]    // match height
    [InlineData(0.5f, 1.2317f)]  // halfway in log space: the geometric mean
    public void Match_blends_width_and_height(float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(1536, 2048, new Vector2(1080, 1920), CanvasScaleMode.MatchWidthOrHeight, match), 3);
    }

    [Fact]
    public void Anchors_pivots_offsets_and_node_placement_compose()
    {
        using var f = new UiFixture();
        // a stretched panel with insets: 50 px left and right, 100 px top and bottom
        var n = new Node("Panel");
        n.SetParent(f.Root, false);
        var stretched = n.AddComponent<UiRect>();
        stretched.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-100, -200));
        Assert.Equal(new Rect(50, 100, 980, 1720), stretched.ReferenceRect);

        // a 400×300 box at (100, 200) and a 50×60 badge pinned 10 px in from its top-right corner, 20 px down
        var box = UiFixture.Place(f.Root, "Box", 100, 200, 400, 300);
        var badgeNode = new Node("Badge");
        badgeNode.SetParent(box.Node, false);
        var badge = badgeNode.AddComponent<UiRect>();
        badge.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -20), new Vector2(50, 60));
        Assert.Equal(new Rect(440, 220, 50, 60), badge.ReferenceRect);
        Assert.Equal(50, badge.Rect.Width);
        Assert.Equal(-50, badge.Rect.X);   // local rectangle around the pivot (top-right)

        // scaling the box around its pivot (top-left) scales the badge with it
        box.Node.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(100, 200, 200, 150), box.ReferenceRect);
        Assert.Equal(new Rect(270, 210, 25, 30), badge.ReferenceRect);

        // the node's local position is an extra offset, y up
        box.Node.LocalScale = Vector3.One;
        box.Node.LocalPosition = new Vector3(30, 40, 0);
        Assert.Equal(new Rect(130, 160, 400, 300), box.ReferenceRect);
        Assert.Equal(new Rect(470, 180, 50, 60), badge.ReferenceRect);

        // resizing the parent moves the pinned child (no stale cache)
        box.SizeDelta = new Vector2(600, 300);
        Assert.Equal(670, badge.ReferenceRect.X);

        // setting a size keeps the anchors: a stretched rect gets a negative size delta
        stretched.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500);
        Assert.Equal(-580, stretched.SizeDelta.X);
        Assert.Equal(500, stretched.Rect.Width);
        Assert.Equal(290, stretched.ReferenceRect.X);
    }

    [Fact]
    public void A_window_resize_reaches_every_rectangle()
    {
        using var f = new UiFixture(1080, 1920);
        var btn = BottomButton(f);
        Assert.Equal(1540, btn.ReferenceRect.Y);
        f.Ui.SetScreenSize(1080, 2400);
        Assert.Equal(2020, btn.ReferenceRect.Y);
        f.Ui.SetScreenSize(540, 1200);
        Assert.Equal(1010, btn.WindowRect.Y, 1);
    }
}
