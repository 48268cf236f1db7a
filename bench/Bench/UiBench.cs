/*
 * Builds an interface tree in code, then steps it with a scripted pointer and reports costs per
 * frame. The local functions Place and Text create the nodes, and Frame plays one step of the
 * script and rebuilds the draw list. After a warm-up, three loops run over the same tree: whole
 * frames, the draw list alone, and hit tests alone. The last two do not step the host, so they
 * work on the state the final frame left behind.
 */
using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.Bench;

/// <summary>
/// The interface without a window: a home screen, a popup with switches and an input field, and a skin shop
/// list of 60 rows (about 200 interface nodes) while the pointer drags the list, stepped at 1/60 s. Prints the
/// time of the pointer dispatch plus the draw list per frame and managed bytes per frame after a warm-up.
/// </summary>
public sealed class UiBench : IBench
{
    public string Name => "ui";
    public string Description => "200 interface nodes, a dragged scroll list: dispatch + layout + draw list per frame";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 20000;
        using var host = new HeadlessHost();
        var ui = UiContext.Of(host.Runtime);
        ui.SetScreenSize(540, 960);
        var canvas = host.Spawn("Canvas").AddComponent<Canvas>();
        var root = canvas.Node;

        // Negating y lets callers give positions that grow downward from the parent's top-left
        // corner. The new node is parented before its UiRect is added.
        UiRect Place(Node parent, string name, float x, float y, float w, float h)
        {
            var n = new Node(name); n.SetParent(parent, false);
            var r = n.AddComponent<UiRect>();
            r.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
            return r;
        }
        Label Text(Node p, string s, float x, float y, float w, float h) { var l = Place(p, "T", x, y, w, h).Node.AddComponent<Label>(); l.Text = s; return l; }

        var money = Text(root, "12 580", 700, 40, 340, 100);
        money.ShrinkToFit = true;
        Text(root, "关卡 12", 0, 160, 1080, 120);
        foreach (var (n, x) in new[] { ("btnShop", 60), ("btnDuel", 395), ("btnEvent", 730) })
        {
            var b = Place(root, n, x, 1520, 290, 170).Node;
            b.AddComponent<Image>().CornerRadius = 36;
            b.AddComponent<Button>();
            Text(b, n, 0, 0, 290, 170);
        }
        var popup = Place(root, "Popup", 0, 0, 1080, 1920).Node;
        popup.AddComponent<CanvasGroup>().Alpha = 0.95f;
        for (int i = 0; i < 2; i++)
        {
            var sw = Place(popup, "sw" + i, 700, 100 + i * 150, 180, 90).Node;
            sw.AddComponent<Image>();
            var on = Place(sw, "On", 0, 0, 180, 90).Node.AddComponent<Image>();
            var t = sw.AddComponent<Toggle>();
            t.Graphic = on;
        }
        var field = Place(popup, "inputLevel", 100, 1750, 600, 120).Node;
        field.AddComponent<Image>();
        var input = field.AddComponent<InputField>();
        input.TextComponent = Text(field, "", 0, 0, 600, 120);
        var view = Place(popup, "List", 0, 400, 1080, 1000);
        view.Node.AddComponent<Image>();
        var content = new Node("Content"); content.SetParent(view.Node, false);
        var cr = content.AddComponent<UiRect>();
        // The height of 60 * 300 = 18000 must match the rows below: each takes 300, made of a 260
        // high row with 20 above and below. The view is 1000 high, so the list has 17000 left to
        // scroll.
        cr.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 60 * 300));
        for (int i = 0; i < 60; i++)
        {
            var row = Place(content, $"Skin{i}", 40, i * 300 + 20, 1000, 260).Node;
            row.AddComponent<Image>().CornerRadius = 30;
            row.AddComponent<Button>();
            Text(row, $"皮肤 {i}", 20, 20, 600, 100);
            Text(row, $"{500 * i}", 20, 140, 600, 100);
        }
        view.Node.AddComponent<ScrollRect>().Content = cr;
        input.Select();

        int items = 0;
        // The pointer script repeats after 240 frames. Frame 0 presses at y 700, frames 1 to 199
        // move one unit each to 501, frame 200 releases at 500, and frames 201 to 239 send
        // nothing, leaving the list to itself. The number f must therefore rise by one per call,
        // or a move could come without its press.
        void Frame(int f)
        {
            if (f % 240 == 0) host.Press(270, 700);
            else if (f % 240 == 200) host.Release(270, 700 - 200);
            else if (f % 240 < 200) host.Move(270, 700 - f % 240);
            // Integer division changes the number once in 60 frames, 12580 then 12581, though a
            // new string is assigned on each frame.
            money.Text = (12580 + f / 60).ToString();
            host.Step();
            items = ui.BuildDrawList().Count;
        }
        // The warm-up ends at frame 1999, which is 79 in the cycle, with the pointer still down.
        // The measured loop starts from 2000 so that the drag goes on at step 80 without a break.
        for (int f = 0; f < 2000; f++) Frame(f);

        // the whole frame (engine core included) and the interface's own share
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        // Read before the stopwatch is created, so that one object is counted too, spread over all
        // the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw1 = System.Diagnostics.Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) Frame(2000 + f);
        sw1.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var sw2 = System.Diagnostics.Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) items = ui.BuildDrawList().Count;
        sw2.Stop();
        var sw3 = System.Diagnostics.Stopwatch.StartNew();
        // Sweeps the test point through 200 heights, 500 to 699, so the figure is an average over
        // several places in the list and not one spot.
        for (int f = 0; f < frames; f++) ui.Raycast(new Vector2(270, 500 + f % 200));
        sw3.Stop();

        int nodes = CountNodes(root);
        Console.WriteLine($"ui: {nodes} interface nodes, {items} draw items");
        Console.WriteLine($"  frame (step with dispatch + draw list, counter text reset every frame): {sw1.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us, {(double)bytes / frames:0.0} bytes/frame (the counter's ToString is 1 string/frame)");
        Console.WriteLine($"  draw list alone: {sw2.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us; hit test alone: {sw3.Elapsed.TotalMilliseconds * 1000 / frames:0.00} us");
    }

    /// <summary>
    /// Counts the given node as well as its descendants. For the nodes created above that is 198:
    /// 180 in the 60 rows (a row and two labels each) and 18 for the rest, canvas included.
    /// </summary>
    static int CountNodes(Node n) { int c = 1; for (int i = 0; i < n.ChildCount; i++) c += CountNodes(n.GetChild(i)); return c; }
}
