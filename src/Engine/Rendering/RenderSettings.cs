namespace Vortana.Engine.Rendering;

/// <summary>
/// Scene-wide lighting: the cool ambient fill, which directional light is the sun, and the shadow switches.
/// </summary>
public static class RenderSettings
{
    /// <summary>Ambient light added to every lit surface (cool fill from the sky).</summary>
    public static Color AmbientColor = new(0.42f, 0.47f, 0.58f, 1f);

    /// <summary>The light used for shading; when null the first active <see cref="Light"/> found in the scene is used.</summary>
    public static Light? Sun;

    /// <summary>Master switch for shadows (a light's own <see cref="Light.Shadows"/> must be on too).</summary>
    public static bool Shadows = true;

    /// <summary>How far in front of the camera shadows are drawn, in world units.</summary>
    public static float ShadowDistance = 40f;

    /// <summary>Side of the square shadow map in texels.</summary>
    public static int ShadowMapSize = 1024;

    /// <summary>Back to the defaults (tests and scene loads that want a clean state).</summary>
    public static void Reset()
    {
        AmbientColor = new Color(0.42f, 0.47f, 0.58f, 1f);
        Sun = null;
        Shadows = true;
        ShadowDistance = 40f;
        ShadowMapSize = 1024;
    }
}
