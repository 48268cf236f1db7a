using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// The new-skin screen inside the result flow: the skin bar filled up (or the Christmas stars paid an epic
/// skin). The normal panel claims the skin with a rewarded ad or lets it go; the gift panel (skin 2 and the
/// epic skins) has one claim button, the skin being the player's already. It always leads back to the result.
/// </summary>
public sealed class UnlockAvaScreen : Component
{
    /// <summary>The large picture of the skin.</summary>
    public Image? ava;
    /// <summary>Claim with an ad, or no.</summary>
    public Node? normalObj;
    /// <summary>A single claim button: the skin is a gift.</summary>
    public Node? giftObj;
    public int skinId;
    /// <summary>The largest the picture is drawn, in reference pixels (a bigger one is scaled down to fit).</summary>
    public Vector2 maxPictureSize = new(720f, 720f);

    /// <summary>The skin the progress bar gives for free.</summary>
    public const int GiftSkin = 2;

    bool _waitingForAd;
    Action<bool>? _onAd;

    public override void Awake() => _onAd = OnRewarded;

    public override void OnDisable() => _waitingForAd = false;

    public void Show(int skinId)
    {
        this.skinId = skinId;
        Appear(skinId);
        if (skinId == GiftSkin)
        {
            normalObj?.SetActive(false);
            giftObj?.SetActive(true);
            // a gift: owned whatever the player presses next
            ShopScreen.StoreUnlock(skinId, "gift");
        }
        else
        {
            normalObj?.SetActive(true);
            giftObj?.SetActive(false);
        }
    }

    /// <summary>The Christmas stars' reward: one event skin the player does not have, given at once.</summary>
    public void ShowEpic()
    {
        var owned = Wardrobe.Read();
        var left = new List<int>();
        var xmas = GameData.SkinDataXmas;
        for (int i = 0; i < xmas.Count; i++)
            if (xmas[i] != null && !owned.Contains(xmas[i].skinID) && !left.Contains(xmas[i].skinID)) left.Add(xmas[i].skinID);
        if (left.Count == 0)
        {
            // every event skin is owned already: nothing to give, back to the result
            Log.Warn("unlock screen: every event skin is owned; no epic unlock to show");
            UIManager.InstanceOrNull?.BackToShowWin();
            return;
        }
        skinId = left[Rand.Range(0, left.Count)];
        Appear(skinId);
        normalObj?.SetActive(false);
        giftObj?.SetActive(true);
        ShopScreen.StoreUnlock(skinId, "epic");
    }

    void Appear(int id)
    {
        Node.SetActive(true);
        _waitingForAd = false;
        if (ava != null)
        {
            var picture = SkinPictures.Avatar(id);
            ava.Sprite = picture;
            ava.Color = picture != null ? Color.White : new Color(0.36f, 0.55f, 0.9f, 1f);
            if (picture != null && ava.Node.GetComponent<UiRect>() is { } rect)
            {
                // its own size, kept inside the panel
                float scale = MathF.Min(1f, MathF.Min(maxPictureSize.X / picture.Width, maxPictureSize.Y / picture.Height));
                rect.SizeDelta = new Vector2(picture.Width * scale, picture.Height * scale);
            }
        }
        PlaySound("Skin_unlock");
    }

    public void ClickBtnNo()
    {
        PlaySound("UI");
        Hide();
    }

    /// <summary>The gift panel's claim: the skin is owned already; wear it.</summary>
    public void ClickBtnClaimNoAds()
    {
        PlaySound("UI");
        Hide();
        Wear(skinId);
    }

    /// <summary>The normal panel's claim: a rewarded ad, then the skin is owned and worn.</summary>
    public void ClickBtnClaim()
    {
        PlaySound("UI");
        if (_waitingForAd) return;
        if (CONFIG.IS_HACK_ADS)
        {
            Claim();
            return;
        }
        var ads = TollgroveSDK.MediationManager.Instance;
        if (ads == null) return;
        _waitingForAd = true;
        ads.ShowRewarded(_onAd!, "unlock_claim");
    }

    void OnRewarded(bool success)
    {
        bool waiting = _waitingForAd;
        _waitingForAd = false;
        // refused or closed early: the screen stays and nothing changes
        if (success && waiting) Claim();
    }

    void Claim()
    {
        Hide();
        ShopScreen.StoreUnlock(skinId, "claim");
        Wear(skinId);
    }

    static void Wear(int id)
    {
        Data.SetSkinPlayer(id);
        if (GameEvents.IsOpen) GameEvents.Emit("shop", ("what", "wear"), ("skin", id));
    }

    public void Hide()
    {
        var ui = UIManager.InstanceOrNull;
        if (ui != null) ui.BackToShowWin();
        else Node.SetActive(false);
    }

    static void PlaySound(string name) => CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName(name);
}
