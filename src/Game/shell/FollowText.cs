using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;

namespace Vortana;

/// <summary>A label in the room (a fighter's name) that always faces the camera, its text the right way round.</summary>
public sealed class FollowText : Component
{
    public override void LateUpdate()
    {
        var rig = CameraController.InstanceOrNull;
        if (rig == null || !rig.Exists) return;
        Face(Node, rig.Node.Position);
    }

    /// <summary>Turns the node to look at <paramref name="eye"/>, then half a turn about its own vertical axis.</summary>
    public static void Face(Node node, Vector3 eye)
    {
        if (Vector3.DistanceSquared(node.Position, eye) < 1e-10f) return;   // no direction to look along
        node.LookAt(eye);
        node.Rotate(new Vector3(0f, 180f, 0f));
    }
}
