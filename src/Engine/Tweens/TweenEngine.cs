namespace Vortana.Engine.Tweens;

/// <summary>Runs the runtime's tweens. (Placeholder until the tween engine lands.)</summary>
public sealed class TweenEngine
{
    readonly Runtime _rt;
    internal TweenEngine(Runtime rt) { _rt = rt; }

    /// <summary>Advances every tween: scaled ones by <paramref name="dt"/>, real-time ones by <paramref name="unscaledDt"/>.</summary>
    internal void Update(float dt, float unscaledDt) { }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false) => 0;
}
