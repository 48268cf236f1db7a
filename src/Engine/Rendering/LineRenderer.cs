using System.Numerics;

namespace Vortana.Engine.Rendering;

/// <summary>
/// A polyline drawn as a camera-facing ribbon: the web line. Width and colour run from the first point to
/// the last. Points are in world space, or in the node's space with <see cref="UseWorldSpace"/> off.
/// Setting points every frame allocates nothing once the capacity is there.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public bool UseWorldSpace = true;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;
    /// <summary>Strength of a soft halo around the line (0 = none, 1 = strong); the web line glows a little.</summary>
    public float Glow;
    /// <summary>Halo width as a multiple of the line width.</summary>
    public float GlowWidth = 3f;

    [SerializeField] Vector3[] _positions = { Vector3.Zero, Vector3.UnitZ };
    // -1: every entry of the positions array is a point (what a template that lists points means)
    [SerializeField] int _positionCount = -1;

    public int PositionCount
    {
        get => _positionCount < 0 ? _positions.Length : Math.Min(_positionCount, _positions.Length);
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have fewer than 0 points");
            int had = PositionCount;
            if (value > _positions.Length)
            {
                var grown = new Vector3[Math.Max(value, _positions.Length * 2)];
                Array.Copy(_positions, grown, had);
                _positions = grown;
            }
            // new points start at the last one (or the origin), not at stale data
            var fill = had > 0 ? _positions[had - 1] : Vector3.Zero;
            for (int i = had; i < value; i++) _positions[i] = fill;
            _positionCount = value;
        }
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {PositionCount} points");
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {PositionCount} points");
        _positions[index] = position;
    }

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The current points, in the line's space.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, PositionCount);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Node.TransformPoint(GetPosition(index));

    /// <summary>Width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * t;

    public Color ColorAt(float t) => Color.LerpUnclamped(StartColor, EndColor, t);
}
