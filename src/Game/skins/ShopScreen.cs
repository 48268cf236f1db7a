using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// The skin shop: three tabs (common, rare, epic), a grid of the tab's skins, a live preview of the chosen
/// skin dancing on its own little stage, and the random unlock (250 money or a rewarded ad) of a campaign
/// skin the player has reached but not yet got. Choosing an owned skin makes it the hero's at once.
/// </summary>
public sealed class ShopScreen : Component
{
    /// <summary>The item template, inactive; every shown skin gets a copy of it.</summary>
    public ItemShopView? itemView;
    public List<ItemShopView> listItem = new();
    /// <summary>The preview model's parent on the preview stage.</summary>
    public Node? characterContent;
    /// <summary>The marker that hops over the candidates of a random unlock.</summary>
    public Node? imgSelect;
    public Button? btnUnlockByAds;
    public Button? btnUnlockByMoney;
    public Node? noteEpic;
    public Toggle? toggleCommon;
    public Toggle? toggleRare;
    public Toggle? toggleEpic;
    /// <summary>The item toggles' group.</summary>
    public ToggleGroup? group;
    /// <summary>The preview stage (its camera, the anchor, the shadow): on only while the shop shows.</summary>
    public Node? previewRoot;
    public Camera? previewCamera;
    /// <summary>The picture in the shop that shows what the preview camera sees.</summary>
    public Image? previewImage;
    public int previewWidth = 720;
    public int previewHeight = 476;
    /// <summary>The grid: columns, the largest cell and the gap, in reference pixels; rows shrink to fit the height.</summary>
    public int gridColumns = 5;
    public float cellSize = 190f;
    public float cellGap = 12f;
    public float gridHeight = 606f;

    public const float HopSeconds = 0.1f;
    public const string NotEnoughMoney = "Not enought money";
    static readonly string[] Dances = { "Dance_01", "Dance_02", "Dance_03", "Dance_04", "Dance_05" };

    Node?[]? listCharacter;
    SKIN_TYPE currentTab = SKIN_TYPE.NORMAL;
    readonly List<SkinData> currentListSkin = new();
    readonly List<ItemShopView> _candidates = new();
    RenderTexture? _previewTexture;
    SequenceHandle _hops;
    ItemShopView? _winner;
    bool _adForRandom;
    Action<bool>? _onRandomAd;

    public SKIN_TYPE CurrentTab => currentTab;
    public IReadOnlyList<SkinData> CurrentListSkin => currentListSkin;
    /// <summary>The preview slots, one per skin identifier (index id − 1); null until the shop first shows.</summary>
    public IReadOnlyList<Node?>? PreviewSlots => listCharacter;
    /// <summary>True from the draw of a random unlock until its winner is shown.</summary>
    public bool IsUnlocking => _winner != null;

    public override void Awake()
    {
        _onRandomAd = OnRandomAd;
        if (toggleCommon != null) toggleCommon.OnValueChanged += _ => ChangeTab(toggleCommon);
        if (toggleRare != null) toggleRare.OnValueChanged += _ => ChangeTab(toggleRare);
        if (toggleEpic != null) toggleEpic.OnValueChanged += _ => ChangeTab(toggleEpic);
        if (previewCamera != null && previewImage != null)
        {
            _previewTexture = new RenderTexture(Math.Max(previewWidth, 1), Math.Max(previewHeight, 1)) { Name = "ShopPreview" };
            previewCamera.TargetTexture = _previewTexture;
            previewImage.Sprite = _previewTexture;
        }
    }

    public override void OnDestroy() => _previewTexture?.Release();

    public override void OnEnable()
    {
        previewRoot?.SetActive(true);
        listCharacter ??= new Node?[SkinCount()];
        if (toggleCommon != null) ChangeTab(toggleCommon);
    }

    public override void OnDisable()
    {
        previewRoot?.SetActive(false);
        // Leaving during the hops: the winner was stored with the draw, so nothing is lost; the shop shows it
        // as owned next time.
        if (_winner != null) EndHops(show: false);
    }

    static int SkinCount() => GameData.SkinDataMain.Count + GameData.SkinDataXmas.Count;

    // ---------------------------------------------------------------- tabs

    /// <summary>Shows the tab of the toggle when that toggle is on.</summary>
    public void ChangeTab(Toggle toggle)
    {
        SKIN_TYPE tab;
        if (toggle == toggleCommon && toggle.IsOn) tab = SKIN_TYPE.NORMAL;
        else if (toggle == toggleRare && toggle.IsOn) tab = SKIN_TYPE.RARE;
        else if (toggle == toggleEpic && toggle.IsOn) tab = SKIN_TYPE.EPIC;
        else return;
        if (_winner != null) EndHops(show: true);

        currentTab = tab;
        var owned = Wardrobe.Read();
        if (group != null) group.AllowSwitchOff = true;
        for (int i = 0; i < listItem.Count; i++)
        {
            listItem[i].UnSelect();
            listItem[i].Node.SetActive(false);
        }
        currentListSkin.Clear();
        var source = tab == SKIN_TYPE.EPIC ? GameData.SkinDataXmas : GameData.SkinDataMain;
        int current = Data.GetSkinPlayer();
        int shown = 0;
        for (int k = 0; k < source.Count; k++) if (source[k] != null && source[k].skinType == tab) shown++;
        for (int k = 0; k < source.Count; k++)
        {
            var record = source[k];
            if (record == null || record.skinType != tab) continue;
            int j = currentListSkin.Count;
            var view = ItemAt(j);
            if (view == null) break;
            PlaceInGrid(view, j, shown);
            view.Init(owned.Contains(record.skinID), record.levelUnlockSkin, record, this);
            currentListSkin.Add(record);
            if (record.skinID == current)
            {
                view.Select();
                if (group != null) group.AllowSwitchOff = false;
            }
        }
        if (GameEvents.IsOpen) GameEvents.Emit("shop", ("what", "tab"), ("tab", TabName(tab)), ("skin", current));
        Select(current);
        CheckUnlockSkin();
    }

    static string TabName(SKIN_TYPE t) => t switch { SKIN_TYPE.RARE => "rare", SKIN_TYPE.EPIC => "epic", _ => "common" };

    ItemShopView? ItemAt(int j)
    {
        if (j < listItem.Count) return listItem[j];
        if (itemView == null) return null;
        var copy = World.Instantiate(itemView.Node, itemView.Node.Parent, keepWorldPlacement: true);
        copy.LocalScale = Vector3.One;
        copy.LocalPosition = Vector3.Zero;
        copy.SetActive(true);
        var view = copy.GetComponent<ItemShopView>();
        if (view == null) return null;
        listItem.Add(view);
        return view;
    }

    // Rows of gridColumns from the top left of the grid; cells shrink when a tab has more rows than fit.
    void PlaceInGrid(ItemShopView view, int j, int count)
    {
        int cols = Math.Max(gridColumns, 1);
        int rows = Math.Max((count + cols - 1) / cols, 1);
        float cell = MathF.Min(cellSize, (gridHeight - cellGap * (rows - 1)) / rows);
        float width = cols * cell + (cols - 1) * cellGap;
        int col = j % cols, row = j / cols;
        var rect = view.Node.GetComponent<UiRect>();
        if (rect == null) return;
        rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f),
                 new Vector2(-width / 2f + cell / 2f + col * (cell + cellGap), -cell / 2f - row * (cell + cellGap)),
                 new Vector2(cell, cell));
    }

    // ---------------------------------------------------------------- choosing and wearing

    /// <summary>Shows the skin dancing in the preview and makes it the hero's skin (an unknown skin is ignored).</summary>
    public void Select(int skinId)
    {
        var slots = listCharacter ??= new Node?[SkinCount()];
        if (skinId < 1 || skinId > slots.Length)
        {
            // a stored skin from a damaged store, or skin data that does not number its skins 1..count
            Log.Warn($"shop: skin {skinId} is outside the skin lists (1..{slots.Length}); ignored");
            return;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } old && old.Exists) World.Destroy(old);
            slots[i] = null;
        }
        if (SkinPictures.Preview(skinId) is { } template && characterContent != null)
        {
            var model = MyUtils.createGO(template.Root, characterContent, Vector3.One, Vector3.Zero, Vector3.Zero);
            slots[skinId - 1] = model;
            Dance(model);
        }
        Data.SetSkinPlayer(skinId);
        PlayerController.Instance?.ReloadCharacterVer2(skinId);
        if (GameEvents.IsOpen)
        {
            GameEvents.Emit("shop", ("what", "select"), ("skin", skinId));
            GameEvents.Emit("shop", ("what", "wear"), ("skin", skinId));
        }
    }

    static readonly HashSet<string> NoDance = new();

    static void Dance(Node? model)
    {
        var anim = model?.GetComponentInChildren<Vortana.Engine.Animation.Animator>();
        if (anim == null) return;
        string state = Dances[Rand.Range(0, Dances.Length)];
        if (anim.HasState(0, state)) anim.Play(state);
        else if (NoDance.Add(model!.Name + "|" + state)) Log.Warn($"shop: preview '{model.Name}' has no state {state}");
    }

    /// <summary>Shows the random-unlock buttons while the tab has a skin the player has reached and not got.</summary>
    public void CheckUnlockSkin()
    {
        if (currentTab == SKIN_TYPE.EPIC)
        {
            SetShown(btnUnlockByAds, false);
            SetShown(btnUnlockByMoney, false);
            noteEpic?.SetActive(true);
            return;
        }
        noteEpic?.SetActive(false);
        bool any = HasUnlockable(currentListSkin, Wardrobe.Read(), Data.GetLevel());
        SetShown(btnUnlockByAds, any);
        SetShown(btnUnlockByMoney, any);
    }

    static void SetShown(Button? b, bool on) => b?.Node.SetActive(on);

    static bool HasUnlockable(List<SkinData> skins, List<int> owned, int level)
    {
        for (int i = 0; i < skins.Count; i++)
        {
            var s = skins[i];
            if (s != null && s.skinType != SKIN_TYPE.EPIC && s.levelUnlockSkin < level && !owned.Contains(s.skinID)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether some campaign skin (common or rare) is reached (its level below the campaign level) and not
    /// yet in the wardrobe: what the shop's random unlock would give.
    /// </summary>
    public static bool HasUnlockableMainSkin()
    {
        List<SkinData> main;
        try { main = GameData.SkinDataMain; }
        catch (InvalidOperationException) { return false; }   // no tuning in this scene
        return HasUnlockable(main, Wardrobe.Read(), Data.GetLevel());
    }

    /// <summary>The home screen's shop badge: enough money for a random unlock and something to unlock with it.</summary>
    public static bool ShouldShowBadge() => Data.GetMoney() >= CONFIG.MONEY_UNLOCK_SKIN && HasUnlockableMainSkin();

    /// <summary>Turns on the item of the skin being worn (after a refused ad); none when it is on another tab.</summary>
    public void BackSelect()
    {
        int current = Data.GetSkinPlayer();
        for (int j = 0; j < currentListSkin.Count && j < listItem.Count; j++)
        {
            if (listItem[j].GetSkinId() != current) continue;
            listItem[j].Select();
            return;
        }
        group?.SetAllTogglesOff();
    }

    /// <summary>Once a skin is chosen the grid always keeps one chosen.</summary>
    public void ClickSelect()
    {
        if (group != null) group.AllowSwitchOff = false;
    }

    /// <summary>For a shop control that offers an interstitial.</summary>
    public void ClickShowAdsInter() =>
        TollgroveSDK.MediationManager.Instance?.ShowInterstitials(false, Data.GetLevel(), null, "shop");

    // ---------------------------------------------------------------- random unlock

    public void ClickUnlockbyMoney()
    {
        PlaySound("UI");
        if (_winner != null || _adForRandom) return;
        // nothing to give: nothing is charged
        if (CollectCandidates() == 0)
        {
            CheckUnlockSkin();
            return;
        }
        if (Data.GetMoney() < CONFIG.MONEY_UNLOCK_SKIN)
        {
            UIManager.InstanceOrNull?.ShowNotify(NotEnoughMoney);
            return;
        }
        Data.AddMoney(-CONFIG.MONEY_UNLOCK_SKIN, "skin_random");
        HeaderView.Instance?.UpdateMoney();
        UnlockRandom();
    }

    public void ClickUnlockByAds()
    {
        PlaySound("UI");
        if (_winner != null || _adForRandom) return;
        if (CollectCandidates() == 0)
        {
            CheckUnlockSkin();
            return;
        }
        if (CONFIG.IS_HACK_ADS)
        {
            UnlockRandom();
            return;
        }
        var ads = TollgroveSDK.MediationManager.Instance;
        if (ads == null) return;
        _adForRandom = true;
        SetUsable(false);
        ads.ShowRewarded(_onRandomAd!, "shop_random");
    }

    void OnRandomAd(bool success)
    {
        _adForRandom = false;
        SetUsable(true);
        if (!success) return;
        if (Node.ActiveInHierarchy) UnlockRandom();
        else if (CollectCandidates() > 0)
        {
            // the shop closed while the ad played: the player still gets the skin they watched it for
            var winner = _candidates[Rand.Range(0, _candidates.Count)];
            StoreUnlock(winner.GetSkinId(), "random");
        }
    }

    /// <summary>
    /// Draws the winner among the tab's reached skins not yet owned and stores it at once; the marker then
    /// hops over the candidates (a tenth of a second each) and stops on the winner, which is worn.
    /// </summary>
    public void UnlockRandom()
    {
        PlaySound("Random");
        int n = CollectCandidates();
        if (n == 0)
        {
            CheckUnlockSkin();
            return;
        }
        SetUsable(false);
        int r = Rand.Range(0, n);
        int hops = HopCount(r, n);
        var winner = _candidates[r];
        StoreUnlock(winner.GetSkinId(), "random");
        _winner = winner;
        if (Node.ActiveInHierarchy) _hops = StartSequence(Hops(hops, n));
        if (!_hops.IsRunning) EndHops(show: true);
    }

    /// <summary>The hops of a random unlock: the marker lands on candidate i mod n for i = 1..h, so the last is r.</summary>
    public static int HopCount(int r, int n) => n <= 1 ? 1 : r + n * (20 / n);

    /// <summary>The candidate the marker shows at hop <paramref name="i"/> (1-based) of n candidates.</summary>
    public static int HopTarget(int i, int n) => i % n;

    IEnumerator<Wait> Hops(int hops, int n)
    {
        // copy the candidates: the list is shared scratch
        var order = _candidates.ToArray();
        for (int i = 1; i <= hops; i++)
        {
            yield return Wait.Seconds(HopSeconds);
            var anchor = order[HopTarget(i, n)].contentSelect;
            if (imgSelect != null && anchor != null)
            {
                imgSelect.SetActive(true);
                imgSelect.SetParent(anchor, false);
                imgSelect.LocalPosition = Vector3.Zero;
                if (imgSelect.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
            }
        }
        // the marker rests on the winner for one beat, so the player sees where it stopped
        if (hops > 0) yield return Wait.Seconds(HopSeconds);
        EndHops(show: true);
    }

    void EndHops(bool show)
    {
        var winner = _winner;
        _winner = null;
        _hops.Stop();
        imgSelect?.SetActive(false);
        SetUsable(true);
        if (winner == null || !show) return;
        winner.Init(true, 0, winner.GetSkinData(), this);
        if (winner.toggle is { IsOn: true }) Select(winner.GetSkinId());
        else winner.Select();   // the owned item's toggle selects and wears it
        CheckUnlockSkin();
    }

    int CollectCandidates()
    {
        _candidates.Clear();
        int level = Data.GetLevel();
        if (currentTab == SKIN_TYPE.EPIC) return 0;
        var owned = Wardrobe.Read();
        for (int j = 0; j < currentListSkin.Count && j < listItem.Count; j++)
        {
            var v = listItem[j];
            if (v.IsOwner || owned.Contains(v.GetSkinId()) || v.GetLevelUnlock() >= level) continue;
            _candidates.Add(v);
        }
        return _candidates.Count;
    }

    void SetUsable(bool usable)
    {
        if (btnUnlockByAds != null) btnUnlockByAds.Interactable = usable;
        if (btnUnlockByMoney != null) btnUnlockByMoney.Interactable = usable;
    }

    /// <summary>Adds a skin to the wardrobe (once) and reports the unlock.</summary>
    internal static void StoreUnlock(int skinId, string how)
    {
        if (!Wardrobe.Contains(skinId)) Wardrobe.Add(skinId);
        if (GameEvents.IsOpen) GameEvents.Emit("shop", ("what", "unlock"), ("skin", skinId), ("how", how));
    }

    static void PlaySound(string name) => CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName(name);
}
