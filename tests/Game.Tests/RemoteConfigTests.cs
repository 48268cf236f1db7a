using TollgroveSDK;
using Vortana.Engine;

namespace Vortana.Game.Tests;

/// <summary>A remote-config service that answers at once with a fixed set of values.</summary>
sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    readonly Dictionary<string, RemoteValue> _values;
    public LastFetchStatus Status = LastFetchStatus.Success;
    public FetchFailureReason Reason;
    public int Fetches;
    public ScriptedRemoteConfig(Dictionary<string, RemoteValue> values) { _values = values; }
    public void CheckDependencies(Action<DependencyStatus> done) => done(DependencyStatus.Available);
    public void Fetch(Action done) { Fetches++; Runtime.Current.Post(done); }
    public void Activate(Action done) => Runtime.Current.Post(done);
    public FetchInfo LastFetch => new(Status, Reason, DateTime.UnixEpoch.AddHours(1), DateTime.UnixEpoch);
    public RemoteValue GetValue(string name) => _values.TryGetValue(name, out var v) ? v : new RemoteValue(false, 0, false, "");
}

public class RemoteConfigTests
{
    static RemoteValue Num(double d) => new(true, d, false, d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    static RemoteValue Bool(bool b) => new(true, 0, b, b ? "true" : "false");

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
        var service = new ScriptedRemoteConfig(new()
        {
            ["ads_interval"] = Num(0), ["rating_location"] = Num(12.9), ["is_mrec_admob"] = Num(-0.5),
            ["show_boss"] = Bool(false), ["resume_ads"] = Bool(true),
        });
        using var g = new GameFixture(remote: service);
        var fm = g.Host.Spawn<FirebaseManager>("Services");
        Assert.True(g.Host.RunUntil(() => fm.isGetRemoteConfig, 30));
        Assert.Equal(2, service.Fetches);
        Assert.Equal(0, TG_Data.GetIntData("ads_interval"));       // stored 0 wins over the default 30
        Assert.Equal(12, TG_Data.GetIntData("rating_location"));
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
            Assert.True(TG_Data.GetBoolData("show_boss"));
            Assert.False(TG_Data.GetBoolData("resume_ads"));
            Assert.Equal("hello", TG_Data.GetStringData("greeting"));
            Assert.Equal(0, TG_Data.GetIntData("rating_location"));
            Assert.Null(TG_Data.GetStringData("rating_location"));
            Assert.Contains(g.LogLines, l => l.Contains("Fetching Remote Config Data Key rating_location not found!"));
        }
        finally { dir.Delete(true); }
    }

    // The local service reads on a worker thread; step frames until its answer has been posted back.
    static bool StepUntilAnswered(HeadlessHost host, Func<bool> done)
    {
#pragma warning disable RS0030 // a real-time limit on waiting for another thread (left as it was; a Stopwatch would do)
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
#pragma warning restore RS0030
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

            var throttled = new LocalRemoteConfigService(host.Runtime, file) { ThrottleLimit = 1 };
            throttled.Fetch(() => { });
            StepUntilAnswered(host, () => throttled.LastFetch.Status != LastFetchStatus.Pending);
            throttled.Fetch(() => { });
            Assert.Equal(FetchFailureReason.Throttled, throttled.LastFetch.Reason);
        }
        finally { File.Delete(file); }
    }
}
