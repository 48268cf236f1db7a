namespace Vortana.Engine;

/// <summary>
/// Plain diagnostic lines for the platform log: stderr, plus a log file in the data directory once the
/// app has opened one. Extra listeners (the app's event stream, tests) can subscribe.
/// The game never shows these to the player.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static TextWriter? _file;
    static readonly List<Action<string>> Listeners = new();

    /// <summary>Lines also go to stderr (on by default; tests that count lines may keep it on).</summary>
    public static bool ToStderr { get; set; } = true;

    /// <summary>Starts appending lines to <paramref name="path"/> (the folder is created).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void AddListener(Action<string> listener) { lock (Gate) Listeners.Add(listener); }
    public static void RemoveListener(Action<string> listener) { lock (Gate) Listeners.Remove(listener); }

    public static void Info(string message) => Write(message);
    public static void Warn(string message) => Write("warning: " + message);
    public static void Error(string message) => Write("error: " + message);

    public static void Write(string line)
    {
        Action<string>[] snapshot;
        lock (Gate)
        {
            if (ToStderr) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
            if (Listeners.Count == 0) return;
            snapshot = Listeners.ToArray();
        }
        foreach (var l in snapshot) l(line);
    }
}
