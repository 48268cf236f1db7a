using System.Globalization;
using Vortana;
using Vortana.Engine;
using Vortana.Engine.Assets;

namespace TollgroveSDK;

/// <summary>
/// Start-up of the remote-configuration and analytics service: loads the defaults table, checks the service,
/// fetches twice and copies every known variable into the preference store under its own name; sends the
/// analytics events (queued until the service is usable, then sent in order) and the play-time timers.
/// Lives on a node that survives scene loads, so every read in the run goes through the same object.
/// </summary>
public sealed class FirebaseManager : TG_Singleton<FirebaseManager>
{
    /// <summary>Where the local service fetches its document from: a file path (default) or an http:// address.</summary>
    public static string RemoteConfigAddress = "remote_config.json";
    /// <summary>Builds the service; tests swap in scripted ones.</summary>
    public static Func<Runtime, IRemoteConfigService> ServiceFactory = rt => new LocalRemoteConfigService(rt, RemoteConfigAddress);

    public static bool IsReady { get; private set; }
    public static event Action? onFirebaseInitSuccess;
    /// <summary>Raised when the copy into the preference store is done (the app-open ad check listens).</summary>
    public static event Action? onRemoteConfigCopied;

    public object? app;
    public bool isGetRemoteConfig;
    public bool isCheckAOA;
    [NotSerialized] public List<string> _listTempEventFirebase = new();
    TG_RemoteConfig? _remoteConfigData;
    IRemoteConfigService? _service;

    public override void Awake()
    {
        Node.DontDestroyOnLoad();
        IsReady = false;
        _remoteConfigData = Resources.Load<TG_RemoteConfig>("RemoteConfig/RemoteConfigData");
        if (_remoteConfigData != null) TG_Utils.Log("Remote Config setup success");
        else TG_Utils.Log("Remote Config not set", TG_LogType.Warning);

        var rt = Node.Runtime!;
        _service = ServiceFactory(rt);
        var service = _service;
        service.CheckDependencies(status =>
        {
            // The answer may come from a worker thread: hand everything it starts to the main thread.
            rt.Post(() => OnDependencies(status, service));
        });
    }

    void OnDependencies(DependencyStatus status, IRemoteConfigService service)
    {
        if (!this.IsAlive()) return;
        if (status != DependencyStatus.Available)
        {
            TG_Utils.Log("Could not resolve all Firebase dependencies: " + status, TG_LogType.Warning);
            return;
        }
        app = service;
        IsReady = true;
        FlushQueuedEvents();
        TG_Utils.Log("analytics session timeout set to " + SessionTimeoutMinutes.ToString(CultureInfo.InvariantCulture) + " minutes");
        FetchFirst();
        StartSequence(PlayTimeTimers());
        onFirebaseInitSuccess?.Invoke();
    }

    public const int SessionTimeoutMinutes = 30;

    /// <summary>Minutes of play after which "session_2m" … "session_30m" are sent, once per launch.</summary>
    public static readonly int[] PlayTimeMarks = [2, 5, 10, 15, 20, 30];

    // Game time: an ad or a pause (time scale 0) holds every timer.
    IEnumerator<Wait> PlayTimeTimers()
    {
        int before = 0;
        foreach (int m in PlayTimeMarks)
        {
            yield return Wait.Seconds((m - before) * 60f);
            before = m;
            SDKManager.AddTrackingEvent("session_" + m.ToString(CultureInfo.InvariantCulture) + "m");
        }
    }

    /// <summary>Analytics events raised before the service was usable are sent now, in the order they were raised.</summary>
    void FlushQueuedEvents()
    {
        var queued = _listTempEventFirebase.ToArray();
        _listTempEventFirebase.Clear();
        foreach (var name in queued) SDKManager.AddTrackingEvent(name);
    }

    /// <summary>An analytics event by name: sent now when the service is usable, else queued for its start.</summary>
    public static void LogEvent(string name)
    {
        var fm = Instance;
        if (fm == null) return;
        if (!IsReady)
        {
            fm._listTempEventFirebase.Add(name);
            return;
        }
        Analytics.Deliver(Analytics.AnalyticsService, name);
        TG_Utils.Log("Firebase log: " + name);
    }

    /// <summary>An analytics event with parameters; the caller holds it back while the service is not usable.</summary>
    public static void LogEvent(string name, EventParams parameters)
    {
        Analytics.Deliver(Analytics.AnalyticsService, name, parameters);
        TG_Utils.Log("Firebase log: " + name);
    }

    /// <summary>
    /// The app-open check: runs once both the ad layer (after consent) and the remote configuration are there,
    /// whichever comes later, and decides whether the boot waits for an app-open ad or goes straight on.
    /// </summary>
    public void CheckAOARemoteConfig()
    {
        TG_Utils.Log("AOA check :" + MediationManager.IsInit + "    " + isGetRemoteConfig);
        if (!MediationManager.IsInit || !isGetRemoteConfig || isCheckAOA) return;
        isCheckAOA = true;
        TG_Utils.Log("AOA check remote config");
        var aoa = AppOpenAdManager.Instance;
        try
        {
            if (Prefs.GetInt("IS_NEW_USER", 1) == 1)
            {
                Prefs.SetInt("IS_NEW_USER", 0);
                if (!TG_Data.GetBoolData(TG_Config.FIREBASE_SHOW_OPEN_ADS_FIRST_OPEN))
                {
                    aoa.Init(false);
                    LoadingScreen.HandOver("first launch: no app-open ad");
                    return;
                }
            }
            if (TG_Data.GetBoolData(TG_Config.FIREBASE_SHOW_OPEN_ADS))
            {
                aoa.Init(true);
                return;
            }
            aoa.Init(false);
            LoadingScreen.HandOver("no app-open ad");
        }
        catch (Exception e)
        {
            // the loading bar finishes the boot by itself
            TG_Utils.Log("AOA check failed: " + e.Message, TG_LogType.Warning);
        }
    }

    public RemoteConfigData? GetRemoteConfigData(string key)
    {
        var rows = _remoteConfigData?.Data;
        if (rows == null) return null;
        foreach (var r in rows) if (r.VariableName == key) return r;
        return null;
    }

    void FetchFirst()
    {
        TG_Utils.Log("Fetching data...");
        _service!.Fetch(() =>
        {
            var info = _service.LastFetch;
            switch (info.Status)
            {
                case LastFetchStatus.Success:
                    _service.Activate(() => TG_Utils.Log(string.Format(CultureInfo.InvariantCulture,
                        "Remote data loaded and ready (last fetch time {0}).", info.FetchTime)));
                    break;
                case LastFetchStatus.Failure when info.Reason == FetchFailureReason.Throttled:
                    TG_Utils.Log("Fetch throttled until " + info.ThrottledEndTime.ToString("o", CultureInfo.InvariantCulture));
                    break;
                case LastFetchStatus.Failure:
                    TG_Utils.Log("Fetch failed for unknown reason");
                    break;
                default:
                    TG_Utils.Log("Latest Fetch call still pending.");
                    break;
            }
            FetchAndCopy();
        });
    }

    void FetchAndCopy()
    {
        TG_Utils.Log("==========> Get Remote Config");
        _service!.Fetch(() => _service.Activate(CopyIntoStore));
    }

    void CopyIntoStore()
    {
        if (!this.IsAlive()) return;
        if (_remoteConfigData == null)
        {
            TG_Utils.Log("Remote Config not set", TG_LogType.Warning);
            return;
        }
        foreach (var row in _remoteConfigData.Data)
        {
            var v = _service!.GetValue(row.VariableName);
            // A variable the service has never received keeps what is stored (or the table default): copying
            // the service's empty value would silently replace a default like show_boss = true by false.
            if (!v.FromServer) continue;
            switch (row.Type)
            {
                case RemoteConfigData.DATA_TYPE.NUMBER:
                    Prefs.SetInt(row.VariableName, TruncateToInt(v.Number));
                    TG_Utils.Log(string.Format(CultureInfo.InvariantCulture, "Remote Config fetch success! variable: {0}, value: {1}, type Number",
                        row.VariableName, TG_Data.GetIntData(row.VariableName)));
                    break;
                case RemoteConfigData.DATA_TYPE.BOOLEAN:
                    Prefs.SetInt(row.VariableName, v.Boolean ? 1 : 0);
                    TG_Utils.Log(string.Format(CultureInfo.InvariantCulture, "Remote Config fetch success! variable: {0}, value: {1}, type Boolean",
                        row.VariableName, TG_Data.GetBoolData(row.VariableName)));
                    break;
                default:
                    Prefs.SetString(row.VariableName, v.Text);
                    TG_Utils.Log("Remote Config fetch success! variable: " + row.VariableName + ", value: " + v.Text + ", type String");
                    break;
            }
        }
        TG_Utils.Log("get remote config done");
        isGetRemoteConfig = true;
        onRemoteConfigCopied?.Invoke();
        CheckAOARemoteConfig();
    }

    /// <summary>The service's number truncated toward zero (12.9 → 12, −0.5 → 0), clamped to the int range.</summary>
    internal static int TruncateToInt(double d)
    {
        if (double.IsNaN(d)) return 0;
        d = Math.Truncate(d);
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        IsReady = false;
    }
}
