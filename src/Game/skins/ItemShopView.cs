using Vortana.Engine;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// One skin of the shop's grid. It has three looks: owned (its icon, can be chosen), locked (the grey icon and
/// a lock badge; a campaign skin also says from which level, "关卡 N"), and unlockable by ad ("0/1": a tap
/// plays a rewarded ad and the skin is the player's).
/// </summary>
public sealed class ItemShopView : Component
{
    public Image? ava;
    public Label? lbNumbAds;
    public Label? lbLevelUnlock;
    public Node? contentLevelUnlock;
    public Node? contentAdsUnlock;
    public Node? bgSelect;
    public Toggle? toggle;
    public Node? iconSecret;
    /// <summary>Where the hopping marker of a random unlock sits over this item.</summary>
    public Node? contentSelect;

    SkinData skinData = new();
    ShopScreen? shop;
    bool _isOwner;
    // taps count from 0.2 s (scaled time) after each set-up; hidden, the item takes none
    double _readyAt = double.PositiveInfinity;
    int _levelUnlock;
    // the skin a rewarded ad was asked for, 0 while none is on its way
    int _adSkin;
    Action<bool>? _onAd;
    const double SetUpSeconds = 0.2;

    public bool IsOwner => _isOwner;
    /// <summary>True once the item takes taps (0.2 s after each set-up).</summary>
    public bool IsSetUp => Now >= _readyAt;

    double Now => Node.Runtime?.Clock.Time ?? 0.0;

    public override void Awake()
    {
        _onAd = OnRewarded;
        if (toggle != null) toggle.OnValueChanged += OnToggleChangeValue;
    }

    public override void OnDisable() => _readyAt = double.PositiveInfinity;

    /// <summary>Shows one skin: owned, locked (below its level, or an event skin) or unlockable by an ad.</summary>
    public void Init(bool isOwner, int levelUnlock, SkinData data, ShopScreen shopScreen)
    {
        Node.SetActive(true);
        skinData = new SkinData(data);
        shop = shopScreen;
        _readyAt = double.PositiveInfinity;
        _isOwner = isOwner;
        _levelUnlock = levelUnlock;
        int id = data.skinID;
        Node.Name = ItemName(id);
        SetActive(contentLevelUnlock, false);
        SetActive(contentAdsUnlock, false);
        if (toggle != null) toggle.IsOn = id == Data.GetSkinPlayer();

        bool locked = !isOwner && (levelUnlock >= Data.GetLevel() || data.skinType == SKIN_TYPE.EPIC);
        if (isOwner)
        {
            SetIcon(SkinPictures.Icon(id), MissingIconOwned);
            SetUsable(true);
            SetActive(iconSecret, false);
        }
        else if (locked)
        {
            SetUsable(false);
            SetIcon(SkinPictures.LockedIcon(id), MissingIconLocked);
            if (data.skinType != SKIN_TYPE.EPIC)
            {
                if (lbLevelUnlock != null) lbLevelUnlock.Text = "关卡 " + levelUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture);
                SetActive(contentLevelUnlock, true);
            }
            SetActive(iconSecret, true);
        }
        else
        {
            SetIcon(SkinPictures.Icon(id), MissingIconOwned);
            if (lbNumbAds != null) lbNumbAds.Text = "0/1";
            SetActive(contentAdsUnlock, true);
            SetUsable(true);
            SetActive(iconSecret, false);
        }
        if (isOwner) SetActive(bgSelect, toggle is { IsOn: true });
        else SetActive(bgSelect, false);
        _readyAt = Now + SetUpSeconds;
    }

    /// <summary>The node name a scripted <c>tap</c> reaches this item by.</summary>
    public static string ItemName(int skinId) => "Item_" + skinId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Select()
    {
        if (toggle != null) toggle.IsOn = true;
    }

    public void UnSelect()
    {
        if (toggle != null) toggle.IsOn = false;
    }

    public int GetSkinId() => skinData.skinID;
    public int GetLevelUnlock() => _levelUnlock;
    public SkinData GetSkinData() => skinData;

    /// <summary>Whether this item is the one being granted by a rewarded ad right now.</summary>
    public bool IsWaitingForAd => _adSkin != 0;

    public void OnToggleChangeValue(bool on)
    {
        if (shop == null) return;
        if (_isOwner)
        {
            SetActive(bgSelect, on);
            if (on)
            {
                shop.ClickSelect();
                shop.Select(skinData.skinID);
            }
            return;
        }
        if (!IsSetUp || !on || _adSkin != 0) return;
        // an unlockable skin was tapped: a rewarded ad gives it
        if (CONFIG.IS_HACK_ADS)
        {
            Grant();
            return;
        }
        var ads = TollgroveSDK.MediationManager.Instance;
        if (ads == null)
        {
            shop.BackSelect();
            return;
        }
        _adSkin = skinData.skinID;
        ads.ShowRewarded(_onAd!, "shop_item");
    }

    void OnRewarded(bool success)
    {
        int asked = _adSkin;
        _adSkin = 0;
        if (asked == 0) return;
        bool stillShown = Node.ActiveInHierarchy && skinData.skinID == asked && !_isOwner;
        if (success)
        {
            if (stillShown) Grant();
            else
            {
                // the shop moved on while the ad played: the skin the player paid for with it is still theirs
                ShopScreen.StoreUnlock(asked, "item");
            }
        }
        else if (stillShown) shop?.BackSelect();
    }

    // The ad was watched: the skin is owned, and worn when its toggle is on.
    void Grant()
    {
        SetActive(contentAdsUnlock, false);
        _isOwner = true;
        ShopScreen.StoreUnlock(skinData.skinID, "item");
        bool on = toggle is { IsOn: true };
        SetActive(bgSelect, on);
        if (on && shop != null)
        {
            shop.ClickSelect();
            shop.Select(skinData.skinID);
        }
        shop?.CheckUnlockSkin();
    }

    void SetUsable(bool usable)
    {
        if (toggle != null) toggle.Interactable = usable;
    }

    void SetIcon(Texture? picture, Color missing)
    {
        if (ava == null) return;
        ava.Sprite = picture;
        // without its picture the card shows a plain tile rather than nothing at all
        ava.Color = picture != null ? Color.White : missing;
    }

    static readonly Color MissingIconOwned = new(0.36f, 0.55f, 0.9f, 1f);
    static readonly Color MissingIconLocked = new(0.3f, 0.33f, 0.4f, 1f);

    static void SetActive(Node? n, bool on) => n?.SetActive(on);
}
