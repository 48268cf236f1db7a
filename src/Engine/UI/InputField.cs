using System.Numerics;

namespace Vortana.Engine.UI;

public enum InputContentType
{
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Digits, one leading minus sign and one decimal point.</summary>
    DecimalNumber,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}

/// <summary>
/// A text box (the debug panel's level number). A click selects it; typed text comes from the backend through
/// <see cref="UiInput"/> (tests type the same way); submitting or pressing anywhere else ends the edit. The
/// text shows in <see cref="TextComponent"/>, the <see cref="Placeholder"/> while it is empty, a blinking
/// caret after the last character while selected. Bindings: <c>onSelect</c>, <c>onValueChanged</c>,
/// <c>onEndEdit</c> (a method taking a string gets the text).
/// </summary>
public sealed class InputField : Selectable
{
    [SerializeField] string _text = "";
    public Label? TextComponent;
    public Graphic? Placeholder;
    /// <summary>Longest text accepted, in characters (0: no limit).</summary>
    public int CharacterLimit;
    public InputContentType ContentType;
    public Color CaretColor = new(0.1f, 0.1f, 0.1f, 1f);
    /// <summary>Caret width in reference pixels.</summary>
    public float CaretWidth = 4f;
    /// <summary>Caret blinks per second (0: always shown).</summary>
    public float CaretBlinkRate = 1.2f;

    [SerializeField] List<UiBinding> _onSelect = new();
    [SerializeField] List<UiBinding> _onValueChanged = new();
    [SerializeField] List<UiBinding> _onEndEdit = new();

    UiCall[] _select = Array.Empty<UiCall>(), _changed = Array.Empty<UiCall>(), _endEdit = Array.Empty<UiCall>();
    bool _focused;
    float _blink;

    public event Action<string>? OnSelect;
    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    public override void Awake()
    {
        base.Awake();
        Rebind();
        ShowText();
    }

    public void Rebind()
    {
        _select = UiBindings.Resolve(_onSelect, this, "onSelect", typeof(string));
        _changed = UiBindings.Resolve(_onValueChanged, this, "onValueChanged", typeof(string));
        _endEdit = UiBindings.Resolve(_onEndEdit, this, "onEndEdit", typeof(string));
    }

    public string Text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "", 0, "");
            if (v == _text) return;
            _text = v;
            ShowText();
            Fire(_changed, OnValueChanged, "value-changed");
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Filter(value ?? "", 0, "");
        ShowText();
    }

    /// <summary>Selected and taking typed text.</summary>
    public bool IsFocused => _focused;

    /// <summary>True on the frames the caret is drawn.</summary>
    public bool CaretVisible => _focused && (CaretBlinkRate <= 0 || (_blink * CaretBlinkRate) % 1f < 0.5f);

    /// <summary>Selects it (as a click does).</summary>
    public void Select()
    {
        if (_focused || !IsInteractable) return;
        _ctx?.Focus(this);
        _focused = true;
        _blink = 0;
        Fire(_select, OnSelect, "select");
    }

    /// <summary>Ends the edit: deselects and reports the text.</summary>
    public void Deselect()
    {
        if (!_focused) return;
        _focused = false;
        _ctx?.Unfocus(this);
        Fire(_endEdit, OnEndEdit, "end-edit");
    }

    internal override void Click() => Select();

    public override void OnDisable()
    {
        base.OnDisable();
        Deselect();
    }

    public override void Update()
    {
        if (_focused) _blink += Time.UnscaledDeltaTime;
    }

    /// <summary>Adds typed text at the end (filtered by the content type and the limit).</summary>
    internal void Type(string typed)
    {
        var add = Filter(typed, _text.Length, _text);
        if (add.Length == 0) return;
        _text += add;
        _blink = 0;
        ShowText();
        Fire(_changed, OnValueChanged, "value-changed");
    }

    internal void Backspace()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        _text = _text[..^cut];
        _blink = 0;
        ShowText();
        Fire(_changed, OnValueChanged, "value-changed");
    }

    /// <summary>The characters of <paramref name="s"/> that may follow <paramref name="before"/>.</summary>
    string Filter(string s, int existing, string before)
    {
        if (s.Length == 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        bool hasMinus = before.StartsWith('-'), hasPoint = before.Contains('.');
        int count = existing;
        foreach (var ch in s)
        {
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && count >= CharacterLimit) break;
            bool ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && count == 0 && !hasMinus),
                InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && count == 0 && !hasMinus) || (ch == '.' && !hasPoint),
                InputContentType.Alphanumeric => char.IsLetterOrDigit(ch),
                _ => true,
            };
            if (!ok) continue;
            if (ch == '-') hasMinus = true;
            if (ch == '.') hasPoint = true;
            sb.Append(ch);
            count++;
        }
        return sb.ToString();
    }

    void ShowText()
    {
        if (TextComponent != null) TextComponent.Text = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    void Fire(UiCall[] calls, Action<string>? evt, string what)
    {
        var t = _text;
        for (int i = 0; i < calls.Length; i++) calls[i].Invoke(this, false, t);
        try { evt?.Invoke(t); }
        catch (Exception e) { Log.Error($"InputField '{Node.Path}': a {what} handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>
    /// Where the caret goes, in reference pixels (top-left origin): after the last character of the text
    /// component, or where the first character would go when it is empty. False without a text component.
    /// </summary>
    public bool GetCaretRect(out Rect caret)
    {
        caret = default;
        var label = TextComponent;
        if (label == null) return false;
        var layout = label.Layout;
        var rt = label.RectTransform;
        var area = rt.ReferenceRect;
        var scale = rt.LossyScale;
        float x, y;
        float lineH = layout.LineHeight;
        if (layout.LineCount == 0)
        {
            var r = rt.Rect;
            int col = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
            x = col == 0 ? 0 : col == 1 ? r.Width * 0.5f : r.Width;
            y = row == 0 ? 0 : row == 1 ? (r.Height - lineH) * 0.5f : r.Height - lineH;
        }
        else
        {
            var last = layout[layout.LineCount - 1];
            float full = label.Metrics.Measure(_text.AsSpan(Math.Min(last.Start, _text.Length), Math.Min(last.Length, Math.Max(0, _text.Length - last.Start))), layout.FontSize, label.Bold);
            x = last.X + full;
            y = last.Y;
        }
        float w = CaretWidth;
        caret = new Rect(area.X + (x - w * 0.5f) * scale.X, area.Y + y * scale.Y, w * scale.X, lineH * scale.Y);
        return true;
    }
}
