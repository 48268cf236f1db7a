/*
 * Swaps in a preference store that cannot save, boots the game and follows the on-screen notice
 * from the boot scene into gameplay until it disappears, then loads gameplay again to see that it
 * stays away. A second test runs the boot's other path, with a working store and no notice. Both
 * judge the screen through NoticeShown, which needs the label active in the hierarchy and carrying
 * the notice's text.
 */
using Vortana.Engine;

namespace Vortana.Game.Tests;

public class SaveNoticeTests
{
    static bool NoticeShown() =>
        World.FindObjectOfType<SaveNotice>() is { text: { } label } && label.Node.ActiveInHierarchy && label.Text == SaveNotice.Text;
    // (the line's node is inside the panel that is shown and hidden)

    [Fact]
    public void A_store_that_cannot_save_is_told_once_on_screen_and_the_game_plays_on()
    {
        var dir = Directory.CreateTempSubdirectory("vortana-notice-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "prefs.db")); // the store's file is a folder
            using var g = new GameFixture();
            // The fixture's own store is closed before the static one is replaced, and both happen
            // before a scene loads, so the boot already meets the failing store.
            Prefs.Store!.Dispose();
            Prefs.Store = new PrefStore(dir.FullName);
            Assert.NotNull(Prefs.Store.SaveProblem);

            GameScenes.Register(g.Runtime.Scenes);
            g.Runtime.Scenes.LoadScene(0);
            g.Host.Run(2);
            Assert.True(NoticeShown(), "the boot scene shows no notice");
            Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.ActiveName == "GamePlay", 1300), "the loading bar never handed over");
            g.Host.Run(2);
            Assert.Equal("Levels/TutorialRoom1", LoadLevel.LastPath); // the game plays on

            Assert.True(g.Host.RunUntil(() => !NoticeShown(), 60 * 8), "the notice never went away");
            Prefs.SetInt("start_game", 1);
            g.Runtime.Scenes.LoadScene("GamePlay");
            g.Host.Run(30);
            Assert.False(NoticeShown()); // once a run, not once a scene
            // The value still reads back within the run although the store reported a save
            // problem.
            Assert.Equal(1, Prefs.GetInt("start_game"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_store_that_saves_shows_no_notice()
    {
        using var g = new GameFixture();
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(1);
        g.Host.Run(5);
        // The object must exist, or the next check would pass merely because there was nothing to
        // find.
        Assert.NotNull(World.FindObjectOfType<SaveNotice>());
        Assert.False(NoticeShown());
    }
}
