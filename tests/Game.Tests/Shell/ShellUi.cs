using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.Game.Tests.Shell;

/// <summary>The gameplay scene with its screens, driven as a player would: taps on what can be clicked, Esc.</summary>
static class ShellUi
{
    public static GameFixture GamePlay(int level = 1)
    {
        var g = new GameFixture();
        Prefs.SetInt("TUT_ROOM_1", 1);            // a campaign level, not a tutorial room
        Data.SetLevel(level);
        Data.SetPlayLevel(level);
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        return g;
    }

    /// <summary>Every button a click could reach now (active, interactable, nothing over its centre), by node name.</summary>
    public static List<Button> Clickable(GameFixture g)
    {
        var ui = UiContext.Of(g.Runtime);
        var found = new List<Button>();
        foreach (var canvas in ui.Canvases.ToList())   // hit tests re-sort the context's list
            foreach (var b in canvas.Node.GetComponentsInChildren<Button>())
            {
                // the ad network's own boxes (banner, medium rectangle) sit over any screen, as real ones do:
                // they are not the game's controls
                if (!b.IsInteractable || IsAdView(b.Node)) continue;
                var rect = b.RectTransform;
                var hit = ui.Raycast(rect.ReferenceRect.Center * (rect.Canvas?.Scale ?? 1f));
                for (var n = hit?.Node; n != null; n = n.Parent)
                    if (n == b.Node) { found.Add(b); break; }
            }
        return found;
    }

    /// <summary>What the player sees: the screen code and the names of the clickable buttons.</summary>
    public static string State(GameFixture g)
    {
        // the notice strip goes by itself after a second: it is not a screen of its own, and the screen under it
        // stays what it was (a refused price in the shop shows one)
        var names = Clickable(g).Select(b => b.Node.Name).Where(n => n != "btnCloseNotify").OrderBy(n => n, StringComparer.Ordinal);
        return UIManager.Instance.CurrentScreen + ": " + string.Join(", ", names);
    }

    static bool IsAdView(Vortana.Engine.Node n) =>
        n.Name is TollgroveSDK.AdOverlay.BannerButton or TollgroveSDK.AdOverlay.MrecButton;

    public static bool IsBack(string name) => BackKey.IsBackName(name);

    /// <summary>Presses and releases at the centre of the clickable button of that name, then lets things settle.</summary>
    public static void Tap(GameFixture g, string name)
    {
        var b = Clickable(g).FirstOrDefault(c => c.Node.Name == name);
        Assert.True(b != null, $"nothing clickable named {name} in {State(g)}");
        var rect = b!.RectTransform;
        var p = rect.ReferenceRect.Center * (rect.Canvas?.Scale ?? 1f);
        g.Host.Press(p.X, p.Y);
        g.Host.Release(p.X, p.Y);
        Settle(g);
    }

    public static void Esc(GameFixture g)
    {
        g.Host.PressBack();
        Settle(g);
    }

    // Frames until an iris, the scene load it leads to and the iris that opens the new scene are all over.
    public static void Settle(GameFixture g)
    {
        int quiet = 0;
        for (int i = 0; i < 400 && quiet < 5; i++)
        {
            g.Host.Step();
            quiet = UIManager.Instance.transitionScreen is { Node.ActiveInHierarchy: true } ? 0 : quiet + 1;
        }
    }
}
