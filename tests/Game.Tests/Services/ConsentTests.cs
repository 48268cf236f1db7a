/*
 * Follows the consent step from the first frame to the start of the ad layer, for every scripted
 * answer, for a form left open and for a service that forbids ads. Start puts the ad manager and
 * the consent manager on one node of a just-started world; the consent manager then asks its
 * service and decides whether the ad layer starts and with what consent. Results are read from the
 * managers' static state, the time scale and the recorded event stream.
 */
using TollgroveSDK;
using Vortana.Engine;

namespace Vortana.Game.Tests.Services;

public class ConsentTests
{
    /// <summary>
    /// Nothing is asked until the host runs its first frame, so a test may still replace the
    /// service after this returns.
    /// </summary>
    static (AdWorld w, UMPManager ump) Start(ConsentAnswer answer)
    {
        var w = new AdWorld(processStart: true).Player(5);
        UMPManager.Answer = answer;
        var node = w.Host.Spawn("Services");
        node.AddComponent<MediationManager>();
        var ump = node.AddComponent<UMPManager>();
        return (w, ump);
    }

    /// <summary>
    /// Values are turned to text whatever their JSON type; a JSON true reads as "True", which is
    /// why the expected steps say required:True.
    /// </summary>
    static List<(string what, string value)> ConsentSteps(AdWorld w) =>
        w.Events("consent").Select(e => (e.GetProperty("what").GetString()!, e.GetProperty("value").ToString())).ToList();

    [Theory]
    [InlineData(ConsentAnswer.NotRequired, "required:False,answered:not_required", true)]
    [InlineData(ConsentAnswer.Accept, "required:True,shown:form,answered:accept", true)]
    [InlineData(ConsentAnswer.Deny, "required:True,shown:form,answered:deny", false)]
    [InlineData(ConsentAnswer.Error, "error:the consent service did not answer", false)]   // ads start, non-personalised
    public void The_ad_layer_starts_with_the_consent_the_player_chose(ConsentAnswer answer, string steps, bool consent)
    {
        var (w, ump) = Start(answer);
        using (w)
        {
            Assert.True(w.Host.RunUntil(() => MediationManager.IsInit, 120), "the ad layer never started");
            Assert.True(ump.IsDone);
            Assert.Equal(steps, string.Join(",", ConsentSteps(w).Select(s => s.what + ":" + s.value)));
            // Starting the ad layer and having consent are separate: after Deny or Error the layer
            // is up, but with consent false.
            Assert.Equal(consent, MediationManager.HasConsent);
            var init = w.Events("ad").Single(e => e.GetProperty("what").GetString() == "init");
            Assert.Equal(consent, init.GetProperty("consent").GetBoolean());
            // a service error never pauses the game; a form (or none) pauses and gives the scale back
            var scales = w.Events("time_scale").Where(e => e.GetProperty("writer").GetString() == "consent").Select(e => e.GetProperty("value").GetSingle());
            // NotRequired also expects the pair 0, 1, although no form is shown.
            Assert.Equal(answer == ConsentAnswer.Error ? [] : new[] { 0f, 1f }, scales);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void While_the_form_waits_for_the_player_the_game_is_held_and_no_ad_is_asked_of_the_network()
    {
        var (w, ump) = Start(ConsentAnswer.Ask);
        using (w)
        {
            w.Host.RunSeconds(3f);
            Assert.Equal(0f, Time.TimeScale);
            Assert.False(MediationManager.IsInit);
            var got = new List<bool>();
            // A request made before the ad layer has started is still answered, with false, so the
            // caller is not left waiting.
            w.Ads.ShowRewarded(got.Add, "revive");
            w.Host.Run(2);
            Assert.Equal([false], got);
            Assert.DoesNotContain(w.Events("ad"), e => e.GetProperty("what").GetString() is "loaded" or "shown");

            // Tap presses and releases over two frames, and by its end the layer is up and the
            // time scale is back.
            w.Tap(ConsentDialog.AcceptButton);
            Assert.True(MediationManager.IsInit);
            Assert.True(MediationManager.HasConsent);
            Assert.Equal(1f, Time.TimeScale);
            // the first ad loads come only after the answer
            var events = w.Events("consent").Concat(w.Events("ad")).OrderBy(e => e.GetProperty("frame").GetInt64()).ToList();
            // The sort is stable and consent events were put first, so within one frame an answer
            // ranks before a load; a load from any earlier frame would still come out ahead and
            // fail the check.
            int answered = events.FindIndex(e => e.GetProperty("event").GetString() == "consent" && e.GetProperty("what").GetString() == "answered");
            int firstLoad = events.FindIndex(e => e.GetProperty("event").GetString() == "ad" && e.GetProperty("what").GetString() == "loaded");
            Assert.True(answered >= 0 && firstLoad > answered);
            w.Ads.ShowRewarded(got.Add, "revive");
            w.Host.Run(3);
            Assert.Equal([false, true], got);
        }
    }

    /// <summary>
    /// The form is required and closes without an error, yet ads stay forbidden. This differs from
    /// Deny, after which ads may still be requested without consent.
    /// </summary>
    sealed class NoAdsService : IConsentService
    {
        public void RequestUpdate(ConsentRequest request, Action<string?> done) => done(null);
        public bool IsFormRequired => true;
        public void LoadAndShowFormIfRequired(Action<string?> dismissed) => dismissed(null);
        public bool CanRequestAds => false;
        public bool ConsentGiven => false;
    }

    [Fact]
    public void A_form_that_leaves_ads_forbidden_starts_no_ad_layer()
    {
        var (w, ump) = Start(ConsentAnswer.NotRequired);
        UMPManager.ServiceFactory = _ => new NoAdsService();   // asked for when the manager starts, on the first frame
        using (w)
        {
            w.Host.Run(5);
            // The consent step counts as done even though it started no ad layer, and the game is
            // not left paused.
            Assert.True(ump.IsDone);
            Assert.False(MediationManager.IsInit);
            Assert.Equal(1f, Time.TimeScale);
        }
    }
}
