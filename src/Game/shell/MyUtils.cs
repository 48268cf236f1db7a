using System.Numerics;
using Vortana.Engine;

namespace Vortana;

public static class MyUtils
{
    /// <summary>The death material's grey over its half second: 0.3 rising to 1 as <paramref name="remaining"/> runs out, never past 1.</summary>
    public static float DeathGray(float remaining) => (0.5f - MathF.Max(remaining, 0f)) * 2f * 0.7f + 0.3f;

    /// <summary>Instantiates a template under a parent with local placement; a zero scale means unit scale.</summary>
    public static Node? createGO(Node? template, Node? parent, Vector3 localScale, Vector3 localPos, Vector3 localEuler)
    {
        if (template == null) return null;
        var go = World.Instantiate(template);
        go.SetParent(parent, false);
        go.LocalPosition = localPos;
        go.LocalScale = localScale == Vector3.Zero ? Vector3.One : localScale;
        go.LocalEulerAngles = localEuler;
        return go;
    }

    /// <summary>Render-target colour formats tried in order; the desktop renderer supports 8-bit RGBA everywhere.</summary>
    public enum RenderTextureFormat { Default, ARGB64, ARGB32, ARGBHalf, RGB565, DefaultHDR, ARGBFloat }

    /// <summary>Which formats the device can render into; the desktop backend fills it in.</summary>
    public static Func<RenderTextureFormat, bool> IsFormatSupported = f => f == RenderTextureFormat.ARGB32;

    public static RenderTextureFormat GetRenderTextureFormat()
    {
        ReadOnlySpan<RenderTextureFormat> order = [RenderTextureFormat.ARGB64, RenderTextureFormat.ARGB32, RenderTextureFormat.ARGBHalf,
            RenderTextureFormat.RGB565, RenderTextureFormat.DefaultHDR, RenderTextureFormat.ARGBFloat];
        foreach (var f in order) if (IsFormatSupported(f)) return f;
        return RenderTextureFormat.Default;
    }
}
