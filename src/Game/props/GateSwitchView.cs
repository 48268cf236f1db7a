using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Platform;

namespace Vortana.View;

/// <summary>
/// The switch of a gate (tagged "Switch"): the hero's web on it flips the gate. On (the default) is shut:
/// the door is down across its passage. Each flip sets "off" (open) or "on" (shut) on every animator of the
/// gate's parts and of the switch; the shutting animation ends with the gate's <see cref="GateCheck.EndCloseGate"/>.
/// </summary>
public sealed class GateSwitchView : Component
{
    public List<Animator> anims = new();
    public bool isOn = true;

    public bool IsOn => isOn;

    public void ChangeState()
    {
        SoundManager.InstanceOrNull?.Play("Gate");
        bool was = isOn;
        isOn = !isOn;
        string trigger = was ? "off" : "on";
        string other = was ? "on" : "off";
        for (int i = 0; i < anims.Count; i++)
        {
            var a = anims[i];
            if (a == null || !a.Exists) continue;
            // two flips in one frame leave only the last one waiting
            a.ResetTrigger(other);
            a.SetTrigger(trigger);
        }
        if (GameEvents.IsOpen) GameEvents.Emit("prop", ("name", Node.Name), ("kind", "gate"), ("what", was ? "opened" : "closed"));
    }
}
