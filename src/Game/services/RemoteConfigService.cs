using System.Globalization;
using System.Text.Json;
using Vortana.Engine;

namespace TollgroveSDK;

public enum DependencyStatus { Available, UnavailableOther }
public enum LastFetchStatus { Success, Failure, Pending }
public enum FetchFailureReason { None, Throttled, Error }

public readonly record struct FetchInfo(LastFetchStatus Status, FetchFailureReason Reason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>A remote value as the service hands it out; <see cref="FromServer"/> is false for a key never fetched.</summary>
public readonly record struct RemoteValue(bool FromServer, double Number, bool Boolean, string Text);

/// <summary>The remote-configuration service the layer talks to (a phone's cloud service; here a local stand-in).</summary>
public interface IRemoteConfigService
{
    /// <summary>Checks that the service can be used; the answer may come on any thread.</summary>
    void CheckDependencies(Action<DependencyStatus> done);
    /// <summary>Fetches the values (cache age zero = always ask); <paramref name="done"/> runs on the main thread.</summary>
    void Fetch(Action done);
    /// <summary>Makes the last fetched values the active ones; <paramref name="done"/> runs on the main thread.</summary>
    void Activate(Action done);
    FetchInfo LastFetch { get; }
    RemoteValue GetValue(string name);
}

/// <summary>
/// The local remote-configuration service: fetches a JSON document — <c>{"ads_interval": 30, "show_boss": true}</c>,
/// optionally wrapped as <c>{"values": {...}}</c> — from a file path or an http:// address with a timeout.
/// More than <see cref="ThrottleLimit"/> fetches inside <see cref="ThrottleWindow"/> are refused as throttled,
/// like the real service. Activated values are kept in memory for the run.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    readonly Runtime _rt;
    readonly string _address;
    readonly TimeSpan _timeout;
    readonly List<DateTime> _fetchTimes = new();
    Dictionary<string, JsonElement>? _fetched;
    Dictionary<string, JsonElement> _active = new();
    FetchInfo _last = new(LastFetchStatus.Pending, FetchFailureReason.None, default, default);
    static readonly HttpClient Http = new();

    public int ThrottleLimit { get; set; } = 5;
    public TimeSpan ThrottleWindow { get; set; } = TimeSpan.FromMinutes(1);
    public TimeSpan ThrottleDuration { get; set; } = TimeSpan.FromMinutes(5);
    DateTime _throttledUntil;

    public LocalRemoteConfigService(Runtime rt, string address, TimeSpan? timeout = null)
    {
        _rt = rt;
        _address = address;
        _timeout = timeout ?? TimeSpan.FromSeconds(5);
    }

    public FetchInfo LastFetch => _last;

    /// <summary>
    /// Waits for each answer's worker where it is asked, so the answer reaches the game at the start of the next
    /// frame every time (headless runs, which must repeat exactly); otherwise it lands whenever the worker finishes.
    /// </summary>
    public bool WaitForAnswers { get; set; }

    public void CheckDependencies(Action<DependencyStatus> done)
    {
        // Delivered from a worker thread, as the phone service does.
        var worker = Task.Run(() => done(DependencyStatus.Available));
        if (WaitForAnswers) worker.Wait(_timeout);
    }

    public void Fetch(Action done)
    {
        var now = DateTime.UtcNow;
        _fetchTimes.RemoveAll(t => now - t > ThrottleWindow);
        if (now < _throttledUntil || _fetchTimes.Count >= ThrottleLimit)
        {
            if (now >= _throttledUntil) _throttledUntil = now + ThrottleDuration;
            _last = new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, _throttledUntil, _last.FetchTime);
            _rt.Post(done);
            return;
        }
        _fetchTimes.Add(now);
        _last = _last with { Status = LastFetchStatus.Pending };
        var worker = Task.Run(async () =>
        {
            Dictionary<string, JsonElement>? values = null;
            string? error = null;
            try
            {
                using var cts = new CancellationTokenSource(_timeout);
                string text = _address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || _address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
                    ? await Http.GetStringAsync(_address, cts.Token)
                    : await File.ReadAllTextAsync(_address.StartsWith("file://") ? new Uri(_address).LocalPath : _address, cts.Token);
                values = Parse(text);
            }
            catch (Exception e) { error = e.GetType().Name + ": " + e.Message; }
            _rt.Post(() =>
            {
                if (values != null)
                {
                    _fetched = values;
                    _last = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.None, default, DateTime.UtcNow);
                }
                else
                {
                    TG_Utils.Log("remote config fetch from " + _address + " failed: " + error, TG_LogType.Warning);
                    _last = new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default, _last.FetchTime);
                }
                done();
            });
        });
        if (WaitForAnswers) worker.Wait(_timeout + TimeSpan.FromSeconds(1));
    }

    static Dictionary<string, JsonElement> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("values", out var v) && v.ValueKind == JsonValueKind.Object) root = v;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the remote config document is not a JSON object");
        var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject()) d[p.Name] = p.Value.Clone();
        return d;
    }

    public void Activate(Action done)
    {
        if (_fetched != null) { _active = _fetched; _fetched = null; }
        _rt.Post(done);
    }

    public RemoteValue GetValue(string name)
    {
        if (!_active.TryGetValue(name, out var e)) return new RemoteValue(false, 0, false, "");
        string text = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();
        double number = e.ValueKind == JsonValueKind.Number ? e.GetDouble()
            : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 0;
        bool boolean = e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => text.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on",
        };
        return new RemoteValue(true, number, boolean, text);
    }
}
