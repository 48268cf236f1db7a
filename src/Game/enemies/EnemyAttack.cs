using System.Numerics;
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

/// <summary>
/// The hit box of an enemy weapon: a sword in the hand, or a thrown axe or bomb. A contact hurts the standing
/// hero, blows up, or, for a thrown weapon met by a flying (or immune) hero, sends the weapon back to kill its
/// own thrower. Layout of a thrown weapon: weapon root → item node (the spinning model) → this hit box.
/// <para>Virtual operations, in slot order: <see cref="OnAttack"/>, <see cref="OnTriggerEnter"/>.</para>
/// </summary>
public class EnemyAttack : Component
{
    public EnemyController? enemy;
    public Collider? mCollider;
    /// <summary>Thrown: harmless until thrown, and it can be knocked back.</summary>
    public bool isThrow;
    public bool isExplosion;
    /// <summary>Any contact with the hero's body hurts, whatever it is doing.</summary>
    public bool isAutoAttack;
    public Node? trail;
    /// <summary>An exploding weapon that hits the hero goes back to its pool.</summary>
    public bool isRemoveObj = true;
    /// <summary>The thrown-weapon component of the same weapon (on the weapon root), when there is one.</summary>
    public ThrowWeapon? throwWeapon;
    [NotSerialized] public BossController? boss;
    /// <summary>Knocked back: every later contact is ignored.</summary>
    [NotSerialized] public bool isBack;
    /// <summary>Armed.</summary>
    [NotSerialized] public bool isAttack = true;

    static readonly Vector3 Chest = new(0f, 1f, 0f);

    public override void Awake()
    {
        if (mCollider != null) mCollider.Enabled = true;
    }

    public void SetEnemy(EnemyController owner)
    {
        enemy = owner;
        isBack = false;
        isAttack = !isThrow;
        trail?.SetActive(false);
    }

    public void SetBoss(BossController owner)
    {
        boss = owner;
        isBack = false;
    }

    public virtual void OnAttack() => isAttack = true;

    public void OffAttack() => isAttack = false;

    /// <summary>The weapon leaves the hand.</summary>
    public void PlayTrail()
    {
        trail?.SetActive(true);
        isAttack = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (isBack || PlayerController.isGameOver || !isAttack) return;
        var otherNode = other.Node;
        bool heroBody = otherNode.CompareTag("Player");

        if (isAutoAttack && heroBody)
        {
            otherNode.GetComponent<PlayerController>()?.OnHit(Position, false);
            if (!isExplosion && isThrow) Play("Spike");
            return;
        }

        var hero = PlayerController.Instance;
        bool immune = hero != null && hero.noBomAttack;
        if (otherNode.LayerName == "Player" && !immune)
        {
            if (!isExplosion && isThrow) Play("Spike");
            if (isExplosion)
            {
                var remove = Node.Parent;
                if (throwWeapon != null && enemy != null)
                {
                    throwWeapon.OnKick(enemy.Position + Chest - Position);
                    remove = throwWeapon.Node;
                }
                // A boss's bomb goes back whole: its model alone is no pooled object.
                else if (throwWeapon != null && boss != null) remove = throwWeapon.Node;
                if (remove != null)
                {
                    remove.DOKill();
                    if (isRemoveObj)
                    {
                        if (throwWeapon != null && remove == throwWeapon.Node) ThrowWeapon.GiveBack(remove);
                        else ControlPool.Instance.Remove(remove);
                    }
                }
                EmitWeapon("exploded", "hero");
                Explode(Position);
            }
            else if (enemy != null)
            {
                if (isThrow) EmitWeapon("hit", "hero");
                enemy.HitPlayer(otherNode);
                Play("Slash");
            }
            else otherNode.GetComponent<PlayerController>()?.OnHit(Position, false);
            return;
        }

        // Only the hero's own body sends a weapon back: with an immune hero, walls and crates must not.
        if (isThrow && heroBody && (otherNode.LayerName == "PlayerMove" || immune)) KnockBack();
    }

    Action? _backHome;
    Vector3 _backTarget, _backDirection;
    EnemyController? _backThrower;
    BossController? _backBoss;
    Node? _backRoot;

    void KnockBack()
    {
        var item = Node.Parent;
        Node? owner = enemy != null ? enemy.Node : boss != null ? boss.Node : null;
        if (item == null || owner == null) return;
        isBack = true;
        var from = item.Position;
        var away = from - owner.Position;
        float distance = away.Length();
        _backDirection = distance > 1e-6f ? away / distance : Vector3.Zero;
        float speed = GameData.WeaponSpeedFly;
        float duration = speed > 0f ? distance / speed * 0.0625f : 0f;
        if (!float.IsFinite(duration)) duration = 0f;
        trail?.SetActive(true);
        _backTarget = owner.Position + Chest;
        _backThrower = enemy;
        _backBoss = enemy == null ? boss : null;
        // The whole weapon comes home when it has a weapon root; a bare hit box moves its model.
        var moving = item;
        if (enemy != null && throwWeapon != null)
        {
            throwWeapon.OnKick(_backTarget - Position);
            moving = throwWeapon.Node;
        }
        // A boss's bomb flies home whole, so its model comes back to the pool at its root's place.
        else if (throwWeapon != null) moving = throwWeapon.Node;
        _backRoot = throwWeapon != null ? throwWeapon.Node : item.Parent;
        item.DOKill();
        moving.DOKill();
        EmitWeapon("knocked_back");
        moving.DOMove(_backTarget, duration).SetEase(Ease.Linear).OnComplete(_backHome ??= BackHome);
    }

    void BackHome()
    {
        var thrower = _backThrower;
        var target = _backTarget;
        if (thrower != null)
        {
            if (isExplosion)
            {
                var blast = Explode(target, sound: !thrower.isTutorial);
                EmitWeapon("exploded", "thrower");
                if (blast != null && blast.GetComponent<Vortana.View.ExplosionView>() is { } view) view.OnHitEnemy(thrower, -_backDirection);
                else
                {
                    EnemyController.SetHitSource(HitSource.Explosion);
                    thrower.OnHit(-_backDirection, false);
                }
            }
            else
            {
                Play("Spike");
                EmitWeapon("hit", "thrower");
                EnemyController.SetHitSource(HitSource.Weapon);
                thrower.OnHit(_backDirection, false);
            }
        }
        else if (_backBoss != null)
        {
            var blast = Explode(target);
            EmitWeapon("exploded", "boss");
            if (blast != null && blast.GetComponent<Vortana.View.ExplosionView>() is { } view) view.OnHitBoss(_backBoss, -_backDirection);
        }
        var root = _backRoot;
        _backThrower = null;
        _backBoss = null;
        _backRoot = null;
        if (root != null)
        {
            if (throwWeapon != null && root == throwWeapon.Node) ThrowWeapon.GiveBack(root);
            else ControlPool.Instance.Remove(root);
        }
    }

    Node? Explode(Vector3 at, bool sound = true)
    {
        var fx = ControlPool.Instance.CreatePoolByType(Node, POOL_TYPE.EXPLOSION);
        if (fx != null)
        {
            fx.SetParent(null, true);
            fx.Position = at;
        }
        if (sound) Play("Bomb");
        return fx;
    }

    void EmitWeapon(string what, string? target = null)
    {
        if (!GameEvents.IsOpen) return;
        var root = throwWeapon != null ? throwWeapon.Node : Node.Parent?.Parent;
        ThrowWeapon.Emit(root, throwWeapon != null ? throwWeapon.kind : "", what, target);
    }

    static void Play(string sound) => SoundManager.InstanceOrNull?.Play(sound);
}
