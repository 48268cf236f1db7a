using System.Globalization;
using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// The Christmas event's level select: twenty levels in a scrolling list, each opened by a campaign level,
/// each showing the stars of its latest win, and a bar of the stars towards the next event skin. Choosing a
/// level stores it and reloads the gameplay scene in event mode; the list's position is remembered for the
/// whole run, so coming back from a level lands where the player left it.
/// </summary>
public sealed class SelectLevelScreen : Component
{
    /// <summary>The bar of the stars towards the next event skin (filled image).</summary>
    public Image? progress;
    /// <summary>The item template, inactive; the twenty items are copies of it.</summary>
    public ItemLevelView? itemLevel;
    public Label? lbStar;
    public ScrollRect? scroll;
    public List<ItemLevelView> listLevel = new();
    public bool isInit;

    /// <summary>The items: columns, cell size and gaps in reference pixels, laid out from the top of the list.</summary>
    public int columns = 2;
    public Vector2 cellSize = new(470f, 300f);
    public Vector2 cellGap = new(30f, 34f);
    public float padding = 24f;

    /// <summary>Where the list was when a level was chosen: 1 at the top (the first opening of a run), 0 at the bottom.</summary>
    public static float verticalPos = 1f;

    static readonly string[] OfTen = MakeOfTen();

    bool _leaving;

    /// <summary>True once a level was chosen and the scene is on its way (later choices are ignored).</summary>
    public bool IsLeaving => _leaving;

    public void Show()
    {
        ScrollTo(verticalPos);
        Data.SetClickXmas(0);
        Node.SetActive(true);
        if (!isInit) Init();
        // the list has its full height now
        ScrollTo(verticalPos);
        int current = Data.GetLevel();
        for (int i = 0; i < listLevel.Count; i++) listLevel[i].Init(i, current, this);
        int t = Data.GetCountStarXmas() % CONFIG.STAR_UNLOCK_EPIC;
        if (lbStar != null) lbStar.Text = OfTen[t];
        if (progress != null) progress.FillAmount = t / (float)CONFIG.STAR_UNLOCK_EPIC;
    }

    /// <summary>Makes the twenty items from the template, once per scene.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        if (itemLevel == null)
        {
            Log.Error("event level select: no item template; the list stays empty");
            return;
        }
        var parent = itemLevel.Node.Parent;
        for (int i = 0; i < CONFIG.TOTAL_LEVEL_XMAS; i++)
        {
            var copy = World.Instantiate(itemLevel.Node, parent, keepWorldPlacement: true);
            copy.LocalScale = Vector3.One;
            copy.LocalPosition = Vector3.Zero;
            copy.SetActive(true);
            var view = copy.GetComponent<ItemLevelView>();
            if (view == null) continue;
            Place(view, i);
            listLevel.Add(view);
        }
        int rows = (CONFIG.TOTAL_LEVEL_XMAS + Cols - 1) / Cols;
        var content = scroll?.Content;
        if (content != null)
            content.SetSizeWithCurrentAnchors(RectAxis.Vertical, 2 * padding + rows * cellSize.Y + (rows - 1) * cellGap.Y);
    }

    int Cols => Math.Max(columns, 1);

    // Row by row from the top, level 1 at the top left.
    void Place(ItemLevelView view, int i)
    {
        var rect = view.Node.GetComponent<UiRect>();
        if (rect == null) return;
        int col = i % Cols, row = i / Cols;
        float width = Cols * cellSize.X + (Cols - 1) * cellGap.X;
        rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f),
                 new Vector2(-width / 2f + cellSize.X / 2f + col * (cellSize.X + cellGap.X),
                             -padding - cellSize.Y / 2f - row * (cellSize.Y + cellGap.Y)),
                 cellSize);
    }

    void ScrollTo(float position)
    {
        if (scroll != null) scroll.VerticalNormalizedPosition = position;
    }

    public void ClickBtnBack()
    {
        PlayUi();
        Node.SetActive(false);
    }

    /// <summary>Remembers where the list is, for the next time it opens in this run.</summary>
    public void OnSelectLevel()
    {
        if (scroll != null) verticalPos = scroll.VerticalNormalizedPosition;
    }

    /// <summary>Plays event level <paramref name="level"/>: stored, the list's place remembered, the scene reloaded.</summary>
    internal void Play(int level)
    {
        if (_leaving) return;
        _leaving = true;
        UIManager.MainMode = false;
        Data.SetLevelPlayXmas(level);
        OnSelectLevel();
        if (GameEvents.IsOpen) GameEvents.Emit("xmas", ("what", "select"), ("level", level));
        Scenes.LoadScene("GamePlay");
    }

    internal static void PlayUi() => CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName("UI");

    static string[] MakeOfTen()
    {
        var t = new string[CONFIG.STAR_UNLOCK_EPIC];
        for (int i = 0; i < t.Length; i++)
            t[i] = i.ToString(CultureInfo.InvariantCulture) + "/" + CONFIG.STAR_UNLOCK_EPIC.ToString(CultureInfo.InvariantCulture);
        return t;
    }
}
