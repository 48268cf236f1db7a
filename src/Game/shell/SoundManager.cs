using Vortana;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Audio;

namespace CoreSound;

/// <summary>
/// Plays the game's short clips by name on a fixed set of pooled players (the children of <see cref="poolTrans"/>).
/// A player is free while its node is inactive; while busy its node carries the name of its sound.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public Node? poolTrans;

    /// <summary>Raised for every clip that starts (the event stream reports it).</summary>
    public static event Action<string>? SoundPlayed;

    // Per sound name, its clip (null when there is none): the asset path is built and looked up once per
    // scene, so a play builds no string and allocates nothing after the first time.
    readonly Dictionary<string, AudioClip?> _clips = new();

    /// <summary>Plays "Sounds/" + name; returns the clip length, or 0 when sound is off, no player is free or the clip is missing.</summary>
    public float Play(string soundName, bool isLoop = false, float clipVolume = 1f, float delayTime = -1f)
    {
        if (Data.GetSoundStatus() != 1) return 0f;
        if (poolTrans == null || soundName == null) return 0f;
        PlayingSound? free = null;
        for (int i = 0; i < poolTrans.ChildCount; i++)
        {
            var child = poolTrans.GetChild(i);
            if (!child.ActiveSelf) { free = child.GetComponent<PlayingSound>(); if (free != null) break; }
        }
        if (free == null) return 0f;
        var clip = ClipFor(soundName);
        if (clip == null) return 0f;
        free.Init(soundName, clip, isLoop, clipVolume, delayTime);
        SoundPlayed?.Invoke(soundName);
        return clip.Length;
    }

    AudioClip? ClipFor(string soundName)
    {
        if (!_clips.TryGetValue(soundName, out var clip))
        {
            clip = Resources.Load<AudioClip>("Sounds/" + soundName);
            _clips[soundName] = clip;
        }
        return clip;
    }

    public void PlaySoundByName(string soundName) => Play(soundName, false, 1f, -1f);

    public void StopSound(string soundId) => StopBusy(soundId, matching: true);

    public void StopAllSound(string exceptionId) => StopBusy(exceptionId, matching: false);

    // Stops the busy players whose name equals (matching) or differs from (not matching) the given one.
    void StopBusy(string name, bool matching)
    {
        if (poolTrans == null) return;
        for (int i = 0; i < poolTrans.ChildCount; i++)
        {
            var c = poolTrans.GetChild(i);
            if (!c.ActiveSelf || (c.Name == name) != matching) continue;
            c.GetComponent<PlayingSound>()?.StopPlaying();
        }
    }

    public bool CheckPlayingSound(string soundId) => GetAudioSourceById(soundId) != null;

    public AudioSource? GetAudioSourceById(string soundId)
    {
        if (poolTrans == null) return null;
        for (int i = 0; i < poolTrans.ChildCount; i++)
        {
            var c = poolTrans.GetChild(i);
            if (c.ActiveSelf && c.Name == soundId) return c.GetComponent<PlayingSound>()?.audioSource;
        }
        return null;
    }
}

/// <summary>One sound player: frees itself (deactivates its node) when its clip has stopped playing.</summary>
public sealed class PlayingSound : Component
{
    public AudioSource? audioSource;

    public override void Awake() => audioSource ??= GetComponent<AudioSource>();

    /// <summary>
    /// Takes the player for a sound: the clip and its settings go on the source while the player is still
    /// switched off, and the source never starts by itself on activation, so what plays is exactly the new
    /// clip, once.
    /// </summary>
    public void Init(string soundId, AudioClip audioClip, bool isLoop, float clipVolume, float delayTime)
    {
        Node.Name = soundId;
        audioSource ??= GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
        audioSource.Clip = audioClip;
        audioSource.Loop = isLoop;
        audioSource.Volume = clipVolume;
        Node.SetActive(true);
        if (delayTime > 0f) audioSource.PlayDelayed(delayTime);
        else audioSource.Play();
    }

    public void StopPlaying()
    {
        audioSource?.Stop();
        Node.SetActive(false);
    }

    public override void Update()
    {
        if (audioSource?.Clip != null && !audioSource.IsPlaying) Node.SetActive(false);
    }
}

/// <summary>Short vibrations on hits while vibration is switched on.</summary>
public sealed class VibrationController : Component
{
    public static VibrationController? vibrationController;
    public int shortVibration = 40;
    public int longVibration = 400;
    [NotSerialized] public bool _vibrateState;

    public static bool VibrateState => vibrationController?._vibrateState ?? false;

    public override void Awake()
    {
        vibrationController = this;
        LoadVibrateSetting();
    }

    public override void OnDestroy()
    {
        if (vibrationController == this) vibrationController = null;
    }

    public static void VibrateShort()
    {
        var v = vibrationController;
        if (v is { _vibrateState: true }) Vortana.Engine.Platform.Platform.Vibrate(v.shortVibration);
    }

    public static void VibrateLong() { }
    public static void TurnOnVibrate() { if (vibrationController != null) vibrationController._vibrateState = true; }
    public static void TurnOffVibrate() { if (vibrationController != null) vibrationController._vibrateState = false; }
    public static void OnOffVibrate() { if (vibrationController != null) vibrationController._vibrateState = !vibrationController._vibrateState; }
    public static void UpdateVibrateStatus() => vibrationController?.LoadVibrateSetting();
    public void LoadVibrateSetting() => _vibrateState = Data.GetVibrateStatus() == 1;
    public static void SaveVibrateSetting() { }
}

/// <summary>The process-wide audio holder: survives scene loads and applies the stored sound switch to its players.</summary>
public sealed class AudioController : Component
{
    public static AudioController? Instance;
    [NotSerialized] public List<AudioSource> audios = new();
    [NotSerialized] public AudioSource? music;
    [NotSerialized] public bool soundStatus, vibrateStatus;
    [NotSerialized] public int index;

    public override void Awake()
    {
        if (Instance != null && Instance.Exists && Instance != this) { World.Destroy(Node); return; }
        Instance = this;
        Node.DontDestroyOnLoad();
        audios = new List<AudioSource>(Node.GetComponentsInChildren<AudioSource>(true));
        music = GetComponent<AudioSource>();
        UpdateSoundStatus();
        UpdateVibrateStatus();
        if (!soundStatus) foreach (var a in audios) a.Mute = true;
    }

    public void PlaySound(string soundName)
    {
        if (!soundStatus || audios.Count == 0) return;
        var clip = Resources.Load<AudioClip>(soundName);
        if (clip == null) return;
        var src = audios[index];
        src.Clip = clip;
        src.Play();
        index = (index + 1) % audios.Count;
    }

    public void PlayMusic(string musicName)
    {
        var clip = Resources.Load<AudioClip>(musicName);
        if (clip == null || music == null) return;
        music.Clip = clip;
        music.Play();
    }

    public void PauseAll()
    {
        soundStatus = false;
        foreach (var a in audios) a.Pause();
        music?.Pause();
    }

    public void ResumeAll()
    {
        UpdateSoundStatus();
        music?.UnPause();
    }

    public void UpdateSoundStatus() => soundStatus = Data.GetSoundStatus() == 1;
    public void UpdateVibrateStatus() => vibrateStatus = Data.GetVibrateStatus() == 1;
}
