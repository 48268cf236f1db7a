using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.Popup;

/// <summary>
/// The rating offer: five stars. A choice lights that many stars and closes the popup 0.3 s later, on real
/// time (the game may be frozen under it); five stars open the game's store page first. The dismiss button
/// (0) only closes it. Nothing is sent anywhere.
/// </summary>
public sealed class RatePopup : Component
{
    public const string StoreUrl = "market://details?id=com.vortana";
    public const float CloseDelay = 0.3f;

    /// <summary>The five stars, in order.</summary>
    public List<Image> stars = new();
    /// <summary>The five star buttons, in the same order.</summary>
    public List<Button> btns = new();
    public Color colorOn = new(1f, 0.71f, 0.14f, 1f);
    public Color colorOff = new(0.36f, 0.42f, 0.55f, 1f);

    bool _shown, _closing;

    public void Show()
    {
        Node.SetActive(true);
        _closing = false;
        for (int i = 0; i < stars.Count; i++) if (stars[i] != null) stars[i].Color = colorOff;
        for (int i = 0; i < btns.Count; i++) if (btns[i] != null) btns[i].Interactable = true;
        MediationManager.Instance?.ShowMrec(false);
        if (_shown) return;
        _shown = true;
        PopupEvents.Report("rate", true);
    }

    /// <summary>1 to 5 from the star buttons, 0 from the dismiss button.</summary>
    public void ClickRate(int star)
    {
        if (_closing || !Node.ActiveInHierarchy) return;
        _closing = true;
        star = Math.Clamp(star, 0, 5);
        if (star > 0)
        {
            for (int i = 0; i < star && i < stars.Count; i++) if (stars[i] != null) stars[i].Color = colorOn;
            for (int i = 0; i < star && i < btns.Count; i++) if (btns[i] != null) btns[i].Interactable = false;
        }
        CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName("UI");
        if (star == 5) Vortana.Engine.Platform.Platform.OpenUrl(StoreUrl);
        StartSequence(CloseLater());
    }

    IEnumerator<Wait> CloseLater()
    {
        yield return Wait.RealSeconds(CloseDelay);
        Hide();
        UIManager.InstanceOrNull?.OffRatePopup();
    }

    public void Hide()
    {
        Node.SetActive(false);
        _closing = false;
        if (!_shown) return;
        _shown = false;
        PopupEvents.Report("rate", false);
    }
}
