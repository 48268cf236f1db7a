using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.UI;

namespace TollgroveSDK;

/// <summary>
/// What the local consent service answers (<c>--consent</c>): no form needed (<c>NotRequired</c>), a form the
/// player accepts or denies (it answers itself after a moment), a form that waits for the player (<c>Ask</c>),
/// or no answer at all from the service (<c>Error</c>).
/// </summary>
public enum ConsentAnswer { NotRequired, Accept, Deny, Ask, Error }

/// <summary>What the consent step asks the service with.</summary>
public readonly record struct ConsentRequest(bool TagForUnderAgeOfConsent, bool DebugGeographyEea, IReadOnlyList<string> TestDeviceIds);

/// <summary>The consent-form service the layer talks to; tests swap in scripted ones.</summary>
public interface IConsentService
{
    /// <summary>Brings the consent information up to date; <paramref name="done"/> gets an error text or null, on a later frame.</summary>
    void RequestUpdate(ConsentRequest request, Action<string?> done);
    /// <summary>Whether the player must answer a form before ads.</summary>
    bool IsFormRequired { get; }
    /// <summary>Shows the form when one is required; <paramref name="dismissed"/> gets an error text or null.</summary>
    void LoadAndShowFormIfRequired(Action<string?> dismissed);
    /// <summary>Whether ads may be requested now.</summary>
    bool CanRequestAds { get; }
    /// <summary>Whether the player agreed to personalised ads (true where no form is required).</summary>
    bool ConsentGiven { get; }
}

/// <summary>
/// Brings the player's consent up to date before any ad is asked for: asks the consent service, holds the game
/// while its form is on screen, and then starts the ad layer with the consent the player chose (no consent when
/// the service could not be had: the ads are then non-personalised). One pass per launch. Survives scene loads.
/// Reports <c>consent</c> events: <c>what</c> = required (<c>value</c> true/false), shown, answered
/// (<c>value</c> accept, deny or not_required), error (<c>value</c> the message).
/// </summary>
public sealed class UMPManager : Component
{
    public static UMPManager? Instance { get; private set; }

    /// <summary>The local service's answer for this run (the app sets it from <c>--consent</c>).</summary>
    public static ConsentAnswer Answer = ConsentAnswer.NotRequired;
    public static Func<Runtime, IConsentService> ServiceFactory = rt => new LocalConsentService(rt, Answer);

    public bool _isDebug;
    public List<string> _testDeviceIds = new();

    Action<bool>? _callback;
    Action? _pauseFunc, _resumeFunc;
    IConsentService? _service;
    float _scaleBefore = 1f;
    bool _paused, _done;

    /// <summary>Whether the consent step has finished (the ad layer has started, or will not in this run).</summary>
    public bool IsDone => _done;

    public static void ResetForTests()
    {
        Answer = ConsentAnswer.NotRequired;
        ServiceFactory = rt => new LocalConsentService(rt, Answer);
        Instance = null;
    }

    public override void Awake()
    {
        Instance = this;
        Node.DontDestroyOnLoad();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        TG_Utils.Log("===> start ump");
        InitUMP(consent => MediationManager.Instance?.Init(consent), PauseTime, ResumeTime);
    }

    public void InitUMP(Action<bool> callback, Action pauseFunc, Action resumeFunc)
    {
        _callback = callback;
        _pauseFunc = pauseFunc;
        _resumeFunc = resumeFunc;
        Init();
    }

    public void Init()
    {
        _service ??= ServiceFactory(Node.Runtime!);
        var request = new ConsentRequest(false, _isDebug, _isDebug ? _testDeviceIds : Array.Empty<string>());
        _service.RequestUpdate(request, OnUpdate);
    }

    public void PauseGame() => _pauseFunc?.Invoke();
    public void ResumeGame() => _resumeFunc?.Invoke();

    // The form holds the game; it gives back the scale it found.
    void PauseTime()
    {
        if (_paused) return;
        _paused = true;
        _scaleBefore = Time.TimeScale;
        Time.SetTimeScale(0f, "consent");
    }

    void ResumeTime()
    {
        if (!_paused) return;
        _paused = false;
        Time.SetTimeScale(_scaleBefore, "consent");
    }

    void OnUpdate(string? error)
    {
        if (!this.IsAlive()) return;
        if (error != null)
        {
            TG_Utils.Log("consent information could not be updated: " + error + " (non-personalised ads)", TG_LogType.Warning);
            Emit("error", error);
            Finish(consent: false);
            return;
        }
        bool required = _service!.IsFormRequired;
        Emit("required", required);
        PauseGame();
        if (required) Emit("shown", "form");
        _service.LoadAndShowFormIfRequired(OnDismissed);
    }

    void OnDismissed(string? error)
    {
        if (!this.IsAlive()) return;
        ResumeGame();
        if (error != null)
        {
            TG_Utils.Log("consent form error: " + error + " (non-personalised ads)", TG_LogType.Warning);
            Emit("error", error);
            Finish(consent: false);
            return;
        }
        bool consent = _service!.ConsentGiven;
        Emit("answered", !_service.IsFormRequired ? "not_required" : consent ? "accept" : "deny");
        if (_service.CanRequestAds) Finish(consent);
        else
        {
            _done = true;
            TG_Utils.Log("consent: ads may not be requested, no ads in this run");
        }
    }

    void Finish(bool consent)
    {
        _done = true;
        var cb = _callback;
        _callback = null;
        try { cb?.Invoke(consent); }
        catch (Exception e) { Log.Error("starting the ad layer failed: " + e); }
    }

    static void Emit(string what, object value)
    {
        if (GameEvents.IsOpen) GameEvents.Emit("consent", ("what", what), ("value", value));
    }
}

/// <summary>
/// The local consent service: answers on the next frame; a required form is a real dialog over the game
/// (<see cref="ConsentDialog"/>) that the player answers, or that answers itself after a moment as
/// <c>--consent accept|deny</c> says.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    /// <summary>Seconds of real time an accept or deny form stays on screen before it answers itself.</summary>
    public const float AutoAnswerAfter = 0.8f;

    readonly Runtime _rt;
    readonly ConsentAnswer _answer;
    bool _given;

    public LocalConsentService(Runtime rt, ConsentAnswer answer) { _rt = rt; _answer = answer; }

    public void RequestUpdate(ConsentRequest request, Action<string?> done)
    {
        string? error = _answer == ConsentAnswer.Error ? "the consent service did not answer" : null;
        _rt.Post(() => done(error));
    }

    public bool IsFormRequired => _answer is ConsentAnswer.Accept or ConsentAnswer.Deny or ConsentAnswer.Ask;
    public bool CanRequestAds => _answer != ConsentAnswer.Error;
    public bool ConsentGiven => _answer == ConsentAnswer.NotRequired || _given;

    public void LoadAndShowFormIfRequired(Action<string?> dismissed)
    {
        if (!IsFormRequired)
        {
            dismissed(null);
            return;
        }
        float auto = _answer == ConsentAnswer.Ask ? -1f : AutoAnswerAfter;
        bool autoAccept = _answer == ConsentAnswer.Accept;
        ConsentDialog.Show(auto, autoAccept, accepted =>
        {
            _given = accepted;
            dismissed(null);
        });
    }
}

/// <summary>The consent form: a dialog above everything, with agree and refuse buttons. Survives scene loads.</summary>
public sealed class ConsentDialog : Component
{
    public const string AcceptButton = "btnConsentAccept";
    public const string DenyButton = "btnConsentDeny";

    Action<bool>? _answered;
    float _autoIn;
    bool _autoAccept;

    public static ConsentDialog Show(float autoAnswerAfter, bool autoAccept, Action<bool> answered)
    {
        var d = Build();
        d._answered = answered;
        d._autoIn = autoAnswerAfter;
        d._autoAccept = autoAccept;
        return d;
    }

    static ConsentDialog Build()
    {
        var canvas = ServiceUi.Canvas("ConsentCanvas", 310);
        var d = canvas.AddComponent<ConsentDialog>();
        var c = new Vector2(0.5f, 0.5f);
        var sheet = ServiceUi.Stretch(canvas, "Sheet");
        ServiceUi.Fill(sheet, ServiceUi.Hex("#000000B3"));
        var panel = ServiceUi.Rect(sheet, "Panel", c, new Vector2(0, 0), new Vector2(940, 1240));
        ServiceUi.Fill(panel, ServiceUi.Hex("#1B2440"), radius: 56, outline: 6, outlineColor: ServiceUi.Ink, raycast: false);
        ServiceUi.Words(panel, "Title", "隐私与广告", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(840, 130), 84, bold: true, outline: 5);
        ServiceUi.Words(panel, "Subtitle", "Privacy and ads", new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(840, 70), 46, ServiceUi.Hex("#C9D6F2"));
        var body = ServiceUi.Words(panel, "Body",
            "我们和广告伙伴会使用设备信息来展示更适合你的广告。你可以同意个性化广告，或拒绝并只看普通广告。",
            c, new Vector2(0, 110), new Vector2(820, 330), 48);
        body.LineSpacing = 1.15f;
        ServiceUi.Words(panel, "BodyEn", "Agree to personalised ads, or refuse and see non-personalised ones.",
            c, new Vector2(0, -120), new Vector2(820, 100), 38, ServiceUi.Hex("#C9D6F2"));
        ServiceUi.Button(panel, AcceptButton, "同意 Agree", new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(700, 150), primary: true, font: 60)
            .OnClick += () => d.Choose(true);
        ServiceUi.Button(panel, DenyButton, "拒绝 Refuse", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(700, 130), primary: false, font: 54)
            .OnClick += () => d.Choose(false);
        return d;
    }

    public override void Update()
    {
        if (_autoIn < 0f || _answered == null) return;
        _autoIn -= Time.UnscaledDeltaTime;
        if (_autoIn <= 0f) Choose(_autoAccept);
    }

    void Choose(bool accepted)
    {
        var a = _answered;
        _answered = null;
        if (a == null) return;
        Node.Destroy();
        a(accepted);
    }
}
