/*
 * Polls the platform's online state in each late update and mirrors it onto the no-internet
 * dialog, so the dialog follows the connection without an event. The same step shows or hides the
 * FPS label and copies in the text that the FPS coroutine leaves in _fps. The instance that woke
 * last is reachable through a static field.
 */
using System.Globalization;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.UI;

namespace Vortana;

/// <summary>Covers the game with the no-internet dialog while the device is offline; optional FPS label.</summary>
public sealed class SystemCheck : Component
{
    public static SystemCheck? instance;

    [NotSerialized] public PlatformKind platformDevice;
    public float _frequency = 1f;
    [NotSerialized] public string _fps = "";
    public bool _showFPS;
    [NotSerialized] public bool _isConnectInternet = true;
    public Node? _internetDailog;
    public Label? _fpsLabel;
    [NotSerialized] public bool _isShowInternetDailog;

    public bool IsConnectInternet => _isConnectInternet;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        // A newer instance may already have taken the field, so only its current holder clears it.
        if (instance == this) instance = null;
    }

    public bool IsMobileDevice()
    {
        platformDevice = Platform.Kind;
        return Platform.IsMobile;
    }

    public void GoToWifiSetting() => Platform.OpenWifiSettings();

    // After every per-frame step of the frame.
    public override void LateUpdate()
    {
        _isConnectInternet = Platform.IsOnline;
        _isShowInternetDailog = !_isConnectInternet;
        // Compares first, so SetActive is called only when the connection state and the dialog
        // disagree.
        if (_internetDailog != null && _internetDailog.ActiveSelf != _isShowInternetDailog) _internetDailog.SetActive(_isShowInternetDailog);
        if (_fpsLabel != null)
        {
            if (_fpsLabel.Node.ActiveSelf != _showFPS) _fpsLabel.Node.SetActive(_showFPS);
            if (_showFPS && _fpsLabel.Text != _fps) _fpsLabel.Text = _fps;
        }
    }

    /// <summary>Samples the frame rate every <see cref="_frequency"/> seconds (nothing starts it in normal play).</summary>
    public IEnumerator<Wait> FPS()
    {
        while (true)
        {
            long frames = Time.FrameCount;
            float start = Time.RealtimeSinceStartup;
            yield return Wait.Seconds(_frequency);
            float elapsed = Time.RealtimeSinceStartup - start;
            // 90 frames over 1.5 s give "FPS: 60"; if no time has passed, the old text stays and
            // the division is skipped.
            if (elapsed > 0) _fps = string.Format(CultureInfo.InvariantCulture, "FPS: {0}", (int)MathF.Round((Time.FrameCount - frames) / elapsed));
        }
    }
}
