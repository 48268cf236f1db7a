using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.UI;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Result;

/// <summary>
/// With the medium rectangle and the banner on screen, every panel of the result screen still shows the player
/// what happened: no word, number, bar or button of it lies under an ad or off the screen, on a 9:16 phone and
/// on a taller one.
/// </summary>
public class ResultLayoutTests
{
    static readonly string[] Panels = { "winObj", "failObj", "failPvpObj", "loseObj", "endTutObj", "winXmasObj", "winPvpObj" };

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 1170)]
    public void Every_panel_keeps_its_words_and_buttons_clear_of_the_ads(int width, int height)
    {
        using var g = GamePlay();
        UiContext.Of(g.Runtime).SetScreenSize(width, height);
        var overlay = AdOverlay.Instance;
        overlay.SetMrec(true);
        overlay.SetBanner(true);
        var result = UIManager.Instance.resultScreen!;
        result.SetActive(true);
        g.Host.Step();

        var mrec = overlay.Node.FindDeep(AdOverlay.MrecButton)!.GetComponent<UiRect>()!.ReferenceRect;
        var banner = overlay.Node.FindDeep(AdOverlay.BannerButton)!.GetComponent<UiRect>()!.ReferenceRect;
        var canvas = result.GetComponent<UiRect>()!.ReferenceRect;
        Assert.True(mrec.Width >= 600 && mrec.Height >= 500, $"the ad box is {mrec.Width}x{mrec.Height}");
        Assert.False(mrec.Overlaps(banner));

        var faults = new List<string>();
        foreach (var name in Panels)
        {
            var panel = result.FindDeep(name)!;
            foreach (var p in Panels) result.FindDeep(p)!.SetActive(p == name);
            int seen = 0;
            foreach (var r in panel.GetComponentsInChildren<UiRect>(includeInactive: true))
            {
                if (!Shows(r.Node, panel)) continue;
                seen++;
                var box = r.ReferenceRect;
                string what = $"{name}/{r.Node.Name} {box.X:0},{box.Y:0} {box.Width:0}x{box.Height:0}";
                if (box.Overlaps(mrec)) faults.Add(what + " is under the medium rectangle");
                if (box.Overlaps(banner)) faults.Add(what + " is under the banner");
                if (box.XMin < canvas.XMin || box.YMin < canvas.YMin || box.XMax > canvas.XMax || box.YMax > canvas.YMax)
                    faults.Add(what + " runs off the screen");
            }
            Assert.True(seen >= 3, $"{name}: nothing to check");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // What the player must read or press: labels, buttons and the bars and badges around them. The card behind
    // the panel and the emblem that fills the ad's place when no ad is there are meant to be under it.
    static bool Shows(Node n, Node panel)
    {
        for (var p = n; p != null && p != panel; p = p.Parent)
            if (p.Name is "AdSlot" or "Box") return false;
        return n.GetComponent<Label>() != null || n.GetComponent<Button>() != null
            || n.Name is "contentAva" or "Frame" or "Track" or "Countdown" or "Stars" or "Reward" or "AdTag" or "Multi";
    }

    [Fact]
    public void The_fail_panel_shows_the_enemy_count_between_its_title_and_the_ad()
    {
        using var g = GamePlay(3);
        var overlay = AdOverlay.Instance;
        overlay.SetMrec(true);
        var rs = UIManager.Instance.resultScreen!.GetComponent<Vortana.UI.ResultScreen>()!;
        var info = UIManager.Instance.gamePlayScreen!.FindDeep("EnemyPanel")!;
        rs.GetInfoListEnemy(info);
        rs.ShowFail();
        g.Host.Step();

        Assert.Same(rs.failInfo, info.Parent);
        var strip = info.GetComponent<UiRect>()!.ReferenceRect;
        var title = rs.failObj!.FindDeep("Title")!.GetComponent<UiRect>()!.ReferenceRect;
        var mrec = overlay.Node.FindDeep(AdOverlay.MrecButton)!.GetComponent<UiRect>()!.ReferenceRect;
        Assert.False(strip.Overlaps(title), $"enemy strip {strip.Y}..{strip.YMax} over the title {title.Y}..{title.YMax}");
        Assert.False(strip.Overlaps(mrec), $"enemy strip {strip.Y}..{strip.YMax} under the ad from {mrec.Y}");
    }
}
