using System.Numerics;
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

/// <summary>What really killed an enemy, as the event stream names it.</summary>
public static class HitSource
{
    public const string Hero = "hero", Box = "box", Weight = "weight", Explosion = "explosion",
        Weapon = "weapon", Spike = "spike", Trap = "trap", Unknown = "unknown";
}

/// <summary>
/// A common enemy: it registers with the level map, spots the hero through its sight trigger, turns to face it,
/// swings or throws on two timers, falls and stands up, and dies from one accepted hit (ragdoll, blood, grey-out,
/// hidden later). Base of the shield, thrower and event enemies.
/// <para>Virtual operations, in slot order: <see cref="Awake"/> (creation), <see cref="SeePlayer"/>,
/// <see cref="PlayerExit"/>, <see cref="OnHit"/>, <see cref="Attack"/>, <see cref="Update"/>,
/// <see cref="DestroyBarriel"/>, <see cref="ChangeDirectionMove"/>, <see cref="CheckScore"/>.</para>
/// </summary>
public partial class EnemyController : Component
{
    /// <summary>Child with the sight trigger (<see cref="EnemySee"/> and a box or sphere); inactive until play starts.</summary>
    public Node? seeCollider;
    public ENEMY_TYPE type;
    public EnemyAnimationController? animController;
    /// <summary>The "!" over the head; only its node's scale is used (zero while unaware).</summary>
    public Animator? animSpotted;
    /// <summary>Behind a crate: the first accepted hit breaks the crate instead.</summary>
    public bool isHasBarriel;
    /// <summary>The hero, remembered when it is first spotted.</summary>
    [NotSerialized] public PlayerController? player;
    /// <summary>The body mesh that gets the death material.</summary>
    public Renderer? mesh;
    public float scaleFactor = 1f;
    /// <summary>The weapon; its first mesh renderer gets its own death material.</summary>
    public Node? weapon;
    /// <summary>A tutorial-room enemy: not counted by the level map, starts at once, no kill feedback.</summary>
    public bool isTutorial;
    public bool isChangeZ = true;
    /// <summary>Keeps tracking and attacking the hero at any distance.</summary>
    public bool autoAttack;
    /// <summary>1: the first attack follows the sighting at once (start delays up to 5 s); the thrower sets 2 once it threw.</summary>
    public int attackTutorial;
    /// <summary>0 unaware, 1 spotted (first attack pending), 2 attacking.</summary>
    [NotSerialized] public int state;
    [NotSerialized] public float countTime;
    [NotSerialized] public float _timeStartAttack;
    [NotSerialized] public float _timeDistanceAttack;
    [NotSerialized] public string? _attackName;
    [NotSerialized] public bool isAlive = true;
    /// <summary>Remaining grey-out after death, scaled seconds.</summary>
    [NotSerialized] public float countTimeAlive;
    [NotSerialized] public Material? enemyMar;
    [NotSerialized] public Material? weaponMar;
    /// <summary>Falling (the fall pose shows).</summary>
    [NotSerialized] public bool isFail;
    [NotSerialized] public Rigidbody? rig;
    /// <summary>Grace time in which a new fall is not noticed.</summary>
    [NotSerialized] public float countDelayFail;
    /// <summary>Leash: a spotted hero farther than this is forgotten.</summary>
    public float distanceSee = 5f;

    /// <summary>
    /// What the next <see cref="OnHit"/> is from (<see cref="HitSource"/>), set by the caller just before the call;
    /// every call takes it, so it never leaks into a later hit. Unset means the hero for a hero hit.
    /// </summary>
    public static string? nextHitSource;

    /// <summary>Tells the next <see cref="OnHit"/> what is hitting (a box, a weight, a spike…).</summary>
    public static void SetHitSource(string by) => nextHitSource = by;

    const float GameplayZ = -6.9f;
    const float FallSpeed = -0.5f;
    const float FallGrace = 0.5f;
    const float GroundRayReach = 0.5f;
    // The ray starts a little above the feet, which rest on the ground's face (a ray starting inside it sees nothing).
    const float GroundRayLift = 0.2f;
    const float DirectionalHide = 5f;
    const float CrushedHide = 0.5f;
    const float GreyOutTime = 0.5f;
    const float DeadCapsuleHeight = 0.5f;
    const string DeathMaterialPath = "Material/EnemyDie";
    static readonly Vector3 FxOffset = new(0f, 1.5f, 0f);
    static readonly int GroundMask = Layers.GetMask("Default");

    [NotSerialized] public RagdollView? ragdoll;
    [NotSerialized] public string lastKilledBy = "";
    readonly List<Renderer> _bodyRenderers = new();
    readonly List<Renderer> _weaponRenderers = new();
    bool _awake;

    // ------------------------------------------------------------------ creation and start of play

    /// <summary>Slot 1: creation.</summary>
    public override void Awake()
    {
        _awake = true;
        float size = 0f;
        if (seeCollider != null)
        {
            var box = seeCollider.GetComponent<BoxCollider>();
            if (box != null) size = box.Size.Z;
            else if (seeCollider.GetComponent<SphereCollider>() is { } sphere) size = sphere.Radius;
        }
        distanceSee = (size + 1.7f) * Node.LocalScale.Y;
        if (animSpotted != null) animSpotted.Node.LocalScale = Vector3.Zero;
        switch (type)
        {
            case ENEMY_TYPE.DYNAMIC:
            case ENEMY_TYPE.BOX:
                _timeStartAttack = GameData.TimeStartAttackRange;
                _timeDistanceAttack = GameData.TimeDistanceAttackRange;
                _attackName = "attack2";
                break;
            case ENEMY_TYPE.SWORD:
                _timeStartAttack = GameData.TimeStartAttackMelee;
                _timeDistanceAttack = GameData.TimeDistanceAttackMelee;
                _attackName = "attack1";
                break;
        }
        isAlive = true;
        PrepareDeathMaterials();
        rig = GetComponent<Rigidbody>();
        if (!isTutorial) MapView.Instance.AddEnemy(this);
        countDelayFail = FallGrace;
        if (isChangeZ)
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(p.X, p.Y, GameplayZ);
        }
        seeCollider?.SetActive(false);
        if (isTutorial) OnStartGame();
        scaleFactor = Node.LocalScale.Y;
        if (animSpotted != null) animSpotted.Enabled = false;
        ragdoll = GetComponentInChildren<RagdollView>(includeInactive: true);
        GatherRenderers();
        KeepTheDeadApart();
        EmitEnemy("spawned");
    }

    static readonly string[] DeadIgnores = { "Player", "PlayerMove", "PlayerBack", "Enemy", "Boss" };

    // A dead enemy's small capsule rests on the ground and nothing else: a hero flying through it would be
    // stopped on it and shoved (squeezed against a wall, the hero was pushed up it and drifted to the ceiling),
    // and a living enemy would be pushed about.
    static void KeepTheDeadApart()
    {
        int dead = Layers.NameToLayer("EnemyDie");
        if (dead < 0) return;
        foreach (var name in DeadIgnores)
        {
            int other = Layers.NameToLayer(name);
            if (other >= 0 && !Phys.GetIgnoreLayerCollision(dead, other)) Phys.IgnoreLayerCollision(dead, other);
        }
    }

    // The death look covers the whole primitive body, not only the torso: every renderer of the model that is
    // not the weapon's shares the body's death material, the weapon's share the weapon's.
    protected void GatherRenderers()
    {
        _bodyRenderers.Clear();
        _weaponRenderers.Clear();
        if (Node.ChildCount == 0) return;
        var model = Node.GetChild(0);
        foreach (var r in model.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (r is not MeshRenderer) continue;
            if (weapon != null && r.Node.IsChildOf(weapon)) _weaponRenderers.Add(r);
            else _bodyRenderers.Add(r);
        }
    }

    /// <summary>The level map's start of play (0.2 s after the hero's): the sight opens.</summary>
    public virtual void OnStartGame()
    {
        if (!isAlive) return;
        seeCollider?.SetActive(true);
        if (attackTutorial == 1) countTime = 5f;
    }

    // ------------------------------------------------------------------ sight

    /// <summary>Slot 2: the hero entered the sight trigger.</summary>
    public virtual void SeePlayer(Node playerNode)
    {
        if (state == 0)
        {
            player = playerNode.GetComponent<PlayerController>();
            state = 1;
            EmitEnemy("spotted");
        }
        ScaleMarker(1.5f);
    }

    /// <summary>Slot 3: the hero left the sight trigger or the leash.</summary>
    public virtual void PlayerExit()
    {
        bool wasTracking = state != 0;
        state = 0;
        countTime = 0f;
        if (!isAlive) return;   // a dead enemy's sight closing is no news, and its marker is gone
        ScaleMarker(0f);
        if (wasTracking) EmitEnemy("lost");
    }

    void ScaleMarker(float to)
    {
        if (animSpotted == null) return;
        var n = animSpotted.Node;
        n.DOKill();
        n.DOScale(to, 0.3f);
    }

    // ------------------------------------------------------------------ attacks

    /// <summary>Slot 5: the attack animation (its clip events swing the sword or throw).</summary>
    public virtual void Attack(bool isTrigger)
    {
        if (_attackName == null) return;
        animController?.PlayerAnimAttack(_attackName, isTrigger);
        EmitEnemy("attack");
    }

    /// <summary>The weapon's hit box touched the hero: a living enemy hurts it.</summary>
    public void HitPlayer(Node playerNode)
    {
        if (!isAlive) return;
        state = 0;
        var pc = playerNode.GetComponent<PlayerController>();
        pc?.OnHit(Position, false);
    }

    // ------------------------------------------------------------------ per frame

    /// <summary>Slot 6: the per-frame step.</summary>
    public override void Update()
    {
        // Nothing moves before the hero starts the game (a level with no hero has not started), except in tutorial rooms.
        var hero = PlayerController.Instance;
        if (!isTutorial && (hero == null || !hero.isStartGame)) return;
        float dt = Time.DeltaTime;
        bool gameOver = PlayerController.isGameOver;

        if (state == 0 && isAlive && !gameOver) CheckFailing();

        // A dead or game-over enemy never tracks nor attacks, auto-attacker or not.
        if (isAlive && !gameOver && player != null && player.Exists && (state >= 1 || autoAttack))
            Track(dt);

        GreyOut(dt);
    }

    void Track(float dt)
    {
        var hp = player!.Node.Position;
        var me = Node.Position;
        if (!autoAttack && Vector3.Distance(me, hp) > distanceSee)
        {
            PlayerExit();
            return;
        }
        Face(hp.X > me.X);
        if (type != ENEMY_TYPE.SWORD && type != ENEMY_TYPE.DYNAMIC && type != ENEMY_TYPE.BOX) return;
        countTime += dt;
        if (state == 2 && countTime >= _timeDistanceAttack)
        {
            Attack(true);
            countTime = 0f;
        }
        else if (state == 1 && countTime >= _timeStartAttack)
        {
            state = 2;
            Attack(true);
            countTime = 0f;
        }
    }

    void Face(bool right)
    {
        float f = scaleFactor;
        float z = right ? f : -f;
        var s = Node.LocalScale;
        if (s.X == f && s.Y == f && s.Z == z) return;
        Node.LocalScale = new Vector3(f, f, z);
    }

    protected void GreyOut(float dt)
    {
        if (isAlive || countTimeAlive <= 0f) return;
        countTimeAlive -= dt;
        // Clamped, so the last frame does not overshoot the full grey.
        float value = MyUtils.DeathGray(countTimeAlive);
        enemyMar?.SetFloat(Material.GrayFactorName, value);
        weaponMar?.SetFloat(Material.GrayFactorName, value);
    }

    /// <summary>Fall detection of an unaware enemy: falling fast shows the fall, ground under the feet stands it up.</summary>
    public void CheckFailing()
    {
        float dt = Time.DeltaTime;
        if (countDelayFail > 0f) countDelayFail -= dt;
        if (isFail)
        {
            var origin = Node.Position + new Vector3(0f, GroundRayLift, 0f);
            if (Phys.Raycast(origin, new Vector3(0f, -1f, 0f), out var hit, GroundRayLift + GroundRayReach, GroundMask)
                && hit.Collider != null && hit.Collider.Node.CompareTag("Ground"))
            {
                isFail = false;
                animController?.PlayAnimStandUp();
                countDelayFail = FallGrace;
                EmitEnemy("standup");
            }
            if (isFail) return;
        }
        if (rig != null && rig.Velocity.Y < FallSpeed && countDelayFail <= 0f)
        {
            isFail = true;
            animController?.PlayAnimFail();
            EmitEnemy("fall");
        }
    }

    // ------------------------------------------------------------------ death

    /// <summary>
    /// Slot 4: the only way to hurt an enemy. <paramref name="direction"/> decides the look of the death (the
    /// ragdoll's throw and the blood's facing); the zero vector is a crushing death. What hit it is taken from
    /// <see cref="nextHitSource"/>.
    /// </summary>
    public virtual void OnHit(Vector3 direction, bool isPlayer)
    {
        string by = nextHitSource ?? (isPlayer ? HitSource.Hero : HitSource.Unknown);
        nextHitSource = null;
        if (!isAlive) return;
        if (isHasBarriel)
        {
            if (isPlayer) PlayerController.Instance?.OnShieldBack();
            DestroyBarriel();
            return;
        }
        isAlive = false;
        lastKilledBy = by;
        float hide = DirectionalHide;
        var hero = Hero;
        if (!isTutorial)
        {
            VibrationController.VibrateShort();
            var shake = CameraShake.InstanceOrNull;
            if (shake != null) shake.shakeDuration = GameData.TimeCameraShake;
            hero?.ShowPerform();
        }
        if (rig != null) rig.UseGravity = true;
        seeCollider?.SetActive(false);
        Node.DOKill();
        animSpotted?.Node.SetActive(false);
        Node.LayerName = "EnemyDie";

        bool crushed = direction == Vector3.Zero;
        if (!crushed) OnDie();
        else hide = CrushedHide;
        if (rig != null) rig.Velocity = Vector3.Zero;
        ragdoll?.ActiveRagdoll(crushed ? 1f : direction.X, 1f);
        DisarmWeapon();
        CreateFxBlood(crushed ? Node.LocalScale.Z : direction.X);

        countTimeAlive = GreyOutTime;
        PutDeathMaterial();
        hero?.PreCheckEnd();
        EmitEnemy("killed", by);
        StartSequence(HideBody(hide));
    }

    /// <summary>The remembered hero, else the player's hero (none in a room without one).</summary>
    PlayerController? Hero => player != null && player.Exists ? player : PlayerController.Instance;

    // A dead enemy's blade is harmless: its swing may have been cut short, and the ragdoll turns every collider on.
    void DisarmWeapon()
    {
        if (weapon == null) return;
        var sword = animController != null ? animController.GetComponent<EnemySword>() : null;
        var attack = weapon.GetComponentInChildren<EnemyAttack>(includeInactive: true);
        attack?.OffAttack();
        if (sword == null) return;
        sword.disarmed = true;
        if (sword.swordCollider != null) sword.swordCollider.Enabled = false;
    }

    // The death look's two copies (body, weapon) are made when the enemy is first needed, not at the kill.
    Material? _deathBody, _deathWeapon;

    void PrepareDeathMaterials()
    {
        if (_deathBody != null) return;
        var die = Resources.Load<Material>(DeathMaterialPath);
        if (die == null) return;
        _deathBody = new Material(die) { Name = die.Name + " (Instance)" };
        _deathWeapon = new Material(die) { Name = die.Name + " (Instance)" };
    }

    void PutDeathMaterial()
    {
        PrepareDeathMaterials();
        if (_deathBody == null) return;
        enemyMar = _deathBody;
        enemyMar.SetFloat(Material.GrayFactorName, 0.3f);
        if (mesh != null) mesh.Material = enemyMar;
        foreach (var r in _bodyRenderers) if (r) r.Material = enemyMar;
        if (weapon != null && _weaponRenderers.Count > 0)
        {
            weaponMar = _deathWeapon!;
            weaponMar.SetFloat(Material.GrayFactorName, 0.3f);
            foreach (var r in _weaponRenderers) if (r) r.Material = weaponMar;
        }
    }

    IEnumerator<Wait> HideBody(float h)
    {
        yield return Wait.Seconds(h);
        var body = VisualBody;
        if (body != null)
        {
            // The loose parts settle first: a shrinking part must not push or be pushed.
            ragdoll?.DeActiveDoll(leaveWorld: true);
            body.DOScale(0f, 0.2f);
        }
        EmitEnemy("hidden");
        yield return Wait.Seconds(h);
        EmitEnemy("off");
        var hero = isTutorial ? null : Hero;
        Node.SetActive(false);
        hero?.CheckEnd();
    }

    /// <summary>The body that shrinks away: the root's first child's second child.</summary>
    Node? VisualBody
    {
        get
        {
            if (Node.ChildCount == 0) return null;
            var model = Node.GetChild(0);
            return model.ChildCount > 1 ? model.GetChild(1) : null;
        }
    }

    /// <summary>The die pose and a small capsule that still rests where the feet were.</summary>
    public void OnDie()
    {
        animController?.PlayAnimDie();
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule == null) return;
        capsule.Height = DeadCapsuleHeight;
        var c = capsule.Center;
        capsule.Center = new Vector3(c.X, MathF.Max(DeadCapsuleHeight * 0.5f, capsule.Radius), c.Z);
    }

    /// <summary>Kill feedback (combo, kill count) and the blood and hit effects from the pools.</summary>
    public void CreateFxBlood(float alpha) => KillFeedback(Node, alpha);

    /// <summary>
    /// What every kill of an enemy or a boss shows: the streak and the enemy icons (not in a tutorial room), and
    /// the blood, turned by the side of the blow (<paramref name="alpha"/>), with the white hit star above the body.
    /// </summary>
    public static void KillFeedback(Node body, float alpha)
    {
        if (MapView.InstanceOrNull is not { isTutorial: true })
        {
            FxComboView.InstanceOrNull?.OnCombo();
            UIManager.InstanceOrNull?.KillEnemy();
        }
        var pools = ControlPool.InstanceOrNull;
        if (pools == null) return;
        var at = body.Position + FxOffset;
        var blood = pools.CreatePoolByType(body, POOL_TYPE.FX_BLOOD);
        if (blood != null) PlaceFx(blood, at, new Vector3(alpha > 0f ? 1f : -1f, 1f, 1f));
        var hit = pools.CreatePoolByType(body, POOL_TYPE.FX_HIT);
        if (hit != null) PlaceFx(hit, at, Vector3.One);
    }

    static void PlaceFx(Node fx, Vector3 at, Vector3 scale)
    {
        fx.SetParent(null, true);
        fx.Rotation = Quaternion.Identity;
        fx.LocalScale = scale;
        fx.Position = at;
    }

    // ------------------------------------------------------------------ hooks for the variants

    /// <summary>Slot 7: the crate in front is gone (the thrower also drops what it holds).</summary>
    public virtual void DestroyBarriel() => isHasBarriel = false;

    /// <summary>Slot 8: a weight turned this enemy about (the shield enemy walks the other way).</summary>
    public virtual void ChangeDirectionMove() { }

    /// <summary>Slot 9: the event hero's score changed.</summary>
    public virtual void CheckScore(int playerScore) { }

    /// <summary>The hero's web starts dragging this enemy; nothing changes for the enemy.</summary>
    public virtual void SetPull() { }

    public bool CheckTutorial() => isTutorial;

    /// <summary>Waits <paramref name="time"/> seconds of scaled time, then runs <paramref name="action"/> once.</summary>
    public IEnumerator<Wait> IE_Event(float time, Action action) => After(time, action);

    public void Test() => Time.SetTimeScale(1f, "enemy");

    // ------------------------------------------------------------------ event stream

    protected void EmitEnemy(string what, string? by = null)
    {
        if (!GameEvents.IsOpen || !_awake) return;
        if (by == null) GameEvents.Emit("enemy", ("name", Node.Name), ("type", type), ("what", what), ("position", Node.Position));
        else GameEvents.Emit("enemy", ("name", Node.Name), ("type", type), ("what", what), ("by", by), ("position", Node.Position));
    }
}
