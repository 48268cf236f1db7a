using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana;

/// <summary>
/// The iris: a square hole (<see cref="center"/>) with four black panels covering everything around it.
/// Closing shrinks the hole to nothing in 0.5 s, opening grows it in 1 s; both run on real time while the
/// game is frozen (time scale 0).
/// </summary>
public sealed class TransitionScreen : Component
{
    public UiRect? center;
    public UiRect? left;
    public UiRect? right;
    public UiRect? top;
    public UiRect? bottom;

    /// <summary>True when the last transition closed the iris, so the next scene opens it.</summary>
    public static bool isZoomIn;

    /// <summary>Raised when an opening or closing starts (true = opening).</summary>
    public static event Action<bool>? TransitionStarted;

    const float Full = 10240f;

    public void Show(bool isZoom, Action? action)
    {
        isZoomIn = !isZoom;
        Time.SetTimeScale(0f, "transition");
        Node.SetActive(true);
        Tween.Kill(this);
        TransitionStarted?.Invoke(isZoom);
        if (Vortana.Engine.Platform.GameEvents.IsOpen)
            Vortana.Engine.Platform.GameEvents.Emit("transition", ("iris", isZoom ? "open" : "close"));
        float from = isZoom ? 0f : Full, to = isZoom ? Full : 0f, duration = isZoom ? 1f : 0.5f;
        Place(from);
        Tween.To(from, to, duration, Place).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this).OnComplete(() =>
        {
            Time.SetTimeScale(1f, "transition");
            action?.Invoke();
            if (isZoom) Node.SetActive(false);
        });
    }

    void Place(float side)
    {
        if (center != null) center.SizeDelta = new Vector2(side, side);
        float half = side / 2f;
        if (left != null) left.AnchoredPosition = new Vector2(-half - 1000f, 0f);
        if (right != null) right.AnchoredPosition = new Vector2(half + 1000f, 0f);
        if (top != null) top.AnchoredPosition = new Vector2(0f, half + 1000f);
        if (bottom != null) bottom.AnchoredPosition = new Vector2(0f, -half - 1000f);
    }
}
