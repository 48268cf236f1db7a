using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.Engine.Tweens;
using Vortana.Engine.UI;

namespace Vortana.Controller;

/// <summary>
/// A tutorial room's demonstration. The play button (<see cref="Play"/>) shows the instruction overlay, dims
/// the room and starts a scripted hero in the inset screen, which performs the room's move over and over, each
/// round on a fresh copy of the set-up (<see cref="resetObj"/>). The first tap after that releases the room's
/// hero (enemies start to play), moves the inset up out of the way and shows the hand pointing at it. The
/// inset is drawn by its own camera into a render texture, far from the room, so the two never meet.
/// <para>State: 0 waiting for play, 1 demonstration shown and waiting for the first tap, 2 playing.</para>
/// </summary>
public sealed class TutorialController : Component
{
    /// <summary>The room's tutorial, from its creation until it goes.</summary>
    public static TutorialController? Instance { get; private set; }

    /// <summary>The instruction overlay.</summary>
    public Node? view;
    /// <summary>The demonstration set-up: kept switched off, copied for every round.</summary>
    public Node? resetObj;
    /// <summary>Where the inset goes once the room is in play (its height is what counts).</summary>
    public Node? upAnchor;
    /// <summary>The inset screen on the interface.</summary>
    public Node? miniScreen;
    /// <summary>What invites the first tap; gone with it.</summary>
    public List<Node> mark = new();
    /// <summary>The script of the set-up (the copy's own is the one that runs).</summary>
    public TutorialElement? tutElement;
    /// <summary>The pointing hand shown beside the inset once the room is in play.</summary>
    public Node? hand;
    /// <summary>The camera that films the demonstration.</summary>
    public Camera? miniCamera;
    /// <summary>The picture of the inset, showing the render texture.</summary>
    public Image? miniImage;
    public int textureWidth = 360, textureHeight = 640;

    /// <summary>The inset's render target, made when the room starts.</summary>
    [NotSerialized] public RenderTexture? renderTexture;
    /// <summary>The colour format picked for it (the best the device offers).</summary>
    [NotSerialized] public MyUtils.RenderTextureFormat renderTextureFormat;
    /// <summary>The copy of the set-up playing now.</summary>
    [NotSerialized] public Node? clone;
    [NotSerialized] public int state;

    /// <summary>How many copies have been made (the first is round 1).</summary>
    public int Round => _round;
    /// <summary>The inset was hidden at the end of the room: no more rounds.</summary>
    public bool IsHidden => _hidden;

    int _round;
    bool _hidden;
    long _playFrame = -1;
    float _insetFromY, _insetToY;
    Action<float>? _moveInset;
    Action<SCREEN_CODE>? _onScreen;
    readonly List<PlayerController> _heroes = new();

    public override void Awake()
    {
        Instance = this;
        _moveInset = MoveInset;
        _onScreen = OnScreenChanged;
        UIManager.ScreenChanged += _onScreen;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        UIManager.ScreenChanged -= _onScreen;
        renderTexture?.Release();
        renderTexture = null;
    }

    public override void Start()
    {
        resetObj?.SetActive(false);
        view?.SetActive(false);
        UIManager.InstanceOrNull?.OffShadow();
        hand?.SetActive(false);
        // The inset has nothing to show before play: it comes with the demonstration.
        miniScreen?.SetActive(false);
        renderTextureFormat = MyUtils.GetRenderTextureFormat();
        if (miniCamera != null)
        {
            renderTexture = new RenderTexture(Math.Max(textureWidth, 1), Math.Max(textureHeight, 1)) { Name = "TutorialInset" };
            miniCamera.TargetTexture = renderTexture;
            miniCamera.Enabled = false;
            if (miniImage != null) miniImage.Sprite = renderTexture;
        }
        else Log.Warn($"tutorial '{Node.Path}' has no inset camera: the demonstration plays unseen");
        if (resetObj == null) Log.Warn($"tutorial '{Node.Path}' has no demonstration set-up (resetObj)");
    }

    /// <summary>The play button of a tutorial room: the demonstration starts and the first tap is awaited.</summary>
    public void Play()
    {
        if (state != 0) return;
        view?.SetActive(true);
        UIManager.InstanceOrNull?.ShowMark();
        ShowInset(true);
        CreateDemonstration();
        state = 1;
        // The press that worked the play button is not the first tap.
        _playFrame = Time.FrameCount;
        Emit("play");
    }

    /// <summary>Ends the current round: its copy goes and a fresh one starts.</summary>
    public void Reset()
    {
        if (clone != null && clone.Exists) Destroy(clone);
        clone = null;
        Emit("reset");
        if (!_hidden) CreateDemonstration();
    }

    /// <summary>The end of the room: the inset goes, and with it the demonstration.</summary>
    public void HideMiniScreen()
    {
        if (_hidden) return;
        _hidden = true;
        ShowInset(false);
        hand?.SetActive(false);
        view?.SetActive(false);
        if (clone != null && clone.Exists) Destroy(clone);
        clone = null;
        Emit("hidden");
    }

    /// <summary>Hides every mark.</summary>
    public void ClickStartAction()
    {
        for (int i = 0; i < mark.Count; i++) mark[i]?.SetActive(false);
    }

    public override void Update()
    {
        if (state != 1 || !Input.PointerDown || Time.FrameCount == _playFrame) return;
        FirstTap();
    }

    void FirstTap()
    {
        state = 2;
        UIManager.InstanceOrNull?.HideMark();
        MoveInsetUp();
        ClickStartAction();
        if (!_hidden) hand?.SetActive(true);
        var hero = MapView.InstanceOrNull?._player;
        if (hero != null && hero.Exists) hero.isStartGame = true;
        Emit("first_tap");
    }

    void CreateDemonstration()
    {
        if (resetObj == null) return;
        var copy = Instantiate(resetObj, resetObj.Parent);
        copy.Name = resetObj.Name + "(Round)";
        // Whatever the set-up says, its heroes are bots: they must not become the player's hero or hear the
        // pointer. Set before the copy wakes, since waking is when a hero registers.
        _heroes.Clear();
        copy.GetComponentsInChildren(_heroes, includeInactive: true);
        for (int i = 0; i < _heroes.Count; i++) _heroes[i].isBot = true;
        _heroes.Clear();
        copy.SetActive(true);
        clone = copy;
        _round++;
        var element = copy.GetComponent<TutorialElement>() ?? copy.GetComponentInChildren<TutorialElement>();
        if (element == null) Log.Warn($"tutorial set-up '{resetObj.Name}' has no demonstration script: the copy stands still");
        else element.Init();
        if (GameEvents.IsOpen) GameEvents.Emit("tutorial", ("what", "demo"), ("round", _round));
    }

    void MoveInsetUp()
    {
        var inset = miniScreen?.GetComponent<UiRect>();
        var anchor = upAnchor?.GetComponent<UiRect>();
        if (inset == null || anchor == null) return;
        _insetFromY = inset.AnchoredPosition.Y;
        _insetToY = anchor.AnchoredPosition.Y;
        Tween.To(0f, 1f, 0.5f, _moveInset!).SetTarget(this);
    }

    void MoveInset(float t)
    {
        var inset = miniScreen?.GetComponent<UiRect>();
        if (inset == null) return;
        var p = inset.AnchoredPosition;
        inset.AnchoredPosition = new Vector2(p.X, _insetFromY + (_insetToY - _insetFromY) * t);
    }

    // The inset belongs to play: a result screen or a popup over the room hides it, and it comes back with
    // the game screen (after a revive, say) until the room is over.
    void OnScreenChanged(SCREEN_CODE code)
    {
        if (state == 0 || _hidden) return;
        bool game = code == SCREEN_CODE.GAME;
        ShowInset(game);
        hand?.SetActive(game && state == 2);
    }

    void ShowInset(bool on)
    {
        miniScreen?.SetActive(on);
        if (miniCamera != null) miniCamera.Enabled = on && renderTexture != null;
    }

    static void Emit(string what)
    {
        if (GameEvents.IsOpen) GameEvents.Emit("tutorial", ("what", what));
    }
}
