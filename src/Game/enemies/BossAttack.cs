using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

/// <summary>
/// A boss's attack hit box: the hero touching it, standing or flying, is hurt. Whether the box is there is up
/// to the boss's template and its attack clip. A dead boss's box hurts nobody, even if its attack was cut short.
/// <para>Virtual operation: <see cref="OnTriggerEnter"/>.</para>
/// </summary>
public class BossAttack : Component
{
    [SerializeField] protected BossController? boss;

    /// <summary>The boss this box belongs to.</summary>
    public BossController? Boss { get => boss; set => boss = value; }

    public override void OnTriggerEnter(Collider other) => HitHero(other);

    /// <summary>The common contact: a living boss's box hurts the hero.</summary>
    protected void HitHero(Collider other)
    {
        if (PlayerController.isGameOver) return;
        if (boss == null || !boss.isAlive) return;
        var n = other.Node;
        if (!n.CompareTag("Player") && !n.CompareTag("PlayerMove")) return;
        var hero = n.GetComponent<PlayerController>() ?? n.GetComponentInParent<PlayerController>();
        hero?.OnHit(Position, false);
    }
}
