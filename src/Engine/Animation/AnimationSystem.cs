namespace Vortana.Engine.Animation;

/// <summary>Advances every animator once per frame. (Placeholder until the animation layer lands.)</summary>
public sealed class AnimationSystem
{
    readonly Runtime _rt;
    internal AnimationSystem(Runtime rt) { _rt = rt; }
    internal void Update(float dt, float unscaledDt) { }
}
