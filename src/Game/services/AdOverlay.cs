using System.Globalization;
using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace TollgroveSDK;

public enum AdKind { Interstitial, Rewarded, AppOpen }

/// <summary>What a full-screen ad on the overlay tells the format that showed it.</summary>
internal interface IFullScreenAdListener
{
    void OnAdOpened();
    void OnAdReward();
    void OnAdClosed();
}

/// <summary>
/// The local ad network's pictures: full-screen ads (interstitial, rewarded, app-open) with a countdown and a close
/// button, the banner strip at the foot of the screen and the medium-rectangle box, each clearly marked as a
/// local placeholder where a real ad would cover the game. Its canvas sits above every screen of the game and
/// survives scene loads.
/// <para>A full-screen ad plays on real time (a paused game does not stop it; a window in the background does),
/// closes by itself at its end, and never ends in the frame it was asked for: the caller always hears on a later
/// frame. The close button: an interstitial can be skipped after two seconds, a rewarded ad closed at any time
/// (the reward is then lost), an app-open ad at once.</para>
/// </summary>
public sealed class AdOverlay : Component
{
    public const string CloseButton = "btnAdClose";
    public const string BannerButton = "BannerAd";
    public const string MrecButton = "MrecAd";
    const float SkipAfter = 2f;

    static AdOverlay? _instance;

    Node? _full, _banner, _mrec;
    Label? _tag, _title, _body, _countdown, _closeCaption;
    Image? _progress;
    Button? _close;

    IFullScreenAdListener? _listener;
    AdKind _kind;
    RewardedEnd _end;
    float _length, _elapsed;
    long _startFrame;
    bool _rewardAfterClose;
    IFullScreenAdListener? _lateListener;
    int _shownSeconds = -1;

    /// <summary>Whether a full-screen ad is on the overlay now.</summary>
    public bool IsPlaying => _listener != null;
    public AdKind PlayingKind => _kind;
    public bool BannerVisible => _banner != null && _banner.ActiveSelf;
    public bool MrecVisible => _mrec != null && _mrec.ActiveSelf;

    /// <summary>Raised when the player taps the banner or the medium rectangle.</summary>
    internal Action? BannerClicked, MrecClicked;

    /// <summary>The overlay of this run, made on first use.</summary>
    public static AdOverlay Instance
    {
        get
        {
            if (!IsCurrent(_instance))
                _instance = World.FindObjectOfType<AdOverlay>(includeInactive: true) ?? Build();
            return _instance!;
        }
    }

    internal static AdOverlay? InstanceOrNull => IsCurrent(_instance) ? _instance : null;

    // One overlay per runtime (tests run many one after the other).
    static bool IsCurrent(AdOverlay? o) => o is not null && o.IsAlive() && o.Node.Runtime == Runtime.CurrentOrNull;

    static AdOverlay Build()
    {
        var canvas = ServiceUi.Canvas("AdCanvas", 300);
        var o = canvas.AddComponent<AdOverlay>();
        o.Make(canvas);
        return o;
    }

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    void Make(Node canvas)
    {
        // Full-screen ad: a dark sheet that takes every press, a card that says what it is, a countdown, a bar.
        _full = ServiceUi.Stretch(canvas, "FullScreenAd");
        ServiceUi.Fill(_full, ServiceUi.Hex("#070B16F5"));
        var card = ServiceUi.Rect(_full, "Card", Centre, new Vector2(0, 40), new Vector2(920, 1280));
        ServiceUi.Fill(card, ServiceUi.Hex("#22315A"), radius: 56, outline: 8, outlineColor: ServiceUi.Accent, raycast: false);
        var tagBox = ServiceUi.Rect(card, "Tag", new Vector2(0, 1), new Vector2(60, -60), new Vector2(420, 90), pivot: new Vector2(0, 1));
        ServiceUi.Fill(tagBox, ServiceUi.Accent, radius: 45, raycast: false);
        _tag = ServiceUi.Words(tagBox, "Text", "AD · 本地广告", Centre, Vector2.Zero, new Vector2(390, 80), 46, ServiceUi.Ink, bold: true);
        _title = ServiceUi.Words(card, "Title", "", new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(840, 160), 84, bold: true, outline: 5);
        _body = ServiceUi.Words(card, "Body", "", new Vector2(0.5f, 1), new Vector2(0, -470), new Vector2(820, 180), 46, ServiceUi.Hex("#C9D6F2"));
        var ring = ServiceUi.Rect(card, "Ring", Centre, new Vector2(0, -120), new Vector2(330, 330));
        ServiceUi.Fill(ring, ServiceUi.Hex("#141C33"), radius: 165, outline: 10, outlineColor: ServiceUi.Accent, raycast: false);
        _countdown = ServiceUi.Words(ring, "Countdown", "", Centre, Vector2.Zero, new Vector2(300, 220), 150, ServiceUi.Accent, bold: true, outline: 6);
        var bar = ServiceUi.Rect(card, "Bar", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(760, 40));
        ServiceUi.Fill(bar, ServiceUi.Hex("#141C33"), radius: 20, raycast: false);
        var fill = ServiceUi.Stretch(bar, "Fill");
        _progress = ServiceUi.Fill(fill, ServiceUi.Accent, radius: 20, raycast: false);
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        ServiceUi.Words(card, "Note", "本地测试广告 · local test ad, no network", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(820, 60), 36, ServiceUi.Hex("#8EA0C8"));
        _close = ServiceUi.Button(_full, CloseButton, "×", new Vector2(1, 1), new Vector2(-110, -110), new Vector2(300, 130), primary: false, font: 56);
        _closeCaption = _close.Node.FindDeep("Caption")?.GetComponent<Label>();
        _close.OnClick += ClickClose;
        _full.SetActive(false);

        // The banner strip: 50 points high on a phone, full width, at the foot.
        _banner = ServiceUi.Rect(canvas, BannerButton, new Vector2(0.5f, 0), new Vector2(0, 75), new Vector2(1080, 150));
        ServiceUi.Fill(_banner, ServiceUi.Hex("#E9EEF8"), outline: 4, outlineColor: ServiceUi.Accent);
        _banner.AddComponent<Button>().OnClick += () => BannerClicked?.Invoke();
        var bTag = ServiceUi.Rect(_banner, "Tag", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(110, 64), pivot: new Vector2(0, 0.5f));
        ServiceUi.Fill(bTag, ServiceUi.Accent, radius: 14, raycast: false);
        ServiceUi.Words(bTag, "Text", "AD", Centre, Vector2.Zero, new Vector2(100, 56), 40, ServiceUi.Ink, bold: true);
        ServiceUi.Words(_banner, "Text", "本地广告 · 横幅 local banner", Centre, new Vector2(60, 0), new Vector2(820, 100), 48, ServiceUi.Ink);
        _banner.SetActive(false);

        // The medium rectangle: 300 × 250 points (720 × 600 reference pixels), centred a little above the middle.
        // The result screen's panels are laid out around it: the title and the reward above (it starts 480 reference
        // pixels from the top), the skin bar, the countdown and the buttons below (it ends 840 from the bottom).
        _mrec = ServiceUi.Rect(canvas, MrecButton, Centre, new Vector2(0, 180), new Vector2(720, 600));
        ServiceUi.Fill(_mrec, ServiceUi.Hex("#E9EEF8"), radius: 24, outline: 6, outlineColor: ServiceUi.Accent);
        _mrec.AddComponent<Button>().OnClick += () => MrecClicked?.Invoke();
        var mTag = ServiceUi.Rect(_mrec, "Tag", new Vector2(0, 1), new Vector2(30, -30), new Vector2(380, 80), pivot: new Vector2(0, 1));
        ServiceUi.Fill(mTag, ServiceUi.Accent, radius: 40, raycast: false);
        ServiceUi.Words(mTag, "Text", "AD · 本地广告", Centre, Vector2.Zero, new Vector2(360, 70), 42, ServiceUi.Ink, bold: true);
        ServiceUi.Words(_mrec, "Title", "中矩形广告", Centre, new Vector2(0, 20), new Vector2(660, 130), 84, ServiceUi.Ink, bold: true);
        ServiceUi.Words(_mrec, "Body", "local medium rectangle · 300 × 250", Centre, new Vector2(0, -90), new Vector2(660, 70), 38, ServiceUi.Hex("#34466E"));
        _mrec.SetActive(false);
    }

    public override void Awake()
    {
        if (!IsCurrent(_instance)) _instance = this;
        Node.DontDestroyOnLoad();
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    internal void SetBanner(bool on) => _banner?.SetActive(on);
    internal void SetMrec(bool on) => _mrec?.SetActive(on);

    /// <summary>Puts a full-screen ad on the overlay; the listener hears it open now and close on a later frame.</summary>
    internal void Play(AdKind kind, float length, RewardedEnd end, IFullScreenAdListener listener)
    {
        if (_listener != null) FinishClose();   // one at a time: an ad still up is closed first
        _listener = listener;
        _kind = kind;
        _end = end;
        _length = length;
        _elapsed = 0f;
        _startFrame = Time.FrameCount;
        _shownSeconds = -1;
        switch (kind)
        {
            case AdKind.Interstitial:
                _title!.Text = "插页广告";
                _body!.Text = "Interstitial · 本地测试";
                break;
            case AdKind.Rewarded:
                _title!.Text = "看完领取奖励";
                _body!.Text = "Rewarded · watch to the end for the reward";
                break;
            default:
                _title!.Text = "开屏广告";
                _body!.Text = "App open · 游戏马上开始";
                break;
        }
        _tag!.Text = "AD · 本地广告";
        _full!.SetActive(true);
        UpdateFace();
        listener.OnAdOpened();
    }

    /// <summary>Whether the player may close the ad now.</summary>
    public bool CanClose => _listener != null && (_kind != AdKind.Interstitial || _elapsed >= MathF.Min(SkipAfter, _length));

    void ClickClose()
    {
        if (!CanClose) return;
        FinishClose();
    }

    public override void Update()
    {
        if (_lateListener != null)
        {
            // the network's reward report that came after the close
            var late = _lateListener;
            _lateListener = null;
            late.OnAdReward();
        }
        if (_listener == null || Time.FrameCount == _startFrame) return;
        var rt = Node.Runtime!;
        if (rt.HasFocus) _elapsed += Time.UnscaledDeltaTime;
        if (_kind == AdKind.Rewarded && _end == RewardedEnd.Close && _elapsed >= _length * 0.5f)
        {
            FinishClose();
            return;
        }
        if (_elapsed >= _length)
        {
            if (_kind == AdKind.Rewarded && _end == RewardedEnd.Grant) _listener.OnAdReward();
            _rewardAfterClose = _kind == AdKind.Rewarded && _end == RewardedEnd.Late;
            FinishClose();
            return;
        }
        UpdateFace();
    }

    void FinishClose()
    {
        var l = _listener;
        _listener = null;
        _full?.SetActive(false);
        if (_rewardAfterClose) _lateListener = l;
        _rewardAfterClose = false;
        l?.OnAdClosed();
    }

    static readonly string[] SecondsText = MakeSeconds();

    static string[] MakeSeconds()
    {
        var s = new string[100];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    // Only when the whole second changes, so a playing ad builds no strings frame after frame.
    void UpdateFace()
    {
        float left = MathF.Max(0f, _length - _elapsed);
        if (_progress != null) _progress.FillAmount = _length > 0 ? _elapsed / _length : 1f;
        int secs = (int)MathF.Ceiling(left);
        bool canClose = CanClose;
        int key = secs * 2 + (canClose ? 1 : 0);
        if (key == _shownSeconds) return;
        _shownSeconds = key;
        _countdown!.Text = SecondsText[Math.Min(secs, SecondsText.Length - 1)];
        if (_closeCaption != null)
        {
            _closeCaption.Text = _kind switch
            {
                AdKind.Rewarded => "关闭 ×",
                AdKind.AppOpen => "继续 ›",
                _ => canClose ? "跳过 ×" : "请稍候",
            };
        }
        if (_close != null) _close.Interactable = canClose;
    }
}
