using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Audio;

namespace Vortana.Bench;

/// <summary>
/// The sound manager playing the game's clips by name on its eight pooled players, headless (silent device):
/// every frame the players are stopped and a clip is played, for 60 simulated seconds after a warm-up that has
/// loaded every clip. Prints microseconds and managed bytes per frame and, for comparison, the same for the
/// preference-store read of the sound switch that each play makes: what a frame allocates beyond that read
/// is the sound manager's own.
/// </summary>
public sealed class SoundBench : IBench
{
    public string Name => "sound";
    public string Description => "SoundManager.Play once a frame on eight players: µs and bytes per play (and per store read)";

    static readonly string[] Names = { "UI", "WebSwing", "Attack", "Hit", "Crate", "Bomb", "Slash", "Win" };

    public void Run(string[] args)
    {
        var assets = new AssetDatabase(Path.Combine(RepoRoot(), "assets"));
        Prefs.Store = PrefStore.InMemory();
        AudioListener.Device = SilentAudioDevice.Instance;
        using var host = new HeadlessHost(seed: 1, frameTime: 1f / 60f, assets: assets);
        var sm = host.Spawn<SoundManager>("SoundManager");
        sm.poolTrans = host.Spawn("SoundPlayers");
        for (int i = 0; i < 8; i++)
        {
            var p = host.Spawn("player" + i);
            p.SetParent(sm.poolTrans, false);
            p.AddComponent<AudioSource>();
            p.AddComponent<PlayingSound>();
            p.SetActive(false);
        }
        host.Step();

        int frame = 0, played = 0;
        void Play()
        {
            sm.StopAllSound("");
            if (sm.Play(Names[frame++ % Names.Length]) > 0f) played++;
        }
        void Step()
        {
            Play();
            host.Step();
        }
        for (int i = 0; i < 600; i++) Step();          // warm-up: every clip loaded, every player used

        const int Frames = 3600;
        played = 0;
        var (frameSeconds, frameBytes) = Measure.Run(Frames, Step);
        var (readSeconds, readBytes) = Measure.Run(Frames, () => Data.GetSoundStatus());
        Console.WriteLine($"sound: {played} of {Frames} frames started a clip");
        Console.WriteLine($"  frame with a play: {frameSeconds * 1e6 / Frames:F2} µs, {(double)frameBytes / Frames:F1} bytes");
        Console.WriteLine($"  of which the store read of the sound switch: {readSeconds * 1e6 / Frames:F2} µs, {(double)readBytes / Frames:F1} bytes");
        Prefs.Store.Dispose();
        Prefs.Store = null;
    }

    static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
