using Vortana.Engine;
using Vortana.Engine.Animation;

namespace Vortana.Controller;

/// <summary>
/// The voice of a boss's two state machines: the body ("Attack", "Die", triggers "Jump", "Idle1", "Idle2") and
/// the hit flash (triggers "OnHit", "OnNormal"). Clip events call <see cref="EndIdle1"/> and
/// <see cref="EndIdle2"/> at the end of the two idle loops: the second idle plays from the second loop on.
/// </summary>
public class BossAnimationController : Component
{
    public Animator? anim;
    public Animator? animHit;
    [NotSerialized] public bool onAttack;
    /// <summary>The hit flash is on.</summary>
    [NotSerialized] public bool isOnHit;
    /// <summary>Level time (scaled) of the last flash change.</summary>
    [NotSerialized] public float cacheTimeHit = float.NegativeInfinity;
    /// <summary>Idle loops played since the last second idle.</summary>
    [NotSerialized] public int countIdle;

    const float FlashDebounce = 0.1f;
    const float DieFade = 0.2f;

    public override void Awake() => anim ??= GetComponent<Animator>();

    /// <summary>Straight into the attack (the flag is kept for the clip's callers and changes nothing).</summary>
    public void PlayerAnimAttack(bool isTrigger)
    {
        onAttack = true;
        anim?.Play("Attack", 0, 0f);
    }

    public void Rebind() => anim?.Rebind();

    public void PlayAnimDie()
    {
        onAttack = false;
        anim?.CrossFadeInFixedTime("Die", DieFade, 0, 0f);
    }

    public void PlayAnimJump() => anim?.SetTrigger("Jump");

    public void PlayAnimIdle()
    {
        onAttack = false;
        anim?.SetTrigger("Idle1");
    }

    /// <summary>Turns the hit flash on or off; changes closer than 0.1 s of level time are dropped.</summary>
    public void OnHit(bool enable)
    {
        if (enable == isOnHit) return;
        float now = Time.TimeSinceLevelLoad;
        if (now - cacheTimeHit <= FlashDebounce) return;
        isOnHit = enable;
        cacheTimeHit = now;
        animHit?.SetTrigger(enable ? "OnHit" : "OnNormal");
    }

    /// <summary>Clip event at the end of "Idle1".</summary>
    public void EndIdle1()
    {
        countIdle++;
        if (countIdle >= 2) anim?.SetTrigger("Idle2");
    }

    /// <summary>Clip event at the end of "Idle2".</summary>
    public void EndIdle2()
    {
        countIdle = 0;
        anim?.SetTrigger("Idle1");
    }

    public IEnumerator<Wait> IE_Event(float time, Action action) => After(time, action);
}
