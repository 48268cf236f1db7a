using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.Assets;

// Game code keeps process-wide statics (mode flags, singletons), as the game always has: run one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vortana.Game.Tests;

/// <summary>
/// A headless game: a fresh in-memory preference store, the shipped assets, the static hand-over flags at
/// their process-start values, and a remote-config service that never answers unless a test says so.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public List<string> LogLines { get; } = new();
    readonly Action<string> _listener;

    public static string RepoRoot { get; } = FindRoot();

    public GameFixture(int seed = 1, IRemoteConfigService? remote = null, params string[] extraAssetRoots)
        : this(extraAssetRoots.Concat(new[] { Path.Combine(RepoRoot, "assets") }).ToArray(), seed, remote) { }

    /// <summary>A game that sees only the given asset folders, not the shipped ones (a damaged or partial install).</summary>
    public static GameFixture WithOnlyAssets(params string[] roots) => new(roots, 1, null);

    GameFixture(string[] roots, int seed, IRemoteConfigService? remote)
    {
        Host = new HeadlessHost(seed, assets: new AssetDatabase(roots));
        Prefs.Store = PrefStore.InMemory();
        UIManager.ResetStaticsForTests();
        TG_Singleton<FirebaseManager>.ResetForNewRun();
        FirebaseManager.ServiceFactory = _ => remote ?? new SilentRemoteConfig();
        _listener = line => { lock (LogLines) LogLines.Add(line); };
        Log.AddListener(_listener);
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        Host.Dispose();
        Prefs.Store?.Dispose();
        Prefs.Store = null;
    }

    // Found from this source file's own path, so it works whatever folder the build output went to.
    static string FindRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets")) && File.Exists(Path.Combine(d.FullName, "Vortana.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root with assets/ not found");
    }
}

/// <summary>A remote-config service that is available but never receives anything.</summary>
public sealed class SilentRemoteConfig : IRemoteConfigService
{
    public void CheckDependencies(Action<DependencyStatus> done) { }
    public void Fetch(Action done) { }
    public void Activate(Action done) { }
    public FetchInfo LastFetch => new(LastFetchStatus.Pending, FetchFailureReason.None, default, default);
    public RemoteValue GetValue(string name) => new(false, 0, false, "");
}
