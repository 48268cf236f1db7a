using System.Text.Json;
using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Harness;

namespace Vortana.Game.Tests.Result;

/// <summary>
/// The whole campaign played from outside in one run of the game, with boss levels switched on and off: the three
/// tutorial rooms and every campaign level the rule plays in order, one after another, with taps on Play, the
/// fights' own solutions and the base reward, closing whatever unlock screen, rating offer or event popup comes
/// up, and on to the random pick past the end. Which template each stop plays comes from the game's level rule;
/// after every stop the stored progress, the balance and the wardrobe are what a player expects.
/// </summary>
public class CampaignPlayTests
{
    static readonly string Assets = Path.Combine(GameFixture.RepoRoot, "assets");
    static readonly string Solutions = Path.Combine(GameFixture.RepoRoot, "tools", "levels", "solutions");
    // the bar hands out the main skins up to this campaign level, then hides
    const int LastSkinLevel = 50;

    /// <summary>One stop of the road: the template, the campaign level it is played at, whether it is a tutorial room.</summary>
    public readonly record struct Stop(string Level, int Campaign, bool Room)
    {
        public string Path => "Levels/" + Level;
        public bool Exists => File.Exists(System.IO.Path.Combine(Assets, "Levels", Level + ".prefab.json"));
    }

    /// <summary>
    /// The road by the game's own rule: before a campaign level, the tutorial room that belongs to it while it is
    /// unfinished, then the template that campaign level plays, as long as the rule plays them in order. With boss
    /// levels on that is templates 1 to 70; with them off the shifted templates 1 to 63 (campaign levels 1 to 57:
    /// the bound of 63 is compared with the shifted number, so campaign levels 58 on are picked at random).
    /// </summary>
    static List<Stop> Road(bool showBoss)
    {
        var road = new List<Stop>();
        var kept = Prefs.Store;
        Prefs.Store = PrefStore.InMemory();
        try
        {
            for (int campaign = 1; ; campaign++)
            {
                Prefs.SetInt(CONFIG.KEY_PLAY_LEVEL, campaign);
                int room = LoadLevel.CheckTutorialRoom();
                if (room != -1)
                {
                    road.Add(new Stop("TutorialRoom" + room, campaign, true));
                    LoadLevel.SaveRoomTutorial();
                }
                int template = showBoss ? campaign : LoadLevel.ShiftPastBossLevels(campaign);
                if (template > LoadLevel.CampaignBound(showBoss)) return road;
                road.Add(new Stop("Level " + template, campaign, false));
            }
        }
        finally
        {
            Prefs.Store.Dispose();
            Prefs.Store = kept;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_road_plays_every_template_in_order_and_with_boss_levels_off_passes_over_every_tenth(bool showBoss)
    {
        var road = Road(showBoss);
        var levels = road.Where(s => !s.Room).Select(s => int.Parse(s.Level[6..])).ToList();
        // on: 1..70 at campaign levels 1..70; off: 1..63 without the tens, at campaign levels 1..57
        Assert.Equal(showBoss ? Enumerable.Range(1, 70) : Enumerable.Range(1, 63).Where(n => n % 10 != 0), levels);
        Assert.Equal(Enumerable.Range(1, showBoss ? 70 : 57), road.Where(s => !s.Room).Select(s => s.Campaign));
        Assert.Equal(new[] { ("TutorialRoom1", 1), ("TutorialRoom2", 3), ("TutorialRoom3", 4) },
                     road.Where(s => s.Room).Select(s => (s.Level, s.Campaign)));
    }

    /// <summary>What the campaign lacks: every template from 1 to 70, with its winning timeline.</summary>
    [Fact]
    public void Every_campaign_template_is_there_with_its_solution()
    {
        var missing = Road(true).Where(s => !s.Exists).Select(s => s.Level).ToList();
        Assert.True(missing.Count == 0, "the campaign lacks the templates " + string.Join(", ", missing));
        var unsolved = Road(true).Where(s => !File.Exists(Path.Combine(Solutions, s.Level + ".txt"))).Select(s => s.Level).ToList();
        Assert.True(unsolved.Count == 0, "no committed solution for " + string.Join(", ", unsolved));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fresh_install_plays_the_campaign_in_one_run_and_stores_what_a_player_expects(bool showBoss)
    {
        var all = Road(showBoss);
        // the road as far as its templates exist; what lies past a missing one is the test above's to report
        int reach = all.FindIndex(s => !s.Exists);
        var road = reach < 0 ? all : all.GetRange(0, reach);
        Stop? beyond = reach < 0 ? null : all[reach];
        Assert.NotEmpty(road);

        var lines = new List<string>();
        GameEvents.Open(new EventTap(l => { lock (lines) lines.Add(l); }), true);
        try
        {
            var route = LevelRoute.For("Levels/TutorialRoom1")!.WithPref(TG_Config.FIREBASE_SHOW_BOSS, showBoss ? 1 : 0);
            using var play = new LevelPlay(route, 1, new[] { Assets });
            var offered = new HashSet<int> { 1 };
            int money = 0, campaign = 1, last = 1, progress = 0, nextSkin = 2;
            UIManager? scene = null;
            long firstSeen = -1;
            foreach (var stop in road)
            {
                string where = $"{stop.Level} (campaign level {stop.Campaign})";
                Assert.True(play.RunUntil(p => UIManager.InstanceOrNull is { } ui && ui != scene, 600), where + ": no new scene");
                scene = UIManager.Instance;
                string file = Path.Combine(Solutions, stop.Level + ".txt");
                Assert.True(File.Exists(file), where + ": no solution at " + file);
                var solution = Solution.Parse(File.ReadAllText(file), file);
                // the new scene is at its frame 1, the solution's first frame, with the draws and step phase it was found on
                play.StartSceneAsFresh(solution.Seed);
                if (firstSeen < 0) firstSeen = play.Frame;
                long shift = play.Frame - firstSeen;
                int firstLine = lines.Count;
                play.RunTo(play.Frame + 2);
                Assert.Equal((stop.Path, true), (LoadLevel.LastPath, LoadLevel.LastFound));
                Assert.Equal((campaign, stop.Campaign), (Data.GetLevel(), Data.GetPlayLevel()));

                // an event popup over Play is closed with the back key before the solution's tap on Play
                if (scene.xmasPopup is { ActiveInHierarchy: true })
                {
                    play.Add(new Step(play.Frame + 1, StepKind.Back, 0, 0, null, 0));
                    play.RunTo(play.Frame + 3);
                    Assert.False(scene.xmasPopup.ActiveInHierarchy, where + ": the event popup did not close");
                }
                Assert.Equal(SCREEN_CODE.HOME, scene.CurrentScreen);
                var steps = solution.Steps;
                Assert.True(steps[0].Frame + shift > play.Frame, where + ": the popup took the frames of the tap on Play");
                foreach (var s in steps) play.Add(s with { Frame = s.Frame + shift });

                Assert.True(play.RunUntil(p => UIManager.Instance.CurrentScreen is SCREEN_CODE.WIN, 4000),
                            $"{where}: not won (screen {UIManager.Instance.CurrentScreen}, fault {play.Fault}); last events:\n" + Tail(lines, firstLine));

                // the bar, then an unlock screen or the rating offer over it, each closed as a player would
                for (int tries = 0; tries < 6; tries++)
                {
                    play.RunTo(play.Frame + 120);
                    var screen = UIManager.Instance.CurrentScreen;
                    if (screen == SCREEN_CODE.WIN) break;
                    Assert.True(screen is SCREEN_CODE.UNLOCK_AVA or SCREEN_CODE.RATE, $"{where}: stuck on {screen}");
                    play.Add(new Step(play.Frame + 1, StepKind.Back, 0, 0, null, 0));
                }
                Assert.Equal(SCREEN_CODE.WIN, UIManager.Instance.CurrentScreen);

                // what the result screen showed: a room ends its tutorial, a level fills the skin bar a step
                var result = Events(lines, firstLine, "result");
                Assert.Contains(result, e => e.GetProperty("panel").GetString() == (stop.Room ? "end_tutorial" : "win"));
                if (!stop.Room && campaign > LastSkinLevel)
                {
                    // every main skin has been handed out: the bar is not shown
                    var win = result.Single(e => e.GetProperty("panel").GetString() == "win");
                    Assert.False(win.TryGetProperty("from", out _), where + ": the skin bar showed past the last skin");
                }
                else if (!stop.Room)
                {
                    var (from, to) = Bar(campaign);
                    var win = result.Single(e => e.GetProperty("panel").GetString() == "win");
                    Assert.True((from, to) == (win.GetProperty("from").GetInt32(), win.GetProperty("to").GetInt32()),
                                $"{where}: the skin bar went {win.GetProperty("from")} → {win.GetProperty("to")}, not {from} → {to}");
                }

                play.Add(new Step(play.Frame + 1, StepKind.Tap, 0, 0, stop.Room ? "btnEndTutorial" : "btnNo", 0));
                play.RunTo(play.Frame + 3);
                Assert.True(play.Fault == null, where + ": " + play.Fault);

                // what the player expects now: a level moves the campaign and the skin bar on and pays 90, a room
                // moves nothing; the cash of every crate burst on the way pays 5
                int cash = Events(lines, firstLine, "prop").Count(e => e.GetProperty("kind").GetString() == "cash"
                                                                       && e.GetProperty("what").GetString() == "collected");
                money += 5 * cash;
                if (!stop.Room)
                {
                    money += 90;
                    if (campaign > LastSkinLevel) progress = 0;
                    else
                    {
                        var (_, to) = Bar(campaign);
                        progress = to >= 100 ? 0 : progress + 1;
                        if (to >= 100) offered.Add(nextSkin++);
                    }
                    last = campaign;
                    campaign++;
                }
                Assert.Equal(stop.Room ? 0 : 90, Events(lines, firstLine, "money")
                    .Where(m => m.GetProperty("reason").GetString() == "win").Sum(m => m.GetProperty("delta").GetInt32()));
                // past the campaign's end the reward stores a random pick as the play level (checked at the end)
                int playLevel = campaign <= LoadLevel.CampaignBound(showBoss) ? campaign : Data.GetPlayLevel();
                Assert.Equal((campaign, playLevel, last, progress, nextSkin, money),
                             (Data.GetLevel(), Data.GetPlayLevel(), Data.GetLastLevel(), Data.GetProgressSkin(), Data.GetCurretSkinUnlock(), Data.GetMoney()));
                var wardrobe = Wardrobe.Read();
                Assert.Contains(1, wardrobe);
                Assert.All(wardrobe, id => Assert.Contains(id, offered));     // declined offers stay unowned
                if (stop.Room) Assert.Equal(1, Prefs.GetInt("TUT_ROOM_" + stop.Level[^1]));
            }

            // the last reward leads on by the same rule: past the campaign's end (or to a template not shipped)
            // the game plays one that is, never the one just played and, with boss levels off, never a boss arena,
            // so the campaign goes on
            Assert.True(play.RunUntil(p => UIManager.InstanceOrNull is { } ui && ui != scene, 600), "no scene after " + road[^1].Level);
            play.RunTo(play.Frame + 2);
            Assert.True(LoadLevel.LastFound, LoadLevel.LastPath);
            int next = beyond?.Campaign ?? road[^1].Campaign + 1;
            Assert.Equal(next, Data.GetLevel());
            if (beyond == null || LoadLevel.LastPath != beyond.Value.Path)
            {
                if (beyond != null) Assert.False(beyond.Value.Exists, beyond.Value.Path + " exists but was not played");
                int picked = Data.GetPlayLevel();
                Assert.Equal("Levels/Level " + picked, LoadLevel.LastPath);
                if (!showBoss) Assert.NotEqual(0, picked % 10);
                Assert.NotEqual(road[^1].Level, "Level " + picked);
            }
        }
        finally { GameEvents.Close(); }
    }

    /// <summary>
    /// The skin bar a won campaign level shows: halves on the first two levels, thirds from level 3 on; a skin at
    /// level 2 and then at every third level.
    /// </summary>
    static (int From, int To) Bar(int campaign)
    {
        if (campaign <= 2) return (50 * (campaign - 1), 50 * campaign);
        int step = (campaign - 3) % 3;
        return (new[] { 0, 33, 66 }[step], new[] { 33, 66, 100 }[step]);
    }

    static string Tail(List<string> lines, int from)
    {
        lock (lines) return string.Join("\n", lines.Skip(Math.Max(from, lines.Count - 25)));
    }

    static List<JsonElement> Events(List<string> lines, int from, string name)
    {
        var found = new List<JsonElement>();
        lock (lines)
            for (int i = from; i < lines.Count; i++)
            {
                var e = JsonDocument.Parse(lines[i]).RootElement;
                if (e.TryGetProperty("event", out var n) && n.GetString() == name) found.Add(e);
            }
        return found;
    }
}
