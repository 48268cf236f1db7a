using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

/// <summary>
/// The blade of the Christmas sword enemy. Touching it does nothing: the enemy's killing swing lands when the
/// cut reaches its hit moment, wherever the hero is by then.
/// </summary>
public class EnemyAttackXmas : EnemyAttack
{
    public override void OnAttack()
    {
        base.OnAttack();
        // Only a stronger enemy's swing kills: a weaker one swinging at a hero who beats it (an auto-attacker
        // on its timer) cuts the air.
        if (enemy is not EnemyXmasController owner || !owner.isAlive) return;
        var hero = PlayerXmasController.Current;
        if (hero == null || PlayerController.isGameOver || hero.score >= owner.score) return;
        SoundManager.InstanceOrNull?.Play("Slash");
        hero.OnHit(Position, false);
    }

    public override void OnTriggerEnter(Collider other) { }
}
