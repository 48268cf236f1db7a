/*
 * Checks what happens when the window loses focus during play and gets it back: the game pauses,
 * and half a second after the return an interstitial is shown at the resume placement. InGame
 * brings a level 5 player to the game screen, and the tests then switch focus and read the ad
 * events. IsSkipResumeAds, a static flag, suppresses one return and is used up by it, so each test
 * clears it first.
 */
using TollgroveSDK;
using Vortana.Engine;

namespace Vortana.Game.Tests.Services;

public class FocusTests
{
    /// <summary>
    /// The frames between the steps let the loaded scene, and then the game screen, start before a
    /// test touches the focus.
    /// </summary>
    static AdWorld InGame()
    {
        var w = new AdWorld().Player(5);
        GameScenes.Register(w.G.Runtime.Scenes);
        w.G.Runtime.Scenes.LoadScene("GamePlay");
        w.Host.Run(3);
        UIManager.Instance.ShowGameScreen();
        w.Host.Run(2);
        return w;
    }

    [Fact]
    public void Leaving_the_window_pauses_and_coming_back_shows_the_resume_interstitial_half_a_real_second_later()
    {
        using var w = InGame();
        var ads = w.Ads;
        MediationManager.IsSkipResumeAds = false;
        w.Host.SetFocus(false);
        Assert.True(PauseController.Instance.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        w.Host.RunSeconds(3f);
        // Two seconds on screen keep the ad up long enough to be seen as shown, with the time
        // scale held at 0, before it closes.
        MediationManager.Answers = AdAnswers.Default with { Length = 2f };
        w.Host.SetFocus(true);
        // 0.45 s and then 0.1 s more bracket the half-second delay: nothing at 0.45 s, shown by
        // 0.55 s.
        w.Host.RunSeconds(0.45f);
        Assert.DoesNotContain(w.Events("ad"), e => e.GetProperty("placement").GetString() == "resume");
        w.Host.RunSeconds(0.1f);
        Assert.Equal("shown", w.LastStep("interstitial", "resume"));
        Assert.Equal(0f, Time.TimeScale);                        // held while it plays
        w.Host.RunSeconds(2.5f);
        Assert.Equal("closed", w.LastStep("interstitial", "resume"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PauseController.Instance.IsPaused);
    }

    [Fact]
    public void A_return_right_after_a_banner_tap_shows_nothing_and_the_next_return_does()
    {
        using var w = InGame();
        MediationManager.IsSkipResumeAds = false;
        w.Ads.ShowBanner(true);
        w.Host.Step();
        w.Tap(AdOverlay.BannerButton);
        Assert.True(MediationManager.IsSkipResumeAds);
        w.Host.SetFocus(false);
        w.Host.SetFocus(true);
        w.Host.RunSeconds(1f);
        Assert.DoesNotContain(w.Events("ad"), e => e.GetProperty("placement").GetString() == "resume");
        // The first return has used up the flag, so the second one, with no tap before it, shows
        // its ad.
        Assert.False(MediationManager.IsSkipResumeAds);
        w.Host.SetFocus(false);
        w.Host.SetFocus(true);
        w.Host.RunSeconds(1f);
        Assert.Equal("closed", w.LastStep("interstitial", "resume"));
    }

    [Fact]
    public void No_resume_interstitial_when_the_remote_switch_is_off_or_an_ad_is_already_up()
    {
        using var w = InGame();
        MediationManager.IsSkipResumeAds = false;
        // First half: with the switch at 0 the return must leave no resume event at all, not even
        // a refusal.
        Prefs.SetInt(TG_Config.FIREBASE_RESUME_ADS, 0);
        w.Host.SetFocus(false);
        w.Host.SetFocus(true);
        w.Host.RunSeconds(1f);
        Prefs.SetInt(TG_Config.FIREBASE_RESUME_ADS, 1);
        // Second half: the switch is on again, but a rewarded ad of 5 s is still playing when the
        // 1 s wait ends.
        MediationManager.Answers = AdAnswers.Default with { Length = 5f };
        w.Ads.ShowRewarded(_ => { }, "revive");
        w.Host.SetFocus(false);
        w.Host.SetFocus(true);
        w.Host.RunSeconds(1f);
        Assert.DoesNotContain(w.Events("ad"), e => e.GetProperty("placement").GetString() == "resume");
    }
}
