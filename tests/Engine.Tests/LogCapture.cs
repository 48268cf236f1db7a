namespace Vortana.Engine.Tests;

/// <summary>Collects the log lines that mention <paramref name="needle"/> (other tests log in parallel).</summary>
public sealed class LogCapture : IDisposable
{
    readonly string _needle;
    readonly List<string> _lines = new();

    public LogCapture(string needle)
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
