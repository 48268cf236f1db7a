using Vortana;
using Vortana.Engine;
using Vortana.Engine.Platform;

namespace TollgroveSDK;

/// <summary>
/// The app-open ad of the second network: at most one per launch, and only while the boot's loading bar is still
/// on show; when it closes (or cannot be had) the boot hands over to the gameplay scene. Starting the second
/// network also loads the medium rectangle. Survives scene loads.
/// </summary>
public sealed class AppOpenAdManager : Singleton<AppOpenAdManager>, IFullScreenAdListener
{
    public const string _testUnitId = "local-app-open-test";
    public string AndroidUnitID = "";
    public string IOSUnitID = "";

    /// <summary>A loaded app-open ad may be shown for this long after it loaded.</summary>
    public static readonly TimeSpan ValidFor = TimeSpan.FromHours(4);

    DateTime _expireTime;
    string _unitId = _testUnitId;
    bool _appOpenAd;
    bool _isAndroid;
    bool _isDisplayed;
    bool _isForeground;
    bool _networkStarting, _networkReady, _loadAoaWhenReady;
    readonly LocalAdUnit _unit = new(a => a.AppOpen != AdFill.None);

    public bool IsAdTimeValid => Platform.Now < _expireTime;
    public bool IsAdAvailable => _appOpenAd && _unit.IsLoaded && IsAdTimeValid;
    public bool IsDisplayed => _isDisplayed;

    public override void Awake()
    {
        Node.DontDestroyOnLoad();
        _unit.Finished = OnLoadFinished;
        // The window is in front when the game starts unless the platform has said otherwise.
        _isForeground = Node.Runtime?.HasFocus ?? true;
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        _isForeground = hasFocus;
        TG_Utils.Log(" AOA: App State changed to : " + (hasFocus ? "Foreground" : "Background"));
    }

    /// <summary>Starts the second network (unless nothing of it is wanted) and, with <paramref name="isLoadAOA"/>, loads the ad.</summary>
    public void Init(bool isLoadAOA)
    {
        _isAndroid = Platform.IsAndroid;
        TG_Utils.Log(" AOA: Initializing");
        int m = TG_Data.GetIntData(TG_Config.FIREBASE_IS_MREC_ADMOB);
        if (m <= 0 && !isLoadAOA) return;
        _loadAoaWhenReady |= isLoadAOA;
        if (_networkReady) { OnNetworkReady(); return; }
        if (_networkStarting) return;
        _networkStarting = true;
        // the network says it is ready on the next frame (its start-up is not instant on a phone either)
        StartSequence(NetworkStart());
    }

    IEnumerator<Wait> NetworkStart()
    {
        yield return Wait.Frame;
        _networkReady = true;
        OnNetworkReady();
    }

    void OnNetworkReady()
    {
        TG_Utils.Log(" AOA: MobileAds SDK is initialized");
        MediationManager.SecondNetworkReady = true;
        if (_loadAoaWhenReady)
        {
            _loadAoaWhenReady = false;
            LoadAppOpenAd();
        }
        if (TG_Data.GetIntData(TG_Config.FIREBASE_IS_MREC_ADMOB) >= 1) MediationManager.Instance?.LoadMrec();
    }

    public void LoadAppOpenAd()
    {
        _appOpenAd = false;
        _unit.Consume();
        _unitId = _isAndroid ? AndroidUnitID : IOSUnitID;
        if (string.IsNullOrEmpty(_unitId)) _unitId = _testUnitId;
        TG_Utils.Log(" AOA: Loading the app open ad.");
        MediationManager.Emit("app_open", "boot", "requested");
        _unit.Load();
    }

    public override void Update() => _unit.Tick(Time.UnscaledDeltaTime);

    void OnLoadFinished(bool loaded)
    {
        if (!loaded)
        {
            TG_Utils.Log("app open ad failed to load an ad with error : no fill");
            MediationManager.Emit("app_open", "boot", "failed", "no_fill");
            LoadingScreen.HandOver("no app-open ad");
            return;
        }
        _expireTime = Platform.Now + ValidFor;
        _appOpenAd = true;
        MediationManager.Emit("app_open", "boot", "loaded");
        if (_isForeground && !_isDisplayed && IsAdAvailable) ShowAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        if (!TG_Data.GetBoolData(TG_Config.FIREBASE_SHOW_OPEN_ADS))
        {
            LoadingScreen.HandOver("app-open ads are off");
            return;
        }
        if (IsAdAvailable)
        {
            TG_Utils.Log(" AOA: Showing app open ad.");
            if (LoadingScreen.isLoadingComplete)
            {
                TG_Utils.Log(" AOA: Loading done, cancel AOA");
                return;
            }
            _unit.Consume();
            AdOverlay.Instance.Play(AdKind.AppOpen, MediationManager.Answers.AppOpenLength, RewardedEnd.Grant, this);
        }
        else if (IsAdTimeValid) TG_Utils.Log("!===> AOA: App open ad is not ready yet.", TG_LogType.Warning);
        else LoadAppOpenAd();
    }

    void IFullScreenAdListener.OnAdOpened()
    {
        TG_Utils.Log(" AOA: App open ad full screen content opened.");
        _isDisplayed = true;
        MediationManager.IsSkipResumeAds = true;
        LoadingScreen.isLoadingComplete = true;   // the bar stops; the close takes the boot on
        MediationManager.Emit("app_open", "boot", "shown");
        MediationManager.Instance?.OnSecondNetworkPaid(isMrec: false, LocalNetworkRevenue.SourceName, _unitId,
            LocalNetworkRevenue.AppOpenMicros, LocalNetworkRevenue.Currency);
    }

    void IFullScreenAdListener.OnAdReward() { }

    // The boot goes on from here. (It no longer loads the gameplay scene a second time when the bar already has.)
    void IFullScreenAdListener.OnAdClosed()
    {
        TG_Utils.Log(" AOA: App open ad full screen content closed.");
        MediationManager.Emit("app_open", "boot", "closed");
        LoadingScreen.HandOverAfterAd("the app-open ad closed");
    }
}
