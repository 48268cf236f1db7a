using TollgroveSDK;
using Vortana.Engine;
using Vortana.UI;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Xmas;

public class SelectLevelTests
{
    static UIManager Ui => UIManager.Instance;
    static SelectLevelScreen Select => Ui.selectLevelScreen!.GetComponent<SelectLevelScreen>()!;
    static HomeScreen Home => Ui.homeScreen!.GetComponent<HomeScreen>()!;
    static bool Shown(Node? n) => n != null && n.ActiveInHierarchy;

    /// <summary>The gameplay scene at the home screen with a stored campaign level and play level.</summary>
    static GameFixture Scene(int campaign, int? play = null, Action? stored = null, RewardedEnd rewarded = RewardedEnd.Grant)
    {
        var g = new GameFixture();
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(campaign);
        Data.SetPlayLevel(play ?? campaign);
        stored?.Invoke();
        MediationManager.Answers = AdAnswers.Default with { Rewarded = rewarded };
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        return g;
    }

    static void Open(GameFixture g)
    {
        Ui.ShowSelectLevelXmas();
        g.Host.Run(2);
    }

    // The scene that was on show before a tap has been replaced by a fresh one.
    static void Reload(GameFixture g, UIManager before)
    {
        Assert.True(g.Host.RunUntil(() => UIManager.InstanceOrNull is { } ui && ui != before, 200), "no reload");
        g.Host.Run(3);
    }

    // Event level n opens when the campaign reaches entry n − 1 of the tuning table (6, 7, 8, 10, … 60); a
    // locked one says which campaign level opens it. Past the last template the play level is a random pick:
    // the unlocks follow the campaign level, not it.
    [Theory]
    [InlineData(5, 5, 0)]
    [InlineData(6, 6, 1)]
    [InlineData(7, 7, 2)]
    [InlineData(9, 9, 3)]
    [InlineData(10, 10, 4)]
    [InlineData(59, 59, 19)]
    [InlineData(60, 60, 20)]
    [InlineData(75, 5, 20)]      // campaign 75, play level drawn as template 5
    [InlineData(8, 70, 3)]       // a play level ahead of the campaign opens nothing more
    public void Event_levels_open_by_the_campaign_level(int campaign, int play, int open)
    {
        using var g = Scene(campaign, play);
        Open(g);
        var table = GameData.LevelUnlockXmas;
        var items = Select.listLevel;
        Assert.Equal(20, items.Count);
        for (int i = 0; i < 20; i++)
        {
            var item = items[i];
            bool expected = i < open;
            Assert.Equal(i + 1, item.level);
            Assert.Equal(expected, item.IsOpen);
            Assert.Equal(expected, Shown(item.openObj));
            Assert.Equal(!expected, Shown(item.closeObj));
            Assert.Equal("关卡 " + (i + 1), item.lbLevel!.Text);
            Assert.Equal("到达关卡 " + table[i], item.lbReach!.Text);
        }
        Assert.Equal(open, items.Count(v => Shown(v.btnPlay)));
    }

    // The stars of the latest win light that many stars; a level without any is played for free, one with
    // stars is replayed after an ad. A damaged stored value counts as the nearest of 0..3.
    [Fact]
    public void Stars_choose_the_button_and_a_damaged_count_is_held_to_three()
    {
        var stored = new (string value, int lit)[] { ("0", 0), ("1", 1), ("2", 2), ("3", 3), ("7", 3), ("-2", 0), ("x", 0), ("", 0) };
        using var g = Scene(60, stored: () =>
        {
            for (int i = 0; i < stored.Length; i++)
            {
                string key = "Xmas_Star_" + (i + 1);
                if (int.TryParse(stored[i].value, out int v)) Prefs.SetInt(key, v);
                else if (stored[i].value.Length > 0) Prefs.SetString(key, stored[i].value);
            }
        });
        Open(g);
        for (int i = 0; i < stored.Length; i++)
        {
            var item = Select.listLevel[i];
            int lit = stored[i].lit;
            string what = $"level {i + 1} stored '{stored[i].value}'";
            Assert.Equal(3, item.stars.Count);
            Assert.Equal(lit, item.stars.Count(Shown));
            for (int s = 0; s < 3; s++) Assert.True(Shown(item.stars[s]) == s < lit, $"{what}: star {s + 1}");
            Assert.True(Shown(item.btnAds) == lit > 0, $"{what}: ad button");
            Assert.True(Shown(item.btnPlay) == (lit == 0), $"{what}: play button");
            Assert.Equal(lit > 0 ? $"btnAds_{i + 1}" : $"btnPlay_{i + 1}", lit > 0 ? item.btnAds!.Name : item.btnPlay!.Name);
        }
        // the same damaged values in the total: 0+1+2+3+3 = 9
        Assert.Equal(9, Data.GetCountStarXmas());
        Assert.Equal("9/10", Select.lbStar!.Text);
    }

    // Every ten stars open an event skin; the bar shows the stars towards the next one.
    [Theory]
    [InlineData("3,3,3,3,3,3,3,2", "3/10", 0.3f)]
    [InlineData("3,3,3,1", "0/10", 0f)]
    [InlineData("", "0/10", 0f)]
    [InlineData("3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3", "0/10", 0f)]
    [InlineData("99,1", "4/10", 0.4f)]
    public void The_star_bar_shows_the_stars_towards_the_next_skin(string stars, string text, float fill)
    {
        using var g = Scene(60, stored: () =>
        {
            var parts = stars.Split(',', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < parts.Length; i++) Prefs.SetInt("Xmas_Star_" + (i + 1), int.Parse(parts[i]));
        });
        Open(g);
        Assert.Equal(text, Select.lbStar!.Text);
        Assert.Equal(fill, Select.progress!.FillAmount, 4);
    }

    // Free play: the level is stored, the game leaves the campaign and the scene loads that event level.
    [Fact]
    public void Free_play_stores_the_level_and_loads_it_in_event_mode()
    {
        using var g = Scene(8);
        Open(g);
        var scene = Ui;
        Tap(g, "btnPlay_3");
        Reload(g, scene);
        Assert.Equal(3, Data.GetLevelPlayXmas());
        Assert.False(UIManager.MainMode);
        Assert.Equal("LevelsXmas/Level 3", LoadLevel.LastPath);
        Assert.True(Shown(Home.btnMainMode));
        Assert.False(Shown(Home.btnSpecialMode));
    }

    // A replay needs a watched ad: closed early, missing or failed, nothing changes and the screen stays.
    [Theory]
    [InlineData(RewardedEnd.Grant, true)]
    [InlineData(RewardedEnd.Late, true)]
    [InlineData(RewardedEnd.Close, false)]
    [InlineData(RewardedEnd.None, false)]
    [InlineData(RewardedEnd.Fail, false)]
    public void A_replay_plays_only_after_a_watched_ad(RewardedEnd answer, bool plays)
    {
        using var g = Scene(12, stored: () => { Prefs.SetInt("Xmas_Star_2", 2); Data.SetLevelPlayXmas(5); }, rewarded: answer);
        Open(g);
        var scene = Ui;
        Tap(g, "btnAds_2");
        g.Host.RunSeconds(8f);        // the ad plays, closes and answers
        if (plays)
        {
            Reload(g, scene);
            Assert.Equal(2, Data.GetLevelPlayXmas());
            Assert.False(UIManager.MainMode);
            return;
        }
        Assert.Same(scene, Ui);
        Assert.Equal(5, Data.GetLevelPlayXmas());
        Assert.True(UIManager.MainMode);
        Assert.True(Shown(Ui.selectLevelScreen));
        Assert.Equal(2, Data.GetStarXmas(2));
        Assert.False(Select.listLevel[1].IsWaitingForAd);
        // and the button still works once an ad is there (the network retries its loads for up to a minute)
        MediationManager.Answers = AdAnswers.Default;
        g.Host.RunSeconds(70f);
        Tap(g, "btnAds_2");
        g.Host.RunSeconds(8f);
        Reload(g, scene);
        Assert.Equal(2, Data.GetLevelPlayXmas());
    }

    [Fact]
    public void With_the_debug_switch_a_replay_needs_no_ad()
    {
        using var g = Scene(12, stored: () => Prefs.SetInt("Xmas_Star_1", 3), rewarded: RewardedEnd.None);
        CONFIG.IS_HACK_ADS = true;
        Open(g);
        var scene = Ui;
        Tap(g, "btnAds_1");
        Reload(g, scene);
        Assert.Equal(1, Data.GetLevelPlayXmas());
        Assert.False(UIManager.MainMode);
    }

    // The first opening of a run starts at the top; choosing a level remembers where the list was, and the
    // way back from the event win opens the select again there.
    [Fact]
    public void The_list_opens_at_the_top_first_and_where_the_player_left_it_after_a_level()
    {
        using var g = Scene(60);
        Open(g);
        var scroll = Select.scroll!;
        Assert.True(scroll.ScrollRange > 0, "the twenty levels fit without scrolling");
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 0.4f;
        g.Host.Run(1);
        var play = Clickable(g).Select(b => b.Node.Name).First(n => n.StartsWith("btnPlay_", StringComparison.Ordinal));
        Assert.NotEqual("btnPlay_1", play);          // level 1 is scrolled out of sight
        var scene = Ui;
        Tap(g, play);
        Reload(g, scene);
        Assert.Equal(0.4f, SelectLevelScreen.verticalPos, 3);

        // the event win's continue: back to the campaign, the select opens on the home screen
        UIManager.ShowPopupSelectLevel = true;
        UIManager.MainMode = true;
        Scenes.LoadScene("GamePlay");
        g.Host.Run(3);
        Assert.True(Shown(Ui.selectLevelScreen));
        Assert.False(UIManager.ShowPopupSelectLevel);
        Assert.Equal(0.4f, Select.scroll!.VerticalNormalizedPosition, 3);
        Assert.Contains(Clickable(g), b => b.Node.Name == play);
    }

    // The popup that announces new event levels: it marks the event button; "later" just closes it, "go"
    // opens the select, which clears the mark.
    [Theory]
    [InlineData("btnCloseXmas", false)]
    [InlineData("btnXmasPlay", true)]
    public void The_popup_closes_or_opens_the_select(string button, bool opensSelect)
    {
        var g = new GameFixture();
        using var _ = g;
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(6); Data.SetPlayLevel(6);
        UIManager.ShowPopupXmas = true;
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        Assert.True(Shown(Ui.xmasPopup));
        Assert.False(UIManager.ShowPopupXmas);
        Assert.Equal(1, Data.GetClickXmas());
        Assert.True(Shown(Home.notifySpecial));
        Assert.All(Clickable(g), b => Assert.StartsWith("UICanvas/xmasPopup", b.Node.Path));

        Tap(g, button);
        Assert.False(Shown(Ui.xmasPopup));
        Assert.Equal(opensSelect, Shown(Ui.selectLevelScreen));
        Assert.Equal(opensSelect ? 0 : 1, Data.GetClickXmas());
        Assert.Equal(!opensSelect, Shown(Home.notifySpecial));
        Assert.Equal(SCREEN_CODE.HOME, Ui.CurrentScreen);
        if (opensSelect) Assert.True(Select.listLevel[0].IsOpen);
    }

    // The mark stays cleared in the next scene; the select's back button returns to the home screen.
    [Fact]
    public void Opening_the_select_clears_the_mark_for_good_and_back_returns_home()
    {
        using var g = Scene(10, stored: () => Data.SetClickXmas(1));
        Assert.True(Shown(Home.notifySpecial));
        string home = State(g);
        Tap(g, "btnSpecialMode");
        Assert.Equal(0, Data.GetClickXmas());
        Tap(g, "btnBackSelect");
        Assert.False(Shown(Ui.selectLevelScreen));
        Assert.Equal(home, State(g));
        Scenes.LoadScene("GamePlay");
        g.Host.Run(3);
        Assert.False(Shown(Home.notifySpecial));
        Assert.DoesNotContain(g.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    // A tuning table that lost entries: the levels without one stay locked and say so in the log; the rest of
    // the screen works.
    [Fact]
    public void Levels_missing_from_a_short_unlock_table_stay_locked()
    {
        var dir = Directory.CreateTempSubdirectory("vortana-xmas-");
        try
        {
            var text = File.ReadAllText(Path.Combine(GameFixture.RepoRoot, "assets", "Config", "GameConfig.asset.json"));
            var config = System.Text.Json.Nodes.JsonNode.Parse(text)!;
            config["fields"]!["levelUnlockXmas"] = new System.Text.Json.Nodes.JsonArray(6, 7, 8);
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Config"));
            File.WriteAllText(Path.Combine(dir.FullName, "Config", "GameConfig.asset.json"), config.ToJsonString());
            using var g = new GameFixture(extraAssetRoots: dir.FullName);
            Prefs.SetInt("TUT_ROOM_1", 1);
            Data.SetLevel(60); Data.SetPlayLevel(60);
            GameScenes.Register(g.Runtime.Scenes);
            g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
            g.Host.Run(3);
            Assert.Equal(3, GameData.LevelUnlockXmas.Count);
            Open(g);
            var items = Select.listLevel;
            Assert.Equal(20, items.Count);
            Assert.All(items.Take(3), v => Assert.True(v.IsOpen));
            Assert.All(items.Skip(3), v => Assert.False(v.IsOpen));
            Assert.All(items.Skip(3), v => Assert.True(Shown(v.closeObj)));
            Assert.Contains(g.LogLines, l => l.Contains("event level 4 has no unlock level"));
            Assert.Equal("0/10", Select.lbStar!.Text);
            Tap(g, "btnBackSelect");
            Assert.False(Shown(Ui.selectLevelScreen));
        }
        finally { dir.Delete(true); }
    }
}

public class SelectSteadyFrameTests
{
    // The open select screen costs no managed memory once warm, while its list glides after a flick too.
    [Fact]
    public void Open_select_frames_allocate_nothing_once_warm()
    {
        using var g = new GameFixture();
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(30); Data.SetPlayLevel(30);
        Prefs.SetInt("Xmas_Star_2", 3);
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        var ui = UIManager.Instance;
        ui.ShowSelectLevelXmas();
        g.Host.RunSeconds(1f);
        var scroll = ui.selectLevelScreen!.GetComponent<SelectLevelScreen>()!.scroll!;
        // a warm-up flick, then the measured one
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            float y = round == 0 ? 1500 : 700;
            float dy = round == 0 ? -60 : 60;
            g.Host.Press(540, y); g.Host.Step();
            for (int i = 1; i <= 8; i++) { g.Host.Move(540, y + dy * i); g.Host.Step(); }
            g.Host.Release(540, y + dy * 8); g.Host.Step();
            bool glided = scroll.Velocity != 0;
            g.Host.Run(600);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(glided, "the flick started no glide");
            Assert.Equal(0, scroll.Velocity);
            if (round == 1) Assert.True(bytes == 0, $"{bytes} bytes over 610 frames");
        }
        Assert.True(ui.selectLevelScreen!.ActiveInHierarchy);
    }
}
