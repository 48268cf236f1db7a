using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Platform;

namespace Vortana.View;

/// <summary>What the crates, weights, log piles and rocks share: their event line and the game depth they keep.</summary>
internal static class PhysicsProps
{
    public const float GameplayZ = -6.9f;

    /// <summary>One <c>prop</c> line of the event stream: which prop, what kind, what happened to it.</summary>
    public static void Emit(Node node, string kind, string what) => Emit(node, node, kind, what);

    /// <summary>A prop named after <paramref name="named"/> (a weight by its whole, not its block), placed where <paramref name="at"/> is.</summary>
    public static void Emit(Node named, Node at, string kind, string what)
    {
        if (!GameEvents.IsOpen) return;
        GameEvents.Emit("prop", ("name", named.Name), ("kind", kind), ("what", what), ("position", at.Position));
    }

    public static void KeepOnGameplayPlane(Node node)
    {
        var p = node.LocalPosition;
        node.LocalPosition = new Vector3(p.X, p.Y, GameplayZ);
    }

    /// <summary>Broken pieces fly about as scenery: they never shove the hero or an enemy, nor hold a weight up.</summary>
    public static void KeepDebrisApart()
    {
        int debris = Layers.NameToLayer("TransparentFX");
        if (debris < 0) return;
        foreach (var name in DebrisIgnores)
        {
            int other = Layers.NameToLayer(name);
            if (other >= 0 && !Phys.GetIgnoreLayerCollision(debris, other)) Phys.IgnoreLayerCollision(debris, other);
        }
    }

    static readonly string[] DebrisIgnores = { "Player", "PlayerMove", "PlayerBack", "Enemy", "Boss", "EnemyDie", "Ragdoll", "Box", "EnemyCollider", "Target", "WeightFail", "TransparentFX" };

    /// <summary>A random tumble (a, b, 0) in local Euler degrees, a and b whole degrees in [0, 360).</summary>
    public static Vector3 RandomTumble() => new(Rand.Range(0, 360), Rand.Range(0, 360), 0f);
}
