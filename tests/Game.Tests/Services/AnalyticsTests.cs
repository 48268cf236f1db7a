/*
 * Checks which events reach the analytics and attribution services, in what order and with what
 * parameters, from the deliveries AdWorld records. World builds a game whose analytics is not
 * usable yet, and Usable makes it so, which lets a test raise events on either side of that
 * moment. Until then level events and ad impressions wait in two separate lists, while attribution
 * is told at once. The remaining tests cover the play-time timers, the retry of second-network
 * impressions and the files the local services write.
 */
using System.Text.Json;
using TollgroveSDK;
using Vortana.Engine;

namespace Vortana.Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>A world whose analytics service becomes usable when the test says so.</summary>
    static (AdWorld w, ManualRemoteConfig remote) World()
    {
        var remote = new ManualRemoteConfig();
        var w = new AdWorld(remote: remote);
        // Reading Instance comes before any call to Usable because BecomeUsable only invokes a
        // callback already given to CheckDependencies; without one it does nothing.
        _ = FirebaseManager.Instance;
        w.Ads.Init(hasConsent: true);
        return (w, remote);
    }

    /// <summary>
    /// The step after the answer gives the manager a frame to act on it; tests that count
    /// deliveries or seconds afterwards include whatever that frame did.
    /// </summary>
    static void Usable(AdWorld w, ManualRemoteConfig remote)
    {
        remote.BecomeUsable();
        w.Host.Step();
        Assert.True(FirebaseManager.IsReady);
    }

    /// <summary>
    /// The rows sit on both sides of two limits. Start and win names pad the level to three digits
    /// and are sent for 100 but not for 123; the completed name is unpadded and is sent for 20 but
    /// not for 21. A null means nothing of that kind may be delivered.
    /// </summary>
    [Theory]
    [InlineData(7, "start_level_007", "win_level_007", "completed_level_7")]
    [InlineData(42, "start_level_042", "win_level_042", null)]
    [InlineData(20, "start_level_020", "win_level_020", "completed_level_20")]
    [InlineData(21, "start_level_021", "win_level_021", null)]
    [InlineData(100, "start_level_100", "win_level_100", null)]
    [InlineData(123, null, null, null)]
    public void Level_starts_and_wins_send_their_names(int level, string? start, string? win, string? completed)
    {
        var (w, remote) = World();
        using (w)
        {
            Usable(w, remote);
            // Drops what start-up delivered, so that the exact lists below hold only the three
            // pushes.
            w.Delivered.Clear();
            SDKManager.PushStartLevelFirebase(level);
            SDKManager.PushWinLevelFirebase(level);
            SDKManager.PushCompletedLevelAF(level);
            // Null names are filtered out, so level 123 expects an empty list rather than two
            // nulls.
            Assert.Equal(new[] { start, win }.Where(n => n != null), w.Names(Analytics.AnalyticsService));
            var af = w.Delivered.Where(d => d.service == Analytics.AttributionService).ToList();
            if (completed == null) { Assert.Empty(af); return; }
            // One push gives two attribution events: the name with the level in it, then a fixed
            // name that carries the level as a string parameter.
            Assert.Equal([completed, "af_achieved_level"], af.Select(d => d.name));
            Assert.Equal(level.ToString(), af[1].p!["complete_level"]);
        }
    }

    [Fact]
    public void Events_raised_before_the_service_is_usable_are_sent_when_it_is_in_the_order_raised()
    {
        var (w, remote) = World();
        using (w)
        {
            // A started player on level 5 and 31 s of play, against an interval of 30 s, get the
            // interstitial past its gate; a refused ad would leave no impression to queue.
            Prefs.SetInt("start_game", 1);
            Data.SetLevel(5);
            SDKManager.PushStartLevelFirebase(5);
            SDKManager.PushWinLevelFirebase(5);
            w.Host.RunSeconds(31f);
            w.Ads.ShowInterstitials(false, -1, null, "retry");
            w.Host.Run(3);
            SDKManager.PushStartLevelFirebase(6);
            Assert.Empty(w.Names(Analytics.AnalyticsService));
            // The three are the level events. The impression is not among them, as it waits in the
            // ad layer's own list.
            Assert.Equal(3, FirebaseManager.Instance!._listTempEventFirebase.Count);

            Usable(w, remote);
            // Order is kept within a list, not across the two: the impression was raised before
            // start_level_006 but arrives after it, because the level events are sent first.
            Assert.Equal(["start_level_005", "win_level_005", "start_level_006", "ad_impression"], w.Names(Analytics.AnalyticsService));
            Assert.Empty(FirebaseManager.Instance._listTempEventFirebase);
            Assert.Empty(w.Ads._listTempImpressionData);
            SDKManager.PushWinLevelFirebase(6);                         // now delivered at once
            Assert.Equal("win_level_006", w.Names(Analytics.AnalyticsService).Last());
            // and the stream said so, with the parameters as an object
            var imp = w.Events("analytics").Single(e => e.GetProperty("name").GetString() == "ad_impression");
            Assert.Equal("ironSource", imp.GetProperty("params").GetProperty("ad_platform").GetString());
        }
    }

    [Fact]
    public void The_play_time_timers_count_game_time_once_the_service_is_usable()
    {
        var (w, remote) = World();
        using (w)
        {
            // Quarter-second frames keep the long runs short: 300 s takes 1200 frames instead of
            // 18000 at 60 a second.
            w.Host.FrameTime = 0.25f;
            w.Host.RunSeconds(300f);                                   // not usable yet: nothing counts
            Usable(w, remote);
            // Stops just short of the two-minute mark. The 200 s at time scale 0 add nothing, so
            // the later 1.5 s bring the count to about 120.5 s and cross it.
            w.Host.RunSeconds(119f);
            Assert.DoesNotContain("session_2m", w.Names(Analytics.AnalyticsService));
            Time.TimeScale = 0f;                                      // an ad or a pause holds them
            w.Host.RunSeconds(200f);
            Assert.DoesNotContain("session_2m", w.Names(Analytics.AnalyticsService));
            Time.TimeScale = 1f;
            w.Host.RunSeconds(1.5f);
            Assert.Equal(["session_2m"], w.Names(Analytics.AnalyticsService));
            // 28 minutes on top of the two already counted come to just over 1800 s, enough for
            // the 30-minute event; the exact list also shows that each mark is sent once.
            w.Host.RunSeconds(28 * 60f);
            Assert.Equal(["session_2m", "session_5m", "session_10m", "session_15m", "session_20m", "session_30m"], w.Names(Analytics.AnalyticsService));
        }
    }

    /// <summary>
    /// Micros are millionths of the currency unit, so 1500 becomes 0.0015 and 1 becomes 0.000001.
    /// The flag alone picks the format name, and the currency passes through unconverted.
    /// </summary>
    [Theory]
    [InlineData(true, 1500, "EUR", "MREC", 0.0015)]
    [InlineData(false, 9000, "USD", "Open Ads", 0.009)]
    [InlineData(true, 1, "JPY", "MREC", 0.000001)]
    public void Second_network_impressions_turn_micros_into_the_value(bool mrec, long micros, string currency, string format, double value)
    {
        var p = MediationManager.SecondNetworkImpression(mrec, "SomeSource", "src-1", micros, currency);
        // The order of the keys is checked as well as their presence.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], p.Select(kv => kv.Key));
        Assert.Equal("Admob", p["ad_platform"]);
        Assert.Equal("SomeSource", p["ad_source"]);
        Assert.Equal("src-1", p["ad_unit_name"]);
        Assert.Equal(format, p["ad_format"]);
        // Twelve decimal places, since a coarser comparison could not tell a single micro from
        // zero.
        Assert.Equal(value, (double)p["value"]!, 12);
        Assert.Equal(currency, p["currency"]);
    }

    [Fact]
    public void A_medium_rectangle_paid_before_analytics_is_usable_is_tried_again_after_two_then_four_seconds()
    {
        var (w, remote) = World();
        using (w)
        {
            w.Delivered.Clear();
            // Time zero of the retry schedule: the first retry falls at 2 s and the second at 2 +
            // 4 = 6 s.
            w.Ads.OnSecondNetworkPaid(isMrec: true, "LocalNetwork", "mrec-1", 1500, "EUR");
            Assert.Equal(["ad_revenue"], w.Names(Analytics.AttributionService));   // attribution hears at once
            w.Host.RunSeconds(2.1f);
            Assert.Empty(w.Names(Analytics.AnalyticsService));
            // Analytics becomes usable at about 2.1 s, just after the first retry has failed. That
            // alone sends nothing: the impression waits for its own timer, so it is still missing
            // at about 5.6 s and there at about 6.2 s.
            Usable(w, remote);
            w.Host.RunSeconds(3.5f);                                               // the second try is 4 s after the first
            Assert.Empty(w.Names(Analytics.AnalyticsService));
            w.Host.RunSeconds(0.6f);
            var sent = Assert.Single(w.Delivered, d => d.service == Analytics.AnalyticsService);
            Assert.Equal("ad_impression", sent.name);
            Assert.Equal(0.0015, (double)sent.p!["value"]!, 12);
            Assert.Equal("EUR", sent.p["currency"]);
        }
    }

    [Fact]
    public void The_local_services_append_json_lines_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("vortana-analytics-").FullName;
        try
        {
            var (w, remote) = World();
            using (w)
            {
                // A line from an earlier session, written before the folder is handed over, shows
                // that the service appends to the file instead of replacing it.
                File.WriteAllText(Path.Combine(dir, "analytics.jsonl"), "{\"t\":0,\"name\":\"from_last_session\",\"params\":{}}\n");
                Analytics.DataFolder = dir;
                Usable(w, remote);
                SDKManager.PushStartLevelFirebase(3);
                SDKManager.PushCompletedLevelAF(3);
            }
            var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
            Assert.Equal(["from_last_session", "start_level_003"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
            // Only the last attribution line is checked, because one push writes the
            // completed-level event before af_achieved_level.
            var af = File.ReadAllLines(Path.Combine(dir, "attribution.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal("af_achieved_level", af.Last().GetProperty("name").GetString());
            Assert.Equal("3", af.Last().GetProperty("params").GetProperty("complete_level").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Rewarded_ads_report_their_attribution_funnel()
    {
        var (w, remote) = World();
        using (w)
        {
            w.Delivered.Clear();
            w.Ads.ShowRewarded(_ => { }, "multiply");
            w.Host.Run(3);
            // The closing af_rewarded_api_called follows the revenue, so it belongs to what the ad
            // layer does after the show, not to the request that led to it.
            Assert.Equal(["af_rewarded_ad_eligible", "af_rewarded_ad_displayed", "ad_revenue", "af_rewarded_api_called"], w.Names(Analytics.AttributionService));
            // Analytics never becomes usable in this test, so the impression is still in the ad
            // layer's list.
            Assert.Equal("rewarded_video", w.Ads._listTempImpressionData.Single()["ad_format"]);
        }
    }
}
