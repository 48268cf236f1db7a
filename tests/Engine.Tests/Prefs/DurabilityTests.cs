using System.Diagnostics;
using System.Globalization;

namespace Vortana.Engine.Tests.Preferences;

/// <summary>
/// A real child process (tests/PrefsWriter) sets keys and prints an ack after each set returns; the
/// test SIGKILLs it mid-stream and checks that every acknowledged value is in the file.
/// </summary>
public sealed class DurabilityTests : IDisposable
{
    const int KillAfterAcks = 300;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task Every_acknowledged_set_survives_kill_9()
    {
        var stderr = new System.Text.StringBuilder();
        using var child = new Process
        {
            StartInfo = new ProcessStartInfo(DotnetHost(), [WriterDll(), _dir.Path, "10000000"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            },
        };
        child.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        child.Start();
        child.BeginErrorReadLine();

        var lastAck = -1;
        try
        {
            while (lastAck + 1 < KillAfterAcks)
            {
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(Patience);
                Assert.True(line is not null, "the writer ended early: " + stderr);
                lastAck = ParseAck(line!, lastAck);
            }
            Assert.False(child.HasExited, "the writer should still be writing when it is killed");
        }
        finally
        {
            child.Kill(); // SIGKILL on Linux: no handler, no flush, no finalizer runs in the child
        }
        await child.WaitForExitAsync().WaitAsync(Patience);
        Assert.Equal(128 + 9, child.ExitCode); // died of SIGKILL, not by ending on its own

        // Acks already in the pipe when the child died were printed after their set returned: they count too.
        foreach (var line in (await child.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            lastAck = ParseAck(line, lastAck);

        using var log = new LogCapture(_dir.Path);
        using var store = new PrefStore(_dir.Path);
        var lost = Enumerable.Range(0, lastAck + 1).Where(i => !DurabilityPlan.ReadsBack(store, i)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {lastAck + 1} acknowledged sets lost, first {lost.FirstOrDefault()}");
        Assert.Empty(log.Lines); // the file was not seen as damaged
        Assert.Empty(Directory.GetFiles(_dir.Path, "*damaged*"));
    }

    static int ParseAck(string line, int previous)
    {
        Assert.StartsWith(DurabilityPlan.AckPrefix, line);
        var i = int.Parse(line.AsSpan(DurabilityPlan.AckPrefix.Length), CultureInfo.InvariantCulture);
        Assert.Equal(previous + 1, i);
        return i;
    }

    /// <summary>
    /// tests/PrefsWriter's build output for this framework. The test project's reference builds it, but in a
    /// solution build it comes out as Debug whatever the configuration (it is not in the solution), so
    /// the freshest build of any configuration is taken.
    /// </summary>
    static string WriterDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)); // tests/Engine.Tests/bin/<config>/<tfm>
        for (var d = here; d is not null; d = d.Parent)
        {
            // Builds with --artifacts-path put every project side by side: bin/<project>/<config>/
            var sibling = Path.Combine(d.FullName, "PrefsWriter", here.Name, "PrefsWriter.dll");
            if (File.Exists(sibling)) return sibling;
            var bin = Path.Combine(d.FullName, "tests", "PrefsWriter", "bin");
            if (!File.Exists(Path.Combine(bin, "..", "PrefsWriter.csproj"))) continue;
            var builds = Directory.Exists(bin)
                ? Directory.GetDirectories(bin).Select(config => Path.Combine(config, here.Name)).Where(dir => File.Exists(Path.Combine(dir, "PrefsWriter.dll")))
                : [];
            var newest = builds.MaxBy(dir => new[] { "PrefsWriter.dll", "Vortana.Engine.dll" }.Max(f => File.GetLastWriteTimeUtc(Path.Combine(dir, f))));
            Assert.True(newest is not null, $"no PrefsWriter build under {bin}: it is built with the test project (dotnet build / dotnet test)");
            return Path.Combine(newest!, "PrefsWriter.dll");
        }
        throw new Xunit.Sdk.XunitException("tests/PrefsWriter not found above " + here.FullName);
    }

    /// <summary>The dotnet host running this build (set by the SDK for dotnet test), else dotnet on PATH.</summary>
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
