using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

// Press, aim and release: the finger down shows the aim pose (or freezes a flight in slow motion), two rays
// along the aim pick the target every frame, and the release fires the web when the press was long or dragged.
public partial class PlayerController
{
    /// <summary>Pixels of the 1080×1920 reference screen the aim pivot sits behind the press point, against the facing.</summary>
    const float AimPivotOffset = 30f;
    /// <summary>A release this many reference pixels from the press point fires even when it was quick.</summary>
    const float DragThreshold = 5f;

    // The pointer comes in window pixels; the two distances above are the reference screen's, so a drag aims the
    // same way in a small window, a full-screen one and a headless run.
    float WindowPixels(float referencePixels) => referencePixels * Vortana.Engine.UI.UiContext.Of(Node.Runtime!).ReferenceScale;
    const float StartMoveTime = 3f;

    static readonly int SurfaceMask = Layers.GetMask("Default", "ItemTouch");
    static readonly int LineMask = Layers.GetMask("Enemy", "Default", "Box");

    protected bool CanPress() => animController != null && !isGameOver && !isWin && isStart && !isPull;
    protected bool CanRelease() => animController != null && !isGameOver && !isWin && canControl && isStart;

    /// <summary>Slot 4: the finger goes down.</summary>
    public virtual void OnInputDown()
    {
        if (!CanPress()) return;
        var anim = animController!;

        performSequence.Stop();
        quickAnimSequence.Stop();

        isInputDown = true;
        countTimeHover = 0f;
        anim.OffRope();
        anim.OffActionRope();
        Node.DOKill();   // freezes a slide or a flight where it is

        if (actionState != ACTION_STATE.FLY && actionState != ACTION_STATE.SEE_AIR)
        {
            anim.PlayAnimSee((int)idleState);
            ActionState = ACTION_STATE.SEE;
        }
        else
        {
            // Mid-air: the hero drifts on under gravity, in slow motion, while the player aims again.
            if (Velocity == Vector3.Zero)
            {
                // A flight is a tween, so the body is still: it is launched along the flight, under gravity,
                // once this frame's physics (timed at the old speed) is over.
                _launch = direction * GameData.MoveSpeed;
                _launchPending = true;
            }
            else UseGravity = true;
            SetTimeScale(GameData.SlowingFactor);
            StartSlowMotion(GameData.TimeSlowmotionWhenFly);
            anim.PlayAnimSee(4);
            ActionState = ACTION_STATE.SEE_AIR;
        }

        anim.ActiveArrow(true);

        if (!isBot)
        {
            var p = Input.PointerPosition;
            posClick = new Vector3(p.X + Facing * -WindowPixels(AimPivotOffset), p.Y, 0f);
            checkClick = new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Slot 5: the finger comes up.</summary>
    public virtual void OnInputUp()
    {
        if (!CanRelease()) return;

        isInputDown = false;
        _launchPending = false;
        quickAnimSequence.Stop();
        SetTimeScale(1f);
        countTimeSlowmotion = 0f;
        UseGravity = false;
        Velocity = Vector3.Zero;   // a hero released in mid-air stays where it is

        if (isPull) return;
        if (!targetObject) { PlayAnimIdle(); return; }   // none, or destroyed since it was aimed at
        if (!ReleaseFires()) { PlayAnimIdle(); return; }

        if (targetObject!.CompareTag("Rock"))
        {
            moveAction = _rockAction;
            ShootWeb(false);
            return;
        }
        if (targetObject.CompareTag("Switch"))
        {
            moveAction = _switchAction;
            ShootWeb(false);
            return;
        }

        moveTime = StartMoveTime;
        if (ReferenceEquals(targetObject, lastTarget) && (actionState == ACTION_STATE.IDLE || actionState == ACTION_STATE.SEE))
        {
            Action? slide = null;
            if (idleState == IDLE_STATE.GROUND || idleState == IDLE_STATE.CELING)
            {
                moveTime = MathF.Min(MathF.Abs(targetPoint.X - Position.X) / GameData.SpeedMoveOnPlane, GameData.TimeMaxCharacterMove);
                ActionState = ACTION_STATE.IDLE;
                RotatePlayer();
                animController!.PlayAnimSwing(1, true);
                slide = _slideXAction;
            }
            else if (idleState == IDLE_STATE.WALL)
            {
                moveTime = MathF.Min(MathF.Abs(targetPoint.Y - Position.Y) / GameData.SpeedMoveOnPlane, GameData.TimeMaxCharacterMove);
                ActionState = ACTION_STATE.IDLE;
                RotatePlayer();
                animController!.PlayAnimSwing((int)rotState, true);
                slide = _slideYAction;
            }
            if (slide != null)
            {
                moveAction = slide;
                if (enemyTarget != null) PlayAnimAttack();
                ShootWeb(true);
                return;
            }
            if (enemyTarget == null) PlayAnimIdle();
        }

        // Flight.
        ActionState = ACTION_STATE.FLY;
        var to = targetPoint - Position;
        float distance = to.Length();
        moveTime = distance / GameData.MoveSpeed;
        Node.DOKill();
        checkCollision = false;
        direction = distance > 1e-6f ? to / distance : Vector3.Zero;
        moveTime = MathF.Min(moveTime, GameData.TimeMaxCharacterMove);
        moveAction = _flightAction;
        ShootWeb(true);
    }

    /// <summary>A release fires when the press lasted long enough or the finger moved.</summary>
    protected bool ReleaseFires()
    {
        if (countTimeHover >= GameData.TimeHoverNoFly) return true;
        if (isBot) return false;
        var p = Input.PointerPosition;
        return Vector2.Distance(p, new Vector2(checkClick.X, checkClick.Y)) >= WindowPixels(DragThreshold);
    }

    /// <summary>Sends the web end to the aimed point; the move starts when it arrives.</summary>
    protected void ShootWeb(bool splat) =>
        animController!.SetRopeEndPoint(hitPoint, direction, nextState, idleState, splat);

    /// <summary>
    /// Aiming and targeting: turns the aim, poses it and casts the two rays. False ends the per-frame step
    /// (an item or an unknown thing was aimed at).
    /// </summary>
    protected bool AimAndTarget()
    {
        var anim = animController!;
        if (!isBot)
        {
            // Window pixels grow downward; the aim vector is y up.
            var p = Input.PointerPosition;
            var d = new Vector2(p.X - posClick.X, posClick.Y - p.Y);
            if (d.LengthSquared() > 1e-8f) vectorLookAt = Vector2.Normalize(d);
        }
        var look = vectorLookAt.LengthSquared() > 1e-12f ? Vector2.Normalize(vectorLookAt) : new Vector2(1f, 0f);

        TurnAimNode(anim, look);
        zRotate = AimAngle(look);
        rotState = zRotate < 10f || zRotate > 350f ? ROTATE_STATE.TOP
                 : zRotate < 50f || zRotate > 310f ? ROTATE_STATE.DIAGOL
                 : zRotate < 120f || zRotate > 240f ? ROTATE_STATE.HORIZONTAL
                 : ROTATE_STATE.DOWN;
        anim.StartRecord(zRotate);

        var origin = Position;
        var aim = new Vector3(look.X, look.Y, 0f);

        if (Phys.Raycast(origin, aim, out var hit, float.PositiveInfinity, SurfaceMask))
        {
            var node = hit.Node;
            if (node.CompareTag("Rock") || node.CompareTag("Switch"))
            {
                targetObject = node;
                hitPoint = hit.Point;
                MoveMarker(hit.Point);
                return false;
            }
            IDLE_STATE kind;
            if (node.CompareTag("Ground")) kind = IDLE_STATE.GROUND;
            else if (node.CompareTag("Wall")) kind = IDLE_STATE.WALL;
            else if (node.CompareTag("Celing")) kind = IDLE_STATE.CELING;
            else return false;

            targetObject = node;
            if (hit.Point != hitPoint)
            {
                hitPoint = hit.Point;
                MoveMarker(hit.Point);
                nextState = kind;
                targetPoint = CorrectedPoint(hit.Point);
            }
            MoveMarker(hit.Point);
        }

        if (Phys.Raycast(origin, aim, out hit, float.PositiveInfinity, LineMask))
        {
            // The web ends on the first thing on the line, an enemy in front of the wall for instance.
            hitPoint = hit.Point;
            var node = hit.Node;
            if (node.CompareTag("Enemy") || node.CompareTag("Box"))
            {
                // A thrower hidden behind its crate cannot be aimed at: the aim stays as it was.
                if (node.GetComponent<ThrowEnemy>() is { IsSheltered: true }) return false;
                enemyTarget = node;
            }
            else if (node.CompareTag("Rock") || node.CompareTag("Switch")) enemyTarget = node;
            else enemyTarget = null;
        }
        else enemyTarget = null;
        return true;
    }

    void MoveMarker(Vector3 point)
    {
        if (hitTrans) hitTrans!.Position = point;
    }

    /// <summary>The landing point for a point on a surface, through the corrector (the point itself without one).</summary>
    protected Vector3 CorrectedPoint(Vector3 point)
    {
        if (playerCheck == null) return point;
        playerCheck.OnCheckLimit(point);
        return playerCheck.Position;
    }

    /// <summary>The aim angle of a screen vector (y up): 0 straight up, 90 left, 180 straight down, 270 right.</summary>
    public static float AimAngle(Vector2 look)
    {
        float deg = MathF.Atan2(-look.X, look.Y) * MathX.Rad2Deg;
        if (deg < 0f) deg += 360f;
        return deg >= 360f ? 0f : deg;
    }

    /// <summary>
    /// Turns the model's aim node so that it faces the world forward axis and its up axis (toward the aim node
    /// <c>Up</c>) points along the aim in the world. The turn is worked out in the aim node's parent space, so a
    /// hero mirrored by its facing still shows and casts the aim the finger gives.
    /// </summary>
    static void TurnAimNode(PlayerAnimationConrtoller anim, Vector2 look)
    {
        var node = anim.Direction;
        if (node == null) return;
        var up = new Vector3(look.X, look.Y, 0f);
        var forward = Vector3.UnitZ;
        var parent = node.Parent;
        if (parent != null && Matrix4x4.Invert(parent.WorldMatrix, out var inv))
        {
            up = Vector3.TransformNormal(up, inv);
            forward = Vector3.TransformNormal(forward, inv);
        }
        node.LocalRotation = MathX.LookRotation(forward, up);
    }

    /// <summary>The aim in the world: from the aim node to its <c>Up</c> point, or the aim vector without a rig.</summary>
    public Vector3 AimDirection()
    {
        var from = animController?.Direction;
        var to = animController?.Up;
        if (from && to)
        {
            var d = to!.Position - from!.Position;
            if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        }
        var v = vectorLookAt.LengthSquared() > 1e-12f ? Vector2.Normalize(vectorLookAt) : new Vector2(1f, 0f);
        return new Vector3(v.X, v.Y, 0f);
    }
}
