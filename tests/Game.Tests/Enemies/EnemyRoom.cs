using System.Numerics;
using System.Text.Json;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Platform;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Enemies;

/// <summary>
/// A small fight room: the hero room's floor (top at y = 0, from −8 to 8), the pools, the shipped enemy
/// templates placed on the floor, and the game's event stream read back as (frame, fields) lines. Frames are 1/60 s.
/// </summary>
public sealed class EnemyRoom : IDisposable
{
    public const string Sword = "Enemies/EnemySword";
    public const string Unarmed = "Enemies/Enemy";
    public const float StartMelee = 1.2f, BetweenMelee = 1.8f;

    public HeroRoom Room { get; }
    public HeadlessHost Host => Room.Host;
    public MapView Map => Room.Map;
    public ControlPool Pools { get; }
    public Node Floor { get; }
    readonly MemoryStream _events = new();

    public EnemyRoom(Action<GameConfig>? tune = null)
    {
        Room = new HeroRoom(c =>
        {
            c.timeStartAttackMelee = StartMelee; c.timeDistanceAttackMelee = BetweenMelee;
            c.timeStartAttackRange = 1.6f; c.timeDistanceAttackRange = 2.6f;
            c.timeCameraShake = 0.25f; c.forceEnemyWhenKill = 12; c.weaponSpeedFly = 9f;
            tune?.Invoke(c);
        });
        Floor = Room.Ground(-8f, 8f, 0f, "Floor");
        Pools = Host.Spawn<ControlPool>("ControlPool");
        Host.Step();   // the pools are made when the registry starts
        GameEvents.Open(_events, ownsStream: false);
    }

    /// <summary>The hero standing on the floor at <paramref name="x"/>, in play.</summary>
    public PlayerController SpawnHero(float x)
    {
        var hero = Room.SpawnHero(new Vector3(x, 0.8f, HeroRoom.Depth));
        hero.isStartGame = true;
        hero.Node.LayerName = "Player";
        return hero;
    }

    /// <summary>An enemy from <paramref name="path"/> with its feet at (x, y); <paramref name="setUp"/> runs before it wakes.</summary>
    public EnemyController SpawnEnemy(string path, float x, float y = 0f, float scale = 1f, Action<EnemyController>? setUp = null)
    {
        var holder = Host.Spawn("Holder");
        holder.SetActive(false);
        var template = Host.Runtime.Assets.Load<Template>(path)!;
        var node = World.Instantiate(template.Root, holder);
        node.LocalPosition = new Vector3(x, y, HeroRoom.Depth);
        node.LocalScale = new Vector3(scale, scale, scale);
        var enemy = node.GetComponent<EnemyController>()!;
        setUp?.Invoke(enemy);
        holder.SetActive(true);
        Host.Step();
        return enemy;
    }

    public static Animator Anim(EnemyController e) => e.animController!.anim!;
    public static string State(EnemyController e) => Anim(e).GetCurrentStateInfo(0).Name;

    public void Run(float seconds) => Host.RunSeconds(seconds);

    /// <summary>The "enemy" events so far: frame, what, by (or null), name.</summary>
    public List<(long frame, string what, string? by, string name)> EnemyEvents()
    {
        var list = new List<(long, string, string?, string)>();
        foreach (var line in System.Text.Encoding.UTF8.GetString(_events.ToArray()).Split('\n'))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.GetProperty("event").GetString() != "enemy") continue;
            list.Add((r.GetProperty("frame").GetInt64(), r.GetProperty("what").GetString()!,
                r.TryGetProperty("by", out var by) ? by.GetString() : null, r.GetProperty("name").GetString()!));
        }
        return list;
    }

    public List<long> Frames(string what) => EnemyEvents().Where(e => e.what == what).Select(e => e.frame).ToList();

    public long Frame => Host.Runtime.Clock.FrameCount;

    public void Dispose()
    {
        GameEvents.Close();
        EnemyController.nextHitSource = null;
        PlayerController.isGameOver = false;
        Room.Dispose();
    }
}
