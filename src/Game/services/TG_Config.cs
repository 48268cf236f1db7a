/*
 * Keeps the text keys shared between the code and the remote document, the preference store and
 * the attribution reports.
 */
namespace TollgroveSDK;

/// <summary>Names of the remote variables and of the attribution events.</summary>
public static class TG_Config
{
    /// <summary>
    /// LocalRemoteConfigService matches names by exact case, and TG_Data reads preferences under
    /// the same text, so a renamed key loses its stored value and needs a matching table row.
    /// </summary>
    public const string FIREBASE_ADS_INTER_TIME = "ads_interval";
    public const string FIREBASE_RESUME_ADS = "resume_ads";
    public const string FIREBASE_RATING_POPUP = "rating_popup";
    public const string FIREBASE_RATING_LOCATION = "rating_location";
    public const string FIREBASE_IS_MREC_ADMOB = "is_mrec_admob";
    public const string FIREBASE_SHOW_OPEN_ADS = "show_open_ads";
    public const string FIREBASE_SHOW_OPEN_ADS_FIRST_OPEN = "show_open_ads_first_open";
    public const string FIREBASE_SHOW_BOSS = "show_boss";

    /// <summary>
    /// Spelling varies between the two ad kinds ("af_inters_displayed" but
    /// "af_rewarded_ad_displayed"), so do not build one name from another.
    /// </summary>
    public const string AF_INTER_ELIGIBLE = "af_inters_ad_eligible";
    public const string AF_INTER_API_CALLED = "af_inters_api_called";
    public const string AF_INTER_DISPLAYED = "af_inters_displayed";
    public const string AF_REWARD_ELIGIBLE = "af_rewarded_ad_eligible";
    public const string AF_REWARD_API_CALLED = "af_rewarded_api_called";
    public const string AF_REWARD_DISPLAYED = "af_rewarded_ad_displayed";
    /// <summary>Stored count of interstitials opened on this device.</summary>
    public const string AF_INTER_DISPLAYED_TIMES = "af_inters_displayed_times";
}
