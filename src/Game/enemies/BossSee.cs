using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

/// <summary>A boss's sight trigger: the hero coming in (standing or flying) is spotted, going out is lost.</summary>
public class BossSee : Component
{
    public BossController? boss;

    static bool IsHero(Node n) => n.CompareTag("Player") || n.CompareTag("PlayerMove");

    public override void OnTriggerEnter(Collider other)
    {
        if (boss != null && IsHero(other.Node)) boss.SeePlayer(other.Node);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (boss != null && IsHero(other.Node)) boss.PlayerExit();
    }
}
