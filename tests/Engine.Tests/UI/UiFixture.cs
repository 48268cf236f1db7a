using System.Numerics;
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

/// <summary>A headless runtime with one portrait canvas and helpers to place pieces in reference pixels.</summary>
internal sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public UiContext Ui { get; }
    public Canvas Canvas { get; }

    public UiFixture(int windowWidth = 1080, int windowHeight = 1920)
    {
        Host = new HeadlessHost();
        Ui = UiContext.Of(Host.Runtime);
        Ui.SetScreenSize(windowWidth, windowHeight);
        Canvas = Host.Spawn("Canvas").AddComponent<Canvas>();
    }

    public Node Root => Canvas.Node;

    /// <summary>A node under <paramref name="parent"/> placed by its top-left corner on a full-screen parent (reference pixels, y down).</summary>
    public static UiRect Place(Node parent, string name, float x, float y, float w, float h)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        var r = n.AddComponent<UiRect>();
        r.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return r;
    }

    public UiRect Place(string name, float x, float y, float w, float h) => Place(Root, name, x, y, w, h);

    public Image Panel(Node parent, string name, float x, float y, float w, float h) =>
        Place(parent, name, x, y, w, h).Node.AddComponent<Image>();

    public Button Button(Node parent, string name, float x, float y, float w, float h)
    {
        var r = Place(parent, name, x, y, w, h);
        r.Node.AddComponent<Image>();
        return r.Node.AddComponent<Button>();
    }

    public Button Button(string name, float x, float y, float w, float h) => Button(Root, name, x, y, w, h);

    /// <summary>Presses at (x, y) window pixels on the next frame, releases at (rx, ry) two frames later; runs four frames.</summary>
    public void Tap(float x, float y, float? rx = null, float? ry = null)
    {
        Host.Press(x, y);
        Host.Step();
        Host.Step();
        Host.Release(rx ?? x, ry ?? y);
        Host.Step();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A gameplay-side listener of the play area.</summary>
internal sealed class SurfaceLog
{
    public readonly List<string> Events = new();

    public SurfaceLog(TouchSurface s)
    {
        s.PointerDown += e => Events.Add($"down {e.ReferencePosition.X:0},{e.ReferencePosition.Y:0}");
        s.PointerDrag += e => Events.Add($"drag {e.ReferencePosition.X:0},{e.ReferencePosition.Y:0}");
        s.PointerUp += e => Events.Add($"up {e.ReferencePosition.X:0},{e.ReferencePosition.Y:0}");
    }
}

