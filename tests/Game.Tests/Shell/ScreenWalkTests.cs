using Vortana.Engine;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Shell;

public class ScreenWalkTests
{
    // Every button reachable from the home screen, three taps deep: each screen or popup it opens offers a
    // back or close button, and that button (or Esc) leads back to the screen it came from, with exactly the
    // controls that screen had. Play has no back button: Esc pauses it, and the pause panel leads home.
    [Fact]
    public void Every_screen_reachable_from_home_has_a_way_back_by_its_button_and_by_Esc()
    {
        string home;
        // from level 10 the home screen offers the event and the duel too
        using (var g = GamePlay(WalkLevel)) home = State(g);
        Assert.Contains("btnShop", home);
        var visited = new List<string>();
        Walk(Array.Empty<string>(), new List<string> { home }, visited);
        // the walk really went through the shop, the duel search, its shop, the settings and play
        Assert.Contains(visited, v => v.StartsWith("SHOP:"));
        Assert.Contains(visited, v => v.StartsWith("FIND:"));
        Assert.Contains(visited, v => v.StartsWith("GAME:"));
        Assert.True(visited.Count >= 5, string.Join("\n", visited));
    }

    const int WalkLevel = 10;

    static GameFixture Replay(IEnumerable<string> path)
    {
        var g = GamePlay(WalkLevel);
        foreach (var name in path) Tap(g, name);
        return g;
    }

    static void Walk(string[] path, List<string> trail, List<string> visited)
    {
        if (path.Length >= 3) return;
        string here = trail[^1];
        List<string> buttons;
        using (var g = Replay(path))
        {
            Assert.Equal(here, State(g));
            buttons = Clickable(g).Select(b => b.Node.Name).Where(n => !IsBack(n)).Distinct().ToList();
        }
        foreach (var b in buttons)
        {
            string[] next = [.. path, b];
            string there;
            using (var g = Replay(next)) there = State(g);
            if (trail.Contains(there)) continue;          // nothing new on show (or a way back to a known screen)
            string where = string.Join(" > ", next) + " → " + there;
            visited.Add(there);

            foreach (bool byEsc in new[] { false, true })
            {
                using var g = Replay(next);
                if (there.StartsWith("GAME:"))
                {
                    // a run in play: Esc pauses, the pause panel leads home
                    Esc(g);
                    Assert.True(PauseController.Instance.IsPaused, where);
                    if (byEsc) { Esc(g); Assert.Equal(there, State(g)); continue; }
                    Tap(g, "btnHome");
                    Assert.Equal(trail.Last(t => t.StartsWith("HOME:")), State(g));
                    continue;
                }
                if (there.StartsWith("HOME:") && there.Contains("btnMainMode"))
                {
                    // the event's own home screen (an event level was chosen): the main-mode button leads back to
                    // the campaign; Esc, as on the campaign's home screen, does nothing
                    if (byEsc) { Esc(g); Assert.Equal(there, State(g)); continue; }
                    Tap(g, "btnMainMode");
                    Assert.Equal(trail[0], State(g));
                    continue;
                }
                var back = Clickable(g).FirstOrDefault(c => IsBack(c.Node.Name));
                Assert.True(back != null, "no way back from " + where);
                if (byEsc) Esc(g); else Tap(g, back!.Node.Name);
                string after = State(g);
                // back to where the tap came from, or further back along the way (a shop busy with a random unlock
                // is still the shop: its back button leaves it for the screen that opened it)
                Assert.True(after == here || trail.Contains(after),
                            $"{(byEsc ? "Esc" : back!.Node.Name)} on {where} led to {after}, not back to {here}");
            }
            Walk(next, [.. trail, there], visited);
        }
    }

    // Panels that the flow of play opens (results, unlocks, offers, notices): each has its way on, nothing of the
    // screen below can be clicked while it shows, and Esc presses its back or close button.
    [Theory]
    [InlineData("settings", "btnCloseSetting")]
    [InlineData("rating", "btnCloseRate")]
    [InlineData("event popup", "btnCloseXmas")]
    [InlineData("notice", "btnCloseNotify")]
    [InlineData("event levels", "btnBackSelect")]
    [InlineData("unlock", "btnClose")]
    public void Panels_the_game_opens_close_by_their_button_and_by_Esc(string panel, string way)
    {
        foreach (bool byEsc in new[] { false, true })
        {
            using var g = GamePlay();
            var ui = UIManager.Instance;
            string home = State(g);
            string below = home;
            Engine.Node shown;
            switch (panel)
            {
                case "settings": ui.ShowSettingPopup(); shown = ui.settingPopup!; break;
                case "rating": ui.ShowWinScreen(); below = Settled(g); ui.DelayShowRate(); g.Host.RunSeconds(1.1f); shown = ui.ratePopup!; break;
                case "event popup": ui.ShowXmasPopup(); shown = ui.xmasPopup!; break;
                case "notice": ui.ShowNotify("没有广告"); shown = ui.notifyView!; break;
                case "event levels": ui.ShowSelectLevelXmas(); shown = ui.selectLevelScreen!; break;
                default: ui.ShowWinScreen(); below = Settled(g); ui.ShowUnlockAvaScreen(2); shown = ui.unlockAvaScreen!; break;
            }
            g.Host.Run(2);
            Assert.True(shown.ActiveInHierarchy, panel);
            var clickable = Clickable(g);
            Assert.Contains(clickable, b => b.Node.Name == way);
            if (panel != "notice")       // a notice is a strip at the top: the screen under it stays usable
                Assert.All(clickable, b => Assert.True(IsUnder(b.Node, shown), $"{b.Node.Path} is clickable under the {panel}"));
            if (byEsc) Esc(g); else Tap(g, way);
            g.Host.RunSeconds(0.4f);     // the rating popup lets the choice show for 0.3 s before it goes
            Assert.False(shown.ActiveInHierarchy, panel);
            Assert.Equal(below, State(g));
        }
    }

    static string Settled(GameFixture g)
    {
        g.Host.Run(2);
        return State(g);
    }

    static bool IsUnder(Engine.Node n, Engine.Node root)
    {
        for (var p = n; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    // The result screen's way on: a campaign win's reward moves the campaign on, the end of a tutorial room marks
    // it done, a loss (once its revive offer is declined) plays the level again; each reloads the scene at the
    // home screen, and nothing under the result screen can be clicked meanwhile.
    [Theory]
    [InlineData("win", 4, 5, "btnNo")]
    [InlineData("fail", 4, 4, "btnNoThanks,btnRetry")]
    [InlineData("tutorial", 1, 1, "btnEndTutorial")]
    public void The_result_screen_continues_to_the_home_screen(string how, int play, int nextPlay, string taps)
    {
        using var g = GamePlay();
        Data.SetLevel(play); Data.SetPlayLevel(play); Data.SetRateViewStatus(1);
        Prefs.SetInt("TUT_ROOM_1", 0);
        Prefs.SetInt("TUT_ROOM_3", 1);
        var ui = UIManager.Instance;
        if (how == "win") ui.ShowWinScreen();
        else if (how == "fail") ui.ShowFailScreen();
        else ui.ShowEndTutorial();
        g.Host.Run(2);
        foreach (var name in taps.Split(','))
        {
            Assert.All(Clickable(g), b => Assert.True(IsUnder(b.Node, ui.resultScreen!), b.Node.Path));
            Tap(g, name);
        }
        Assert.True(g.Host.RunUntil(() => UIManager.Instance != ui, 200), "no reload");
        Settle(g);
        Assert.Equal(SCREEN_CODE.HOME, UIManager.Instance.CurrentScreen);
        Assert.Equal(nextPlay, Data.GetPlayLevel());
        Assert.Equal(how == "tutorial" ? 1 : 0, Prefs.GetInt("TUT_ROOM_1", 0));
    }
}
