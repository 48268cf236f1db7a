namespace Vortana.Engine;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataPaths
{
    public const string AppFolder = "vortana";
    public const string PrefsFileName = "prefs.db";

    /// <summary>
    /// <c>$XDG_DATA_HOME/vortana</c> when that variable holds an absolute path (the XDG rule: relative
    /// values are ignored), else <c>~/.local/share/vortana</c>. The folder is not created here.
    /// </summary>
    public static string DefaultDataDir() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeDir());

    /// <summary>The preference database inside <paramref name="dataDir"/>.</summary>
    public static string PrefsFile(string dataDir) => Path.Combine(dataDir, PrefsFileName);

    internal static string Resolve(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, AppFolder)
            : Path.Combine(home, ".local", "share", AppFolder);

    static string HomeDir()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return string.IsNullOrEmpty(home) ? Path.GetFullPath(".") : home;
    }
}
