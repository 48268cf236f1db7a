using System.Numerics;
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.View;

/// <summary>
/// A cracked rock in the way. The hero's web pull shatters it: every piece flies loose and stops being solid,
/// and the rock is gone 3 s later. Intact, shattered, gone: a pull on a rock already shattered changes nothing.
/// </summary>
public sealed class CrackingRockController : Component
{
    public enum Stage { Intact, Shattered, Gone }

    [NotSerialized] public Stage stage = Stage.Intact;

    const float RockLife = 3f;
    const string Kind = "rock";
    static readonly int LayerDebris = Layers.NameToLayer("TransparentFX");

    readonly List<Rigidbody> _bodies = new();
    Action? _gone;

    public override void Awake()
    {
        _gone = Gone;
        PhysicsProps.KeepDebrisApart();
    }

    /// <summary>The web pulled a piece: the rock shatters.</summary>
    public void OnHit()
    {
        if (stage != Stage.Intact) return;
        stage = Stage.Shattered;
        StartSequence(After(RockLife, _gone!));
        SoundManager.InstanceOrNull?.Play("Clay");
        for (int c = 0; c < Node.ChildCount; c++)
        {
            var piece = Node.GetChild(c);
            _bodies.Clear();
            piece.GetComponentsInChildren(_bodies, includeInactive: true);
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (LayerDebris >= 0) b.Node.Layer = LayerDebris;
                b.IsKinematic = false;
                b.UseGravity = true;
                b.Node.LocalEulerAngles = PhysicsProps.RandomTumble();
                b.AddForce(new Vector3(Rand.Range(-50f, 50f), Rand.Range(-50f, 50f), 0f));
            }
            var box = piece.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
        }
        PhysicsProps.Emit(Node, Kind, "broke");
    }

    void Gone()
    {
        stage = Stage.Gone;
        Node.SetActive(false);
    }
}
