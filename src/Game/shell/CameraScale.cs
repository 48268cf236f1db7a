using Vortana.Engine;
using Vortana.Engine.Rendering;

namespace Vortana;

/// <summary>
/// On screens taller than 9:16 the camera widens its vertical view, so a tall phone sees the same width of
/// the room as a 9:16 one; at 9:16 and wider the camera keeps the view it was given.
/// </summary>
public sealed class CameraScale : Component
{
    public const float PortraitAspect = 0.5625f;

    public override void Start()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        cam.FieldOfView = FieldOfViewFor((float)w / h, cam.FieldOfView);
    }

    /// <summary>22.5 / aspect below the 9:16 portrait, else the field of view as it was.</summary>
    public static float FieldOfViewFor(float aspect, float fieldOfView) =>
        aspect > 0f && aspect < PortraitAspect ? 22.5f / aspect : fieldOfView;
}
