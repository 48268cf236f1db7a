using System.Numerics;
using CoreSound;
using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// An enemy that throws a pooled weapon (an axe, a bomb, a box) at the place the hero stood when the attack
/// began. The throw itself comes from the attack clip (<see cref="FlyWeaponContoller"/>). A weapon knocked back
/// by the moving hero comes home and kills its thrower; a bomb that reaches its point explodes there.
/// Behind a crate (<see cref="barriel"/>) the first hit only breaks the crate and the thrower drops out.
/// </summary>
public class ThrowEnemy : EnemyController
{
    /// <summary>The hand: parent of the weapon waiting to be thrown.</summary>
    public Node? contentWeapon;
    public FlyWeaponContoller? weaponController;
    public POOL_TYPE weaponPool = POOL_TYPE.AXE;
    /// <summary>A weapon that reaches its point without being knocked back explodes there.</summary>
    public bool isExplosion;
    /// <summary>Tutorial throw: 0 is where the one throw goes, 1 where the weapon then drifts.</summary>
    public Node[]? posAttackTutorial;
    /// <summary>The sheltering crate, or none.</summary>
    public Node? barriel;
    [NotSerialized] public Vector3 playerPos;

    const float RearmDelay = 1.5f;
    const float CrateCleanUp = 3f;
    const float TutorialDrift = 5f;

    Action? _rearm, _hideCrate;
    static readonly string[] KindNames = BuildKindNames();

    static string[] BuildKindNames()
    {
        var values = Enum.GetValues<POOL_TYPE>();
        var names = new string[values.Length];
        foreach (var v in values) if ((int)v >= 0 && (int)v < names.Length) names[(int)v] = v.ToString();
        return names;
    }

    string Kind => (uint)weaponPool < (uint)KindNames.Length ? KindNames[(int)weaponPool] : "";

    public override void Awake()
    {
        base.Awake();
        // Whatever the type, a thrower keeps the ranged timing and the throw clip.
        _timeStartAttack = GameData.TimeStartAttackRange;
        _timeDistanceAttack = GameData.TimeDistanceAttackRange;
        _attackName = "attack2";
        if (type == ENEMY_TYPE.DYNAMIC) OnCreateWeapon();
    }

    /// <summary>A new weapon in the hand, disarmed; a hand that still holds one keeps it.</summary>
    public void OnCreateWeapon()
    {
        if (weapon != null && weapon.Exists && contentWeapon != null && weapon.Parent == contentWeapon) return;
        var pools = ControlPool.InstanceOrNull;
        if (pools == null || contentWeapon == null) return;
        var w = pools.CreatePoolByType(contentWeapon, weaponPool);
        if (w == null) return;
        w.LocalPosition = Vector3.Zero;
        w.LocalRotation = Quaternion.Identity;
        weapon = w;
        var tw = w.GetComponent<ThrowWeapon>();
        if (tw != null)
        {
            tw.kind = Kind;
            tw.SetEnemy(this);
        }
        GatherRenderers();
    }

    public override void Attack(bool isTrigger)
    {
        if (attackTutorial > 1) return;
        if (attackTutorial == 1) attackTutorial = 2;
        if (type == ENEMY_TYPE.BOX) OnCreateWeapon();
        base.Attack(true);
        if (type != ENEMY_TYPE.BOX) StartSequence(After(RearmDelay, _rearm ??= Rearm));
        if (player != null && player.Exists) playerPos = player.Node.Position;
        else if (PlayerController.Instance is { } hero) playerPos = hero.Node.Position;
    }

    void Rearm()
    {
        if (isAlive) OnCreateWeapon();
    }

    /// <summary>The clip's throw: the weapon in hand flies past where the hero stood. An empty hand throws nothing.</summary>
    public void OnThrow()
    {
        var w = weapon;
        if (w == null || !w.Exists || contentWeapon == null || w.Parent != contentWeapon) return;
        if (!isAlive) return;
        w.SetParent(null, true);
        w.Rotation = Quaternion.Identity;
        var from = Node.Position;
        var toHero = playerPos - from;
        float d = toHero.Length();
        var n = d > 1e-6f ? toHero / d : new Vector3(Node.LocalScale.Z >= 0f ? 1f : -1f, 0f, 0f);
        var target = playerPos + n * GameData.DistanBonusWeaponFly;
        if (attackTutorial == 2 && posAttackTutorial is { Length: > 0 } && posAttackTutorial[0] != null)
            target = posAttackTutorial[0].Position;
        float speed = GameData.WeaponSpeedFly;
        float t = speed > 0f && d > 1e-6f ? d / speed : 0.05f;
        if (!float.IsFinite(t)) t = 0.05f;
        var tw = w.GetComponent<ThrowWeapon>();
        if (tw != null)
        {
            tw.Active(t);
            tw.Fly(this, target, t);
        }
        else w.DOMove(target, t).SetEase(Ease.Linear);
        weapon = null;
        ThrowWeapon.Emit(w, Kind, "thrown");
    }

    /// <summary>The thrown weapon reached its point without being knocked back.</summary>
    public void WeaponArrived(ThrowWeapon tw)
    {
        var w = tw.Node;
        if (attackTutorial > 0 && posAttackTutorial is { Length: > 1 } && posAttackTutorial[1] != null)
        {
            w.DOMove(posAttackTutorial[1].Position, TutorialDrift).SetEase(Ease.Linear);
            return;
        }
        var at = w.Position;
        ThrowWeapon.GiveBack(w);
        if (!isExplosion) return;
        var fx = ControlPool.Instance.CreatePoolByType(Node, POOL_TYPE.EXPLOSION);
        if (fx != null)
        {
            fx.SetParent(null, true);
            fx.Position = at;
        }
        SoundManager.InstanceOrNull?.Play("Bomb");
        ThrowWeapon.Emit(w, Kind, "exploded");
    }

    public override void DestroyBarriel()
    {
        base.DestroyBarriel();
        if (rig != null) rig.UseGravity = true;
        if (barriel == null || !barriel.Exists) return;
        barriel.GetComponent<EnemyBarriel>()?.OnExplosion();
        StartSequence(After(CrateCleanUp, _hideCrate ??= HideCrate));
    }

    void HideCrate()
    {
        if (barriel != null && barriel.Exists) barriel.SetActive(false);
    }

    /// <summary>True when the hero's aim must pass over this thrower: it is behind a crate that is still there.</summary>
    public bool IsSheltered => isHasBarriel && barriel != null && barriel.Exists;
}
