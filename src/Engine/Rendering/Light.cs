using System.Numerics;

namespace Vortana.Engine.Rendering;

public enum LightType { Directional }

/// <summary>
/// A directional light: it shines along its node's forward (+z) axis. The game has one, the warm sun from
/// the upper left; see <see cref="RenderSettings.Sun"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = new(1f, 0.93f, 0.8f, 1f);
    public float Intensity = 1f;
    public bool Shadows = true;
    /// <summary>0 = no darkening in shadow, 1 = shadowed parts get only the ambient light.</summary>
    public float ShadowStrength = 0.75f;

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Node.Forward);
}
