using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Popup;
using Vortana.UI;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Home;

public sealed class PopupTests : IDisposable
{
    readonly List<string> _popups = new();
    readonly Action<string, bool> _onPopup;
    readonly ScriptedPlatform _platform = new();
    readonly IPlatform _before = Platform.Current;

    public PopupTests()
    {
        _onPopup = (name, shown) => _popups.Add(name + (shown ? " shown" : " hidden"));
        PopupEvents.Changed += _onPopup;
        Platform.Current = _platform;
    }

    public void Dispose()
    {
        PopupEvents.Changed -= _onPopup;
        Platform.Current = _before;
    }

    static UIManager Ui => UIManager.Instance;
    static RatePopup Rate => Ui.ratePopup!.GetComponent<RatePopup>()!;

    // The screen manager offers the rating once per install: the marker is stored when it is offered, and a
    // later win (in a fresh scene) does not offer it again.
    [Fact]
    public void The_rating_offer_comes_once_per_install()
    {
        using var g = GamePlay(6);        // past the remote "rating_location" default of 5
        Ui.ShowWinScreen();
        g.Host.RunSeconds(0.9f);
        Assert.False(Ui.ratePopup!.ActiveInHierarchy);      // one second of real time first
        g.Host.RunSeconds(0.2f);
        Assert.True(Ui.ratePopup!.ActiveInHierarchy);
        Assert.Equal(SCREEN_CODE.RATE, Ui.CurrentScreen);
        Assert.Equal(1, Data.GetRateViewStatus());
        Assert.Equal(new[] { "rate shown" }, _popups);

        Tap(g, "btnStar3");
        g.Host.RunSeconds(0.4f);
        Assert.False(Ui.ratePopup!.ActiveInHierarchy);
        Assert.Equal(SCREEN_CODE.WIN, Ui.CurrentScreen);

        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        Ui.ShowWinScreen();
        g.Host.RunSeconds(2f);
        Assert.False(Ui.ratePopup!.ActiveInHierarchy);
        Assert.Equal(new[] { "rate shown", "rate hidden" }, _popups);
    }

    // Stars light up to the choice, five open the store page, and the popup goes 0.3 s later even while the
    // game stands still (an ad or the iris holds the time scale at 0).
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(5, 5, true)]
    public void A_rating_lights_its_stars_and_closes_on_real_time(int star, int lit, bool storePage)
    {
        using var g = GamePlay();
        Ui.ShowRatePopup();
        g.Host.Run(1);
        Time.SetTimeScale(0f, "test");
        Rate.ClickRate(star);
        for (int i = 0; i < 5; i++)
        {
            bool on = Rate.stars[i].Color.Equals(Rate.colorOn);
            Assert.Equal(i < lit, on);
            Assert.Equal(i >= lit, Rate.btns[i].Interactable);
        }
        Assert.Equal(storePage ? new[] { RatePopup.StoreUrl } : Array.Empty<string>(), _platform.OpenedUrls);
        Rate.ClickRate(5);                        // a second choice while it closes changes nothing
        Assert.Equal(storePage ? 1 : 0, _platform.OpenedUrls.Count);
        g.Host.RunSeconds(0.25f);
        Assert.True(Ui.ratePopup!.ActiveInHierarchy);
        g.Host.RunSeconds(0.1f);
        Assert.False(Ui.ratePopup!.ActiveInHierarchy);
        Assert.Equal(new[] { "rate shown", "rate hidden" }, _popups);
    }

    [Fact]
    public void The_settings_switches_store_and_act_and_closing_asks_for_an_interstitial()
    {
        using var g = GamePlay();
        Prefs.SetInt("start_game", 1);             // past the first level start, when interstitials may show
        var played = new List<string>();
        Action<string> onPlay = played.Add;
        CoreSound.SoundManager.SoundPlayed += onPlay;
        try
        {
            Tap(g, "btnSetting");
            var popup = Ui.settingPopup!.GetComponent<SettingPopup>()!;
            Assert.True(popup.toggleSound!.IsOn);
            Assert.True(popup.toggleVibrate!.IsOn);

            CoreSound.SoundManager.Instance.Play("Electric", isLoop: true);
            Assert.True(CoreSound.SoundManager.Instance.CheckPlayingSound("Electric"));
            TapToggle(g, "toggleSound");
            Assert.Equal(0, Data.GetSoundStatus());
            Assert.False(CoreSound.SoundManager.Instance.CheckPlayingSound("Electric"));

            played.Clear();
            TapToggle(g, "toggleSound");
            Assert.Equal(1, Data.GetSoundStatus());
            Assert.Equal(new[] { "UI" }, played);

            TapToggle(g, "toggleVibrate");                 // off: no vibration
            Assert.Equal(0, Data.GetVibrateStatus());
            Assert.Empty(_platform.Vibrations);
            TapToggle(g, "toggleVibrate");                 // on: one short one
            Assert.Equal(1, Data.GetVibrateStatus());
            Assert.Single(_platform.Vibrations);

            var ads = new List<string>();
            using (var events = new MemoryStream())
            {
                GameEvents.Open(events, ownsStream: false);
                Tap(g, "btnCloseSetting");
                GameEvents.Close();
                ads.AddRange(System.Text.Encoding.UTF8.GetString(events.ToArray()).Split('\n').Where(l => l.Contains("\"ad\"")));
            }
            Assert.False(Ui.settingPopup!.ActiveInHierarchy);
            Assert.Contains(ads, l => l.Contains("\"interstitial\"") && l.Contains("\"settings_close\"") && l.Contains("\"requested\""));
            Assert.Equal(new[] { "settings shown", "settings hidden" }, _popups);

            // reopened, the switches show what is stored
            Data.SetSoundStatus(0);
            Tap(g, "btnSetting");
            Assert.False(popup.toggleSound.IsOn);
        }
        finally { CoreSound.SoundManager.SoundPlayed -= onPlay; }
    }

    static void TapToggle(GameFixture g, string name)
    {
        var c = UiSystemFind(g, name);
        g.Host.Press(c.X, c.Y);
        g.Host.Release(c.X, c.Y);
        g.Host.Run(2);
    }

    static System.Numerics.Vector2 UiSystemFind(GameFixture g, string name)
    {
        var found = Engine.UI.UiContext.Of(g.Runtime).FindControl(name);
        Assert.True(found.HasValue, "no control named " + name);
        return found.Value.WindowCenter;
    }

    // The level number: a whole number from 1 is stored as the campaign and the play level and the scene loads
    // again; anything else stores nothing, stays on the panel and says why.
    [Theory]
    [InlineData("25", 25)]
    [InlineData(" 3 ", 3)]
    [InlineData("0", 0)]
    [InlineData("-4", 0)]
    [InlineData("", 0)]
    public void The_debug_panel_jumps_only_to_a_real_level(string typed, int stored)
    {
        using var g = GamePlay(7);
        Tap(g, "btnSetting");
        Tap(g, "btnDebug");
        Assert.Equal(new[] { "settings shown", "debug shown" }, _popups);
        var before = Ui;
        var debug = before.homeScreen!.Root.FindDeep("debugView")!.GetComponent<DebugView>()!;
        debug.input!.SetTextWithoutNotify(typed);
        Tap(g, "btnGoLevel");
        if (stored > 0)
        {
            Assert.NotSame(before, Ui);
            Assert.Equal(stored, Data.GetLevel());
            Assert.Equal(stored, Data.GetPlayLevel());
        }
        else
        {
            Assert.Same(before, Ui);
            Assert.Equal(7, Data.GetLevel());
            Assert.Equal(7, Data.GetPlayLevel());
            Assert.True(debug.Node.ActiveInHierarchy);
            Assert.Equal(typed.Trim().Length > 0, Ui.notifyView!.ActiveInHierarchy);
        }
    }

    // What reaches the jump when the field's own filter is not in the way (the home screen's entry).
    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("+3", true, 3)]
    [InlineData("1", true, 1)]
    [InlineData("0", false, 0)]
    [InlineData("-1", false, 0)]
    [InlineData("2.5", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("99999999999", false, 0)]
    [InlineData(null, false, 0)]
    public void A_level_number_is_a_whole_number_from_one(string? text, bool ok, int level)
    {
        Assert.Equal(ok, DebugView.TryParseLevel(text, out int parsed));
        if (ok) Assert.Equal(level, parsed);
    }

    [Fact]
    public void The_no_ads_switch_sets_the_debug_flag_and_shows_it_when_reopened()
    {
        using var g = GamePlay();
        Tap(g, "btnSetting");
        Tap(g, "btnDebug");
        var debug = Ui.homeScreen!.Root.FindDeep("debugView")!.GetComponent<DebugView>()!;
        Assert.False(debug.toggleNoAds!.IsOn);
        TapToggle(g, "toggleNoAds");
        Assert.True(CONFIG.IS_HACK_ADS);
        Tap(g, "btnCloseDebug");
        Assert.Equal(new[] { "settings shown", "debug shown", "debug hidden" }, _popups);
        Assert.True(Ui.settingPopup!.ActiveInHierarchy);   // back on the settings it was opened from

        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);   // the flag lives on across scene loads
        g.Host.Run(3);
        Tap(g, "btnSetting");
        Tap(g, "btnDebug");
        debug = Ui.homeScreen!.Root.FindDeep("debugView")!.GetComponent<DebugView>()!;
        Assert.True(debug.toggleNoAds!.IsOn);
    }

    // A message stays one second of real time, also while the game is frozen; a new one starts the second again.
    [Fact]
    public void A_notice_goes_after_one_second_of_real_time_and_a_new_one_restarts_it()
    {
        using var g = GamePlay();
        var view = Ui.notifyView!.GetComponent<NotifyView>()!;
        Time.SetTimeScale(0f, "test");
        Ui.ShowNotify("Not enought money");
        Assert.Equal("Not enought money", view.text!.Text);
        g.Host.RunSeconds(0.7f);
        Ui.ShowNotify("没有广告");
        g.Host.RunSeconds(0.7f);
        Assert.True(Ui.notifyView!.ActiveInHierarchy);
        Assert.Equal("没有广告", view.text.Text);
        g.Host.RunSeconds(0.4f);
        Assert.False(Ui.notifyView!.ActiveInHierarchy);
    }
}
