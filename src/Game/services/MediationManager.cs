using Vortana;
using Vortana.Engine;
using Vortana.Engine.Platform;

namespace TollgroveSDK;

/// <summary>What the local ad network answers: whether a format has an ad to show and how a rewarded ad ends.</summary>
public enum AdFill { Ready, None }
public enum RewardedEnd { Grant, Close, None }

/// <summary>
/// The local stand-in's answers, chosen by <c>--ads</c> (<c>interstitial=ready|none</c>,
/// <c>rewarded=grant|close|none</c>, <c>banner=ready|none</c>, <c>mrec=ready|none</c>). The defaults are what a
/// player with a working network sees: every ad is there and a rewarded ad is watched to the end.
/// </summary>
public sealed record AdAnswers
{
    public AdFill Interstitial { get; init; } = AdFill.Ready;
    public RewardedEnd Rewarded { get; init; } = RewardedEnd.Grant;
    public AdFill Banner { get; init; } = AdFill.Ready;
    public AdFill Mrec { get; init; } = AdFill.Ready;

    public static readonly AdAnswers Default = new();

    /// <summary>Reads a comma-separated list like "interstitial=none,rewarded=close"; an error names the piece.</summary>
    public static bool TryParse(string text, out AdAnswers answers, out string? error)
    {
        answers = Default;
        error = null;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            string key = eq > 0 ? raw[..eq].Trim().ToLowerInvariant() : raw.ToLowerInvariant();
            string value = eq > 0 ? raw[(eq + 1)..].Trim().ToLowerInvariant() : "";
            switch (key)
            {
                case "interstitial" when Fill(value) is { } f: answers = answers with { Interstitial = f }; break;
                case "banner" when Fill(value) is { } f: answers = answers with { Banner = f }; break;
                case "mrec" when Fill(value) is { } f: answers = answers with { Mrec = f }; break;
                case "rewarded" when value is "grant" or "close" or "none":
                    answers = answers with { Rewarded = value switch { "grant" => RewardedEnd.Grant, "close" => RewardedEnd.Close, _ => RewardedEnd.None } };
                    break;
                default:
                    error = $"'{raw}' is not an ad answer (interstitial=ready|none, rewarded=grant|close|none, banner=ready|none, mrec=ready|none)";
                    answers = Default;
                    return false;
            }
        }
        return true;
    }

    static AdFill? Fill(string v) => v switch { "ready" => AdFill.Ready, "none" => AdFill.None, _ => null };
}

/// <summary>
/// The one door of every screen to ads: interstitials, rewarded ads, the banner and the medium rectangle.
/// Today a local stand-in answers (<see cref="Answers"/>); each answer reaches its caller on a later frame,
/// never inside the call, and every rewarded request is answered exactly once. Every request and answer is
/// reported as an <c>ad</c> event.
/// </summary>
public sealed class MediationManager : TG_Singleton<MediationManager>
{
    /// <summary>The stand-in's answers for this run (the app sets them from <c>--ads</c>).</summary>
    public static AdAnswers Answers = AdAnswers.Default;

    public static bool IsShowingAds { get; private set; }
    public static bool IsInit { get; private set; } = true;
    /// <summary>Skip the next return-to-app interstitial (set after the player left the app on purpose).</summary>
    public static bool IsSkipResumeAds;
    public static event Action<bool>? onAdsStateChange;

    /// <summary>Whether the banner and the medium rectangle are on screen now (the stand-in draws nothing).</summary>
    public static bool BannerShown { get; private set; }
    public static bool MrecShown { get; private set; }
    static bool _mrecWanted;

    readonly Queue<Action> _answers = new();

    public override void Awake() => Node.DontDestroyOnLoad();

    public static void ResetForTests()
    {
        Answers = AdAnswers.Default;
        IsShowingAds = false;
        IsInit = true;
        IsSkipResumeAds = false;
        BannerShown = MrecShown = _mrecWanted = false;
        onAdsStateChange = null;
        ResetForNewRun();
    }

    public override void Update()
    {
        // answers queued by earlier frames; one answered now may queue another for the next frame
        for (int n = _answers.Count; n > 0; n--)
        {
            var answer = _answers.Dequeue();
            try { answer(); }
            catch (Exception e) { Log.Error("ad callback failed: " + e); }
        }
    }

    static void Emit(string format, string placement, string what)
    {
        if (GameEvents.IsOpen) GameEvents.Emit("ad", ("format", format), ("placement", placement), ("what", what));
    }

    /// <summary>
    /// An interstitial at <paramref name="placement"/>. The callback (may be none) gets true when an ad was shown
    /// and closed, false when none was shown. Before the player's first level start every request answers false;
    /// with the debug switch set nothing is shown and nothing answers.
    /// </summary>
    public void ShowInterstitials(bool isResume, int targetLevel, Action<bool>? callBack, string placement = "interstitial")
    {
        Emit("interstitial", placement, "requested");
        if (Prefs.GetInt("start_game", 0) == 0)
        {
            Emit("interstitial", placement, "refused");
            if (callBack != null) _answers.Enqueue(() => callBack(false));
            return;
        }
        if (CONFIG.IS_HACK_ADS) return;
        if (Answers.Interstitial == AdFill.None)
        {
            Emit("interstitial", placement, "failed");
            if (callBack != null) _answers.Enqueue(() => callBack(false));
            return;
        }
        Emit("interstitial", placement, "shown");
        _answers.Enqueue(() =>
        {
            Emit("interstitial", placement, "closed");
            callBack?.Invoke(true);
        });
    }

    /// <summary>A rewarded ad: the callback gets true once the ad was watched to the end, else false; exactly once.</summary>
    public void ShowRewarded(Action<bool> callBack, string placement = "rewarded")
    {
        Emit("rewarded", placement, "requested");
        if (Answers.Rewarded == RewardedEnd.None)
        {
            Emit("rewarded", placement, "failed");
            _answers.Enqueue(() => callBack(false));
            return;
        }
        Emit("rewarded", placement, "shown");
        bool grant = Answers.Rewarded == RewardedEnd.Grant;
        _answers.Enqueue(() =>
        {
            if (grant) Emit("rewarded", placement, "rewarded");
            Emit("rewarded", placement, "closed");
            callBack(grant);
        });
    }

    public void ShowBanner(bool isEnable)
    {
        bool on = isEnable && Answers.Banner == AdFill.Ready;
        if (on == BannerShown) return;
        BannerShown = on;
        Emit("banner", "banner", on ? "shown" : "closed");
    }

    /// <summary>Asks for the medium rectangle and remembers the wish; it shows only on a win or a loss screen.</summary>
    public void ShowMrec(bool isEnable)
    {
        _mrecWanted = isEnable;
        ApplyMrec(isEnable);
    }

    public void HideMrec() => ApplyMrec(false);
    public void ResumeMrec() => ApplyMrec(_mrecWanted);

    static void ApplyMrec(bool isEnable)
    {
        var screen = UIManager.InstanceOrNull?.CurrentScreen;
        bool on = isEnable && Answers.Mrec == AdFill.Ready && screen is SCREEN_CODE.WIN or SCREEN_CODE.LOSE;
        if (on == MrecShown) return;
        MrecShown = on;
        Emit("mrec", "result", on ? "shown" : "closed");
    }

    /// <summary>A full-screen ad opens or ends: the game is paused while it shows.</summary>
    public void ToggleIsShowingAds(bool isShowing)
    {
        if (IsShowingAds == isShowing) return;
        IsShowingAds = isShowing;
        Time.SetTimeScale(isShowing ? 0f : 1f, "ads");
        onAdsStateChange?.Invoke(isShowing);
    }
}
