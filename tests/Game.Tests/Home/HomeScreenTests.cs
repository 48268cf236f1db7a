using Vortana.Engine;
using Vortana.Engine.UI;
using Vortana.UI;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Home;

public class HomeScreenTests
{
    static HomeScreen Home => UIManager.Instance.homeScreen!.GetComponent<HomeScreen>()!;

    static bool Shown(Node? n) => n != null && n.ActiveInHierarchy;

    // The row of ten steps: passed steps before the current one, the current one highlighted and taller, the
    // rest plain; a multiple of ten is the last step. The milestone alternates with the tens.
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(9, 8, 1)]
    [InlineData(10, 9, 0)]
    [InlineData(11, 0, 0)]
    [InlineData(20, 9, 1)]
    public void The_progress_row_marks_the_steps_of_the_campaign_level(int level, int current, int picture)
    {
        using var g = GamePlay(level);
        var home = Home;
        Assert.Equal(10, home.imgProgress.Count);
        for (int j = 0; j < 10; j++)
        {
            var img = home.imgProgress[j];
            var expected = j < current ? home.colorPass : j == current ? home.colorSelect : Color.White;
            Assert.True(expected.Equals(img.Color), $"level {level}: step {j + 1} is {img.Color}, not {expected}");
            Assert.Equal(j == current ? 1.1f : 1f, img.Node.LocalScale.Y);
        }
        Assert.True(Shown(home.imgIcon!.Node));
        Assert.Same(home.sprIcons[picture], home.imgIcon.Sprite);
        Assert.NotSame(home.sprIcons[1 - picture], home.imgIcon.Sprite);
    }

    // The badge promises a random unlock: money for it and a main skin the campaign has reached that is not
    // owned. The wardrobe counts as a set: duplicates and event skins do not stand in for a missing one.
    [Theory]
    [InlineData(250, "1,2,3", 5, false)]          // every skin up to level 5 owned (unlock levels 0, 2, 4)
    [InlineData(250, "1,2", 5, true)]             // skin 3 (level 4) missing
    [InlineData(249, "1,2", 5, false)]            // not enough money
    [InlineData(250, "1,1,2,2,19,20", 5, true)]   // more entries than skins reached, still skin 3 missing
    [InlineData(250, "1,2", 4, false)]            // skin 3 is for after level 4
    [InlineData(900, "1,x,2", 5, true)]            // a damaged piece is skipped, the rest still counts
    public void The_shop_badge_shows_when_a_reached_skin_can_be_bought(int money, string wardrobe, int level, bool badge)
    {
        using var g = GamePlay(level);
        Data.SetMoney(money);
        Data.SetWardrobe(wardrobe);
        var home = Home;
        home.Node.SetActive(false);
        home.Node.SetActive(true);     // shown again, as after the shop
        Assert.Equal(badge, Shown(home.notifyShop));
    }

    // The event opens from campaign level 6 and the duel from 10, whatever template the play level picked.
    [Theory]
    [InlineData(5, 5, false, false)]
    [InlineData(6, 6, true, false)]
    [InlineData(9, 9, true, false)]
    [InlineData(10, 10, true, true)]
    [InlineData(75, 5, true, true)]     // past the last template the play level is a random pick
    public void Event_and_duel_buttons_follow_the_campaign_level(int campaign, int play, bool eventButton, bool duelButton)
    {
        using var g = new GameFixture();
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(campaign);
        Data.SetPlayLevel(play);
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        var home = Home;
        Assert.Equal(eventButton, Shown(home.btnSpecialMode));
        Assert.Equal(duelButton, Shown(home.btnPvp));
        Assert.False(Shown(home.btnMainMode));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_event_badge_follows_the_marker_and_goes_when_the_event_levels_open(int marker, bool badge)
    {
        using var g = new GameFixture();
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(8); Data.SetPlayLevel(8);
        Data.SetClickXmas(marker);
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        Assert.Equal(badge, Shown(Home.notifySpecial));
        Tap(g, "btnSpecialMode");
        Assert.True(Shown(UIManager.Instance.selectLevelScreen));
        Assert.False(Shown(Home.notifySpecial));
    }

    // In the event the home screen offers the way back instead; it reloads the campaign.
    [Fact]
    public void In_the_event_the_main_mode_button_brings_the_campaign_back()
    {
        using var g = new GameFixture();
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(12); Data.SetPlayLevel(12);
        UIManager.MainMode = false;
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        Assert.True(Shown(Home.btnMainMode));
        Assert.False(Shown(Home.btnSpecialMode));
        Assert.False(Shown(Home.imgIcon!.Node));
        var before = UIManager.Instance;
        Tap(g, "btnMainMode");
        Assert.True(UIManager.MainMode);
        Assert.NotSame(before, UIManager.Instance);
        Assert.True(Shown(Home.btnSpecialMode));
    }

    [Fact]
    public void Before_a_tutorial_room_only_play_and_the_settings_are_offered()
    {
        using var g = new GameFixture();
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        var names = Clickable(g).Select(b => b.Node.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "btnPlay", "btnSetting" }, names);
        var header = HeaderView.Instance!;
        Assert.Equal("教程", header.lbLevel!.Text);
    }

    [Fact]
    public void The_header_shows_the_campaign_level_and_the_money_and_follows_a_pickup()
    {
        using var g = GamePlay(12);
        Data.SetMoney(40);
        var header = HeaderView.Instance!;
        header.UpdateMoney();
        Assert.Equal("关卡 12", header.lbLevel!.Text);
        Assert.Equal("40", header.lbMoney!.Text);
        UIManager.PvpMode = true;
        Assert.Equal("对战", HeaderView.LevelTitle());
        UIManager.PvpMode = false;
        Tap(g, "btnPlay");
        // the in-game screen has a header of its own, which is now the one pickups update
        Assert.NotSame(header, HeaderView.Instance);
        HeaderView.Instance!.AddMoneyBox();
        Assert.Equal(45, Data.GetMoney());
        Assert.Equal("45", HeaderView.Instance.lbMoney!.Text);
    }

    // The duel button closes the iris and the scene comes back as the duel search.
    [Fact]
    public void The_duel_button_reloads_the_scene_as_a_duel()
    {
        using var g = GamePlay(10);
        Assert.Equal(0, Prefs.GetInt("HINT_PVP", 0));
        Assert.True(Shown(Home.hintPvp[0]));
        Tap(g, "btnPvp");
        Assert.True(UIManager.PvpMode);
        Assert.Equal(SCREEN_CODE.FIND, UIManager.Instance.CurrentScreen);
        Assert.Equal(1, Prefs.GetInt("HINT_PVP", 0));
        Assert.Equal("Levels/Level Pvp", LoadLevel.LastPath);
    }

    [Fact]
    public void The_duel_badge_shows_the_free_tries_or_the_ad_mark()
    {
        using var g = new GameFixture();
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(10); Data.SetPlayLevel(10);
        Prefs.SetInt("NUMB_PVP", 0);
        // spent today: a new day would give the tries back
        Prefs.SetString("TIME_PVP", Vortana.Engine.Platform.Platform.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        Assert.True(Shown(Home.iconAdsPvp));
        Assert.False(Shown(Home.iconNotifyPvp));
        Prefs.SetInt("NUMB_PVP", 2);
        Home.Start();
        Assert.Equal("2", Home.lbNumbPvp!.Text);
        Assert.True(Shown(Home.iconNotifyPvp));
        Assert.False(Shown(Home.iconAdsPvp));
    }
}
