using System.Text.Json;
using Utils;
using Vortana.Engine.Assets;
using Vortana.Game.Tests.Enemies;

namespace Vortana.Game.Tests.Variants;

/// <summary>The enemy room with the weapon and blast pools of the gameplay scene, and its "weapon" events.</summary>
public sealed class VariantRoom : IDisposable
{
    public EnemyRoom R { get; }
    readonly MemoryStream _events = new();

    public VariantRoom(Action<GameConfig>? tune = null)
    {
        R = new EnemyRoom(c =>
        {
            c.distanBonusWeaponFly = 2f; c.scaleThrowWeaponFactor = 1f; c.distanCheckAttackEnemy = 2.2f;
            c.slowKillEnemyFactor = 0.2f;
            tune?.Invoke(c);
        });
        foreach (var (type, path) in new[] { (POOL_TYPE.AXE, "Weapons/Axe"), (POOL_TYPE.DYNAMIC, "Weapons/Bomb"), (POOL_TYPE.EXPLOSION, "Effects/Explosion") })
        {
            var t = R.Host.Runtime.Assets.Load<Template>(path)!;
            R.Pools.listPool.Add(new ItemPool(type, 2, t.Root));
            ObjectPool.CreatePool(t.Root, 2);
        }
        // Our own copy of the event stream, so the weapon and prop events can be read beside the enemy ones.
        Vortana.Engine.Platform.GameEvents.Close();
        Vortana.Engine.Platform.GameEvents.Open(_events, ownsStream: false);
    }

    /// <summary>The "enemy" events so far: what, by (or null), name.</summary>
    public List<(string what, string? by, string name)> EnemyEvents() => Events("enemy", r =>
        (r.GetProperty("what").GetString()!, r.TryGetProperty("by", out var b) ? b.GetString() : null, r.GetProperty("name").GetString()!));

    public List<string> PropEvents() => Events("prop", r => r.GetProperty("what").GetString()!);

    /// <summary>The "weapon" events so far: what, target (or null), kind.</summary>
    public List<(string what, string? target, string kind)> WeaponEvents() => Events("weapon", r =>
        (r.GetProperty("what").GetString()!, r.TryGetProperty("target", out var t) ? t.GetString() : null, r.GetProperty("kind").GetString()!));

    List<T> Events<T>(string name, Func<JsonElement, T> pick)
    {
        var list = new List<T>();
        foreach (var line in System.Text.Encoding.UTF8.GetString(_events.ToArray()).Split('\n'))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("event").GetString() == name) list.Add(pick(doc.RootElement.Clone()));
        }
        return list;
    }

    public void Dispose() => R.Dispose();
}
