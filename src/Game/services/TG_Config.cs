namespace TollgroveSDK;

/// <summary>Names of the remote variables and of the attribution events.</summary>
public static class TG_Config
{
    public const string FIREBASE_ADS_INTER_TIME = "ads_interval";
    public const string FIREBASE_RESUME_ADS = "resume_ads";
    public const string FIREBASE_RATING_POPUP = "rating_popup";
    public const string FIREBASE_RATING_LOCATION = "rating_location";
    public const string FIREBASE_IS_MREC_ADMOB = "is_mrec_admob";
    public const string FIREBASE_SHOW_OPEN_ADS = "show_open_ads";
    public const string FIREBASE_SHOW_OPEN_ADS_FIRST_OPEN = "show_open_ads_first_open";
    public const string FIREBASE_SHOW_BOSS = "show_boss";
}
