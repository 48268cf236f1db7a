using TollgroveSDK;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// The in-game screen: one icon per enemy and boss of the level, turning into a defeat mark as they fall (in
/// order from the first, whichever one died), the restart button, and in a duel the back button and the
/// 2, 1, Start countdown.
/// </summary>
public sealed class GamePlayScreen : Component
{
    /// <summary>The icon template; its parent is the enemy-count panel.</summary>
    public Image? iconEnemy;
    public Texture? sprIconEnemy;
    public Texture? spriIconDefeat;
    public Texture? sprXmasEnemy;
    public Texture? sprXmasDefeat;
    public Node? animCountTime;
    public Label? lbCountTime;
    public Node? btnReset;
    public Node? btnBack;
    /// <summary>Distance between icon centres in the row; a crowded level packs them closer and smaller.</summary>
    public float iconSpacing = 96f;

    [NotSerialized] public List<Image> listIcon = new();
    [NotSerialized] public List<EnemyController>? listEnemy;
    [NotSerialized] public List<BossController>? listBoss;
    [NotSerialized] public int numbOfKill;

    bool _reloading;

    /// <summary>Raised when the icons change (the count of icons and of defeat marks), for the event stream.</summary>
    public static event Action<int, int>? IconsChanged;

    public override void Start()
    {
        bool pvp = UIManager.PvpMode;
        btnReset?.SetActive(!pvp);
        btnBack?.SetActive(pvp);
    }

    /// <summary>The panel the icons live in (what the fail panel borrows).</summary>
    public Node? Panel => iconEnemy?.Node.Parent;

    public void SetListEnemy(List<EnemyController>? enemies, List<BossController>? bosses)
    {
        listEnemy = enemies;
        listBoss = bosses;
        if (iconEnemy == null) return;
        for (int i = 0; i < listIcon.Count; i++) if (listIcon[i] != null && listIcon[i].Exists) Destroy(listIcon[i].Node);
        listIcon.Clear();
        numbOfKill = 0;

        var map = MapView.InstanceOrNull;
        if (map != null && map.isTutorial)
        {
            Panel?.SetActive(false);
            return;
        }
        Panel?.SetActive(true);
        int count = (enemies?.Count ?? 0) + (bosses?.Count ?? 0);
        var template = iconEnemy.Node;
        template.SetActive(true);   // clones copy the template's activity
        var picture = UIManager.MainMode ? sprIconEnemy : sprXmasEnemy;
        float spacing = iconSpacing, scale = 1f;
        var panelRect = Panel?.GetComponent<UiRect>();
        if (panelRect != null && count > 0 && iconSpacing > 0f)
        {
            float room = panelRect.Rect.Width / count;
            if (room < spacing) { scale = room / spacing; spacing = room; }
        }
        for (int i = 0; i < count; i++)
        {
            var clone = Instantiate(template, template.Parent);
            clone.Name = "Enemy" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            clone.LocalPosition = System.Numerics.Vector3.Zero;
            clone.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
            var place = clone.GetComponent<UiRect>();
            if (place != null) place.AnchoredPosition = new System.Numerics.Vector2((i - (count - 1) * 0.5f) * spacing, 0f);
            var img = clone.GetComponent<Image>();
            if (img == null) continue;
            if (picture != null) img.Sprite = picture;
            listIcon.Add(img);
        }
        template.SetActive(false);
        Report();
    }

    /// <summary>An enemy or boss died: the next icon in order shows the defeat mark.</summary>
    public void KillEnemy()
    {
        numbOfKill++;
        var defeat = UIManager.MainMode ? spriIconDefeat : sprXmasDefeat;
        int marks = Math.Min(numbOfKill, listIcon.Count);
        for (int i = 0; i < marks; i++)
        {
            var img = listIcon[i];
            if (img == null || !img.Exists) continue;
            if (defeat != null) img.Sprite = defeat;
        }
        Report();
    }

    /// <summary>How many icons show the defeat mark.</summary>
    public int DefeatMarks => Math.Min(numbOfKill, listIcon.Count);

    void Report()
    {
        IconsChanged?.Invoke(listIcon.Count, DefeatMarks);
        if (Vortana.Engine.Platform.GameEvents.IsOpen)
            Vortana.Engine.Platform.GameEvents.Emit("enemy_icons", ("icons", listIcon.Count), ("defeated", DefeatMarks));
    }

    /// <summary>Hands the enemy-count panel to the fail panel, which shows it with the revive offer.</summary>
    public void SetInfoListEnemyForResult(ResultScreen? resultScreen)
    {
        var panel = Panel;
        if (resultScreen != null && panel != null) resultScreen.GetInfoListEnemy(panel);
    }

    /// <summary>The duel countdown: 3 (with the panel), 2, 1, Start, then the names over the fighters go.</summary>
    public void ShowCountTime()
    {
        if (animCountTime == null) return;
        animCountTime.SetActive(true);
        if (lbCountTime != null) lbCountTime.Text = "3";
        if (!Node.ActiveInHierarchy) return;
        StartSequence(CountTime());
    }

    IEnumerator<Wait> CountTime()
    {
        yield return Wait.Seconds(1f);
        SetCount("2");
        yield return Wait.Seconds(1f);
        SetCount("1");
        yield return Wait.Seconds(1f);
        SetCount("Start");
        yield return Wait.Seconds(0.9f);
        animCountTime?.SetActive(false);
        var hero = MapView.InstanceOrNull?._player;
        if (hero != null && hero.Exists) hero.HideName();
    }

    void SetCount(string text)
    {
        if (lbCountTime != null) lbCountTime.Text = text;
    }

    /// <summary>The restart button: the level loads again (an interstitial may come first, by the ad rules).</summary>
    public void ClickReloadLevel()
    {
        if (_reloading) return;
        _reloading = true;
        CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName("UI");
        var map = MapView.InstanceOrNull;
        if (map != null) map.ClickReset();
        else
        {
            PlayerController.isGameOver = false;
            Scenes.LoadScene("GamePlay");
        }
        MediationManager.Instance?.ShowInterstitials(false, Data.GetLevel(), null, "retry");
    }
}
