using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Rendering;

/// <summary>One point of a web line: where it is and where it was one physics step ago.</summary>
public struct RopeSegment
{
    public Vector2 posNow;
    public Vector2 posOld;

    public RopeSegment(Vector2 pos)
    {
        posNow = pos;
        posOld = pos;
    }
}

/// <summary>
/// A web line hanging between the hand (<see cref="StartPoint"/>) and a free end (<see cref="EndPoint"/>): a
/// chain of points moved by verlet steps under a light gravity and pulled back to their rest length, drawn
/// every frame through the line renderer on the same node.
/// </summary>
public class RopeBridge : Component
{
    const int ConstraintPasses = 50;
    static readonly Vector2 Gravity = new(0f, -1f);

    public Node? StartPoint;
    public Node? EndPoint;
    LineRenderer? lineRenderer;
    [NotSerialized] public List<RopeSegment> ropeSegments = new();
    /// <summary>Rest length between neighbouring points; the web grows and reels in by changing it.</summary>
    public float ropeSegLen = 0.1f;
    /// <summary>Number of points.</summary>
    public int segmentLength = 25;
    public float lineWidth = 0.055f;

    Vector3[] _drawn = Array.Empty<Vector3>();

    /// <summary>Sets <see cref="ropeSegLen"/> (made once, for the reel-in tweens).</summary>
    public Action<float> SetSegLen { get; }

    public RopeBridge() { SetSegLen = v => ropeSegLen = v; }

    public override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer == null) Log.Warn($"web line '{Node.Path}' has no LineRenderer: it simulates but is not drawn");
        if (segmentLength < 2)
        {
            Log.Warn($"web line '{Node.Path}': segmentLength {segmentLength} is too few points; using 2");
            segmentLength = 2;
        }
        var p = StartPoint != null ? StartPoint.Position : Node.Position;
        var at = new Vector2(p.X, p.Y);
        ropeSegments.Clear();
        for (int i = 0; i < segmentLength; i++)
        {
            ropeSegments.Add(new RopeSegment(at));
            at.Y -= ropeSegLen;
        }
        _drawn = new Vector3[segmentLength];
    }

    public override void FixedUpdate()
    {
        int n = ropeSegments.Count;
        if (n < 2) return;
        var step = Gravity * Time.DeltaTime;
        for (int i = 1; i < n; i++)
        {
            var s = ropeSegments[i];
            var velocity = s.posNow - s.posOld;
            s.posOld = s.posNow;
            s.posNow += velocity + step;
            ropeSegments[i] = s;
        }
        // The ends do not move during a step: their world positions (a walk up the node tree each) are read once.
        bool pinStart = StartPoint != null, pinEnd = EndPoint != null;
        var start = pinStart ? StartPoint!.Position : default;
        var end = pinEnd ? EndPoint!.Position : default;
        for (int k = 0; k < ConstraintPasses; k++) ApplyConstraint(pinStart, start, pinEnd, end);
    }

    void ApplyConstraint(bool pinStart, Vector3 start, bool pinEnd, Vector3 end)
    {
        int n = ropeSegments.Count;
        if (pinStart) Pin(0, start);
        if (pinEnd) Pin(n - 1, end);

        float rest = ropeSegLen;
        for (int i = 0; i < n - 1; i++)
        {
            var a = ropeSegments[i];
            var b = ropeSegments[i + 1];
            var between = a.posNow - b.posNow;
            float dist = between.Length();
            float err = MathF.Abs(dist - rest);
            // Points on top of each other have no direction to be pushed apart in.
            Vector2 change = Vector2.Zero;
            if (dist > 0f)
            {
                if (dist > rest) change = between / dist * err;        // from i + 1 toward i
                else if (dist < rest) change = -between / dist * err;  // from i toward i + 1
            }
            if (i != 0)
            {
                a.posNow -= change * 0.5f;
                b.posNow += change * 0.5f;
                ropeSegments[i] = a;
            }
            else b.posNow += change;
            ropeSegments[i + 1] = b;
        }
    }

    void Pin(int index, Vector3 to)
    {
        var s = ropeSegments[index];
        s.posNow = new Vector2(to.X, to.Y);
        ropeSegments[index] = s;
    }

    // Drawn after everything has moved this frame, so the line stays on the hand.
    public override void LateUpdate()
    {
        if (lineRenderer == null) return;
        int n = ropeSegments.Count;
        if (_drawn.Length != n) _drawn = new Vector3[n];
        lineRenderer.StartWidth = lineWidth;
        lineRenderer.EndWidth = lineWidth;
        lineRenderer.UseWorldSpace = true;
        // The line lies in the hand's depth plane, so it leaves the hand wherever the camera looks from.
        float z = StartPoint != null ? StartPoint.Position.Z : Node.Position.Z;
        for (int i = 0; i < n; i++)
        {
            var p = ropeSegments[i].posNow;
            _drawn[i] = new Vector3(p.X, p.Y, z);
        }
        lineRenderer.SetPositions(_drawn);
    }
}
