using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana;

/// <summary>
/// Esc, the back action: it does what the back or close button of the screen or popup on show does (the
/// topmost one the player could click: a button named "btnBack" or "btnClose", or one of those followed by
/// what it closes ("btnCloseSetting"), that nothing covers). In play,
/// with no such button on show, it pauses the run; while paused it resumes.
/// </summary>
public sealed class BackKey : Component
{
    static readonly string[] BackNames = { "btnBack", "btnClose" };
    static readonly List<Canvas> Scratch = new();   // hit tests re-sort the context's own list

    public override void Update()
    {
        if (!Input.BackPressed) return;
        var pause = PauseController.InstanceOrNull;
        if (pause is { IsPaused: true }) { pause.Resume(); return; }
        var back = FindBackButton(Node.Runtime!);
        if (back != null) { back.InvokeClick(); return; }
        if (pause != null && UIManager.InstanceOrNull is { CurrentScreen: SCREEN_CODE.GAME }) pause.Pause();
    }

    /// <summary>The back or close button the player could click now, topmost first; null when there is none.</summary>
    public static Button? FindBackButton(Runtime rt)
    {
        var ui = UiContext.Of(rt);
        Scratch.Clear();
        Scratch.AddRange(ui.Canvases);
        Button? found = null;
        for (int c = Scratch.Count - 1; c >= 0 && found == null; c--) found = Search(ui, Scratch[c].Node);
        Scratch.Clear();
        return found;
    }

    static Button? Search(UiContext ui, Node n)
    {
        if (!n.ActiveInHierarchy) return null;
        for (int i = n.ChildCount - 1; i >= 0; i--)
        {
            var f = Search(ui, n.GetChild(i));
            if (f != null) return f;
        }
        if (!IsBackName(n.Name)) return null;
        var button = n.GetComponent<Button>();
        return button != null && button.IsInteractable && Reachable(ui, button) ? button : null;
    }

    /// <summary>"btnBack", "btnClose", or either followed by a capitalised word ("btnCloseRate").</summary>
    public static bool IsBackName(string name)
    {
        for (int i = 0; i < BackNames.Length; i++)
        {
            var b = BackNames[i];
            if (!name.StartsWith(b, StringComparison.Ordinal)) continue;
            if (name.Length == b.Length || char.IsUpper(name[b.Length])) return true;
        }
        return false;
    }

    // A click at the button's centre would land on it: nothing covers it.
    static bool Reachable(UiContext ui, Button button)
    {
        var rect = button.RectTransform;
        var hit = ui.Raycast(rect.ReferenceRect.Center * (rect.Canvas?.Scale ?? 1f));
        for (var n = hit?.Node; n != null; n = n.Parent)
            if (n == button.Node) return true;
        return false;
    }
}
