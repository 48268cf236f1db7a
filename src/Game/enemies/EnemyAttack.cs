using System.Numerics;
using CoreSound;
using Vortana.Engine;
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
                var item = Node.Parent;
                if (item != null)
                {
                    item.DOKill();
                    if (isRemoveObj) ControlPool.Instance.Remove(item);
                }
                Explode(Position);
            }
            else if (enemy != null)
            {
                enemy.HitPlayer(otherNode);
                Play("Slash");
            }
            else otherNode.GetComponent<PlayerController>()?.OnHit(Position, false);
            return;
        }

        // Only the hero's own body sends a weapon back: with an immune hero, walls and crates must not.
        if (isThrow && heroBody && (otherNode.LayerName == "PlayerMove" || immune)) KnockBack();
    }

    void KnockBack()
    {
        var item = Node.Parent;
        Node? owner = enemy != null ? enemy.Node : boss != null ? boss.Node : null;
        if (item == null || owner == null) return;
        isBack = true;
        var from = item.Position;
        var away = from - owner.Position;
        float distance = away.Length();
        var direction = distance > 1e-6f ? away / distance : Vector3.Zero;
        float duration = distance / GameData.WeaponSpeedFly * 0.0625f;
        trail?.SetActive(true);
        var target = owner.Position + Chest;
        var weaponRoot = item.Parent;
        item.DOKill();
        if (enemy != null)
        {
            var thrower = enemy;
            item.DOMove(target, duration).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (isExplosion)
                {
                    // The explosion's own hit on the thrower comes with the explosion's component.
                    Explode(target, sound: !thrower.isTutorial);
                }
                else
                {
                    Play("Spike");
                    EnemyController.SetHitSource(HitSource.Weapon);
                    thrower.OnHit(direction, false);
                }
                if (weaponRoot != null) ControlPool.Instance.Remove(weaponRoot);
            });
        }
        else
        {
            item.DOMove(target, duration).SetEase(Ease.Linear).OnComplete(() =>
            {
                Explode(target);
                if (weaponRoot != null) ControlPool.Instance.Remove(weaponRoot);
            });
        }
    }

    void Explode(Vector3 at, bool sound = true)
    {
        var fx = ControlPool.Instance.CreatePoolByType(Node, POOL_TYPE.EXPLOSION);
        if (fx != null)
        {
            fx.SetParent(null, true);
            fx.Position = at;
        }
        if (sound) Play("Bomb");
    }

    static void Play(string sound) => SoundManager.InstanceOrNull?.Play(sound);
}
