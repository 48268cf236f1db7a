/*
 * Builds one busy screen, holds a drag on its list for 240 frames and requires that the second
 * half allocates no bytes on this thread. Two AfterInput handlers bracket the pointer dispatch,
 * and a second pair of readings in the frame loop brackets the draw list and text layout. The
 * first 120 frames let buffers grow and are not counted. Label text and bar fill are set outside
 * the measured spans.
 */
using System.Numerics;
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

/// <summary>Frames in steady state allocate nothing in the interface: dispatch, layout and the draw list.</summary>
public class SteadyStateTests
{
    [Fact]
    public void Dragging_a_list_and_drawing_a_full_screen_allocates_nothing()
    {
        using var host = new HeadlessHost();
        long bytes = 0, start = 0;
        bool measuring = false;
        var dispatchWhere = new List<string>();
        // handlers run in the order they were added: start, the interface's dispatch, stop
        host.Runtime.AfterInput += () => { if (measuring) start = AllocatedBytes.OnThisThread(); };
        // Must stay between the two subscriptions, because this call adds the dispatch handler
        // they bracket. Moved above or below them, the dispatch would run outside the measured
        // span.
        var ui = UiContext.Of(host.Runtime);
        host.Runtime.AfterInput += () =>
        {
            if (!measuring) return;
            long d = AllocatedBytes.OnThisThread() - start;
            // The difference is already taken, so the string built here is not counted, and start
            // is read anew next frame.
            if (d != 0) dispatchWhere.Add($"{host.Frame}:{d}");
            bytes += d;
        };
        ui.SetScreenSize(540, 960);

        var canvas = host.Spawn("Canvas").AddComponent<Canvas>();
        var money = UiFixture.Place(canvas.Node, "Money", 700, 40, 340, 100).Node.AddComponent<Label>();
        money.Bold = true;
        money.ShrinkToFit = true;
        var title = UiFixture.Place(canvas.Node, "Title", 0, 160, 1080, 120).Node.AddComponent<Label>();
        title.Text = "到达关卡 5";
        var bar = UiFixture.Place(canvas.Node, "Bar", 100, 300, 880, 40).Node.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.CornerRadius = 20;
        var popup = UiFixture.Place(canvas.Node, "Popup", 0, 0, 1080, 1920).Node;
        popup.AddComponent<CanvasGroup>().Alpha = 0.9f;
        var sw = UiFixture.Place(popup, "swSound", 700, 1600, 200, 100).Node;
        sw.AddComponent<Image>();
        sw.AddComponent<Toggle>();
        var field = UiFixture.Place(popup, "inputLevel", 100, 1750, 600, 120).Node;
        field.AddComponent<Image>();
        var text = UiFixture.Place(field, "Text", 0, 0, 600, 120).Node.AddComponent<Label>();
        var input = field.AddComponent<InputField>();
        input.TextComponent = text;
        var view = UiFixture.Place(popup, "List", 0, 400, 1080, 1000);
        view.Node.AddComponent<Image>();
        var content = new Node("Content");
        content.SetParent(view.Node, false);
        var cr = content.AddComponent<UiRect>();
        cr.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 6000));
        for (int i = 0; i < 20; i++)
        {
            var b = UiFixture.Place(content, $"Skin{i}", 40, i * 300 + 20, 1000, 260).Node;
            b.AddComponent<Image>().CornerRadius = 30;
            b.AddComponent<Button>();
            UiFixture.Place(b, "Name", 0, 0, 1000, 260).Node.AddComponent<Label>().Text = $"皮肤 {i}";
        }
        view.Node.AddComponent<ScrollRect>().Content = cr;

        input.Select();
        // Never released, so all 240 frames belong to one held press.
        host.Press(270, 600);
        long drawBytes = 0;
        var where = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            host.Move(270, 600 - frame % 120);               // drag up and jump back
            // The value changes only when frame / 60 steps up, so at frames 120 and 180 within the
            // measured half. Laying out the new text must then allocate nothing either. ToString
            // does allocate, but outside both spans.
            money.Text = (1000 + frame / 60).ToString();     // the counter is set every frame
            bar.FillAmount = frame / 240f;
            measuring = frame >= 120;                        // warmed up: lists grown, layouts done
            host.Step();
            long before = AllocatedBytes.OnThisThread();
            var list = ui.BuildDrawList();
            // Reads each label's layout so that any work done on demand falls inside the span.
            for (int i = 0; i < list.Count; i++) if (list[i].Label is { } l) _ = l.Layout.LineCount;
            if (measuring) { long d = AllocatedBytes.OnThisThread() - before; if (d != 0) where.Add($"{frame}:{d}"); drawBytes += d; }
            // An empty draw list would also allocate nothing, so this keeps the test from passing
            // on a blank screen.
            Assert.True(list.Count > 10, $"only {list.Count} items drawn");
        }
        Assert.True(bytes == 0, $"{bytes} bytes in the pointer dispatch, frame:bytes " + string.Join(" ", dispatchWhere));
        Assert.True(drawBytes == 0, "frame:bytes " + string.Join(" ", where));   // layout and draw list
    }
}
