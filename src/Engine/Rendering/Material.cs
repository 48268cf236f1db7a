using System.Numerics;

namespace Vortana.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Directional light plus ambient, flat per face. Ignores "_GrayFactor".</summary>
    Lit,
    /// <summary>Colour and texture as they are (background cards, glowing bits).</summary>
    Unlit,
    /// <summary>Lit, then blended toward grey by "_GrayFactor" (0 = own colours, 1 = fully grey): dying enemies.</summary>
    GreyOut,
}

/// <summary>How a material's pixels combine with what is behind them.</summary>
public enum MaterialBlend { Opaque, Transparent, Additive }

/// <summary>
/// Colour, texture, emission and named values of a surface. Materials are assets shared by every renderer
/// that uses them; a renderer's <see cref="Renderer.Material"/> gives it its own copy the first time it is
/// asked for, so one enemy can grey out alone.
/// </summary>
public sealed class Material
{
    public const string GrayFactorName = "_GrayFactor";
    public const string ColorName = "_Color";
    public const string EmissionColorName = "_EmissionColor";
    public const string MainTextureName = "_MainTex";

    public string Name = "Material";
    public ShaderKind Shader = ShaderKind.Lit;
    public MaterialBlend Blend = MaterialBlend.Opaque;
    public Color Color = Color.White;
    public Texture? MainTexture;
    public Vector2 TextureScale = Vector2.One;
    public Vector2 TextureOffset = Vector2.Zero;
    public Color EmissionColor = Color.Black;

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    float _grayFactor;

    public Material(ShaderKind shader = ShaderKind.Lit) { Shader = shader; }

    /// <summary>A copy of every property of <paramref name="other"/> (textures stay shared).</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CopyPropertiesFrom(other);
    }

    public void CopyPropertiesFrom(Material other)
    {
        Name = other.Name;
        Shader = other.Shader;
        Blend = other.Blend;
        Color = other.Color;
        MainTexture = other.MainTexture;
        TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset;
        EmissionColor = other.EmissionColor;
        _floats.Clear();
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        _colors.Clear();
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        _grayFactor = other._grayFactor;
    }

    /// <summary>"_GrayFactor" clamped to 0..1, read by the grey-out shading every draw.</summary>
    public float GrayFactor => _grayFactor;

    public bool IsTransparent => Blend != MaterialBlend.Opaque;

    // ---------------------------------------------------------------- named values

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        if (name == GrayFactorName) _grayFactor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A named value, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (name == ColorName) Color = value;
        else if (name == EmissionColorName) EmissionColor = value;
        else _colors[name] = value;
    }

    /// <summary>A named colour ("_Color" and "_EmissionColor" are the main and emission colours), black when missing.</summary>
    public Color GetColor(string name)
    {
        if (name == ColorName) return Color;
        if (name == EmissionColorName) return EmissionColor;
        return _colors.TryGetValue(name, out var c) ? c : Color.Black;
    }

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTextureName) MainTexture = texture;
        else Log.Warn($"material '{Name}': no texture slot '{name}' (only {MainTextureName})");
    }

    public Texture? GetTexture(string name) => name == MainTextureName ? MainTexture : null;

    public bool HasProperty(string name) =>
        name is ColorName or EmissionColorName or MainTextureName || _floats.ContainsKey(name) || _colors.ContainsKey(name);

    /// <summary>The named floats, for tools and the backend.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    // ---------------------------------------------------------------- blending two materials

    /// <summary>
    /// Sets this material's colours and named values between <paramref name="a"/> (t = 0) and <paramref name="b"/>
    /// (t = 1). A value only one of them has is taken from that one; the texture and shading switch at t = 0.5.
    /// </summary>
    public void Lerp(Material a, Material b, float t)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // blending into one of the two inputs: read from a snapshot so the loops below see fixed values
        if (ReferenceEquals(a, this)) a = new Material(a);
        if (ReferenceEquals(b, this)) b = new Material(b);
        t = Math.Clamp(t, 0f, 1f);
        Color = Color.LerpUnclamped(a.Color, b.Color, t);
        EmissionColor = Color.LerpUnclamped(a.EmissionColor, b.EmissionColor, t);
        TextureScale = Vector2.Lerp(a.TextureScale, b.TextureScale, t);
        TextureOffset = Vector2.Lerp(a.TextureOffset, b.TextureOffset, t);
        var pick = t < 0.5f ? a : b;
        MainTexture = pick.MainTexture;
        Shader = pick.Shader;
        Blend = pick.Blend;

        foreach (var kv in a._floats)
            SetFloat(kv.Key, b._floats.TryGetValue(kv.Key, out var bv) ? kv.Value + (bv - kv.Value) * t : kv.Value);
        foreach (var kv in b._floats)
            if (!a._floats.ContainsKey(kv.Key)) SetFloat(kv.Key, kv.Value);
        foreach (var kv in a._colors)
            _colors[kv.Key] = b._colors.TryGetValue(kv.Key, out var bc) ? Color.LerpUnclamped(kv.Value, bc, t) : kv.Value;
        foreach (var kv in b._colors)
            if (!a._colors.ContainsKey(kv.Key)) _colors[kv.Key] = kv.Value;
    }

    public override string ToString() => $"Material '{Name}' ({Shader})";
}
