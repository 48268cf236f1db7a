using System.Numerics;
using CoreSound;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Physics;

namespace Vortana.View;

/// <summary>
/// An iron weight hanging on a rope. Hanging, it is a trigger: the hero touching it cuts it loose, a shield
/// enemy walking into it turns about. Cut, it falls as a solid block and crushes every enemy under it; on the
/// ground it settles and is a trigger again, still turning shield enemies.
/// </summary>
public sealed class WeightView : Component
{
    public Animator? anim;
    public Rigidbody? rig;
    /// <summary>Solid while the block falls, a trigger while it hangs and once it settled.</summary>
    public MeshCollider? collider;
    [NotSerialized] public bool isCut;
    [NotSerialized] public bool isSettled;
    /// <summary>The falling block has landed on something (an enemy, a ledge, the ground).</summary>
    [NotSerialized] public bool hasLanded;

    const string Kind = "weight";
    static readonly int LayerFalling = Layers.NameToLayer("WeightFail");
    static readonly int LayerSettled = Layers.NameToLayer("Wood");
    static readonly int LayerDefault = Layers.NameToLayer("Default");

    public override void Awake()
    {
        rig ??= GetComponent<Rigidbody>();
        if (Node.Parent != null) PhysicsProps.KeepOnGameplayPlane(Node.Parent);
        KeepCrushedApart();
    }

    // A crushed body under the block must not hold it up off the ground: it would never settle.
    static void KeepCrushedApart()
    {
        if (LayerFalling < 0) return;
        foreach (var name in CrushedIgnores)
        {
            int other = Layers.NameToLayer(name);
            if (other >= 0 && !Phys.GetIgnoreLayerCollision(LayerFalling, other)) Phys.IgnoreLayerCollision(LayerFalling, other);
        }
    }

    static readonly string[] CrushedIgnores = { "EnemyDie", "Ragdoll", "TransparentFX" };

    /// <summary>Cuts the weight loose, once: it falls as a solid block.</summary>
    public void CutTheRope()
    {
        if (isCut) return;
        isCut = true;
        SoundManager.InstanceOrNull?.Play("Weight");
        if (rig != null)
        {
            rig.UseGravity = true;
            rig.IsKinematic = false;
        }
        if (LayerFalling >= 0) Node.Layer = LayerFalling;
        if (collider != null)
        {
            collider.IsTrigger = false;
            collider.Enabled = true;
        }
        var own = GetComponent<MeshCollider>();
        if (own != null) own.Enabled = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        Node.Parent?.GetComponentInChildren<RopeWeightView>()?.Snap();
        PhysicsProps.Emit(Node.Parent ?? Node, Node, Kind, "cut");
    }

    bool IsHanging => rig == null || rig.IsKinematic;

    public override void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        if (node.CompareTag("Player"))
        {
            if (isCut) return;
            CutTheRope();
            CameraController.InstanceOrNull?.ActiveCameraPlayer(true);
            return;
        }
        if (!node.CompareTag("Enemy")) return;
        var enemy = node.GetComponentInParent<EnemyController>();
        if (enemy == null || enemy.type != ENEMY_TYPE.SHIELD) return;
        // A hanging or settled block is a wall to a shield enemy; a falling one crushes it.
        if (IsHanging) enemy.ChangeDirectionMove();
        else Crush(enemy);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Node.CompareTag("Player")) CameraController.InstanceOrNull?.ActiveCameraPlayer(false);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var node = collision.Node;
        if (isCut && !hasLanded && !node.CompareTag("Player"))
        {
            hasLanded = true;
            PhysicsProps.Emit(Node.Parent ?? Node, Node, Kind, "fell");
        }
        if (node.CompareTag("Enemy")) CrushNode(node);
        else if (node.Layer == LayerDefault) anim?.SetTrigger("play");
        if (node.CompareTag("Ground")) Settle();
    }

    // Every step the falling block rests on an enemy it crushes it (a dead one ignores it).
    public override void OnCollisionStay(Collision collision)
    {
        if (collision.Node.CompareTag("Enemy")) CrushNode(collision.Node);
    }

    void CrushNode(Node node)
    {
        var enemy = node.GetComponentInParent<EnemyController>();
        if (enemy == null) { Log.Warn($"weight '{Node.Name}' fell on '{node.Name}', tagged Enemy with no EnemyController"); return; }
        Crush(enemy);
    }

    static void Crush(EnemyController enemy)
    {
        if (!enemy.isAlive) return;
        EnemyController.SetHitSource(HitSource.Weight);
        enemy.OnHit(Vector3.Zero, false);
    }

    /// <summary>On the ground the block stays put and is a trigger again.</summary>
    void Settle()
    {
        if (isSettled || !isCut) return;
        isSettled = true;
        if (LayerSettled >= 0) Node.Layer = LayerSettled;
        if (rig != null)
        {
            rig.UseGravity = false;
            rig.Velocity = Vector3.Zero;
            rig.IsKinematic = true;
        }
        if (collider != null) collider.IsTrigger = true;
        var own = GetComponent<MeshCollider>();
        if (own != null) own.IsTrigger = true;
        PhysicsProps.Emit(Node.Parent ?? Node, Node, Kind, "settled");
    }
}
