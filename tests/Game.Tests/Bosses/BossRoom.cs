using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;
using Vortana.Game.Tests.Enemies;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Bosses;

/// <summary>
/// The enemy room (floor from −8 to 8 at y = 0, pools, event stream) with a small boss built in code: a box
/// body standing on the floor, a sight box, a marker, the bars canvas with its two fills, a two-part body for
/// the death look, an attack box (off until a test turns it on) and three positions on the floor. What the
/// boss reports is kept with the level time it happened at.
/// </summary>
public sealed class BossRoom : IDisposable
{
    public const float TimeBossAttack = 2.5f, TimeOnHit = 0.6f;

    public EnemyRoom Enemies { get; }
    public HeadlessHost Host => Enemies.Host;
    public readonly List<(float Time, string What, int Hp)> Reports = new(256);
    readonly Action<BossController, string> _onReport;

    public BossRoom(Action<GameConfig>? tune = null)
    {
        var shipped = Combat.CombatRoom.Shipped();
        Enemies = new EnemyRoom(c =>
        {
            c.timeBossAttack = TimeBossAttack;
            c.timeOnHit = TimeOnHit;
            c.timeCameraShake = 0.25f;
            c.slowKillEnemyFactor = shipped.slowKillEnemyFactor;
            c.timeSlowmotionWhenKill = shipped.timeSlowmotionWhenKill;
            tune?.Invoke(c);
        });
        _onReport = (b, what) => Reports.Add((Time.TimeSinceLevelLoad, what, b.hp));
        BossController.Reported += _onReport;
    }

    public PlayerController SpawnHero(float x) => Enemies.SpawnHero(x);

    /// <summary>
    /// A boss with its feet at (x, 0) and positions at <paramref name="positions"/> (x on the floor); the sight
    /// box is <paramref name="sight"/> wide. <paramref name="setUp"/> runs before it wakes.
    /// </summary>
    public T SpawnBoss<T>(float x, float[]? positions = null, float sight = 8f, Action<T>? setUp = null, bool start = true) where T : BossController, new()
    {
        var n = Host.Spawn("Boss");
        n.SetActive(false);
        n.Tag = "Boss";
        n.LayerName = "Boss";
        n.Position = new Vector3(x, 0.05f, HeroRoom.Depth);
        n.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var body = n.AddComponent<Rigidbody>();
        body.Mass = 1.5f;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var box = n.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 1.2f);
        box.Center = new Vector3(0f, 1f, 0f);

        var see = Child(n, "See", Vector3.Zero);
        var seeBox = see.AddComponent<BoxCollider>();
        seeBox.IsTrigger = true;
        seeBox.Size = new Vector3(sight, 4f, sight);
        seeBox.Center = new Vector3(0f, 1.5f, 0f);
        var seeComp = see.AddComponent<BossSee>();

        var marker = Child(n, "Spotted", new Vector3(0f, 3f, 0f));
        marker.LocalScale = Vector3.Zero;
        var markerAnim = marker.AddComponent<Animator>();
        markerAnim.Enabled = false;

        var bars = Child(n, "Bars", new Vector3(0f, 3.6f, 0f));
        bars.AddComponent<WorldCanvas>();
        var hp = Child(bars, "Hp", Vector3.Zero).AddComponent<Image>();
        hp.Type = ImageType.Filled;
        var energy = Child(bars, "Energy", Vector3.Zero).AddComponent<Image>();
        energy.Type = ImageType.Filled;

        var bones = Child(n, "Body", Vector3.Zero);
        var mesh = bones.AddComponent<MeshRenderer>();
        mesh.SharedMaterial = new Material(ShaderKind.Lit) { Name = "Skin" };
        var arm = Child(bones, "Arm", new Vector3(0f, 1f, 0.6f)).AddComponent<MeshRenderer>();
        arm.SharedMaterial = new Material(ShaderKind.Lit) { Name = "Arm" };
        var part = arm.Node;
        part.LayerName = "Ragdoll";
        var partBody = part.AddComponent<Rigidbody>();
        partBody.IsKinematic = true;
        part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.6f, 0.3f);
        var ragdoll = bones.AddComponent<RagdollView>();

        var attack = Child(n, "AttackBox", new Vector3(0f, 1f, 1.2f));
        var attackBox = attack.AddComponent<BoxCollider>();
        attackBox.IsTrigger = true;
        attackBox.Size = new Vector3(1f, 2f, 1.4f);
        attack.SetActive(false);

        var boss = n.AddComponent<T>();
        seeComp.boss = boss;
        if (boss is BossOctopus octopus)
        {
            // The slam: the attack box cracks walls; its two effects share a parent under the boss.
            var cracks = Child(n, "Cracks", Vector3.Zero);
            var a = Child(cracks, "Lines", Vector3.Zero).AddComponent<ParticleSystem>();
            var b = Child(cracks, "Dust", Vector3.Zero).AddComponent<ParticleSystem>();
            a.PlayOnAwake = b.PlayOnAwake = false;
            cracks.SetActive(false);
            var slam = attack.AddComponent<OctopusAttack>();
            slam.Boss = boss;
            slam.effectCrack = new[] { a, b };
            octopus.attackObj = attackBox;
        }
        else attack.AddComponent<BossAttack>().Boss = boss;
        boss.see1Collider = seeBox;
        boss.animSpotted = markerAnim;
        boss.rigidBody = body;
        boss.imgHp = hp;
        boss.imgEnergy = energy;
        boss.bones = bones;
        boss.mesh = mesh;
        boss.ragdollView = ragdoll;
        boss.startRot = boss.rotateRot = new Vector3(0f, 90f, 0f);
        var xs = positions ?? new[] { x, x - 2f, x + 2f };
        boss.posOfBoss = new Node[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            boss.posOfBoss[i] = Host.Spawn("Pos" + i);
            boss.posOfBoss[i].Position = new Vector3(xs[i], 0.05f, HeroRoom.Depth);
        }
        setUp?.Invoke(boss);
        n.SetActive(true);
        Host.Step();
        if (start) boss.OnStartGame();
        return boss;
    }

    public BossController SpawnBoss(float x, float[]? positions = null, float sight = 8f) => SpawnBoss<BossController>(x, positions, sight);

    /// <summary>A shipped boss template with its feet at (x, 0), its sight open.</summary>
    public BossController SpawnShipped(string path, float x)
    {
        var holder = Host.Spawn("Holder");
        holder.SetActive(false);
        var template = Host.Runtime.Assets.Load<Vortana.Engine.Assets.Template>(path)!;
        var node = World.Instantiate(template.Root, holder);
        node.LocalPosition = new Vector3(x, 0f, HeroRoom.Depth);
        holder.SetActive(true);
        Host.Step();
        var boss = node.GetComponent<BossController>()!;
        boss.OnStartGame();
        return boss;
    }

    Node Child(Node parent, string name, Vector3 local)
    {
        var c = Host.Spawn(name);
        c.SetParent(parent, false);
        c.LocalPosition = local;
        return c;
    }

    public static Node AttackBox(BossController b) => b.Node.Find("AttackBox")!;

    public void Run(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs until the boss reports <paramref name="what"/> (at most <paramref name="maxSeconds"/>); the time it did.</summary>
    public float RunUntilReport(string what, float maxSeconds = 6f)
    {
        int seen = Count(what);
        Assert.True(Host.RunUntil(() => Count(what) > seen, (int)(maxSeconds * 60)), $"no '{what}' within {maxSeconds} s");
        return Last(what);
    }

    public int Count(string what)
    {
        int c = 0;
        foreach (var r in Reports) if (r.What == what) c++;
        return c;
    }

    public float Last(string what)
    {
        for (int i = Reports.Count - 1; i >= 0; i--) if (Reports[i].What == what) return Reports[i].Time;
        return float.NaN;
    }

    public void Dispose()
    {
        BossController.Reported -= _onReport;
        Enemies.Dispose();
    }
}
