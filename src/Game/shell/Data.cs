using Vortana.Engine;

namespace Vortana;

/// <summary>
/// Stored progress: one getter and one setter per key, each a single read or write of the preference
/// store with its fixed default. Nothing is cached, so every reader sees the latest write.
/// </summary>
public static class Data
{
    public static int GetSkinPlayer() => Prefs.GetInt(CONFIG.KEY_SKIN_PLAYER, 1);
    public static void SetSkinPlayer(int skinID) => Prefs.SetInt(CONFIG.KEY_SKIN_PLAYER, skinID);

    public static int GetLevel() => Prefs.GetInt(CONFIG.KEY_LEVEL, 1);
    public static void SetLevel(int level) => Prefs.SetInt(CONFIG.KEY_LEVEL, level);

    public static int GetLastLevel() => Prefs.GetInt(CONFIG.KEY_LAST_LEVEL, 1);
    public static void SetLastLevel(int level) => Prefs.SetInt(CONFIG.KEY_LAST_LEVEL, level);

    public static int GetPlayLevel() => Prefs.GetInt(CONFIG.KEY_PLAY_LEVEL, 1);
    public static void SetPlayLevel(int level) => Prefs.SetInt(CONFIG.KEY_PLAY_LEVEL, level);

    public static int GetMoney() => Prefs.GetInt(CONFIG.KEY_MONEY, 0);
    public static void SetMoney(int money) => Prefs.SetInt(CONFIG.KEY_MONEY, money);

    /// <summary>
    /// Changes the stored balance by <paramref name="delta"/> (a price is negative) and reports it as a
    /// <c>money</c> event with the new balance and the reason ("win", "box", "skin_random", …).
    /// </summary>
    public static int AddMoney(int delta, string reason)
    {
        int balance = GetMoney() + delta;
        SetMoney(balance);
        if (Vortana.Engine.Platform.GameEvents.IsOpen)
            Vortana.Engine.Platform.GameEvents.Emit("money", ("balance", balance), ("delta", delta), ("reason", reason));
        return balance;
    }

    public static int GetTutorial() => Prefs.GetInt(CONFIG.KEY_TUTORIAL, 0);
    /// <summary>Marks the tutorial as started; always writes 1.</summary>
    public static void SetTutorial() => Prefs.SetInt(CONFIG.KEY_TUTORIAL, 1);

    public static string GetWardrobe() => Prefs.GetString(CONFIG.KEY_WARDROBE, "1");
    public static void SetWardrobe(string data) => Prefs.SetString(CONFIG.KEY_WARDROBE, data);

    public static int GetCurretSkinUnlock() => Prefs.GetInt(CONFIG.KEY_SKIN_UNLOCK, 2);
    public static void SetCurrentSkinUnlock(int skinId) => Prefs.SetInt(CONFIG.KEY_SKIN_UNLOCK, skinId);

    public static int GetProgressSkin() => Prefs.GetInt(CONFIG.KEY_PROGRESS_SKIN, 0);
    public static void SetProgressSkin(int count) => Prefs.SetInt(CONFIG.KEY_PROGRESS_SKIN, count);

    public static int GetSoundStatus() => Prefs.GetInt(CONFIG.KEY_SOUND, 1);
    public static void SetSoundStatus(int status) => Prefs.SetInt(CONFIG.KEY_SOUND, status);

    public static int GetVibrateStatus() => Prefs.GetInt(CONFIG.KEY_VIBRATE, 1);
    public static void SetVibrateStatus(int status) => Prefs.SetInt(CONFIG.KEY_VIBRATE, status);

    public static int GetRateViewStatus() => Prefs.GetInt(CONFIG.KEY_RATE, 0);
    public static void SetRateViewStatus(int status) => Prefs.SetInt(CONFIG.KEY_RATE, status);

    public static int GetLevelPlayXmas() => Prefs.GetInt(CONFIG.KEY_LEVEL_PLAY_XMAS, 1);
    public static void SetLevelPlayXmas(int level) => Prefs.SetInt(CONFIG.KEY_LEVEL_PLAY_XMAS, level);

    public static int GetClickXmas() => Prefs.GetInt(CONFIG.KEY_CLICK_XMAS, 0);
    public static void SetClickXmas(int value) => Prefs.SetInt(CONFIG.KEY_CLICK_XMAS, value);

    /// <summary>
    /// Stars of the latest win of event level <paramref name="level"/>: 0 to 3 (a damaged stored value counts
    /// as the nearest of those).
    /// </summary>
    public static int GetStarXmas(int level) => Math.Clamp(Prefs.GetInt("Xmas_Star_" + level, 0), 0, 3);

    /// <summary>Sum of the stars of event levels 1 to 20, read afresh on every call.</summary>
    public static int GetCountStarXmas()
    {
        int sum = 0;
        for (int n = 1; n <= CONFIG.TOTAL_LEVEL_XMAS; n++) sum += GetStarXmas(n);
        return sum;
    }
}
