using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>On the thrower's model: the throw clip's events, passed on to the thrower.</summary>
public class FlyWeaponContoller : Component
{
    public ThrowEnemy? enemy;

    /// <summary>Clip event: the weapon leaves the hand.</summary>
    public void OnThrow() => enemy?.OnThrow();

    /// <summary>Clip event: a new weapon in the hand.</summary>
    public void OnCreate() => enemy?.OnCreateWeapon();
}
