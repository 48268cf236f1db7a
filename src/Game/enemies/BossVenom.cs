using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

/// <summary>
/// The lightning boss. Its attack lasts 1.5 s: half a second in, its attack effect object comes on (trigger
/// "show") with its crackle of lightning and the hit box that hurts the hero while it shows; the end of the
/// attack switches it off again. A hit that cuts the attack short, or kills the boss, puts the lightning out
/// with it, and a lightning still waiting to strike never comes: a dead boss casts nothing.
/// <para>Overrides: <see cref="Awake"/> (creation), <see cref="Attack"/>, <see cref="EndAttack"/>.</para>
/// </summary>
public class BossVenom : BossController
{
    /// <summary>The attack effect object's state machine: its node is the object shown during the attack.</summary>
    public Animator? effectAttack;
    /// <summary>The crackle played as the effect comes on.</summary>
    public ParticleSystem? effectLighting;

    /// <summary>Length of the attack, scaled seconds.</summary>
    public const float AttackTime = 1.5f;
    /// <summary>Seconds into the attack when the lightning strikes.</summary>
    public const float ShowDelay = 0.5f;

    DelayedCall? _showCall;
    Action? _show;

    /// <summary>Whether the attack effect object is on (the lightning and its hit box are there).</summary>
    public bool IsEffectShown => effectAttack != null && effectAttack.Node.ActiveSelf;

    public override void Awake()
    {
        base.Awake();
        timeEffectAttack = AttackTime;
        _showCall = new DelayedCall(this);
        _show = ShowEffect;
        // The template keeps the effect off; one left on would hurt the hero before any attack.
        HideEffect();
    }

    public override void Attack()
    {
        base.Attack();
        _showCall!.Start(ShowDelay, _show!);
    }

    public override void EndAttack()
    {
        base.EndAttack();
        _showCall?.Stop();
        HideEffect();
    }

    void ShowEffect()
    {
        if (!isAlive || !IsAttacking || effectAttack == null) return;
        effectAttack.Node.SetActive(true);
        effectAttack.SetTrigger("show");
        effectLighting?.Play();
    }

    void HideEffect()
    {
        effectLighting?.Stop();
        effectAttack?.Node.SetActive(false);
    }
}
