using System.Globalization;
using System.Text;
using System.Text.Json;
using Vortana.Engine;
using Vortana.Engine.Platform;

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
/// optionally wrapped as <c>{"values": {...}}</c> — from a file path or an http:// address with a timeout. Only a
/// regular file of at most <see cref="MaxBytes"/> is read (a pipe or a device is refused), an http answer is cut
/// off at the same size, and a missing file is a normal first launch: the fetch fails quietly and the defaults stay.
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
    string? _lastError;

    /// <summary>
    /// The largest document fetched, from a file or an http answer: a configuration of a few dozen values is a
    /// few hundred bytes, so this only keeps a wrong file (or a server gone wrong) from filling the memory.
    /// </summary>
    public const int MaxBytes = 1 << 20;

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

    // The throttle and the fetch time read the game's clock, so a run under --now repeats.
    public void Fetch(Action done)
    {
        var now = Vortana.Engine.Platform.Platform.Now.ToUniversalTime();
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
            bool missing = false;
            try
            {
                using var cts = new CancellationTokenSource(_timeout);
                string text = IsHttp(_address)
                    ? await FetchHttp(_address, cts.Token)
                    : OutsideFile.ReadAllText(_address.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(_address).LocalPath : _address, MaxBytes);
                values = Parse(text);
            }
            catch (FileNotFoundException) { missing = true; } // a first launch, or no configuration on this machine: the defaults stay
            catch (OperationCanceledException) { error = $"no answer within {_timeout.TotalSeconds:0.#} s"; }
            catch (Exception e) { error = e.Message.ReplaceLineEndings(" "); }
            _rt.Post(() =>
            {
                if (values != null)
                {
                    _fetched = values;
                    _lastError = null;
                    _last = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.None, default, Vortana.Engine.Platform.Platform.Now.ToUniversalTime());
                }
                else
                {
                    // Each problem is said once, however often it is fetched again; a missing file is no problem.
                    if (!missing && error != _lastError)
                        TG_Utils.Log("remote config fetch from " + _address + " failed: " + error, TG_LogType.Warning);
                    _lastError = error;
                    _last = new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default, _last.FetchTime);
                }
                done();
            });
        });
        if (WaitForAnswers) worker.Wait(_timeout + TimeSpan.FromSeconds(1));
    }

    static bool IsHttp(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The answer's body, refused past <see cref="MaxBytes"/> (read no further than that).</summary>
    static async Task<string> FetchHttp(string address, CancellationToken token)
    {
        using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.Content.Headers.ContentLength is long declared && declared > MaxBytes)
            throw new RefusedFileException($"the answer is {declared} bytes, more than the {MaxBytes} bytes a remote configuration may have");
        await using var body = await response.Content.ReadAsStreamAsync(token);
        // as large as the answer says it is (never past the cap, one byte over to see an overlong one)
        var buffer = new byte[(int)Math.Min(MaxBytes + 1, (response.Content.Headers.ContentLength ?? MaxBytes) + 1)];
        int total = 0, n;
        while (total < buffer.Length && (n = await body.ReadAsync(buffer.AsMemory(total), token)) > 0) total += n;
        if (total > MaxBytes)
            throw new RefusedFileException($"the answer holds more than the {MaxBytes} bytes a remote configuration may have");
        return new UTF8Encoding(false).GetString(buffer, 0, total).TrimStart('\uFEFF');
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
