using System.Diagnostics;

namespace Vortana.Engine.Tests.Preferences;

/// <summary>
/// Makes files and folders unwritable for the length of a test, and writable again on dispose. Root ignores
/// permission bits, so as root the immutable attribute (<c>chattr +i</c>) is used: it stops root too, and also
/// writes through files that are already open. Otherwise the permission bits are cleared.
/// </summary>
internal sealed class Unwritable : IDisposable
{
    readonly List<(string path, UnixFileMode mode)> _chmodded = new();
    readonly List<string> _immutable = new();

    public static bool IsRoot => Environment.UserName == "root";

    public void Make(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("these cases are made with Unix file modes");
        if (IsRoot)
        {
            Chattr("+i", path);
            _immutable.Add(path);
        }
        else if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            _chmodded.Add((path, mode));
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }
    }

    /// <summary>Stops writes through handles that are already open as well; only the immutable attribute does that.</summary>
    public void MakeEvenForOpenFiles(string path)
    {
        if (!IsRoot)
            throw new SkipException("this case needs root: only chattr +i stops writes through a file that is already open");
        Make(path);
    }

    static void Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new SkipException($"chattr {flag} {path} failed ({err.Trim()}): this file system cannot make the case");
    }

    public void Dispose()
    {
        foreach (var path in _immutable) Chattr("-i", path);
        if (!OperatingSystem.IsWindows())
            foreach (var (path, mode) in _chmodded) File.SetUnixFileMode(path, mode);
        _immutable.Clear();
        _chmodded.Clear();
    }
}
