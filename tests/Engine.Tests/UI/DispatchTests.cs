using System.Numerics;
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

public class DispatchTests
{
    // The in-game screen: a play area surface, a pause button in the top corner, a panel with two overlapping buttons.
    sealed class Screen : IDisposable
    {
        public readonly UiFixture F;
        public readonly SurfaceLog Surface;
        public readonly Button Pause, Under, Over;
        public readonly List<string> Clicks = new();

        public Screen(int w = 1080, int h = 1920)
        {
            F = new UiFixture(w, h);
            var hero = F.Host.Spawn("Hero").AddComponent<TouchSurface>();
            Surface = new SurfaceLog(hero);
            Pause = F.Button("btnPause", 900, 60, 140, 140);
            Under = F.Button("btnUnder", 200, 1500, 400, 200);
            Over = F.Button("btnOver", 400, 1550, 400, 200);   // drawn later, overlaps the right half of Under
            foreach (var b in new[] { Pause, Under, Over }) { var name = b.Node.Name; b.OnClick += () => Clicks.Add(name); }
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_press_on_a_button_goes_to_the_button_only_and_one_outside_reaches_the_play_area()
    {
        using var s = new Screen();
        s.F.Host.Press(970, 130);
        s.F.Host.Step();
        Assert.True(s.F.Ui.PointerOverControl);
        Assert.True(s.F.Ui.PointerCaptured);
        Assert.True(s.Pause.IsPressed);
        s.F.Host.Move(960, 150);              // a wobble while held stays with the button
        s.F.Host.Step();
        s.F.Host.Release(960, 150);
        s.F.Host.Step();
        Assert.Equal(new[] { "btnPause" }, s.Clicks);
        Assert.Empty(s.Surface.Events);
        Assert.False(s.Pause.IsPressed);

        s.F.Tap(540, 900, 600, 700);          // the hero aims: press, drag, release on the play area
        Assert.Equal(new[] { "down 540,900", "up 600,700" }, s.Surface.Events);
        Assert.Equal(new[] { "btnPause" }, s.Clicks);
        Assert.False(s.F.Ui.PointerOverControl);
    }

    [Fact]
    public void The_play_area_hears_drags_in_reference_pixels_and_never_the_rest_of_a_gesture_a_control_took()
    {
        using var s = new Screen(540, 960);   // half-size window: reference = window × 2
        s.F.Host.Press(270, 450); s.F.Host.Step();
        s.F.Host.Move(280, 400); s.F.Host.Step();
        s.F.Host.Move(280, 400); s.F.Host.Step();   // no movement, no drag
        s.F.Host.Release(300, 380); s.F.Host.Step();
        Assert.Equal(new[] { "down 540,900", "drag 560,800", "up 600,760" }, s.Surface.Events);

        s.Surface.Events.Clear();
        // press on the pause button, slide off onto the play area and release there: neither a click nor a touch
        s.F.Host.Press(485, 65); s.F.Host.Step();
        s.F.Host.Move(270, 500); s.F.Host.Step();
        Assert.False(s.Pause.IsPressed);     // shown released while the pointer is off it
        s.F.Host.Release(270, 500); s.F.Host.Step();
        Assert.Empty(s.Surface.Events);
        Assert.Empty(s.Clicks);
    }

    [Theory]
    [InlineData(300, 1600, "btnUnder")]   // only Under
    [InlineData(500, 1600, "btnOver")]    // both: the later drawn one is on top
    [InlineData(700, 1600, "btnOver")]    // only Over
    public void The_topmost_of_overlapping_buttons_wins(float x, float y, string expected)
    {
        using var s = new Screen();
        s.F.Tap(x, y);
        Assert.Equal(new[] { expected }, s.Clicks);
        Assert.Empty(s.Surface.Events);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        using var s = new Screen();
        var popupCanvas = s.F.Host.Spawn("PopupCanvas").AddComponent<Canvas>();
        popupCanvas.SortingOrder = 10;
        var ok = s.F.Button(popupCanvas.Node, "btnOk", 300, 1500, 500, 300);
        ok.OnClick += () => s.Clicks.Add("btnOk");
        s.F.Canvas.SortingOrder = 20;        // now the game canvas is on top again
        s.F.Tap(500, 1600);
        s.F.Canvas.SortingOrder = 0;
        s.F.Tap(500, 1600);
        Assert.Equal(new[] { "btnOver", "btnOk" }, s.Clicks);
    }

    [Fact]
    public void Inactive_buttons_let_presses_through_and_disabled_ones_swallow_them()
    {
        using var s = new Screen();
        s.Over.Node.SetActive(false);
        s.F.Tap(500, 1600);                   // Over is gone: Under is hit
        Assert.Equal(new[] { "btnUnder" }, s.Clicks);

        s.Clicks.Clear();
        s.Over.Node.SetActive(true);
        s.Over.Interactable = false;          // greyed out: no click, and nothing under it hears the press
        s.F.Tap(500, 1600);
        s.F.Tap(700, 1600);
        Assert.Empty(s.Clicks);
        Assert.Empty(s.Surface.Events);
        Assert.Equal(s.Over.DisabledColor, s.Over.CurrentTint);

        // a canvas group that stops blocking lets presses through its whole subtree
        var group = s.Pause.Node.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        s.F.Tap(970, 130);
        Assert.Empty(s.Clicks);
        Assert.Equal(new[] { "down 970,130", "up 970,130" }, s.Surface.Events);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_control_and_plain_graphics_block_without_clicking()
    {
        using var s = new Screen();
        s.F.Tap(300, 1600, 700, 1600);        // pressed Under, released over Over
        Assert.Empty(s.Clicks);

        var blocker = s.F.Panel(s.F.Root, "Dim", 0, 0, 1080, 400);   // a backdrop image over the top of the screen
        s.F.Tap(100, 300);
        Assert.Empty(s.Surface.Events);
        blocker.RaycastTarget = false;
        s.F.Tap(100, 300);
        Assert.Equal(2, s.Surface.Events.Count);

        // labels are not raycast targets by default: a caption over a button does not steal its click
        var caption = UiFixture.Place(s.Under.Node, "Caption", 0, 0, 400, 200).Node.AddComponent<Label>();
        caption.Text = "开始";
        s.F.Tap(250, 1550);
        Assert.Equal(new[] { "btnUnder" }, s.Clicks);
    }

    [Fact]
    public void FindControl_gives_the_centre_of_the_first_active_control_in_both_spaces()
    {
        using var s = new Screen(540, 960);
        var found = s.F.Ui.FindControl("btnPause");
        Assert.NotNull(found);
        Assert.Same(s.Pause, found.Value.Control);
        Assert.Equal(new Vector2(970, 130), found.Value.ReferenceCenter);
        Assert.Equal(new Vector2(485, 65), found.Value.WindowCenter);

        s.Pause.Node.SetActive(false);
        Assert.Null(s.F.Ui.FindControl("btnPause"));
        Assert.Null(s.F.Ui.FindControl("Canvas"));   // a node that is no control

        // tapping at the centre it gives clicks it (the app's scripted "tap NAME")
        var over = s.F.Ui.FindControl("btnOver")!.Value;
        s.F.Tap(over.WindowCenter.X, over.WindowCenter.Y);
        Assert.Equal(new[] { "btnOver" }, s.Clicks);
    }

    [Fact]
    public void Holding_a_button_squashes_it_on_screen_but_not_for_hit_tests()
    {
        using var s = new Screen();
        s.F.Host.Press(205, 1505);            // right at the corner of Under
        s.F.Host.Step();
        var list = s.F.Ui.BuildDrawList();
        Rect drawn = default;
        for (int i = 0; i < list.Count; i++) if (list[i].Graphic?.Node == s.Under.Node) drawn = list[i].Rect;
        Assert.True(drawn.Width < 400 && drawn.X > 200, $"held button drawn at {drawn}");
        Assert.Equal(new Rect(200, 1500, 400, 200), s.Under.RectTransform.ReferenceRect);
        s.F.Host.Release(205, 1505);
        s.F.Host.Step();
        Assert.Equal(new[] { "btnUnder" }, s.Clicks);
    }
}
