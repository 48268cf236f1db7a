namespace Vortana.Engine.Physics;

/// <summary>Base of the collider components. (Placeholder until the physics layer lands.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
