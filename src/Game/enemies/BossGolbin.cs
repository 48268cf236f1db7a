using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

/// <summary>
/// The bomb boss: a goblin riding a hovering board. Its attack clip puts a bomb in its hand
/// (<see cref="StartAttack"/>) and throws a pair of homing bombs (<see cref="ThrowBomb"/>). A hit knocks it off
/// the board, which keeps under it until it falls back on; then the board carries it to its next position, and
/// hits meanwhile are ignored. At its death the board falls away, grey.
/// <para>Riding, the boss stands on the board at local zero, the board in <see cref="contentBoss"/>; turning
/// is mirroring the container in x. Off the board the boss keeps the way it faced with its own scale z, as
/// every boss does.</para>
/// </summary>
public class BossGolbin : BossController
{
    /// <summary>Holds the board and the rider; moved between positions, mirrored to face the hero.</summary>
    public Node? contentBoss;
    /// <summary>The hovering board: the "Board" landing trigger, a solid box for its fall, the look.</summary>
    public Node? board;
    public Animator? animBoard;
    /// <summary>The hand: parent of a new bomb.</summary>
    public Node? contentBomb;
    public MeshRenderer? boardMesh;
    /// <summary>The bomb in the hand, if any.</summary>
    [NotSerialized] public Node? bomb;
    /// <summary>The board follows the boss's x (after a hit, until the boss is back on it).</summary>
    [NotSerialized] public bool updatePos;
    /// <summary>Moving to the next position with the board: hits are ignored.</summary>
    [NotSerialized] public bool isMove;

    const float AttackLength = 1.2f;
    const float MoveDelay = 0.45f, MoveTime = 0.5f;
    /// <summary>The first leg: this far toward the hero, and one unit up for one bomb and down for the other.</summary>
    const float FirstLegReach = 0.4f, FirstLegSpread = 1f;
    static readonly Vector3 BoardFallForce = new(100f, 100f, 0f);
    const string DeathMaterialPath = "Material/BossDie";

    DelayedCall? _moveCall;
    Action? _move, _arrived;
    bool _facingRight = true, _faced;

    /// <summary>Slot 1: creation.</summary>
    public override void Awake()
    {
        base.Awake();
        timeEffectAttack = AttackLength;
        _moveCall ??= new DelayedCall(this);
        _move ??= StartMove;
        _arrived ??= Arrive;
    }

    /// <summary>Slot 4: mirrors the board and the rider toward the hero.</summary>
    public override void RotateBoss()
    {
        var hero = PlayerController.Instance;
        if (hero == null || !hero.Exists || contentBoss == null) return;
        bool right = hero.Node.Position.X > Node.Position.X;
        if (_faced && right == _facingRight) return;
        _faced = true;
        _facingRight = right;
        contentBoss.LocalScale = new Vector3(right ? 1f : -1f, 1f, 1f);
    }

    /// <summary>Slot 8: the bars follow the boss; the board keeps under a boss knocked off it.</summary>
    public override void LateUpdate()
    {
        base.LateUpdate();
        if (!updatePos || board == null || !board.Exists) return;
        var b = board.Position;
        board.Position = new Vector3(Node.Position.X, b.Y, b.Z);
    }

    // ------------------------------------------------------------------ bombs (clip events)

    /// <summary>The attack clip's first event: a new bomb in the hand, harmless until thrown.</summary>
    public void StartAttack()
    {
        // Knocked off the board the hand stays empty, whatever is left of the clip.
        if (!isAlive || isOnHit || contentBomb == null) return;
        // A bomb still in the hand (a clip cut short) is the one thrown next: no second one on top of it.
        if (bomb != null && bomb.Exists && bomb.ActiveSelf && bomb.Parent == contentBomb) return;
        var b = SpawnBomb();
        if (b == null) return;
        bomb = b.Node;
        b.enemyAttack?.OffAttack();
    }

    /// <summary>
    /// The attack clip's throw: the bomb in hand and a second one fly their first leg together (the same time for
    /// both), 0.4 toward the hero, one a unit higher, one a unit lower; each starts homing when it gets there.
    /// An empty hand (the clip's first event never came) throws nothing.
    /// </summary>
    public void ThrowBomb()
    {
        var first = bomb;
        bomb = null;
        if (!isAlive || first == null || !first.Exists || !first.ActiveSelf) return;
        var a = first.GetComponent<GolbinBomb>();
        if (a == null) return;
        first.SetParent(null, true);
        var p = first.Position;
        var second = SpawnBomb();
        if (second != null)
        {
            second.Node.SetParent(null, true);
            second.Node.Position = p;
        }

        var hero = PlayerController.Instance;
        var toHero = hero != null && hero.Exists ? hero.Node.Position - p : Vector3.Zero;
        float d = toHero.Length();
        // Seen from the hand, a hero standing right there gives no way to go: the bombs go the way the boss faces.
        var n = d > 1e-5f ? toHero / d : new Vector3(_facingRight ? 1f : -1f, 0f, 0f);
        var ahead = p + FirstLegReach * n;
        var up = new Vector3(0f, FirstLegSpread, 0f);
        var targetA = ahead + up;
        var targetB = ahead - up;
        float speed = GameData.BombSpeed1;
        float t = speed > 0f ? Vector3.Distance(targetA, p) / speed : 0f;
        if (!float.IsFinite(t) || t < 0f) t = 0f;
        a.FlyFirstLeg(targetA, t);
        second?.FlyFirstLeg(targetB, t);
    }

    GolbinBomb? SpawnBomb()
    {
        var pools = ControlPool.InstanceOrNull;
        if (pools == null || contentBomb == null) return null;
        var n = pools.CreatePoolByType(contentBomb, POOL_TYPE.GOLBIN_BOMB);
        if (n == null) return null;
        n.LocalPosition = Vector3.Zero;
        n.LocalRotation = Quaternion.Identity;
        var b = n.GetComponent<GolbinBomb>();
        if (b == null)
        {
            // Not a bomb: the pool list names the wrong template for this pool.
            Log.Warn($"boss {Node.Name}: the GOLBIN_BOMB pool gave '{n.Name}', which is no GolbinBomb");
            pools.Remove(n);
            return null;
        }
        b.SetBoss(this);
        return b;
    }

    // ------------------------------------------------------------------ hits

    /// <summary>
    /// Slot 7: knocked off the board (the board keeps under it), then the common hit. Hits while moving to the
    /// next position, inside a hit reaction or after the death change nothing.
    /// </summary>
    public override void OnHit(Vector3 direction, bool isPlayer)
    {
        // The common hit would ignore these too; the board must not be taken apart for a hit that is not taken.
        if (isMove || isOnHit || !isAlive) return;
        if (animBoard != null) animBoard.Enabled = false;
        bool mirrored = contentBoss != null && contentBoss.LocalScale.X < 0f;
        board?.SetParent(null, true);
        Node.SetParent(null, true);
        // Under the mirrored container the boss faced −x; on its own it faces the same way through its scale z
        // (its root is turned a quarter, so a mirrored x would only turn it inside out across the depth).
        float f = scaleFactor;
        Node.LocalScale = new Vector3(f, f, mirrored ? -f : f);
        Node.LocalEulerAngles = startRot;
        if (board != null) board.LocalScale = Vector3.One;
        updatePos = true;
        // The hand is empty after a hit: a bomb not yet thrown goes back to its pool.
        DropBombInHand();

        base.OnHit(direction, isPlayer);

        if (hp > 0) return;
        updatePos = false;
        if (board == null || !board.Exists) return;
        var body = board.GetComponent<Rigidbody>();
        if (body == null)
        {
            body = board.AddComponent<Rigidbody>();
            var solid = SolidBox(board);
            if (solid != null) solid.Enabled = true;
            board.LayerName = "Ragdoll";
            body.IsKinematic = false;
            body.UseGravity = true;
            body.AddForce(BoardFallForce);
            body.Constraints = RigidbodyConstraints.None;
        }
        GreyBoard();
    }

    void DropBombInHand()
    {
        var b = bomb;
        bomb = null;
        if (b != null && b.Exists && b.ActiveSelf && contentBomb != null && b.Parent == contentBomb) ThrowWeapon.GiveBack(b);
    }

    static BoxCollider? SolidBox(Node n)
    {
        foreach (var c in n.GetComponents<BoxCollider>()) if (!c.IsTrigger) return c;
        return null;
    }

    // The whole board goes grey, its stripes and jets with the deck: a dead board reads as one grey wreck.
    void GreyBoard()
    {
        var die = Resources.Load<Material>(DeathMaterialPath);
        if (die == null) return;
        var grey = new Material(die) { Name = die.Name + " (Instance)" };
        grey.SetFloat(Material.GrayFactorName, 1f);
        if (boardMesh != null) boardMesh.Material = grey;
        if (board == null) return;
        foreach (var r in board.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (!r.Node.IsChildOf(Node)) r.Material = grey;
    }

    /// <summary>The boss falls back onto its board: the landing of the hit, and the rider is seated again.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (board == null || other.Node != board || !other.Node.CompareTag("Board")) return;
        if (rigidBody == null || !rigidBody.UseGravity || !isAlive) return;
        if (stateCollisionGroundOnHit == 1)
        {
            stateCollisionGroundOnHit = 2;
            OnCheckReState();
        }
        SeatOnBoard();
    }

    /// <summary>Back on the board: gravity off, board in the container, rider on the board at local zero.</summary>
    void SeatOnBoard()
    {
        if (rigidBody != null)
        {
            rigidBody.UseGravity = false;
            rigidBody.Velocity = Vector3.Zero;
        }
        if (board != null && board.Exists && contentBoss != null)
        {
            contentBoss.Position = board.Position;
            board.SetParent(contentBoss, false);
            board.LocalPosition = Vector3.Zero;
            board.LocalRotation = Quaternion.Identity;
            board.LocalScale = Vector3.One;
            Node.SetParent(board, false);
        }
        updatePos = false;
        if (rigidBody != null) rigidBody.IsKinematic = true;
        float f = scaleFactor;
        Node.LocalScale = new Vector3(f, f, f);
        Node.LocalEulerAngles = startRot;
        Node.LocalPosition = Vector3.Zero;
    }

    bool Riding => board != null && Node.Parent == board && board.Parent == contentBoss;

    // ------------------------------------------------------------------ position change

    /// <summary>Slot 10: the board carries the boss to its next position; hits are ignored until it gets there.</summary>
    public override void MoveToNextPos()
    {
        isMove = true;
        // Landed somewhere else than on the board (a wall met on the way down): seated again before it moves.
        if (!Riding) SeatOnBoard();
        _moveCall!.Start(MoveDelay, _move!);
    }

    void StartMove()
    {
        if (rigidBody != null) rigidBody.IsKinematic = true;
        if (hp <= 0 || !isAlive) return;
        animController?.PlayAnimJump();
        Report("jump");
        var to = NextPosition();
        if (to == null || contentBoss == null)
        {
            Arrive();
            return;
        }
        contentBoss.DOKill();
        contentBoss.DOMove(to.Position, MoveTime).SetEase(Ease.Linear).OnComplete(_arrived);
    }

    void Arrive()
    {
        if (!isAlive) return;
        if (rigidBody != null)
        {
            rigidBody.IsKinematic = false;
            rigidBody.Velocity = Vector3.Zero;
        }
        stateCollisionGroundOnHit = 0;
        isAttack = false;
        if (animBoard != null) animBoard.Enabled = true;
        isMove = false;
        Node.LayerName = "Boss";
        animController?.PlayAnimIdle();
        _faced = false;
        Report("landed");
    }

    /// <summary>Slot 11: the dead boss is gone: so are its container and the board.</summary>
    public override void EndActionDie()
    {
        contentBoss?.SetActive(false);
        board?.SetActive(false);
    }
}
