namespace Vortana.Engine.Physics;

/// <summary>The runtime's physics world. (Placeholder until the physics layer lands: steps do nothing.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Runtime _rt;
    internal PhysicsWorld(Runtime rt) { _rt = rt; }

    /// <summary>One physics step of <paramref name="dt"/> seconds: sync moved nodes to bodies, step, write back, dispatch contacts.</summary>
    internal void Step(float dt) { }

    public void Dispose() { }
}
