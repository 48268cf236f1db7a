/*
 * Tests the interstitial from request to answer: the gate that may refuse it, the interval between
 * ads, the time scale held while it plays, the player's skip, the retries after failed loads and
 * the reports sent. Most tests run 31 s first, because the gate wants 30 s of game time. The
 * caller's callback comes on a later frame, with true if the ad was shown and false otherwise, so
 * tests run a few frames before reading it.
 */
using TollgroveSDK;
using Vortana.Engine;

namespace Vortana.Game.Tests.Services;

public class InterstitialTests
{
    // ads_interval is 30 s in the shipped defaults.
    [Theory]
    [InlineData(1, 3, 100f, false, -1, false, "first_start")]   // never before the player's first level start
    [InlineData(1, 3, 100f, true, -1, false, "first_start")]    // ...the return to the app included
    [InlineData(0, 1, 100f, false, -1, false, "level")]
    [InlineData(0, 2, 100f, false, -1, false, "level")]         // level 2: never, however long ago
    [InlineData(0, 3, 29f, false, -1, false, "interval")]
    [InlineData(0, 3, 31f, false, -1, true, null)]             // level 3 once the interval has passed
    [InlineData(0, 9, 31f, false, 2, false, "level")]           // the level the caller names wins over the stored one
    [InlineData(0, 1, 31f, false, 5, true, null)]
    [InlineData(0, 1, 0f, true, -1, true, null)]                // a return to the app skips the level and the interval
    public void The_gate_follows_first_start_level_and_interval(int neverStarted, int level, float seconds, bool resume, int target,
                                                               bool shown, string? reason)
    {
        using var w = new AdWorld().Player(level);
        // Player has just marked the game as started, so this has to come after it to undo that.
        if (neverStarted == 1) Prefs.SetInt("start_game", 0);
        var ads = w.Ads;
        w.Host.RunSeconds(seconds);
        var answers = new List<bool>();
        // A target of -1 means the stored level decides. With 9 stored and 2 named the ad is
        // refused; with 1 stored and 5 named it is shown.
        ads.ShowInterstitials(resume, target, answers.Add, "retry");
        Assert.Empty(answers);                           // never inside the call
        w.Host.Run(3);
        Assert.Equal([shown], answers);
        var last = w.Events("ad").Last(e => e.GetProperty("format").GetString() == "interstitial" && e.GetProperty("placement").GetString() == "retry");
        // A shown ad ends in closed. A request stopped by the gate ends in refused and carries the
        // reason, unlike an ad that was allowed but had nothing to show, which ends in failed.
        Assert.Equal(shown ? "closed" : "refused", last.GetProperty("what").GetString());
        if (reason != null) Assert.Equal(reason, last.GetProperty("reason").GetString());
    }

    [Fact]
    public void The_interval_counts_game_time_from_the_last_close()
    {
        using var w = new AdWorld().Player(5);
        var ads = w.Ads;
        w.Host.RunSeconds(31f);
        var answers = new List<bool>();
        ads.ShowInterstitials(false, -1, answers.Add);
        w.Host.Run(3);
        ads.ShowInterstitials(false, -1, answers.Add);   // right after the close: too soon
        w.Host.Run(2);
        Time.TimeScale = 0f;                             // a paused game: real time passes, game time does not
        w.Host.RunSeconds(40f);
        ads.ShowInterstitials(false, -1, answers.Add);
        w.Host.Run(2);
        Time.TimeScale = 1f;
        // Game time since the last close is now just over 30 s. Had the 40 paused seconds counted,
        // the request before this one would have been shown.
        w.Host.RunSeconds(30.5f);
        ads.ShowInterstitials(false, -1, answers.Add);
        w.Host.Run(3);
        Assert.Equal([true, false, false, true], answers);
        // Only the two shown ads are counted, not the two refusals.
        Assert.Equal(2, Prefs.GetInt(TG_Config.AF_INTER_DISPLAYED_TIMES, 0));
    }

    [Fact]
    public void A_shown_interstitial_reports_the_attribution_funnel_and_its_revenue()
    {
        using var w = new AdWorld().Player(5);
        var ads = w.Ads;
        w.Host.RunSeconds(31f);
        ads.ShowInterstitials(false, -1, null, "settings_close");
        w.Host.Run(3);
        var af = w.Names(Analytics.AttributionService);
        // The first two entries precede the show, one for each ad kind; af_inters_api_called comes
        // again once the ad has been displayed and paid.
        Assert.Equal(["af_inters_api_called", "af_rewarded_api_called", "af_inters_ad_eligible", "af_inters_displayed", "ad_revenue", "af_inters_api_called"], af);
        var revenue = w.Delivered.Single(d => d.name == "ad_revenue").p!;
        Assert.Equal("ironSource", revenue["network_type"]);
        Assert.Equal("local_interstitial", revenue["ad_unit"]);
        // analytics is not usable in this world: the impression waits in the façade's queue
        var queued = Assert.Single(ads._listTempImpressionData);
        Assert.Equal("interstitial", queued["ad_format"]);
        Assert.Equal("USD", queued["currency"]);
    }

    [Theory]
    [InlineData("interstitial=ready", true, "closed")]
    [InlineData("interstitial=none", false, "failed")]
    [InlineData("interstitial=fail", false, "failed")]
    [InlineData("interstitial=ready,length=3", true, "closed")]
    public void The_time_scale_the_game_had_comes_back_after_the_ad_whatever_its_outcome(string answers, bool shown, string end)
    {
        using var w = new AdWorld().Player(5);
        Assert.True(AdAnswers.TryParse(answers, out MediationManager.Answers, out _));
        var ads = w.Ads;
        w.Host.RunSeconds(31f);
        // Set only after the 31 s have run: at a scale of 0.3 they would count as 9.3 s of game
        // time, and the interval would refuse the ad.
        Time.TimeScale = 0.3f;                       // the hero's slow motion was on
        var got = new List<bool>();
        ads.ShowInterstitials(false, -1, got.Add);
        // An ad that will show stops the game inside the call, before the next frame; one that
        // cannot show leaves the scale untouched.
        Assert.Equal(shown ? 0f : 0.3f, Time.TimeScale);
        Assert.Equal(shown, MediationManager.IsShowingAds);
        // 400 frames are about 6.7 s, enough for the case with an ad of 3 s.
        Assert.True(w.Host.RunUntil(() => got.Count > 0, 400));
        Assert.Equal([shown], got);
        Assert.Equal(0.3f, Time.TimeScale);
        Assert.False(MediationManager.IsShowingAds);
        // No placement was passed, so the events carry the default one, which is also called
        // interstitial.
        Assert.Equal(end, w.LastStep("interstitial", "interstitial"));
    }

    [Fact]
    public void The_player_can_skip_after_two_seconds_and_the_caller_hears_true()
    {
        using var w = new AdWorld().Player(5);
        // Ten seconds is far longer than the test runs, so only the button can have ended the ad.
        MediationManager.Answers = AdAnswers.Default with { Length = 10f };
        var ads = w.Ads;
        w.Host.RunSeconds(31f);
        var got = new List<bool>();
        ads.ShowInterstitials(false, -1, got.Add);
        w.Host.RunSeconds(1f);
        w.Tap(AdOverlay.CloseButton);                // too early: the button does nothing yet
        Assert.True(AdOverlay.Instance.IsPlaying);
        // Brings the ad to about 2.2 s on screen, past the two seconds before which the button is
        // ignored.
        w.Host.RunSeconds(1.2f);
        w.Tap(AdOverlay.CloseButton);
        w.Host.Step();
        Assert.False(AdOverlay.Instance.IsPlaying);
        // A skipped ad still counts as shown to the caller.
        Assert.Equal([true], got);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Failed_loads_retry_after_two_then_four_seconds_and_then_an_ad_is_there()
    {
        using var w = new AdWorld().Player(5);
        // Two failures, then success. The loads fall at about 0 s, 2 s and 2 + 4 = 6 s, and the
        // runs below stop just before and just after each: 1.9 and 2.1 s, then 5.8 and 6.1 s.
        MediationManager.Answers = AdAnswers.Default with { LoadFailures = 2 };
        var ads = w.Ads;
        w.Host.Step();
        Assert.Equal(["load_failed"], w.AdSteps("interstitial"));
        w.Host.RunSeconds(1.9f);
        Assert.Single(w.AdSteps("interstitial"));
        w.Host.RunSeconds(0.2f);
        Assert.Equal(["load_failed", "load_failed"], w.AdSteps("interstitial"));
        w.Host.RunSeconds(3.7f);
        Assert.Equal(2, w.AdSteps("interstitial").Count);
        w.Host.RunSeconds(0.3f);
        Assert.Equal("loaded", w.AdSteps("interstitial").Last());
        Assert.True(ads._interAd!.IsReady);
    }

    [Fact]
    public void With_the_debug_switch_nothing_shows_and_the_caller_still_hears()
    {
        using var w = new AdWorld().Player(5);
        CONFIG.IS_HACK_ADS = true;
        var ads = w.Ads;
        // Level 5 and 31 s would pass the gate, so the false answer comes from the switch alone.
        w.Host.RunSeconds(31f);
        var got = new List<bool>();
        ads.ShowInterstitials(false, -1, got.Add);
        w.Host.Run(2);
        Assert.Equal([false], got);
        Assert.DoesNotContain("shown", w.AdSteps("interstitial"));
    }
}
