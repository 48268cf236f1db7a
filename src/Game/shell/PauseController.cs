using Vortana.Engine;

namespace Vortana;

/// <summary>
/// Pauses the game behind a pause panel: game time stands still (time scale 0) until the player resumes (a
/// click on the panel, or Esc), and then goes on at the scale it would have had. Losing the window's focus
/// pauses; getting it back resumes a pause that the focus loss made (a pause the player asked for stays).
/// <para>The pause only holds the scale at 0. Whoever writes the scale while the game is paused (the hero's
/// slow motion ending, the iris, an ad) is remembered rather than overruled: the last such write is what the
/// game resumes at, and until then the scale is set back to 0 at the end of that frame, so no paused frame
/// moves.</para>
/// </summary>
public sealed class PauseController : Singleton<PauseController>
{
    /// <summary>The panel shown while paused (a full-screen button that resumes).</summary>
    public Node? pausePanel;

    const string Writer = "pause";

    bool _paused, _byFocus, _writing, _reassert;
    float _resumeScale = 1f;
    Runtime? _rt;
    Action<float, string?>? _onScaleWritten;
    Action? _onFrameEnded;

    public bool IsPaused => _paused;

    /// <summary>The scale the game goes on at when it resumes.</summary>
    public float ResumeScale => _resumeScale;

    public override void Awake()
    {
        _onScaleWritten = OnScaleWritten;
        _onFrameEnded = OnFrameEnded;
    }

    public override void Start()
    {
        // a scene loaded while the window is in the background starts paused
        if (!Node.Runtime!.HasFocus) Pause(byFocus: true);
    }

    /// <summary>Pauses (nothing more when already paused).</summary>
    public void Pause() => Pause(byFocus: false);

    void Pause(bool byFocus)
    {
        if (_paused)
        {
            if (!byFocus) _byFocus = false;   // asked for while the focus was away: it stays after the return
            return;
        }
        _rt = Node.Runtime;
        if (_rt == null) return;
        _paused = true;
        _byFocus = byFocus;
        _resumeScale = _rt.Clock.TimeScale;
        _rt.Clock.TimeScaleChanged += _onScaleWritten;
        _rt.FrameEnded += _onFrameEnded;
        Write(0f);
        pausePanel?.SetActive(true);
        Log.Info("game paused" + (byFocus ? " (the window lost the focus)" : ""));
    }

    /// <summary>Resumes at the scale the game would have had (nothing when not paused).</summary>
    public void Resume()
    {
        if (!_paused) return;
        Release();
        pausePanel?.SetActive(false);
        Log.Info("game resumed");
    }

    /// <summary>The pause panel's way home: the run is left and the scene loads again at the home screen.</summary>
    public void ClickHome()
    {
        Resume();
        var map = MapView.InstanceOrNull;
        if (map != null) map.ClickReset();
        else Scenes.LoadScene("GamePlay");
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Pause(byFocus: true);
        else if (_paused && _byFocus) Resume();
    }

    // A scene load (or anything else) taking the controller away while paused gives the scale back.
    public override void OnDisable()
    {
        if (_paused) Release();
    }

    void Release()
    {
        _paused = false;
        _byFocus = false;
        _reassert = false;
        if (_rt == null) return;
        _rt.Clock.TimeScaleChanged -= _onScaleWritten;
        _rt.FrameEnded -= _onFrameEnded;
        Write(_resumeScale);
    }

    void OnScaleWritten(float value, string? writer)
    {
        if (_writing) return;
        _resumeScale = value;
        _reassert = value != 0f;
    }

    void OnFrameEnded()
    {
        if (!_reassert) return;
        _reassert = false;
        Write(0f);
    }

    void Write(float value)
    {
        _writing = true;
        try { _rt!.Clock.SetTimeScale(value, Writer); }
        finally { _writing = false; }
    }
}
