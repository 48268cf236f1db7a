namespace Vortana.Engine;

/// <summary>
/// Plain diagnostic lines for the platform log: stderr, plus a log file in the data directory once the
/// app has opened one. Extra listeners (the app's event stream, tests) can subscribe.
/// The game never shows these to the player. Writing a line never fails the game: a log file that cannot be
/// written (a full disk) is dropped with one note on stderr, and a failing stderr or listener is passed over.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static TextWriter? _file;
    static string? _filePath;
    static readonly List<Action<string>> Listeners = new();

    /// <summary>Lines also go to stderr (on by default; tests that count lines may keep it on).</summary>
    public static bool ToStderr { get; set; } = true;

    /// <summary>Starts appending lines to <paramref name="path"/> (the folder is created).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            _filePath = path;
        }
    }

    /// <summary>Test hook: lines go to <paramref name="writer"/> as they would to the log file.</summary>
    internal static void UseFileWriter(TextWriter writer, string name)
    {
        lock (Gate)
        {
            DropFile();
            _file = writer;
            _filePath = name;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) DropFile();
    }

    static void DropFile()
    {
        var f = _file;
        _file = null;
        _filePath = null;
        try { f?.Dispose(); }
        catch (Exception) { } // its last line could not be flushed either: nothing more to do
    }

    public static void AddListener(Action<string> listener) { lock (Gate) Listeners.Add(listener); }
    public static void RemoveListener(Action<string> listener) { lock (Gate) Listeners.Remove(listener); }

    public static void Info(string message) => Write(message);
    public static void Warn(string message) => Write("warning: " + message);
    public static void Error(string message) => Write("error: " + message);

    /// <summary>
    /// A fault that may come back every frame: the first five are logged whole, then one line a thousand, counted in
    /// <paramref name="count"/> (the caller's own counter).
    /// </summary>
    public static void ErrorThrottled(ref int count, string where, Exception e)
    {
        count++;
        if (count <= 5 || count % 1000 == 0)
            Error($"{where} threw {e.GetType().Name} (fault {count}): {e.Message}\n{e.StackTrace}");
    }

    public static void Write(string line)
    {
        Action<string>[] snapshot;
        string? note = null;
        lock (Gate)
        {
            if (ToStderr) ToConsole(line);
            if (_file != null)
            {
                try { _file.WriteLine(line); }
                catch (Exception e)
                {
                    note = $"warning: log: cannot write to {_filePath} ({e.Message.ReplaceLineEndings(" ")}); the log goes on without it";
                    DropFile();
                    ToConsole(note); // even with ToStderr off: nothing else would tell
                }
            }
            if (Listeners.Count == 0) return;
            snapshot = Listeners.ToArray();
        }
        Tell(snapshot, line);
        if (note != null) Tell(snapshot, note);
    }

    static void ToConsole(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { } // stderr closed or on a full disk: the log file and listeners still get the line
    }

    static void Tell(Action<string>[] listeners, string line)
    {
        foreach (var l in listeners)
        {
            try { l(line); }
            catch (Exception) { } // one failing listener must neither stop the others nor fail the caller
        }
    }
}
