using System.Numerics;

namespace Vortana.Engine.UI;

/// <summary>A pointer event on the play area.</summary>
public readonly struct TouchEvent
{
    /// <summary>Where the pointer is, window pixels, origin top-left.</summary>
    public readonly Vector2 WindowPosition;
    /// <summary>The same point in reference pixels (the portrait 1080×1920 layout), origin top-left.</summary>
    public readonly Vector2 ReferencePosition;
    /// <summary>Where the press began (window pixels).</summary>
    public readonly Vector2 PressWindowPosition;
    public readonly Vector2 PressReferencePosition;

    public TouchEvent(Vector2 window, Vector2 reference, Vector2 pressWindow, Vector2 pressReference)
    {
        WindowPosition = window; ReferencePosition = reference; PressWindowPosition = pressWindow; PressReferencePosition = pressReference;
    }

    /// <summary>From the press to now, in reference pixels.</summary>
    public Vector2 ReferenceDelta => ReferencePosition - PressReferencePosition;
}

/// <summary>
/// The play area under the interface: it hears the presses no control took (the hero aims and shoots with
/// them). Presses that land on a control, or a raycast target, never reach it, nor does the rest of that
/// gesture. Several surfaces all hear the same gesture.
/// </summary>
public sealed class TouchSurface : Component
{
    UiContext? _ctx;

    public event Action<TouchEvent>? PointerDown;
    /// <summary>Each frame the held pointer moved.</summary>
    public event Action<TouchEvent>? PointerDrag;
    public event Action<TouchEvent>? PointerUp;

    /// <summary>A gesture that started on the play area is going on.</summary>
    public bool IsHeld { get; private set; }
    /// <summary>The last event's data.</summary>
    public TouchEvent Last { get; private set; }

    public override void Awake() => _ctx = UiContext.Of(Node.Runtime!);
    public override void OnEnable() => _ctx?.Register(this);

    public override void OnDisable()
    {
        _ctx?.Unregister(this);
        IsHeld = false;
    }

    internal void Down(in TouchEvent e) { IsHeld = true; Last = e; Raise(PointerDown, e, "down"); }

    internal void DragTo(in TouchEvent e)
    {
        if (!IsHeld) return;
        Last = e;
        Raise(PointerDrag, e, "drag");
    }

    internal void Up(in TouchEvent e)
    {
        if (!IsHeld) return;
        IsHeld = false;
        Last = e;
        Raise(PointerUp, e, "up");
    }

    void Raise(Action<TouchEvent>? handler, TouchEvent e, string what)
    {
        try { handler?.Invoke(e); }
        catch (Exception ex) { Log.Error($"TouchSurface '{Node.Path}': a pointer {what} handler threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
    }
}
