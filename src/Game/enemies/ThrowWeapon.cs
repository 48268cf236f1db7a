using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

/// <summary>
/// A pooled thrown weapon (axe, bomb): the weapon root, its spinning model (<see cref="item"/>) and the hit box.
/// In the hand it is harmless; thrown it spins and is armed; knocked back by the hero it looks ahead for the
/// enemy it is about to hit so that a slow motion started elsewhere ends once that enemy is out of its path.
/// <para>Virtual operations, in slot order: <see cref="Update"/>.</para>
/// </summary>
public class ThrowWeapon : Component
{
    public Node[]? checkPoint;
    public EnemyAttack? enemyAttack;
    public Node? item;
    public MeshRenderer? mesh;
    /// <summary>The weapon's own material: a pooled weapon may still wear its last owner's death material.</summary>
    public Material? mar;
    /// <summary>What the event stream calls this weapon ("AXE", "DYNAMIC", …).</summary>
    public string kind = "";
    [NotSerialized] public Node? enemyAboutAttack;
    [NotSerialized] public bool isActive;
    [NotSerialized] public Vector3 dir;

    /// <summary>The thrower whose throw is in flight (none in the hand or once knocked back).</summary>
    [NotSerialized] public ThrowEnemy? thrower;
    [NotSerialized] public Vector3 flightTarget;
    Action? _arrive;

    static readonly int EnemyMask = Layers.GetMask("Enemy");

    public void SetEnemy(EnemyController enemy)
    {
        enemyAttack?.SetEnemy(enemy);
        if (mar != null && mesh != null) mesh.Material = mar;
        thrower = null;
    }

    /// <summary>The weapon leaves the hand: armed, full size, and spinning for the whole flight.</summary>
    public void Active(float timeMove)
    {
        enemyAttack?.PlayTrail();
        float f = GameData.ScaleThrowWeaponFactor;
        if (!(f > 0f) || float.IsInfinity(f)) f = 1f;
        Node.LocalScale = new Vector3(f, f, f);
        if (item == null) return;
        item.DOKill();
        item.LocalRotation = Quaternion.Identity;
        // Two turns a second, every degree of them: the shortest-path mode would not turn at all.
        item.DOLocalRotate(new Vector3(0f, 0f, -720f * timeMove), timeMove, RotateMode.FastBeyond360).SetEase(Ease.Linear);
    }

    /// <summary>Flies to <paramref name="target"/> in <paramref name="time"/> seconds; the thrower hears of the arrival.</summary>
    public void Fly(ThrowEnemy owner, Vector3 target, float time)
    {
        thrower = owner;
        flightTarget = target;
        Node.DOMove(target, time).SetEase(Ease.Linear).OnComplete(_arrive ??= Arrive);
    }

    void Arrive()
    {
        var owner = thrower;
        thrower = null;
        if (owner != null && owner.Exists) owner.WeaponArrived(this);
        else GiveBack(Node);
    }

    /// <summary>Knocked back toward its thrower: the look-ahead runs along <paramref name="direction"/>.</summary>
    public void OnKick(Vector3 direction)
    {
        dir = direction;
        isActive = true;
        thrower = null;
    }

    public override void Update()
    {
        if (!isActive || checkPoint == null || dir.LengthSquared() < 1e-8f) return;
        var along = Vector3.Normalize(dir);
        float reach = GameData.DistanCheckAttackEnemy;
        for (int i = 0; i < checkPoint.Length; i++)
        {
            var from = checkPoint[i];
            if (from == null || !from.Exists) continue;
            if (!Phys.Raycast(from.Position, along, out var hit, reach, EnemyMask) || hit.Node == null) continue;
            if (!hit.Node.CompareTag("Enemy")) continue;
            // An object tagged as an enemy without the enemy's component is not one to look out for.
            var enemy = hit.Node.GetComponentInParent<EnemyController>();
            if (enemy == null || !enemy.isAlive) continue;
            enemyAboutAttack = hit.Node;
            return;
        }
        if (enemyAboutAttack != null)
        {
            var hero = PlayerController.Instance;
            if (hero == null || !hero.CheckIsSlowMotion()) SetTimeScale(1f);
            enemyAboutAttack = null;
        }
    }

    /// <summary>Global time scale and physics step together; only in the main game.</summary>
    public void SetTimeScale(float value)
    {
        if (!UIManager.MainMode) return;
        if (float.IsNaN(value)) value = 1f;
        value = Math.Clamp(value, 0f, 1f);
        Time.SetTimeScale(value, "weapon");
        if (value > 0f) Time.FixedDeltaTime = value * 0.02f;
    }

    public override void OnDisable()
    {
        isActive = false;
        enemyAboutAttack = null;
        thrower = null;
    }

    /// <summary>Back to the pool once: a weapon already given back (inactive) is left alone.</summary>
    public static void GiveBack(Node? weaponRoot)
    {
        if (weaponRoot == null || !weaponRoot.Exists || !weaponRoot.ActiveSelf) return;
        weaponRoot.DOKill();
        ControlPool.Instance.Remove(weaponRoot);
    }

    /// <summary>A <c>weapon</c> event: thrown, knocked_back, hit (with what it hit), exploded.</summary>
    public static void Emit(Node? weaponRoot, string kind, string what, string? target = null)
    {
        if (!GameEvents.IsOpen) return;
        string name = weaponRoot != null ? weaponRoot.Name : "";
        var at = weaponRoot != null && weaponRoot.Exists ? weaponRoot.Position : Vector3.Zero;
        if (target == null) GameEvents.Emit("weapon", ("name", name), ("kind", kind), ("what", what), ("position", at));
        else GameEvents.Emit("weapon", ("name", name), ("kind", kind), ("what", what), ("target", target), ("position", at));
    }
}
