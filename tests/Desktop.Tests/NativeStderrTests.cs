/*
 * Checks that text written straight to file descriptor 2 by native code ends up in the log. The
 * test calls libc's write inside a capture, collects log lines through a listener, and compares
 * the descriptor's link target before and after. It depends on /proc, so it is skipped off Linux.
 */
using System.Runtime.InteropServices;
using System.Text;
using Vortana.Engine;
using Vortana.Engine.Desktop;

namespace Vortana.Desktop.Tests;

/// <summary>What native code writes to fd 2 while the sound device opens goes to the log, and fd 2 comes back.</summary>
public sealed class NativeStderrTests
{
    /// <summary>
    /// Goes to the descriptor itself, so Console.Error and its buffering play no part.
    /// </summary>
    [DllImport("libc", EntryPoint = "write")] static extern nint Write(int fd, byte[] buffer, nint count);

    static void NativeWrite(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Write(2, bytes, bytes.Length);
    }

    /// <summary>
    /// The link target names what fd 2 is open on, so equal strings before and after mean it was
    /// put back.
    /// </summary>
    static string Fd2() => new FileInfo("/proc/self/fd/2").LinkTarget ?? "";

    [SkippableFact]
    public void Native_writes_to_stderr_are_caught_into_the_log_and_stderr_is_put_back()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "reads /proc/self/fd");
        var before = Fd2();
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        Log.AddListener(listen);
        try
        {
            int n = NativeStderr.CaptureToLog(() =>
            {
                NativeWrite("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\n");
                NativeWrite("ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default\n\n");
                Log.Info("our own line in between");
            }, "audio library: ");
            // The second write ends in two newlines; the blank line they leave is not counted.
            Assert.Equal(2, n);
            Assert.Equal(before, Fd2());
            Assert.True(Log.ToStderr);
            // Our own line comes first and without the prefix: captured text is logged only after
            // the action returns.
            Assert.Equal(
            [
                "our own line in between",
                "audio library: ALSA lib confmisc.c:855:(parse_card) cannot find card '0'",
                "audio library: ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default",
            ], lines);

            // a call that throws still puts fd 2 back
            Assert.Throws<InvalidOperationException>(() => NativeStderr.Capture(() => throw new InvalidOperationException("x")));
            Assert.Equal(before, Fd2());
            Assert.Equal("", NativeStderr.Capture(() => { }));
        }
        finally { Log.RemoveListener(listen); }
    }
}
