using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.View;

/// <summary>One log of a pile: the hero or a weight touching it tells the pile.</summary>
public sealed class WoodLogView : Component
{
    static readonly int LayerWeight = Layers.NameToLayer("Weight");
    static readonly int LayerWeightFalling = Layers.NameToLayer("WeightFail");

    public override void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        // A weight hanging or falling into the pile bursts it as the hero does.
        if (!node.CompareTag("Player") && node.Layer != LayerWeight && node.Layer != LayerWeightFalling) return;
        var pile = Node.Parent != null ? Node.Parent.GetComponent<WoodLogController>() : null;
        if (pile == null || pile.isForce) return;
        SoundManager.InstanceOrNull?.Play("WoodBlock");
        pile.AddWood(this, node);
    }
}
