namespace Vortana.Engine;

/// <summary>
/// Static face of the preference store, like other engines' PlayerPrefs. Calls go to <see cref="Store"/>,
/// which is per thread: the app sets it on the thread that runs the game. A thread that has set none
/// gets its own in-memory store (same rules as a file, nothing on disk), so headless code and
/// tests work without a file, and tests on different threads never see each other's values.
/// </summary>
public static class Prefs
{
    [ThreadStatic] static PrefStore? _store;
    [ThreadStatic] static PrefStore? _fallback;

    /// <summary>This thread's store, or null when it uses the in-memory fallback. The caller owns (disposes) it.</summary>
    public static PrefStore? Store
    {
        get => _store;
        set => _store = value;
    }

    /// <summary>The store calls go to on this thread: <see cref="Store"/>, else this thread's in-memory store.</summary>
    public static PrefStore Current => _store ?? (_fallback ??= PrefStore.InMemory());

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    public static void Save() => Current.Save();
}
