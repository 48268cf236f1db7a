using Vortana.Controller;
using Vortana.Duel;
using Vortana.Engine;

namespace Vortana.Game.Tests.Duel;

/// <summary>
/// The real gameplay scene entered as a duel (the search screen on show, the arena "Levels/Level Pvp" with
/// its two bots loaded), and what the duel reported, with the time since level load of each report.
/// </summary>
public sealed class DuelArena : IDisposable
{
    public GameFixture G { get; }
    public HeadlessHost Host => G.Host;
    // room enough that recording a report never allocates (the steady-frame check measures the game, not this list)
    public readonly List<(DuelReport Report, float At)> Reports = new(4096);
    readonly Action<DuelReport> _listen;

    public DuelArena(int seed = 1, Action? before = null)
    {
        G = new GameFixture(seed);
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(12);
        Data.SetPlayLevel(12);
        before?.Invoke();
        _listen = r => Reports.Add((r, Time.TimeSinceLevelLoad));
        PvpMachine.Reported += _listen;
        GameScenes.Register(G.Runtime.Scenes);
        UIManager.PvpMode = true;
        G.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        Host.Run(3);
    }

    public PvpMachine Machine => PvpMachine.Instance!;
    public PlayerController Hero => PlayerController.Instance!;

    /// <summary>Bot number <paramref name="n"/> (1 on the left wall, 2 on the right), dead or alive.</summary>
    public BotPvp Bot(int n) => Host.Runtime.FindObjectsOfType<BotPvp>(includeInactive: true).Single(b => b.Node.Name == "Bot_" + n);

    /// <summary>Starts the match as the search does, and runs through the countdown: the bots are queued.</summary>
    public void StartMatch()
    {
        UIManager.Instance.StartPvp();
        Host.RunSeconds(4.1f);
    }

    public List<float> TimesOf(string what) => Reports.Where(r => r.Report.What == what).Select(r => r.At).ToList();

    public void Dispose()
    {
        PvpMachine.Reported -= _listen;
        G.Dispose();
    }
}
