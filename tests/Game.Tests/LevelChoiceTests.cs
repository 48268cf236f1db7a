using Vortana.Engine;

namespace Vortana.Game.Tests;

public class LevelChoiceTests
{
    // stored values before the scene start → the template path chosen
    [Theory]
    [InlineData("fresh install", true, 1, 1, 1, 0, 0, 0, "Levels/TutorialRoom1")]
    [InlineData("room 1 done", true, 1, 1, 1, 1, 0, 0, "Levels/Level 1")]
    [InlineData("play 2 has no room", true, 2, 2, 1, 1, 0, 0, "Levels/Level 2")]
    [InlineData("play 3 before room 2", true, 3, 3, 2, 1, 0, 0, "Levels/TutorialRoom2")]
    [InlineData("play 4 before room 3", true, 4, 4, 3, 1, 1, 0, "Levels/TutorialRoom3")]
    [InlineData("play 4 after room 3", true, 4, 4, 3, 1, 1, 1, "Levels/Level 4")]
    [InlineData("boss on, boss level 70", true, 70, 70, 69, 1, 1, 1, "Levels/Level 70")]
    [InlineData("boss on, level 10", true, 10, 10, 9, 1, 1, 1, "Levels/Level 10")]
    [InlineData("boss off, play 9", false, 9, 9, 8, 1, 1, 1, "Levels/Level 9")]
    [InlineData("boss off, play 10 skips 10", false, 10, 10, 9, 1, 1, 1, "Levels/Level 11")]
    [InlineData("boss off, play 18", false, 18, 18, 17, 1, 1, 1, "Levels/Level 19")]
    [InlineData("boss off, play 19", false, 19, 19, 18, 1, 1, 1, "Levels/Level 21")]
    [InlineData("boss off, play 57", false, 57, 57, 56, 1, 1, 1, "Levels/Level 63")]
    public void Campaign_templates_follow_the_stored_play_level(string what, bool showBoss, int campaign, int play, int last,
                                                                int room1, int room2, int room3, string expected)
    {
        // the rule itself, over a campaign with every template (the shipped one has gaps that are re-picked)
        using var g = new GameFixture(1, null, FullCampaign.Root);
        Prefs.SetInt("show_boss", showBoss ? 1 : 0);
        Data.SetLevel(campaign); Data.SetPlayLevel(play); Data.SetLastLevel(last);
        Prefs.SetInt("TUT_ROOM_1", room1); Prefs.SetInt("TUT_ROOM_2", room2); Prefs.SetInt("TUT_ROOM_3", room3);
        var loader = g.Host.Spawn<LoadLevel>("LoadLevel");
        Assert.True(expected == loader.ChoosePath(), what);
        Assert.Equal(play, Data.GetPlayLevel());   // a valid choice stores nothing
    }

    [Fact]
    public void Modes_pick_the_duel_arena_and_event_levels_and_an_editor_level_wins_over_the_stored_one()
    {
        using var g = new GameFixture();
        Prefs.SetInt("TUT_ROOM_1", 1);
        var loader = g.Host.Spawn<LoadLevel>();
        UIManager.PvpMode = true;
        Assert.Equal("Levels/Level Pvp", loader.ChoosePath());
        UIManager.PvpMode = false;
        UIManager.MainMode = false;
        Data.SetLevelPlayXmas(3);
        Assert.Equal("LevelsXmas/Level 3", loader.ChoosePath());
        UIManager.MainMode = true;
        Data.SetLevel(6);
        loader.level = 6;
        Data.SetPlayLevel(2);
        Assert.Equal("Levels/Level 6", loader.ChoosePath());
    }

    // invalid stored choices are re-picked at random; every pick must respect the rule
    [Theory]
    [InlineData("boss off, play 58 maps past 63", false, 58, 58, 57)]
    [InlineData("boss on, campaign 35 with a boss play level", true, 35, 40, 33)]
    [InlineData("boss on, beyond the campaign", true, 75, 75, 12)]
    [InlineData("play level 0", true, 21, 0, 19)]
    [InlineData("boss off, play 63 maps to 69, past the bound", false, 63, 63, 62)]
    public void Invalid_choices_are_repicked_within_the_rule(string what, bool showBoss, int campaign, int play, int last)
    {
        for (int seed = 1; seed <= 60; seed++)
        {
            using var g = new GameFixture(seed, null, FullCampaign.Root);
            Prefs.SetInt("show_boss", showBoss ? 1 : 0);
            Prefs.SetInt("TUT_ROOM_1", 1); Prefs.SetInt("TUT_ROOM_2", 1); Prefs.SetInt("TUT_ROOM_3", 1);
            Data.SetLevel(campaign); Data.SetPlayLevel(play); Data.SetLastLevel(last);
            var path = g.Host.Spawn<LoadLevel>().ChoosePath();
            int r = int.Parse(path["Levels/Level ".Length..]);
            Assert.True(r >= 5 && r <= (showBoss ? 70 : 63), $"{what}: seed {seed} picked {r}");
            Assert.NotEqual(last, r);
            // boss templates are fair random picks only while boss levels are on
            if (!showBoss) Assert.True(r % 10 != 0, $"{what}: seed {seed} picked the boss template {r}");
            Assert.Equal(r, Data.GetPlayLevel());
        }
    }

    [Fact]
    public void A_boss_campaign_level_beyond_the_templates_plays_a_random_boss_template()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var g = new GameFixture(seed, null, FullCampaign.Root);
            Prefs.SetInt("TUT_ROOM_1", 1);
            Data.SetLevel(80); Data.SetPlayLevel(75); Data.SetLastLevel(70);
            var path = g.Host.Spawn<LoadLevel>().ChoosePath();
            int r = int.Parse(path["Levels/Level ".Length..]);
            Assert.True(r % 10 == 0 && r >= 10 && r <= 70, $"seed {seed}: {r}");
            seen.Add(r);
        }
        Assert.True(seen.Count > 3, "boss picks should vary with the seed");
    }

    [Theory]
    [InlineData(true, 69, 70)]     // in order up to the last template
    [InlineData(false, 56, 57)]
    [InlineData(true, 9, 10)]
    public void Winning_inside_the_campaign_advances_in_order(bool showBoss, int campaign, int expectedPlay)
    {
        using var g = new GameFixture();
        Prefs.SetInt("show_boss", showBoss ? 1 : 0);
        Data.SetLevel(campaign); Data.SetPlayLevel(campaign);
        LoadLevel.AdvanceCampaign();
        Assert.Equal(campaign + 1, Data.GetLevel());
        Assert.Equal(campaign, Data.GetLastLevel());
        Assert.Equal(expectedPlay, Data.GetPlayLevel());
    }

    [Fact]
    public void Winning_past_the_templates_picks_randomly_and_never_the_level_just_played()
    {
        for (int seed = 1; seed <= 60; seed++)
        {
            using var g = new GameFixture(seed, null, FullCampaign.Root);
            Data.SetLevel(70); Data.SetPlayLevel(70);
            LoadLevel.AdvanceCampaign();
            int p = Data.GetPlayLevel();
            Assert.InRange(p, 5, 69);              // 70 was just played
            using var g2 = new GameFixture(seed, null, FullCampaign.Root);
            Data.SetLevel(79); Data.SetPlayLevel(33);
            LoadLevel.AdvanceCampaign();
            Assert.Equal(0, Data.GetPlayLevel() % 10);   // level 80 is a boss level
        }
    }

    [Fact]
    public void Tutorial_rooms_are_marked_by_the_play_level_they_precede()
    {
        using var g = new GameFixture();
        Data.SetPlayLevel(3);
        Assert.Equal(2, LoadLevel.GetIndexTutorial());
        LoadLevel.SaveRoomTutorial();
        Assert.Equal(1, Prefs.GetInt("TUT_ROOM_2", 0));
        Assert.Equal(-1, LoadLevel.CheckTutorialRoom());
        Data.SetPlayLevel(2);
        LoadLevel.SaveRoomTutorial();           // no room belongs to level 2
        Assert.Equal(0, Prefs.GetInt("TUT_ROOM_1", 0) + Prefs.GetInt("TUT_ROOM_3", 0));
        Assert.Equal(3, LoadLevel.GetIndexTutorial());
    }
    // Stored play levels outside the campaign, with the templates that ship today (1 to 5, 10): whatever the
    // draws give, the scene ends on a template that exists, and that is what is stored for the retry.
    [Theory]
    [InlineData(true, 21, 0, 19)]
    [InlineData(false, 21, 0, 5)]              // boss off and 5 just played: no template fits the random rule
    [InlineData(true, 30, -1, 5)]              // a boss campaign level
    [InlineData(false, 8, -10, 4)]
    [InlineData(true, 12, int.MinValue, 9)]
    [InlineData(true, 75, 71, 12)]
    [InlineData(false, 300, 1000, 5)]
    [InlineData(true, 40, int.MaxValue, 10)]   // the only boss template is the one just played
    public void A_stored_play_level_outside_the_campaign_ends_on_a_template_that_exists(bool showBoss, int campaign, int play, int last)
    {
        for (int seed = 1; seed <= 30; seed++)
        {
            using var g = new GameFixture(seed);
            Prefs.SetInt("show_boss", showBoss ? 1 : 0);
            Prefs.SetInt("TUT_ROOM_1", 1); Prefs.SetInt("TUT_ROOM_2", 1); Prefs.SetInt("TUT_ROOM_3", 1);
            Data.SetLevel(campaign); Data.SetPlayLevel(play); Data.SetLastLevel(last);
            var loader = g.Host.Spawn<LoadLevel>("LoadLevel");
            g.Host.Run(2);
            string what = $"boss {showBoss}, campaign {campaign}, play {play}, seed {seed}: {LoadLevel.LastPath}";
            Assert.True(LoadLevel.LastFound, what);
            Assert.NotNull(loader.levelObject);
            Assert.Equal(LoadLevel.LastPath, "Levels/Level " + Data.GetPlayLevel());
        }
    }

    [Fact]
    public void Winning_past_the_shipped_templates_stores_one_that_exists()
    {
        foreach (var (campaign, showBoss) in new[] { (70, true), (79, true), (63, false), (120, false) })
            for (int seed = 1; seed <= 20; seed++)
            {
                using var g = new GameFixture(seed);
                Prefs.SetInt("show_boss", showBoss ? 1 : 0);
                Data.SetLevel(campaign); Data.SetPlayLevel(5);
                LoadLevel.AdvanceCampaign();
                int p = Data.GetPlayLevel();
                Assert.True(g.Runtime.Assets.Exists("Levels/Level " + p, typeof(Vortana.Engine.Assets.Template)),
                            $"campaign {campaign}, seed {seed}: stored {p}");
            }
    }

    // The command line's --level: exactly that template, whatever is stored, and nothing stored.
    [Theory]
    [InlineData(3, true, false)]     // a fresh install would play tutorial room 1
    [InlineData(10, true, false)]    // boss on: a boss template at campaign level 1 would be re-picked
    [InlineData(10, false, true)]    // boss off: play level 10 would be shifted to template 11
    [InlineData(63, false, true)]    // past the bound with boss off: would be re-picked
    [InlineData(70, true, true)]
    public void The_command_line_level_plays_exactly_that_template(int n, bool showBoss, bool roomsDone)
    {
        using var g = new GameFixture(seed: 3, null, FullCampaign.Root);
        Prefs.SetInt("show_boss", showBoss ? 1 : 0);
        if (roomsDone) { Prefs.SetInt("TUT_ROOM_1", 1); Prefs.SetInt("TUT_ROOM_2", 1); Prefs.SetInt("TUT_ROOM_3", 1); }
        LoadLevel.DebugLevel = n;
        var loader = g.Host.Spawn<LoadLevel>("LoadLevel");
        g.Host.Run(2);
        Assert.Equal("Levels/Level " + n, LoadLevel.LastPath);
        Assert.True(LoadLevel.LastFound);
        Assert.Equal(1, Data.GetPlayLevel());
        Assert.False(Prefs.HasKey(CONFIG.KEY_PLAY_LEVEL));
        // a duel still plays the arena
        UIManager.PvpMode = true;
        Assert.Equal("Levels/Level Pvp", loader.ChoosePath());
    }
}

/// <summary>An asset folder holding a stand-in for every one of the 70 campaign templates, for the rule's own tests.</summary>
static class FullCampaign
{
    static readonly Lazy<string> Dir = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "vortana-full-campaign-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        for (int n = 1; n <= CONFIG.TOTAL_LEVEL_NORMAL; n++)
            File.WriteAllText(Path.Combine(dir, "Levels", $"Level {n}.prefab.json"), $"{{\"name\": \"Level {n}\"}}");
        return dir;
    });

    public static string Root => Dir.Value;

    /// <summary>
    /// The same campaign with the given templates left out, in a folder of its own, with the shipped remote
    /// configuration's defaults (the boss switch among them).
    /// </summary>
    public static string Without(params int[] missing)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"vortana-campaign-without-{string.Join("-", missing)}-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        Directory.CreateDirectory(Path.Combine(dir, "RemoteConfig"));
        const string config = "RemoteConfig/RemoteConfigData.asset.json";
        File.Copy(Path.Combine(GameFixture.RepoRoot, "assets", config), Path.Combine(dir, config), overwrite: true);
        for (int n = 1; n <= CONFIG.TOTAL_LEVEL_NORMAL; n++)
        {
            var file = Path.Combine(dir, "Levels", $"Level {n}.prefab.json");
            if (Array.IndexOf(missing, n) < 0) File.WriteAllText(file, $"{{\"name\": \"Level {n}\"}}");
            else File.Delete(file);
        }
        return dir;
    }
}

public class LevelLoadingTests
{
    [Fact]
    public void A_missing_template_leaves_the_scene_without_a_level_and_the_game_goes_on()
    {
        using var g = new GameFixture();
        UIManager.MainMode = false;
        Data.SetLevelPlayXmas(21);                        // past the twenty event levels: no template
        var loader = g.Host.Spawn<LoadLevel>("LoadLevel");
        g.Host.Run(3);
        Assert.Equal("LevelsXmas/Level 21", LoadLevel.LastPath);
        Assert.False(LoadLevel.LastFound);
        Assert.Null(loader.levelObject);
        Assert.Single(g.LogLines, l => l.Contains("'LevelsXmas/Level 21'"));

        UIManager.MainMode = true;
        Data.SetPlayLevel(1);
        var second = g.Host.Spawn<LoadLevel>("LoadLevel2");
        g.Host.Run(2);
        Assert.True(LoadLevel.LastFound);
        Assert.NotNull(second.levelObject);
        Assert.NotNull(second.levelObject!.GetComponentInChildren<MapView>());
    }

    // An install that lacks some campaign templates (here 41 and the boss levels 20 and 30): the game plays a
    // template that exists instead of an empty room the player could never win.
    [Theory]
    [InlineData(41, 41, false)]
    [InlineData(20, 20, true)]
    [InlineData(30, 30, true)]
    public void A_campaign_level_without_its_template_plays_one_that_exists(int campaign, int play, bool boss)
    {
        using var g = GameFixture.WithOnlyAssets(FullCampaign.Without(20, 30, 41));
        Prefs.SetInt("TUT_ROOM_1", 1); Prefs.SetInt("TUT_ROOM_2", 1); Prefs.SetInt("TUT_ROOM_3", 1);
        Data.SetLevel(campaign); Data.SetPlayLevel(play);
        var loader = g.Host.Spawn<LoadLevel>("LoadLevel");
        g.Host.Run(3);
        Assert.True(LoadLevel.LastFound, LoadLevel.LastPath);
        Assert.NotNull(loader.levelObject);
        int picked = int.Parse(LoadLevel.LastPath!["Levels/Level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(picked, Data.GetPlayLevel());
        if (boss) Assert.Equal(0, picked % 10);        // a boss level picks a boss arena
        else Assert.NotEqual(0, picked % 10);
    }
}
