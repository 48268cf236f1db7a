using Vortana.Engine;
using Vortana.Engine.Animation;

namespace Vortana.Controller;

/// <summary>
/// The only voice of an enemy's state machine: attacks, falls, deaths, the shield enemy's walk, and the idle
/// variations an idle enemy plays every 3 to 6 seconds. Clip events call <see cref="EndIdle"/> (end of every idle
/// variation and attack), <see cref="OnShiledBack"/>, <see cref="ShieldTurnBack"/> and <see cref="SetSpeedAnim"/>.
/// </summary>
public class EnemyAnimationController : Component
{
    public Animator? anim;
    /// <summary>A shield enemy's model: it walks instead of idling.</summary>
    public bool isShield;
    /// <summary>The idle variation waiting to play.</summary>
    [NotSerialized] public SequenceHandle idleSequence;
    /// <summary>An attack was asked for and its clip has not ended yet.</summary>
    [NotSerialized] public bool onAttack;

    static readonly string[] IdleVariations = { "idle2", "idle3", "idle4" };
    DelayedCall? _idleCall;
    Action? _playIdle;
    int _idleIndex;

    public override void Awake()
    {
        anim ??= GetComponent<Animator>();
        _idleCall = new DelayedCall(this);
        _playIdle = PlayIdleVariation;
        if (!isShield) RandomAnimIdle();
    }

    /// <summary>
    /// Schedules one idle variation 3 to 6 s from now, in place of any still waiting (so schedules never pile
    /// up); it is skipped if an attack started meanwhile.
    /// </summary>
    public void RandomAnimIdle()
    {
        if (onAttack || _idleCall == null) return;
        float wait = Rand.Range(3f, 6f);
        _idleIndex = Rand.Range(2, 5);
        idleSequence = _idleCall.Start(wait, _playIdle!);
    }

    void PlayIdleVariation()
    {
        if (onAttack) return;
        anim?.SetTrigger(IdleVariations[_idleIndex - 2]);
    }

    /// <summary>Clip event at the end of every idle variation and attack: back to the idle loop.</summary>
    public void EndIdle()
    {
        if (anim != null) anim.Speed = 1f;
        onAttack = false;
        anim?.SetTrigger("idle1");
        RandomAnimIdle();
    }

    /// <summary>An attack: by trigger, or straight into the state from a fresh state machine.</summary>
    public void PlayerAnimAttack(string animName, bool isTrigger)
    {
        onAttack = true;
        if (anim == null) return;
        if (isTrigger) anim.SetTrigger(animName);
        else
        {
            anim.Rebind();
            anim.Play(animName, 0, 0f);
        }
    }

    public void PlayAnimFail() => anim?.SetTrigger("fail");
    public void PlayAnimStandUp() => anim?.SetTrigger("standup");
    public void PlayAnimDie() => anim?.SetTrigger("die");

    public void ShieldMove() => Trigger("shield_walk");
    public void ShieldMoveBack() => Trigger("shield_walk_back");
    public void ShieldTurnBack() => Trigger("shield_180");

    /// <summary>The walking pose freezes.</summary>
    public void ShieldIdle() { if (anim != null) anim.Speed = 0f; }

    public void ReturnSpeed() { if (anim != null) anim.Speed = 1f; }

    /// <summary>Clip event of the shield enemy's about-turn: the enemy root flips and walks on.</summary>
    public void OnShiledBack()
    {
        var root = Node.Parent ?? Node;
        var s = root.LocalScale;
        root.LocalScale = new System.Numerics.Vector3(1f, 1f, -s.Z);
        ShieldMove();
    }

    public void SetSpeedAnim(float value) { if (anim != null) anim.Speed = value; }

    public IEnumerator<Wait> IE_Event(float time, Action action) => After(time, action);

    void Trigger(string name)
    {
        if (anim == null) return;
        anim.SetTrigger(name);
        anim.Speed = 1f;
    }
}
