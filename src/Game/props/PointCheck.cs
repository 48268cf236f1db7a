using Vortana.Engine;
using Vortana.Controller;
using Vortana.Engine.Physics;

namespace Vortana.View;

/// <summary>A probe: remembers the kind of surface it touched last (ground, wall or ceiling) and logs it.</summary>
public sealed class PointCheck : Component
{
    public IDLE_STATE state;

    public override void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        if (node.CompareTag("Ground")) { state = IDLE_STATE.GROUND; Log.Info("Ground"); }
        else if (node.CompareTag("Wall")) { state = IDLE_STATE.WALL; Log.Info("Wall"); }
        else if (node.CompareTag("Celing")) { state = IDLE_STATE.CELING; Log.Info("Celing"); }
    }
}
