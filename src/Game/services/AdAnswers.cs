using System.Globalization;
using System.Text.Json;

namespace TollgroveSDK;

/// <summary>Whether the local ad network has an ad of a format to give, and whether it opens.</summary>
public enum AdFill { Ready, None, Fail }

/// <summary>
/// How a rewarded ad ends: watched to the end (<c>Grant</c>), closed early (<c>Close</c>), the reward reported
/// only after the close (<c>Late</c>, as some networks do), no ad (<c>None</c>), or the ad fails to open (<c>Fail</c>).
/// </summary>
public enum RewardedEnd { Grant, Close, Late, None, Fail }

/// <summary>
/// The local ad network's behaviour, from <c>--ads</c> and the data folder's <c>ads.json</c>:
/// fill per format, load latency, load failures and how long a full-screen ad plays. The defaults are what a
/// player with a working network sees: every ad is there, loads at once, and a rewarded ad is watched to the end.
/// With <see cref="Length"/> 0 a full-screen ad closes on the next frame.
/// </summary>
public sealed record AdAnswers
{
    public AdFill Interstitial { get; init; } = AdFill.Ready;
    public RewardedEnd Rewarded { get; init; } = RewardedEnd.Grant;
    public AdFill Banner { get; init; } = AdFill.Ready;
    public AdFill Mrec { get; init; } = AdFill.Ready;
    public AdFill AppOpen { get; init; } = AdFill.Ready;
    /// <summary>Seconds (real time) the network takes to load an ad.</summary>
    public float Latency { get; init; }
    /// <summary>The first this many loads of each format fail (the retries then find one).</summary>
    public int LoadFailures { get; init; }
    /// <summary>Seconds (real time) a full-screen ad plays before it closes by itself.</summary>
    public float Length { get; init; }
    /// <summary>Seconds (real time) the app-open ad at boot plays; the player can leave it at once too.</summary>
    public float AppOpenLength { get; init; }

    public static readonly AdAnswers Default = new();

    /// <summary>What a window run starts from: ads that take a moment to load and play for a few seconds.</summary>
    public static readonly AdAnswers Window = new() { Latency = 0.2f, Length = 5f, AppOpenLength = 0.5f };

    public const string Keys = "interstitial=ready|none|fail, rewarded=grant|close|late|none|fail, banner|mrec|appopen=ready|none, " +
                               "latency=SECONDS, failures=N, length=SECONDS, openlength=SECONDS";

    /// <summary>Reads a comma-separated list like "interstitial=none,rewarded=close,latency=1" over <paramref name="start"/>.</summary>
    public static bool TryParse(string text, out AdAnswers answers, out string? error) => TryParse(text, Default, out answers, out error);

    public static bool TryParse(string text, AdAnswers start, out AdAnswers answers, out string? error)
    {
        answers = start;
        error = null;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            string key = eq > 0 ? raw[..eq].Trim().ToLowerInvariant() : raw.ToLowerInvariant();
            string value = eq > 0 ? raw[(eq + 1)..].Trim().ToLowerInvariant() : "";
            if (!TryApply(answers, key, value, out var next))
            {
                error = $"'{raw}' is not an ad answer ({Keys})";
                answers = start;
                return false;
            }
            answers = next;
        }
        return true;
    }

    static bool TryApply(AdAnswers a, string key, string value, out AdAnswers next)
    {
        next = a;
        switch (key)
        {
            case "interstitial" when Fill(value, allowFail: true) is { } f: next = a with { Interstitial = f }; return true;
            case "banner" when Fill(value, allowFail: false) is { } f: next = a with { Banner = f }; return true;
            case "mrec" when Fill(value, allowFail: false) is { } f: next = a with { Mrec = f }; return true;
            case "appopen" when Fill(value, allowFail: false) is { } f: next = a with { AppOpen = f }; return true;
            case "rewarded" when value is "grant" or "close" or "late" or "none" or "fail":
                next = a with
                {
                    Rewarded = value switch
                    {
                        "grant" => RewardedEnd.Grant, "close" => RewardedEnd.Close, "late" => RewardedEnd.Late,
                        "none" => RewardedEnd.None, _ => RewardedEnd.Fail,
                    },
                };
                return true;
            case "latency" when Seconds(value) is { } s: next = a with { Latency = s }; return true;
            case "length" when Seconds(value) is { } s: next = a with { Length = s }; return true;
            case "openlength" when Seconds(value) is { } s: next = a with { AppOpenLength = s }; return true;
            case "failures" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 1000:
                next = a with { LoadFailures = n };
                return true;
            default: return false;
        }
    }

    static AdFill? Fill(string v, bool allowFail) => v switch
    {
        "ready" => AdFill.Ready,
        "none" => AdFill.None,
        "fail" when allowFail => AdFill.Fail,
        _ => null,
    };

    // An hour at most: a typo like 5000 must not leave the player behind an ad for the rest of the evening.
    static float? Seconds(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && float.IsFinite(s) && s >= 0 && s <= 3600 ? s : null;

    /// <summary>
    /// Reads the data folder's settings file, a JSON object with the same keys as <c>--ads</c>
    /// (<c>{"interstitial": "none", "latency": 1.5}</c>), over <paramref name="start"/>. A damaged file or a bad
    /// value gives the whole file up with a message naming it; the file itself is left as it is.
    /// </summary>
    public static bool TryParseSettings(string json, AdAnswers start, out AdAnswers answers, out string? error)
    {
        answers = start;
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "it is not a JSON object"; return false; }
            var a = start;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => "\u0000",
                };
                if (!TryApply(a, p.Name.ToLowerInvariant(), value.Trim().ToLowerInvariant(), out a))
                {
                    error = $"\"{p.Name}\": {p.Value.GetRawText()} is not an ad setting ({Keys})";
                    return false;
                }
            }
            answers = a;
            return true;
        }
        catch (JsonException e)
        {
            error = "it is not valid JSON: " + e.Message;
            return false;
        }
    }
}
