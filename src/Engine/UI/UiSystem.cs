using System.Numerics;

namespace Vortana.Engine.UI;

/// <summary>The current runtime's interface, for gameplay code and the app's scripted input.</summary>
public static class UiSystem
{
    public static UiContext Current => UiContext.Of(Runtime.Current);

    /// <summary>The pointer is over a raycast target of the interface (this frame).</summary>
    public static bool IsPointerOverControl => Current.PointerOverControl;

    /// <summary>The gesture going on started on the interface, so the play area does not hear it.</summary>
    public static bool IsPointerCaptured => Current.PointerCaptured;

    /// <summary>The first active control whose node is called <paramref name="name"/> ("btnPlay"), with its centre.</summary>
    public static ControlLocation? FindControl(string name) => Current.FindControl(name);

    public static Vector2 WindowToReference(Vector2 window) => Current.WindowToReference(window);
    public static Vector2 ReferenceToWindow(Vector2 reference) => Current.ReferenceToWindow(reference);
}

/// <summary>
/// Typed text for the selected input field. The desktop backend forwards the keyboard here; tests type the
/// same way. Nothing happens when no field is selected.
/// </summary>
public static class UiInput
{
    /// <summary>True while an input field takes typed text (the backend then keeps keys away from gameplay).</summary>
    public static bool IsTyping => UiContext.Of(Runtime.Current).FocusedField != null;

    public static void TypeText(string text) => UiContext.Of(Runtime.Current).TypeText(text);
    public static void Backspace() => UiContext.Of(Runtime.Current).Backspace();
    /// <summary>Enter: ends the edit (the field reports its text).</summary>
    public static void Submit() => UiContext.Of(Runtime.Current).Submit();
    /// <summary>Mouse wheel notches over a scroll list (positive: towards the top).</summary>
    public static void Scroll(float notches) => UiContext.Of(Runtime.Current).ScrollWheel(notches);
}
