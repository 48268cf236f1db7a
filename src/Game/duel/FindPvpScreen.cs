using TollgroveSDK;
using Vortana.Duel;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// The duel's search screen: the player's picture, the find button that spends the day's try and "finds"
/// the two opponents one after the other while a timer counts, then the match starts. With no try left the
/// find button asks for a rewarded ad first (a lost duel's retry comes back here). Its back button returns
/// to the campaign; a spent try is not given back.
/// </summary>
public sealed class FindPvpScreen : Component
{
    public static FindPvpScreen? Instance { get; private set; }

    public Node? bot1;
    public Node? bot2;
    /// <summary>The player's picture and the two opponents'.</summary>
    public Image? ava1;
    public Image? ava2;
    public Image? ava3;
    public Node? contentFind;
    public Node? contentTime;
    public Label? lbTime;
    /// <summary>The ad icon on the find button, shown when the day's tries are spent.</summary>
    public Node? iconAdsFind;

    [NotSerialized] public bool isCountTime;
    [NotSerialized] public float countTime;

    public const float SlotWaitMin = 1.0f, SlotWaitMax = 1.6f, LastWait = 1f;

    // "00:00" .. "00:09": the search ends within 4.2 s, and the timer changes its text only once a second.
    static readonly string[] TimerTexts = MakeTimerTexts();
    int _shownSecond = -1;
    bool _searching, _leaving, _askingAd;

    static string[] MakeTimerTexts()
    {
        var t = new string[10];
        for (int i = 0; i < t.Length; i++) t[i] = "00:0" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    public static string TimerText(float seconds)
    {
        int s = float.IsFinite(seconds) ? (int)MathF.Max(seconds, 0f) : 0;
        return s < TimerTexts.Length ? TimerTexts[s] : "00:" + s.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnEnable() => Show();

    /// <summary>The screen as it opens: the find panel, the player's picture, the opponents still hidden.</summary>
    public void Show()
    {
        if (!Node.ActiveSelf) Node.SetActive(true);
        UpdateAvaSkin();
        if (_searching) return;
        Show(contentFind, true);
        Show(contentTime, false);
        Show(bot1, false);
        Show(bot2, false);
        Show(iconAdsFind, PvpTries.Count <= 0);
    }

    /// <summary>The player's picture follows the skin picked in the shop.</summary>
    public void UpdateAvaSkin()
    {
        if (ava1 != null) ava1.Sprite = SkinPictures.Avatar(Data.GetSkinPlayer());
    }

    /// <summary>The find button: spends a try (an ad's try when none is left) and starts the search.</summary>
    public void ClickFind()
    {
        if (_searching || _leaving || _askingAd) return;
        CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName("UI");
        if (PvpTries.Count > 0) { StartSearch(); return; }
        if (CONFIG.IS_HACK_ADS) { AdTry(true); return; }
        var ads = MediationManager.Instance;
        if (ads == null) return;
        _askingAd = true;
        ads.ShowRewarded(AdTry, "duel_try");
    }

    void AdTry(bool watched)
    {
        _askingAd = false;
        if (!watched || !Exists) return;
        PvpTries.AddOne();
        PvpMachine.Report("tries");
        StartSearch();
    }

    void StartSearch()
    {
        _searching = true;
        UIManager.InstanceOrNull?.HideShopPvp();
        PvpTries.Spend();
        PvpMachine.Report("tries");
        var machine = PvpMachine.Instance;
        if (ava2 != null) ava2.Sprite = SkinPictures.Avatar(machine?.GetSkinId(0) ?? 2);
        if (ava3 != null) ava3.Sprite = SkinPictures.Avatar(machine?.GetSkinId(1) ?? 3);
        Show(contentFind, false);
        Show(iconAdsFind, false);
        Show(contentTime, true);
        countTime = 0f;
        _shownSecond = -1;
        isCountTime = true;
        ShowTime();
        PvpMachine.Report("search");
        StartSequence(Search());
    }

    IEnumerator<Wait> Search()
    {
        int first = Rand.Range(0, 2);
        yield return Wait.Seconds(Rand.Range(SlotWaitMin, SlotWaitMax));
        Found(first);
        yield return Wait.Seconds(Rand.Range(SlotWaitMin, SlotWaitMax));
        Found(1 - first);
        yield return Wait.Seconds(LastWait);
        isCountTime = false;
        Node.SetActive(false);
        UIManager.InstanceOrNull?.StartPvp();
    }

    void Found(int slot)
    {
        Show(slot == 0 ? bot1 : bot2, true);
        PvpMachine.Report("found", slot + 1);
    }

    public override void Update()
    {
        if (!isCountTime) return;
        countTime += Time.DeltaTime;
        ShowTime();
    }

    void ShowTime()
    {
        int s = (int)MathF.Max(countTime, 0f);
        if (s == _shownSecond || lbTime == null) return;
        _shownSecond = s;
        lbTime.Text = TimerText(countTime);
    }

    /// <summary>
    /// The back button (during the search too): the iris closes and the campaign comes back. The first leave
    /// shows no full-screen ad; later ones may.
    /// </summary>
    public void ClickBack()
    {
        if (_leaving) return;
        _leaving = true;
        // leaving in the middle of the search: the match must not start behind the iris
        StopAllSequences();
        isCountTime = false;
        CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName("UI");
        var ui = UIManager.InstanceOrNull;
        if (ui?.transitionScreen != null) ui.ShowTransitionScreen(false, LeaveToHome);
        else LeaveToHome();
    }

    static void LeaveToHome()
    {
        if (Prefs.GetInt(PvpTries.KeyBackHome, 0) != 0)
            MediationManager.Instance?.ShowInterstitials(false, Data.GetLevel(), null, "pvp_back_home");
        else Prefs.SetInt(PvpTries.KeyBackHome, 1);
        UIManager.PvpMode = false;
        Scenes.LoadScene("GamePlay");
    }

    static void Show(Node? n, bool on) => n?.SetActive(on);
}
