using System.Numerics;

namespace Vortana.Engine.Rendering;

/// <summary>The built-in shapes rigs are made of, plus meshes made in code.</summary>
public enum PrimitiveKind
{
    /// <summary>1×1×1 cube centred on the origin.</summary>
    Box,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Capsule along y, 2 high overall, radius 0.5.</summary>
    Capsule,
    /// <summary>Cylinder along y, 2 high, radius 0.5, centred.</summary>
    Cylinder,
    /// <summary>10×10 floor in the xz plane, facing up.</summary>
    Plane,
    /// <summary>1×1 card in the xy plane, facing the camera (−z).</summary>
    Quad,
    /// <summary>Vertices and triangles set from code.</summary>
    Custom,
}

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and optional colours. Front faces are wound so that
/// cross(b − a, c − a) points out of the surface; the backend takes care of what its graphics API expects.
/// The built-in shapes are generated once, flat per face (the low-poly look), and shared: they are read-only.
/// </summary>
public sealed class Mesh
{
    public string Name;
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[]? _normals;
    Vector2[]? _uv;
    Color[]? _colors;
    int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") { Name = name; Kind = PrimitiveKind.Custom; }

    Mesh(PrimitiveKind kind) { Name = kind.ToString(); Kind = kind; }

    public PrimitiveKind Kind { get; }
    public bool IsReadOnly => Kind != PrimitiveKind.Custom;

    /// <summary>Bumped on every change so the backend knows to upload the mesh again.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    /// <summary>Empty when the mesh has none: the backend then shades it flat per triangle.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> UV => _uv;
    public ReadOnlySpan<Color> Colors => _colors;
    public ReadOnlySpan<int> Triangles => _triangles;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;
    public bool HasNormals => _normals != null;
    public bool HasColors => _colors != null;

    /// <summary>
    /// Replaces the mesh data. Triangles index the vertices three at a time; colours, normals and texture
    /// coordinates, when given, have one entry per vertex.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] triangles, Color[]? colors = null, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        if (IsReadOnly) throw new InvalidOperationException($"the built-in {Kind} mesh is shared and cannot be changed; make a new Mesh");
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {triangles.Length} triangle indices is not a multiple of 3");
        if (vertices.Length > 65535) throw new ArgumentException($"mesh '{Name}': {vertices.Length} vertices, at most 65535");
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{Name}': triangle index {triangles[i]} at {i} is outside the {vertices.Length} vertices");
        CheckLength(colors?.Length, vertices.Length, "colours");
        CheckLength(normals?.Length, vertices.Length, "normals");
        CheckLength(uv?.Length, vertices.Length, "texture coordinates");
        _vertices = vertices;
        _triangles = triangles;
        _colors = colors;
        _normals = normals;
        _uv = uv;
        Version++;
    }

    void CheckLength(int? n, int vertices, string what)
    {
        if (n is int k && k != vertices) throw new ArgumentException($"mesh '{Name}': {k} {what} for {vertices} vertices");
    }

    /// <summary>Call after changing the arrays given to <see cref="SetData"/> in place.</summary>
    public void MarkChanged()
    {
        if (IsReadOnly) throw new InvalidOperationException($"the built-in {Kind} mesh cannot be changed");
        Version++;
    }

    /// <summary>A copy where every triangle has its own three vertices and its face normal (flat shading).</summary>
    public Mesh Flattened()
    {
        int n = _triangles.Length;
        var v = new Vector3[n]; var nr = new Vector3[n]; var uv = new Vector2[n];
        var col = _colors != null ? new Color[n] : null;
        var tri = new int[n];
        for (int t = 0; t < n; t += 3)
        {
            int i0 = _triangles[t], i1 = _triangles[t + 1], i2 = _triangles[t + 2];
            var fn = FaceNormal(_vertices[i0], _vertices[i1], _vertices[i2]);
            for (int k = 0; k < 3; k++)
            {
                int src = _triangles[t + k];
                v[t + k] = _vertices[src];
                nr[t + k] = fn;
                uv[t + k] = _uv != null ? _uv[src] : default;
                if (col != null) col[t + k] = _colors![src];
                tri[t + k] = t + k;
            }
        }
        var m = new Mesh(Name + " (flat)");
        m.SetData(v, tri, col, nr, uv);
        return m;
    }

    static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float l = n.Length();
        return l > 1e-12f ? n / l : Vector3.UnitY;
    }

    /// <summary>Smallest box around the vertices, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 mn = _vertices[0], mx = _vertices[0];
            foreach (var p in _vertices) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
            return (mn, mx);
        }
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    // ---------------------------------------------------------------- built-in shapes

    static readonly Mesh?[] Primitives = new Mesh?[(int)PrimitiveKind.Custom];
    static readonly object PrimitivesGate = new();

    /// <summary>The shared mesh of a built-in shape, generated on first use.</summary>
    public static Mesh Get(PrimitiveKind kind)
    {
        if (kind == PrimitiveKind.Custom) throw new ArgumentException("custom meshes are made with new Mesh()", nameof(kind));
        var m = Volatile.Read(ref Primitives[(int)kind]);
        if (m != null) return m;
        lock (PrimitivesGate)
        {
            m = Primitives[(int)kind];
            if (m == null)
            {
                m = Generate(kind);
                Volatile.Write(ref Primitives[(int)kind], m);
            }
            return m;
        }
    }

    // Segments around the y axis for the round shapes: few enough to look faceted, enough to read as round.
    const int Around = 12;

    static Mesh Generate(PrimitiveKind kind)
    {
        var b = new Builder();
        switch (kind)
        {
            case PrimitiveKind.Box: BuildBox(b); break;
            case PrimitiveKind.Sphere:
            {
                const int rings = 8;
                var profile = new (float r, float y)[rings + 1];
                for (int i = 0; i <= rings; i++)
                {
                    float phi = MathF.PI * i / rings;
                    profile[i] = (0.5f * MathF.Sin(phi), -0.5f * MathF.Cos(phi));
                }
                Fix(profile);
                b.Lathe(profile);
                break;
            }
            case PrimitiveKind.Capsule:
            {
                const int cap = 4;   // rings per half sphere
                var profile = new (float r, float y)[2 * (cap + 1)];
                for (int i = 0; i <= cap; i++)
                {
                    float phi = MathF.PI / 2 * i / cap;
                    profile[i] = (0.5f * MathF.Sin(phi), -0.5f - 0.5f * MathF.Cos(phi));
                    float phi2 = MathF.PI / 2 + MathF.PI / 2 * i / cap;
                    profile[cap + 1 + i] = (0.5f * MathF.Sin(phi2), 0.5f - 0.5f * MathF.Cos(phi2));
                }
                Fix(profile);
                b.Lathe(profile);
                break;
            }
            case PrimitiveKind.Cylinder:
                b.Lathe(new (float, float)[] { (0f, -1f), (0.5f, -1f), (0.5f, 1f), (0f, 1f) });
                break;
            case PrimitiveKind.Plane:
                b.Quad(new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5),
                       new(0, 1), new(0, 0), new(1, 0), new(1, 1));
                break;
            case PrimitiveKind.Quad:
                b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0),
                       new(0, 1), new(0, 0), new(1, 0), new(1, 1));
                break;
        }
        var m = new Mesh(kind);
        m._vertices = b.V.ToArray();
        m._normals = b.N.ToArray();
        m._uv = b.T.ToArray();
        m._triangles = b.I.ToArray();
        m.Version = 1;
        return m;
    }

    // Rounding leaves radii like 3e-17 at the poles; make them exact so pole triangles drop out cleanly.
    static void Fix((float r, float y)[] profile)
    {
        for (int i = 0; i < profile.Length; i++)
            if (MathF.Abs(profile[i].r) < 1e-6f) profile[i].r = 0f;
    }

    static void BuildBox(Builder b)
    {
        // (outward normal, texture right, texture up): each face reads upright when seen from outside
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            Vector3 p00 = c - u * 0.5f - v * 0.5f, p10 = c + u * 0.5f - v * 0.5f;
            Vector3 p11 = c + u * 0.5f + v * 0.5f, p01 = c - u * 0.5f + v * 0.5f;
            // image rows run downwards: v = 0 is the top edge
            b.Quad(p00, p01, p11, p10, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
        }
    }

    /// <summary>Triangle soup with one face normal per triangle.</summary>
    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector2 ta, Vector2 tb, Vector2 tc)
        {
            var n = Vector3.Cross(b - a, c - a);
            float l = n.Length();
            if (l < 1e-7f) return;   // degenerate (a pole)
            n /= l;
            int k = V.Count;
            V.Add(a); V.Add(b); V.Add(c);
            N.Add(n); N.Add(n); N.Add(n);
            T.Add(ta); T.Add(tb); T.Add(tc);
            I.Add(k); I.Add(k + 1); I.Add(k + 2);
        }

        /// <summary>Quad a-b-c-d, with cross(b − a, c − a) pointing outward.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
        {
            Tri(a, b, c, ta, tb, tc);
            Tri(a, c, d, ta, tc, td);
        }

        /// <summary>Turns a profile of (radius, height) points, bottom to top, around the y axis.</summary>
        public void Lathe((float r, float y)[] profile)
        {
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                float v0 = 1f - (float)i / (profile.Length - 1), v1 = 1f - (float)(i + 1) / (profile.Length - 1);
                for (int j = 0; j < Around; j++)
                {
                    float t0 = MathF.Tau * j / Around, t1 = MathF.Tau * (j + 1) / Around;
                    Vector3 P(int k, float t) => new(profile[k].r * MathF.Cos(t), profile[k].y, profile[k].r * MathF.Sin(t));
                    float u0 = (float)j / Around, u1 = (float)(j + 1) / Around;
                    Quad(P(i, t0), P(i + 1, t0), P(i + 1, t1), P(i, t1),
                         new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
                }
            }
        }
    }
}
