namespace Vortana.Engine.UI;

/// <summary>
/// Base of the controls the player presses (buttons, toggles, input fields): an interactable flag, colour
/// tints for normal, pressed and disabled (multiplied into the target graphic's colour) and a small squash
/// while held. A control gets a press when its node or a child catches the press
/// (<see cref="Graphic.RaycastTarget"/>); it is clicked when the release happens over it too.
/// </summary>
public abstract class Selectable : Component
{
    [SerializeField] bool _interactable = true;
    /// <summary>The graphic that shows the state; defaults to the graphic of the control's own node.</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.7f, 0.7f, 0.7f, 0.55f);
    /// <summary>Drawn scale of the control while it is held (1 = none); presses still use the full rectangle.</summary>
    public float PressedScale = 0.94f;

    internal UiRect? _rect;
    internal UiContext? _ctx;
    bool _pressed;

    public UiRect RectTransform => _rect ??= UiRect.Ensure(Node);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) SetPressed(false);
        }
    }

    /// <summary>Held down by the pointer, which is over it.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Interactable itself, enabled, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!_interactable || !IsActiveAndEnabled) return false;
            for (var n = Node; n != null; n = n.Parent)
            {
                var r = n.GetComponent<UiRect>();
                if (r?._group is { } g && g.IsActiveAndEnabled && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>The tint the target graphic is drawn with now.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledColor : _pressed ? PressedColor : NormalColor;

    public override void Awake()
    {
        _ctx = Node.Runtime != null ? UiContext.Of(Node.Runtime) : null;
        _rect = UiRect.Ensure(Node);
        _rect._selectable = this;
        TargetGraphic ??= Node.GetComponent<Graphic>();
        if (TargetGraphic != null) TargetGraphic._tintSource = this;
    }

    // a graphic added after the control (code that builds screens) is picked up before the first frame
    public override void Start()
    {
        if (TargetGraphic != null) return;
        TargetGraphic = Node.GetComponent<Graphic>();
        if (TargetGraphic != null) TargetGraphic._tintSource = this;
    }

    public override void OnDisable()
    {
        SetPressed(false);
        _ctx?.ForgetControl(this);
    }

    public override void OnDestroy()
    {
        if (_rect != null && _rect._selectable == this) _rect._selectable = null;
        if (TargetGraphic != null && TargetGraphic._tintSource == this) TargetGraphic._tintSource = null;
    }

    // The squash while held is drawn only: hit tests keep the full rectangle, so a press near the edge still clicks.
    internal void SetPressed(bool pressed) => _pressed = pressed;

    /// <summary>The pointer went down on this control (it is interactable).</summary>
    internal virtual void PointerDown() { }

    /// <summary>Pressed, then released over the control.</summary>
    internal abstract void Click();
}
