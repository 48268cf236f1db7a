/*
 * Tests a vertical list by dragging, tapping and setting its position, then reading its offset,
 * the clicked rows and the draw list. Shop builds the viewport, a taller content node with buttons
 * as rows, and a touch surface that hears presses the list does not take. Offset counts pixels
 * scrolled down from the top, while the normalised position runs the other way, from 1 at the top
 * to 0 at the bottom.
 */
using System.Numerics;
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

public class ScrollRectTests
{
    // The skin shop: a 1000 px high list at y 400 with ten 300 px rows (3000 px of content).
    sealed class Shop : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly ScrollRect List;
        public readonly UiRect Content;
        public readonly Button[] Rows = new Button[10];
        public readonly List<int> Clicks = new();
        public readonly SurfaceLog Surface;

        public Shop()
        {
            Surface = new SurfaceLog(F.Host.Spawn("Hero").AddComponent<TouchSurface>());
            var view = F.Place("ShopList", 0, 400, 1080, 1000);
            view.Node.AddComponent<Image>();               // catches drags between the rows
            var cn = new Node("Content");
            cn.SetParent(view.Node, false);
            Content = cn.AddComponent<UiRect>();
            // Anchors count upwards, so y 1 pins the content to the viewport's top edge. It takes
            // the full width and hangs 3000 px down from its top-centre pivot.
            Content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 3000));
            for (int i = 0; i < 10; i++)
            {
                Rows[i] = F.Button(cn, $"Skin{i}", 40, i * 300 + 20, 1000, 260);
                // A for loop has one variable for all its rounds, so without this copy each
                // handler would add 10.
                int k = i;
                Rows[i].OnClick += () => Clicks.Add(k);
            }
            List = view.Node.AddComponent<ScrollRect>();
            List.Content = Content;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_normalised_position_runs_from_the_top_to_the_bottom()
    {
        using var s = new Shop();
        // 3000 px of content less 1000 px of viewport. The offset is (1 - position) × 2000, so 0.5
        // gives 1000.
        Assert.Equal(2000, s.List.ScrollRange);
        Assert.Equal(1f, s.List.VerticalNormalizedPosition);
        s.List.VerticalNormalizedPosition = 0;
        Assert.Equal(2000, s.List.Offset, 2);
        Assert.Equal(400 - 2000, s.Content.ReferenceRect.Y, 2);
        s.List.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1000, s.List.Offset, 2);
        s.List.Offset = 5000;                 // clamped to the range
        Assert.Equal(0f, s.List.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_scrolls_instead_of_clicking_and_the_list_glides_to_a_stop()
    {
        using var s = new Shop();
        var h = s.F.Host;
        h.Press(540, 850); h.Step();          // on row 1
        // Six moves of 50 px take the pointer 300 px up, and the offset must match that in full.
        for (int i = 1; i <= 6; i++) { h.Move(540, 850 - 50 * i); h.Step(); }
        Assert.True(s.List.IsDragging);
        Assert.False(s.Rows[1].IsPressed);
        Assert.Equal(300, s.List.Offset, 1);
        h.Release(540, 550); h.Step();
        Assert.Empty(s.Clicks);
        float atRelease = s.List.Offset;
        h.Run(10);
        Assert.True(s.List.Offset > atRelease + 50, $"no glide: {atRelease} → {s.List.Offset}");
        // Long enough for the glide to end. The speed must be exactly 0, not just small.
        h.Run(600);
        Assert.Equal(0, s.List.Velocity);
        Assert.InRange(s.List.Offset, 0, 2000);
        Assert.Empty(s.Surface.Events);

        // a tap that does not move clicks the row under it
        s.List.Offset = 0;
        s.F.Tap(540, 560);                    // row 0 (y 420..680)
        Assert.Equal(new[] { 0 }, s.Clicks);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_neither_hit_nor_drawn()
    {
        using var s = new Shop();
        // Row 4 spans y 1620 to 1880. The press goes through to the play area, which hears a down
        // and an up.
        s.F.Tap(540, 1700);                   // row 4 lies here on the canvas, but below the list's bottom (1400)
        Assert.Empty(s.Clicks);
        Assert.Equal(2, s.Surface.Events.Count);

        var list = s.F.Ui.BuildDrawList();
        var drawn = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            if (it.Graphic!.Node.Name.StartsWith("Skin"))
            {
                drawn.Add(it.Graphic.Node.Name);
                Assert.True(it.Clipped);
                Assert.Equal(new Rect(0, 400, 1080, 1000), it.Clip);
            }
        }
        // Row 3 starts at 1320, above the bottom edge at 1400, while row 4 starts at 1620 and is
        // left out.
        Assert.Equal(new[] { "Skin0", "Skin1", "Skin2", "Skin3" }, drawn);   // row 3 is cut by the bottom edge
    }
}
