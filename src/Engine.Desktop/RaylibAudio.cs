using Raylib_cs;
using Vortana.Engine.Audio;

namespace Vortana.Engine.Desktop;

/// <summary>
/// Sound through raylib. Opens the audio device at construction; on a machine without a sound card that fails
/// (ALSA's complaints go to the log, not the console), <see cref="IsReady"/> is false and every call does nothing, so the game runs
/// silent. Each clip is loaded once; each voice is an alias of it (shared samples), reused once it is free,
/// so the same clip can play over itself.
/// </summary>
public sealed class RaylibAudio : IAudioDevice
{
    struct Voice
    {
        public Sound Alias;
        public AudioClip Clip;
        public bool Loop;
        public bool Paused;
    }

    readonly bool _ready;
    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Stack<Sound>> _freeAliases = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    int _nextVoice;
    float _master = 1f;
    bool _disposed;

    public RaylibAudio()
    {
        // without a sound card ALSA prints dozens of lines straight to the standard error: into the log with them
        NativeStderr.CaptureToLog(static () => Raylib.InitAudioDevice(), "audio library: ");
        _ready = Raylib.IsAudioDeviceReady();
        Log.Info(_ready ? "audio: device open" : "audio: no playback device, the game runs silent");
    }

    public bool IsReady => _ready && !_disposed;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            if (IsReady) Raylib.SetMasterVolume(_master);
        }
    }

    public bool Load(AudioClip clip) => IsReady && IsSoundValid(BaseSound(clip));

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady) return 0;
        var sound = BaseSound(clip);
        if (!IsSoundValid(sound)) return 0;
        var alias = _freeAliases.TryGetValue(clip, out var free) && free.Count > 0 ? free.Pop() : Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        int id = ++_nextVoice;
        _voices[id] = new Voice { Alias = alias, Clip = clip, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Free(voice, v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        Raylib.PauseSound(v.Alias);
        v.Paused = true;
        _voices[voice] = v;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        Raylib.ResumeSound(v.Alias);
        v.Paused = false;
        _voices[voice] = v;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetLooping(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        _voices[voice] = v;
    }

    public void Update()
    {
        if (!IsReady || _voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);   // raylib sounds do not loop by themselves
            else _finished.Add(id);
        }
        foreach (var id in _finished) Free(id, _voices[id]);
        _finished.Clear();
    }

    void Free(int id, Voice v)
    {
        _voices.Remove(id);
        if (!_freeAliases.TryGetValue(v.Clip, out var free)) _freeAliases[v.Clip] = free = new Stack<Sound>();
        free.Push(v.Alias);
    }

    Sound BaseSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        s = LoadSound(clip);
        _sounds[clip] = s;   // an invalid one too: a file raylib cannot read is tried once
        if (!IsSoundValid(s)) Log.Warn($"audio: could not load {clip.FilePath ?? clip.Name}");
        return s;
    }

    static Sound LoadSound(AudioClip clip)
    {
        if (clip.FilePath != null) return Raylib.LoadSound(clip.FilePath);
        if (clip.WavBytes == null) return default;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.WavBytes);
        if (!Raylib.IsWaveValid(wave)) return default;
        var s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return s;
    }

    static bool IsSoundValid(Sound s) => Raylib.IsSoundValid(s);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        foreach (var free in _freeAliases.Values) foreach (var a in free) Raylib.UnloadSoundAlias(a);
        foreach (var s in _sounds.Values) if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        _voices.Clear(); _freeAliases.Clear(); _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
