/*
 * Plays rewarded ads against scripted answers and checks what the game hears back. Each test
 * builds an AdWorld, sets MediationManager.Answers where the outcome matters, and collects the
 * callback's results in a list, so a missing or repeated answer shows up as a wrong length.
 * Callbacks arrive only as the host runs frames, so the tests step the host before they read the
 * list.
 */
using TollgroveSDK;
using Vortana.Engine;

namespace Vortana.Game.Tests.Services;

public class RewardedTests
{
    [Theory]
    [InlineData("rewarded=grant", true, true)]
    [InlineData("rewarded=close", false, true)]
    [InlineData("rewarded=late", true, true)]       // the reward reported after the close: one true, not false then true
    [InlineData("rewarded=none", false, false)]
    [InlineData("rewarded=fail", false, false)]
    [InlineData("rewarded=grant,length=2", true, true)]
    [InlineData("rewarded=close,length=2", false, true)]
    [InlineData("rewarded=late,length=2", true, true)]
    public void Each_request_is_answered_once_and_the_game_goes_on_at_its_own_scale(string answers, bool granted, bool shown)
    {
        using var w = new AdWorld().Player(5);
        Assert.True(AdAnswers.TryParse(answers, out MediationManager.Answers, out _));
        var ads = w.Ads;
        w.Host.Step();
        // Half speed, not the default 1, so restoring a fixed 1 after the ad would fail the check
        // below.
        Time.TimeScale = 0.5f;
        var got = new List<bool>();
        ads.ShowRewarded(got.Add, "revive");
        Assert.Empty(got);                                  // never inside the call
        // An ad that opens freezes the game within the call itself, before any answer; with none
        // or fail the scale is never touched.
        Assert.Equal(shown ? 0f : 0.5f, Time.TimeScale);
        w.Host.RunSeconds(5f);                              // long past any late report
        Assert.Equal([granted], got);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(MediationManager.IsShowingAds);
        // Load steps are dropped so that the first two left are the request and the showing.
        var steps = w.AdSteps("rewarded").Where(s => s is not ("loaded" or "load_failed")).ToList();
        Assert.Equal(granted ? 1 : 0, steps.Count(s => s == "rewarded"));
        if (shown) Assert.Equal(["requested", "shown"], steps.Take(2));
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_loses_the_reward()
    {
        using var w = new AdWorld().Player(5);
        // 15 seconds of ad against 3 seconds run: it is still playing when the close button is
        // tapped.
        MediationManager.Answers = AdAnswers.Default with { Length = 15f };
        var got = new List<bool>();
        w.Ads.ShowRewarded(got.Add, "multiply");
        w.Host.RunSeconds(3f);
        Assert.Empty(got);
        w.Tap(AdOverlay.CloseButton);
        w.Host.Run(2);
        Assert.Equal([false], got);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_second_request_while_one_plays_is_refused_and_the_first_still_pays_once()
    {
        using var w = new AdWorld().Player(5);
        MediationManager.Answers = AdAnswers.Default with { Length = 1f };
        var first = new List<bool>();
        var second = new List<bool>();
        w.Ads.ShowRewarded(first.Add, "revive");
        // The refusal must reach its own callback without replacing the first one, which is paid
        // when the 1-second ad ends.
        w.Ads.ShowRewarded(second.Add, "revive");
        w.Host.RunSeconds(2f);
        Assert.Equal([true], first);
        Assert.Equal([false], second);
    }

    [Fact]
    public void Before_the_ad_layer_starts_every_request_hears_false_and_nothing_is_shown()
    {
        using var w = new AdWorld(processStart: true).Player(5);
        var ads = w.Ads;
        var got = new List<bool>();
        ads.ShowRewarded(got.Add, "revive");
        // Both kinds of request answer into the same list, hence two false entries below.
        ads.ShowInterstitials(false, -1, got.Add, "retry");
        ads.ShowBanner(true);
        w.Host.Run(3);
        Assert.Equal([false, false], got);
        Assert.False(MediationManager.BannerShown);
        Assert.DoesNotContain(w.Events("ad"), e => e.GetProperty("what").GetString() is "shown" or "loaded");

        // the banner wished for before the start shows once the layer is up
        ads.Init(hasConsent: true);
        w.Host.Step();
        Assert.True(MediationManager.BannerShown);
    }
}
