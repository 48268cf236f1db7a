/*
 * Boots the game from a just-started process state, through the loading scene to the home screen,
 * and checks how many frames that takes and what the app-open ad did on the way. Boot prepares the
 * world, lets the test set preferences and ad answers, and then loads scene 0. HomeFrame runs
 * until the gameplay scene shows HOME. The cases differ in whether the player is new, whether an
 * ad is available and whether the window has focus.
 */
using TollgroveSDK;
using Vortana.Engine;

namespace Vortana.Game.Tests.Services;

public class BootTests
{
    /// <summary>A remote configuration that answers every call at once and has no values of its own.</summary>
    sealed class AnsweringRemoteConfig : IRemoteConfigService
    {
        /// <summary>
        /// Each callback runs inside the call itself, so analytics becomes usable during the boot
        /// with no help from the test.
        /// </summary>
        public void CheckDependencies(Action<DependencyStatus> done) => done(DependencyStatus.Available);
        public void Fetch(Action done) => done();
        public void Activate(Action done) => done();
        public FetchInfo LastFetch => new(LastFetchStatus.Success, FetchFailureReason.None, default, default);
        public RemoteValue GetValue(string name) => new(false, 0, false, "");
    }

    /// <summary>
    /// The order matters: the callback runs after the world has reset the ad layer to its process
    /// start, and before scene 0 loads and the boot can read the settings.
    /// </summary>
    static AdWorld Boot(Action? before = null)
    {
        var w = new AdWorld(processStart: true, remote: new AnsweringRemoteConfig());
        before?.Invoke();
        GameScenes.Register(w.G.Runtime.Scenes);
        w.G.Runtime.Scenes.LoadScene(0);
        return w;
    }

    /// <summary>
    /// Returns the host's frame number, which counts from the start of the world; maxFrames only
    /// limits the wait.
    /// </summary>
    static long HomeFrame(AdWorld w, int maxFrames)
    {
        Assert.True(w.Host.RunUntil(() => w.G.Runtime.Scenes.ActiveName == "GamePlay" && UIManager.InstanceOrNull?.CurrentScreen == SCREEN_CODE.HOME, maxFrames),
            "the boot never reached the home screen");
        return w.Host.Frame;
    }

    [Fact]
    public void A_first_launch_reaches_the_home_screen_in_a_few_frames_without_an_app_open_ad()
    {
        using var w = Boot();
        Assert.True(HomeFrame(w, 30) <= 6);
        Assert.True(LoadingScreen.isLoadingComplete);
        // The fallback of 1 would show if the key were missing, so a 0 proves that the boot stored
        // it.
        Assert.Equal(0, Prefs.GetInt("IS_NEW_USER", 1));
        Assert.Empty(w.AdSteps("app_open"));
        // the service layer came along, once
        Assert.Single(w.G.Runtime.FindObjectsOfType<Interstitials>(includeInactive: true));
        Assert.True(MediationManager.IsInit);
    }

    [Fact]
    public void A_returning_player_sees_the_app_open_ad_and_its_close_takes_the_boot_on()
    {
        using var w = Boot(() =>
        {
            Prefs.SetInt("IS_NEW_USER", 0);
            MediationManager.Answers = AdAnswers.Default with { Latency = 0.2f, AppOpenLength = 0.6f };
        });
        long home = HomeFrame(w, 200);
        Assert.Equal(["requested", "loaded", "shown", "closed"], w.AdSteps("app_open"));
        // 0.8 s is 48 frames; the range leaves a few on either side for the scene loads and for
        // rounding.
        Assert.InRange(home, 45, 60);                      // 0.2 s to load and 0.6 s on screen at 60 frames a second
        var ui = UIManager.Instance;
        // Two more seconds give a second load the chance to happen, which would replace the
        // UIManager instance.
        w.Host.Run(120);
        Assert.Same(ui, UIManager.Instance);              // the gameplay scene was loaded once
        Assert.True(MediationManager.IsSkipResumeAds);     // coming back from the ad costs no interstitial
        // its revenue: attribution, and analytics (usable by then) with the second network's parameters
        // (the home screen's banner, 1 s after the screens start, reports its own impression beside it)
        var imp = w.Delivered.Single(d => d.service == Analytics.AnalyticsService && d.name == "ad_impression" && (string?)d.p!["ad_format"] == "Open Ads").p!;
        Assert.Equal("Admob", imp["ad_platform"]);
        Assert.Equal("Open Ads", imp["ad_format"]);
        Assert.Equal(0.009, (double)imp["value"]!, 12);
        var rev = w.Delivered.Single(d => d.service == Analytics.AttributionService && d.name == "ad_revenue" && (string?)d.p!["ad_format"] == "Open Ads").p!;
        Assert.Equal("Open Ads", rev["ad_format"]);
        Assert.Equal("0.009", rev["value"]);
    }

    [Theory]
    [InlineData("appopen=none")]
    public void No_app_open_ad_at_boot_lets_the_game_go_on_at_once(string answers)
    {
        using var w = Boot(() =>
        {
            Prefs.SetInt("IS_NEW_USER", 0);
            Assert.True(AdAnswers.TryParse(answers, out MediationManager.Answers, out _));
        });
        Assert.True(HomeFrame(w, 30) <= 8);
        Assert.Equal(["requested", "failed"], w.AdSteps("app_open"));
    }

    [Fact]
    public void An_app_open_ad_loaded_while_the_window_is_in_the_background_is_not_shown_and_the_bar_finishes()
    {
        // No longer a new user, so the app-open ad is in play and only the missing focus can keep
        // it off the screen.
        using var w = Boot(() => Prefs.SetInt("IS_NEW_USER", 0));
        w.Host.SetFocus(false);
        HomeFrame(w, 1300);
        Assert.DoesNotContain("shown", w.AdSteps("app_open"));
        // More than 900 frames, or 15 s, shows that the boot waited for the loading bar to run out
        // and was not released early as in the other cases.
        Assert.True(w.Host.Frame > 900);
    }
}
