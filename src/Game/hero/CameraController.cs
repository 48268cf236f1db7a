using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

/// <summary>
/// Lives on the camera rig (the node the level map raises and lowers with the hero). Zooms every camera of
/// <see cref="listCamera"/> onto the hero at a win, flies the main camera over the two bots when a duel opens,
/// and shows or hides the hero close-up camera (element 3 of <see cref="listCamera"/>).
/// </summary>
public class CameraController : Singleton<CameraController>
{
    /// <summary>Index in <see cref="listCamera"/> of the hero close-up camera.</summary>
    public const int CloseUpIndex = 3;

    public const float WinFovFrom = 40f, WinFovTo = 20f, WinFovTime = 0.1f, WinMoveTime = 0.3f;
    /// <summary>The win zoom stops this far above the hero's feet, so the whole body is framed.</summary>
    public const float WinLookAbove = 1f;
    /// <summary>The duel opening: the main camera hangs this far in front of each bot.</summary>
    public const float PvpCameraDistance = 9f;
    public const float PvpMoveTime = 0.5f, PvpPause = 0.5f;

    /// <summary>The cameras that zoom together at a win; element 3 is the hero close-up.</summary>
    public Camera[] listCamera = Array.Empty<Camera>();
    public Camera? mainCamera;

    [NotSerialized] public Vector3 startPos;
    [NotSerialized] public Node? player;

    Action<float>? _setFov, _moveToPlayer;
    bool _warnedFewCameras;

    /// <summary>The win zoom: every camera narrows from 40° to 20° while the rig slides onto the hero.</summary>
    public void ShowWin(Node player)
    {
        _setFov ??= SetFieldOfView;
        _moveToPlayer ??= MoveToPlayer;
        Tween.To(WinFovFrom, WinFovTo, WinFovTime, _setFov).SetTarget(this);
        startPos = Node.Position;
        this.player = player;
        Tween.To(0f, 1f, WinMoveTime, _moveToPlayer).SetTarget(this);
        if (GameEvents.IsOpen)
            GameEvents.Emit("camera", ("what", "win_zoom"), ("position", player != null && player.Exists ? player.Position : startPos));
    }

    void SetFieldOfView(float fov)
    {
        var cams = listCamera;
        for (int i = 0; i < cams.Length; i++)
            if (cams[i] != null && cams[i].Exists) cams[i].FieldOfView = fov;
    }

    /// <summary>One step of the win slide: the hero's position is read anew each time, so a falling hero stays framed.</summary>
    void MoveToPlayer(float v)
    {
        var p = player;
        if (p == null || !p.Exists) return;
        v = Math.Clamp(v, 0f, 1f);
        var to = p.Position;
        Node.Position = new Vector3(
            startPos.X + (to.X - startPos.X) * v,
            startPos.Y + (to.Y + WinLookAbove - startPos.Y) * v,
            startPos.Z);
    }

    /// <summary>Shows or hides the hero close-up camera; a rig with fewer than four cameras has none, and nothing happens.</summary>
    public void ActiveCameraPlayer(bool isActive)
    {
        var cams = listCamera;
        if (cams.Length <= CloseUpIndex || cams[CloseUpIndex] == null || !cams[CloseUpIndex].Exists)
        {
            if (!_warnedFewCameras) Log.Warn($"CameraController on '{Node.Name}' has no close-up camera (element {CloseUpIndex} of {cams.Length} cameras)");
            _warnedFewCameras = true;
            return;
        }
        var node = cams[CloseUpIndex].Node;
        if (node.ActiveSelf == isActive) return;
        node.SetActive(isActive);
        if (GameEvents.IsOpen) GameEvents.Emit("camera", ("what", "closeup"), ("on", isActive));
    }

    /// <summary>
    /// The duel opening, 2.5 s in all: the main camera moves to the first bot (0.5 s), waits 0.5 s, moves to
    /// the second bot (0.5 s, to where that bot is then), waits 0.5 s and moves back (0.5 s).
    /// </summary>
    public void ShowStartPvp(Node bot1, Node bot2)
    {
        var cam = mainCamera;
        if (cam == null || !cam.Exists || bot1 == null || bot2 == null) return;
        var camNode = cam.Node;
        var back = camNode.Position;
        camNode.DOMove(InFrontOf(bot1), PvpMoveTime).OnComplete(() =>
        {
            if (!camNode.Exists) return;
            var toSecond = bot2.Exists ? InFrontOf(bot2) : back;
            camNode.DOMove(toSecond, PvpMoveTime).SetDelay(PvpPause).OnComplete(() =>
            {
                if (camNode.Exists) camNode.DOMove(back, PvpMoveTime).SetDelay(PvpPause);
            });
        });
    }

    static Vector3 InFrontOf(Node bot)
    {
        var p = bot.Position;
        return new Vector3(p.X, p.Y, p.Z - PvpCameraDistance);
    }
}

/// <summary>
/// The hero close-up: while shown, keeps its camera a few units in front of the hero, framing the body,
/// whatever the rig it hangs on is doing. Drawn as a small picture over the main view (its viewport is data).
/// </summary>
public sealed class CloseUpCamera : Component
{
    /// <summary>Where the camera sits from the hero's feet (in front of the gameplay plane, looking along +z).</summary>
    public Vector3 offset = new(0f, 1f, -7f);
    /// <summary>The picture's place in the play area (x, y from the top left, width, height, in fractions); zero size keeps the camera's own.</summary>
    public Vector4 viewport;
    /// <summary>The picture's border on the interface, shown and hidden with the camera.</summary>
    public Node? frame;

    public override void Awake()
    {
        if (viewport.Z > 0f && viewport.W > 0f && GetComponent<Camera>() is { } cam)
            cam.Rect = new ViewRect(viewport.X, viewport.Y, viewport.Z, viewport.W);
    }

    public override void OnEnable() { if (frame != null && frame.Exists) frame.SetActive(true); }
    public override void OnDisable() { if (frame != null && frame.Exists) frame.SetActive(false); }

    public override void LateUpdate()
    {
        var hero = PlayerController.Instance;
        if (hero == null || !hero.Exists) return;
        Node.Position = hero.Node.Position + offset;
    }
}
