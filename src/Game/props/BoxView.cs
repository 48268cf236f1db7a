using System.Numerics;
using CoreSound;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.View;

/// <summary>
/// A wooden crate. Lying still it is only in the way; kicked or pulled by the hero it flies, kills the first enemy
/// it touches, bursts into planks on its first moving contact with an enemy or a wall and drops money. While a
/// pulled crate flies, rays ahead of it slow the game down for the blow it is about to land.
/// </summary>
public sealed class BoxView : Component
{
    /// <summary>Tutorial hint over the crate, hidden at the first kick, pull or hit; a crate with one kicks itself on arrival of a web pull.</summary>
    public Node? tutorial;
    /// <summary>Objects whose contacts the crate ignores.</summary>
    public List<Node> listException = new();
    /// <summary>Where the look-ahead rays start.</summary>
    public Node[] checkPoint = Array.Empty<Node>();
    public Rigidbody? rig;
    public bool changeZ = true;
    /// <summary>A tutorial-room crate: no money, never touches the time scale.</summary>
    public bool isTutorial;
    public bool playSound = true;
    /// <summary>The crate stacked on this one: it starts to fall when this one is kicked.</summary>
    public BoxView? boxAbove;
    [NotSerialized] public Node? enemyAboutAttack;
    [NotSerialized] public bool isKick;
    /// <summary>Flying after a pull: the look-ahead rays run.</summary>
    [NotSerialized] public bool isActive;
    /// <summary>Burst: the planks fly, the crate is gone 3 s later.</summary>
    [NotSerialized] public bool isBurst;

    const float BurstLife = 3f;
    const float StillSpeedSq = 1e-4f;
    /// <summary>
    /// Slower than this a crate is resting, not flying: a body lying on a floor is never quite still in the
    /// physics, and an enemy leaning on a crate only nudges it.
    /// </summary>
    const float MovingSpeed = 0.5f;
    const string Kind = "box";
    static readonly int EnemyMask = Layers.GetMask("Enemy");
    static readonly int LayerEnemyCollider = Layers.NameToLayer("EnemyCollider");
    static readonly int LayerDebris = Layers.NameToLayer("TransparentFX");

    readonly List<Rigidbody> _bodies = new();
    Action? _deactivate;
    /// <summary>This crate slowed the game down and has not given the speed back yet.</summary>
    bool _slowedTime;
    static bool _cashWarned;

    public override void Awake()
    {
        if (changeZ) PhysicsProps.KeepOnGameplayPlane(Node);
        rig ??= GetComponent<Rigidbody>();
        _deactivate = Deactivate;
        PhysicsProps.KeepDebrisApart();
    }

    // ------------------------------------------------------------------ the hero's calls

    /// <summary>Kicked (or pulled): the crate stacked on it starts to fall.</summary>
    public void OnKickBox() => Kicked(report: true);

    void Kicked(bool report)
    {
        bool first = !isKick;
        isKick = true;
        if (!first) return;
        DeActiveTutorial();
        if (report) PhysicsProps.Emit(Node, Kind, "kicked");
        if (boxAbove != null && boxAbove.Exists && boxAbove.Node.ActiveInHierarchy && !boxAbove.isKick && boxAbove.rig != null)
            boxAbove.rig.Velocity = new Vector3(0f, -1f, 0f);
    }

    /// <summary>Flown into (or pulled in) by the hero: it flies through things as a trigger and looks ahead for enemies.</summary>
    public void OnPull()
    {
        bool first = !isKick && !isBurst;
        Kicked(report: false);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = true;
        if (LayerEnemyCollider >= 0) Node.Layer = LayerEnemyCollider;
        // A crate that already burst stays burst: its planks are flying and there is nothing left to look ahead.
        if (!isBurst) isActive = true;
        if (first && !isBurst) PhysicsProps.Emit(Node, Kind, "pulled");
    }

    public void OnKick() { if (!isBurst) isActive = true; }

    public bool CheckException(Node? go)
    {
        if (go == null) return false;
        for (int i = 0; i < listException.Count; i++) if (listException[i] == go) return true;
        return false;
    }

    public void DeActiveTutorial()
    {
        if (tutorial != null && tutorial.Exists) tutorial.SetActive(false);
    }

    public bool CheckTutorial() => tutorial != null;

    /// <summary>Slows the game down for the blow (min(value, 1)), in the main game only and never in a tutorial room.</summary>
    public void SetTimeScale(float value)
    {
        if (!UIManager.MainMode || isTutorial) return;
        if (!float.IsFinite(value)) value = 1f;
        value = Math.Clamp(value, 0f, 1f);
        Time.SetTimeScale(value, "box");
        if (value > 0f) Time.FixedDeltaTime = value * 0.02f;
        _slowedTime = value < 1f;
    }

    // ------------------------------------------------------------------ contacts

    // A solid crate's velocity is already the one after the blow (a wall stops it dead): the speed it came in
    // with is that less what the blow gave it. An enemy leaning on a resting crate gives it all its speed, so
    // the crate came in with none.
    public override void OnCollisionEnter(Collision collision)
    {
        var before = Vector3.Zero;
        if (rig != null && rig.Mass > 0f) before = rig.Velocity - collision.Impulse / rig.Mass;
        Contact(collision.Node, isCollision: true, before);
    }
    public override void OnTriggerEnter(Collider other) => Contact(other.Node, isCollision: false, Vector3.Zero);

    /// <summary>A moving crate bursts on an enemy or a wall, and kills the enemy; a resting one never does.</summary>
    void Contact(Node other, bool isCollision, Vector3 metWith)
    {
        if (isBurst || other == null) return;
        if (CheckException(other)) return;
        bool enemy = other.CompareTag("Enemy");
        if (!enemy && !other.CompareTag("Wall")) return;
        if (rig == null) return;
        float moving = isCollision ? metWith.LengthSquared() : rig.Velocity.LengthSquared();
        if (moving < MovingSpeed * MovingSpeed) return;
        OnHit();
        if (isCollision) OnPull();
        rig.Velocity = Vector3.Zero;
        if (!enemy) return;
        var controller = other.GetComponentInParent<EnemyController>();
        // An enemy-tagged thing without its controller is a broken level object: the crate still bursts.
        if (controller == null) { Log.Warn($"crate '{Node.Name}' hit '{other.Name}', tagged Enemy with no EnemyController"); return; }
        var d = Position - other.Position;
        EnemyController.SetHitSource(HitSource.Box);
        controller.OnHit(d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX, false);
    }

    /// <summary>Bursts the crate: the planks fly apart, money drops, and the crate is gone 3 s later.</summary>
    public void OnHit()
    {
        if (isBurst) return;
        isBurst = true;
        DeActiveTutorial();
        // The look-ahead ends here: a burst crate has nothing left to aim, and its slow motion is given back.
        isActive = false;
        enemyAboutAttack = null;
        GiveTimeBack();
        if (playSound) SoundManager.InstanceOrNull?.Play("Crate");
        _bodies.Clear();
        Node.GetComponentsInChildren(_bodies, includeInactive: true);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (LayerDebris >= 0) b.Node.Layer = LayerDebris;
            b.IsKinematic = false;
            b.Node.LocalEulerAngles = PhysicsProps.RandomTumble();
            b.Velocity = new Vector3(Rand.Range(-10f, 10f), Rand.Range(-8f, 8f), 0f);
        }
        // The planks fly; the crate's root stays where it burst.
        if (rig != null) rig.IsKinematic = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (!isTutorial) DropCash();
        PhysicsProps.Emit(Node, Kind, "burst");
        StartSequence(After(BurstLife, _deactivate!));
    }

    void Deactivate() => Node.SetActive(false);

    /// <summary>The burst's money: a cash pickup from the pools that flies to the hero.</summary>
    void DropCash()
    {
        var pools = ControlPool.InstanceOrNull;
        if (pools == null || !HasPool(pools, POOL_TYPE.CASH))
        {
            WarnCash("the scene has no CASH pool");
            return;
        }
        var cash = pools.CreatePoolByType(Node, POOL_TYPE.CASH);
        if (cash == null) { WarnCash("the CASH pool gave nothing"); return; }
        cash.SetParent(null, true);
        cash.Rotation = Quaternion.Identity;
        cash.LocalScale = Vector3.One;
        cash.Position = Position;
        var view = cash.GetComponent<CashView>();
        if (view == null) { WarnCash("the cash pickup has no CashView"); return; }
        view.Init(PlayerController.Instance?.Node);
    }

    static bool HasPool(ControlPool pools, POOL_TYPE type)
    {
        var list = pools.listPool;
        for (int i = 0; i < list.Count; i++) if (list[i].type == type && list[i].go != null) return true;
        return false;
    }

    static void WarnCash(string why)
    {
        if (_cashWarned) return;
        _cashWarned = true;
        Log.Warn($"a crate burst but drops no money: {why}");
    }

    // ------------------------------------------------------------------ the look-ahead

    public override void Update()
    {
        if (!isActive || rig == null) return;
        var v = rig.Velocity;
        // Along a velocity of about nothing there is nothing to look ahead at.
        if (v.LengthSquared() > StillSpeedSq)
        {
            var dir = Vector3.Normalize(v);
            float reach = GameData.DistanCheckAttackEnemy;
            var points = checkPoint;
            for (int i = 0; i < points.Length; i++)
            {
                var p = points[i];
                if (p == null || !p.Exists) continue;
                if (!Phys.Raycast(p.Position, dir, out var hit, reach, EnemyMask)) continue;
                var node = hit.Node;
                if (!node.CompareTag("Enemy")) continue;
                var enemy = node.GetComponentInParent<EnemyController>();
                if (enemy == null || !enemy.isAlive) continue;
                float slow = GameData.SlowKillEnemyFactor;
                if (enemyAboutAttack != node || Time.TimeScale != Math.Min(slow, 1f)) SetTimeScale(slow);
                enemyAboutAttack = node;
                return;
            }
        }
        if (enemyAboutAttack == null) return;
        GiveTimeBack();
        enemyAboutAttack = null;
    }

    /// <summary>Normal speed again, unless the hero's press or its kill slow motion holds the game slowed.</summary>
    void GiveTimeBack()
    {
        if (!_slowedTime) return;
        _slowedTime = false;
        var hero = PlayerController.Instance;
        if (hero != null && hero.CheckIsSlowMotion()) return;
        if (Time.TimeScale > 0f && Time.TimeScale < 1f) SetTimeScale(1f);
    }

    // A crate given back to its pool, hidden or unloaded mid-flight never leaves the game slowed down.
    public override void OnDisable()
    {
        GiveTimeBack();
        enemyAboutAttack = null;
    }
}
