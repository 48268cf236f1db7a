using System.Numerics;
using Utils;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Game.Tests.Hero;
using Vortana.Game.Tests.Variants;

namespace Vortana.Game.Tests.Bosses;

/// <summary>
/// The enemy room with the bomb boss's pools (its bombs, the blast, blood and hit star) and the shipped
/// "Enemies/BossGolbin" on its board over the floor, with three positions along it. Frames are 1/60 s.
/// </summary>
public sealed class GolbinRoom : IDisposable
{
    public const float BombSpeed1 = 5f, BombSpeed2 = 3.5f, TimeBossAttack = 2.5f, TimeOnHit = 0.6f;
    public const float Hover = 0.9f;

    public VariantRoom V { get; }
    public HeadlessHost Host => V.R.Host;
    public Node[] Positions { get; private set; } = Array.Empty<Node>();

    public GolbinRoom(Action<GameConfig>? tune = null)
    {
        V = new VariantRoom(c =>
        {
            c.bombSpeed1 = BombSpeed1; c.bombSpeed2 = BombSpeed2; c.timeBossAttack = TimeBossAttack; c.timeOnHit = TimeOnHit;
            tune?.Invoke(c);
        });
        foreach (var (type, path) in new[] { (POOL_TYPE.GOLBIN_BOMB, "Weapons/GolbinBomb"), (POOL_TYPE.FX_BLOOD, "Effects/FxBlood"), (POOL_TYPE.FX_HIT, "Effects/FxHit") })
        {
            var t = Host.Runtime.Assets.Load<Template>(path)!;
            V.R.Pools.listPool.Add(new ItemPool(type, 2, t.Root));
            ObjectPool.CreatePool(t.Root, 2);
        }
    }

    /// <summary>The boss on its board over the floor at <paramref name="x"/>; its later positions at x − 2 and x + 2.</summary>
    public BossGolbin SpawnBoss(float x = 0f, Action<BossGolbin>? setUp = null)
    {
        var holder = Host.Spawn("BossHolder");
        holder.SetActive(false);
        var template = Host.Runtime.Assets.Load<Template>("Enemies/BossGolbin")!;
        var node = World.Instantiate(template.Root, holder);
        node.LocalPosition = new Vector3(x, 0f, HeroRoom.Depth);
        var boss = node.GetComponentInChildren<BossGolbin>(includeInactive: true)!;
        Positions = new[] { x, x - 2f, x + 2f }.Select((px, i) =>
        {
            var p = Host.Spawn($"Pos{i}");
            p.Position = new Vector3(px, Hover, HeroRoom.Depth);
            return p;
        }).ToArray();
        boss.posOfBoss = Positions;
        setUp?.Invoke(boss);
        holder.SetActive(true);
        Host.Step();
        return boss;
    }

    public PlayerController SpawnHero(float x) => V.R.SpawnHero(x);

    public void Run(float seconds) => V.R.Run(seconds);

    /// <summary>The "weapon" events so far: what, target (or null), kind.</summary>
    public List<(string what, string? target, string kind)> Weapon() => V.WeaponEvents();

    /// <summary>The bombs out of their pool right now.</summary>
    public List<GolbinBomb> LiveBombs() =>
        Host.Runtime.FindObjectsOfType<GolbinBomb>().Where(b => b.Node.ActiveInHierarchy).ToList();

    public void Dispose() => V.Dispose();
}
