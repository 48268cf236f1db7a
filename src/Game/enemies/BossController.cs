using System.Numerics;
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;

namespace Vortana.Controller;

/// <summary>
/// A boss: a large enemy with three hit points, a health bar and an attack-charge bar over its head. It spots
/// the hero through its own sight trigger (<see cref="BossSee"/>), charges while the hero is in sight (a charge
/// once begun goes on after the hero leaves) and then attacks, its hit box (<see cref="BossAttack"/>) killing the
/// hero on contact. Each accepted hit takes a point: the boss is thrown back, lands, and jumps to the next of its
/// positions. The last point kills it: ragdoll, blood, grey-out, bones shrink, hidden 4 s later.
/// <para>Virtual operations, in slot order: <see cref="Awake"/> (creation), <see cref="SeePlayer"/>,
/// <see cref="PlayerExit"/>, <see cref="RotateBoss"/>, <see cref="Attack"/>, <see cref="EndAttack"/>,
/// <see cref="OnHit"/>, <see cref="LateUpdate"/>, <see cref="EndOnHit"/>, <see cref="MoveToNextPos"/>,
/// <see cref="EndActionDie"/>. The per-frame step is not overridable.</para>
/// </summary>
public partial class BossController : Component
{
    /// <summary>The hit points the bars and the positions are laid out for.</summary>
    public const int MaxHp = 3;

    /// <summary>The "!" over the head; only its node's scale is used.</summary>
    public Animator? animSpotted;
    /// <summary>The sight trigger when the boss sees along a box.</summary>
    public BoxCollider? see1Collider;
    /// <summary>The sight trigger when there is no box.</summary>
    public SphereCollider? see2Collider;
    public BossAnimationController? animController;
    public RagdollView? ragdollView;
    public Rigidbody? rigidBody;
    /// <summary>The body mesh: its last material becomes the death material.</summary>
    public Renderer? mesh;
    /// <summary>The skeleton root, shrunk away after death.</summary>
    public Node? bones;
    /// <summary>Local rotation (Euler degrees) while facing +x.</summary>
    public Vector3 startRot;
    /// <summary>Local rotation (Euler degrees) while facing −x.</summary>
    public Vector3 rotateRot;
    public int hp = MaxHp;
    [NotSerialized] public bool isAlive = true;
    /// <summary>The health bar; the bars' canvas is the world canvas it stands on.</summary>
    public Image? imgHp;
    /// <summary>The attack-charge bar.</summary>
    public Image? imgEnergy;
    /// <summary>Element 0: where the boss starts; element k: where it jumps after losing k points.</summary>
    public Node[] posOfBoss = Array.Empty<Node>();

    /// <summary>The hero, while in sight.</summary>
    [NotSerialized] public PlayerController? player;
    /// <summary>0 unaware, 1 spotted.</summary>
    [NotSerialized] public int state;
    /// <summary>The attack charge, scaled seconds.</summary>
    [NotSerialized] public float countTime;
    /// <summary>Inside a hit reaction: further hits are ignored.</summary>
    [NotSerialized] public bool isOnHit;
    /// <summary>Attacking, thrown back or changing position: no charging, no turning.</summary>
    [NotSerialized] public bool isAttack;
    /// <summary>Landing watch after a hit: 0 none, 1 airborne and watching, 2 landed.</summary>
    [NotSerialized] public int stateCollisionGroundOnHit;
    /// <summary>Remaining grey-out after death, scaled seconds.</summary>
    [NotSerialized] public float countTimeAlive;
    /// <summary>Leash: a spotted hero farther than this is forgotten.</summary>
    [NotSerialized] public float distanceSee;
    [NotSerialized] public float scaleFactor = 1f;
    [NotSerialized] public Material? enemyMar;
    /// <summary>The game has started: the bars follow the boss.</summary>
    [NotSerialized] public bool onStartGame;
    /// <summary>Length of an attack, scaled seconds; variants set their own at creation.</summary>
    [NotSerialized] public float timeEffectAttack = 1f;
    /// <summary>Boss position minus the bars' canvas position, taken at creation.</summary>
    [NotSerialized] public Vector3 disCanvas;
    /// <summary>The sight collider in use (box or sphere).</summary>
    [NotSerialized] public Collider? seeCollider;
    /// <summary>The bars' canvas (detached to the scene root at creation).</summary>
    [NotSerialized] public Node? barsCanvas;

    /// <summary>
    /// What a boss does, for whoever listens (the run's event stream): spawned, spotted, attack, hit, jump,
    /// landed, killed, hidden. Nobody listens in a normal run.
    /// </summary>
    public static event Action<BossController, string>? Reported;

    const float HitFlyForceX = 150f, HitFlyForceY = 300f;
    const float HitGravityDelay = 0.2f;
    const float HpTweenTime = 0.4f;
    const float MarkerTime = 0.3f, MarkerSpotted = 1.5f;
    const float JumpDelay = 0.45f, JumpHeight = 3f, JumpTime = 0.5f;
    const float GreyOutTime = 0.5f;
    const float ShrinkAfter = 2f, ShrinkTime = 0.2f, HideAfter = 2f;
    const string DeathMaterialPath = "Material/BossDie";
    static readonly Vector3 CanvasRotation = new(0f, 180f, 180f);

    DelayedCall? _endAttackCall, _gravityCall, _endHitCall, _jumpCall, _shrinkCall, _hideCall;
    Action? _endAttack, _gravityOn, _endOnHit, _jump, _landed, _shrink, _hide;
    Action<float>? _hpStep;
    TweenHandle _hpTween, _jumpTween;
    bool _awake, _facingRight, _faced;

    // ------------------------------------------------------------------ creation and start of play

    /// <summary>Slot 1: creation.</summary>
    public override void Awake()
    {
        _awake = true;
        MakeCalls();
        if (see1Collider != null)
        {
            distanceSee = see1Collider.Size.Z;
            seeCollider = see1Collider;
        }
        else if (see2Collider != null)
        {
            distanceSee = 2f * see2Collider.Radius;
            seeCollider = see2Collider;
        }
        seeCollider?.Node.SetActive(false);
        rigidBody ??= GetComponent<Rigidbody>();
        CheckTemplate();

        MapView.InstanceOrNull?.AddBoss(this);

        scaleFactor = Node.LocalScale.Y;
        // The positions are places in the room: one kept under the boss would travel with it.
        for (int i = 0; i < posOfBoss.Length; i++)
            if (posOfBoss[i] != null && (i == 0 || posOfBoss[i].IsChildOf(Node))) posOfBoss[i].SetParent(null, true);
        GatherBodyRenderers();

        barsCanvas = imgHp != null ? (imgHp.GetComponentInParent<WorldCanvas>(includeInactive: true)?.Node ?? imgHp.Node.Parent) : null;
        if (barsCanvas != null)
        {
            disCanvas = Position - barsCanvas.Position;
            barsCanvas.SetParent(null, true);
            // A world canvas that faces the camera ignores it; one lying in the scene reads the right way round.
            if (barsCanvas.GetComponent<WorldCanvas>() is not { Billboard: true }) barsCanvas.LocalEulerAngles = CanvasRotation;
            barsCanvas.Position = Position - disCanvas;
        }
        if (imgHp != null) imgHp.FillAmount = hp / (float)MaxHp;
        if (imgEnergy != null) imgEnergy.FillAmount = 0f;
        Report("spawned");
    }

    // The bars and the positions are laid out for three points: more would overflow both, a missing position
    // would leave the boss nowhere to jump. A template that breaks this is told, and the boss is kept playable.
    void CheckTemplate()
    {
        if (hp > MaxHp || hp < 1)
        {
            Log.Warn($"boss {Node.Name}: hp {hp} is outside 1..{MaxHp}; using {Math.Clamp(hp, 1, MaxHp)}");
            hp = Math.Clamp(hp, 1, MaxHp);
        }
        int have = 0;
        for (int i = 0; i < posOfBoss.Length; i++) if (posOfBoss[i] != null) have++;
        if (have < MaxHp || posOfBoss.Length < MaxHp)
            Log.Warn($"boss {Node.Name}: {have} of {MaxHp} positions; a missing one keeps the boss where it lands");
    }

    void MakeCalls()
    {
        if (_endAttackCall != null) return;
        _endAttackCall = new DelayedCall(this);
        _gravityCall = new DelayedCall(this);
        _endHitCall = new DelayedCall(this);
        _jumpCall = new DelayedCall(this);
        _shrinkCall = new DelayedCall(this);
        _hideCall = new DelayedCall(this);
        _endAttack = EndAttack;
        _gravityOn = StartLandingWatch;
        _endOnHit = EndOnHit;
        _jump = JumpToNextPos;
        _landed = LandJump;
        _shrink = ShrinkBones;
        _hide = HideDead;
        _hpStep = v => { if (imgHp != null) imgHp.FillAmount = v; };
    }

    /// <summary>The level map's start of play (0.2 s after the hero's): the sight opens, the bars follow.</summary>
    public virtual void OnStartGame()
    {
        if (!isAlive) return;
        seeCollider?.Node.SetActive(true);
        onStartGame = true;
    }

    // ------------------------------------------------------------------ sight

    /// <summary>Slot 2: the hero entered the sight trigger.</summary>
    public virtual void SeePlayer(Node playerNode)
    {
        if (state == 0)
        {
            player = playerNode.GetComponent<PlayerController>() ?? playerNode.GetComponentInParent<PlayerController>();
            state = 1;
            Report("spotted");
        }
        ScaleMarker(MarkerSpotted);
    }

    /// <summary>Slot 3: the hero left the sight trigger or the leash; a charge once begun is kept.</summary>
    public virtual void PlayerExit()
    {
        player = null;
        state = 0;
        ScaleMarker(0f);
    }

    void ScaleMarker(float to)
    {
        if (animSpotted == null) return;
        var n = animSpotted.Node;
        // Called every frame once the game is over: a marker already at rest is left alone.
        if (!Tween.IsTweening(n) && n.LocalScale == new Vector3(to)) return;
        n.DOKill();
        n.DOScale(to, MarkerTime);
    }

    /// <summary>Slot 4: faces the hero, mirroring the body.</summary>
    public virtual void RotateBoss()
    {
        var hero = PlayerController.Instance;
        if (hero == null || !hero.Exists) return;
        bool right = hero.Node.Position.X > Node.Position.X;
        if (_faced && right == _facingRight) return;
        _faced = true;
        _facingRight = right;
        float f = scaleFactor;
        Node.LocalScale = new Vector3(f, f, right ? f : -f);
        Node.LocalEulerAngles = right ? startRot : rotateRot;
    }

    /// <summary>Forgets the facing, so the next turn sets the rotation again (a variant turned the body).</summary>
    protected void ResetFacing() => _faced = false;

    // ------------------------------------------------------------------ attacks

    /// <summary>Slot 5: the attack; it ends <see cref="timeEffectAttack"/> seconds later.</summary>
    public virtual void Attack()
    {
        isAttack = true;
        animController?.PlayerAnimAttack(true);
        SoundManager.InstanceOrNull?.Play("Attack");
        _endAttackCall!.Start(timeEffectAttack, _endAttack!);
        Report("attack");
    }

    /// <summary>True from <see cref="Attack"/> until its end (or a hit that cuts it short).</summary>
    public bool IsAttacking => _endAttackCall is { IsRunning: true };

    /// <summary>Slot 6: the attack is over: the charge starts from empty.</summary>
    public virtual void EndAttack()
    {
        _endAttackCall?.Stop();
        isAttack = false;
        SetTimeAttack(0f);
        if (isAlive) animController?.PlayAnimIdle();
    }

    /// <summary>Sets the charge and its bar.</summary>
    public void SetTimeAttack(float time)
    {
        countTime = time;
        float full = GameData.TimeBossAttack;
        if (imgEnergy != null) imgEnergy.FillAmount = full > 0f ? time / full : 0f;
    }

    // ------------------------------------------------------------------ per frame

    public sealed override void Update()
    {
        float dt = Time.DeltaTime;
        GreyOut(dt);
        var hero = PlayerController.Instance;
        if (hero == null || !hero.isStartGame) return;
        if (PlayerController.isGameOver)
        {
            PlayerExit();
            return;
        }

        if ((state == 1 || countTime > 0f) && isAlive && !isOnHit && !isAttack)
        {
            SetTimeAttack(countTime + dt);
            float full = GameData.TimeBossAttack;
            if (countTime >= full) Attack();
        }

        if (state >= 1 && isAlive && player != null)
        {
            if (!player.Exists || Vector3.Distance(player.Node.Position, Node.Position) > distanceSee)
            {
                PlayerExit();
                return;
            }
        }

        if (isAlive && !isOnHit && !isAttack && (rigidBody == null || !rigidBody.IsKinematic)) RotateBoss();
    }

    void GreyOut(float dt)
    {
        if (isAlive || countTimeAlive <= 0f) return;
        countTimeAlive -= dt;
        enemyMar?.SetFloat(Material.GrayFactorName, MyUtils.DeathGray(countTimeAlive));
    }

    /// <summary>Slot 8: the late step: the bars stay over the boss once the game has started.</summary>
    public override void LateUpdate()
    {
        if (onStartGame && barsCanvas != null) barsCanvas.Position = Node.Position - disCanvas;
    }

    // ------------------------------------------------------------------ hits

    /// <summary>
    /// Slot 7: the only way to hurt a boss (the hero flying into it, a knocked-back bomb). Ignored during a hit
    /// reaction and after death; the direction and the flag do not change what the common boss does.
    /// </summary>
    public virtual void OnHit(Vector3 direction, bool isPlayer)
    {
        if (isOnHit || !isAlive) return;
        int h = Math.Clamp(hp, 1, MaxHp);
        hp = h - 1;
        _hpTween.Kill();
        _hpTween = Tween.To(h / (float)MaxHp, (h - 1) / (float)MaxHp, HpTweenTime, _hpStep!).SetTarget(this);

        // A hit cuts an attack short: its hit box goes with it.
        if (IsAttacking) EndAttack();
        isOnHit = true;
        isAttack = true;
        SetTimeAttack(0f);
        animController?.PlayAnimDie();
        Report("hit");

        if (hp > 0) ThrowBack();
        else Die();
    }

    void ThrowBack()
    {
        SoundManager.InstanceOrNull?.Play("Hit");
        animController?.OnHit(true);
        // A boss hit in the middle of a jump is thrown from where it is; the jump is over.
        _jumpCall!.Stop();
        _jumpTween.Kill();
        Node.DOKill();
        if (rigidBody != null)
        {
            rigidBody.IsKinematic = false;
            rigidBody.Velocity = Vector3.Zero;
        }
        Node.LayerName = "PlayerBack";
        var hero = Hero;
        bool heroRight = hero != null && hero.Node.Position.X > Node.Position.X;
        rigidBody?.AddForce(new Vector3(heroRight ? -HitFlyForceX : HitFlyForceX, HitFlyForceY, 0f), ForceMode.Force);
        stateCollisionGroundOnHit = 0;
        _gravityCall!.Start(HitGravityDelay, _gravityOn!);
        _endHitCall!.Start(GameData.TimeOnHit, _endOnHit!);
    }

    void StartLandingWatch()
    {
        stateCollisionGroundOnHit = 1;
        if (rigidBody != null) rigidBody.UseGravity = true;
    }

    // Landing after a hit is any contact but the hero's: a hero on the wall beside the boss is no ground.
    public override void OnCollisionEnter(Collision collision) => Touch(collision);
    public override void OnCollisionStay(Collision collision) => Touch(collision);

    void Touch(Collision collision)
    {
        if (stateCollisionGroundOnHit != 1) return;
        var other = collision.Node;
        if (other != null && other.CompareTag("Player")) return;
        CheckCollisionGround();
    }

    /// <summary>The landing check after a hit (also a clip event's entry point).</summary>
    public void CheckCollisionGround()
    {
        if (stateCollisionGroundOnHit != 1) return;
        stateCollisionGroundOnHit = 2;
        OnCheckReState();
    }

    /// <summary>Slot 9: the hit time is over.</summary>
    public virtual void EndOnHit()
    {
        isOnHit = false;
        OnCheckReState();
    }

    /// <summary>Moves on once both the landing and the end of the hit time have happened, in either order.</summary>
    public void OnCheckReState()
    {
        if (isOnHit || stateCollisionGroundOnHit != 2 || !isAlive) return;
        animController?.PlayAnimIdle();
        MoveToNextPos();
        animController?.OnHit(false);
    }

    /// <summary>Slot 10: a short pause, then the jump to the position for the points lost.</summary>
    public virtual void MoveToNextPos() => _jumpCall!.Start(JumpDelay, _jump!);

    /// <summary>The position for the points lost so far (the last one given when the template has fewer).</summary>
    public Node? NextPosition()
    {
        int k = Math.Clamp(MaxHp - hp, 0, MaxHp - 1);
        for (int i = Math.Min(k, posOfBoss.Length - 1); i >= 0; i--)
            if (posOfBoss[i] != null) return posOfBoss[i];
        return null;
    }

    void JumpToNextPos()
    {
        if (!isAlive) return;
        animController?.PlayAnimJump();
        if (rigidBody != null) rigidBody.IsKinematic = true;
        var to = NextPosition();
        Report("jump");
        if (to == null)
        {
            LandJump();
            return;
        }
        _jumpTween = Node.DOJump(to.Position, JumpHeight, 1, JumpTime).SetEase(Ease.Linear).OnComplete(_landed);
    }

    void LandJump()
    {
        if (!isAlive) return;
        if (rigidBody != null)
        {
            rigidBody.IsKinematic = false;
            rigidBody.Velocity = Vector3.Zero;
        }
        stateCollisionGroundOnHit = 0;
        isAttack = false;
        animController?.PlayAnimIdle();
        Node.LayerName = "Boss";
        _faced = false;
        Report("landed");
    }

    // ------------------------------------------------------------------ death

    void Die()
    {
        SoundManager.InstanceOrNull?.Play("Attack");
        isAlive = false;
        _gravityCall!.Stop();
        _endHitCall!.Stop();
        _jumpCall!.Stop();
        _jumpTween.Kill();
        VibrationController.VibrateShort();
        barsCanvas?.SetActive(false);
        var shake = CameraShake.InstanceOrNull;
        if (shake != null) shake.shakeDuration = GameData.TimeCameraShake;
        Hero?.ShowPerform();

        if (rigidBody != null)
        {
            rigidBody.UseGravity = true;
            rigidBody.IsKinematic = true;
        }
        seeCollider?.Node.SetActive(false);
        Node.DOKill();
        animSpotted?.Node.SetActive(false);
        Node.LayerName = "EnemyDie";
        if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;

        ragdollView?.ActiveRagdoll(1f, 1f);
        CreateFxBlood(Node.LocalScale.Z);

        countTimeAlive = GreyOutTime;
        PutDeathMaterial();
        Hero?.PreCheckEnd();
        Report("killed");
        _shrinkCall!.Start(ShrinkAfter, _shrink!);
    }

    // The body is made of many parts: every renderer of the skeleton greys out with the body mesh.
    readonly List<Renderer> _bodyRenderers = new();

    void GatherBodyRenderers()
    {
        _bodyRenderers.Clear();
        if (bones == null) return;
        foreach (var r in bones.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (r is MeshRenderer && r != mesh) _bodyRenderers.Add(r);
    }

    void PutDeathMaterial()
    {
        var die = Resources.Load<Material>(DeathMaterialPath);
        if (die == null) return;
        enemyMar = new Material(die) { Name = die.Name + " (Instance)" };
        enemyMar.SetFloat(Material.GrayFactorName, MyUtils.DeathGray(GreyOutTime));
        if (mesh != null) PutLast(mesh, enemyMar);
        foreach (var r in _bodyRenderers) if (r) PutLast(r, enemyMar);
    }

    static void PutLast(Renderer r, Material m)
    {
        int n = r.MaterialCount;
        if (n <= 1)
        {
            r.SharedMaterial = m;
            return;
        }
        var mats = new Material?[n];
        for (int i = 0; i < n; i++) mats[i] = r.GetSharedMaterial(i);
        mats[n - 1] = m;
        r.SharedMaterials = mats;
    }

    void ShrinkBones()
    {
        // The loose parts settle first: a shrinking part must not push or be pushed.
        ragdollView?.DeActiveDoll(leaveWorld: true);
        bones?.DOScale(0f, ShrinkTime);
        _hideCall!.Start(HideAfter, _hide!);
    }

    void HideDead()
    {
        var hero = Hero;
        Report("hidden");
        Node.SetActive(false);
        EndActionDie();
        hero?.CheckEnd();
    }

    /// <summary>Slot 11: the dead boss has just been deactivated.</summary>
    public virtual void EndActionDie() { }

    /// <summary>The remembered hero, else the player's hero (none in a room without one).</summary>
    protected PlayerController? Hero => player != null && player.Exists ? player : PlayerController.Instance;

    /// <summary>Kill feedback (combo, the enemy icons' boss mark) and the blood and hit effects, as for an enemy.</summary>
    public void CreateFxBlood(float alpha) => EnemyController.KillFeedback(Node, alpha);

    // ------------------------------------------------------------------ clip event entry points

    public void OnHitAnim(bool enable) => animController?.OnHit(enable);
    public void PlayAnimIdle() => animController?.PlayAnimIdle();
    public void PlayAnimJump() => animController?.PlayAnimJump();
    public void PlayAnimDie() => animController?.PlayAnimDie();

    /// <summary>Waits <paramref name="time"/> seconds of scaled time, then runs <paramref name="action"/> once.</summary>
    public IEnumerator<Wait> IE_Event(float time, Action action) => After(time, action);

    /// <summary>The boss's attack cracked a wall.</summary>
    public void ReportCrack() => Report("crack");

    /// <summary>Tells the listeners what the boss just did.</summary>
    protected void Report(string what)
    {
        if (_awake) Reported?.Invoke(this, what);
    }
}
