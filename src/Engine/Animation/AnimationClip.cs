using System.Numerics;

namespace Vortana.Engine.Animation;

/// <summary>How a track moves from one key to the next.</summary>
public enum Interpolation : byte
{
    /// <summary>Straight line between keys (rotations: per Euler angle, or the short way round for quaternion keys).</summary>
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Eases in and out of every key (smoothstep between keys).</summary>
    Smooth,
}

/// <summary>The kind of argument an animation event passes to the method it calls.</summary>
public enum EventArgKind : byte { None, String, Int, Float }

/// <summary>A named operation called on the animator's components when a clip's time passes <see cref="Time"/>.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, EventArgKind kind = EventArgKind.None, string? stringArg = null, int intArg = 0, float floatArg = 0f)
    {
        Time = time;
        Function = function;
        Kind = kind;
        StringArg = stringArg ?? "";
        IntArg = intArg;
        FloatArg = floatArg;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }
    /// <summary>Name of the method to call.</summary>
    public string Function { get; }
    public EventArgKind Kind { get; }
    public string StringArg { get; }
    public int IntArg { get; }
    public float FloatArg { get; }

    public override string ToString() => Kind switch
    {
        EventArgKind.String => $"{Function}(\"{StringArg}\") at {Time}s",
        EventArgKind.Int => $"{Function}({IntArg}) at {Time}s",
        EventArgKind.Float => $"{Function}({FloatArg}) at {Time}s",
        _ => $"{Function}() at {Time}s",
    };
}

/// <summary>Keys of a vector over time (positions, scales, or Euler angles in degrees).</summary>
public sealed class Vector3Curve
{
    readonly float[] _times;
    readonly Vector3[] _values;

    public Vector3Curve(float[] times, Vector3[] values, Interpolation interpolation = Interpolation.Linear)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("a curve needs one value per key and at least one key");
        _times = times;
        _values = values;
        Interpolation = interpolation;
    }

    public Interpolation Interpolation { get; }
    public int KeyCount => _times.Length;
    public float KeyTime(int i) => _times[i];
    public Vector3 KeyValue(int i) => _values[i];

    public Vector3 Evaluate(float t)
    {
        int i = Segment(_times, t, out float u);
        if (u <= 0f) return _values[i];
        return Vector3.Lerp(_values[i], _values[i + 1], Shape(Interpolation, u));
    }

    /// <summary>Index of the key at or before <paramref name="t"/> and how far (0..1) it is towards the next one.</summary>
    internal static int Segment(float[] times, float t, out float u)
    {
        int n = times.Length;
        u = 0f;
        if (n == 1 || t <= times[0]) return 0;
        if (t >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;   // times[lo] <= t < times[hi]
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        u = span > 0f ? (t - times[lo]) / span : 1f;
        return lo;
    }

    internal static float Shape(Interpolation mode, float u) => mode switch
    {
        Interpolation.Step => 0f,
        Interpolation.Smooth => u * u * (3f - 2f * u),
        _ => u,
    };
}

/// <summary>
/// Keys of a rotation over time: either Euler degrees (interpolated angle by angle, so a key of 0 then 360
/// spins a full turn) or quaternions (interpolated the short way round).
/// </summary>
public sealed class RotationCurve
{
    readonly float[] _times;
    readonly Vector3[]? _euler;
    readonly Quaternion[]? _quats;

    public RotationCurve(float[] times, Vector3[] eulerDegrees, Interpolation interpolation = Interpolation.Linear)
    {
        if (times.Length == 0 || times.Length != eulerDegrees.Length) throw new ArgumentException("a curve needs one value per key and at least one key");
        _times = times;
        _euler = eulerDegrees;
        Interpolation = interpolation;
    }

    public RotationCurve(float[] times, Quaternion[] rotations, Interpolation interpolation = Interpolation.Linear)
    {
        if (times.Length == 0 || times.Length != rotations.Length) throw new ArgumentException("a curve needs one value per key and at least one key");
        _times = times;
        _quats = new Quaternion[rotations.Length];
        for (int i = 0; i < rotations.Length; i++) _quats[i] = Quaternion.Normalize(rotations[i]);
        Interpolation = interpolation;
    }

    public Interpolation Interpolation { get; }
    public bool IsEuler => _euler != null;
    public int KeyCount => _times.Length;

    public Quaternion Evaluate(float t)
    {
        int i = Vector3Curve.Segment(_times, t, out float u);
        if (_euler != null)
        {
            if (u <= 0f) return MathX.Euler(_euler[i]);
            return MathX.Euler(Vector3.Lerp(_euler[i], _euler[i + 1], Vector3Curve.Shape(Interpolation, u)));
        }
        if (u <= 0f) return _quats![i];
        return Quaternion.Slerp(_quats![i], _quats[i + 1], Vector3Curve.Shape(Interpolation, u));
    }
}

/// <summary>Local position, rotation and scale keys of one node, found by its path from the animator's node.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, Vector3Curve? position = null, RotationCurve? rotation = null, Vector3Curve? scale = null)
    {
        Path = path;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>'/' separated names below the animator's node; "" is the animator's node itself.</summary>
    public string Path { get; }
    public Vector3Curve? Position { get; }
    public RotationCurve? Rotation { get; }
    public Vector3Curve? Scale { get; }
}

/// <summary>
/// A keyframed clip: tracks that pose named nodes of a rig over <see cref="Length"/> seconds, and events that
/// call named methods of the animator's components at clip times. Clips are shared assets: many animators play
/// the same clip, each with its own bindings.
/// </summary>
public sealed class AnimationClip
{
    readonly AnimationTrack[] _tracks;
    readonly AnimationEvent[] _events;

    /// <param name="source">where the clip came from (a file, or a file and a JSON path), named in messages</param>
    public AnimationClip(string name, float length, bool loop, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent>? events = null, string? source = null)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts more than 0 seconds");
        Name = name;
        Length = length;
        Loop = loop;
        Source = source ?? name;
        _tracks = tracks.ToArray();
        // Stable sort: events at the same time fire in the order they were written.
        _events = (events ?? Array.Empty<AnimationEvent>()).Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    /// <summary>Whether states that play this clip loop it unless they say otherwise.</summary>
    public bool Loop { get; }
    /// <summary>The file (and JSON path for a clip written inside a controller) it was read from.</summary>
    public string Source { get; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationTrack[] TrackArray => _tracks;
    internal AnimationEvent[] EventArray => _events;

    /// <summary>Clip seconds for a normalised time (the whole number part counts loops).</summary>
    internal float LocalTime(double normalized, bool loop)
    {
        if (loop)
        {
            double f = normalized - Math.Floor(normalized);
            return (float)(f * Length);
        }
        return (float)(Math.Clamp(normalized, 0.0, 1.0) * Length);
    }

    public override string ToString() => $"clip {Name} ({Length}s)";
}
