using CoreSound;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Audio;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;

namespace Vortana.View;

/// <summary>
/// A lightning trap: its <see cref="lighting"/> (the bolt, with its own harmful trigger) is on for
/// <c>GameData.TimeShowLightingTrap</c> seconds, off for <c>TimeHideLightingTrap</c>, forever, on scaled time.
/// While the bolt is on and the trap is on screen it buzzes "Electric" from its own sound source, so one trap
/// going quiet never silences another. The buzz stops when the bolt goes off, when the trap leaves the screen,
/// when the trap is switched off, when the sound setting is switched off (it stays quiet until the next bolt)
/// and when the run is over; it comes back when the trap comes back on screen while its bolt is still on.
/// </summary>
public sealed class LightingTrapView : Component
{
    /// <summary>The bolt: on in the show phase, off in the hide phase. Its first state is the template's.</summary>
    public Node? lighting;

    const string BuzzSound = "Electric";
    // A phase never lasts less than a frame or so, whatever the tuning says: a zero would switch every frame.
    const float ShortestPhase = 0.05f;

    AudioSource? _buzz;
    bool _showing;
    bool _mutedThisShow;

    /// <summary>Whether the bolt's show phase is on (the bolt is lit).</summary>
    public bool IsShowing => _showing;
    /// <summary>Whether this trap's own "Electric" loop is playing.</summary>
    public bool IsBuzzing => _buzz != null && _buzz.IsPlaying;

    public override void Awake()
    {
        _buzz = GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        _buzz.PlayOnAwake = false;
        _buzz.Loop = true;
        _buzz.Clip ??= Resources.Load<AudioClip>("Sounds/" + BuzzSound);
    }

    // A trap switched off stops its rhythm with it; switched on again it starts over with the show phase.
    public override void OnEnable() => StartSequence(Rhythm());

    public override void OnDisable()
    {
        _showing = false;
        StopBuzz();
    }

    IEnumerator<Wait> Rhythm()
    {
        while (true)
        {
            _showing = true;
            _mutedThisShow = false;
            Emit("on");
            UpdateBuzz();
            yield return Wait.Seconds(Phase(GameData.TimeShowLightingTrap));
            lighting?.SetActive(false);
            _showing = false;
            Emit("off");
            StopBuzz();
            yield return Wait.Seconds(Phase(GameData.TimeHideLightingTrap));
            lighting?.SetActive(true);
        }
    }

    static float Phase(float seconds) => float.IsFinite(seconds) && seconds > ShortestPhase ? seconds : ShortestPhase;

    public override void Update() => UpdateBuzz();

    void UpdateBuzz()
    {
        if (_buzz == null) return;
        bool playing = _buzz.IsPlaying;
        if (playing && Data.GetSoundStatus() != 1) _mutedThisShow = true;
        bool want = _showing && !_mutedThisShow && !RunOver() && IsTargetVisible(Camera.Main, Node);
        if (want == playing) return;
        if (want)
        {
            if (_buzz.Clip == null || Data.GetSoundStatus() != 1) return;
            _buzz.Play();
        }
        else StopBuzz();
    }

    void StopBuzz()
    {
        if (_buzz != null && _buzz.IsPlaying) _buzz.Stop();
    }

    // Dead, or won and on the way to the result screen: the room goes quiet.
    static bool RunOver() => PlayerController.isGameOver || PlayerController.Instance is { isWin: true };

    /// <summary>
    /// Whether <paramref name="target"/>'s position lies inside <paramref name="camera"/>'s view volume (all six
    /// planes: the four sides, the near and the far plane). No camera sees nothing.
    /// </summary>
    public static bool IsTargetVisible(Camera? camera, Node? target)
    {
        if (camera == null || target == null || !camera.Exists || !target.Exists) return false;
        var v = camera.WorldToViewportPoint(target.Position);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f && v.Z >= camera.NearClipPlane && v.Z <= camera.FarClipPlane;
    }

    void Emit(string what)
    {
        if (GameEvents.IsOpen) GameEvents.Emit("prop", ("name", Node.Name), ("kind", "lightning"), ("what", what));
    }
}
