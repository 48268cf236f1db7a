namespace Vortana.Engine.UI;

/// <summary>
/// An on/off switch (sound, vibration, a shop tab). A click flips it; <see cref="Graphic"/> is shown while it
/// is on and <see cref="OffGraphic"/> while it is off. Changes call the template's <c>onValueChanged</c>
/// bindings (a method taking a bool gets the new state) and then <see cref="OnValueChanged"/>. In a
/// <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable
{
    [SerializeField] bool _isOn;
    [SerializeField] ToggleGroup? _group;
    /// <summary>
    /// Shown while on (the check mark, the knob on the right). A graphic on a child node is shown and hidden
    /// with its whole node (so a knob inside it goes too); one on the toggle's own node only stops drawing.
    /// </summary>
    public Graphic? Graphic;
    /// <summary>Shown while off, the same way.</summary>
    public Graphic? OffGraphic;
    [SerializeField] List<UiBinding> _onValueChanged = new();

    UiCall[] _calls = Array.Empty<UiCall>();
    ToggleGroup? _registeredIn;

    /// <summary>Raised with the new state after the bound calls.</summary>
    public event Action<bool>? OnValueChanged;

    public List<UiBinding> ValueChangedBindings => _onValueChanged;

    public override void Awake()
    {
        base.Awake();
        Rebind();
        ShowState();
    }

    public void Rebind() => _calls = UiBindings.Resolve(_onValueChanged, this, "onValueChanged", typeof(bool));

    public override void OnEnable()
    {
        if (_group != null) Register(_group);
    }

    // the graphics are often wired after the toggle is made: show the state once everything is in place
    public override void Start()
    {
        base.Start();
        ShowState();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        _registeredIn?.Unregister(this);
        _registeredIn = null;
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _registeredIn?.Unregister(this);
            _registeredIn = null;
            _group = value;
            if (value != null && IsActiveAndEnabled) Register(value);
        }
    }

    void Register(ToggleGroup g)
    {
        _registeredIn = g;
        g.Register(this);
    }

    /// <summary>On or off; setting it notifies (and applies the group's rules).</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without calling anyone (loading saved settings into the switches).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        var g = _registeredIn;
        // in a group that must keep one on, the one that is on stays on
        if (!value && g != null && g.IsActiveAndEnabled && !g.AllowSwitchOff && !g.AnyOtherOn(this)) return;
        _isOn = value;
        if (value && g != null) g.TurnOthersOff(this, notify);
        ShowState();
        if (notify) Notify();
    }

    void Notify()
    {
        bool v = _isOn;
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++) calls[i].Invoke(this, v, null);
        try { OnValueChanged?.Invoke(v); }
        catch (Exception e) { Log.Error($"Toggle '{Node.Path}': a value-changed handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    void ShowState()
    {
        Show(Graphic, _isOn);
        Show(OffGraphic, !_isOn);
    }

    void Show(Graphic? g, bool visible)
    {
        if (g == null || !g.Exists) return;
        var n = g.Node;
        if (n != Node && n.IsChildOf(Node)) n.SetActive(visible);
        else g.Enabled = visible;
    }

    internal override void Click() => IsOn = !_isOn;
}

/// <summary>
/// Keeps at most one of its toggles on (the shop's tabs). With <see cref="AllowSwitchOff"/> false one always
/// stays on: clicking the one that is on does nothing, and at start the first toggle is turned on if none is.
/// </summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;

    readonly List<Toggle> _toggles = new();
    bool _groupStarted;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
        if (_groupStarted) EnsureValidState();
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    public override void Start()
    {
        _groupStarted = true;
        EnsureValidState();
    }

    /// <summary>The toggles of the group that are active, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return true;
        return false;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return _toggles[i];
            return null;
        }
    }

    /// <summary>Turns every toggle off (even when switching off is not allowed: code knows best).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
                if (notify) _toggles[i].IsOn = false; else _toggles[i].SetIsOnWithoutNotify(false);
        }
        finally { AllowSwitchOff = allow; }
    }

    internal bool AnyOtherOn(Toggle except)
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i] != except && _toggles[i].IsOn) return true;
        return false;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;   // the one turning on keeps the group valid
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
            {
                var t = _toggles[i];
                if (t == on || !t.IsOn) continue;
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { AllowSwitchOff = allow; }
    }

    void EnsureValidState()
    {
        if (!IsActiveAndEnabled) return;
        Toggle? first = null;
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) { first = _toggles[i]; break; }
        if (first != null) TurnOthersOff(first, true);
        else if (!AllowSwitchOff && _toggles.Count > 0) _toggles[0].IsOn = true;
    }
}
