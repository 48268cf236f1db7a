using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Platform;

namespace Vortana.Controller;

// Slow motion. The time scale is shared by everything that writes it (the hero, crates, thrown weapons,
// transitions, ads) and the last writer wins; the hero's own counters run on real time.
public partial class PlayerController
{
    const float TimeScaleWatchdogSeconds = 2f;
    const float SinkSpeed = 4f;

    /// <summary>
    /// Slot 15: sets the global time scale to min(<paramref name="value"/>, 1) and the physics step to
    /// that scale × 0.02 s, so slow motion stays smooth. Bots never touch the time scale.
    /// </summary>
    public virtual void SetTimeScale(float value)
    {
        if (isBot) return;
        if (float.IsNaN(value)) value = 1f;
        value = Math.Clamp(value, 0f, 1f);
        Time.SetTimeScale(value, "hero");
        // A frozen game keeps its last physics step: the clock refuses a step of 0.
        if (value > 0f) Time.FixedDeltaTime = value * 0.02f;
        timeScale = value;
        if (value == 1f)
        {
            countTimeCheckTimeScale = 0f;
            _watchSince = -1d;
        }
        // The watchdog's 2 real seconds run from this write, even when it comes after this frame's own step.
        else if (_watchSince < 0d) _watchSince = RealNow;
    }

    /// <summary>The watchdog's two real seconds start again from now (a new, deliberate slow motion).</summary>
    void RestartTimeScaleWatch()
    {
        countTimeCheckTimeScale = 0f;
        _watchSince = timeScale == 1f ? -1d : RealNow;
    }

    /// <summary>True while a press or the kill slow motion holds the time scale (crates leave it alone then).</summary>
    public bool CheckIsSlowMotion() => isInputDown || isShowPerform;

    // Real seconds since start, as the clock sums them (in double, so 120 frames of 1/60 s make 2 s exactly).
    double RealNow => Node.Runtime?.Clock.UnscaledTime ?? 0d;

    /// <summary>Real time the watched slow motion began; negative when none is watched.</summary>
    double _watchSince = -1d;
    /// <summary>Real time the mid-air drift began, and how long it lasts.</summary>
    double _slowMotionSince;
    float _slowMotionLength;

    /// <summary>
    /// A scale below 1 held for 2 real seconds goes back to 1: the hero's own slow motion even with the finger
    /// still down, and a slow motion someone else left (a crate, a thrown weapon) once no finger holds an aim.
    /// A frozen game (scale 0: an ad, a transition, the consent form) is theirs to restart, never touched here.
    /// The seconds are real ones from the frame the slow motion began, so the frame of the press that
    /// slowed the game (whose own time passed at the old speed) counts nothing.
    /// </summary>
    void TimeScaleWatchdog()
    {
        float global = Time.TimeScale;
        bool own = timeScale != 1f;
        bool stray = !isBot && global > 0f && global < 1f && !isInputDown;
        if (!own && !stray)
        {
            countTimeCheckTimeScale = 0f;
            _watchSince = -1d;
            return;
        }
        double now = RealNow;
        if (_watchSince < 0d) _watchSince = now;
        countTimeCheckTimeScale = (float)(now - _watchSince);
        if (countTimeCheckTimeScale < TimeScaleWatchdogSeconds) return;
        SetTimeScale(1f);
        countTimeCheckTimeScale = 0f;
        _watchSince = -1d;
    }

    /// <summary>
    /// Every write of the global time scale, by anyone: a slow motion another writer starts with no finger down
    /// is watched from the moment it was written.
    /// </summary>
    void OnTimeScaleWritten(float value, string? writer)
    {
        if (value > 0f && value < 1f) { if (_watchSince < 0d && !isInputDown) _watchSince = RealNow; }
        else if (timeScale == 1f) _watchSince = -1d;
    }

    /// <summary>Starts the mid-air drift of <paramref name="seconds"/> real seconds from now.</summary>
    void StartSlowMotion(float seconds)
    {
        countTimeSlowmotion = seconds;
        _slowMotionLength = seconds;
        _slowMotionSince = RealNow;
    }

    // The mid-air drift lasts TimeSlowmotionWhenFly real seconds; then the hero sinks slowly, still slowed.
    void SlowMotionCountdown()
    {
        if (countTimeSlowmotion <= 0f) return;
        countTimeSlowmotion = _slowMotionLength - (float)(RealNow - _slowMotionSince);
        if (countTimeSlowmotion > 0f) return;
        countTimeSlowmotion = 0f;
        Velocity = new Vector3(0f, -SinkSpeed, 0f);
        UseGravity = false;
    }

    /// <summary>Velocity a mid-air press launches the hero with, once this frame's physics is done.</summary>
    Vector3 _launch;
    bool _launchPending;

    /// <summary>
    /// The press that freezes a flight comes before this frame's physics steps, whose time was taken at full
    /// speed: launched at once, the hero would cover that whole stretch (and what the clock had left over) at
    /// flight speed in the frame the slow motion starts. So the launch waits for the end of the frame's
    /// physics, and the drift starts with the first slowed steps.
    /// </summary>
    void ApplyPendingLaunch()
    {
        if (!_launchPending) return;
        _launchPending = false;
        UseGravity = true;
        Velocity = _launch;
    }
}
