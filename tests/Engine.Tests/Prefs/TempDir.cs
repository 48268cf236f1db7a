namespace Vortana.Engine.Tests.Preferences;

/// <summary>A fresh directory under the system temp folder, removed on dispose.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("vortana-prefs-").FullName;

    public string PrefsFile => DataPaths.PrefsFile(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the log lines that mention <paramref name="needle"/> (other tests log in parallel).</summary>
internal sealed class LogLines : IDisposable
{
    readonly string _needle;
    readonly List<string> _lines = new();

    public LogLines(string needle)
    {
        _needle = needle;
        Log.AddListener(OnLine);
    }

    public string[] Lines { get { lock (_lines) return _lines.ToArray(); } }

    void OnLine(string line)
    {
        if (line.Contains(_needle, StringComparison.Ordinal)) lock (_lines) _lines.Add(line);
    }

    public void Dispose() => Log.RemoveListener(OnLine);
}
