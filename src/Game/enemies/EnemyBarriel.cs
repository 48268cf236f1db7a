using System.Numerics;
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Physics;

namespace Vortana.Controller;

/// <summary>A crate that shelters a thrower: the first hit bursts the crate, the thrower drops out of it.</summary>
public class EnemyBarriel : Component
{
    public EnemyController? enemy;
    public Rigidbody? rig;

    const float CleanUp = 10f;
    Action? _hide;
    readonly List<Rigidbody> _bodies = new();

    /// <summary>The hero touched the crate. Only the first touch breaks it, however long the pieces linger.</summary>
    public void OnHit()
    {
        if (enemy == null || !enemy.isHasBarriel) return;
        enemy.DestroyBarriel();
    }

    /// <summary>The crate bursts: every piece is thrown up and about, the crate stops sheltering.</summary>
    public void OnExplosion()
    {
        Node.SetParent(null, true);
        SoundManager.InstanceOrNull?.Play("Crate");
        _bodies.Clear();
        Node.GetComponentsInChildren(_bodies, includeInactive: false);
        foreach (var body in _bodies)
        {
            body.IsKinematic = false;
            body.Node.LocalEulerAngles = new Vector3(Rand.Range(0, 360), Rand.Range(0, 360), 0f);
            body.AddForce(new Vector3(Rand.Range(-200f, 200f), Rand.Range(100f, 250f), 0f));
        }
        if (rig != null) rig.IsKinematic = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        StartSequence(After(CleanUp, _hide ??= Hide));
        if (GameEvents.IsOpen) GameEvents.Emit("prop", ("name", Node.Name), ("kind", "barriel"), ("what", "burst"), ("position", Node.Position));
    }

    void Hide() => Node.SetActive(false);
}
