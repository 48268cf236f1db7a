using System.Numerics;
using System.Text;
using System.Text.Json;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Engine.Platform;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Combat;

/// <summary>
/// A stand-in enemy for the hero's side of fights: it records every hit it is handed and, when asked to, dies
/// the way a real one reports it (kill slow motion and the end test at the kill, the end test again when its
/// body would be hidden).
/// </summary>
public sealed class TestEnemy : EnemyController
{
    public readonly List<(Vector3 Direction, bool IsPlayer)> Hits = new();
    public int Pulls;
    public bool DiesOnHit;
    /// <summary>Scaled seconds from the kill to the hidden body's end test.</summary>
    public float HideAfter = 1.2f;

    public override void OnHit(Vector3 direction, bool isPlayer)
    {
        Hits.Add((direction, isPlayer));
        if (DiesOnHit && isAlive) Die();
    }

    public override void SetPull() => Pulls++;

    public void Die()
    {
        isAlive = false;
        var hero = PlayerController.Instance!;
        hero.ShowPerform();
        hero.PreCheckEnd();
        StartSequence(After(HideAfter, () => PlayerController.Instance?.CheckEnd()));
    }
}

/// <summary>A stand-in boss that records its hits.</summary>
public sealed class TestBoss : BossController
{
    public readonly List<(Vector3 Direction, bool IsPlayer)> Hits = new();
    public override void OnHit(Vector3 direction, bool isPlayer) => Hits.Add((direction, isPlayer));
}

/// <summary>
/// The hero's test room with what fights need: enemies, bosses, crates and shields as small stand-ins, a screen
/// manager (its current screen tells the win and fail screens apart) and the run's event stream.
/// </summary>
public sealed class CombatRoom : IDisposable
{
    public HeroRoom Room { get; }
    public HeadlessHost Host => Room.Host;
    public PlayerController Hero => Room.Hero;
    public UIManager Ui { get; }
    readonly MemoryStream _events = new();

    public CombatRoom(Action<GameConfig>? tune = null)
    {
        Room = new HeroRoom(c =>
        {
            c.distanCheckAttackEnemy = 2.5f;
            c.kickSpeed = 1f;
            // The kill slow motion as the game ships it.
            var shipped = Shipped();
            c.slowKillEnemyFactor = shipped.slowKillEnemyFactor;
            c.timeSlowmotionWhenKill = shipped.timeSlowmotionWhenKill;
            c.forceEnemyWhenKill = shipped.forceEnemyWhenKill;
            tune?.Invoke(c);
        });
        Ui = Host.Spawn<UIManager>("UI");
        GameEvents.Open(_events, ownsStream: false);
    }

    /// <summary>The tuning asset the game ships.</summary>
    public static GameConfig Shipped()
    {
        var assets = new AssetDatabase(new[] { Path.Combine(GameFixture.RepoRoot, "assets") });
        return (GameConfig)assets.Load<DataAsset>("Config/GameConfig")!;
    }

    /// <summary>A hero standing on a floor at y = 0, facing +1, with ray origins at its head, chest and feet.</summary>
    public PlayerController HeroOnFloor(float x = 0f)
    {
        Room.Ground(-20, 20, 0, "Floor");
        return Room.SpawnHero(new Vector3(x, 0.8f, HeroRoom.Depth), hero =>
        {
            var points = new Node[3];
            float[] heights = { 0.85f, 0.25f, -0.55f };
            for (int i = 0; i < 3; i++)
            {
                points[i] = Host.Spawn("Check" + i);
                points[i].SetParent(hero.Node, false);
                points[i].LocalPosition = new Vector3(0f, heights[i], 0f);
            }
            hero.checkPoint = points;
        });
    }

    public TestEnemy Enemy(Vector3 at, bool trigger = false, Vector3? size = null, string name = "Enemy")
    {
        var n = Host.Spawn(name);
        n.Tag = "Enemy";
        n.LayerName = "Enemy";
        n.Position = at;
        var box = n.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(0.8f, 1.8f, 1f);
        box.IsTrigger = trigger;
        return n.AddComponent<TestEnemy>();
    }

    public TestBoss Boss(Vector3 at)
    {
        var n = Host.Spawn("Boss");
        n.Tag = "Boss";
        n.LayerName = "Boss";
        n.Position = at;
        n.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        return n.AddComponent<TestBoss>();
    }

    /// <summary>A crate: a free body with a sphere whose radius is how far it looks for an enemy when kicked.</summary>
    public Rigidbody Crate(Vector3 at, float radius = 0.5f, bool trigger = false)
    {
        var n = Host.Spawn("Crate");
        n.Tag = "Box";
        n.LayerName = "Box";
        n.Position = at;
        var body = n.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var sphere = n.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return body;
    }

    public Node Shield(Vector3 at)
    {
        var n = Host.Spawn("Shield");
        n.Tag = "Shield";
        n.Position = at;
        var box = n.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 2f, 1f);
        box.IsTrigger = true;
        return n;
    }

    /// <summary>The <c>run</c> events so far, by their <c>what</c>.</summary>
    public List<string> RunEvents() => Events("run", "what");

    /// <summary>The named field of every event of that name so far.</summary>
    public List<string> Events(string name, string field)
    {
        var list = new List<string>();
        foreach (var line in Encoding.UTF8.GetString(_events.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("event").GetString() != name) continue;
            list.Add(root.TryGetProperty(field, out var v) ? v.ToString() : "");
        }
        return list;
    }

    public void Dispose()
    {
        GameEvents.Close();
        Room.Dispose();
    }
}
