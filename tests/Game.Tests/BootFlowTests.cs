/*
 * Boots the game in a headless fixture and follows the player from the loading bar to play, a
 * duel, the offline dialog and the rating popup. Booted does the common part, and each test goes
 * on from the GamePlay scene it leaves active. A reload of that scene replaces UIManager.Instance,
 * so it has to be read again afterwards, while the static mode flags outlast the reload.
 */
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.Game.Tests;

public class BootFlowTests
{
    static void Tap(GameFixture g, string control)
    {
        // The control is looked up where it really stands in the window, so a hidden or misnamed
        // one fails here with its name. Press and release are both given before the three frames
        // that handle them.
        var at = UiSystem.FindControl(control);
        Assert.True(at.HasValue, $"no active control named {control}");
        var p = at!.Value.WindowCenter;
        g.Host.Press(p.X, p.Y);
        g.Host.Release(p.X, p.Y);
        g.Host.Run(3);
    }

    static GameFixture Booted()
    {
        var g = new GameFixture();
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(0);
        // Loading scene 0 must lead to GamePlay by itself. RunUntil gives up at its limit and
        // returns false, so a stuck bar fails with a message instead of hanging. The caller
        // disposes the returned fixture.
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.ActiveName == "GamePlay", 1300), "the loading bar never handed over");
        g.Host.Run(2);
        return g;
    }

    [Fact]
    public void A_fresh_install_boots_through_the_bar_into_the_first_tutorial_room_and_the_play_button_starts_play()
    {
        using var g = Booted();
        Assert.True(LoadingScreen.isLoadingComplete);
        Assert.Equal("Levels/TutorialRoom1", LoadLevel.LastPath);
        var ui = UIManager.Instance;
        Assert.Equal(SCREEN_CODE.HOME, ui.CurrentScreen);
        Assert.True(ui.homeScreen!.ActiveInHierarchy);
        Assert.False(ui.gamePlayScreen!.ActiveInHierarchy);
        Assert.Equal(0, Prefs.GetInt("start_game", 0));

        Tap(g, "btnPlay");
        Assert.Equal(1, Prefs.GetInt("start_game", 0));
        Assert.Equal(SCREEN_CODE.GAME, ui.CurrentScreen);
        Assert.False(ui.homeScreen.ActiveInHierarchy);
        Assert.True(ui.gamePlayScreen.ActiveInHierarchy);
        // the services object came along from the boot scene
        Assert.NotNull(World.FindObjectOfType<TollgroveSDK.FirebaseManager>());
    }

    [Fact]
    public void The_hand_over_flags_carry_a_duel_through_a_real_reload_and_the_iris_opens()
    {
        using var g = Booted();
        var ui = UIManager.Instance;
        // The callback sets the static flag before it loads the scene, so the new UIManager finds
        // the duel mode already on.
        ui.ShowTransitionScreen(false, () => { UIManager.PvpMode = true; Scenes.LoadScene("GamePlay"); });
        Assert.Equal(0f, Time.TimeScale);                  // the game freezes while the iris closes
        // A different Instance is the sign that the scene was really reloaded. The time scale is 0
        // here, so the closing iris cannot depend on scaled time.
        Assert.True(g.Host.RunUntil(() => UIManager.Instance != ui, 60), "the closing iris never reloaded the scene");
        g.Host.Run(2);
        var fresh = UIManager.Instance;
        Assert.Equal(SCREEN_CODE.FIND, fresh.CurrentScreen);
        Assert.Equal("Levels/Level Pvp", LoadLevel.LastPath);
        Assert.True(fresh.transitionScreen!.Node.ActiveInHierarchy);   // opening
        g.Host.RunSeconds(1.2f);
        Assert.False(fresh.transitionScreen.Node.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);

        // retrying keeps the modes; only the mode switches change them
        UIManager.PvpMode = false;
        // With the duel flag cleared, the same reload now leads to the home screen instead of
        // FIND.
        Scenes.LoadScene("GamePlay");
        g.Host.Run(3);
        Assert.True(UIManager.MainMode);
        Assert.Equal(SCREEN_CODE.HOME, UIManager.Instance.CurrentScreen);
    }

    [Fact]
    public void The_offline_dialog_covers_the_game_exactly_while_there_is_no_network_and_vibration_follows_its_switch()
    {
        var device = new Vortana.Engine.Platform.ScriptedPlatform();
        // The platform is a static setting, so it is put in before the boot and cleared in the
        // finally block even when an assert fails. The fixture is disposed at the end of the try
        // block, while the device is still current.
        Vortana.Engine.Platform.Platform.Current = device;
        try
        {
            using var g = Booted();
            var check = SystemCheck.instance!;
            Assert.False(check._internetDailog!.ActiveSelf);
            device.Reachability = Vortana.Engine.Platform.NetworkReachability.NotReachable;
            g.Host.Step();
            Assert.True(check._internetDailog.ActiveSelf);
            Assert.False(check.IsConnectInternet);
            // Carrier data counts as being online, so the dialog closes, and it is also what
            // IsMobileDevice reports.
            device.Reachability = Vortana.Engine.Platform.NetworkReachability.ReachableViaCarrierDataNetwork;
            g.Host.Step();
            Assert.False(check._internetDailog.ActiveSelf);
            Assert.True(check.IsMobileDevice());

            CoreSound.VibrationController.VibrateShort();
            Data.SetVibrateStatus(0);
            CoreSound.VibrationController.UpdateVibrateStatus();
            CoreSound.VibrationController.VibrateShort();
            // One recorded vibration means that the first call got through and the second, made
            // after the switch went off, did not.
            Assert.Single(device.Vibrations);
        }
        finally { Vortana.Engine.Platform.Platform.Current = null!; }
    }

    [Theory]
    [InlineData(4, false)]    // below rating_location (5): the result screen only
    [InlineData(5, true)]     // at it: the rating popup after one real second
    public void A_win_offers_the_rating_once_from_the_remote_level_on(int level, bool offered)
    {
        using var g = Booted();
        Data.SetLevel(level);
        var ui = UIManager.Instance;
        ui.ShowWinScreen();
        Assert.Equal(SCREEN_CODE.WIN, ui.CurrentScreen);
        Assert.True(ui.resultScreen!.ActiveSelf);
        g.Runtime.Clock.TimeScale = 0f;          // the popup waits on real time, whatever the game's scale
        // The checks at 0.9 and 1.1 seconds stand on either side of the one-second delay.
        g.Host.RunSeconds(0.9f);
        Assert.False(ui.ratePopup!.ActiveSelf);
        g.Host.RunSeconds(0.2f);
        Assert.Equal(offered, ui.ratePopup.ActiveSelf);
        Assert.Equal(offered ? SCREEN_CODE.RATE : SCREEN_CODE.WIN, ui.CurrentScreen);
        Assert.Equal(offered ? 1 : 0, Data.GetRateViewStatus());
        if (!offered) return;
        ui.OffRatePopup();
        Assert.Equal(SCREEN_CODE.WIN, ui.CurrentScreen);
        // The popup is hidden by hand so that the last assert can tell whether the second win
        // opened it again; 1.5 seconds is well past the delay.
        ui.ratePopup.SetActive(false);
        ui.ShowWinScreen();                       // never offered twice by the win screen
        g.Host.RunSeconds(1.5f);
        Assert.False(ui.ratePopup.ActiveSelf);
    }
}
