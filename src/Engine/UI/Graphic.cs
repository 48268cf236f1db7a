namespace Vortana.Engine.UI;

/// <summary>
/// Something drawn on a canvas (an <see cref="Image"/> or a <see cref="Label"/>): a colour and whether it
/// catches presses. One per node; it adds the node's <see cref="UiRect"/> when missing.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Presses on it stop here (and go to the control it belongs to) instead of reaching what lies below.</summary>
    public bool RaycastTarget = true;

    internal UiRect? _rect;
    internal UiContext? _ctx;
    internal Selectable? _tintSource;

    /// <summary>The node's rectangle.</summary>
    public UiRect RectTransform => _rect ??= UiRect.Ensure(Node);

    public override void Awake()
    {
        _ctx = Node.Runtime != null ? UiContext.Of(Node.Runtime) : null;
        _rect = UiRect.Ensure(Node);
        if (_rect._graphic != null && _rect._graphic != this && _rect._graphic.Exists)
            Log.Warn($"'{Node.Path}' has two graphics ({_rect._graphic.GetType().Name} and {GetType().Name}); only the first is drawn and hit");
        else _rect._graphic = this;
    }

    public override void OnDestroy()
    {
        if (_rect != null && _rect._graphic == this) _rect._graphic = null;
    }
}

/// <summary>
/// Fades and switches a whole subtree: its alpha multiplies every colour below, <see cref="Interactable"/>
/// false greys out and disables the controls below, <see cref="BlocksRaycasts"/> false lets presses through.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    internal UiRect? _rect;

    public override void Awake()
    {
        _rect = UiRect.Ensure(Node);
        _rect._group = this;
    }

    public override void OnDestroy()
    {
        if (_rect != null && _rect._group == this) _rect._group = null;
    }
}
