using System.Numerics;
using Vortana;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Physics;

/// <summary>
/// The loose physical body of a model (hero, enemy, boss). While the animator is in charge every part is kinematic
/// with its collider off; at a death the parts take over and are thrown sideways and up.
/// </summary>
public class RagdollView : Component
{
    public Animator? anim;
    [NotSerialized] public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();
    [NotSerialized] public Collider[] colliders = Array.Empty<Collider>();

    /// <summary>Slot 0: gathers the parts under the model and hands the body to the animator.</summary>
    public override void Awake()
    {
        anim ??= GetComponent<Animator>();
        rigidbodies = Node.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        colliders = Node.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var rb in rigidbodies) rb.Constraints |= RigidbodyConstraints.FreezePositionZ;
        SetCollidersEnabled(false);
        SetRigidbodiesKinematic(true);
    }

    /// <summary>Slot 1: the parts go loose; each is thrown by (±ForceEnemyWhenKill, 30, 0) × <paramref name="factorDie"/>.</summary>
    public virtual void ActiveRagdoll(float dir, float factorDie)
    {
        if (anim != null) anim.Enabled = false;
        SetCollidersEnabled(true);
        SetRigidbodiesKinematic(false);
        float s = dir < 0f ? -1f : 1f;
        var impulse = new Vector3(s * GameData.ForceEnemyWhenKill * factorDie, 30f * factorDie, 0f);
        foreach (var rb in rigidbodies) rb.AddForce(impulse, ForceMode.Impulse);
    }

    /// <summary>Back to the animated state's physics (the animator is left as it is).</summary>
    public void DeActiveDoll()
    {
        SetCollidersEnabled(false);
        SetRigidbodiesKinematic(true);
    }

    public void SetCollidersEnabled(bool on)
    {
        foreach (var c in colliders) if (c) c.Enabled = on;
    }

    public void SetRigidbodiesKinematic(bool on)
    {
        foreach (var rb in rigidbodies) if (rb) rb.IsKinematic = on;
    }
}
