using System.Numerics;
using Vortana.Engine;

namespace Vortana.Controller;

// The hero's per-frame step, one sequential method: its order matters (the watchdog and the grey-out run
// even when the hero is out of control; aiming may end the step early).
public partial class PlayerController
{
    /// <summary>Slot 6: the per-frame step.</summary>
    public override void Update()
    {
        // A press in mid-air launches the hero now that this frame's physics is over.
        ApplyPendingLaunch();

        // 1. A slowed game is put back to normal speed after 2 real seconds, whatever holds it.
        TimeScaleWatchdog();

        // 2. Shield re-bounce cool-down.
        if (timeCheckStay > 0f) timeCheckStay -= Time.DeltaTime;

        // 3. Grey-out of a body that lost its duel.
        CheckGrayMar();

        // 4. The rest only for a hero in play.
        if (animController == null || isGameOver || endPvp || !isStart || isWin || !canControl) return;

        // 5. Press timer; a falling hero keeps its corrector under it.
        if (isInputDown) countTimeHover += Time.UnscaledDeltaTime;
        else if (isFail || idleState == IDLE_STATE.TURN_BACK) playerCheck?.OnCheckLimit(Position);

        // 6. A hero standing on a ground or hanging from a ceiling does not drift.
        if ((idleState == IDLE_STATE.GROUND || idleState == IDLE_STATE.CELING) && countTimeSlowmotion <= 0f && !isFail)
            Velocity = Vector3.Zero;
        if (Velocity.Z > 0f) Velocity = Vector3.Zero;

        // 7. Mid-air slow motion runs out.
        SlowMotionCountdown();

        // 8. Aiming while the finger is down.
        if (actionState == ACTION_STATE.SEE || actionState == ACTION_STATE.SEE_AIR)
        {
            if (!isInputDown) return;
            if (!AimAndTarget()) return;
        }

        // 9. A hero moving along a web looks ahead for the blow it is about to land; one that stopped short of
        // it (landed in front of the enemy) has no blow coming and gets the normal speed back.
        if (Node.Layer == LayerPlayerMove) AboutToHitCheck();
        else if (enemyAboutAttack != null) EndAboutToHit();
    }
}
