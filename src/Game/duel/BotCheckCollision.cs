using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Duel;

/// <summary>
/// A bot's hit zone (a trigger volume right under the bot): a standing hero body it touches is hurt, a flying
/// one that enters it hurts the bot, and a body in its hit reaction ("PlayerBack") is left alone.
/// </summary>
public sealed class BotCheckCollision : Component
{
    static readonly int LayerPlayer = Layers.NameToLayer("Player");
    static readonly int LayerPlayerMove = Layers.NameToLayer("PlayerMove");

    public override void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        if (!node.CompareTag("Player")) return;
        var owner = Node.Parent?.GetComponent<BotPvp>();
        if (owner == null || ReferenceEquals(node, owner.Node)) return;
        // a bot that has lost is a falling body: it hurts nobody any more
        if (owner.endPvp) return;
        if (node.Layer == LayerPlayer) node.GetComponent<PlayerController>()?.OnHitPvp(Node);
        else if (node.Layer == LayerPlayerMove) owner.OnHitPvp(node);
    }
}
