using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

/// <summary>
/// The slamming boss: its attack brings its arms down with an attack object (<see cref="OctopusAttack"/>) that
/// kills the hero it meets and cracks the walls it strikes. The body turns side-on (90° about y) for the slam;
/// the next turn towards the hero restores its facing.
/// </summary>
public class BossOctopus : BossController
{
    /// <summary>The attack object with its hit box; its node is on only while the slam lasts.</summary>
    public Collider? attackObj;

    const float SlamTime = 1.2f;

    public override void Awake()
    {
        base.Awake();
        timeEffectAttack = SlamTime;
        attackObj?.Node.SetActive(false);
    }

    public override void Attack()
    {
        base.Attack();
        if (attackObj != null)
        {
            attackObj.Enabled = true;
            attackObj.Node.SetActive(true);
        }
        var e = Node.LocalEulerAngles;
        Node.LocalEulerAngles = new Vector3(e.X, 90f, e.Z);
        ResetFacing();
    }

    public override void EndAttack()
    {
        base.EndAttack();
        attackObj?.Node.SetActive(false);
    }
}
