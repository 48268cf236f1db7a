using Vortana;
using Vortana.Engine;
using Vortana.Engine.Platform;

namespace TollgroveSDK;

/// <summary>
/// The one door of every screen to ads: interstitials, rewarded ads, the banner and the medium rectangle, over
/// the local ad networks (whose behaviour <see cref="Answers"/> sets). The ad layer starts with <see cref="Init"/>
/// once the player's consent is settled; before that every request is answered false. Each answer reaches its
/// caller on a later frame, never inside the call, and every rewarded request is answered exactly once. A
/// full-screen ad holds the game (time scale 0) and gives back the scale it found. Every request and answer is
/// reported as an <c>ad</c> event (<c>format</c>, <c>placement</c>, <c>what</c>, and <c>reason</c> for a refusal
/// or a failure).
/// </summary>
public sealed class MediationManager : TG_Singleton<MediationManager>
{
    /// <summary>The local networks' behaviour for this run (the app sets it from <c>--ads</c> and <c>ads.json</c>).</summary>
    public static AdAnswers Answers = AdAnswers.Default;

    public static bool IsShowingAds { get; private set; }
    public static bool IsInit { get; private set; }
    /// <summary>What the consent step reported: personalised ads (true) or non-personalised ones (false).</summary>
    public static bool HasConsent { get; private set; }
    /// <summary>Skip the next return-to-app interstitial (set after the player left the app on purpose).</summary>
    public static bool IsSkipResumeAds;
    public static event Action<bool>? onAdsStateChange;
    /// <summary>The second network (medium rectangles, app-open ads) has started and may load medium rectangles.</summary>
    internal static bool SecondNetworkReady;

    /// <summary>Whether the banner and the medium rectangle are on screen now.</summary>
    public static bool BannerShown => AdOverlay.InstanceOrNull?.BannerVisible ?? false;
    public static bool MrecShown => AdOverlay.InstanceOrNull?.MrecVisible ?? false;

    /// <summary>Seconds of real time after the window comes back before the return-to-app interstitial.</summary>
    public const float ResumeDelay = 0.5f;

    internal Interstitials? _interAd;
    internal Rewarded? _rewardAd;
    internal Banner? _bannerAd;
    internal Mrec? _mrecAd;
    /// <summary>Mediation impressions raised before analytics was usable, sent when it is.</summary>
    internal readonly List<EventParams> _listTempImpressionData = new();

    public string MREC_ID_1 => Platform.IsIOS ? "local-mrec-ios-1" : "local-mrec-android-1";
    public string MREC_ID_2 => Platform.IsIOS ? "local-mrec-ios-2" : "local-mrec-android-2";

    struct Pending
    {
        public Action<bool> Callback;
        public bool Value;
    }

    readonly Queue<Pending> _answers = new();
    float _scaleBefore = 1f;
    bool _initCalled;
    SequenceHandle _resume;
    Action? _onFirebaseReady;

    public override void Awake()
    {
        Node.DontDestroyOnLoad();
        _interAd = Node.GetComponent<Interstitials>() ?? Node.AddComponent<Interstitials>();
        _rewardAd = Node.GetComponent<Rewarded>() ?? Node.AddComponent<Rewarded>();
        _bannerAd = Node.GetComponent<Banner>() ?? Node.AddComponent<Banner>();
        _mrecAd = Node.GetComponent<Mrec>() ?? Node.AddComponent<Mrec>();
        _onFirebaseReady = OnFirebaseInitSuccess;
        FirebaseManager.onFirebaseInitSuccess += _onFirebaseReady;
        // A test world (or a run whose ad layer started before this object) starts its formats at once.
        if (IsInit) StartFormats();
        if (SecondNetworkReady) LoadMrec();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (_onFirebaseReady != null) FirebaseManager.onFirebaseInitSuccess -= _onFirebaseReady;
    }

    /// <summary>A test world: the ad layer started with consent, default answers, nothing showing.</summary>
    public static void ResetForTests()
    {
        Answers = AdAnswers.Default;
        IsShowingAds = false;
        IsInit = true;
        HasConsent = true;
        IsSkipResumeAds = false;
        SecondNetworkReady = true;
        onAdsStateChange = null;
        Analytics.ResetForTests();
        ResetForNewRun();
    }

    /// <summary>A process that has just started: the ad layer waits for the consent step.</summary>
    internal static void ResetToProcessStartForTests()
    {
        ResetForTests();
        IsInit = false;
        HasConsent = false;
        SecondNetworkReady = false;
    }

    /// <summary>
    /// Starts the ad layer once the consent step is done; <paramref name="hasConsent"/> is what the player chose
    /// (false also when the form could not be had: the ads are then non-personalised).
    /// </summary>
    public void Init(bool hasConsent)
    {
        if (_initCalled) return;
        _initCalled = true;
        TG_Utils.Log("=====> init mediation");
        IsInit = true;
        IsSkipResumeAds = true;
        HasConsent = hasConsent;
        TG_Utils.Log("Initialize Mediation");
        TG_Utils.Log("consent: " + (hasConsent ? "personalised ads" : "non-personalised ads") + ", do_not_sell=false, is_child_directed=false");
        if (GameEvents.IsOpen) GameEvents.Emit("ad", ("format", "all"), ("placement", ""), ("what", "init"), ("consent", hasConsent));
        StartFormats();
        TG_Utils.Log("Init Mediation Completed");
        var fm = FirebaseManager.Instance;
        TG_Utils.Log("AOA check mediation:" + (fm?.isCheckAOA ?? false));
        if (fm != null && !fm.isCheckAOA) fm.CheckAOARemoteConfig();
    }

    void StartFormats()
    {
        _interAd?.Init();
        _rewardAd?.Init();
        _bannerAd?.Init();
        var overlay = AdOverlay.Instance;
        overlay.BannerClicked = _bannerAd != null ? _bannerAd.OnClicked : null;
        overlay.MrecClicked = _mrecAd != null ? _mrecAd.OnClicked : null;
    }

    public override void Update()
    {
        // answers queued by earlier frames; one answered now may queue another for the next frame
        for (int n = _answers.Count; n > 0; n--)
        {
            var p = _answers.Dequeue();
            Call(p.Callback, p.Value);
        }
    }

    /// <summary>Answers a caller on the next frame (nothing without a caller).</summary>
    internal void AnswerLater(Action<bool>? callBack, bool value)
    {
        if (callBack != null) _answers.Enqueue(new Pending { Callback = callBack, Value = value });
    }

    /// <summary>Calls a caller back; a caller that throws is logged and the game goes on.</summary>
    internal static void Call(Action<bool>? callBack, bool value)
    {
        if (callBack == null) return;
        try { callBack(value); }
        catch (Exception e) { Log.Error("ad callback failed: " + e); }
    }

    internal static void Emit(string format, string placement, string what, string? reason = null)
    {
        if (!GameEvents.IsOpen) return;
        if (reason == null) GameEvents.Emit("ad", ("format", format), ("placement", placement), ("what", what));
        else GameEvents.Emit("ad", ("format", format), ("placement", placement), ("what", what), ("reason", reason));
    }

    /// <summary>
    /// An interstitial at <paramref name="placement"/>. The callback (may be none) gets true when an ad was shown
    /// and closed, false when none was shown: before the player's first level start, at levels 1 and 2, within
    /// "ads_interval" seconds of game time of the last one, before the ad layer has started, or with no ad ready.
    /// A return-to-app request (<paramref name="isResume"/>) skips the level and interval rule.
    /// </summary>
    public void ShowInterstitials(bool isResume, int targetLevel, Action<bool>? callBack, string placement = "interstitial")
    {
        if (_interAd != null) _interAd.ShowInterstitial(isResume, targetLevel, callBack, placement);
        else AnswerLater(callBack, false);
    }

    /// <summary>A rewarded ad: the callback gets true once the ad was watched to the end, else false; exactly once.</summary>
    public void ShowRewarded(Action<bool> callBack, string placement = "rewarded")
    {
        if (_rewardAd != null) _rewardAd.ShowRewarded(callBack, placement);
        else AnswerLater(callBack, false);
    }

    public void ShowBanner(bool isEnable) => _bannerAd?.Show(isEnable);

    /// <summary>Asks for the medium rectangle and remembers the wish; it shows only on a win or a loss screen.</summary>
    public void ShowMrec(bool isEnable) => _mrecAd?.ShowMrec(isEnable, true);
    public void HideMrec() => _mrecAd?.ShowMrec(false, false);
    public void ResumeMrec() => _mrecAd?.ShowMrec(_mrecAd.IsShow, false);

    /// <summary>Loads the medium rectangle that "is_mrec_admob" picks (1: the first unit, 2: the second, else none).</summary>
    public void LoadMrec()
    {
        if (_mrecAd == null) return;
        int m = TG_Data.GetIntData(TG_Config.FIREBASE_IS_MREC_ADMOB);
        if (m == 1) _mrecAd.LoadAd(MREC_ID_1);
        else if (m == 2) _mrecAd.LoadAd(MREC_ID_2);
    }

    /// <summary>
    /// A full-screen ad opens or ends: the game is held at time scale 0 while it shows, and afterwards goes on at
    /// the scale it had when the ad opened (the hero's slow motion, say), whatever way the ad ended.
    /// </summary>
    public void ToggleIsShowingAds(bool isShowing)
    {
        if (IsShowingAds == isShowing) return;
        IsShowingAds = isShowing;
        if (isShowing)
        {
            _scaleBefore = Time.TimeScale;
            Time.SetTimeScale(0f, "ads");
        }
        else Time.SetTimeScale(_scaleBefore, "ads");
        var handlers = onAdsStateChange;
        try { handlers?.Invoke(isShowing); }
        catch (Exception e) { Log.Error("ad state listener failed: " + e); }
    }

    // ---------------------------------------------------------------- return to the app

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            TG_Utils.Log("mediation: application paused");
            _resume.Stop();
            return;
        }
        TG_Utils.Log("mediation: application resumed");
        if (IsShowingAds) return;
        _resume.Stop();
        _resume = StartSequence(ResumeAfterReturn());
    }

    // Real time: a game that comes back paused (time scale 0) still gets its answer.
    IEnumerator<Wait> ResumeAfterReturn()
    {
        yield return Wait.RealSeconds(ResumeDelay);
        if (IsSkipResumeAds) TG_Utils.Log("resume: interstitial skipped this time");
        else if (TG_Data.GetBoolData(TG_Config.FIREBASE_RESUME_ADS)) ShowInterstitials(true, -1, null, "resume");
        IsSkipResumeAds = false;
    }

    // ---------------------------------------------------------------- revenue

    /// <summary>The parameters of a mediation impression's "ad_impression".</summary>
    public static EventParams MediationImpression(string network, string instanceName, string adFormat, double revenue) => new EventParams()
        .Add("ad_platform", "ironSource")
        .Add("ad_source", network)
        .Add("ad_unit_name", instanceName)
        .Add("ad_format", adFormat)
        .Add("value", revenue)
        .Add("currency", "USD");

    /// <summary>The parameters of a medium rectangle's or an app-open ad's "ad_impression": micros become the value.</summary>
    public static EventParams SecondNetworkImpression(bool isMrec, string sourceName, string sourceId, long micros, string currency) => new EventParams()
        .Add("ad_platform", "Admob")
        .Add("ad_source", sourceName)
        .Add("ad_unit_name", sourceId)
        .Add("ad_format", isMrec ? "MREC" : "Open Ads")
        .Add("value", micros / 1_000_000.0)
        .Add("currency", currency);

    /// <summary>A mediation ad reported its revenue: to the attribution service now, to analytics when it is usable.</summary>
    internal void OnImpression(string adFormat, double revenue)
    {
        string network = LocalNetworkRevenue.SourceName;
        string instance = "local_" + adFormat;
        SDKManager.LogAFAdRevenue(network, "ironSource", revenue, "USD", new EventParams().Add("ad_unit", instance));
        var p = MediationImpression(network, instance, adFormat, revenue);
        if (FirebaseManager.IsReady) FirebaseManager.LogEvent("ad_impression", p);
        else _listTempImpressionData.Add(p);
    }

    void OnFirebaseInitSuccess()
    {
        if (!this.IsAlive() || Node.Runtime != Runtime.CurrentOrNull)
        {
            // a façade of a runtime that is gone (a finished test run) keeps nothing to send
            FirebaseManager.onFirebaseInitSuccess -= _onFirebaseReady;
            return;
        }
        var queued = _listTempImpressionData.ToArray();
        _listTempImpressionData.Clear();
        foreach (var p in queued) FirebaseManager.LogEvent("ad_impression", p);
    }

    /// <summary>
    /// A medium rectangle or an app-open ad was paid: attribution now, and "ad_impression" once analytics is usable,
    /// tried again after 2, 4, 8 … seconds (at most a minute apart) while it is not.
    /// </summary>
    internal void OnSecondNetworkPaid(bool isMrec, string sourceName, string sourceId, long micros, string currency)
    {
        var p = SecondNetworkImpression(isMrec, sourceName, sourceId, micros, currency);
        double value = (double)p["value"]!;
        string tag = isMrec ? " MREC" : " AOA";
        TG_Utils.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            tag + ": Log adRevenue - adSourceName {0} - value {1} - currencyCode {2}", sourceName, value, currency));
        var table = new EventParams()
            .Add("ad_platform", "Admob").Add("ad_source", sourceName).Add("ad_unit_name", sourceId)
            .Add("ad_format", isMrec ? "MREC" : "Open Ads")
            .Add("value", value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Add("currency", currency);
        SDKManager.LogAFAdRevenue(sourceName, "Admob", value, currency, table);
        if (FirebaseManager.IsReady) FirebaseManager.LogEvent("ad_impression", p);
        else StartSequence(SendWhenReady(tag, p));
    }

    /// <summary>The longest wait between two tries of a held-back impression.</summary>
    public const float MaxImpressionRetry = 64f;

    IEnumerator<Wait> SendWhenReady(string tag, EventParams p)
    {
        float delay = 2f;
        while (true)
        {
            TG_Utils.Log(tag + ": Firebase Not ready! resend" + tag + " impression after " + delay + " seconds");
            yield return Wait.RealSeconds(delay);
            if (FirebaseManager.IsReady)
            {
                TG_Utils.Log(tag + (tag == " MREC" ? ": Firebase ready! Send MREC impression" : ": Firebase ready! SendAOA impression"));
                FirebaseManager.LogEvent("ad_impression", p);
                yield break;
            }
            delay = MathF.Min(delay * 2f, MaxImpressionRetry);
        }
    }
}
