using System.Text;
using System.Text.Json;
using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.UI;

namespace Vortana.Game.Tests.Services;

/// <summary>
/// A headless game with the ad layer: by default one whose ad layer has started (as the screens' tests see it),
/// or a process that has just started and still waits for consent. Collects the event stream and what the
/// reporting services were given.
/// </summary>
public sealed class AdWorld : IDisposable, IAnalyticsSink
{
    public GameFixture G { get; }
    readonly MemoryStream _events = new();
    public readonly List<(string service, string name, EventParams? p)> Delivered = new();

    public AdWorld(bool processStart = false, IRemoteConfigService? remote = null)
    {
        G = new GameFixture(remote: remote);
        UMPManager.ResetForTests();
        if (processStart) MediationManager.ResetToProcessStartForTests();
        Analytics.Listener = this;
        GameEvents.Open(_events, ownsStream: false);
    }

    public void Deliver(string service, string name, EventParams? parameters) => Delivered.Add((service, name, parameters));

    public MediationManager Ads => MediationManager.Instance!;
    public HeadlessHost Host => G.Host;

    /// <summary>A player who has started a level before, on campaign level <paramref name="level"/>.</summary>
    public AdWorld Player(int level)
    {
        Prefs.SetInt("start_game", 1);
        Data.SetLevel(level);
        return this;
    }

    public List<JsonElement> Events(string name)
    {
        var all = new List<JsonElement>();
        foreach (var line in Encoding.UTF8.GetString(_events.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("event").GetString() == name) all.Add(doc.RootElement.Clone());
        }
        return all;
    }

    /// <summary>The <c>what</c> of every <c>ad</c> event of a format, in order.</summary>
    public List<string> AdSteps(string format)
    {
        var list = new List<string>();
        foreach (var e in Events("ad"))
            if (e.GetProperty("format").GetString() == format) list.Add(e.GetProperty("what").GetString()!);
        return list;
    }

    /// <summary>The <c>what</c> of the last <c>ad</c> event of a format at a placement.</summary>
    public string LastStep(string format, string placement) =>
        Events("ad").Last(e => e.GetProperty("format").GetString() == format && e.GetProperty("placement").GetString() == placement)
            .GetProperty("what").GetString()!;

    public List<string> Names(string service)
    {
        var list = new List<string>();
        foreach (var d in Delivered) if (d.service == service) list.Add(d.name);
        return list;
    }

    public void Tap(string control)
    {
        var at = UiSystem.FindControl(control);
        Assert.True(at.HasValue, $"no active control named {control}");
        var p = at!.Value.WindowCenter;
        Host.Press(p.X, p.Y);
        Host.Step();
        Host.Release(p.X, p.Y);
        Host.Step();
    }

    public void Dispose()
    {
        GameEvents.Close();
        G.Dispose();
        UMPManager.ResetForTests();
        MediationManager.ResetForTests();
    }
}

/// <summary>A remote configuration that says it is usable when the test says so, and never fetches anything.</summary>
public sealed class ManualRemoteConfig : IRemoteConfigService
{
    Action<DependencyStatus>? _check;
    public void CheckDependencies(Action<DependencyStatus> done) => _check = done;
    public void BecomeUsable() => _check?.Invoke(DependencyStatus.Available);
    public void Fetch(Action done) { }
    public void Activate(Action done) { }
    public FetchInfo LastFetch => new(LastFetchStatus.Pending, FetchFailureReason.None, default, default);
    public RemoteValue GetValue(string name) => new(false, 0, false, "");
}
