using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

/// <summary>The enemy's sight trigger: the hero coming in is spotted, the hero going out is lost.</summary>
public class EnemySee : Component
{
    public EnemyController? enemy;

    public override void OnTriggerEnter(Collider other)
    {
        if (enemy != null && other.Node.CompareTag("Player")) enemy.SeePlayer(other.Node);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (enemy != null && (other.Node.CompareTag("Player") || other.Node.CompareTag("PlayerMove"))) enemy.PlayerExit();
    }
}
