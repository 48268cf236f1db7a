using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vortana.Engine.Physics;

/// <summary>A Jitter shape that knows which collider component it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox : BoxShape, IColliderShape
{
    public OwnedBox(Collider owner, JVector size) : base(size) { Owner = owner; }
    public Collider Owner { get; }
}

internal sealed class OwnedSphere : SphereShape, IColliderShape
{
    public OwnedSphere(Collider owner, float radius) : base(radius) { Owner = owner; }
    public Collider Owner { get; }
}

internal sealed class OwnedCapsule : CapsuleShape, IColliderShape
{
    public OwnedCapsule(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; }
    public Collider Owner { get; }
}

/// <summary>A shape placed away from its body's origin (a collider with a centre, or a child collider of a compound body).</summary>
internal sealed class OwnedTransformed : TransformedShape, IColliderShape
{
    public OwnedTransformed(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) { Owner = owner; }
    public Collider Owner { get; }
}
