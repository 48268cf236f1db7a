using System.Globalization;
using Vortana.Engine;

namespace Vortana.Duel;

/// <summary>
/// The duel's daily free tries: three a day by the local calendar date, spent by the search screen's find
/// button, one more for a rewarded ad. The day of the last refill is stored as a tick count of local time.
/// </summary>
public static class PvpTries
{
    public const string KeyTries = "NUMB_PVP";
    public const string KeyTime = "TIME_PVP";
    public const string KeyHint = "HINT_PVP";
    public const string KeyHomeToPvp = "HOME_TO_PVP";
    public const string KeyBackHome = "PVP_BACK_HOME";
    public const int PerDay = 3;

    /// <summary>Raised with the number of tries whenever it changes (the event stream reports it).</summary>
    public static event Action<int>? Changed;

    public static int Count => Prefs.GetInt(KeyTries, PerDay);

    /// <summary>
    /// The moment of the last refill. A stored value that is not a tick count (a damaged store, a hand edit)
    /// counts as never refilled, so the day's tries come back rather than the home screen failing.
    /// </summary>
    public static DateTime LastRefill()
    {
        var text = Prefs.GetString(KeyTime, "0");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            if (text != "0") Log.Warn($"duel: the stored refill time '{text}' is not a tick count; the tries refill");
            ticks = 0;
        }
        return new DateTime(ticks, DateTimeKind.Local);
    }

    /// <summary>A new calendar day (day, month or year differ) gives the three tries back. True when it did.</summary>
    public static bool RefillIfNewDay(DateTime now)
    {
        var last = LastRefill();
        if (last.Day == now.Day && last.Month == now.Month && last.Year == now.Year) return false;
        // The day is what counts: its first moment is stored, so two runs on one day store the same value.
        Prefs.SetString(KeyTime, now.Date.Ticks.ToString(CultureInfo.InvariantCulture));
        Set(PerDay);
        return true;
    }

    /// <summary>The find button's try; never below zero.</summary>
    public static void Spend() => Set(Math.Max(0, Count - 1));

    /// <summary>The extra try a rewarded ad pays.</summary>
    public static void AddOne() => Set(Math.Max(0, Count) + 1);

    static void Set(int tries)
    {
        Prefs.SetInt(KeyTries, tries);
        Changed?.Invoke(tries);
    }
}
