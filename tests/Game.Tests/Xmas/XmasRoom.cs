/*
 * Sets up event-level fights on top of an EnemyRoom and records what the game logs about them. The
 * constructor registers the effect pools and points GameEvents at a memory stream; the spawn
 * methods then place the hero, enemies and candy, and Run advances the room. Events and EnemyWhats
 * parse that stream as JSON lines, so a test can assert on what was logged. GameEvents is static,
 * so building a second room redirects the log away from the first.
 */
using System.Numerics;
using System.Text.Json;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Engine.Platform;
using Vortana.Game.Tests.Enemies;
using Vortana.Game.Tests.Hero;
using Vortana.View;

namespace Vortana.Game.Tests.Xmas;

/// <summary>
/// The enemy room with the event hero (its score label a plain label here) and the shipped event enemies and
/// candy, with the pools an event level's hits and pickups take from, and the <c>xmas</c> events read back.
/// </summary>
public sealed class XmasRoom : IDisposable
{
    public EnemyRoom R { get; }
    public PlayerXmasController Hero { get; private set; } = null!;
    readonly MemoryStream _events = new();

    public XmasRoom()
    {
        R = new EnemyRoom();
        foreach (var (type, path) in new[] { (POOL_TYPE.EXPLOSION, "Effects/Explosion"), (POOL_TYPE.FX_HIT_XMAS, "Effects/FxHitXmas"),
                                             (POOL_TYPE.FX_CANDY, "Effects/FxCandy"), (POOL_TYPE.FX_GET_MONEY, "Effects/FxGetMoney") })
        {
            var t = R.Host.Runtime.Assets.Load<Template>(path)!;
            R.Pools.listPool.Add(new ItemPool(type, 2, t.Root));
            Utils.ObjectPool.CreatePool(t.Root, 2);
        }
        // The log is switched after the room is built, so nothing written during that construction
        // shows up in the recorded events.
        GameEvents.Close();
        GameEvents.Open(_events, ownsStream: false);
    }

    /// <summary>The event hero standing on the floor at <paramref name="x"/> with <paramref name="score"/>, in play.</summary>
    public PlayerXmasController SpawnHero(float x, int score)
    {
        var host = R.Host;
        var node = host.Spawn("Hero");
        // Kept inactive until the components and fields are in place, so start-up code that runs
        // on activation finds the score, label and player check already set.
        node.SetActive(false);
        node.Position = new Vector3(x, 0.8f, HeroRoom.Depth);
        node.Tag = "Player";
        var body = node.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // With gravity off and depth and rotation frozen, physics can move the hero only in x and
        // y, and it does not sink from its spawn height.
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.34f;
        var hero = node.AddComponent<PlayerXmasController>();
        hero.playerCheck = host.Spawn("PlayerCheck").AddComponent<PlayerCheck>();
        hero.score = score;
        hero.lbScore = host.Spawn("HeroScore").AddComponent<Vortana.Engine.UI.Label>();
        node.SetActive(true);
        Hero = hero;
        // The active hero gets one frame before the start signal. The flag is then set by hand, so
        // the hero counts as started even when nothing listens to the signal.
        host.Step();
        R.Map.actionStartGame?.Invoke();
        hero.isStartGame = true;
        node.LayerName = "Player";
        return hero;
    }

    public EnemyXmasController Sword(float x, int score, bool autoAttack = false) =>
        (EnemyXmasController)R.SpawnEnemy("Enemies/XmasSword", x, setUp: e => { ((EnemyXmasController)e).score = score; e.autoAttack = autoAttack; });

    public ThrowXmasEnemyController Thrower(float x, int score) =>
        (ThrowXmasEnemyController)R.SpawnEnemy("Enemies/XmasAxe", x, setUp: e => ((ThrowXmasEnemyController)e).score = score);

    public CandyView Candy(Vector3 at, int score)
    {
        var t = R.Host.Runtime.Assets.Load<Template>("Pickups/CandyXmas")!;
        var holder = R.Host.Spawn("CandyHolder");
        // An inactive parent keeps the new candy inactive as well, so its position and score are
        // set before it first wakes.
        holder.SetActive(false);
        var node = World.Instantiate(t.Root, holder);
        node.Position = at;
        var candy = node.GetComponent<CandyView>()!;
        candy.score = score;
        holder.SetActive(true);
        R.Host.Step();
        return candy;
    }

    public void Run(float seconds) => R.Run(seconds);

    /// <summary>The <c>xmas</c> events so far: what, score, lives, stars (−1 when not given).</summary>
    public List<(string what, int score, int lives, int stars)> Events()
    {
        var list = new List<(string, int, int, int)>();
        // Decodes the whole stream on each call, so results accumulate from the room's start
        // rather than since the last call.
        foreach (var line in System.Text.Encoding.UTF8.GetString(_events.ToArray()).Split('\n'))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.GetProperty("event").GetString() != "xmas") continue;
            // A missing what or score throws, while absent lives or stars become −1, which stays
            // distinct from a logged 0.
            list.Add((r.GetProperty("what").GetString()!, r.GetProperty("score").GetInt32(), r.TryGetProperty("lives", out var l) ? l.GetInt32() : -1,
                      r.TryGetProperty("stars", out var s) ? s.GetInt32() : -1));
        }
        return list;
    }

    /// <summary>What the <c>enemy</c> events so far said (spawned, attack, killed…).</summary>
    public List<string> EnemyWhats()
    {
        var list = new List<string>();
        foreach (var line in System.Text.Encoding.UTF8.GetString(_events.ToArray()).Split('\n'))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            // Repeats are kept in the order written, so counts and sequences can be checked.
            if (r.GetProperty("event").GetString() == "enemy") list.Add(r.GetProperty("what").GetString()!);
        }
        return list;
    }

    public void Dispose() => R.Dispose();
}
