using System.Runtime.InteropServices;

namespace Vortana.Engine.Desktop;

/// <summary>
/// Catches what native libraries write straight to the process's standard error (file descriptor 2) while a
/// call runs: opening the sound device on a machine without a sound card makes ALSA (and JACK, where it is
/// installed) print dozens of lines there, past any callback raylib offers. The descriptor is pointed at a
/// scratch file for the call and put back after it; the caller gets the text to send to the log. Our own log
/// keeps off the console meanwhile (its lines still reach the log file). Where the C library's calls are not
/// to be had (Windows), the call simply runs.
/// </summary>
public static class NativeStderr
{
    const int StderrFd = 2;

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)] static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)] static extern int Dup2(int from, int to);
    [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "fflush")] static extern int Fflush(nint stream);

    /// <summary>Runs <paramref name="call"/> with fd 2 caught and writes each line caught to the log file (not the console), after <paramref name="prefix"/>; returns the number of lines.</summary>
    public static int CaptureToLog(Action call, string prefix)
    {
        var text = Capture(call);
        if (text.Length == 0) return 0;
        int n = 0;
        bool toConsole = Log.ToStderr;
        Log.ToStderr = false;
        try
        {
            foreach (var line in text.Split('\n'))
            {
                var l = line.TrimEnd('\r');
                if (l.Length == 0) continue;
                Log.Write(prefix + l);
                n++;
            }
        }
        finally { Log.ToStderr = toConsole; }
        return n;
    }

    /// <summary>Runs <paramref name="call"/> with fd 2 caught; returns what was written to it (empty when nothing, or when catching is not possible here).</summary>
    public static string Capture(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS())
        {
            call();
            return "";
        }
        FileStream? scratch = null;
        int saved = -1;
        bool toConsole = Log.ToStderr;
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"vortana-stderr-{Environment.ProcessId}-{Environment.CurrentManagedThreadId}.txt");
            scratch = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose);
            Console.Error.Flush();
            saved = Dup(StderrFd);
            if (saved < 0 || Dup2((int)scratch.SafeFileHandle.DangerousGetHandle(), StderrFd) < 0)
            {
                if (saved >= 0) { Close(saved); saved = -1; }
                scratch.Dispose();
                scratch = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            scratch?.Dispose();
            scratch = null;
            if (saved >= 0) { Close(saved); saved = -1; }
        }
        if (scratch == null)
        {
            call();
            return "";
        }

        try
        {
            Log.ToStderr = false;
            call();
        }
        catch
        {
            scratch.Dispose();
            throw;
        }
        finally
        {
            Log.ToStderr = toConsole;
            Console.Error.Flush();
            Fflush(0);   // every C stream, in case one buffered its complaint
            Dup2(saved, StderrFd);
            Close(saved);
        }
        try
        {
            scratch.Position = 0;
            using var reader = new StreamReader(scratch);
            return reader.ReadToEnd();
        }
        catch (IOException) { return ""; }
        finally { scratch.Dispose(); }
    }
}
