using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.View;

/// <summary>The rope a weight hangs on: the hero flying through it cuts it, once.</summary>
public sealed class RopeWeightView : Component
{
    public WeightView? weight;
    [NotSerialized] public bool isCut;

    public override void OnTriggerEnter(Collider other)
    {
        if (isCut || !other.Node.CompareTag("Player")) return;
        isCut = true;
        weight?.CutTheRope();
        Snap();
    }

    /// <summary>The rope parts: its trigger is off and its line is gone with the weight, only the stub at the top stays.</summary>
    public void Snap()
    {
        isCut = true;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            if (c.Name == "Line") c.SetActive(false);
        }
    }
}
