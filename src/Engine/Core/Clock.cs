namespace Vortana.Engine;

/// <summary>
/// The runtime's clock. Frame time is capped, then scaled by the global time scale; physics steps are taken
/// from the scaled time with the settable fixed step. Totals are doubles so long sessions keep precision.
/// </summary>
public sealed class Clock
{
    float _timeScale = 1f;
    float _fixedDeltaTime = 0.02f;

    /// <summary>Global time scale (0 freezes scaled time; negative values are refused).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => SetTimeScale(value, null);
    }

    /// <summary>Writes the global time scale, naming who wrote it (the last writer wins; the event stream reports it).</summary>
    public void SetTimeScale(float value, string? writer)
    {
        if (float.IsNaN(value) || value < 0f) { Log.Warn($"time scale {value} refused"); return; }
        _timeScale = value;
        TimeScaleChanged?.Invoke(value, writer);
        if (Platform.GameEvents.IsOpen)
        {
            if (writer == null) Platform.GameEvents.Emit("time_scale", ("value", value));
            else Platform.GameEvents.Emit("time_scale", ("value", value), ("writer", writer));
        }
    }

    /// <summary>Raised on every write of the time scale, with the writer's name when it gave one.</summary>
    public event Action<float, string?>? TimeScaleChanged;

    /// <summary>Scaled frame time; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : ScaledFrameTime;
    public float ScaledFrameTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of scaled time per physics step (default 0.02).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Warn($"physics step {value} refused"); return; }
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The longest frame the clock accepts; longer frames (a stall, a debugger) are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps per frame; any scaled time beyond is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 60;

    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Real seconds since the runtime started (the sum of unscaled frame times).</summary>
    public double RealtimeSinceStartup => UnscaledTime;
    public double TimeSinceLevelLoad => Time - _levelLoadTime;
    public double FixedTime { get; internal set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal double Accumulator;
    double _levelLoadTime;

    internal void BeginFrame(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0f) rawDelta = 0f;
        float dt = MathF.Min(rawDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = dt;
        ScaledFrameTime = dt * _timeScale;
        UnscaledTime += dt;
        Time += ScaledFrameTime;
        Accumulator += ScaledFrameTime;
    }

    internal void MarkLevelLoaded() => _levelLoadTime = Time;
}

/// <summary>The current runtime's clock, for gameplay code.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static void SetTimeScale(float value, string writer) => C.SetTimeScale(value, writer);
    public static float TimeSinceStart => (float)C.Time;
    public static float UnscaledTimeSinceStart => (float)C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static float TimeSinceLevelLoad => (float)C.TimeSinceLevelLoad;
    public static long FrameCount => C.FrameCount;
}
