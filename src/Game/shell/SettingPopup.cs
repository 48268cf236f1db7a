using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.UI;
using Vortana.UI;

namespace Vortana.Popup;

/// <summary>
/// The settings: a sound switch and a vibration switch, both stored at once; closing it may bring an
/// interstitial (by the ad rules). A small button in its corner opens the debug panel.
/// </summary>
public sealed class SettingPopup : Component
{
    public Toggle? toggleSound;
    public Toggle? toggleVibrate;
    /// <summary>The debug panel its corner button opens (absent in a build without one).</summary>
    public DebugView? debugView;

    bool _shown;

    public override void Awake() => Setup();

    /// <summary>Puts the switches where the stored settings are, without acting on them.</summary>
    public void Setup()
    {
        toggleSound?.SetIsOnWithoutNotify(Data.GetSoundStatus() == 1);
        toggleVibrate?.SetIsOnWithoutNotify(Data.GetVibrateStatus() == 1);
    }

    public void Show()
    {
        Node.SetActive(true);
        Setup();
        if (_shown) return;
        _shown = true;
        PopupEvents.Report("settings", true);
    }

    public void Hide()
    {
        Sound("UI");
        bool was = _shown;
        _shown = false;
        Node.SetActive(false);
        if (was) PopupEvents.Report("settings", false);
        MediationManager.Instance?.ShowInterstitials(false, Data.GetLevel(), null, "settings_close");
    }

    public void OnClickToggleSound()
    {
        if (toggleSound == null) return;
        bool on = toggleSound.IsOn;
        Data.SetSoundStatus(on ? 1 : 0);
        if (on) Sound("UI");
        else CoreSound.SoundManager.InstanceOrNull?.StopAllSound("");
    }

    public void OnClickToggleVibrate()
    {
        if (toggleVibrate == null) return;
        bool on = toggleVibrate.IsOn;
        Data.SetVibrateStatus(on ? 1 : 0);
        CoreSound.VibrationController.UpdateVibrateStatus();
        Sound("UI");
        if (on) CoreSound.VibrationController.VibrateShort();
    }

    public void ShowDebug()
    {
        Sound("UI");
        debugView?.Show();
    }

    static void Sound(string name) => CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName(name);
}

/// <summary>The <c>popup</c> event of the settings, rating and debug popups.</summary>
public static class PopupEvents
{
    public static event Action<string, bool>? Changed;

    public static void Report(string name, bool shown)
    {
        Changed?.Invoke(name, shown);
        if (Vortana.Engine.Platform.GameEvents.IsOpen)
            Vortana.Engine.Platform.GameEvents.Emit("popup", ("name", name), ("what", shown ? "shown" : "hidden"));
    }
}
