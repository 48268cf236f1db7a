namespace Vortana.Engine.UI;

/// <summary>
/// A control that does something when clicked: the calls bound in its template (<c>onClick</c>, resolved when
/// the button wakes, each failure logged with the node path) and then <see cref="OnClick"/> for code.
/// </summary>
public sealed class Button : Selectable
{
    [SerializeField] List<UiBinding> _onClick = new();

    UiCall[] _calls = Array.Empty<UiCall>();

    /// <summary>Raised after the bound calls on every click.</summary>
    public event Action? OnClick;

    /// <summary>The template's bindings; call <see cref="Rebind"/> after changing them at run time.</summary>
    public List<UiBinding> ClickBindings => _onClick;

    public override void Awake()
    {
        base.Awake();
        Rebind();
    }

    /// <summary>Resolves the bindings again (logs each that cannot be called).</summary>
    public void Rebind() => _calls = UiBindings.Resolve(_onClick, this, "onClick", null);

    /// <summary>How many bindings resolved (the others were reported).</summary>
    public int BoundCallCount => _calls.Length;

    /// <summary>Clicks it from code, as if the player had (nothing happens when it is not interactable).</summary>
    public void InvokeClick()
    {
        if (IsInteractable) Click();
    }

    internal override void Click()
    {
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++) calls[i].Invoke(this, false, null);
        try { OnClick?.Invoke(); }
        catch (Exception e) { Log.Error($"Button '{Node.Path}': a click handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
