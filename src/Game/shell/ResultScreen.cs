using System.Globalization;
using TollgroveSDK;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;
using Vortana.View;

namespace Vortana.UI;

/// <summary>
/// The screen that ends every run, one panel per outcome: the fail panel (a revive offer with a countdown), the
/// lose panel (retry), the campaign win (money, the bar toward the next skin), the end of a tutorial room, the
/// event win (stars) and the two duel panels. It pays the money, moves the campaign on, counts wins toward the
/// next skin and hands over to the unlock screen, records event stars, and every way out reloads the scene.
/// </summary>
/// <remarks>
/// What a reward stores is stored the moment it is taken, all at once: the campaign, the skin progress with the
/// next skin's id, and the money. The coins that fly afterwards only show it, so a run that ends during them
/// loses nothing, and leaving from the win screen (or retrying) stores nothing and hands out no skin.
/// </remarks>
public sealed class ResultScreen : Component
{
    public const int MULTI = 5;
    const float UnlockDelay = 0.75f;
    const float ButtonsDelay = 1.5f;
    const float BarSeconds = 0.5f;

    // panels
    public Node? failObj;
    public Node? loseObj;
    public Node? winObj;
    public Node? endTutObj;
    public Node? winXmasObj;
    public Node? winPvpObj;
    public Node? failPvpObj;
    /// <summary>Where the fail panels show the in-game enemy-count panel.</summary>
    public Node? failInfo;
    public Node? failPvpInfo;

    // labels
    public List<Label> lbLevel = new();
    public Label? lbTutorial;
    public List<Label> lbCount = new();
    public Label? lbMoney;
    public Label? lbMoneyAds;
    public Label? lbProgress;
    public Label? lbXmasProgress;
    /// <summary>The balance shown on the result screen; it counts up when the coins arrive.</summary>
    public Label? lbBalance;

    // pictures and bars
    public Image? ava;
    public Image? progress;
    public Image? xmasProgress;
    public Node? animCount;
    public Node? animMulti;
    public Node? contentAva;

    // buttons
    public Button? btnAds;
    public Button? btnNo;
    public Button? btnContinue;
    /// <summary>The duel win's reward button (its amount is on its binding).</summary>
    public Button? btnGetMoney;

    public EffectGetMoney? effect;
    public List<Node> stars = new();

    /// <summary>Seconds the revive offer stays before the lose panel (0: only a button leads on).</summary>
    public float countTimeFail = 5f;

    [NotSerialized] public int multi = MULTI;
    [NotSerialized] public int progressSkin;
    [NotSerialized] public int nextLevel;
    [NotSerialized] public Node? info;
    [NotSerialized] public Node? cacheParent;

    // the skin the filled bar hands out (0: none), and the id stored as the next one when the reward is taken
    int _unlockSkin;
    int _nextSkinToStore;
    bool _skinShown;
    bool _rewardTaken;
    bool _waitingReward;
    bool _waitingRevive;
    bool _leaving;
    bool _failing;
    int _balanceShown;

    readonly Action<float> _onSkinBar;
    readonly Action<float> _onXmasBar;
    readonly Action<float> _onBalance;

    static readonly string[] Percent = Table(101, "%");
    static readonly string[] OfTen = Table(11, "/10");
    static readonly string[] Seconds = Table(100, "");

    public ResultScreen()
    {
        _onSkinBar = v => ShowSkinBar(v);
        _onXmasBar = v => ShowXmasBar(v);
        _onBalance = v => { if (lbBalance != null) lbBalance.Text = Number((int)v); };
    }

    static string[] Table(int count, string suffix)
    {
        var t = new string[count];
        for (int i = 0; i < count; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        return t;
    }

    static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The skin the bar hands out on this win (0: none), for the unlock screen and tests.</summary>
    public int UnlockSkin => _unlockSkin;

    public override void OnEnable()
    {
        // the level just played, named as the header named it
        string title = HeaderView.LevelTitle();
        for (int i = 0; i < lbLevel.Count; i++) if (lbLevel[i] != null) lbLevel[i].Text = title;
        _balanceShown = Data.GetMoney();
        if (lbBalance != null) lbBalance.Text = Number(_balanceShown);
        if (lbMoney != null) lbMoney.Text = "+" + Number(CONFIG.MONEY_WIN);
        if (lbMoneyAds != null) lbMoneyAds.Text = "+" + Number(multi * CONFIG.MONEY_WIN);
    }

    public override void Update()
    {
        // the revive offer's countdown; it holds while the revive ad is on its way
        if (!_failing || _waitingRevive || countTimeFail <= 0f) return;
        countTimeFail -= Time.DeltaTime;
        if (countTimeFail < 0f)
        {
            countTimeFail = 0f;
            ShowLose();
            return;
        }
        int s = Math.Clamp((int)countTimeFail, 0, Seconds.Length - 1);
        for (int i = 0; i < lbCount.Count; i++) if (lbCount[i] != null) lbCount[i].Text = Seconds[s];
    }

    // ------------------------------------------------------------------ showing the panels

    void Panels(Node? shown)
    {
        Show(failObj, shown == failObj);
        Show(failPvpObj, shown == failPvpObj);
        Show(loseObj, shown == loseObj);
        Show(winObj, shown == winObj);
        Show(winPvpObj, shown == winPvpObj);
        Show(endTutObj, shown == endTutObj);
        Show(winXmasObj, shown == winXmasObj);
    }

    static void Show(Node? n, bool on)
    {
        if (n != null && n.ActiveSelf != on) n.SetActive(on);
    }

    static void Emit(string panel)
    {
        if (GameEvents.IsOpen) GameEvents.Emit("result", ("panel", panel));
    }

    static void Play(string sound) => CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName(sound);
    static void Stop(string sound) => CoreSound.SoundManager.InstanceOrNull?.StopSound(sound);
    static MediationManager? Ads => MediationManager.Instance;

    void Open()
    {
        if (!Node.ActiveSelf) Node.SetActive(true);
    }

    /// <summary>The hero was killed: the revive offer (no revive in a duel, whose hero cannot come back).</summary>
    public void ShowFail()
    {
        Open();
        Panels(UIManager.PvpMode ? failPvpObj : failObj);
        _failing = true;
        int s = Math.Clamp((int)countTimeFail, 0, Seconds.Length - 1);
        for (int i = 0; i < lbCount.Count; i++) if (lbCount[i] != null) lbCount[i].Text = Seconds[s];
        Ads?.ShowMrec(true);
        Emit(UIManager.PvpMode ? "fail_pvp" : "fail");
    }

    /// <summary>The in-game screen's enemy-count panel, shown on the fail panel until a revive gives it back.</summary>
    public void GetInfoListEnemy(Node info)
    {
        if (info == null) return;
        // each fail panel keeps a place for it between its title and the ad box (the panel itself if it has none)
        var host = UIManager.PvpMode ? failPvpInfo ?? failPvpObj : failInfo ?? failObj;
        cacheParent = info.Parent;
        if (host != null) info.SetParent(host, false);
        this.info = info;
    }

    /// <summary>The revive offer is over: the retry panel.</summary>
    public void ShowLose()
    {
        _failing = false;
        Stop("Clock");
        Play("Lose");
        Open();
        Panels(loseObj);
        Emit("lose");
    }

    /// <summary>A campaign or duel win. With <paramref name="isDelay"/> the reward buttons wait 1.5 s (the rating offer is coming).</summary>
    public void ShowWin(bool isDelay)
    {
        Play("Win");
        Open();
        bool duel = UIManager.PvpMode;
        Panels(duel ? winPvpObj : winObj);
        Ads?.ShowMrec(true);
        _rewardTaken = false;
        if (isDelay)
        {
            SetRewardButtons(false);
            StartSequence(After(ButtonsDelay, EnableRewardButtons));
        }
        else SetRewardButtons(true);

        int level = Math.Max(1, Data.GetLevel());
        nextLevel = level + 1;
        progressSkin = 0;
        _unlockSkin = 0;
        _nextSkinToStore = Data.GetCurretSkinUnlock();
        _skinShown = false;

        // A duel reward moves nothing on, so it counts no skin progress: the same bar would hand out the same
        // skin again on every duel won.
        if (!duel) SkinProgress(level);
        else Show(contentAva, false);

        // the event popup waits for the home screen of the level it unlocks
        if (!duel && InList(GameData.LevelUnlockXmas, nextLevel)) UIManager.ShowPopupXmas = true;

        if (GameEvents.IsOpen)
        {
            if (_skinShown) GameEvents.Emit("result", ("panel", duel ? "win_pvp" : "win"), ("from", _from), ("to", _to));
            else Emit(duel ? "win_pvp" : "win");
        }
    }

    int _from, _to;

    static bool InList(List<int>? list, int value)
    {
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return true;
        return false;
    }

    void SkinProgress(int level)
    {
        var main = GameData.SkinDataMain;
        int nextId = NextSkinId(Data.GetCurretSkinUnlock());
        _nextSkinToStore = nextId;
        if (main == null || main.Count == 0 || level > main[^1].levelUnlockSkin || !IsMainSkin(nextId))
        {
            // past the last skin the bar can give: nothing to show, and the progress starts again from 0
            Show(contentAva, false);
            return;
        }
        Show(contentAva, true);
        _skinShown = true;
        int p = Math.Clamp(Data.GetProgressSkin(), 0, CONFIG.TOTAL_STEP_GET_SKIN - 1);
        (_from, _to) = SkinBar(level, p);
        ShowSkinBar(_from);
        Tween.To(_from, _to, BarSeconds, _onSkinBar).SetTarget(this);
        if (ava != null)
        {
            // until the skin's picture exists the frame shows its question mark
            ava.Sprite = LoadIcon(nextId);
            Show(ava.Node, ava.Sprite != null);
        }
        if (_to >= 100)
        {
            SetRewardButtons(false);
            _unlockSkin = nextId;
            _nextSkinToStore = nextId + 1;
            progressSkin = 0;
            StartSequence(After(UnlockDelay, OpenUnlock));
        }
        else progressSkin = p + 1;
    }

    /// <summary>
    /// The bar's percentages on a campaign win: half steps on the first two levels (0 → 50, 50 → 100), thirds
    /// from level 3 on (0 → 33, 33 → 66, 66 → 100).
    /// </summary>
    public static (int from, int to) SkinBar(int level, int progress)
    {
        if (level <= 2) return (50 * level - 50, 50 * (progress + 1));
        float steps = CONFIG.TOTAL_STEP_GET_SKIN;
        return ((int)(progress / steps * 100f), (int)((progress + 1) / steps * 100f));
    }

    /// <summary>
    /// The skin the bar works toward, from the stored id: an id the player owns already (from the shop) is
    /// passed over for the next main skin up that is not owned.
    /// </summary>
    public static int NextSkinId(int stored)
    {
        var owned = Wardrobe.Read();
        int id = stored;
        while (IsMainSkin(id) && owned.Contains(id)) id++;
        return id;
    }

    /// <summary>Whether the id is one of the campaign skins (the ones the bar can hand out).</summary>
    public static bool IsMainSkin(int id)
    {
        var main = GameData.SkinDataMain;
        if (main == null) return false;
        for (int i = 0; i < main.Count; i++) if (main[i].skinID == id) return true;
        return false;
    }

    static Texture2D? LoadIcon(int id)
    {
        string path = "Img/IconSkin/Char_" + Number(id);
        var assets = Runtime.Current?.Assets;
        if (assets == null || !assets.Exists(path, typeof(Texture2D))) return null;
        return Vortana.Engine.Assets.Resources.Load<Texture2D>(path);
    }

    void ShowSkinBar(float v)
    {
        int pct = Math.Clamp((int)v, 0, 100);
        if (lbProgress != null) lbProgress.Text = Percent[pct];
        if (progress != null) progress.FillAmount = v / 100f;
    }

    void OpenUnlock()
    {
        Ads?.HideMrec();
        UIManager.InstanceOrNull?.ShowUnlockAvaScreen(_unlockSkin);
        EnableRewardButtons();
    }

    void SetRewardButtons(bool on)
    {
        if (btnAds != null) btnAds.Interactable = on;
        if (btnNo != null) btnNo.Interactable = on;
    }

    void EnableRewardButtons()
    {
        if (!_rewardTaken && !_waitingReward) SetRewardButtons(true);
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>
    /// Moves the campaign on after a win: last level, campaign level, the skin progress and the next skin's id,
    /// then the next template by the level rule. Called the moment a reward is taken, never at the win itself.
    /// </summary>
    public void SetLevel()
    {
        if (nextLevel < 2) nextLevel = Math.Max(1, Data.GetLevel()) + 1;
        Data.SetProgressSkin(progressSkin);
        Data.SetCurrentSkinUnlock(_nextSkinToStore);
        LoadLevel.AdvanceCampaign(nextLevel);
    }

    /// <summary>SetMulti from the multiplier indicator: the reward stays ×5.</summary>
    public void SetMulti(int multi) { }

    /// <summary>The base reward: 90, the campaign moves on.</summary>
    public void ClickGetBaseMoney()
    {
        if (_rewardTaken || _waitingReward) return;
        Play("Collect_money");
        Pay(CONFIG.MONEY_WIN, "win", btnNo);
        Ads?.ShowInterstitials(false, Data.GetLevel(), null, "base_money");
    }

    /// <summary>The advertised reward: ×5 once the ad was watched; a refused or closed ad pays nothing and gives the buttons back.</summary>
    public void ClickGetMultiMoney()
    {
        if (_rewardTaken || _waitingReward) return;
        Play("Collect_money");
        SetRewardButtons(false);
        if (CONFIG.IS_HACK_ADS) { Pay(multi * CONFIG.MONEY_WIN, "win_x5", btnAds); return; }
        var ads = Ads;
        if (ads == null) { SetRewardButtons(true); return; }
        _waitingReward = true;
        ads.ShowRewarded(OnMultiAnswer, "multiply");
    }

    void OnMultiAnswer(bool granted)
    {
        if (!_waitingReward || _rewardTaken) return;
        _waitingReward = false;
        if (granted) Pay(multi * CONFIG.MONEY_WIN, "win_x5", btnAds);
        else SetRewardButtons(true);
    }

    // The campaign, the skin progress and the money are stored here, together; the coins then only show it.
    void Pay(int amount, string reason, Button? from)
    {
        _rewardTaken = true;
        SetRewardButtons(false);
        SetLevel();
        Data.AddMoney(amount, reason);
        FlyCoins(from, LeaveAfterCoins);
    }

    /// <summary>A duel's reward: its amount, and the game goes back to the campaign.</summary>
    public void ClickGetMoney(int value)
    {
        if (_rewardTaken) return;
        _rewardTaken = true;
        Play("Collect_money");
        if (btnGetMoney != null) btnGetMoney.Interactable = false;
        Data.AddMoney(value, "duel");
        UIManager.PvpMode = false;
        FlyCoins(btnGetMoney, LeaveAfterCoins);
        Ads?.ShowInterstitials(false, Data.GetLevel(), null, "duel_money");
    }

    void FlyCoins(Button? from, Action then)
    {
        if (effect == null) { then(); return; }
        effect.PlaceAt(from?.Node);
        effect.Play(then);
        // the counter counts up as the first coins reach it
        if (lbBalance != null)
            Tween.To(_balanceShown, Data.GetMoney(), 0.35f, _onBalance).SetDelay(0.8f).SetTarget(this);
    }

    void LeaveAfterCoins()
    {
        if (lbBalance != null) lbBalance.Text = Number(Data.GetMoney());
        Ads?.HideMrec();
        HeaderView.Instance?.UpdateMoney();
        Reload();
    }

    /// <summary>Revive after a granted ad (or at once with the debug switch); a refused ad leaves the offer up.</summary>
    public void ClickRevive()
    {
        if (_waitingRevive || _leaving) return;
        Ads?.HideMrec();
        Stop("Clock");
        Play("UI");
        if (UIManager.PvpMode) return;      // a duel's hero cannot come back
        if (CONFIG.IS_HACK_ADS) { Revive(); return; }
        var ads = Ads;
        if (ads == null) return;
        _waitingRevive = true;
        ads.ShowRewarded(OnReviveAnswer, "revive");
    }

    void OnReviveAnswer(bool granted)
    {
        if (!_waitingRevive) return;
        _waitingRevive = false;
        if (granted && _failing) Revive();
        else if (Node.ActiveInHierarchy) Ads?.ResumeMrec();
    }

    void Revive()
    {
        _failing = false;
        UIManager.InstanceOrNull?.ShowGameScreen();
        if (info != null && cacheParent != null && cacheParent.Exists) info.SetParent(cacheParent, false);
        info = null;
        Node.SetActive(false);
        MapView.InstanceOrNull?._player?.Revive();
    }

    /// <summary>Retry: the same level again; the campaign does not move.</summary>
    public void ClickReloadLevel()
    {
        if (_leaving) return;
        Play("UI");
        Ads?.ShowMrec(false);
        Reload();
        Ads?.ShowInterstitials(false, Data.GetLevel(), null, "retry");
    }

    /// <summary>The end of a tutorial room: the room is marked done and its level follows.</summary>
    public void ClickEndTutorial()
    {
        if (_leaving) return;
        Play("UI");
        Ads?.ShowMrec(false);
        LoadLevel.SaveRoomTutorial();
        Reload();
    }

    void Reload()
    {
        if (_leaving) return;
        _leaving = true;
        var map = MapView.InstanceOrNull;
        if (map != null) map.ClickReset();
        else
        {
            PlayerController.isGameOver = false;
            Scenes.LoadScene("GamePlay");
        }
    }

    // ------------------------------------------------------------------ tutorial and event

    public void ShowEndTutorial()
    {
        Play("Win");
        if (lbTutorial != null) lbTutorial.Text = "教程 " + Number(LoadLevel.GetIndexTutorial());
        Open();
        Panels(endTutObj);
        Ads?.ShowMrec(true);
        Emit("end_tutorial");
    }

    int _xmasTarget;

    /// <summary>An event level won with <paramref name="numbStar"/> stars: they are stored and the star bar moves.</summary>
    public void ShowWinXmas(int numbStar)
    {
        numbStar = Math.Clamp(numbStar, 0, 3);
        Play("Win");
        Open();
        Panels(winXmasObj);
        Ads?.ShowMrec(true);
        for (int i = 0; i < stars.Count; i++) Show(stars[i], i < numbStar);

        int oldTotal = Data.GetCountStarXmas();
        int before = oldTotal % CONFIG.STAR_UNLOCK_EPIC;
        ShowXmasBar(before);
        Prefs.SetInt("Xmas_Star_" + Number(Data.GetLevelPlayXmas()), numbStar);
        int newTotal = Data.GetCountStarXmas();
        int after = newTotal % CONFIG.STAR_UNLOCK_EPIC;
        _xmasTarget = newTotal > oldTotal && after < before ? CONFIG.STAR_UNLOCK_EPIC : after;

        if (btnContinue != null) btnContinue.Interactable = false;
        Tween.To(before, _xmasTarget, BarSeconds, _onXmasBar).SetTarget(this).OnComplete(XmasBarDone);
        UIManager.MainMode = true;
        if (GameEvents.IsOpen) GameEvents.Emit("result", ("panel", "win_xmas"), ("from", before), ("to", _xmasTarget));
    }

    void ShowXmasBar(float v)
    {
        int n = Math.Clamp((int)v, 0, OfTen.Length - 1);
        if (lbXmasProgress != null) lbXmasProgress.Text = OfTen[n];
        if (xmasProgress != null) xmasProgress.FillAmount = v / CONFIG.STAR_UNLOCK_EPIC;
    }

    void XmasBarDone()
    {
        if (_xmasTarget == CONFIG.STAR_UNLOCK_EPIC) StartSequence(After(UnlockDelay, OpenEpic));
        else if (btnContinue != null) btnContinue.Interactable = true;
    }

    void OpenEpic()
    {
        Ads?.HideMrec();
        UIManager.InstanceOrNull?.ShowUnlockAvaEpicScreen();
        if (btnContinue != null) btnContinue.Interactable = true;
    }

    /// <summary>On from an event win: back to the campaign, whose home screen opens the event's levels.</summary>
    public void ClickContinueXmas()
    {
        if (_leaving) return;
        _leaving = true;
        Play("UI");
        Ads?.ShowMrec(false);
        UIManager.ShowPopupSelectLevel = true;
        var ui = UIManager.InstanceOrNull;
        if (ui != null) ui.ChangeMainMode();
        else { UIManager.MainMode = true; Scenes.LoadScene("GamePlay"); }
        Ads?.ShowInterstitials(false, Data.GetLevel(), null, "xmas_continue");
    }
}
