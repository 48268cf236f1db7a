using System.Globalization;
using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// The testers' panel: a switch that lets every rewarded-ad gate pass without an ad and skips interstitials,
/// and a level number to jump to (stored as the campaign and the play level, then the scene loads again).
/// </summary>
public sealed class DebugView : Component
{
    public Toggle? toggleNoAds;
    public InputField? input;

    bool _shown;
    static long _jumpFrame = -1;
    static WeakReference<Runtime>? _jumpRuntime;

    public override void Start() => toggleNoAds?.SetIsOnWithoutNotify(CONFIG.IS_HACK_ADS);

    public void Show()
    {
        Node.SetActive(true);
        toggleNoAds?.SetIsOnWithoutNotify(CONFIG.IS_HACK_ADS);
        if (_shown) return;
        _shown = true;
        Vortana.Popup.PopupEvents.Report("debug", true);
    }

    public void Hide()
    {
        CoreSound.SoundManager.InstanceOrNull?.PlaySoundByName("UI");
        Node.SetActive(false);
        if (!_shown) return;
        _shown = false;
        Vortana.Popup.PopupEvents.Report("debug", false);
    }

    public void OnToggleChange()
    {
        if (toggleNoAds != null) CONFIG.IS_HACK_ADS = toggleNoAds.IsOn;
    }

    public void OnInputSelect() => MediationManager.IsSkipResumeAds = true;

    public void OnInputEnd()
    {
        if (input != null) JumpToLevel(input.Text);
    }

    /// <summary>The go button: ends the edit (which jumps), or jumps with the text already typed.</summary>
    public void ClickGo()
    {
        if (input == null) return;
        if (input.IsFocused) input.Deselect();
        else JumpToLevel(input.Text);
    }

    /// <summary>A whole number from 1 up.</summary>
    public static bool TryParseLevel(string? text, out int level)
    {
        level = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level) && level >= 1;
    }

    /// <summary>
    /// Stores the typed level as both the campaign and the play level and loads the scene again. Anything but a
    /// whole number from 1 stores nothing, loads nothing and says why. One jump a frame: the go button and the
    /// end of the edit it causes come in the same frame.
    /// </summary>
    public static bool JumpToLevel(string? text)
    {
        if (!TryParseLevel(text, out int level))
        {
            if (!string.IsNullOrWhiteSpace(text)) UIManager.InstanceOrNull?.ShowNotify("关卡须为 1 以上的整数");
            return false;
        }
        long frame = Time.FrameCount;
        var rt = Runtime.Current;
        if (frame == _jumpFrame && _jumpRuntime != null && _jumpRuntime.TryGetTarget(out var last) && last == rt) return false;
        _jumpFrame = frame;
        _jumpRuntime = new WeakReference<Runtime>(rt);
        Data.SetLevel(level);
        Data.SetPlayLevel(level);
        Scenes.LoadScene("GamePlay");
        return true;
    }
}
