using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

// Landing by contact: touching the aimed surface (or any surface while falling or knocked back) ends the move
// there, before the flight reaches its target point. A first touch of an enemy, a boss or a crate is a blow
// (Combat).
public partial class PlayerController
{
    public override void OnCollisionEnter(Collision collision)
    {
        if (isGameOver || isOnHit) { cacheENV = collision; return; }
        CollisionEvent(collision);
        BodyContact(collision.Node);
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (isGameOver || isOnHit) { cacheENV = collision; return; }
        CollisionEvent(collision);
    }

    /// <summary>The landing part of a surface contact.</summary>
    public void CollisionEvent(Collision collision)
    {
        cacheENV = null;
        if (isInputDown) return;
        var node = collision.Node;
        if (!ReferenceEquals(node, targetObject) && !isFail && idleState != IDLE_STATE.TURN_BACK) return;

        if (node.CompareTag("Ground"))
        {
            if (ReferenceEquals(node, lastTarget)) return;
            lastTarget = node;
            targetObject = null;
            if (nextState != IDLE_STATE.GROUND && idleState != IDLE_STATE.TURN_BACK && !isFail) return;
            IdleState = IDLE_STATE.GROUND;
            SnapToCorrector();
            EndMove(true, false);
            cachePos = Position;
            cacheIdle = IDLE_STATE.GROUND;
            cacheLastTarget = node;
            EmitLanded(node);
        }
        else if (node.CompareTag("Wall"))
        {
            if (ReferenceEquals(node, lastTarget)) return;
            lastTarget = node;
            targetObject = null;
            if (nextState != IDLE_STATE.WALL && idleState != IDLE_STATE.TURN_BACK) return;
            // A wall on the hero's right makes it face +1 and aim down and away; any other wall the mirror.
            bool right = node.GetComponent<ReferenceENV>()?.envType == ENV_TYPE.WALL_RIGHT;
            zRotate = right ? 200f : 100f;
            SetFacing(right ? 1 : -1);
            // The wall idle state is taken when the flight reaches its point.
            EndMove(true, false);
            EmitLanded(node);
        }
        else if (node.CompareTag("Celing"))
        {
            if (ReferenceEquals(node, lastTarget)) return;
            lastTarget = node;
            targetObject = null;
            if (nextState != IDLE_STATE.CELING && idleState != IDLE_STATE.TURN_BACK) return;
            IdleState = IDLE_STATE.CELING;
            SnapToCorrector();
            EndMove(true, false);
            EmitLanded(node);
        }
    }

    void SnapToCorrector()
    {
        if (playerCheck == null) return;
        playerCheck.OnCheckLimit(Position);
        Node.Position = playerCheck.Position;
    }
}
