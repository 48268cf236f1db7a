using System.Numerics;
using Vortana.Engine;
using Vortana.View;

namespace Vortana.Controller;

// What happens once the web has arrived: a slide along the surface the hero stands on, a straight flight to a
// new surface, or the web's work on a rock or a switch; then the end of the move, the idle pose and the facing.
public partial class PlayerController
{
    /// <summary>The early landing pose shows this long before the flight arrives.</summary>
    const float EarlyPoseLead = 0.15f;
    /// <summary>A flight to a ceiling shorter than this shows no swing pose.</summary>
    const float ShortFlight = 0.25f;
    const float SlowMoveFactor = 2.5f;

    static readonly int LayerPlayer = Layers.NameToLayer("Player");
    static readonly int LayerPlayerMove = Layers.NameToLayer("PlayerMove");

    /// <summary>The web end reached its target: run the move waiting for it, once.</summary>
    public void OnRopeGoEnd()
    {
        var action = moveAction;
        moveAction = null;
        action?.Invoke();
    }

    void RockAction()
    {
        animController?.OffRope();
        CrackRock(targetObject);
        EndMoveOrFall();
    }

    void SwitchAction()
    {
        animController?.OffRope();
        // the web may have caught a part of the switch: the switch itself is the nearest one above
        var gate = targetObject?.GetComponent<GateSwitchView>() ?? targetObject?.GetComponentInParent<GateSwitchView>();
        gate?.ChangeState();
        EndMoveOrFall();
    }

    // A web to an item from a surface leaves the hero where it is; from mid-air it falls.
    void EndMoveOrFall()
    {
        if (actionState == ACTION_STATE.IDLE || actionState == ACTION_STATE.SEE) EndMove(false, true);
        else Failing();
    }

    void SlideAlongX() => Slide(alongY: false);
    void SlideAlongY() => Slide(alongY: true);

    void Slide(bool alongY)
    {
        isFail = false;
        animController?.OffRope();
        animController?.RopePullBack(moveTime, targetPoint, enemyTarget);
        EnterMovingLayer();
        isMove = true;
        if (endPvp) return;
        var tween = alongY ? Node.DOMoveY(targetPoint.Y, moveTime) : Node.DOMoveX(targetPoint.X, moveTime);
        tween.SetEase(Ease.Linear).OnComplete(_slideDone);
    }

    void SlideDone()
    {
        if (isGameOver) return;
        PlayAnimIdle();
        LeaveMovingLayer();
        isMove = false;
    }

    void FlightAction()
    {
        RotatePlayer();
        EnterMovingLayer();
        isMove = true;
        animController?.RopePullBack(moveTime, targetPoint, enemyTarget);

        bool skipSwing = false;
        if (nextState == IDLE_STATE.CELING || nextState == IDLE_STATE.GROUND)
        {
            _earlyPoseState = nextState == IDLE_STATE.CELING ? 3 : 1;
            quickAnimSequence = _quickAnim!.Start(moveTime - EarlyPoseLead, _earlyPose!);
            skipSwing = nextState == IDLE_STATE.CELING && moveTime < ShortFlight;
        }

        isFail = false;
        IdleState = IDLE_STATE.AIR;

        // A slow mover takes longer over the flight itself; the web and the early pose keep the real length.
        float flightTime = isSlowMove ? moveTime * SlowMoveFactor : moveTime;
        if (!endPvp) Node.DOMove(targetPoint, flightTime).SetEase(Ease.Linear).OnComplete(_arrive);

        // With an enemy, a crate, a rock or a switch on the line the hero takes an attack pose instead.
        if (enemyTarget != null) PlayAnimAttack();
        else if (!skipSwing) animController?.PlayAnimSwing((int)rotState, true);
    }

    // The landing pose shows while the web still pulls: the web is let go when the hero lands.
    void ShowEarlyPose() => animController?.PlayAnimIdle(_earlyPoseState, false);

    // The flight reached its target point.
    void Arrive()
    {
        if (isGameOver) return;
        LeaveMovingLayer();
        isMove = false;
        IdleState = nextState;
        EndMove(true, true);
        if (idleState == IDLE_STATE.GROUND)
        {
            cachePos = Position;
            // A contact landing on the way has already recorded the ground and cleared the target.
            cacheLastTarget = targetObject ? targetObject : lastTarget;
            cacheIdle = idleState;
        }
        EmitLanded(lastTarget);
    }

    /// <summary>A moving hero is on "PlayerMove": it turns thrown weapons back and hurts bots.</summary>
    protected void EnterMovingLayer()
    {
        if (!isChangeLayer) return;
        cacheLayer = "PlayerMove";
        if (!isOnHit) Node.Layer = LayerPlayerMove;
    }

    /// <summary>A resting hero is on "Player": it can be hurt.</summary>
    protected void LeaveMovingLayer()
    {
        if (!isChangeLayer) return;
        cacheLayer = "Player";
        if (!isOnHit) Node.Layer = LayerPlayer;
    }

    /// <summary>Slot 10: the move is over; the hero rests, faces its aim and shows its idle pose.</summary>
    public virtual void EndMove(bool isRotate, bool setLast)
    {
        if (idleState == IDLE_STATE.TURN_BACK) return;
        // The hero is on its surface: it lets go of the web (the early landing pose of a flight to a ground
        // or ceiling may already show, so the idle pose below would not do it).
        animController?.OffRope();
        checkCollision = true;
        Velocity = Vector3.Zero;
        UseGravity = false;
        LeaveMovingLayer();
        isMove = false;
        // A landing by contact clears the target after recording the surface; keep that record.
        if (setLast && targetObject) lastTarget = targetObject;
        PlayAnimIdle();
        if (isRotate) RotatePlayer();
        isFail = false;
    }

    /// <summary>Slot 8: stop and show the idle pose (the air idle, hovering, while aiming in mid-air).</summary>
    public virtual void PlayAnimIdle()
    {
        Velocity = Vector3.Zero;
        if (isFail) ActionState = ACTION_STATE.IDLE;
        else if (actionState == ACTION_STATE.SEE_AIR)
        {
            animController?.PlayAnimIdle(4);
            return;
        }
        ActionState = ACTION_STATE.IDLE;
        animController?.PlayAnimIdle((int)(checkCollision ? idleState : nextState));
    }

    /// <summary>
    /// Turns the hero to face its aim: angles above 180 face +1, below 180 face −1 (exactly 180 keeps the
    /// facing). Skipped once after a knock-back.
    /// </summary>
    public void RotatePlayer()
    {
        if (!isRotPlayer)
        {
            isRotPlayer = true;
            return;
        }
        int facing = Facing, next = facing;
        if (facing == -1 && zRotate > 180f) next = 1;
        else if (facing == 1 && zRotate < 180f) next = -1;
        if (next != facing)
        {
            // Mirroring the hero mirrors the aim node's children too: turning it the other way keeps the aim.
            var aim = animController?.Direction;
            if (aim)
            {
                var e = aim!.LocalEulerAngles;
                aim.LocalRotation = MathX.Euler(e.X, e.Y, -e.Z);
            }
        }
        SetFacing(next);
    }

    /// <summary>Sets the facing (the hero's local scale z) and turns the health bar with it.</summary>
    protected void SetFacing(int facing)
    {
        bool changed = facing != Facing;
        Node.LocalScale = new Vector3(1f, 1f, facing);
        var holder = imgHp ? imgHp!.Node.Parent : null;
        if (holder != null) holder.LocalScale = new Vector3(facing * 0.01f, 0.01f, 0.01f);
        if (changed) EmitHero();
    }

    /// <summary>The move failed: the hero falls until a ground catches it.</summary>
    public void Failing()
    {
        isFail = true;
        Velocity = new Vector3(0f, GameData.VelocityFail, 0f);
    }
}
