using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

/// <summary>
/// The slamming boss's attack object: besides hurting the hero, it cracks a wall it strikes. The crack effects
/// share one parent, which is taken out of the boss at creation and put at the point of the wall closest to
/// the attack object when it meets one.
/// </summary>
public class OctopusAttack : BossAttack
{
    /// <summary>The crack effects; they share one parent node.</summary>
    public ParticleSystem[] effectCrack = Array.Empty<ParticleSystem>();

    Node? _cracks;

    public override void Awake()
    {
        _cracks = effectCrack.Length > 0 && effectCrack[0] != null ? effectCrack[0].Node.Parent : null;
        _cracks?.SetParent(null, true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Node.CompareTag("Wall")) Crack(other);
        HitHero(other);
    }

    void Crack(Collider wall)
    {
        if (_cracks == null) return;
        var e = _cracks.LocalEulerAngles;
        _cracks.LocalEulerAngles = new Vector3(e.X, 0f, 0f);
        _cracks.SetActive(true);
        foreach (var fx in effectCrack) fx?.Play();
        _cracks.Position = wall.ClosestPoint(Position);
        Boss?.ReportCrack();
    }
}
