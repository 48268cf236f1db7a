using System.Numerics;
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Assets;
using Vortana.Engine.Rendering;
using Vortana.View;

namespace Vortana.Controller;

// The hero's side of fights. The hero has no weapon: touching an enemy or a boss while not knocked back kills
// it, a touched crate is kicked (toward the nearest enemy when one is close), shields and crates in front of
// enemies bounce the hero back. While it moves along a web, rays ahead of it slow the game down for a blow it
// is about to land. The hero itself dies from one hit of anything, unless no enemy is left.
public partial class PlayerController
{
    /// <summary>Scaled seconds a shield keeps the hero from hurting anything after a bounce.</summary>
    const float ShieldTime = 0.3f;
    /// <summary>Force of a bounce off a shield or a crate: away along x, and up.</summary>
    const float BounceForce = 150f;
    /// <summary>Force a lethal hit throws the hero with, away from the attacker and up.</summary>
    const float DeathForce = 700f;
    const float RagdollDelay = 0.2f;
    const float FailScreenDelay = 3f;
    /// <summary>Upward force given to a kicked crate.</summary>
    const float KickLift = 10f;

    static readonly int AboutToHitMask = Layers.GetMask("Enemy", "Boss");
    static readonly int LayerTarget = Layers.NameToLayer("Target");

    Action? _shieldOff, _pullOff, _ragdollStep, _failScreen;
    DelayedCall? _shieldCall, _shieldStayCall, _pullCall;
    /// <summary>The push of the lethal hit, kept for the ragdoll's throw 0.2 s later.</summary>
    Vector3 _deathPush;

    void InitCombat()
    {
        _shieldOff = ShieldOff;
        _pullOff = PullOff;
        _ragdollStep = RagdollStep;
        _failScreen = FailScreen;
        _shieldCall = new DelayedCall(this);
        _shieldStayCall = new DelayedCall(this);
        _pullCall = new DelayedCall(this);
    }

    /// <summary>Slot 7: an enemy is about to be hit. An empty hook for subclasses.</summary>
    public virtual void ViewEnemy(Node enemy) { }

    // ------------------------------------------------------------------ contacts

    /// <summary>
    /// A body contact (after its landing part): an enemy or a boss is hit unless the hero is knocked back, a crate
    /// is kicked; nothing while the hero bounces off a shield.
    /// </summary>
    protected void BodyContact(Node other)
    {
        if (isShield) return;
        if (other.CompareTag("Enemy"))
        {
            if (idleState != IDLE_STATE.TURN_BACK) HitEnemy(other);
        }
        else if (other.CompareTag("Boss"))
        {
            if (idleState == IDLE_STATE.TURN_BACK) return;
            isPull = false;
            other.GetComponentInParent<BossController>()?.OnHit(direction, true);
            if (!isFail) Velocity = Vector3.Zero;
        }
        else if (other.CompareTag("Box"))
        {
            isPull = false;
            enemyTarget?.DOKill();
            other.GetComponent<BoxView>()?.OnPull();
            Kick(other, lift: false, layerOnNear: isChangeLayer);
        }
    }

    /// <summary>Slot 13: a collider entered one of the hero's volumes, or the hero entered a trigger.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        // A dead hero flung by the blow hurts nothing and kicks nothing.
        if (isGameOver || endPvp) return;
        var node = other.Node;
        if (node.CompareTag("Barriel"))
        {
            // The crate in front of a crate-carrying enemy bursts, once, and the hero bounces off it.
            node.GetComponentInParent<EnemyBarriel>()?.OnHit();
            OnShieldBack();
            return;
        }
        if (node.CompareTag("Shield"))
        {
            isShield = true;
            setStateShileSequence.Stop();
            OnShieldBack();
            timeCheckStay = ShieldTime;
            SoundManager.InstanceOrNull?.Play("Shield");
            setStateShileSequence = _shieldCall!.Start(ShieldTime, _shieldOff!);
            return;
        }
        if (node.CompareTag("Enemy") && idleState != IDLE_STATE.TURN_BACK) HitEnemy(node);
        if (node.CompareTag("Box")) KickTheBox(node);
    }

    /// <summary>Leaning on a shield bounces the hero again every 0.3 s.</summary>
    public override void OnTriggerStay(Collider other)
    {
        if (isGameOver || endPvp || timeCheckStay > 0f || !other.Node.CompareTag("Shield")) return;
        timeCheckStay = ShieldTime;
        isShield = true;
        OnShieldBack();
        SoundManager.InstanceOrNull?.Play("Shield");
        _shieldStayCall!.Start(ShieldTime, _shieldOff!);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Node.CompareTag("Shield")) isShield = false;
    }

    void ShieldOff() => isShield = false;

    /// <summary>The blow: the enemy gets a lethal hit along the hero's movement, and the hero stops on it.</summary>
    void HitEnemy(Node node)
    {
        if (!isBot) SoundManager.InstanceOrNull?.Play("Attack");
        isPull = false;
        node.GetComponentInParent<EnemyController>()?.OnHit(direction, true);
        if (!isFail) Velocity = Vector3.Zero;
    }


    // ------------------------------------------------------------------ crates, pulls, bounces

    /// <summary>Kicks a crate: toward the nearest living enemy within the crate's reach, else along the flight.</summary>
    public void KickTheBox(Node box)
    {
        isPull = false;
        enemyTarget?.DOKill();
        box.GetComponent<BoxView>()?.OnKickBox();
        Kick(box, lift: true, layerOnNear: true);
    }

    void Kick(Node box, bool lift, bool layerOnNear)
    {
        float factor = isBot ? 0.5f : 1f;
        var sphere = box.GetComponent<SphereCollider>();
        var near = sphere != null ? MapView.InstanceOrNull?.CheckNearEnemy(box, sphere.Radius) : null;
        var body = box.GetComponent<Rigidbody>();
        if (body == null) return;
        if (lift) body.AddForce(new Vector3(0f, KickLift, 0f), ForceMode.Force);
        float speed = GameData.KickSpeed * GameData.MoveSpeed * factor;
        if (near == null)
        {
            body.Velocity = direction * speed;
            return;
        }
        if (layerOnNear) box.Layer = LayerTarget;
        var to = near.Node.Position + Vector3.UnitY - box.Position;
        body.Velocity = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) * speed : Vector3.Zero;
    }

    /// <summary>The web pulls something for <paramref name="timePull"/> seconds: presses wait until it is over.</summary>
    public void PullItem(float timePull)
    {
        isPull = true;
        _pullCall!.Start(timePull, _pullOff!);
    }

    void PullOff() => isPull = false;

    /// <summary>The web's work on a rock piece is done: the rock it belongs to shatters.</summary>
    void CrackRock(Node? piece)
    {
        var parent = piece != null && piece.Exists ? piece.Parent : null;
        parent?.GetComponent<CrackingRockController>()?.OnHit();
    }

    /// <summary>Bounces the hero off a shield or a crate: it lets go, is pushed back and up, and falls.</summary>
    public void OnShieldBack()
    {
        animController?.OffRope();
        lastTarget = null;
        checkCollision = true;
        UseGravity = true;
        Velocity = Vector3.Zero;
        Node.DOKill();
        _launchPending = false;
        rig?.AddForce(new Vector3(direction.X > 0f ? -BounceForce : BounceForce, BounceForce, 0f), ForceMode.Force);
        isRotPlayer = false;
        IdleState = IDLE_STATE.TURN_BACK;
        animController?.PlayAnimSwing(4, false);
    }

    /// <summary>An enemy's blow stops the hero where it is.</summary>
    public void OnHitFromEnemy(Node enemy)
    {
        Velocity = Vector3.Zero;
        Node.DOKill();
    }

    /// <summary>The web drags an enemy: a shield enemy holds its ground (the web only shortens), others are pulled.</summary>
    internal static bool PullsEnemy(Node pulled)
    {
        var enemy = pulled.GetComponent<EnemyController>();
        if (enemy == null) return true;
        if (enemy.type == ENEMY_TYPE.SHIELD) return false;
        enemy.SetPull();
        return true;
    }

    // ------------------------------------------------------------------ the blow about to land

    /// <summary>
    /// Rays ahead of a moving hero: an enemy in reach slows the game down for the blow; the first frame without
    /// one gives the normal speed back, unless the kill slow motion or a press holds it.
    /// </summary>
    void AboutToHitCheck()
    {
        var aim = AimDirection();
        float reach = GameData.DistanCheckAttackEnemy;
        var points = checkPoint;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!p) continue;
            if (!Phys.Raycast(p.Position, aim, out var hit, reach, AboutToHitMask)) continue;
            var node = hit.Node;
            if (node.CompareTag("Enemy"))
            {
                var enemy = node.GetComponentInParent<EnemyController>();
                if (enemy == null || !enemy.isAlive) continue;
                // Shielded enemies bounce the hero and a knocked-back hero hurts nothing: no blow to slow down for.
                if (enemy.isHasBarriel || idleState == IDLE_STATE.TURN_BACK || enemy.type == ENEMY_TYPE.SHIELD) return;
                ViewEnemy(node);
                // Asked again every frame the enemy stays in reach: only a change is written (and reported).
                float slow = GameData.SlowKillEnemyFactor;
                if (timeScale != slow || Time.TimeScale != slow) SetTimeScale(slow);
                enemyAboutAttack = node;
                return;
            }
            // A boss on its last point slows the game down for the blow, as an enemy does.
            if (node.CompareTag("Boss") && idleState != IDLE_STATE.TURN_BACK
                && node.GetComponentInParent<BossController>() is { isAlive: true, hp: 1 })
            {
                float slow = GameData.SlowKillEnemyFactor;
                if (timeScale != slow || Time.TimeScale != slow) SetTimeScale(slow);
                enemyAboutAttack = node;
                return;
            }
        }
        EndAboutToHit();
    }

    /// <summary>No blow in reach any more: normal speed, unless the kill slow motion or a press holds it.</summary>
    void EndAboutToHit()
    {
        if (enemyAboutAttack == null) return;
        var boss = enemyAboutAttack ? enemyAboutAttack!.GetComponent<BossController>() : null;
        if (boss != null && !boss.isAlive) return;
        if (!isInputDown && !isShowPerform) SetTimeScale(1f);
        enemyAboutAttack = null;
    }

    // ------------------------------------------------------------------ attack poses

    static readonly int[] PoseUp = { 2 }, PoseHigh = { 1, 2 }, PoseSide = { 1, 2, 3 }, PoseLow = { 1, 3 }, PoseDown = { 3 };

    /// <summary>
    /// The attack poses an aim angle may take, by its sector of 22.5°: near straight up only pose 2, near
    /// straight down only pose 3, and a mix in between.
    /// </summary>
    public static int[] AttackPoses(float zRotate)
    {
        int sector = float.IsFinite(zRotate) ? (int)(zRotate / 22.5f) : 0;
        sector = Math.Clamp(sector, 0, 15);
        return sector switch
        {
            0 or 15 => PoseUp,
            1 or 2 or 13 or 14 => PoseHigh,
            3 or 4 or 11 or 12 => PoseSide,
            5 or 6 or 9 or 10 => PoseLow,
            _ => PoseDown,
        };
    }

    /// <summary>Takes one of the attack poses the aim angle allows, each equally likely.</summary>
    public void PlayAnimAttack()
    {
        var poses = AttackPoses(zRotate);
        int pose = poses.Length == 1 ? poses[0] : poses[Rand.Range(0, poses.Length)];
        animController?.PlayAnimAttack(pose);
    }

    // ------------------------------------------------------------------ being hit

    /// <summary>
    /// Slot 11: the hero is hit by a weapon, an attack, an explosion or a trap at <paramref name="pos"/>. Ignored
    /// once the level is cleared, after death and after a lost duel.
    /// </summary>
    public virtual void OnHit(Vector3 pos, bool isExplosion)
    {
        var map = MapView.InstanceOrNull;
        if ((map != null && map.CountEnemyAlive() == 0) || isGameOver || endPvp) return;
        SoundManager.InstanceOrNull?.Play("DeathGrunt");
        VibrationController.VibrateShort();
        SetStateDie();
        SetTimeScale(1f);
        var away = pos - Position;
        // An attacker exactly on the hero gives no side to be thrown to: the hero only goes up.
        var n = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
        _deathPush = new Vector3(-DeathForce * n.X, MathF.Abs(DeathForce * n.Y), 0f);
        rig?.AddForce(_deathPush, ForceMode.Force);
        StartSequence(After(RagdollDelay, _ragdollStep!));
        isGameOver = true;
        EmitRun("dead");
        StartSequence(After(FailScreenDelay, _failScreen!));
    }

    // The animated body gives way to its ragdoll, thrown the way the blow pushed the hero.
    void RagdollStep()
    {
        animController?.ActiveArrow(false);
        animController?.OffRope();
        GetComponentInChildren<RagdollView>()?.ActiveRagdoll(_deathPush.X, 1f);
        Velocity = Vector3.Zero;
    }

    void FailScreen() => UIManager.InstanceOrNull?.ShowFailScreen();

    /// <summary>
    /// Slot 16: a duel hit by <paramref name="opponent"/> (the body or hit zone that delivered it). One health
    /// point goes and the bar follows; a body with points left is knocked back (away from a wall it clings to,
    /// else away from the opponent) and reacts for <see cref="GameData.TimeOnHit"/> seconds; at zero it falls
    /// grey: a bot leaves the match, the player has lost.
    /// </summary>
    public virtual void OnHitPvp(Node opponent)
    {
        var machine = Vortana.Duel.PvpMachine.Instance;
        if (endPvp || machine == null || machine.CountBot() == 0) return;
        int before = hp;
        hp = before - 1;
        if (imgHp != null)
        {
            var bar = imgHp;
            Tween.To(before / (float)DuelHp, hp / (float)DuelHp, HpBarTime, v => { if (bar.Exists) bar.FillAmount = Math.Clamp(v, 0f, 1f); }).SetTarget(bar);
        }
        float opponentX = opponent != null && opponent.Exists ? opponent.Position.X : Position.X;
        int number = this is Vortana.Duel.BotPvp bot ? machine.NumberOf(bot) : 0;
        Vortana.Duel.PvpMachine.Report("hit", number, Math.Max(hp, 0));
        if (hp < 1)
        {
            SoundManager.InstanceOrNull?.Play("Attack");
            endPvp = true;
            isOnHit = true;
            imgHp?.Node.Parent?.SetActive(false);
            SetStateDie();
            GetComponentInChildren<RagdollView>()?.ActiveRagdoll(opponentX < Position.X ? 1f : -1f, DuelRagdollFactor);
            Node.LayerName = "PlayerBack";
            PutDuelDeathMaterial();
            if (isBot)
            {
                Vortana.Duel.PvpMachine.Report("bot_down", number, 0);
                var killer = opponent != null && opponent.Exists ? opponent.GetComponentInParent<PlayerController>() : null;
                (killer ?? Instance)?.ShowPerform();
                StartSequence(BotFallsAway());
            }
            else
            {
                isGameOver = true;
                EmitRun("dead");
                Vortana.Duel.PvpMachine.Report("lost", 0, 0);
                StartSequence(After(DuelFailScreenDelay, _failScreen!));
            }
        }
        else
        {
            SoundManager.InstanceOrNull?.Play("Hit");
            isOnHit = true;
            OnHitAnim(true);
            animController?.OffRope();
            checkCollision = true;
            UseGravity = true;
            Velocity = Vector3.Zero;
            Node.DOKill();
            _launchPending = false;
            Node.LayerName = "PlayerBack";
            float push = idleState == IDLE_STATE.WALL ? Facing * -BounceForce
                       : opponentX > Position.X ? -BounceForce : BounceForce;
            rig?.AddForce(new Vector3(push, BounceForce, 0f), ForceMode.Force);
            isRotPlayer = false;
            IdleState = IDLE_STATE.TURN_BACK;
            animController?.PlayAnimDie();
            StartSequence(After(0.1f, ForgetSurface));
        }
        StartSequence(After(GameData.TimeOnHit, EndOnHit));
    }

    /// <summary>Health a duel body starts with; the bar shows hp over this.</summary>
    public const int DuelHp = 3;
    const float HpBarTime = 0.4f;
    const float DuelRagdollFactor = 0.15f;
    const float DuelFailScreenDelay = 1f;
    const float DuelGreyTime = 0.5f;

    void ForgetSurface() => lastTarget = null;

    // The body that lost greys out: the bot's chest band, the player's suit (the second material of the
    // two-material skin, which keeps its first).
    void PutDuelDeathMaterial()
    {
        countTimeAlive = DuelGreyTime;
        var die = Resources.Load<Material>("Material/PlayerDie");
        var mesh = isBot ? Vortana.Duel.BotPvp.BotMesh(animController, skinId) : animController?.meshRenderer;
        if (die == null || mesh == null) return;
        var copy = new Material(die) { Name = die.Name + " (Instance)" };
        if (skinId == Vortana.Duel.BotPvp.TwoMaterialSkin && mesh.MaterialCount >= 2)
        {
            var second = mesh.Materials[1];
            second?.Lerp(second, copy, 1f);
            playerMar = second;
        }
        else
        {
            mesh.Material = copy;
            playerMar = copy;
        }
        playerMar?.SetFloat(Material.GrayFactorName, MyUtils.DeathGray(countTimeAlive));
    }

    // A fallen bot: its ragdoll settles, then the model comes off the body and shrinks away, then the bot goes.
    IEnumerator<Wait> BotFallsAway()
    {
        yield return Wait.Seconds(GameData.TimeShowBotDie);
        var doll = GetComponentInChildren<RagdollView>();
        doll?.SetCollidersEnabled(false);
        doll?.SetRigidbodiesKinematic(true);
        var model = animController != null ? animController.Node : null;
        if (model != null && model.Exists)
        {
            model.SetParent(null, true);
            if (model.ChildCount > 2) model.GetChild(2).DOScale(0f, 0.2f);
        }
        yield return Wait.Seconds(GameData.TimeShowBotDie);
        Node.SetActive(false);
    }

    /// <summary>Slot 17: the hit flash on or off.</summary>
    public virtual void OnHitAnim(bool on) => animController?.OnHit(on);

    /// <summary>Slot 18: a hit reaction is over; a surface touched meanwhile is landed on now.</summary>
    public virtual void EndOnHit()
    {
        isOnHit = false;
        animController?.OnHit(false);
        if (cacheLayer.Length > 0) Node.LayerName = cacheLayer;
        if (cacheENV != null) CollisionEvent(cacheENV);
    }
}
