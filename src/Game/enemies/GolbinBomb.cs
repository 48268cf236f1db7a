using System.Numerics;
using CoreSound;
using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// The bomb boss's homing bomb. It flies a short first leg out of the hand (a pair of them, one up and one
/// down, the same time for both), then homes in on the hero and explodes at it. A bomb the moving hero
/// touches is knocked back by its hit box to the boss, where it explodes and costs the boss a hit.
/// <para>Homing moves at most the distance left to the hero each frame, so at any frame time a bomb arrives:
/// a fixed step longer than the reach would hop to and fro across the hero without ever coming close enough.</para>
/// </summary>
public class GolbinBomb : ThrowWeapon
{
    /// <summary>The first leg is over: the bomb homes in on the hero.</summary>
    [NotSerialized] public bool isThrow;

    /// <summary>Within this of the hero the bomb goes off.</summary>
    public const float Reach = 0.05f;

    Action? _startHoming;

    /// <summary>The bomb belongs to the boss: a knock-back sends it there. A pooled bomb gets its own look back.</summary>
    public void SetBoss(BossController boss)
    {
        enemyAttack?.SetBoss(boss);
        if (mar != null && mesh != null) mesh.Material = mar;
        kind = "GOLBIN_BOMB";
        isThrow = false;
    }

    /// <summary>Out of the hand to <paramref name="target"/> in <paramref name="time"/> seconds; homing starts there.</summary>
    public void FlyFirstLeg(Vector3 target, float time)
    {
        Active(time);
        Node.DOKill();
        Emit(Node, kind, "thrown");
        if (time <= 0f)
        {
            Node.Position = target;
            OnThrow();
            return;
        }
        Node.DOMove(target, time).SetEase(Ease.Linear).OnComplete(_startHoming ??= OnThrow);
    }

    /// <summary>The first leg is over: homing from here.</summary>
    public void OnThrow()
    {
        if (!Node.ActiveInHierarchy) return;
        isThrow = true;
        Emit(Node, kind, "homing");
    }

    /// <summary>The look-ahead of a knocked-back weapon, then the homing.</summary>
    public override void Update()
    {
        base.Update();
        if (!isThrow) return;
        // Knocked back, the bomb is on its way to the boss: its flight owns the position, and it must not go
        // off at the hero it has just left.
        if (enemyAttack != null && enemyAttack.isBack) return;
        var hero = PlayerController.Instance;
        if (hero == null || !hero.Exists) return;
        Home(hero.Node.Position, GameData.BombSpeed2 * Time.DeltaTime);
    }

    /// <summary>One homing step of at most <paramref name="step"/> toward <paramref name="target"/>; true when it went off.</summary>
    public bool Home(Vector3 target, float step)
    {
        var at = Node.Position;
        var toTarget = target - at;
        float d = toTarget.Length();
        if (!float.IsFinite(d) || !float.IsFinite(step)) return false;
        if (step < 0f) step = 0f;
        if (d <= step || d < Reach)
        {
            Node.Position = target;
            Explode();
            return true;
        }
        Node.Position = at + toTarget * (step / d);
        return false;
    }

    void Explode()
    {
        isThrow = false;
        var at = Node.Position;
        Emit(Node, kind, "exploded", "hero");
        var pools = ControlPool.InstanceOrNull;
        var fx = pools?.CreatePoolByType(Node, POOL_TYPE.EXPLOSION);
        if (fx != null)
        {
            fx.SetParent(null, true);
            fx.Position = at;
        }
        SoundManager.InstanceOrNull?.Play("Bomb");
        GiveBack(Node);
    }

    public override void OnDisable()
    {
        // A bomb back in its pool neither homes nor looks ahead when it is handed out again.
        base.OnDisable();
        isThrow = false;
    }
}
