/*
 * Checks how remote-config values reach the game's readers and how the local service behaves on
 * good, missing and unsuitable sources. The first tests spawn FirebaseManager in a game fixture,
 * wait for isGetRemoteConfig, then compare what TG_Data returns with what Prefs holds, so stored
 * values can be told apart from table defaults. The later ones drive LocalRemoteConfigService,
 * mostly without the manager, using temp files, a named pipe, a device and a small loopback
 * server. Its answers come from a worker thread, so those tests step the host in real time until
 * the callback has run.
 */
using TollgroveSDK;
using Vortana.Engine;

namespace Vortana.Game.Tests;

/// <summary>A remote-config service that answers at once with a fixed set of values.</summary>
sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    readonly Dictionary<string, RemoteValue> _values;
    /// <summary>
    /// Read afresh by each LastFetch call, so a test can set a failure in the object initializer
    /// while GetValue goes on serving the dictionary.
    /// </summary>
    public LastFetchStatus Status = LastFetchStatus.Success;
    public FetchFailureReason Reason;
    public int Fetches;
    public ScriptedRemoteConfig(Dictionary<string, RemoteValue> values) { _values = values; }
    public void CheckDependencies(Action<DependencyStatus> done) => done(DependencyStatus.Available);
    /// <summary>
    /// The callback is posted to the current runtime, not called inline, so a runtime must exist
    /// and the tests have to step frames before the answer arrives.
    /// </summary>
    public void Fetch(Action done) { Fetches++; Runtime.Current.Post(done); }
    public void Activate(Action done) => Runtime.Current.Post(done);
    public FetchInfo LastFetch => new(Status, Reason, DateTime.UnixEpoch.AddHours(1), DateTime.UnixEpoch);
    /// <summary>
    /// An unknown name gives a value whose first argument is false, where Num and Bool pass true.
    /// That is what marks a variable as never sent.
    /// </summary>
    public RemoteValue GetValue(string name) => _values.TryGetValue(name, out var v) ? v : new RemoteValue(false, 0, false, "");
}

public class RemoteConfigTests
{
    /// <summary>
    /// The invariant culture keeps the text of 12.9 as "12.9" on machines whose locale writes a
    /// decimal comma.
    /// </summary>
    static RemoteValue Num(double d) => new(true, d, false, d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    static RemoteValue Bool(bool b) => new(true, 0, b, b ? "true" : "false");

    /// <summary>
    /// With no remote service passed in, the reads must come from the table. The missing Prefs key
    /// proves that 30 was only read, not copied into storage.
    /// </summary>
    [Fact]
    public void Offline_first_launch_reads_the_table_defaults_and_stores_nothing()
    {
        using var g = new GameFixture();
        g.Host.Spawn<FirebaseManager>("Services");
        g.Host.Run(5);
        Assert.Equal(30, TG_Data.GetIntData("ads_interval"));
        Assert.True(TG_Data.GetBoolData("show_boss"));
        Assert.False(Prefs.HasKey("ads_interval"));
        Assert.False(FirebaseManager.Instance!.isGetRemoteConfig);
    }

    [Fact]
    public void The_copy_truncates_numbers_and_later_reads_see_stored_values()
    {
        // The numbers probe the edges: 12.9 must become 12, and -0.5 must become 0, which
        // truncation toward zero gives and rounding down (-1) would not. The zero and the false
        // differ from the table defaults, so they show that a stored "empty" value still counts.
        var service = new ScriptedRemoteConfig(new()
        {
            ["ads_interval"] = Num(0), ["rating_location"] = Num(12.9), ["is_mrec_admob"] = Num(-0.5),
            ["show_boss"] = Bool(false), ["resume_ads"] = Bool(true),
        });
        using var g = new GameFixture(remote: service);
        var fm = g.Host.Spawn<FirebaseManager>("Services");
        Assert.True(g.Host.RunUntil(() => fm.isGetRemoteConfig, 30));
        // By the time the flag is up the manager has called Fetch twice, so a change to its fetch
        // sequence shows here.
        Assert.Equal(2, service.Fetches);
        Assert.Equal(0, TG_Data.GetIntData("ads_interval"));       // stored 0 wins over the default 30
        Assert.Equal(12, TG_Data.GetIntData("rating_location"));
        // The fallback of 99 would come back if the key were absent, so 0 proves the truncated
        // value was really stored.
        Assert.Equal(0, Prefs.GetInt("is_mrec_admob", 99));
        Assert.False(TG_Data.GetBoolData("show_boss"));
        Assert.True(TG_Data.GetBoolData("resume_ads"));
        // variables the service never sent keep the table default
        Assert.False(Prefs.HasKey("show_open_ads"));
        Assert.True(TG_Data.GetBoolData("show_open_ads"));
        Assert.Contains(g.LogLines, l => l.Contains("Remote Config fetch success! variable: rating_location, value: 12, type Number"));
        Assert.Contains(g.LogLines, l => l.EndsWith("====> Tollgrove SDK: get remote config done"));
    }

    [Fact]
    public void A_throttled_first_fetch_is_logged_and_the_copy_still_runs()
    {
        // The status says failure while the value is still available: 45 can reach TG_Data only if
        // the copy runs regardless of the fetch result.
        var service = new ScriptedRemoteConfig(new() { ["ads_interval"] = Num(45) })
            { Status = LastFetchStatus.Failure, Reason = FetchFailureReason.Throttled };
        using var g = new GameFixture(remote: service);
        var fm = g.Host.Spawn<FirebaseManager>("Services");
        Assert.True(g.Host.RunUntil(() => fm.isGetRemoteConfig, 30));
        Assert.Contains(g.LogLines, l => l.Contains("Fetch throttled until"));
        Assert.Equal(45, TG_Data.GetIntData("ads_interval"));
    }

    [Fact]
    public void Boolean_defaults_and_missing_rows()
    {
        // A temporary asset root supplies its own three-row table. It has no rating_location row,
        // which the missing-row checks below depend on.
        var dir = Directory.CreateTempSubdirectory("vortana-rc-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "RemoteConfig"));
            File.WriteAllText(Path.Combine(dir.FullName, "RemoteConfig", "RemoteConfigData.asset.json"), """
            { "type": "TollgroveSDK.TG_RemoteConfig", "fields": { "data": [
              { "VariableName": "show_boss", "Type": "BOOLEAN", "DefaultValue": "TRUE" },
              { "VariableName": "resume_ads", "Type": "BOOLEAN", "DefaultValue": "yes" },
              { "VariableName": "greeting", "Type": "STRING", "DefaultValue": "hello" } ] } }
            """);
            using var g = new GameFixture(extraAssetRoots: dir.FullName);
            g.Host.Spawn<FirebaseManager>("Services");
            // "TRUE" in capitals reads as true, while "yes" reads as false and does not throw.
            Assert.True(TG_Data.GetBoolData("show_boss"));
            Assert.False(TG_Data.GetBoolData("resume_ads"));
            Assert.Equal("hello", TG_Data.GetStringData("greeting"));
            // A missing row gives 0 for a number and null for a string, and the lookup is logged.
            Assert.Equal(0, TG_Data.GetIntData("rating_location"));
            Assert.Null(TG_Data.GetStringData("rating_location"));
            Assert.Contains(g.LogLines, l => l.Contains("Fetching Remote Config Data Key rating_location not found!"));
        }
        finally { dir.Delete(true); }
    }

    // The local service reads on a worker thread; step frames until its answer has been posted back.
    static bool StepUntilAnswered(HeadlessHost host, Func<bool> done, int seconds = 10)
    {
#pragma warning disable RS0030 // a real-time limit on waiting for another thread
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // Frames alone could run out before the worker thread finishes, so each step is followed
        // by a short sleep and the limit is wall-clock time.
        while (!done() && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
#pragma warning restore RS0030
        // Evaluated once more after the loop: a timeout gives false, which callers assert on, and
        // an answer on the last step still counts.
        return done();
    }

    [Fact]
    public void The_local_service_reads_a_file_and_reports_a_missing_one_as_a_failure()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """{ "values": { "ads_interval": 12.9, "show_boss": false, "note": "hi" } }""");
            using var host = new HeadlessHost();
            var svc = new LocalRemoteConfigService(host.Runtime, file);
            bool done = false;
            svc.Fetch(() => done = true);
            Assert.True(StepUntilAnswered(host, () => done));
            Assert.Equal(LastFetchStatus.Success, svc.LastFetch.Status);
            // The flag is shared by successive calls and must be cleared first, or the next wait
            // would end at once on the old answer.
            done = false;
            svc.Activate(() => done = true);
            host.RunUntil(() => done, 10);
            Assert.Equal(12.9, svc.GetValue("ads_interval").Number, 6);
            Assert.False(svc.GetValue("show_boss").Boolean);
            Assert.Equal("hi", svc.GetValue("note").Text);
            Assert.False(svc.GetValue("absent").FromServer);

            var missing = new LocalRemoteConfigService(host.Runtime, file + ".nope");
            done = false;
            missing.Fetch(() => done = true);
            Assert.True(StepUntilAnswered(host, () => done));
            Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (missing.LastFetch.Status, missing.LastFetch.Reason));

            // With a limit of 1 the first fetch uses up the allowance. It has to leave Pending
            // before the second call, whose refusal is then visible without stepping another
            // frame.
            var throttled = new LocalRemoteConfigService(host.Runtime, file) { ThrottleLimit = 1 };
            throttled.Fetch(() => { });
            StepUntilAnswered(host, () => throttled.LastFetch.Status != LastFetchStatus.Pending);
            throttled.Fetch(() => { });
            Assert.Equal(FetchFailureReason.Throttled, throttled.LastFetch.Reason);
        }
        finally { File.Delete(file); }
    }

    /// <summary>Fetches twice from <paramref name="address"/> with the local service; returns the warnings logged.</summary>
    static (FetchInfo last, List<string> warnings) FetchTwice(string address)
    {
        var lines = new List<string>();
        // Lines may be logged from the worker thread, so adding to the list and reading it both
        // take the lock.
        Action<string> listener = l => { lock (lines) lines.Add(l); };
        Log.AddListener(listener);
        try
        {
            using var host = new HeadlessHost();
            var svc = new LocalRemoteConfigService(host.Runtime, address, TimeSpan.FromSeconds(20));
            // Both fetches use the same service instance, and the second starts only after the
            // first has answered, so a warning repeated on the second try would appear in the
            // returned list.
            for (int i = 0; i < 2; i++)
            {
                bool done = false;
                svc.Fetch(() => done = true);
                Assert.True(StepUntilAnswered(host, () => done, seconds: 30), "the fetch never answered");
            }
            lock (lines) return (svc.LastFetch, lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList());
        }
        finally { Log.RemoveListener(listener); }
    }

    /// <summary>A one-page http server on the loopback address: answers every request with <paramref name="answer"/>, for a bounded time.</summary>
    static string Serve(Func<Stream, Task> answer, CancellationToken stop)
    {
        // Port 0 lets the system choose a free port. It is read back for the returned address,
        // which works because the listener has already started.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        _ = Task.Run(async () =>
        {
            using var _ = stop.Register(listener.Stop);
            try
            {
                for (int i = 0; i < 4 && !stop.IsCancellationRequested; i++)
                {
                    using var client = await listener.AcceptTcpClientAsync(stop);
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream);
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop))) { } // the request's headers
                    // Swallowing the broken connection keeps the loop alive, so the second fetch
                    // of the same test is served too.
                    try { await answer(stream); } catch (IOException) { } // the game hung up once it had enough
                }
            }
            catch (Exception e) when (e is OperationCanceledException or System.Net.Sockets.SocketException or ObjectDisposedException) { }
        }, stop);
        return $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/remote_config.json";
    }

    static async Task Answer(Stream s, string headers, long bodyBytes)
    {
        // Extra headers must each end in CRLF, because the final CRLF forms the blank line that
        // closes the header block. Without a Content-Length, closing the connection marks the end
        // of the body.
        await s.WriteAsync(System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n" + headers + "\r\n"));
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)' ');
        // Whole chunks are sent, so a size rounds up to a multiple of 64 KiB: 3 MiB takes 48
        // writes, 256 KiB takes 4.
        for (long sent = 0; sent < bodyBytes; sent += chunk.Length) await s.WriteAsync(chunk);
    }

    /// <summary>
    /// Each row pairs a kind of source with the exact reason expected in the warning; an empty
    /// reason means no warning may be logged. 314572800 is 300 × 1048576, the same size as the 300
    /// MB file.
    /// </summary>
    public static TheoryData<string, string> OutsideInputs() => new()
    {
        { "named pipe", "it is a named pipe, not a regular file" },
        { "/dev/zero", "it is a device, not a regular file" },
        { "folder", "it is a folder, not a file" },
        { "huge file", "it is 300 MB, more than the 1 MB limit" },
        { "http answer declared huge", "the answer is 314572800 bytes, more than the 1048576 bytes a remote configuration may have" },
        { "http answer without a length, too long", "the answer holds more than the 1048576 bytes a remote configuration may have" },
        { "missing file", "" },
    };

    [Theory]
    [MemberData(nameof(OutsideInputs))]
    public void Outside_inputs_that_are_no_configuration_fail_the_fetch_at_once_and_are_said_once(string kind, string message)
    {
        var dir = Directory.CreateTempSubdirectory("vortana-rc-").FullName;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            var path = Path.Combine(dir, kind.Replace(' ', '-'));
            // The first server declares 300 MB but sends only 256 KiB, so the refusal must rest on
            // the header. The second declares nothing and sends 3 MiB, so the limit can only be
            // noticed while reading.
            string address = kind switch
            {
                "/dev/zero" => "/dev/zero",
                "http answer declared huge" => Serve(s => Answer(s, "Content-Length: 314572800\r\n", 256 * 1024), stop.Token),
                "http answer without a length, too long" => Serve(s => Answer(s, "", 3L << 20), stop.Token),
                _ => path,
            };
            // Nothing ever writes to this pipe, so opening it for an ordinary read would block;
            // the fetch has to recognise it beforehand.
            if (kind == "named pipe")
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
            if (kind == "folder") Directory.CreateDirectory(path);
            if (kind == "huge file")
                using (var f = File.Create(path)) f.SetLength(300L << 20); // sparse: no disk used

            var (last, warnings) = FetchTwice(address);

            Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (last.Status, last.Reason));
            // Assert.Single fails on a second warning as well as on none, which holds two failed
            // fetches to one message.
            if (message == "") Assert.Empty(warnings); // a first launch has no configuration yet: nothing went wrong
            else Assert.Equal($"warning: ====> Tollgrove SDK: remote config fetch from {address} failed: {message}", Assert.Single(warnings));
        }
        finally
        {
            // Cancelling stops a server that is still waiting for a connection; otherwise it would
            // linger until the 60-second limit.
            stop.Cancel();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_first_launch_without_a_configuration_file_logs_no_warning()
    {
        var missing = Path.Combine(Path.GetTempPath(), "vortana-no-such-dir", "remote_config.json");
        using var g = new GameFixture();
        // Set before the manager is spawned, so that it works with the local service and a path
        // whose folder does not exist either.
        FirebaseManager.ServiceFactory = rt => new LocalRemoteConfigService(rt, missing);
        var fm = g.Host.Spawn<FirebaseManager>("Services");
        Assert.True(StepUntilAnswered(g.Host, () => fm.isGetRemoteConfig, seconds: 30));
        Assert.DoesNotContain(g.LogLines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.Contains("Exception"));
        // The failure is still logged exactly once, but as an ordinary line without the warning
        // prefix.
        Assert.Single(g.LogLines, l => l.Contains("Fetch failed"));
        Assert.True(TG_Data.GetBoolData("show_boss")); // the defaults stay
    }
}
