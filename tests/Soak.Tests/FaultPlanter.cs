using TollgroveSDK;
using Vortana.Controller;
using Vortana.Engine;

// The soak drives process-wide game statics (mode flags, singletons, the log's listeners): one run at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vortana.Soak.Tests;

public enum Fault { None, SlowMotionLeft, NonFiniteHero, ThrowingStep, InputHandlerThrow, DeafHero, ErrorLine }

/// <summary>
/// A stand-in for a broken game part: it rides along in the soaked scene (surviving scene reloads) and, from
/// <see cref="FromFrame"/> on and once the hero is in play, does one thing wrong. <see cref="FiredAt"/> is the
/// frame it first did it, -1 while it has not.
/// </summary>
public sealed class FaultPlanter : Component
{
    public Fault Fault;
    public long FromFrame;
    public long FiredAt = -1;

    long Frame => Node.Runtime!.Clock.FrameCount;
    Action? _afterInput;

    static PlayerController? HeroInPlay()
    {
        var hero = MapView.InstanceOrNull?._player;
        if (hero == null || !hero.Exists || PlayerController.isGameOver) return null;
        return UIManager.InstanceOrNull is { CurrentScreen: SCREEN_CODE.GAME } ? hero : null;
    }

    /// <summary>True on the first frame the fault may act (the hero in play, past the start frame).</summary>
    bool FirstTime()
    {
        if (FiredAt >= 0 || Frame < FromFrame || HeroInPlay() == null) return false;
        FiredAt = Frame;
        return true;
    }

    // A handler on the runtime's own input event, outside the component steps: the runtime catches what it throws
    // and logs it. (Start, not OnEnable: the fault is chosen after the component is added.)
    public override void Start()
    {
        if (Fault != Fault.InputHandlerThrow) return;
        _afterInput = ThrowFromTheInputEvent;
        Node.Runtime!.AfterInput += _afterInput;
    }

    public override void OnDestroy()
    {
        if (_afterInput != null) Node.Runtime?.AfterInput -= _afterInput;
    }

    void ThrowFromTheInputEvent()
    {
        if (FirstTime()) throw new InvalidOperationException("planted fault: a throw from the input event");
    }

    public override void Update()
    {
        if (Fault == Fault.ThrowingStep && FirstTime()) throw new InvalidOperationException("planted fault: a per-frame step that throws");
    }

    // After every other per-frame step, so the hero's own watchdog and resets cannot undo it before the soak looks.
    public override void LateUpdate()
    {
        switch (Fault)
        {
            case Fault.SlowMotionLeft:
                // Someone keeps writing half speed, every frame, whatever the finger does.
                if (FiredAt >= 0 || FirstTime()) Time.TimeScale = 0.5f;
                break;
            case Fault.NonFiniteHero:
                if (FirstTime()) HeroInPlay()!.Node.Position = new System.Numerics.Vector3(float.NaN, 0f, 0f);
                break;
            case Fault.DeafHero:
                // Presses on the play area no longer reach the hero: it can aim at nothing and shoot nothing.
                if ((FiredAt >= 0 || FirstTime()) && ListenInput.InstanceOrNull is { } input)
                {
                    input.actionInputDown = null;
                    input.actionInputUp = null;
                }
                break;
            case Fault.ErrorLine:
                if (FirstTime()) Log.Error("planted fault: a part that reports an error");
                break;
        }
    }
}
