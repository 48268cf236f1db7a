using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// Win zoom, duel opening flight and the close-up camera. Scaffolding: the entry points the hero and the props
/// call, filled in with the camera work.
/// </summary>
public class CameraController : Singleton<CameraController>
{
    /// <summary>Zooms every camera onto the hero at a win.</summary>
    public void ShowWin(Node player) { }

    /// <summary>Shows or hides the close-up camera.</summary>
    public void ActiveCameraPlayer(bool isActive) { }

    /// <summary>The duel opening: the main camera flies over both bots and back.</summary>
    public void ShowStartPvp(Node bot1, Node bot2) { }
}
