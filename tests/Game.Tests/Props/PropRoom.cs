using System.Numerics;
using System.Text.Json;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Platform;
using Vortana.Game.Tests.Enemies;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Props;

/// <summary>
/// The enemy room (a floor from −8 to 8 with its top at y = 0, the pools, the event stream) with the shipped prop
/// templates placed in it, and a stand-in cash pickup in the CASH pool so a burst's money drop can be seen.
/// </summary>
public sealed class PropRoom : IDisposable
{
    public EnemyRoom Enemies { get; }
    public HeadlessHost Host => Enemies.Host;
    readonly MemoryStream _events = new();

    public PropRoom()
    {
        Enemies = new EnemyRoom(c => { c.slowKillEnemyFactor = 0.2f; c.distanCheckAttackEnemy = 2.2f; c.kickSpeed = 1.2f; });
        var cash = Node.CreatePrototype("CashStandIn");
        cash.Tag = CashTag;
        Enemies.Pools.listPool.Add(new ItemPool(POOL_TYPE.CASH, 1, cash));
        Utils.ObjectPool.CreatePool(cash, 1);
        GameEvents.Open(_events, ownsStream: false);
    }

    public T Spawn<T>(string path, Vector3 at) where T : class
    {
        var template = Host.Runtime.Assets.Load<Template>(path)!;
        var node = World.Instantiate(template.Root);
        node.Position = at;
        Host.Step();
        return node.GetComponentInChildren<T>(includeInactive: true)!;
    }

    /// <summary>The stand-in cash pickups the pool has handed out and not taken back.</summary>
    public List<Node> CashDropped() => World.FindWithTag(CashTag);

    const string CashTag = "TestCash";

    public void Run(float seconds) => Host.RunSeconds(seconds);

    /// <summary>The "prop" events so far: (name, what).</summary>
    public List<(string name, string what)> PropEvents()
    {
        var list = new List<(string, string)>();
        foreach (var line in System.Text.Encoding.UTF8.GetString(_events.ToArray()).Split('\n'))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.GetProperty("event").GetString() != "prop") continue;
            list.Add((r.GetProperty("name").GetString()!, r.GetProperty("what").GetString()!));
        }
        return list;
    }

    public void Dispose()
    {
        GameEvents.Close();
        Time.SetTimeScale(1f, "test");
        Enemies.Dispose();
    }
}
