using System.Globalization;
using Vortana.Engine;

namespace TollgroveSDK;

/// <summary>
/// Typed reads of remote variables: the value stored by the last copy, else the table's default.
/// Every read goes to the preference store; nothing is cached.
/// </summary>
public static class TG_Data
{
    static RemoteConfigData? Row(string key)
    {
        var row = FirebaseManager.Instance?.GetRemoteConfigData(key);
        if (row == null) TG_Utils.Log("Fetching Remote Config Data Key " + key + " not found!", TG_LogType.Warning);
        return row;
    }

    public static int GetIntData(string key)
    {
        var row = Row(key);
        if (row == null) return 0;
        int.TryParse(row.DefaultValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int def);
        return Prefs.GetInt(key, def);
    }

    public static bool GetBoolData(string key)
    {
        var row = Row(key);
        if (row == null) return false;
        return Prefs.GetInt(key, TG_Utils.StringToBool(row.DefaultValue) ? 1 : 0) == 1;
    }

    public static string? GetStringData(string key)
    {
        var row = Row(key);
        if (row == null) return null;
        return Prefs.GetString(key, row.DefaultValue);
    }
}
