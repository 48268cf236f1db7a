/*
 * Checks the timing of AudioSource and what it asks of the device, on a HeadlessHost stepped in
 * frames of 1/60 s. RecordingDevice makes no sound: it writes requests down as text and hands out
 * voice numbers, so a test can compare the exchange as a list. The device and the Played event are
 * static, so the constructor hooks into them and Dispose undoes that around each test. Tests then
 * call the source, step the host and look at Time, IsPlaying, the recorded starts and Calls.
 */
using Vortana.Engine.Audio;

namespace Vortana.Engine.Tests.Audio;

/// <summary>Records what the engine asks of the device.</summary>
internal sealed class RecordingDevice : IAudioDevice
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Voices are numbered from 1 and never reused, so "-&gt; 2" in an expected list is the second
    /// Play.
    /// </summary>
    int _next;
    public bool IsReady => true;
    public bool Load(AudioClip clip) => true;
    /// <summary>
    /// The number is raised while the text is being built, so the return after it hands back the
    /// voice just logged. Volumes show two decimals at most: 1 stays "1".
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop) { Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")} -> {++_next}"); return _next; }
    public void Stop(int voice) => Calls.Add($"stop {voice}");
    public void Pause(int voice) => Calls.Add($"pause {voice}");
    public void Resume(int voice) => Calls.Add($"resume {voice}");
    public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
    public void SetLooping(int voice, bool loop) => Calls.Add($"loop {voice} {loop}");
    public float MasterVolume { get; set; } = 1f;
    public void Update() { }
    public void Dispose() { }
}

public class AudioSourceTests : IDisposable
{
    // 0.5 s at 1000 Hz; frames of 1/60 s.
    static readonly AudioClip Half = AudioClip.FromWav("Half", WavFile.Encode(new short[500], 1, 1000));
    /// <summary>
    /// 100 samples at 1000 Hz are 0.1 s, or 6 frames.
    /// </summary>
    static readonly AudioClip Tick = AudioClip.FromWav("Tick", WavFile.Encode(new short[100], 1, 1000));

    readonly HeadlessHost _host = new();
    readonly RecordingDevice _device = new();
    readonly List<(AudioSource, AudioClip, long)> _played = new();
    readonly AudioSource _src;

    public AudioSourceTests()
    {
        AudioListener.Device = _device;
        AudioSource.Played += OnPlayed;
        _src = _host.Spawn<AudioSource>("Speaker");
        _src.Clip = Half;
    }

    void OnPlayed(AudioSource s, AudioClip c)
    {
        // The event reports other sources too, hence the filter. The frame is kept for the delay
        // test.
        if (s == _src) _played.Add((s, c, _host.Frame));
    }

    public void Dispose()
    {
        // Without this the static event would keep calling this instance during later tests.
        AudioSource.Played -= OnPlayed;
        AudioListener.Device = SilentAudioDevice.Instance;
        _host.Dispose();
    }

    /// <summary>Frames until IsPlaying turns false (at most 600).</summary>
    int FramesUntilSilent()
    {
        // Looks before it steps, so 0 means already silent. The -1 at the end matches no expected
        // count.
        for (int n = 0; n < 600; n++)
        {
            if (!_src.IsPlaying) return n;
            _host.Step();
        }
        return -1;
    }

    [Fact]
    public void Playing_ends_when_the_clip_length_has_passed_whatever_the_time_scale()
    {
        _host.Step();
        _host.Clock.TimeScale = 0f;   // a paused game does not stop sound
        _src.Play();
        Assert.True(_src.IsPlaying);
        _host.Run(15);
        Assert.Equal(0.25f, _src.Time, 3);
        Assert.Equal(15, FramesUntilSilent());   // 30 frames of 1/60 s = 0.5 s
        Assert.Equal(0f, _src.Time);
        Assert.Single(_played);
        // A clip that runs out by itself sends no stop to the device.
        Assert.Equal(["play Half 1 -> 1"], _device.Calls);
    }

    [Fact]
    public void The_silent_device_keeps_the_same_clock()
    {
        AudioListener.Device = SilentAudioDevice.Instance;
        _src.Play();
        Assert.Equal(30, FramesUntilSilent());
        Assert.Single(_played);
    }

    [Fact]
    public void A_looped_clip_keeps_playing_and_finishes_its_round_when_looping_stops()
    {
        _src.Loop = true;
        _src.Play();
        // Taking two rounds of 0.5 s from 1.25 s leaves 0.25 s, so 15 frames of the round remain.
        _host.Run(75);   // 1.25 s: two and a half rounds
        Assert.True(_src.IsPlaying);
        Assert.Equal(0.25f, _src.Time, 3);
        _src.Loop = false;
        Assert.Equal(15, FramesUntilSilent());
        Assert.Single(_played);   // not again for each round
        Assert.Equal(["play Half 1 loop -> 1", "loop 1 False"], _device.Calls);
    }

    [Fact]
    public void PlayDelayed_starts_the_clip_after_the_delay()
    {
        _src.PlayDelayed(0.25f);
        Assert.True(_src.IsPlaying);   // busy while waiting
        Assert.Empty(_device.Calls);
        // One frame short of the delay, so nothing may have started.
        _host.Run(14);
        Assert.Empty(_played);
        Assert.Equal(0f, _src.Time);
        _host.Run(1);                  // 15 frames = 0.25 s
        Assert.Equal(15, Assert.Single(_played).Item3);
        Assert.Single(_device.Calls);
        Assert.Equal(30, FramesUntilSilent());
    }

    [Fact]
    public void Pause_stops_the_clock_until_UnPause()
    {
        _src.Play();
        _host.Run(12);   // 0.2 s
        _src.Pause();
        Assert.False(_src.IsPlaying);
        Assert.True(_src.IsPaused);
        // Two seconds, four times the clip length, yet the time stays at 0.2 s.
        _host.Run(120);
        Assert.Equal(0.2f, _src.Time, 3);
        _src.UnPause();
        Assert.True(_src.IsPlaying);
        Assert.Equal(18, FramesUntilSilent());   // the remaining 0.3 s
        Assert.Equal(["play Half 1 -> 1", "pause 1", "resume 1"], _device.Calls);
    }

    [Fact]
    public void One_shots_play_on_top_and_count_as_playing()
    {
        _src.Volume = 0.5f;
        // The one-shot's scale multiplies the source volume: 0.5 * 0.5 = 0.25.
        _src.PlayOneShot(Tick, 0.5f);   // 0.1 s
        Assert.True(_src.IsPlaying);
        Assert.Equal(0f, _src.Time);    // the main clip is not playing
        Assert.Equal(6, FramesUntilSilent());
        _src.Play();
        _src.PlayOneShot(Tick);
        // Voice 1 has already ended, so only voices 2 and 3 are told to go silent.
        _src.Mute = true;
        Assert.Equal(["play Tick 0.25 -> 1", "play Half 0.5 -> 2", "play Tick 0.5 -> 3", "volume 2 0", "volume 3 0"], _device.Calls);
        Assert.Equal([Tick, Half, Tick], _played.Select(p => p.Item2));
    }

    [Fact]
    public void Disabling_stops_and_PlayOnAwake_plays_on_enable()
    {
        _src.Loop = true;
        _src.Play();
        _src.PlayOneShot(Tick);
        _src.Node.SetActive(false);
        Assert.False(_src.IsPlaying);
        Assert.Equal(["play Half 1 loop -> 1", "play Tick 1 -> 2", "stop 1", "stop 2"], _device.Calls);

        _src.Play();   // refused while inactive
        Assert.Equal(4, _device.Calls.Count);

        _src.PlayOnAwake = true;
        _src.Node.SetActive(true);
        Assert.True(_src.IsPlaying);
        // The refused Play used up no voice number, so this one is 3.
        Assert.Equal("play Half 1 loop -> 3", _device.Calls[^1]);
    }

    [Fact]
    public void Restarting_and_changing_the_clip_stop_the_old_voice()
    {
        _src.Play();
        _host.Run(10);
        _src.Play();   // from the start again
        Assert.Equal(30, FramesUntilSilent());
        // Voice 2 ended by itself, so no "stop 2" appears. Changing the clip stops voice 3 and
        // does not start Tick.
        _src.Play();
        _src.Clip = Tick;
        Assert.False(_src.IsPlaying);
        Assert.Equal(["play Half 1 -> 1", "stop 1", "play Half 1 -> 2", "play Half 1 -> 3", "stop 3"], _device.Calls);
    }
}
