using System.Numerics;
using Vortana.Engine;

namespace Vortana.UI;

/// <summary>The round shadow under the shop's preview model: it follows the model sideways only.</summary>
public sealed class ShadowShop : Component
{
    /// <summary>The preview anchor: the shadow follows the model on it (or the anchor while it is empty).</summary>
    public Node? body;

    public override void FixedUpdate()
    {
        if (body == null || !body.Exists) return;
        // the model is created under the anchor when a skin is chosen
        var target = body.ChildCount > 0 ? body.GetChild(0) : body;
        var p = Node.Position;
        Node.Position = new Vector3(target.Position.X, p.Y, p.Z);
    }
}
