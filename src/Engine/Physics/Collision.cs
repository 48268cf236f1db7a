namespace Vortana.Engine.Physics;

/// <summary>A contact report. (Placeholder until the physics layer lands.)</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }
    public Node? Node => Collider?.Node;
}
