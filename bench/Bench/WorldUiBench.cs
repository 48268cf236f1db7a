/*
 * Measures the cost of world-space interface in two timed passes over one headless scene. Run
 * builds the nodes once; its local function Frame then poses them for a frame number, steps the
 * host and builds the world draw list. After 2000 untimed frames, the first pass times whole
 * frames and counts their allocations. The second pass repeats only the list build on the last
 * pose, which separates that cost from the rest of the frame.
 */
using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.Bench;

/// <summary>
/// Interface in the world without a window: 12 labels with health bars over moving objects (billboards, signs,
/// one fixed-size), their bars filling every frame and their numbers changing on hits, seen by a moving camera.
/// Prints the time of the world draw list per frame and managed bytes per frame after a warm-up.
/// </summary>
public sealed class WorldUiBench : IBench
{
    public string Name => "worldui";
    public string Description => "12 world-space labels with bars over moving objects: placement + layout + world draw list per frame";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 20000;
        using var host = new HeadlessHost();
        var ui = UiContext.Of(host.Runtime);
        ui.SetScreenSize(540, 960);
        host.Runtime.MakeCurrent();
        var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 4, -12) };
        camNode.LookAt(new Vector3(0, 1, 0));
        var cam = camNode.AddComponent<Camera>();

        UiRect Place(Node parent, string name, float x, float y, float w, float h)
        {
            var n = new Node(name); n.SetParent(parent, false);
            var r = n.AddComponent<UiRect>();
            // Callers give y as a distance downward, so it is negated here: the bar frame at 90 is
            // placed at -90, below the 80 high name.
            r.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
            return r;
        }
        const int count = 12;
        var nodes = new Node[count];
        var fills = new Image[count];
        var names = new Label[count];
        string[] hp = { "3", "2", "1" };
        for (int i = 0; i < count; i++)
        {
            var n = host.Spawn("Tag" + i);
            var wc = n.AddComponent<WorldCanvas>();
            wc.Size = new Vector2(360, 130);
            wc.UnitsPerPixel = 0.005f;
            wc.Offset = new Vector3(0, 1.2f, 0);
            // Tags 0, 3, 6 and 9 keep their own orientation and the other eight are billboards,
            // among them tag 5, the fixed-size one.
            wc.Billboard = i % 3 != 0;
            wc.FixedScreenSize = i == 5;
            var l = Place(n, "Name", 0, 0, 360, 80).Node.AddComponent<Label>();
            l.Text = hp[0]; l.Bold = true; l.OutlineWidth = 4;
            var frame = Place(n, "Frame", 30, 90, 300, 40).Node.AddComponent<Image>();
            frame.CornerRadius = 20;
            // An inset of 6 centres the fill in its frame: 6 + 288 + 6 = 300 and 6 + 28 + 6 = 40.
            var fill = Place(frame.Node, "Fill", 6, 6, 288, 28).Node.AddComponent<Image>();
            fill.Type = ImageType.Filled; fill.CornerRadius = 14;
            nodes[i] = n; fills[i] = fill; names[i] = l;
        }

        int items = 0;
        void Frame(int f)
        {
            // Time comes from the frame number, not a clock, so each run animates the same way
            // however fast it goes.
            float t = f / 60f;
            for (int i = 0; i < count; i++)
            {
                nodes[i].Position = new Vector3(-5.5f + i + MathF.Sin(t + i) * 0.5f, 1 + 0.3f * MathF.Sin(t * 2 + i), MathF.Cos(t * 0.5f + i) * 3);
                fills[i].FillAmount = 0.5f + 0.5f * MathF.Sin(t * 3 + i);
                // At most one label changes per frame, and each changes once in 90 frames. At f =
                // 185, 185 % 90 = 5 and 185 / 90 % 3 = 2, so label 5 gets "1".
                if (f % 90 == i) names[i].Text = hp[f / 90 % 3];
            }
            camNode.Position = new Vector3(MathF.Sin(t * 0.3f) * 3, 4, -12);
            host.Step();
            var list = ui.BuildWorldDrawList(cam);
            // The line count is thrown away; reading it puts the label's layout inside the
            // measured frame.
            for (int i = 0; i < list.Items.Count; i++) if (list.Items[i].Label is { } l) _ = l.Layout.LineCount;
            items = list.Items.Count;
        }
        for (int f = 0; f < 2000; f++) Frame(f);

        // The second collection reclaims what the finalizers released, so garbage from the warm-up
        // is less likely to be collected during the timed pass.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw1 = System.Diagnostics.Stopwatch.StartNew();
        // Numbering goes on from the warm-up's 2000 frames, so the motion has no jump.
        for (int f = 0; f < frames; f++) Frame(2000 + f);
        sw1.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var sw2 = System.Diagnostics.Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) items = ui.BuildWorldDrawList(cam).Items.Count;
        sw2.Stop();

        Console.WriteLine($"worldui: {count} world canvases, {items} draw items");
        // Milliseconds times 1000 over the frame count gives microseconds per frame: 100 ms over
        // 20000 frames prints 5.0.
        Console.WriteLine($"  frame (step + moving labels, bars every frame, world draw list): {sw1.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us, {(double)bytes / frames:0.0} bytes/frame");
        Console.WriteLine($"  world draw list alone: {sw2.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us");
    }
}
