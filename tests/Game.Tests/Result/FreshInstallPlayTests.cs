using System.Text.Json;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Harness;

namespace Vortana.Game.Tests.Result;

/// <summary>
/// A fresh install played from outside, the way a player would: taps on the buttons and the fights' own
/// solutions, through the three tutorial rooms and campaign levels 1 to 5 in a row, each ended on the result
/// screen with the base reward. After every level the stored progress is what the player expects.
/// </summary>
public class FreshInstallPlayTests
{
    static readonly string Assets = Path.Combine(GameFixture.RepoRoot, "assets");
    static readonly string Solutions = Path.Combine(GameFixture.RepoRoot, "tools", "levels", "solutions");

    // template, what the run's result screen shows (bar from/to, -1: none), then the stored values after the reward:
    // campaign level, play level, last level, skin progress, next skin id
    static readonly (string Level, int From, int To, int Campaign, int Play, int Last, int Progress, int Next)[] Road =
    {
        ("TutorialRoom1", -1, -1, 1, 1, 1, 0, 2),
        ("Level 1", 0, 50, 2, 2, 1, 1, 2),
        ("Level 2", 50, 100, 3, 3, 2, 0, 3),
        ("TutorialRoom2", -1, -1, 3, 3, 2, 0, 3),
        ("Level 3", 0, 33, 4, 4, 3, 1, 3),
        ("TutorialRoom3", -1, -1, 4, 4, 3, 1, 3),
        ("Level 4", 33, 66, 5, 5, 4, 2, 3),
        ("Level 5", 66, 100, 6, 6, 5, 0, 4),
    };

    [Fact]
    public void Tutorial_rooms_and_levels_1_to_5_in_a_row_store_what_a_player_expects()
    {
        var lines = new List<string>();
        GameEvents.Open(new EventTap(l => { lock (lines) lines.Add(l); }), true);
        try
        {
            using var play = new LevelPlay(LevelRoute.For("Levels/TutorialRoom1")!, 1, new[] { Assets });
            var unlocked = new HashSet<int> { 1 };
            int money = 0;
            UIManager? scene = null;
            long firstSeen = -1;
            foreach (var stop in Road)
            {
                string where = stop.Level;
                // the new scene is up at its home screen: this is its frame 1 of the solution
                Assert.True(play.RunUntil(p => UIManager.InstanceOrNull is { } ui && ui != scene, 600), where + ": no new scene");
                scene = UIManager.Instance;
                if (firstSeen < 0) firstSeen = play.Frame;
                long shift = play.Frame - firstSeen;
                int firstLine = lines.Count;
                foreach (var s in TimelineFile.Parse(File.ReadAllText(Path.Combine(Solutions, stop.Level + ".txt")), stop.Level))
                    play.Add(s with { Frame = s.Frame + shift });
                play.RunTo(play.Frame + 2);
                Assert.Equal("Levels/" + stop.Level, LoadLevel.LastPath);

                Assert.True(play.RunUntil(p => UIManager.Instance.CurrentScreen is SCREEN_CODE.WIN, 3000),
                            $"{where}: not won (screen {UIManager.Instance.CurrentScreen}, fault {play.Fault}); last events:\n" + Tail(lines, firstLine));
                bool room = stop.Level.StartsWith("TutorialRoom", StringComparison.Ordinal);
                string take = room ? "btnEndTutorial" : "btnNo";
                // the bar, then an unlock screen or the rating offer over it, each closed as a player would; then the reward
                for (int tries = 0; tries < 6; tries++)
                {
                    play.RunTo(play.Frame + 120);
                    var screen = UIManager.Instance.CurrentScreen;
                    if (screen == SCREEN_CODE.WIN) break;
                    Assert.True(screen is SCREEN_CODE.UNLOCK_AVA or SCREEN_CODE.RATE, $"{where}: stuck on {screen}");
                    play.Add(new Step(play.Frame + 1, StepKind.Back, 0, 0, null, 0));     // the close button on top
                }
                var result = Events(lines, firstLine, "result");
                Assert.Contains(result, e => e.GetProperty("panel").GetString() == (room ? "end_tutorial" : "win"));
                if (stop.From >= 0)
                {
                    var win = result.Single(e => e.GetProperty("panel").GetString() == "win");
                    Assert.Equal((stop.From, stop.To), (win.GetProperty("from").GetInt32(), win.GetProperty("to").GetInt32()));
                }
                if (stop.To >= 100) unlocked.Add(stop.Next - 1);

                play.Add(new Step(play.Frame + 1, StepKind.Tap, 0, 0, take, 0));
                play.RunTo(play.Frame + 3);
                Assert.Null(play.Fault);

                // boxes broken on the way pay 5 each; the result screen pays 90 for a level, nothing for a room
                foreach (var m in Events(lines, firstLine, "money")) money += m.GetProperty("delta").GetInt32();
                Assert.Equal(room ? 0 : 90, Events(lines, firstLine, "money").Where(m => m.GetProperty("reason").GetString() == "win").Sum(m => m.GetProperty("delta").GetInt32()));
                Assert.Equal((stop.Campaign, stop.Play, stop.Last, stop.Progress, stop.Next, money),
                             (Data.GetLevel(), Data.GetPlayLevel(), Data.GetLastLevel(), Data.GetProgressSkin(), Data.GetCurretSkinUnlock(), Data.GetMoney()));
                var wardrobe = Wardrobe.Read();
                Assert.Contains(1, wardrobe);
                Assert.All(wardrobe, id => Assert.Contains(id, unlocked));     // only what an unlock screen offered
                if (room) Assert.Equal(1, Prefs.GetInt("TUT_ROOM_" + stop.Level[^1]));
            }
            // the last reward leads on to level 6's home screen
            Assert.True(play.RunUntil(p => UIManager.InstanceOrNull is { } ui && ui != scene && ui.CurrentScreen == SCREEN_CODE.HOME, 600));
            play.RunTo(play.Frame + 2);
            Assert.Equal("Levels/Level 6", LoadLevel.LastPath);
            Assert.Null(play.Fault);
        }
        finally { GameEvents.Close(); }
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
