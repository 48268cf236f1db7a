using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Platform;

namespace Vortana.View;

/// <summary>
/// The zone under a gate's door (a trigger on the gate's animated root). It knows whether the hero is in it; the
/// gate's shutting animation calls <see cref="EndCloseGate"/> when the door is down, and a hero standing in the
/// zone then is crushed: hit by the gate like by any trap, so the run is lost. A hero that is moving or flying
/// through is not caught.
/// </summary>
public sealed class GateCheck : Component
{
    public GateSwitchView? gateSwitch;
    public bool hasPlayer;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Node.CompareTag("Player")) hasPlayer = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Node.CompareTag("Player")) hasPlayer = false;
    }

    /// <summary>Called by the end of the shutting animation.</summary>
    public void EndCloseGate()
    {
        if (!hasPlayer) return;
        var hero = PlayerController.Instance;
        if (hero == null || !hero.Exists || hero.ActionState != ACTION_STATE.IDLE) return;
        if (GameEvents.IsOpen) GameEvents.Emit("prop", ("name", Node.Name), ("kind", "gate"), ("what", "crushed"));
        hero.OnHit(Node.Position, false);
    }
}
