namespace Vortana;

/// <summary>The game's fixed numbers and the names of its stored keys.</summary>
public static class CONFIG
{
    public const int TOTAL_LEVEL_NORMAL = 70;
    public const int TOTAL_LEVEL_XMAS = 20;
    public const int TOTAL_STEP_GET_SKIN = 3;
    public const int MONEY_WIN = 90;
    public const int MONEY_OF_BOX = 5;
    public const int MONEY_UNLOCK_SKIN = 250;
    public const int STAR_UNLOCK_EPIC = 10;

    public const float POS_CELING = -1.2f;
    public const float POS_GROUND = 0.8f;
    public const float POS_WALL = -0.47f;

    // Stored keys. The money key has its own prefix: renaming it would lose every player's balance.
    public const string KEY_SKIN_PLAYER = "VT_SKIN_PLAYER";
    public const string KEY_LEVEL = "VT_LEVEL";
    public const string KEY_LAST_LEVEL = "VT_LAST_LEVEL";
    public const string KEY_PLAY_LEVEL = "VT_PLAY_LEVEL";
    public const string KEY_MONEY = "VK_MONEY";
    public const string KEY_TUTORIAL = "VT_TUTORIAL";
    public const string KEY_WARDROBE = "VT_WARDROBE";
    public const string KEY_SKIN_UNLOCK = "VT_SKIN_UNLOCK";
    public const string KEY_PROGRESS_SKIN = "VT_PROGRESS_SKIN";
    public const string KEY_SOUND = "VT_SOUND";
    public const string KEY_VIBRATE = "VT_VIBRATE";
    public const string KEY_RATE = "VT_RATE";
    public const string KEY_LEVEL_PLAY_XMAS = "Level_Xmas_Play";
    public const string KEY_CLICK_XMAS = "CLICK_XMAS";

    /// <summary>Debug switch: every rewarded-ad gate succeeds at once and interstitials are skipped.</summary>
    public static bool IS_HACK_ADS = false;
}
