/*
 * Covers the material rules (instancing per renderer slot, named values, blending) and the loading
 * of material and texture files. The instancing tests work on renderers in a headless host, while
 * the value and blending tests need only Material objects. The file tests write into a TempAssets
 * folder, ask its Database for the asset, and compare either the loaded object or the lines a
 * LogCapture collected. A file that cannot be used gives null plus a log line rather than an
 * exception, so those tests open the capture before they load.
 */
using Vortana.Engine.Assets;
using Vortana.Engine.Rendering;

namespace Vortana.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// A new material on each call, so a test may change it freely; the grey value 0.3 and the
    /// colour are the baseline that later checks compare with.
    /// </summary>
    static Material EnemyDie()
    {
        var m = new Material(ShaderKind.GreyOut) { Name = "EnemyDie", Color = new Color(0.9f, 0.3f, 0.2f) };
        m.SetFloat(Material.GrayFactorName, 0.3f);
        return m;
    }

    [Fact]
    public void The_instance_is_made_once_and_changing_it_leaves_the_shared_material_alone()
    {
        using var host = new HeadlessHost();
        var shared = EnemyDie();
        var a = host.Spawn("EnemyA").AddComponent<MeshRenderer>();
        var b = host.Spawn("EnemyB").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Assigning SharedMaterial must not make a copy; only reading Material does, so this has
        // to be checked before the next step.
        Assert.False(a.HasOwnMaterial());

        var mine = a.Material!;
        Assert.NotSame(shared, mine);
        Assert.Same(mine, a.Material);              // once
        Assert.Same(mine, a.SharedMaterial);        // the slot now holds the copy
        Assert.Equal("EnemyDie (Instance)", mine.Name);

        // Both a named float and a plain property are changed, since a copy that still shared its
        // float table would leak the first back into the original.
        mine.SetFloat(Material.GrayFactorName, 1f);
        mine.Color = Color.Gray;
        Assert.Equal(0.3f, shared.GetFloat(Material.GrayFactorName));
        Assert.Equal(new Color(0.9f, 0.3f, 0.2f), shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0.3f, b.SharedMaterial!.GetFloat(Material.GrayFactorName));

        // a copy of the node starts from the original's state but makes its own instance again
        var copy = World.Instantiate(a.Node).GetComponent<MeshRenderer>()!;
        // The copied node shares the material state but not the ownership. If it took over the
        // instance, changing one enemy would recolour the other.
        Assert.False(copy.HasOwnMaterial());
        Assert.NotSame(mine, copy.Material);
        Assert.Equal(1f, copy.Material!.GetFloat(Material.GrayFactorName));
    }

    [Fact]
    public void Every_slot_instances_on_its_own()
    {
        using var host = new HeadlessHost();
        var body = new Material { Name = "Body" };
        var trim = new Material { Name = "Trim" };
        var r = host.Spawn().AddComponent<MeshRenderer>();
        r.SharedMaterials = new[] { body, trim };
        // The single-material property stands for slot 0 of the array.
        Assert.Same(body, r.SharedMaterial);
        // Reading the list instances each slot at once; reading it again must return the same
        // copies, or edits made through an earlier read would be lost.
        var all = r.Materials;
        Assert.Equal(2, all.Count);
        Assert.NotSame(trim, all[1]);
        Assert.Same(all[1], r.Materials[1]);
        Assert.True(r.HasOwnMaterial(0) && r.HasOwnMaterial(1));
        r.SharedMaterial = body;                     // handing back a shared one: no longer owned
        Assert.False(r.HasOwnMaterial(0));
    }

    [Fact]
    public void Gray_factor_reads_back_and_the_shading_value_is_clamped()
    {
        var m = EnemyDie();
        Assert.True(m.HasFloat(Material.GrayFactorName));
        Assert.Equal(0.3f, m.GrayFactor);
        // The stored float keeps 1.4 while GrayFactor, the value used for shading, is limited to
        // 1. Code that animates the float can therefore overshoot and read back what it wrote.
        m.SetFloat(Material.GrayFactorName, 1.4f);
        Assert.Equal(1.4f, m.GetFloat(Material.GrayFactorName));
        Assert.Equal(1f, m.GrayFactor);
        // An unset name reads as 0 and does not throw; HasFloat tells unset from zero.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        // The copy constructor carries the named floats over, so the copy clamps the same 1.4 to
        // 1.
        Assert.Equal(1f, new Material(m).GrayFactor);
    }

    [Fact]
    public void Lerp_blends_colours_and_values_and_takes_values_only_one_side_has()
    {
        var alive = new Material { Color = new Color(1, 0, 0), EmissionColor = new Color(0, 0, 0) };
        alive.SetFloat(Material.GrayFactorName, 0f);
        // Set on one side only, as is _Shrink on the other, to show that a lone value is taken
        // whole.
        alive.SetColor("_Rim", new Color(0, 0, 1));
        var dead = new Material(ShaderKind.GreyOut) { Color = new Color(0, 0, 1), EmissionColor = new Color(1, 1, 1) };
        dead.SetFloat(Material.GrayFactorName, 1f);
        dead.SetFloat("_Shrink", 0.5f);

        var m = new Material();
        m.Lerp(alive, dead, 0.25f);
        // A quarter of the way from red to blue: red 1 - 0.25 = 0.75, blue 0 + 0.25 = 0.25.
        Assert.Equal(new Color(0.75f, 0, 0.25f), m.Color);
        Assert.Equal(0.25f, m.GetFloat(Material.GrayFactorName), 5);
        Assert.Equal(0.25f, m.GrayFactor, 5);
        // Taken as it stands from the dead side; blending from an assumed 0 would give 0.125.
        Assert.Equal(0.5f, m.GetFloat("_Shrink"));
        Assert.Equal(new Color(0, 0, 1), m.GetColor("_Rim"));
        // A shader cannot be blended: at 0.25 the first material's is used, and at 1 the second's.
        Assert.Equal(ShaderKind.Lit, m.Shader);
        // Target and first source are the same object, so Lerp must not read a value it has
        // already overwritten.
        m.Lerp(m, dead, 1f);                          // into itself, from itself
        Assert.Equal(dead.Color, m.Color);
        Assert.Equal(ShaderKind.GreyOut, m.Shader);
    }

    [Fact]
    public void Material_files_load_with_all_their_keys()
    {
        using var dir = new TempAssets();
        // Written before the load because the material names it by path without extension, and its
        // size is checked below.
        dir.Write("Textures/Planks.png", TempAssets.Png(16, 8));
        dir.Write("Material/EnemyDie.mat.json", """
            { "shader": "greyOut", "color": "#E04A3A", "emission": [0.1, 0.2, 0.3],
              "texture": "Textures/Planks", "textureScale": [2, 1],
              "floats": { "_GrayFactor": 0.3 }, "colors": { "_Rim": "#FFFFFF80" }, "blend": "transparent" }
            """);
        var db = dir.Database();
        var m = db.Load<Material>("Material/EnemyDie")!;
        Assert.Equal(ShaderKind.GreyOut, m.Shader);
        Assert.Equal(MaterialBlend.Transparent, m.Blend);
        Assert.Equal(0xE0 / 255f, m.Color.R, 4);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), m.EmissionColor);
        Assert.Equal(0.3f, m.GetFloat("_GrayFactor"));
        // The last two of eight hex digits are alpha: 0x80 / 255 ≈ 0.502.
        Assert.Equal(0x80 / 255f, m.GetColor("_Rim").A, 4);
        var tex = Assert.IsType<Texture2D>(m.MainTexture);
        Assert.Equal((16, 8), (tex.Width, tex.Height));
        Assert.Equal(new System.Numerics.Vector2(2, 1), m.TextureScale);
        // A second load from the same database returns the cached object, so users of one path
        // share one material.
        Assert.Same(m, db.Load<Material>("Material/EnemyDie"));
    }

    /// <summary>
    /// Each row breaks one thing and expects the message to point at it. Channels count from 0, so
    /// the "x" in second place is channel 1, and "#12345" fails for having five digits.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "a material is a JSON object")]
    [InlineData("""{ "shader": "glossy" }""", "unknown shader \"glossy\"")]
    [InlineData("""{ "color": "#12345" }""", "\"color\" is not a colour")]
    [InlineData("""{ "color": [1, 0] }""", "\"color\" must be")]
    [InlineData("""{ "emission": [1, "x", 0] }""", "\"emission\" channel 1")]
    [InlineData("""{ "floats": { "_GrayFactor": "high" } }""", "float \"_GrayFactor\" must be a number")]
    [InlineData("""{ "blend": 3 }""", "\"blend\" must be a string")]
    public void Malformed_material_files_name_the_file_and_the_key(string json, string expected)
    {
        using var dir = new TempAssets();
        dir.Write("Material/Bad.mat.json", json);
        using var log = new LogCapture("Bad.mat.json");
        Assert.Null(dir.Database().Load<Material>("Material/Bad"));
        Assert.Contains(log.Lines, l => l.Contains(expected));
    }

    /// <summary>
    /// These faults are milder than malformed JSON: each is logged, the texture stays null, and the
    /// valid colour is still applied.
    /// </summary>
    [Fact]
    public void Unknown_keys_and_missing_textures_are_reported_and_the_rest_loads()
    {
        using var dir = new TempAssets();
        dir.Write("Material/Odd.mat.json", """{ "color": "#00FF00", "shininess": 4, "texture": "Textures/Nope" }""");
        using var log = new LogCapture("Odd.mat.json");
        var m = dir.Database().Load<Material>("Material/Odd");
        var lines = log.Lines;
        Assert.NotNull(m);
        Assert.Equal(Color.Green, m!.Color);
        Assert.Null(m.MainTexture);
        Assert.Contains(lines, l => l.Contains("\"shininess\""));
        Assert.Contains(lines, l => l.Contains("Textures/Nope"));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused()
    {
        using var dir = new TempAssets();
        // At 49 bytes this is longer than the 33 that Png makes, so it is refused for its content
        // and not for being short.
        dir.Write("Textures/Fake.png", "GIF89a not a png at all, padded to be long enough");
        using var log = new LogCapture("Fake.png");
        Assert.Null(dir.Database().Load<Texture>("Textures/Fake"));
        Assert.Contains(log.Lines, l => l.Contains("not a PNG"));
    }
}

/// <summary>A throwaway asset folder with the rendering loaders registered.</summary>
internal sealed class TempAssets : IDisposable
{
    /// <summary>
    /// Only a name until the first Write creates the folder; the GUID keeps tests that run side by
    /// side apart.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "vortana-render-" + Guid.NewGuid().ToString("N"));

    public void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Root, path);
        // Creates the parent folders as needed, so tests can write to nested paths straight away.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// Each call builds a new database with its own cache, so a test that checks caching must hold
    /// on to one.
    /// </summary>
    public AssetDatabase Database()
    {
        var db = new AssetDatabase(Root);
        RenderingAssets.Register(db);
        return db;
    }

    /// <summary>The first bytes of a PNG of that size (signature and header chunk: all the loader reads).</summary>
    public static byte[] Png(int w, int h)
    {
        // 33 bytes are the 8-byte signature plus the whole header chunk: 4 length, 4 type, 13 data
        // and 4 checksum. The checksum and the fields after the height stay zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores its integers big-endian; the width starts at byte 16, right after the chunk
        // type, and the height at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so disposing an unused instance does not fail the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
