using System.Numerics;
using Vortana.Engine;
using Vortana.UI;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Home;

public class GamePlayScreenTests
{
    static GamePlayScreen Screen => UIManager.Instance.gamePlayScreen!.GetComponent<GamePlayScreen>()!;

    // One icon per enemy and boss of the level; each death turns the next one, in order from the first,
    // into a defeat mark, and more deaths than icons change nothing more.
    [Fact]
    public void Each_enemy_has_an_icon_and_deaths_turn_them_in_order()
    {
        using var g = new GameFixture();
        foreach (var room in new[] { "TUT_ROOM_1", "TUT_ROOM_2", "TUT_ROOM_3" }) Prefs.SetInt(room, 1);
        Data.SetLevel(3); Data.SetPlayLevel(3);
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        Tap(g, "btnPlay");
        var map = MapView.Instance;
        int count = map.listEnemy.Count + map.listBoss.Count;
        Assert.True(count >= 2, "level 3 has two enemies");
        var s = Screen;
        Assert.Equal(count, s.listIcon.Count);
        Assert.False(s.iconEnemy!.Node.ActiveSelf);           // the template itself is not one of them
        Assert.All(s.listIcon, i => Assert.Same(s.sprIconEnemy, i.Sprite));
        // side by side, not on top of each other
        Assert.Equal(count, s.listIcon.Select(i => i.RectTransform.AnchoredPosition.X).Distinct().Count());

        for (int k = 1; k <= count + 1; k++)
        {
            UIManager.Instance.KillEnemy();
            for (int i = 0; i < count; i++)
                Assert.Same(i < k ? s.spriIconDefeat : s.sprIconEnemy, s.listIcon[i].Sprite);
        }
        Assert.Equal(count, s.DefeatMarks);
    }

    [Fact]
    public void A_tutorial_room_shows_no_enemy_count()
    {
        using var g = new GameFixture();
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        Assert.True(MapView.Instance.isTutorial);
        Tap(g, "btnPlay");
        Assert.False(Screen.Panel!.ActiveSelf);
        Assert.Empty(Screen.listIcon);
    }

    [Fact]
    public void Restart_reloads_the_level_and_asks_for_the_retry_interstitial()
    {
        using var g = GamePlay(2);
        Prefs.SetInt("start_game", 1);
        Tap(g, "btnPlay");
        Assert.True(Screen.btnReset!.ActiveInHierarchy);
        Assert.False(Screen.btnBack!.ActiveInHierarchy);
        var before = UIManager.Instance;
        using var events = new MemoryStream();
        Engine.Platform.GameEvents.Open(events, ownsStream: false);
        Tap(g, "btnReset");
        Engine.Platform.GameEvents.Close();
        string log = System.Text.Encoding.UTF8.GetString(events.ToArray());
        Assert.NotSame(before, UIManager.Instance);
        Assert.Equal(SCREEN_CODE.HOME, UIManager.Instance.CurrentScreen);
        Assert.Equal(2, Data.GetLevel());
        Assert.Contains("\"placement\":\"retry\",\"what\":\"requested\"", log);
    }

    // The duel countdown: 3 comes with the panel, then 2, 1 and Start a second apart, gone after 3.9 s.
    [Fact]
    public void The_duel_countdown_counts_down_and_goes()
    {
        using var g = GamePlay();
        Tap(g, "btnPlay");
        var s = Screen;
        UIManager.Instance.ShowCountTimeGamePlay();
        var seen = new List<string> { s.lbCountTime!.Text };
        for (int f = 0; f < 300 && s.animCountTime!.ActiveSelf; f++)
        {
            g.Host.Step();
            if (s.lbCountTime.Text != seen[^1]) seen.Add(s.lbCountTime.Text);
        }
        Assert.Equal(new[] { "3", "2", "1", "Start" }, seen);
        Assert.False(s.animCountTime!.ActiveSelf);
    }

    [Fact]
    public void In_a_duel_the_back_button_replaces_restart()
    {
        using var g = GamePlay(10);
        Tap(g, "btnPvp");
        Assert.Equal(SCREEN_CODE.FIND, UIManager.Instance.CurrentScreen);
        UIManager.Instance.StartPvp();
        g.Host.Run(2);
        Assert.True(Screen.btnBack!.ActiveInHierarchy);
        Assert.False(Screen.btnReset!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1080, 1920, 40f)]       // 9:16 keeps the camera's own view
    [InlineData(1536, 2048, 40f)]       // wider too
    [InlineData(1080, 2400, 50f)]       // 9:20 sees the same width: 22.5 / 0.45
    [InlineData(1000, 2500, 56.25f)]
    public void A_tall_screen_widens_the_camera_to_the_same_width(int w, int h, float fov)
    {
        Assert.Equal(fov, CameraScale.FieldOfViewFor((float)w / h, 40f), 3);
    }

    [Fact]
    public void A_facing_label_turns_its_text_to_the_camera()
    {
        using var g = new GameFixture();
        var label = g.Host.Spawn("Name");
        label.Position = new Vector3(2f, 1f, -6.9f);
        var eye = new Vector3(0f, 3f, -28.9f);
        FollowText.Face(label, eye);
        // its front (+z) points away from the camera, so the text it draws reads the right way round
        var toEye = Vector3.Normalize(eye - label.Position);
        Assert.Equal(-1f, Vector3.Dot(label.Forward, toEye), 3);
        FollowText.Face(label, label.Position);        // no direction to look along: it stays as it is
        Assert.Equal(-1f, Vector3.Dot(label.Forward, toEye), 3);
    }
}
