using System.Globalization;
using System.Text;
using Vortana.Engine;

namespace TollgroveSDK;

/// <summary>
/// The game's reports to the analytics, attribution and game-analytics services: level starts and wins, the
/// attribution funnel of the ads and ad revenue. Lives on the boot scene's service node and survives scene loads;
/// the reports themselves are static so a screen can send them whatever is loaded.
/// </summary>
public sealed class SDKManager : TG_Singleton<SDKManager>
{
    /// <summary>Levels past this one send no start or win event (the report tables stop there).</summary>
    public const int LastReportedLevel = 100;
    /// <summary>The attribution service hears "completed_level_N" for the first this many levels.</summary>
    public const int LastAttributedLevel = 20;

    public override void Awake()
    {
        Node.DontDestroyOnLoad();
        // the attribution service's standard domain: no host prefix
        TG_Utils.Log("attribution host set (standard domain)");
    }

    public override void Start()
    {
        Analytics.Deliver(Analytics.GameAnalyticsService, "initialize");
        TG_Utils.Log("GameAnalytics initialized");
        TG_Utils.Log("attribution ad revenue module started");
    }

    /// <summary>An analytics event without parameters (queued until the service is usable).</summary>
    public static void AddTrackingEvent(string name) => FirebaseManager.LogEvent(name);

    /// <summary>An attribution event with an empty value table.</summary>
    public static void PushAFEvent(string name)
    {
        TG_Utils.Log("af_sendEvent " + name);
        Analytics.Deliver(Analytics.AttributionService, name);
    }

    /// <summary>"start_level_007" when play starts on campaign level 7 (nothing past level 100).</summary>
    public static void PushStartLevelFirebase(int level)
    {
        if (LevelName("start_level_", level) is { } name) AddTrackingEvent(name);
    }

    /// <summary>"win_level_007" for a campaign win outside the duel (nothing past level 100).</summary>
    public static void PushWinLevelFirebase(int level)
    {
        if (LevelName("win_level_", level) is { } name) AddTrackingEvent(name);
    }

    /// <summary>"completed_level_N" then "af_achieved_level" for a campaign win at levels 1 to 20.</summary>
    public static void PushCompletedLevelAF(int level)
    {
        if (level < 1 || level > LastAttributedLevel) return;
        PushAFEvent("completed_level_" + level.ToString(CultureInfo.InvariantCulture));
        PushAFEventAchieved(level);
    }

    public static void PushAFEventAchieved(int level)
    {
        var values = new EventParams().Add("complete_level", level.ToString(CultureInfo.InvariantCulture));
        TG_Utils.Log("af_sendEvent af_achieved_level " + level.ToString(CultureInfo.InvariantCulture));
        Analytics.Deliver(Analytics.AttributionService, "af_achieved_level", values);
    }

    /// <summary>Ad revenue to the attribution service.</summary>
    public static void LogAFAdRevenue(string network, string networkType, double revenue, string currency, EventParams values)
    {
        var table = new StringBuilder();
        foreach (var (k, v) in values)
            table.Append(table.Length == 0 ? "" : ", ").Append(k).Append(": ").Append(Convert.ToString(v, CultureInfo.InvariantCulture));
        TG_Utils.Log("==> Log ads revenue: NetworkName: " + network + " - NetworkType: " + networkType + " - Revenue: "
                     + revenue.ToString(CultureInfo.InvariantCulture) + " - Currency: " + currency + " - Dictionary: {" + table + "}");
        var p = new EventParams()
            .Add("network", network)
            .Add("network_type", networkType)
            .Add("revenue", revenue)
            .Add("currency", currency);
        foreach (var kv in values) p.Add(kv);
        Analytics.Deliver(Analytics.AttributionService, "ad_revenue", p);
    }

    // Zero-filled to at least three digits: level 7 is "007", 42 is "042", 100 is "100"; none below 1 or past 100.
    static string? LevelName(string prefix, int level) =>
        level < 1 || level > LastReportedLevel ? null : prefix + level.ToString("D3", CultureInfo.InvariantCulture);
}
