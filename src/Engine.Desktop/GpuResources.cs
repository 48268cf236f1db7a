/*
 * Builds raylib copies of engine meshes, image files and render textures on demand, with a
 * dictionary for each kind. Meshes and render textures carry a version: a lookup compares it with
 * the one stored at the last build and rebuilds on a difference, while an image file is loaded
 * once and a failed load is remembered. TryTexture passes render textures on to TryTarget, so both
 * share one cached target. Entries stay, and keep their engine objects alive, until Dispose.
 * Building and unloading need the window's graphics context to be open.
 */
using System.Numerics;
using Vortana.Engine.Rendering;
using Rl = Raylib_cs;

namespace Vortana.Engine.Desktop;

/// <summary>
/// The GPU copies of the engine's meshes, pictures and render targets, made on first use and kept (a mesh
/// again when its version changes, a render target again when resized). Lookups are by reference.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    /// <summary>
    /// A class, not a struct, so a rebuild can change the entry in place without storing it in the
    /// dictionary again.
    /// </summary>
    sealed class MeshEntry { public Rl.Mesh Gpu; public int Version; }
    sealed class TargetEntry { public Rl.RenderTexture2D Gpu; public int Version; }

    readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, Rl.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by path, so two texture objects naming the same unreadable file give one error line.
    /// </summary>
    readonly HashSet<string> _reportedTextures = new();

    /// <summary>
    /// Counts rebuilds after a version change as well as first uploads.
    /// </summary>
    public int MeshUploads { get; private set; }

    // ---------------------------------------------------------------- meshes

    public Rl.Mesh Mesh(Mesh m)
    {
        if (_meshes.TryGetValue(m, out var e))
        {
            if (e.Version == m.Version) return e.Gpu;
            // The old buffers go before the new upload, so an Rl.Mesh kept from an earlier call is
            // dead from here on; ask again for each draw.
            Rl.Raylib.UnloadMesh(e.Gpu);
            e.Gpu = Upload(m);
            e.Version = m.Version;
            return e.Gpu;
        }
        e = new MeshEntry { Gpu = Upload(m), Version = m.Version };
        _meshes[m] = e;
        return e.Gpu;
    }

    unsafe Rl.Mesh Upload(Mesh m)
    {
        MeshUploads++;
        // Counts and data below must all come from src, because the flattened mesh need not have
        // m's vertex count.
        var src = m.HasNormals ? m : m.Flattened();
        int vc = src.VertexCount, tc = src.TriangleCount;
        var g = new Rl.Mesh(vc, tc);
        g.AllocVertices();
        g.AllocNormals();
        g.AllocTexCoords();
        g.AllocIndices();
        // Positions and normals go in without negating z: the mirror is already in the matrix from
        // RlSpace.ToRlModel, and doing it here too would cancel it.
        src.Vertices.CopyTo(g.VerticesAs<Vector3>());
        src.Normals.CopyTo(g.NormalsAs<Vector3>());
        var uv = g.TexCoordsAs<Vector2>();
        // A UV array that does not match the vertex count is ignored; every vertex then gets (0,
        // 0).
        if (src.UV.Length == vc) src.UV.CopyTo(uv); else uv.Clear();
        if (src.HasColors)
        {
            g.AllocColors();
            var col = g.ColorsAs<Rl.Color>();
            var sc = src.Colors;
            for (int i = 0; i < vc; i++) col[i] = RlSpace.ToRl(sc[i]);
        }
        // the z mirror turns outward-facing triangles inside out: reverse each one's winding
        var idx = g.IndicesAs<ushort>();
        var tri = src.Triangles;
        for (int t = 0; t < tri.Length; t += 3)
        {
            // Corners 4, 5, 6 are stored as 4, 6, 5.
            idx[t] = (ushort)tri[t];
            idx[t + 1] = (ushort)tri[t + 2];
            idx[t + 2] = (ushort)tri[t + 1];
        }
        // Fills in g's buffer ids, so it must follow the copying and come before the return; false
        // asks for static buffers.
        Rl.Raylib.UploadMesh(ref g, false);
        return g;
    }

    // ---------------------------------------------------------------- pictures

    /// <summary>The GPU picture of an engine texture, or false when it cannot be had (reported once).</summary>
    public bool TryTexture(Texture? t, out Rl.Texture2D tex, out bool flipped)
    {
        flipped = false;
        switch (t)
        {
            case Texture2D file:
                if (!_textures.TryGetValue(file, out tex))
                {
                    tex = Rl.Raylib.LoadTexture(file.Path);
                    if (tex.Id == 0)
                    {
                        if (_reportedTextures.Add(file.Path)) Log.Error($"texture '{file.Name}' could not be loaded from {file.Path}");
                    }
                    else
                    {
                        // Mipmaps come first: this updates the level count in tex, which raylib
                        // checks before it grants trilinear filtering.
                        Rl.Raylib.GenTextureMipmaps(ref tex);
                        Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
                        Rl.Raylib.SetTextureWrap(tex, Rl.TextureWrap.Repeat);
                    }
                    // A failed load is stored too, with id 0, so the file is not tried again on
                    // every draw.
                    _textures[file] = tex;
                }
                return tex.Id != 0;
            case RenderTexture rt:
                flipped = true;   // render targets are stored bottom row first
                if (TryTarget(rt, out var target)) { tex = target.Texture; return true; }
                tex = default;
                return false;
            default:
                tex = default;
                return false;
        }
    }

    public bool TryTarget(RenderTexture rt, out Rl.RenderTexture2D target)
    {
        if (_targets.TryGetValue(rt, out var e) && e.Version == rt.Version)
        {
            target = e.Gpu;
            return !rt.Released;
        }
        // A non-null entry here has an outdated version, so its target is freed before the
        // replacement is made.
        if (e != null) Rl.Raylib.UnloadRenderTexture(e.Gpu);
        else e = new TargetEntry();
        e.Version = rt.Version;
        // A released render texture keeps an empty entry under its current version, so later
        // lookups return false without allocating.
        e.Gpu = rt.Released ? default : Rl.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        if (!rt.Released) Rl.Raylib.SetTextureFilter(e.Gpu.Texture, Rl.TextureFilter.Bilinear);
        _targets[rt] = e;
        target = e.Gpu;
        return !rt.Released && target.Id != 0;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Rl.Raylib.UnloadMesh(e.Gpu);
        // Failed loads sit in the cache with id 0 and have nothing to unload.
        foreach (var t in _textures.Values) if (t.Id != 0) Rl.Raylib.UnloadTexture(t);
        foreach (var e in _targets.Values) if (e.Gpu.Id != 0) Rl.Raylib.UnloadRenderTexture(e.Gpu);
        _meshes.Clear(); _textures.Clear(); _targets.Clear();
    }
}
