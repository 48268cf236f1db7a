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
        if (value == 1f) countTimeCheckTimeScale = 0f;
    }

    /// <summary>True while a press or the kill slow motion holds the time scale (crates leave it alone then).</summary>
    public bool CheckIsSlowMotion() => isInputDown || isShowPerform;

    // A scale below 1 held for 2 real seconds goes back to 1, even with the finger still down.
    void TimeScaleWatchdog()
    {
        if (timeScale == 1f) return;
        countTimeCheckTimeScale += timeScale > 0f ? Time.DeltaTime / timeScale : Time.UnscaledDeltaTime;
        if (countTimeCheckTimeScale >= TimeScaleWatchdogSeconds)
        {
            SetTimeScale(1f);
            countTimeCheckTimeScale = 0f;
        }
    }

    // The mid-air drift lasts TimeSlowmotionWhenFly real seconds; then the hero sinks slowly, still slowed.
    void SlowMotionCountdown()
    {
        if (countTimeSlowmotion <= 0f) return;
        float scale = Time.TimeScale;
        countTimeSlowmotion -= scale > 0f ? Time.DeltaTime / scale : 0f;
        if (countTimeSlowmotion > 0f) return;
        Velocity = new Vector3(0f, -SinkSpeed, 0f);
        UseGravity = false;
    }
}
