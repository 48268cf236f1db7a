using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Rendering;

namespace Vortana.Game.Tests.Levels;

/// <summary>
/// A headless game holding one generated level (or nothing), with the tuning asset in place so the hero can
/// move, and helpers that press, drag and release the way a finger does.
/// </summary>
sealed class LevelWorld : IDisposable
{
    public GameFixture Game { get; }
    public Node? Level { get; }
    public PlayerController? Hero { get; }
    public AssetDatabase Assets => Game.Runtime.Assets;

    /// <param name="enemies">false: the room's enemies are taken out before the first frame, for tests of its
    /// surfaces and moves (a flight through an enemy would end the run there)</param>
    public LevelWorld(string? levelPath = null, bool enemies = true)
    {
        Game = new GameFixture();
        RenderingAssets.Register(Assets);
        Game.Runtime.MakeCurrent();
        var data = new Node("GameData").AddComponent<GameData>();
        data.config = Assets.Load<DataAsset>("Config/GameConfig") as GameConfig;
        if (levelPath == null) return;
        Level = Assets.Instantiate(levelPath);
        Assert.True(Level != null, $"{levelPath} did not load: {string.Join(" | ", Game.LogLines)}");
        if (!enemies && Level!.Find("Enemies") is { } placed)
        {
            Level.GetComponent<MapView>()?.listEnemy.Clear();
            placed.Destroy();
        }
        Game.Host.Step();
        Hero = Level!.GetComponentInChildren<PlayerController>();
    }

    public IEnumerable<string> Complaints => Game.LogLines.Where(l => l.StartsWith("warning:") || l.StartsWith("error:"));

    /// <summary>Window point the presses start from: the middle of a 1080×1920 screen.</summary>
    static readonly Vector2 PressAt = new(540, 960);

    /// <summary>
    /// Presses and drags so that the aim points along (<paramref name="x"/>, <paramref name="y"/>) in the world
    /// (y up), and holds the aim for a few frames. The play area hands the press to the hero, which aims along
    /// its facing on the press frame itself, as it does under a finger.
    /// </summary>
    public void Aim(float x, float y)
    {
        var hero = Hero!;
        hero.StartGame();
        var host = Game.Host;
        host.Press(PressAt.X, PressAt.Y);
        host.Step();
        Assert.True(hero.isInputDown, "the press did not reach the hero");
        // the aim is measured from a pivot 30 px behind the press, against the facing; window y grows downward
        var pivot = PressAt + new Vector2(hero.Facing * -30f, 0f);
        var d = Vector2.Normalize(new Vector2(x, y)) * 300f;
        _aimedAt = pivot + new Vector2(d.X, -d.Y);
        host.Move(_aimedAt.X, _aimedAt.Y);
        host.Run(3);
    }

    Vector2 _aimedAt;

    /// <summary>Releases the aim and runs until the web has pulled the hero where it goes and it rests again.</summary>
    public void Release(int maxFrames = 240)
    {
        var hero = Hero!;
        var host = Game.Host;
        host.Release(_aimedAt.X, _aimedAt.Y);
        host.Step();
        host.Run(15);   // the web end travels first (at most TimeMaxRopeMove); the move starts when it arrives
        Assert.True(host.RunUntil(() => hero.ActionState == ACTION_STATE.IDLE && !hero.CheckMove() && !hero.isPull, maxFrames),
            $"the hero did not come to rest; it is {hero.ActionState}/{hero.IdleState} at {hero.Node.Position}");
        host.Run(2);
    }

    /// <summary>Puts the hero at rest at <paramref name="at"/> on the surface named <paramref name="on"/> (under "Room").</summary>
    public void Place(Vector3 at, IDLE_STATE state, string on)
    {
        var hero = Hero!;
        hero.Node.Position = at;
        hero.idleState = state;
        hero.lastTarget = Level!.Find("Room/" + on);
        Assert.True(hero.lastTarget != null, $"no surface Room/{on}");
        Game.Host.Step();
    }

    /// <summary>Aims from where the hero is at a world point and holds the aim a few frames.</summary>
    public void AimAt(Vector3 point)
    {
        var d = point - Hero!.Node.Position;
        Aim(d.X, d.Y);
    }

    public void Shoot(float x, float y)
    {
        Aim(x, y);
        Release();
    }

    public void Dispose() => Game.Dispose();
}
