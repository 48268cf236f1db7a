using Vortana;
using Vortana.Engine;

namespace TollgroveSDK;

/// <summary>
/// One ad unit of the local network: a load takes the configured latency of real time, the first few loads fail
/// when asked to, and a format with no fill never loads. Ticked by its format every frame; the result is reported
/// through <see cref="Finished"/> on the frame the load ends (with no latency, inside the load call).
/// </summary>
internal sealed class LocalAdUnit
{
    readonly Func<AdAnswers, bool> _hasFill;
    bool _loading;
    float _left;
    int _loads;

    public LocalAdUnit(Func<AdAnswers, bool> hasFill) { _hasFill = hasFill; }

    public bool IsLoaded { get; private set; }
    public bool IsLoading => _loading;
    /// <summary>true: loaded; false: the load failed.</summary>
    public Action<bool>? Finished;

    public void Load()
    {
        if (_loading || IsLoaded) return;
        _loading = true;
        _left = MediationManager.Answers.Latency;
        if (_left <= 0f) Finish();
    }

    public void Tick(float realDt)
    {
        if (!_loading) return;
        _left -= realDt;
        if (_left <= 0f) Finish();
    }

    /// <summary>The loaded ad was shown: the unit is empty until the next load.</summary>
    public void Consume() => IsLoaded = false;

    void Finish()
    {
        _loading = false;
        _loads++;
        var a = MediationManager.Answers;
        IsLoaded = _hasFill(a) && _loads > a.LoadFailures;
        Finished?.Invoke(IsLoaded);
    }
}

/// <summary>The retry delay after a run of failed loads: 2, 4, 8, 16, 32, then 64 seconds.</summary>
internal static class AdRetry
{
    public static float Delay(int attempt) => MathF.Pow(2f, Math.Min(6, Math.Max(1, attempt)));
}

/// <summary>
/// Interstitials: the gate (never before the player's first level start, not at levels 1 and 2, not sooner than
/// "ads_interval" seconds of game time after the last one closed; a return to the app skips the level and the
/// interval), loading with retries, and the show on the overlay.
/// </summary>
public sealed class Interstitials : Component, IFullScreenAdListener
{
    internal bool _isInit;
    internal int _retryAttempt;
    /// <summary>Seconds of game time since the last interstitial closed (since the start of the ad layer at first).</summary>
    public float _timeInter;
    Action<bool>? _callBack;
    string _placement = "";
    readonly LocalAdUnit _unit = new(a => a.Interstitial != AdFill.None);

    public bool IsReady => _unit.IsLoaded;

    public override void Awake() => _unit.Finished = OnLoadFinished;

    public void Init()
    {
        if (_isInit) return;
        _isInit = true;
        _timeInter = 0f;
        TG_Utils.Log("Initialize InterstitialAds");
        _unit.Load();
    }

    public override void Update()
    {
        if (!_isInit) return;
        _timeInter += Time.DeltaTime;
        _unit.Tick(Time.UnscaledDeltaTime);
    }

    void OnLoadFinished(bool loaded)
    {
        if (loaded)
        {
            _retryAttempt = 0;
            SDKManager.PushAFEvent(TG_Config.AF_INTER_API_CALLED);
            MediationManager.Emit("interstitial", "", "loaded");
            return;
        }
        _retryAttempt++;
        float delay = AdRetry.Delay(_retryAttempt);
        MediationManager.Emit("interstitial", "", "load_failed");
        TG_Utils.Log("Interstitial failed to load, retry in " + delay + " s");
        StartSequence(LoadAfter(delay));
    }

    IEnumerator<Wait> LoadAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);   // game time, as the retries have always counted
        _unit.Load();
    }

    internal void ShowInterstitial(bool isResume, int targetLevel, Action<bool>? callBack, string placement)
    {
        var mm = MediationManager.Instance;
        if (mm == null) return;
        MediationManager.Emit("interstitial", placement, "requested");
        if (Prefs.GetInt("start_game", 0) == 0)
        {
            Refuse(mm, callBack, placement, "first_start");
            return;
        }
        // The debug switch shows nothing; the caller still hears, so no screen waits for an ad that never comes.
        if (CONFIG.IS_HACK_ADS)
        {
            Refuse(mm, callBack, placement, "debug");
            return;
        }
        TG_Utils.Log("=====> check inter init:" + _isInit);
        if (!_isInit)
        {
            Refuse(mm, callBack, placement, "not_initialised");
            return;
        }
        if (MediationManager.IsShowingAds || _callBack != null)
        {
            Refuse(mm, callBack, placement, "busy");
            return;
        }
        int interval = TG_Data.GetIntData(TG_Config.FIREBASE_ADS_INTER_TIME);
        if (!isResume)
        {
            int level = targetLevel >= 0 ? targetLevel : Data.GetLevel();
            if (level <= 2 || _timeInter < interval)
            {
                TG_Utils.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Interstitial threshold not reacherd {0} sec left", interval - _timeInter));
                Refuse(mm, callBack, placement, level <= 2 ? "level" : "interval");
                return;
            }
        }
        SDKManager.PushAFEvent(TG_Config.AF_INTER_ELIGIBLE);
        if (!_unit.IsLoaded)
        {
            TG_Utils.Log("Interstitial Ad not ready");
            MediationManager.Emit("interstitial", placement, "failed", "not_ready");
            mm.AnswerLater(callBack, false);
            return;
        }
        _unit.Consume();
        if (MediationManager.Answers.Interstitial == AdFill.Fail)
        {
            // the show failed: nothing came on screen, the caller hears false and the next one loads
            MediationManager.Emit("interstitial", placement, "failed", "show_failed");
            mm.AnswerLater(callBack, false);
            _unit.Load();
            return;
        }
        _callBack = callBack;
        _placement = placement;
        mm.ToggleIsShowingAds(true);
        AdOverlay.Instance.Play(AdKind.Interstitial, MediationManager.Answers.Length, RewardedEnd.Grant, this);
    }

    static void Refuse(MediationManager mm, Action<bool>? callBack, string placement, string reason)
    {
        MediationManager.Emit("interstitial", placement, "refused", reason);
        mm.AnswerLater(callBack, false);
    }

    void IFullScreenAdListener.OnAdOpened()
    {
        SDKManager.PushAFEvent(TG_Config.AF_INTER_DISPLAYED);
        int count = Prefs.GetInt(TG_Config.AF_INTER_DISPLAYED_TIMES, 0) + 1;
        Prefs.SetInt(TG_Config.AF_INTER_DISPLAYED_TIMES, count);
        TG_Utils.Log("ads inters displayed count " + count);
        MediationManager.Emit("interstitial", _placement, "shown");
        MediationManager.Instance?.OnImpression("interstitial", LocalNetworkRevenue.Interstitial);
    }

    void IFullScreenAdListener.OnAdReward() { }

    void IFullScreenAdListener.OnAdClosed()
    {
        _retryAttempt = 0;
        _timeInter = 0f;
        MediationManager.Emit("interstitial", _placement, "closed");
        var cb = _callBack;
        _callBack = null;
        MediationManager.Instance?.ToggleIsShowingAds(false);
        _unit.Load();
        MediationManager.Call(cb, true);
    }
}

/// <summary>
/// Rewarded ads: the reward is granted only when the ad was watched to the end, and each request is answered
/// exactly once. A network may report the reward just after the close; the answer then waits one frame for it,
/// so a close followed by a reward is one true, never a false and then a true (which paid both rewards).
/// </summary>
public sealed class Rewarded : Component, IFullScreenAdListener
{
    internal bool _isInit;
    Action<bool>? _callBack;
    string _placement = "";
    bool _rewarded, _waitingLateReward;
    long _closedFrame;
    readonly LocalAdUnit _unit = new(a => a.Rewarded != RewardedEnd.None);

    public bool IsAvailable => _unit.IsLoaded;

    public override void Awake() => _unit.Finished = OnLoadFinished;

    public void Init()
    {
        if (_isInit) return;
        _isInit = true;
        TG_Utils.Log("Initialize RewardedAds");
        _unit.Load();
    }

    void OnLoadFinished(bool loaded)
    {
        if (loaded)
        {
            SDKManager.PushAFEvent(TG_Config.AF_REWARD_API_CALLED);
            MediationManager.Emit("rewarded", "", "loaded");
        }
        else
        {
            MediationManager.Emit("rewarded", "", "load_failed");
            StartSequence(LoadAfter(AdRetry.Delay(1)));
        }
    }

    IEnumerator<Wait> LoadAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        _unit.Load();
    }

    public override void Update()
    {
        if (_isInit) _unit.Tick(Time.UnscaledDeltaTime);
    }

    // The frame after the close, once the network had its chance to report a late reward.
    public override void LateUpdate()
    {
        if (_waitingLateReward && Time.FrameCount > _closedFrame) Answer(false);
    }

    internal void ShowRewarded(Action<bool>? callBack, string placement)
    {
        var mm = MediationManager.Instance;
        if (mm == null) return;
        MediationManager.Emit("rewarded", placement, "requested");
        // Not started yet (consent still open, or no ad layer): the caller hears false rather than waiting forever.
        if (!_isInit)
        {
            MediationManager.Emit("rewarded", placement, "refused", "not_initialised");
            mm.AnswerLater(callBack, false);
            return;
        }
        if (_callBack != null || MediationManager.IsShowingAds)
        {
            MediationManager.Emit("rewarded", placement, "refused", "busy");
            mm.AnswerLater(callBack, false);
            return;
        }
        SDKManager.PushAFEvent(TG_Config.AF_REWARD_ELIGIBLE);
        if (!_unit.IsLoaded)
        {
            TG_Utils.Log("Rewarded Ad not ready");
            MediationManager.Emit("rewarded", placement, "failed", "not_ready");
            mm.AnswerLater(callBack, false);
            _unit.Load();
            return;
        }
        _unit.Consume();
        var end = MediationManager.Answers.Rewarded;
        if (end == RewardedEnd.Fail)
        {
            MediationManager.Emit("rewarded", placement, "failed", "show_failed");
            mm.AnswerLater(callBack, false);
            _unit.Load();
            return;
        }
        _callBack = callBack ?? NoCaller;
        _placement = placement;
        _rewarded = false;
        _waitingLateReward = false;
        mm.ToggleIsShowingAds(true);
        AdOverlay.Instance.Play(AdKind.Rewarded, MediationManager.Answers.Length, end, this);
    }

    static readonly Action<bool> NoCaller = _ => { };

    void IFullScreenAdListener.OnAdOpened()
    {
        SDKManager.PushAFEvent(TG_Config.AF_REWARD_DISPLAYED);
        MediationManager.Emit("rewarded", _placement, "shown");
        MediationManager.Instance?.OnImpression("rewarded_video", LocalNetworkRevenue.Rewarded);
    }

    void IFullScreenAdListener.OnAdReward()
    {
        if (_callBack == null) return;   // already answered: a reward can never pay twice
        TG_Utils.Log("On Reward Received");
        MediationManager.Emit("rewarded", _placement, "rewarded");
        if (_waitingLateReward) Answer(true);
        else _rewarded = true;
    }

    void IFullScreenAdListener.OnAdClosed()
    {
        MediationManager.Emit("rewarded", _placement, "closed");
        MediationManager.Instance?.ToggleIsShowingAds(false);
        _unit.Load();
        if (_rewarded) Answer(true);
        else
        {
            _waitingLateReward = true;
            _closedFrame = Time.FrameCount;
        }
    }

    void Answer(bool granted)
    {
        var cb = _callBack;
        _callBack = null;
        _rewarded = _waitingLateReward = false;
        MediationManager.Call(cb, granted);
    }
}

/// <summary>The banner: loaded once the ad layer starts, shown and hidden as the screens ask, with load retries.</summary>
public sealed class Banner : Component
{
    internal bool _isInit;
    internal int _retryAttempt;
    bool _wanted;
    readonly LocalAdUnit _unit = new(a => a.Banner != AdFill.None);

    public override void Awake() => _unit.Finished = OnLoadFinished;

    public void Init()
    {
        if (_isInit) return;
        _isInit = true;
        TG_Utils.Log("Initialize BannerAds");
        _unit.Load();
        Apply();
    }

    public override void Update()
    {
        if (_isInit) _unit.Tick(Time.UnscaledDeltaTime);
    }

    void OnLoadFinished(bool loaded)
    {
        if (loaded)
        {
            _retryAttempt = 0;
            Apply();
            return;
        }
        _retryAttempt++;
        StartSequence(LoadAfter(AdRetry.Delay(_retryAttempt)));
    }

    IEnumerator<Wait> LoadAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _unit.Load();
    }

    /// <summary>The screens' wish; a wish made before the ad layer starts is kept for when the banner is there.</summary>
    public void Show(bool isEnable)
    {
        _wanted = isEnable;
        Apply();
    }

    void Apply()
    {
        bool on = _isInit && _wanted && _unit.IsLoaded;
        var overlay = on ? AdOverlay.Instance : AdOverlay.InstanceOrNull;
        if (overlay == null || overlay.BannerVisible == on) return;
        overlay.SetBanner(on);
        MediationManager.Emit("banner", "banner", on ? "shown" : "closed");
        if (on) MediationManager.Instance?.OnImpression("banner", LocalNetworkRevenue.Banner);
    }

    internal void OnClicked()
    {
        MediationManager.IsSkipResumeAds = true;
        MediationManager.Emit("banner", "banner", "clicked");
    }
}

/// <summary>
/// The medium rectangle of the second network: loaded after the app-open check when "is_mrec_admob" picks a
/// unit, visible only while the current screen is a win or a loss, with the last wish remembered.
/// </summary>
public sealed class Mrec : Component
{
    bool _hasView, _paidThisLoad;
    bool cacheShow;
    string mrecId = "";
    float _retryIn = -1f;
    readonly LocalAdUnit _unit = new(a => a.Mrec != AdFill.None);

    public bool IsShow => cacheShow;
    public string UnitId => mrecId;

    public override void Awake() => _unit.Finished = OnLoadFinished;

    public void LoadAd(string id)
    {
        if (TG_Data.GetIntData(TG_Config.FIREBASE_IS_MREC_ADMOB) == 0) return;
        mrecId = id;
        _hasView = true;
        TG_Utils.Log("===> MREC Loading banner ad.");
        _unit.Load();
        Apply(false);
    }

    public override void Update()
    {
        if (!_hasView) return;
        _unit.Tick(Time.UnscaledDeltaTime);
        if (_retryIn > 0f)
        {
            _retryIn -= Time.UnscaledDeltaTime;
            if (_retryIn <= 0f) _unit.Load();
        }
    }

    void OnLoadFinished(bool loaded)
    {
        if (!loaded)
        {
            // load again with the same unit; the local network's answer takes at least half a second to come
            _retryIn = MathF.Max(0.5f, MediationManager.Answers.Latency);
            return;
        }
        _paidThisLoad = false;
        var screen = UIManager.InstanceOrNull?.CurrentScreen;
        if (screen is SCREEN_CODE.WIN or SCREEN_CODE.LOSE) ShowMrec(true, true);
        else Apply(false);
    }

    public void ShowMrec(bool isEnable, bool isCache)
    {
        if (TG_Data.GetIntData(TG_Config.FIREBASE_IS_MREC_ADMOB) == 0) return;
        if (isCache) cacheShow = isEnable;
        if (!_hasView) return;
        var screen = UIManager.InstanceOrNull?.CurrentScreen;
        Apply(isEnable && screen is SCREEN_CODE.WIN or SCREEN_CODE.LOSE);
    }

    void Apply(bool on)
    {
        on &= _unit.IsLoaded;
        var overlay = on ? AdOverlay.Instance : AdOverlay.InstanceOrNull;
        if (overlay == null || overlay.MrecVisible == on) return;
        overlay.SetMrec(on);
        MediationManager.Emit("mrec", "result", on ? "shown" : "closed");
        if (on && !_paidThisLoad)
        {
            _paidThisLoad = true;
            MediationManager.Instance?.OnSecondNetworkPaid(isMrec: true, LocalNetworkRevenue.SourceName, mrecId, LocalNetworkRevenue.MrecMicros, LocalNetworkRevenue.Currency);
        }
    }

    internal void OnClicked()
    {
        MediationManager.IsSkipResumeAds = true;
        MediationManager.Emit("mrec", "result", "clicked");
    }
}

/// <summary>What the local networks say an ad earned.</summary>
internal static class LocalNetworkRevenue
{
    public const double Interstitial = 0.012, Rewarded = 0.02, Banner = 0.0008;
    public const long MrecMicros = 1500, AppOpenMicros = 9000;
    public const string Currency = "USD";
    public const string SourceName = "LocalNetwork";
}
