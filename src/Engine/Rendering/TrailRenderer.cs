using System.Numerics;

namespace Vortana.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving node (the hero's flights). It remembers where the node was over the last
/// <see cref="Time"/> seconds of game time in a fixed ring of points, so it allocates nothing per frame.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time = 0.25f;
    public float StartWidth = 0.3f;
    public float EndWidth = 0f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);
    /// <summary>A new point is added once the node has moved this far from the last one.</summary>
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;
    /// <summary>Most points kept; the oldest is dropped when full.</summary>
    public int MaxPoints = 64;

    struct TrailPoint { public Vector3 Position; public double Time; }

    TrailPoint[] _ring = Array.Empty<TrailPoint>();
    int _head;    // index of the newest point
    int _count;
    Vector3 _last;
    bool _hasLast;

    /// <summary>Points in the trail, the newest first (the node's current position is drawn in front of them).</summary>
    public int PointCount => _count;

    /// <summary>Point <paramref name="i"/> (0 = newest) and its age in seconds.</summary>
    public (Vector3 Position, float Age) GetPoint(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i), i, $"the trail has {_count} points");
        var p = _ring[(_head - i + _ring.Length) % _ring.Length];
        return (p.Position, (float)(Now - p.Time));
    }

    double Now => Node.Runtime?.Clock.Time ?? 0;

    public void Clear() { _count = 0; _hasLast = false; }

    public override void OnEnable() => Clear();

    public override void LateUpdate()
    {
        if (!Emitting && _count == 0) return;
        double now = Now;
        // drop the points that are too old (they are the oldest, at the tail)
        while (_count > 0)
        {
            var tail = _ring[(_head - (_count - 1) + _ring.Length) % _ring.Length];
            if (now - tail.Time <= Time) break;
            _count--;
        }
        if (!Emitting) { _hasLast = false; return; }
        if (_ring.Length != Math.Max(2, MaxPoints)) { _ring = new TrailPoint[Math.Max(2, MaxPoints)]; _count = 0; _head = 0; }
        var pos = Node.Position;
        float min2 = MinVertexDistance * MinVertexDistance;
        if (_count > 0)
        {
            if (Vector3.DistanceSquared(_ring[_head].Position, pos) < min2) return;
        }
        else if (_hasLast)
        {
            // at rest the trail empties; when the node sets off again the trail starts where it rested
            if (Vector3.DistanceSquared(_last, pos) < min2) return;
            Push(_last, now);
        }
        Push(pos, now);
        _last = pos;
        _hasLast = true;
    }

    void Push(Vector3 pos, double now)
    {
        _head = (_head + 1) % _ring.Length;
        _ring[_head] = new TrailPoint { Position = pos, Time = now };
        if (_count < _ring.Length) _count++;
    }

    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * t;
    public Color ColorAt(float t) => Color.LerpUnclamped(StartColor, EndColor, t);
}
