using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// On the bomb boss's model, beside its animator: the attack clip's events reach the boss through here
/// (a bomb in the hand, the throw, the end of the swing).
/// </summary>
public class GolbinAnimationHelper : Component
{
    public BossGolbin? boss;

    public void StartAttack() => boss?.StartAttack();

    public void ThrowBomb() => boss?.ThrowBomb();

    /// <summary>The clip's end: the boss ends its attack on its own clock.</summary>
    public void EndAttack() { }
}
