using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vortana.Engine;
using Vortana.Engine.Platform;

namespace TollgroveSDK;

/// <summary>An event's parameters, in the order they were given (a value is a string, an integer or a double).</summary>
public sealed class EventParams : List<KeyValuePair<string, object?>>
{
    public EventParams Add(string key, object? value)
    {
        Add(new KeyValuePair<string, object?>(key, value));
        return this;
    }

    public object? this[string key]
    {
        get
        {
            foreach (var p in this) if (p.Key == key) return p.Value;
            return null;
        }
    }
}

/// <summary>Where the three reporting services deliver what the game tells them.</summary>
public interface IAnalyticsSink
{
    void Deliver(string service, string name, EventParams? parameters);
}

/// <summary>
/// The local reporting services (analytics, attribution, game analytics): every delivered event goes to the event
/// stream as <c>analytics</c> (<c>service</c>, <c>name</c>, <c>params</c>) and, when the app gave a data folder, is
/// appended as one JSON line to that service's file there (<c>analytics.jsonl</c>, <c>attribution.jsonl</c>,
/// <c>game_analytics.jsonl</c>): <c>{"t": seconds since launch, "name": ..., "params": {...}}</c>. Files are
/// only ever appended to, so earlier sessions stay; one that cannot be written is said once and the game goes on.
/// </summary>
public static class Analytics
{
    public const string AnalyticsService = "analytics";
    public const string AttributionService = "attribution";
    public const string GameAnalyticsService = "game_analytics";

    /// <summary>The data folder the local services write into; null: nothing is written to disk.</summary>
    public static string? DataFolder;

    /// <summary>Every delivery also goes here (tests listen); null: none.</summary>
    public static IAnalyticsSink? Listener;

    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly HashSet<string> Refused = new();

    public static void ResetForTests()
    {
        DataFolder = null;
        Listener = null;
        Refused.Clear();
    }

    public static void Deliver(string service, string name, EventParams? parameters = null)
    {
        if (GameEvents.IsOpen)
            GameEvents.Emit("analytics", ("service", service), ("name", name), ("params", (object?)parameters ?? Empty));
        Listener?.Deliver(service, name, parameters);
        if (DataFolder != null) Append(service, name, parameters);
    }

    static readonly EventParams Empty = new();

    static void Append(string service, string name, EventParams? parameters)
    {
        var path = Path.Combine(DataFolder!, service + ".jsonl");
        try
        {
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            using (var w = new Utf8JsonWriter(file, Options))
            {
                w.WriteStartObject();
                double t = Runtime.CurrentOrNull?.Clock.UnscaledTime ?? 0;
                w.WriteNumber("t", Math.Round(t, 3));
                w.WriteString("name", name);
                w.WriteStartObject("params");
                if (parameters != null)
                    foreach (var (k, v) in parameters)
                    {
                        switch (v)
                        {
                            case double d when double.IsFinite(d): w.WriteNumber(k, d); break;
                            case float f when float.IsFinite(f): w.WriteNumber(k, f); break;
                            case int i: w.WriteNumber(k, i); break;
                            case long l: w.WriteNumber(k, l); break;
                            case null: w.WriteNull(k); break;
                            default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                        }
                    }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            file.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Refused.Add(path)) TG_Utils.Log($"cannot write {path}: {e.Message} (events go on to the event stream only)", TG_LogType.Warning);
        }
    }
}
