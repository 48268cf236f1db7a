using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.View;

/// <summary>
/// A pile of logs barring the way. The first hit (the hero, or a weight) bursts it: the logs that were hit are
/// thrown away from the hitter and up, their resting neighbours follow a moment later, the rest tumble; what lay
/// on top of the pile falls. Later hits change nothing. The pile is gone 3 s after the burst.
/// </summary>
public sealed class WoodLogController : Component
{
    /// <summary>Bodies resting on the pile: they fall when it is hit.</summary>
    public List<Rigidbody> listOnTop = new();
    [NotSerialized] public WoodLogView[] woods = Array.Empty<WoodLogView>();
    [NotSerialized] public List<int> listIndexWoodImpact = new();
    [NotSerialized] public SequenceHandle addForceSequence;
    [NotSerialized] public bool isForce;
    [NotSerialized] public Vector3 playerPos;

    const float PileLife = 3f;
    const float NeighbourDelay = 0.025f;
    const string Kind = "woodlog";

    readonly List<int> _thrown = new();

    public override void Awake()
    {
        woods = Node.GetComponentsInChildren<WoodLogView>(includeInactive: true);
        listIndexWoodImpact = new List<int>();
        PhysicsProps.KeepOnGameplayPlane(Node);
    }

    /// <summary>A log was hit by <paramref name="player"/> (the hero or a weight): the first hit bursts the pile.</summary>
    public void AddWood(WoodLogView wood, Node player)
    {
        if (isForce || player == null) return;
        playerPos = player.Position;
        for (int i = 0; i < woods.Length; i++) if (woods[i] == wood) listIndexWoodImpact.Add(i);
        addForceSequence.Stop();
        addForceSequence = StartSequence(Burst());
        for (int i = 0; i < listOnTop.Count; i++)
        {
            var r = listOnTop[i];
            if (r == null) continue;
            r.IsKinematic = false;
            r.UseGravity = true;
        }
    }

    IEnumerator<Wait> Burst()
    {
        isForce = true;
        PhysicsProps.Emit(Node, Kind, "burst");
        _thrown.Clear();
        var pile = Position;
        for (int k = 0; k < listIndexWoodImpact.Count; k++)
        {
            int i = listIndexWoodImpact[k];
            var r = Body(i);
            if (r == null) continue;
            var n = Away(r.Position);
            Loosen(r);
            r.Velocity = new Vector3(20f * n.X, 20f, 20f * n.Z);
            r.AddForceAtPosition(new Vector3(500f * n.X, 500f, 500f * n.Z), new Vector3(pile.X + Side(r), pile.Y, pile.Z));
            _thrown.Add(i);
        }
        yield return Wait.Seconds(NeighbourDelay);

        for (int k = 0; k < listIndexWoodImpact.Count; k++)
        {
            int i = listIndexWoodImpact[k];
            for (int side = -1; side <= 1; side += 2)
            {
                int j = i + side;
                if (j < 0 || j >= woods.Length) continue;
                var r = Body(j);
                // Only a neighbour still at rest follows; one already flying keeps its own way.
                if (r == null || r.Velocity != Vector3.Zero) continue;
                var n = Away(r.Position);
                Loosen(r);
                r.Velocity = 15f * n;
                r.AddForceAtPosition(300f * n, new Vector3(pile.X + Side(r), pile.Y, pile.Z));
                if (!_thrown.Contains(j)) _thrown.Add(j);
            }
        }
        for (int i = 0; i < woods.Length; i++)
        {
            if (_thrown.Contains(i)) continue;
            var r = Body(i);
            if (r == null) continue;
            Loosen(r);
            r.Velocity = new Vector3(0f, Rand.Range(-5f, 5f), 0f);
            r.AddForceAtPosition(new Vector3(0f, Rand.Range(-50, 50), 0f), new Vector3(Rand.Range(-0.7f, 0.7f), 0f, 0f));
        }
        yield return Wait.Seconds(PileLife);
        Node.SetActive(false);
    }

    Rigidbody? Body(int i) => i >= 0 && i < woods.Length && woods[i] != null ? woods[i].GetComponent<Rigidbody>() : null;

    /// <summary>Away from the hitter; straight up when the hitter is exactly on the log.</summary>
    Vector3 Away(Vector3 p)
    {
        var d = p - playerPos;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    /// <summary>The push lands on the log's far side: a hit from the right throws it to the left, and the other way round.</summary>
    float Side(Rigidbody r) => playerPos.X > r.Position.X ? -0.4f : 0.4f;

    static void Loosen(Rigidbody r)
    {
        r.IsKinematic = false;
        r.UseGravity = true;
    }
}
