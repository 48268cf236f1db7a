using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.Controller;

/// <summary>
/// Hands presses and releases on the play area to whoever listens: the hero (its OnInputDown / OnInputUp)
/// and the tutorial's hint. It hears the play area's touch surface: the one set here, else one on its own
/// node, else the first in the scene; a scene with none gets one on this node, so the whole play area is
/// live. Presses that land on a button never reach it.
/// </summary>
public sealed class ListenInput : Singleton<ListenInput>
{
    /// <summary>The play area's touch surface; found when left empty.</summary>
    public TouchSurface? touchSurface;

    [NotSerialized] public Action? actionInputDown;
    [NotSerialized] public Action? actionInputUp;

    TouchSurface? _bound;
    Action<TouchEvent>? _down, _up;

    public override void Awake()
    {
        _down = _ => OnPointerDown();
        _up = _ => OnPointerUp();
    }

    public override void OnEnable() => Bind();

    public override void OnDisable()
    {
        if (_bound == null) return;
        _bound.PointerDown -= _down;
        _bound.PointerUp -= _up;
        _bound = null;
    }

    void Bind()
    {
        var surface = touchSurface ?? GetComponent<TouchSurface>() ?? World.FindObjectOfType<TouchSurface>(includeInactive: true);
        surface ??= Node.AddComponent<TouchSurface>();
        if (ReferenceEquals(surface, _bound)) return;
        OnDisable();
        _bound = surface;
        surface.PointerDown += _down;
        surface.PointerUp += _up;
    }

    /// <summary>The play area was pressed.</summary>
    public void OnPointerDown() => actionInputDown?.Invoke();

    /// <summary>The press on the play area ended.</summary>
    public void OnPointerUp() => actionInputUp?.Invoke();
}
