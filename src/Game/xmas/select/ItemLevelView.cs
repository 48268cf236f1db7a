using System.Globalization;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// One event level of the select screen. Locked until the campaign reaches its level ("到达关卡 N"); open, it
/// shows its stars and one button: free play while it has none, a replay after a rewarded ad once it has some.
/// </summary>
public sealed class ItemLevelView : Component
{
    public Node? openObj;
    public Node? closeObj;
    /// <summary>The three lit stars, first to third.</summary>
    public List<Node> stars = new();
    public Label? lbLevel;
    public Label? lbReach;
    public Node? btnAds;
    public Node? btnPlay;
    /// <summary>1 to 20.</summary>
    public int level;
    public SelectLevelScreen? selectScreen;

    public const string AdPlacement = "xmas_replay";

    Action<bool>? _onAd;
    // a rewarded ad asked for and not yet answered
    bool _waitingForAd;
    int _stars;
    bool _open;

    public bool IsOpen => _open;
    public int Stars => _stars;
    public bool IsWaitingForAd => _waitingForAd;

    public override void Awake() => _onAd = OnRewarded;

    /// <summary>Shows event level <paramref name="index"/> + 1 as the campaign at <paramref name="currentLevel"/> sees it.</summary>
    public void Init(int index, int currentLevel, SelectLevelScreen screen)
    {
        level = index + 1;
        selectScreen = screen;
        string n = Number(level);
        Node.Name = "Level_" + n;
        if (btnPlay != null) btnPlay.Name = "btnPlay_" + n;
        if (btnAds != null) btnAds.Name = "btnAds_" + n;

        var table = GameData.LevelUnlockXmas;
        bool known = index >= 0 && index < table.Count;
        if (!known) Log.Warn($"event level {level} has no unlock level in the tuning (it has {table.Count}); it stays locked");
        int need = known ? table[index] : 0;
        if (lbLevel != null) lbLevel.Text = "关卡 " + n;
        if (lbReach != null) lbReach.Text = known ? "到达关卡 " + Number(need) : "";

        _open = known && currentLevel >= need;
        Show(closeObj, !_open);
        Show(openObj, _open);
        _stars = _open ? Data.GetStarXmas(level) : 0;
        for (int i = 0; i < stars.Count; i++) Show(stars[i], i < _stars);
        Show(btnAds, _open && _stars > 0);
        Show(btnPlay, _open && _stars == 0);
    }

    /// <summary>Free play of a level not yet won.</summary>
    public void ClickBtnPlay()
    {
        if (!CanChoose) return;
        SelectLevelScreen.PlayUi();
        selectScreen!.Play(level);
    }

    /// <summary>Replay of a won level, after a rewarded ad; a failed or skipped ad changes nothing.</summary>
    public void ClickBtnAds()
    {
        if (!CanChoose || _waitingForAd) return;
        SelectLevelScreen.PlayUi();
        if (CONFIG.IS_HACK_ADS)
        {
            SelectLevelScreen.PlayUi();
            selectScreen!.Play(level);
            return;
        }
        var ads = TollgroveSDK.MediationManager.Instance;
        if (ads == null) return;
        _waitingForAd = true;
        ads.ShowRewarded(_onAd!, AdPlacement);
    }

    bool CanChoose => _open && selectScreen != null && !selectScreen.IsLeaving;

    void OnRewarded(bool success)
    {
        if (!_waitingForAd) return;
        _waitingForAd = false;
        if (!success || !Node.Exists || !CanChoose) return;
        SelectLevelScreen.PlayUi();
        selectScreen!.Play(level);
    }

    static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    static void Show(Node? n, bool on) => n?.SetActive(on);
}
