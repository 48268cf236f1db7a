using System.Reflection;
using TollgroveSDK;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Audio;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;
using GamePlatform = Vortana.Engine.Platform.Platform;

namespace Vortana.Harness;

/// <summary>
/// The real gameplay scene on a headless host, set up the way the game's own headless command line sets it up:
/// a fresh in-memory preference store with the route's progress, the hand-over flags of the route's mode, a
/// remote configuration that never answers, the local network, a fixed clock start and no sound device. One
/// run at a time per process: the game keeps process-wide statics.
/// </summary>
public static class HeadlessGame
{
    public const float FrameTime = 1f / 60f;
    /// <summary>The frame the home screen's Play button is tapped on.</summary>
    public const int PlayTapFrame = 30;
    public const string PlayButton = "btnPlay";

    static readonly FieldInfo? IsStartField = typeof(PlayerController).GetField("isStart", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
    static readonly FieldInfo? IsPullField = typeof(PlayerController).GetField("isPull", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    /// <summary>Puts every static the game reads at the start of a scene where the route needs it.</summary>
    public static void PrepareStatics(LevelRoute route)
    {
        UIManager.ResetStaticsForTests();
        TG_Singleton<FirebaseManager>.ResetForNewRun();
        // A remote configuration that never answers: the run must not hang on another thread's timing.
        FirebaseManager.ServiceFactory = _ => new SilentRemoteConfig();
        LoadLevel.DebugLevel = route.Level;
        Prefs.Store = PrefStore.InMemory();
        foreach (var (k, v) in route.Prefs) Prefs.SetInt(k, v);
        UIManager.PvpMode = route.Pvp;
        UIManager.MainMode = !route.Xmas;
        GamePlatform.Current = new ScriptedPlatform
        {
            Kind = PlatformKind.LinuxDesktop,
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,   // offline, the game covers play with its dialog
            Now = new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local),
            OpenSucceeds = false,
        };
        Screen.ResetToReference();
        AudioListener.Device = SilentAudioDevice.Instance;
    }

    /// <summary>
    /// Lays the level's route again in the running game (the stored progress and mode flags that pick its template),
    /// for a scene that reloads after a result screen: a won level would otherwise move on to the next one.
    /// </summary>
    public static void Reroute(LevelRoute route)
    {
        // a fresh store, as at the start: a finished tutorial room or a given rating would change the next pick
        Prefs.Store?.Dispose();
        Prefs.Store = PrefStore.InMemory();
        LoadLevel.DebugLevel = route.Level;
        foreach (var (k, v) in route.Prefs) Prefs.SetInt(k, v);
        UIManager.PvpMode = route.Pvp;
        UIManager.MainMode = !route.Xmas;
    }

    /// <summary>A host with the gameplay scene on its way (it loads on the first frame), current on this thread.</summary>
    public static HeadlessHost Start(int seed, string[] assetRoots) => Start(seed, new AssetDatabase(assetRoots));

    /// <summary>As <see cref="Start(int, string[])"/>, with an asset database the caller keeps (loaded templates are reused).</summary>
    public static HeadlessHost Start(int seed, AssetDatabase assets)
    {
        var host = new HeadlessHost(seed, FrameTime, assets);
        host.Runtime.MakeCurrent();
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        return host;
    }

    /// <summary>Closes the preference store <see cref="PrepareStatics"/> opened.</summary>
    public static void EndStatics()
    {
        Prefs.Store?.Dispose();
        Prefs.Store = null;
    }

    /// <summary>The level's hero, while it exists.</summary>
    public static PlayerController? Hero()
    {
        var map = MapView.InstanceOrNull;
        var hero = map?._player;
        return hero != null && hero.Exists ? hero : null;
    }

    /// <summary>The hero is in play: started, the game screen up, the run not over.</summary>
    public static bool InPlay(PlayerController? hero) =>
        hero != null && !PlayerController.isGameOver && (bool)(IsStartField?.GetValue(hero) ?? true)
        && UIManager.InstanceOrNull is { CurrentScreen: SCREEN_CODE.GAME };

    /// <summary>
    /// Enemies and bosses still standing, by the level map's own rule (there, active, alive). Counted here rather
    /// than through <see cref="MapView.CountEnemyAlive"/>, which also stops the camera when none is left.
    /// </summary>
    public static int EnemiesAlive()
    {
        if (MapView.InstanceOrNull is not { } map) return 0;
        int n = 0;
        foreach (var e in map.listEnemy) if (e.Exists && e.Node.ActiveInHierarchy && e.isAlive) n++;
        foreach (var b in map.listBoss) if (b.Exists && b.Node.ActiveInHierarchy && b.isAlive) n++;
        return n;
    }

    /// <summary>The web is pulling something: presses are ignored.</summary>
    public static bool Pulling(PlayerController hero) => (bool)(IsPullField?.GetValue(hero) ?? false);

    /// <summary>Standing, hanging or clinging still on a surface, not moving along a web.</summary>
    public static bool Resting(PlayerController hero) => hero.ActionState == ACTION_STATE.IDLE && !hero.CheckMove();

    /// <summary>The shipped assets: beside the tool in a build that carries them, else up from here to the checkout.</summary>
    public static string? FindShippedAssets()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vortana.slnx")) && Directory.Exists(Path.Combine(d.FullName, "assets")))
                    return Path.Combine(d.FullName, "assets");
        return null;
    }

    /// <summary>Every level template shipped: the files under assets/Levels and assets/LevelsXmas, in name order.</summary>
    public static List<string> ShippedLevels(string assets)
    {
        var found = new List<string>();
        foreach (var folder in new[] { "Levels", "LevelsXmas" })
        {
            var dir = Path.Combine(assets, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.GetFiles(dir, "*.prefab.json"))
                found.Add(folder + "/" + Path.GetFileName(f)[..^".prefab.json".Length]);
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>"Levels/Level 3", "Levels/Level 3.prefab.json" and "assets/Levels/Level 3.prefab.json" all name one template.</summary>
    public static string NormalizeLevel(string s)
    {
        s = s.Replace('\\', '/');
        if (s.StartsWith("assets/", StringComparison.Ordinal)) s = s[7..];
        if (s.EndsWith(".prefab.json", StringComparison.Ordinal)) s = s[..^12];
        return s;
    }
}

/// <summary>
/// Hands timeline steps to the runtime's pointer the way the game's <c>--input</c> does: positions from reference
/// pixels to window pixels; a tap presses the control's centre on its frame and releases it on the next.
/// </summary>
public sealed class PointerDriver
{
    readonly Runtime _rt;
    (long frame, System.Numerics.Vector2 at)? _tapRelease;

    public PointerDriver(Runtime rt) { _rt = rt; }

    /// <summary>Applies one step; true when it pressed (a down, or a tap that found its control).</summary>
    public bool Apply(Step s)
    {
        var ui = UiContext.Of(_rt);
        var at = ui.ReferenceToWindow(new System.Numerics.Vector2(s.X, s.Y));
        switch (s.Kind)
        {
            case StepKind.Down: _rt.Pointer.Press(at); return true;
            case StepKind.Move: _rt.Pointer.Move(at); return false;
            case StepKind.Up: _rt.Pointer.Release(at); return false;
            case StepKind.Back: _rt.Keys.PressBack(); return false;
            case StepKind.FocusLost: _rt.NotifyFocus(false); return false;
            case StepKind.FocusGained: _rt.NotifyFocus(true); return false;
            default:
                if (ui.FindControl(s.Control!) is { } found)
                {
                    _rt.Pointer.Press(found.WindowCenter);
                    _tapRelease = (s.Frame + 1, found.WindowCenter);
                    return true;
                }
                Log.Warn($"tap on frame {s.Frame}: no active control named '{s.Control}'");
                return false;
        }
    }

    /// <summary>Lets go of a tap whose release frame has come (call at the start of every frame).</summary>
    public void ReleaseTap(long f)
    {
        if (_tapRelease is { } t && t.frame <= f)
        {
            _rt.Pointer.Release(t.at);
            _tapRelease = null;
        }
    }
}

/// <summary>Receives the game's event stream line by line.</summary>
public sealed class EventTap : Stream
{
    readonly Action<string> _line;
    readonly List<byte> _buf = new();

    public EventTap(Action<string> line) { _line = line; }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        foreach (var b in buffer) WriteByte(b);
    }

    public override void WriteByte(byte value)
    {
        if (value != (byte)'\n') { _buf.Add(value); return; }
        var line = System.Text.Encoding.UTF8.GetString(_buf.ToArray());
        _buf.Clear();
        _line(line);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => 0;
    public override long Position { get => 0; set { } }
    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>A remote configuration that is there but never answers.</summary>
public sealed class SilentRemoteConfig : IRemoteConfigService
{
    public void CheckDependencies(Action<DependencyStatus> done) { }
    public void Fetch(Action done) { }
    public void Activate(Action done) { }
    public FetchInfo LastFetch => new(LastFetchStatus.Pending, FetchFailureReason.None, default, default);
    public RemoteValue GetValue(string name) => new(false, 0, false, "");
}
