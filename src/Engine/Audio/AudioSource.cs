namespace Vortana.Engine.Audio;

/// <summary>
/// Plays clips on a node. The playback clock is the runtime's unscaled time (a paused game, time scale 0, does
/// not stop the music), kept here whatever the device does: <see cref="IsPlaying"/> turns false once the clip's
/// length has passed, with or without a sound card; a looped clip plays until stopped. The sound itself goes
/// through <see cref="AudioListener.Device"/>.
/// <para>Playing needs an active, enabled source. Disabling the source or its node stops it; enabling it again
/// with <see cref="PlayOnAwake"/> set starts the clip again.</para>
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Raised when a clip really starts: at <see cref="Play"/>, at the end of a
    /// <see cref="PlayDelayed"/> delay, at <see cref="PlayOneShot"/> (not again for each loop).</summary>
    public static event Action<AudioSource, AudioClip>? Played;

    [SerializeField] AudioClip? _clip;
    [SerializeField] float _volume = 1f;
    [SerializeField] bool _loop;
    [SerializeField] bool _mute;
    [SerializeField] bool _playOnAwake = true;

    // Main clip. Position p plays at unscaled time _startAt + p; _startAt lies ahead during a delay.
    bool _playing;
    bool _onDevice;          // handed to the device (Played raised)
    double _startAt;
    int _voice;
    IAudioDevice? _device;

    // Pause freezes every clock of the source at _pausedAt; unpausing shifts them by the time spent paused.
    bool _paused;
    double _pausedAt;

    struct Shot { public int Voice; public double EndAt; public float Scale; public IAudioDevice Device; }
    Shot[]? _shots;
    int _shotCount;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); PushVolumes(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; PushVolumes(); }
    }

    /// <summary>Turning looping off mid-play lets the current round finish.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            if (_playing && !value)
            {
                double pos = Frozen() - _startAt;
                float len = ClipLength;
                if (pos > 0 && len > 0) _startAt += Math.Floor(pos / len) * len;
            }
            _loop = value;
            if (_onDevice) _device?.SetLooping(_voice, value);
        }
    }

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public float ClipLength => _clip?.Length ?? 0f;

    /// <summary>True while the clip (or a one-shot) is playing or waiting out its delay; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused || Node?.Runtime == null) return false;
            double now = Now();
            if (MainAlive(now)) return true;
            for (int i = 0; i < _shotCount; i++) if (_shots![i].EndAt > now) return true;
            return false;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Playback position in seconds within the clip (0 when stopped or still delayed).</summary>
    public float Time
    {
        get
        {
            if (!_playing || Node?.Runtime == null) return 0f;
            double now = Frozen();
            if (!MainAlive(now)) return 0f;
            double pos = now - _startAt;
            if (pos <= 0) return 0f;
            float len = ClipLength;
            return _loop && len > 0 ? (float)(pos % len) : (float)pos;
        }
    }

    // ---------------------------------------------------------------- playing

    public void Play() => PlayAt(0);

    /// <summary>Plays the clip after <paramref name="delay"/> seconds of unscaled time.</summary>
    public void PlayDelayed(float delay) => PlayAt(float.IsNaN(delay) ? 0 : Math.Max(0f, delay));

    void PlayAt(float delay)
    {
        if (!CanPlay("Play")) return;
        if (_clip == null) { Log.Warn($"audio source on '{Name}' has no clip to play"); return; }
        if (_paused) UnPause();
        StopMain();
        _playing = true;
        _onDevice = false;
        _startAt = Now() + delay;
        if (delay <= 0) StartMain();
    }

    /// <summary>Plays a clip once on top of whatever plays, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip == null) { Log.Warn($"audio source on '{Name}': PlayOneShot without a clip"); return; }
        if (_paused) UnPause();
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        var device = AudioListener.Device;
        int voice = device.Play(clip, Effective(scale), false);
        double now = Now();
        _shots ??= new Shot[4];
        int slot = -1;
        for (int i = 0; i < _shotCount; i++) if (_shots[i].EndAt <= now) { slot = i; break; }
        if (slot < 0)
        {
            if (_shotCount == _shots.Length) Array.Resize(ref _shots, _shots.Length * 2);
            slot = _shotCount++;
        }
        _shots[slot] = new Shot { Voice = voice, EndAt = now + clip.Length, Scale = scale, Device = device };
        Played?.Invoke(this, clip);
    }

    public void Stop()
    {
        StopMain();
        for (int i = 0; i < _shotCount; i++) _shots![i].Device.Stop(_shots[i].Voice);
        _shotCount = 0;
        _paused = false;
    }

    public void Pause()
    {
        if (_paused || !IsPlaying) return;
        _paused = true;
        _pausedAt = Now();
        if (_onDevice) _device?.Pause(_voice);
        for (int i = 0; i < _shotCount; i++) _shots![i].Device.Pause(_shots[i].Voice);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        double shift = Now() - _pausedAt;
        _startAt += shift;
        for (int i = 0; i < _shotCount; i++)
        {
            _shots![i].EndAt += shift;
            _shots[i].Device.Resume(_shots[i].Voice);
        }
        if (_onDevice) _device?.Resume(_voice);
    }

    // ---------------------------------------------------------------- lifecycle

    public override void OnEnable()
    {
        if (_playOnAwake && _clip != null) Play();
    }

    public override void OnDisable() => Stop();

    public override void Update()
    {
        if (_paused) return;
        double now = Now();
        if (_playing)
        {
            if (!_onDevice && now >= _startAt) StartMain();
            if (!MainAlive(now)) { _playing = false; _onDevice = false; _voice = 0; }   // the device frees finished voices
        }
        while (_shotCount > 0 && _shots![_shotCount - 1].EndAt <= now) _shotCount--;
    }

    // ---------------------------------------------------------------- helpers

    double Now() => Node.Runtime!.Clock.UnscaledTime;
    double Frozen() => _paused ? _pausedAt : Now();

    bool MainAlive(double now)
    {
        if (!_playing) return false;
        if (_loop && ClipLength > 0) return true;
        return now - _startAt < ClipLength || now < _startAt;
    }

    bool CanPlay(string what)
    {
        if (Node?.Runtime != null && IsActiveAndEnabled) return true;
        Log.Warn($"{what} on a disabled audio source ('{Node?.Name}') is ignored");
        return false;
    }

    void StartMain()
    {
        _onDevice = true;
        _device = AudioListener.Device;
        _voice = _device.Play(_clip!, Effective(1f), _loop);
        Played?.Invoke(this, _clip!);
    }

    void StopMain()
    {
        if (_onDevice) _device?.Stop(_voice);
        _playing = false;
        _onDevice = false;
        _voice = 0;
    }

    float Effective(float scale) => _mute ? 0f : _volume * scale;

    void PushVolumes()
    {
        if (_onDevice) _device?.SetVolume(_voice, Effective(1f));
        for (int i = 0; i < _shotCount; i++) _shots![i].Device.SetVolume(_shots[i].Voice, Effective(_shots[i].Scale));
    }
}
