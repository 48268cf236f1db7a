using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

/// <summary>
/// An enemy behind a glass slab: it walks between two markers (forward one way, backing up the other), stops to
/// stare when it sees the hero, turns about when it walks into a weight, and never attacks. The hero bounces off
/// the glass; only a hit that reaches the body (from behind, or over the top) or a falling weight kills it.
/// </summary>
public class ShieldEnemy : EnemyController
{
    public Node? leftLimit, rightLimit;
    /// <summary>The glass: tag "Shield", a trigger volume (the bounce) and a solid box (what it stands on).</summary>
    public Node? shield;
    public float VELOCITY = 0.5f;
    public bool isMoveRight = true;
    /// <summary>Laid over the glass when the enemy dies.</summary>
    public Material? glassGray;
    [NotSerialized] public SequenceHandle moveSequence;

    const float TurnPause = 0.3f;
    const float MinLeg = 2f;
    const float StareEvery = 0.5f;

    Action? _arrived, _move;

    public override void Awake()
    {
        // The limits stay where the level put them while the enemy walks.
        leftLimit?.SetParent(null, true);
        rightLimit?.SetParent(null, true);
        base.Awake();
        Move();
        if (isMoveRight) animController?.ShieldMove(); else animController?.ShieldMoveBack();
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.IsTrigger = true;
        if (shield != null)
        {
            var mc = shield.GetComponent<MeshCollider>();
            if (mc != null) mc.Enabled = true;
            var box = shield.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = true;
        }
    }

    /// <summary>One leg of the patrol toward the limit ahead: at least 2 s whatever the distance.</summary>
    public void Move()
    {
        moveSequence.Stop();
        if (!isAlive) return;
        float f = scaleFactor;
        Node.LocalScale = new Vector3(f, f, f);
        var limit = isMoveRight ? rightLimit : leftLimit;
        if (limit == null || !limit.Exists) return;
        float target = limit.Position.X;
        float speed = VELOCITY > 1e-4f ? VELOCITY : 0.5f;
        float duration = MathF.Max(MathF.Abs(target - Node.Position.X) / speed, MinLeg);
        Node.DOMoveX(target, duration).SetEase(Ease.Linear).OnComplete(_arrived ??= Arrived);
    }

    void Arrived()
    {
        bool wasRight = isMoveRight;
        isMoveRight = !isMoveRight;
        if (wasRight) animController?.ShieldMoveBack(); else animController?.ShieldMove();
        EmitEnemy("turned");
        if (Node.ActiveInHierarchy) moveSequence = StartSequence(After(TurnPause, _move ??= Move));
    }

    public override void ChangeDirectionMove()
    {
        if (!isAlive) return;
        Node.DOKill();
        moveSequence.Stop();
        bool wasRight = isMoveRight;
        isMoveRight = !isMoveRight;
        if (wasRight) animController?.ShieldMoveBack(); else animController?.ShieldMove();
        EmitEnemy("turned");
        if (Node.ActiveInHierarchy) moveSequence = StartSequence(After(TurnPause, _move ??= Move));
    }

    public override void SeePlayer(Node playerNode)
    {
        base.SeePlayer(playerNode);
        if (!isAlive) return;
        Node.DOKill();
        moveSequence.Stop();
        animController?.ShieldIdle();
    }

    public override void PlayerExit()
    {
        base.PlayerExit();
        // A dead enemy's sight closing must not set it walking again.
        if (!isAlive) return;
        animController?.ReturnSpeed();
        Move();
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (state == 0 && isAlive) CheckFailing();
        if (isAlive)
        {
            if (state <= 0) return;
            var hero = PlayerController.Instance;
            if (hero == null || !hero.Exists || Vector3.Distance(hero.Node.Position, Node.Position) > distanceSee)
            {
                PlayerExit();
                return;
            }
            countTime += dt;
            if (countTime >= StareEvery)
            {
                countTime = 0f;
                float f = scaleFactor;
                bool heroRight = hero.Node.Position.X > Node.Position.X;
                Node.LocalScale = heroRight == isMoveRight ? new Vector3(f, f, f) : new Vector3(f, f, -f);
            }
            return;
        }
        GreyOut(dt);
    }

    public override void OnHit(Vector3 direction, bool isPlayer)
    {
        if (!isAlive || isHasBarriel)
        {
            base.OnHit(direction, isPlayer);
            return;
        }
        StopAllSequences();
        moveSequence = default;
        base.OnHit(direction, isPlayer);
        KnockTheGlassAway(direction);
    }

    void KnockTheGlassAway(Vector3 direction)
    {
        if (shield == null || !shield.Exists) return;
        shield.SetParent(null, true);
        shield.LayerName = "EnemyDie";
        var box = shield.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var mc = shield.GetComponent<MeshCollider>();
        if (mc != null) mc.IsTrigger = false;
        var glass = shield.GetComponentInChildren<MeshRenderer>();
        if (glass != null && glassGray != null)
        {
            var current = glass.SharedMaterial;
            glass.SharedMaterials = new[] { current, glassGray };
        }
        var body = shield.GetComponent<Rigidbody>() ?? shield.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        body.AddForce(new Vector3(-60f * direction.X, 100f, 0f));
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (shield != null && shield.Exists && shield.Parent != Node) shield.SetActive(false);
    }
}
