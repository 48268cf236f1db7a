/*
 * Switches the gameplay scene between its screens by turning nodes on and off, and keeps a
 * separate code for the current screen that listeners and the event stream receive. Start reads
 * the static flags left by the previous scene and opens the duel search, the running game or the
 * home screen. From there the Show methods move play to a result, an unlock, the shop or a popup,
 * usually handing the details to the component on the target node. Going back is either a direct
 * switch, as from the shop, or a scene reload, as from the duel search.
 */
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Platform;

namespace Vortana;

/// <summary>
/// The member names are emitted as text in the "screen" event, so renaming one changes the event
/// data as well as the code.
/// </summary>
public enum SCREEN_CODE { HOME = 0, GAME = 1, LOSE = 2, WIN = 3, UNLOCK_AVA = 4, SHOP = 5, RATE = 6, FIND = 7 }

/// <summary>
/// The gameplay scene's screen manager: which screen is shown, the static hand-over flags that carry the
/// player's intent into the next scene load, and the entry points for start, win, loss and the rating offer.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    // The only hand-over between one gameplay scene and the next.
    public static bool MainMode = true;
    /// <summary>
    /// While set, Start opens the duel search instead of home or the game, and a win is not
    /// reported as a campaign level. It stays set across loads until something clears it, as
    /// leaving the search does.
    /// </summary>
    public static bool PvpMode;
    public static bool ShowPopupXmas;
    public static bool ShowPopupSelectLevel;
    /// <summary>
    /// One-shot: true makes the next Start skip home and go straight into play, and that Start sets
    /// it back to false.
    /// </summary>
    public static bool isReloadScreen;

    /// <summary>Raised on every change of the current screen (the event stream reports it).</summary>
    public static event Action<SCREEN_CODE>? ScreenChanged;

    /// <summary>
    /// The nodes may be left unset: Show skips a null one. Start, however, does no set-up at all
    /// without homeScreen.
    /// </summary>
    public Node? homeScreen;
    public Node? gamePlayScreen;
    public Node? findPvpScreen;
    public Node? resultScreen;
    public Node? unlockAvaScreen;
    public Node? tutorialScreen;
    public Node? shopScreen;
    public Node? settingPopup;
    public Node? ratePopup;
    public Node? notifyView;
    public Node? selectLevelScreen;
    public Node? xmasPopup;
    public TransitionScreen? transitionScreen;
    public Node? directionalLight;
    public Node? mark;

    SCREEN_CODE _currentScreen = SCREEN_CODE.HOME;
    /// <summary>
    /// The screen OffRatePopup returns to. DelayedRate overwrites it just before the popup opens,
    /// so a value written earlier by OpenUnlock does not decide that return.
    /// </summary>
    SCREEN_CODE _cacheScreen = SCREEN_CODE.HOME;

    /// <summary>
    /// Set by the first press of the search's back button and not cleared in this class, since that
    /// press ends in a scene load.
    /// </summary>
    bool _leavingFind;

    public SCREEN_CODE CurrentScreen => _currentScreen;

    /// <summary>
    /// The field is written before the event is raised, so a listener reading CurrentScreen already
    /// sees the new value. Assigning the same code again still notifies, and no node is touched:
    /// callers switch the nodes themselves.
    /// </summary>
    SCREEN_CODE Current
    {
        set
        {
            _currentScreen = value;
            ScreenChanged?.Invoke(value);
            if (GameEvents.IsOpen) GameEvents.Emit("screen", ("name", value.ToString()));
        }
    }

    /// <summary>Puts every hand-over flag back to its process-start value (tests start each run fresh).</summary>
    public static void ResetStaticsForTests()
    {
        // Statics outlive a scene load, so values from one run would leak into the next. MainMode
        // is the one flag here that starts as true.
        MainMode = true; PvpMode = false; ShowPopupXmas = false; ShowPopupSelectLevel = false; isReloadScreen = false;
        TransitionScreen.isZoomIn = false;
        LoadingScreen.isLoadingComplete = false;
        CONFIG.IS_HACK_ADS = false;
        PlayerController.isGameOver = false;
        LoadLevel.DebugLevel = 0;
        Vortana.UI.SelectLevelScreen.verticalPos = 1f;
        TollgroveSDK.MediationManager.ResetForTests();
    }

    static void Show(Node? n, bool on) => n?.SetActive(on);

    public override void Start()
    {
        if (homeScreen == null) return;
        if (PvpMode)
        {
            Show(homeScreen, false);
            Show(gamePlayScreen, false);
            ShowFindPvpScreen();
        }
        else
        {
            // Home and gameplay are opposites: isReloadScreen false gives home on and gameplay
            // off, true gives the reverse.
            Show(homeScreen, !isReloadScreen);
            Show(gamePlayScreen, isReloadScreen);
            if (isReloadScreen)
            {
                // This path needs a MapView in the scene. The hero is marked as started before
                // OnStartGame runs, the same order as in ShowGameScreen.
                var hero = MapView.Instance._player;
                if (hero != null) hero.isStartGame = true;
                MapView.Instance.OnStartGame();
                Current = SCREEN_CODE.GAME;
            }
            else Current = SCREEN_CODE.HOME;
        }
        // Cleared after the branches above have read it, and in duel mode too, so a stale true
        // cannot skip the home screen on a later load.
        isReloadScreen = false;
        Show(resultScreen, false);
        Show(tutorialScreen, false);
        Show(unlockAvaScreen, false);
        Show(shopScreen, false);
        Show(selectLevelScreen, false);
        StartSequence(After(1f, ShowBannerNow));
        TollgroveSDK.MediationManager.Instance?.ShowMrec(false);
        Log.Info("=====> show banner ui");
        // isZoomIn is static, so a transition begun before the load can finish here with the
        // opening half. Otherwise the transition node is hidden.
        if (TransitionScreen.isZoomIn && transitionScreen != null) transitionScreen.Show(true, null);
        else Show(transitionScreen?.Node, false);
    }

    public void ShowGameScreen()
    {
        Prefs.SetInt("start_game", 1);
        Current = SCREEN_CODE.GAME;
        PlayUi();
        var map = MapView.InstanceOrNull;
        // In a tutorial the hero is not marked as started here, though OnStartGame below still
        // runs.
        if (map != null && !map.isTutorial && map._player != null) map._player.isStartGame = true;
        Show(homeScreen, false);
        Show(gamePlayScreen, true);
        map?.OnStartGame();
        TollgroveSDK.SDKManager.PushStartLevelFirebase(Data.GetLevel());
        TollgroveSDK.MediationManager.Instance?.ShowMrec(false);
    }

    static void ShowBannerNow() => TollgroveSDK.MediationManager.Instance?.ShowBanner(true);

    /// <summary>The result screen's component, on the result screen's node.</summary>
    Vortana.UI.ResultScreen? Result => resultScreen?.GetComponent<Vortana.UI.ResultScreen>();

    public void ShowWinScreen()
    {
        Current = SCREEN_CODE.WIN;
        int level = Data.GetLevel();
        if (!PvpMode)
        {
            TollgroveSDK.SDKManager.PushWinLevelFirebase(level);
            TollgroveSDK.SDKManager.PushCompletedLevelAF(level);
        }
        Show(gamePlayScreen, false);
        // The offer needs all three: no offer stored yet, the level at or above the configured
        // one, and the popup switched on. With a configured level of 5, a win at level 4 gives no
        // offer and a win at 5 can.
        bool offerRate = Data.GetRateViewStatus() == 0
                         && level >= TollgroveSDK.TG_Data.GetIntData(TollgroveSDK.TG_Config.FIREBASE_RATING_LOCATION)
                         && TollgroveSDK.TG_Data.GetBoolData(TollgroveSDK.TG_Config.FIREBASE_RATING_POPUP);
        // This only starts the wait; the result screen opens first and is told through offerRate
        // that the popup is coming.
        if (offerRate) DelayShowRate();
        var result = Result;
        if (result != null) result.ShowWin(offerRate);
        else Show(resultScreen, true);
        ResultShown?.Invoke(offerRate);
    }

    /// <summary>Raised when the win screen is shown, with whether the rating offer is on its way.</summary>
    public static event Action<bool>? ResultShown;

    public void ShowFailScreen()
    {
        Current = SCREEN_CODE.LOSE;
        Show(gamePlayScreen, false);
        var result = Result;
        // Without the component the bare node is shown and the enemy list is not passed on, as
        // nothing could receive it.
        if (result == null) { Show(resultScreen, true); return; }
        result.ShowFail();
        SetInfoListEnemyForResult();
    }

    /// <summary>
    /// Counts as WIN for listeners, but unlike ShowWinScreen it sends no level reports and makes no
    /// rating offer.
    /// </summary>
    public void ShowEndTutorial()
    {
        Current = SCREEN_CODE.WIN;
        Show(gamePlayScreen, false);
        var result = Result;
        if (result != null) result.ShowEndTutorial();
        else Show(resultScreen, true);
    }

    public void ShowWinXmasScreen(int numbStar)
    {
        Current = SCREEN_CODE.WIN;
        Show(gamePlayScreen, false);
        var result = Result;
        if (result != null) result.ShowWinXmas(numbStar);
        else Show(resultScreen, true);
    }

    public void ShowUnlockAvaScreen(int skinId) => OpenUnlock(skinId, epic: false);

    public void ShowUnlockAvaEpicScreen() => OpenUnlock(0, epic: true);

    void OpenUnlock(int skinId, bool epic)
    {
        _cacheScreen = SCREEN_CODE.UNLOCK_AVA;
        // The code is set and the result hidden before the unlock screen opens, because that
        // screen may return at once through BackToShowWin. Done afterwards, these steps would
        // overwrite WIN and hide the result again.
        Current = SCREEN_CODE.UNLOCK_AVA;
        TollgroveSDK.MediationManager.Instance?.HideMrec();
        Show(resultScreen, false);
        var screen = unlockAvaScreen?.GetComponent<Vortana.UI.UnlockAvaScreen>();
        if (screen == null) Show(unlockAvaScreen, true);
        else if (epic) screen.ShowEpic();
        else screen.Show(skinId);
        // with no event skin left the unlock screen has gone straight back to the result
        if (_currentScreen == SCREEN_CODE.UNLOCK_AVA) TollgroveSDK.MediationManager.Instance?.HideMrec();
    }

    public void BackToShowWin()
    {
        Current = SCREEN_CODE.WIN;
        Show(resultScreen, true);
        Show(unlockAvaScreen, false);
        TollgroveSDK.MediationManager.Instance?.ShowMrec(true);
    }

    public void ShowShopScreen()
    {
        Current = SCREEN_CODE.SHOP;
        PlayUi();
        // The duel search is left active under the shop; CloseShopScreen relies on that to know
        // where to return.
        Show(homeScreen, false);
        Show(shopScreen, true);
        TollgroveSDK.MediationManager.Instance?.HideMrec();
    }

    /// <summary>
    /// The shop's back button: back to the screen the shop was opened from, the duel search (which keeps the
    /// shop button) or the home screen.
    /// </summary>
    public void CloseShopScreen()
    {
        PlayUi();
        Show(shopScreen, false);
        if (findPvpScreen is { ActiveSelf: true })
        {
            // a skin picked in the shop is the player's picture on the search screen
            Vortana.UI.FindPvpScreen.Instance?.UpdateAvaSkin();
            Current = SCREEN_CODE.FIND;
        }
        else
        {
            Show(homeScreen, true);
            Current = SCREEN_CODE.HOME;
        }
    }

    /// <summary>
    /// The duel search's back button: the iris closes, the duel flag is cleared and the scene loads again at
    /// the home screen (which gets its shop button back). A second press while the iris closes does nothing.
    /// </summary>
    public void LeaveFindPvp()
    {
        if (_leavingFind) return;
        _leavingFind = true;
        PlayUi();
        if (transitionScreen != null) transitionScreen.Show(false, ReloadWithoutDuel);
        else ReloadWithoutDuel();
    }

    static void ReloadWithoutDuel()
    {
        // Must come before the load, because the next Start reads the flag. With isReloadScreen
        // also false, that Start shows home.
        PvpMode = false;
        Scenes.LoadScene("GamePlay");
    }

    public void ShowFindPvpScreen()
    {
        Current = SCREEN_CODE.FIND;
        Show(homeScreen, false);
        Show(findPvpScreen, true);
        // The button is a child of home, which has just been hidden, so it must move to the search
        // screen to stay visible.
        ButtonShopToFindPvp();
    }

    public void ButtonShopToFindPvp()
    {
        // Looks under home only, so a second call after the move finds nothing and changes
        // nothing.
        var btnShop = homeScreen?.FindDeep("btnShop");
        if (btnShop != null && findPvpScreen != null) btnShop.SetParent(findPvpScreen, true);
    }

    public void HideShopPvp()
    {
        Show(shopScreen, false);
        // The button may already have moved, so home is searched first and the duel search second.
        Show(homeScreen?.FindDeep("btnShop") ?? findPvpScreen?.FindDeep("btnShop"), false);
    }

    public void ShowTransitionScreen(bool isZoom, Action? action) => transitionScreen?.Show(isZoom, action);

    public void ShowTutorialScreen() => Show(tutorialScreen, true);

    public void ShowSettingPopup()
    {
        PlayUi();
        var popup = settingPopup?.GetComponent<Vortana.Popup.SettingPopup>();
        if (popup != null) popup.Show();
        else Show(settingPopup, true);
    }

    public void ShowRatePopup()
    {
        var popup = ratePopup?.GetComponent<Vortana.Popup.RatePopup>();
        if (popup != null) popup.Show();
        else Show(ratePopup, true);
    }

    public void DelayShowRate() => StartSequence(DelayedRate());

    // The offer once per install: the marker is stored the moment the popup opens.
    IEnumerator<Wait> DelayedRate()
    {
        yield return Wait.RealSeconds(1f);
        // Read after the wait, not before: if the player reached the unlock screen within that
        // second, UNLOCK_AVA is what gets restored. It must also precede the next line, or RATE
        // itself would be cached.
        _cacheScreen = _currentScreen;
        Current = SCREEN_CODE.RATE;
        TollgroveSDK.MediationManager.Instance?.HideMrec();
        ShowRatePopup();
        Data.SetRateViewStatus(1);
    }

    public void OffRatePopup()
    {
        Log.Info("===> MREC off rate:" + _cacheScreen);
        Current = _cacheScreen;
        // DelayedRate hid this ad; it comes back only if the result screen is still on, so it does
        // not appear over an unlock screen.
        if (resultScreen is { ActiveSelf: true }) TollgroveSDK.MediationManager.Instance?.ShowMrec(true);
    }

    public void ShowNotify(string description)
    {
        var view = notifyView?.GetComponent<Vortana.UI.NotifyView>();
        // Without the component the node still appears, but the description is dropped.
        if (view != null) view.Show(description);
        else Show(notifyView, true);
    }

    public void ShowSelectLevelXmas()
    {
        Home?.HideNotifySpecial();
        var select = selectLevelScreen?.GetComponent<Vortana.UI.SelectLevelScreen>();
        if (select != null) select.Show();
        else Show(selectLevelScreen, true);
    }

    public void ShowXmasPopup()
    {
        var popup = xmasPopup?.GetComponent<Vortana.UI.XmasPopup>();
        if (popup != null) popup.Show();
        else Show(xmasPopup, true);
    }

    public void ChangeMainMode()
    {
        var home = Home;
        if (home != null) home.ClickChangeModeMain();
        else { MainMode = true; Scenes.LoadScene("GamePlay"); }
    }
    public void ShowMark() => Show(mark, true);
    public void HideMark() => Show(mark, false);
    public void OffShadow()
    {
        var sun = directionalLight?.GetComponent<Vortana.Engine.Rendering.Light>();
        if (sun != null) sun.Shadows = false;
    }
    Vortana.UI.HomeScreen? Home => homeScreen?.GetComponent<Vortana.UI.HomeScreen>();
    /// <summary>
    /// Looked up on each use; when the node or component is missing, the forwarding calls below do
    /// nothing.
    /// </summary>
    Vortana.UI.GamePlayScreen? GamePlay => gamePlayScreen?.GetComponent<Vortana.UI.GamePlayScreen>();

    public void SetEnemyList(List<EnemyController> listEnemy, List<BossController> listBoss) => GamePlay?.SetListEnemy(listEnemy, listBoss);
    public void KillEnemy() => GamePlay?.KillEnemy();
    public void SetInfoListEnemyForResult() => GamePlay?.SetInfoListEnemyForResult(resultScreen?.GetComponent<Vortana.UI.ResultScreen>());
    public void ShowCountTimeGamePlay() => GamePlay?.ShowCountTime();
    public void StartPvp() => Home?.ClickStartGame();

    void PlayUi() => CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName("UI");
}
