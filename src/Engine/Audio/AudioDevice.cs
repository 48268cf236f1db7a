namespace Vortana.Engine.Audio;

/// <summary>
/// What actually makes the sound. The engine keeps the playback clock itself (<see cref="AudioSource"/>),
/// so a device only starts, stops, pauses and sets the volume of voices; a device that cannot play
/// (no sound card, a file it cannot read) simply returns no voice and the game goes on.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound really comes out.</summary>
    bool IsReady { get; }

    /// <summary>Prepares a clip ahead of its first play; false when this device cannot play it.</summary>
    bool Load(AudioClip clip);

    /// <summary>Starts a new voice for the clip; returns its id (never reused), or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a voice and frees it. Unknown or finished voices are ignored, as for every call below.</summary>
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetLooping(int voice, bool loop);

    /// <summary>Volume applied on top of every voice (0..1).</summary>
    float MasterVolume { get; set; }

    /// <summary>Once per frame: restarts looped voices, frees finished ones.</summary>
    void Update();
}

/// <summary>The device of headless runs and machines without a sound card: plays nothing, remembers nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public bool IsReady => false;
    public bool Load(AudioClip clip) => false;
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetLooping(int voice, bool loop) { }
    public float MasterVolume { get; set; } = 1f;
    public void Update() { }
    public void Dispose() { }
}

/// <summary>
/// The one listener of the game: the audio device sources play through and the global volume. Like the
/// preference store it is per thread: the app sets the device on the thread that runs the game; other
/// threads (tests) get the silent device.
/// </summary>
public static class AudioListener
{
    [ThreadStatic] static IAudioDevice? _device;
    [ThreadStatic] static float _volumeDrop;   // 1 - volume, so the thread default (0) means full volume

    public static IAudioDevice Device
    {
        get => _device ?? SilentAudioDevice.Instance;
        set
        {
            _device = value;
            if (value != null) value.MasterVolume = Volume;
        }
    }

    /// <summary>Global volume, 0..1 (values outside are clamped).</summary>
    public static float Volume
    {
        get => 1f - _volumeDrop;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            _volumeDrop = 1f - v;
            Device.MasterVolume = v;
        }
    }
}
