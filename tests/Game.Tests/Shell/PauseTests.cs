/*
 * Drives the pause through Esc, clicks, focus changes and scene loads, and checks the time scale
 * that each leaves behind. Pausing holds Time.TimeScale at 0 while the controller keeps the scale
 * to resume at. Host frames go on during a pause, so input is still handled while the game clock
 * stands still. A scene load replaces PauseController.Instance, so tests that cross one read it
 * again.
 */
using Vortana.Engine;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Shell;

public class PauseTests
{
    /// <summary>
    /// Taps through from the home screen and checks that play has begun, since Esc on the home
    /// screen pauses nothing. The caller disposes the fixture.
    /// </summary>
    static GameFixture InPlay()
    {
        var g = GamePlay();
        Tap(g, "btnPlay");
        Assert.Equal(SCREEN_CODE.GAME, UIManager.Instance.CurrentScreen);
        return g;
    }

    [Fact]
    public void Esc_pauses_a_run_in_play_and_Esc_or_a_click_resumes_it_at_the_scale_it_had()
    {
        using var g = InPlay();
        var pause = PauseController.Instance;
        Time.SetTimeScale(0.3f, "hero");                  // slow motion when the player pauses
        Esc(g);
        Assert.True(pause.IsPaused);
        Assert.True(pause.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        // Thirty host frames must leave this clock exactly where it was, not merely slow it down.
        double t = g.Runtime.Clock.Time;
        g.Host.Run(30);
        Assert.Equal(t, g.Runtime.Clock.Time);              // no game time passes
        Esc(g);
        Assert.False(pause.IsPaused);
        Assert.False(pause.pausePanel.ActiveInHierarchy);
        Assert.Equal(0.3f, Time.TimeScale);

        Esc(g);
        // The panel is itself a button and, with btnHome, the only thing clickable, so no control
        // of the running game can be hit through it.
        Assert.Equal(new[] { "btnHome", "pausePanel" }, Clickable(g).Select(b => b.Node.Name).OrderBy(n => n, StringComparer.Ordinal));
        Tap(g, "pausePanel");                              // a click anywhere on the panel
        Assert.False(pause.IsPaused);
        Assert.Equal(0.3f, Time.TimeScale);

        g.Host.PressBack(); g.Host.PressBack();            // two presses before a frame: one frame each
        g.Host.Step();
        Assert.True(pause.IsPaused);
        g.Host.Step();
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void A_scale_written_during_the_pause_is_what_the_game_resumes_at_and_the_pause_holds_until_then()
    {
        using var g = InPlay();
        var pause = PauseController.Instance;
        Time.SetTimeScale(0.3f, "hero");
        Esc(g);
        // The write lands in ResumeScale and not in the running scale: 0.3 becomes 1 there, while
        // Time.TimeScale still reads 0 until Esc.
        Time.SetTimeScale(1f, "hero");                     // the hero's real-time slow motion ends meanwhile
        g.Host.Step();
        Assert.Equal(0f, Time.TimeScale);
        double t = g.Runtime.Clock.Time;
        g.Host.Run(10);
        Assert.Equal(t, g.Runtime.Clock.Time);
        Assert.Equal(1f, pause.ResumeScale);
        Esc(g);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Esc_on_the_home_screen_with_nothing_on_show_does_nothing()
    {
        using var g = GamePlay();
        // Taken before the key press, so the comparison also catches a screen or button that Esc
        // might have changed.
        string home = State(g);
        Esc(g);
        Assert.False(PauseController.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(home, State(g));
    }

    [Fact]
    public void Losing_the_focus_pauses_and_its_return_resumes_but_a_pause_the_player_asked_for_stays()
    {
        using var g = InPlay();
        var pause = PauseController.Instance;
        g.Host.SetFocus(false);
        g.Host.Run(2);
        Assert.True(pause.IsPaused);
        Assert.True(pause.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        g.Host.SetFocus(true);
        g.Host.Run(2);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);

        Esc(g);                                            // the player pauses, then looks away and back
        g.Host.SetFocus(false);
        g.Host.SetFocus(true);
        // A focus pause ends when focus returns, but here the player's own pause came first and
        // must outlast it.
        g.Host.Run(2);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        g.Host.SetFocus(false);                            // away from the home screen too
        Tap(g, "btnHome");
        // Going home loads the scene again, which brings a new controller. Its pause comes from
        // the missing focus alone, as the player's pause went with the old scene, so the returning
        // focus ends it.
        Assert.NotSame(pause, PauseController.Instance);
        Assert.Equal(SCREEN_CODE.HOME, UIManager.Instance.CurrentScreen);
        Assert.True(PauseController.Instance.IsPaused);    // the new scene knows the window is still away
        g.Host.SetFocus(true);
        g.Host.Run(2);
        Assert.False(PauseController.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_scene_load_during_a_pause_gives_the_scale_back()
    {
        using var g = InPlay();
        Esc(g);
        Assert.Equal(0f, Time.TimeScale);
        // Loaded directly, with no resume first: if the 0 were carried over, the new scene would
        // start frozen with no pause to lift.
        Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        Assert.False(PauseController.Instance.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
