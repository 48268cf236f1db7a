using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// The home screen: play, the way to the event and back, the duel button with its badges, the shop badge and
/// the ten-step progress row towards the next boss or chest. Its start runs once per gameplay scene; what
/// depends on money, skins and the campaign is refreshed every time it is shown (for example after the shop).
/// </summary>
public sealed class HomeScreen : Component
{
    /// <summary>The event opens from this campaign level; the duel from <see cref="PvpFromLevel"/>.</summary>
    public const int EventFromLevel = 6;
    public const int PvpFromLevel = 10;

    public List<Image> imgProgress = new();
    /// <summary>The milestone at the end of the row; <see cref="sprIcons"/> are its two pictures (chest, boss).</summary>
    public Image? imgIcon;
    public List<Texture> sprIcons = new();
    public Color colorPass = new(1f, 0.71f, 0.14f, 1f);
    public Color colorSelect = Color.White;
    public Node? notifyShop;
    public Node? notifySpecial;
    /// <summary>The debug level entry that <see cref="GoToLevel"/> reads.</summary>
    public InputField? input;
    /// <summary>Everything that a tutorial room has no use for (mode buttons, duel, shop, progress row).</summary>
    public List<Node> uiNormal = new();
    public Node? btnSpecialMode;
    public Node? btnMainMode;
    public Node? btnPvp;
    public Node? iconNotifyPvp;
    public Node? iconAdsPvp;
    public Label? lbNumbPvp;
    public List<Node> hintPvp = new();
    public Node? btnShop;

    bool _leaving;

    public override void Start()
    {
        bool main = UIManager.MainMode;
        Show(btnMainMode, !main);
        Show(btnSpecialMode, main);

        // Both entries follow the campaign level: past the last template the play level is a random pick,
        // and the buttons must not come and go with it.
        int campaign = Data.GetLevel();
        if (campaign < EventFromLevel) Show(btnSpecialMode, false);
        else Show(notifySpecial, false);

        SetupPvpButton(campaign);

        if (LoadLevel.CheckTutorialRoom() != -1)
            for (int i = 0; i < uiNormal.Count; i++) Show(uiNormal[i], false);

        var ui = UIManager.InstanceOrNull;
        if (UIManager.ShowPopupXmas)
        {
            ui?.ShowXmasPopup();
            UIManager.ShowPopupXmas = false;
            Data.SetClickXmas(1);
        }
        if (UIManager.ShowPopupSelectLevel)
        {
            ui?.ShowSelectLevelXmas();
            UIManager.ShowPopupSelectLevel = false;
        }
        if (main) Show(notifySpecial, Data.GetClickXmas() == 1);
    }

    // The duel button and its badges: a new local day gives the three free tries back; with none left the
    // button shows the ad icon (a rewarded ad pays one more).
    void SetupPvpButton(int campaign)
    {
        if (Vortana.Duel.PvpTries.RefillIfNewDay(Vortana.Engine.Platform.Platform.Now))
            Vortana.Duel.PvpMachine.Report("tries");
        bool on = campaign >= PvpFromLevel;
        Show(btnPvp, on);
        bool hint = on && Prefs.GetInt(Vortana.Duel.PvpTries.KeyHint, 0) == 0;
        for (int i = 0; i < hintPvp.Count; i++) Show(hintPvp[i], hint);
        int tries = Vortana.Duel.PvpTries.Count;
        Show(iconAdsPvp, tries <= 0);
        Show(iconNotifyPvp, tries > 0);
        if (lbNumbPvp != null) lbNumbPvp.Text = tries > 0 ? tries.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    public override void OnEnable()
    {
        // the same rule as the shop's random-unlock buttons: money for one and a reached skin not owned
        Show(notifyShop, Vortana.UI.ShopScreen.ShouldShowBadge());
        if (!UIManager.MainMode)
        {
            Show(imgIcon?.Node, false);
            return;
        }
        ShowProgress(Data.GetLevel());
    }

    /// <summary>The step of the row that is the current level: 0..9 (a multiple of ten is the last step).</summary>
    public static int ProgressStep(int level)
    {
        int m = level % 10;
        if (m < 0) m += 10;
        return m == 0 ? 9 : m - 1;
    }

    /// <summary>Which of the two milestone pictures belongs to the tens of <paramref name="level"/>.</summary>
    public static int MilestonePicture(int level) => 1 - (Math.Max(level, 0) / 10 % 2);

    void ShowProgress(int level)
    {
        int k = ProgressStep(level);
        for (int j = 0; j < imgProgress.Count; j++)
        {
            var img = imgProgress[j];
            if (img == null) continue;
            img.Color = j < k ? colorPass : j == k ? colorSelect : Color.White;
            img.Node.LocalScale = j == k ? new System.Numerics.Vector3(1f, 1.1f, 1f) : System.Numerics.Vector3.One;
        }
        if (imgIcon != null)
        {
            Show(imgIcon.Node, true);
            int p = MilestonePicture(level);
            if (p < sprIcons.Count && sprIcons[p] != null) imgIcon.Sprite = sprIcons[p];
        }
    }

    public void ClickStartGame()
    {
        UIManager.InstanceOrNull?.ShowGameScreen();
        Vortana.Controller.TutorialController.Instance?.Play();
    }

    public void ClickChangeModeSpecial() => UIManager.InstanceOrNull?.ShowSelectLevelXmas();

    public void ClickChangeModeMain()
    {
        if (_leaving) return;
        _leaving = true;
        UIManager.MainMode = true;
        Scenes.LoadScene("GamePlay");
    }

    public void HideNotifySpecial() => Show(notifySpecial, false);

    /// <summary>
    /// The duel button: the iris closes and the scene loads again as a duel. With no free try left a rewarded
    /// ad pays one; refused (or no ad to be had) the iris opens again on the home screen. The try itself is
    /// spent by the search screen's find button.
    /// </summary>
    public void ClickPlayPvp()
    {
        if (_leaving) return;
        _leaving = true;
        CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName("UI");
        var ui = UIManager.InstanceOrNull;
        if (ui?.transitionScreen != null) ui.ShowTransitionScreen(false, AfterIrisPvp);
        else AfterIrisPvp();
    }

    void AfterIrisPvp()
    {
        Prefs.SetInt(Vortana.Duel.PvpTries.KeyHint, 1);
        if (Vortana.Duel.PvpTries.Count <= 0)
        {
            if (CONFIG.IS_HACK_ADS) { ExtraTry(); return; }
            var ads = MediationManager.Instance;
            if (ads == null) { ExtraTryRefused(); return; }
            ads.ShowRewarded(ok => { if (ok) ExtraTry(); else ExtraTryRefused(); }, "duel_try");
            return;
        }
        if (Prefs.GetInt(Vortana.Duel.PvpTries.KeyHomeToPvp, 0) != 0)
            MediationManager.Instance?.ShowInterstitials(false, Data.GetLevel(), null, "home_to_pvp");
        else Prefs.SetInt(Vortana.Duel.PvpTries.KeyHomeToPvp, 1);
        EnterPvp();
    }

    static void ExtraTry()
    {
        Vortana.Duel.PvpTries.AddOne();
        Vortana.Duel.PvpMachine.Report("tries");
        EnterPvp();
    }

    // No extra try: the iris opens again over the home screen, and the button works again.
    void ExtraTryRefused()
    {
        _leaving = false;
        var ui = UIManager.InstanceOrNull;
        if (ui?.transitionScreen != null) ui.ShowTransitionScreen(true, null);
    }

    static void EnterPvp()
    {
        UIManager.PvpMode = true;
        Scenes.LoadScene("GamePlay");
    }

    /// <summary>Debug: plays the level typed into <see cref="input"/> (a whole number from 1).</summary>
    public void GoToLevel()
    {
        if (input != null) DebugView.JumpToLevel(input.Text);
    }

    public void SkipResume() => MediationManager.IsSkipResumeAds = true;

    static void Show(Node? n, bool on) => n?.SetActive(on);
}
