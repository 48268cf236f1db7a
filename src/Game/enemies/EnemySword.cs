using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

/// <summary>The sword's hit box, switched on and off by events of the swing clip.</summary>
public class EnemySword : Component
{
    public Collider? swordCollider;
    public EnemyAttack? attack;
    /// <summary>The owner died: the blade stays off whatever clip events still come.</summary>
    [NotSerialized] public bool disarmed;

    /// <summary>Clip event: the blade starts its cut.</summary>
    public void OnAttack()
    {
        if (disarmed) return;
        if (swordCollider != null) swordCollider.Enabled = true;
        attack?.OnAttack();
    }

    /// <summary>Clip event: the cut is over.</summary>
    public void EndAttack()
    {
        if (swordCollider != null) swordCollider.Enabled = false;
        if (attack != null) attack.isAttack = false;
    }
}
