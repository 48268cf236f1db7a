using System.Globalization;
using System.Reflection;

namespace Vortana.Engine.UI;

/// <summary>What a binding passes to its method.</summary>
public enum UiArgument
{
    /// <summary>Nothing, unless the method text carries one ("ClickRate(3)") or the method wants the event's value.</summary>
    None,
    Text,
    Int,
    Float,
    Bool,
    /// <summary>The event's own value: a toggle's new state, an input field's text.</summary>
    EventValue,
}

/// <summary>
/// A call set in a template: when the button is clicked (the toggle changes, …) call
/// <see cref="Method"/> on the <see cref="Component"/> of <see cref="Target"/>. In data:
/// <code>"onClick": [{ "target": {"ref": "RatePopup"}, "component": "RatePopup", "method": "ClickRate(3)" }]</code>
/// The argument can be written in the method text (an integer, a decimal number, true/false or a quoted
/// text) or given with <see cref="Argument"/> and the matching value field. <see cref="Component"/> may be
/// empty (the first component of the target with such a method) or "Node" for the node itself
/// (<c>SetActive(false)</c>).
/// </summary>
[Serializable]
public sealed class UiBinding
{
    public Node? Target;
    public string Component = "";
    public string Method = "";
    public UiArgument Argument = UiArgument.None;
    public string Text = "";
    public int Int;
    public float Float;
    public bool Bool;

    public override string ToString()
    {
        string arg = Argument switch
        {
            UiArgument.Text => $"\"{Text}\"",
            UiArgument.Int => Int.ToString(CultureInfo.InvariantCulture),
            UiArgument.Float => Float.ToString(CultureInfo.InvariantCulture),
            UiArgument.Bool => Bool ? "true" : "false",
            UiArgument.EventValue => "value",
            _ => "",
        };
        string m = Method.Contains('(') ? Method : $"{Method}({arg})";
        return string.IsNullOrEmpty(Component) ? m : $"{Component}.{m}";
    }
}

/// <summary>A binding resolved to a delegate: calling it allocates nothing.</summary>
internal readonly struct UiCall
{
    readonly EngineObject _owner;
    readonly Delegate _call;
    readonly UiArgument _kind;
    readonly string? _text;
    readonly int _int;
    readonly float _float;
    readonly bool _bool;
    readonly Type? _valueType;
    readonly string _describe;

    public UiCall(EngineObject owner, Delegate call, UiArgument kind, string? text, int i, float f, bool b, Type? valueType, string describe)
    {
        _owner = owner; _call = call; _kind = kind; _text = text; _int = i; _float = f; _bool = b; _valueType = valueType; _describe = describe;
    }

    /// <summary>Calls it; <paramref name="boolValue"/>/<paramref name="textValue"/> are the event's value.</summary>
    public void Invoke(Component source, bool boolValue, string? textValue)
    {
        if (!_owner.Exists)
        {
            Log.Warn($"'{source.Node.Path}': {_describe} skipped, its target was destroyed");
            return;
        }
        try
        {
            switch (_kind)
            {
                case UiArgument.None: ((Action)_call)(); break;
                case UiArgument.Text: ((Action<string>)_call)(_text ?? ""); break;
                case UiArgument.Int: ((Action<int>)_call)(_int); break;
                case UiArgument.Float: ((Action<float>)_call)(_float); break;
                case UiArgument.Bool: ((Action<bool>)_call)(_bool); break;
                case UiArgument.EventValue:
                    if (_valueType == typeof(bool)) ((Action<bool>)_call)(boolValue);
                    else ((Action<string>)_call)(textValue ?? "");
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"'{source.Node.Path}': {_describe} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}

/// <summary>Turns template bindings into calls, reporting every one that cannot be made.</summary>
internal static class UiBindings
{
    /// <summary>
    /// Resolves <paramref name="bindings"/> of the event <paramref name="eventName"/> on <paramref name="source"/>.
    /// <paramref name="valueType"/> is the type of the event's value (null: the event has none).
    /// Bindings that cannot be resolved log an error naming the node path and are left out.
    /// </summary>
    public static UiCall[] Resolve(List<UiBinding>? bindings, Component source, string eventName, Type? valueType)
    {
        if (bindings == null || bindings.Count == 0) return Array.Empty<UiCall>();
        var calls = new List<UiCall>(bindings.Count);
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            string where = $"{source.GetType().Name} '{source.Node.Path}': {eventName}[{i}]";
            if (b == null) { Log.Error($"{where} is empty"); continue; }
            if (TryResolve(b, valueType, out var call, out var error, where)) calls.Add(call);
            else Log.Error($"{where} {error}");
        }
        return calls.ToArray();
    }

    /// <summary>
    /// Checks every binding in a template as it is loaded, so that a call to a renamed or missing method is
    /// reported when the data is read, not first when the player presses a button on a screen that was never
    /// shown. Each one that cannot be made logs an error naming the template and the node path; the controls
    /// resolve their calls again when they wake. Returns how many failed.
    /// </summary>
    public static int CheckTemplate(Node root, string templatePath)
    {
        int failed = 0;
        var stack = new Stack<Node>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            foreach (var c in n.Components)
            {
                if (c is not Selectable) continue;
                for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (f.FieldType != typeof(List<UiBinding>) || f.GetValue(c) is not List<UiBinding> list || list.Count == 0) continue;
                        string eventName = f.Name.TrimStart('_');
                        Type? valueType = c is Toggle ? typeof(bool) : c is InputField ? typeof(string) : null;
                        for (int i = 0; i < list.Count; i++)
                        {
                            string where = $"template {templatePath}: {c.GetType().Name} '{n.Path}': {eventName}[{i}]";
                            var b = list[i];
                            if (b == null) { Log.Error($"{where} is empty"); failed++; continue; }
                            if (!TryResolve(b, valueType, out _, out var error, where)) { Log.Error($"{where} {error}"); failed++; }
                        }
                    }
            }
            for (int i = n.ChildCount - 1; i >= 0; i--) stack.Push(n.GetChild(i));
        }
        return failed;
    }

    static bool TryResolve(UiBinding b, Type? valueType, out UiCall call, out string error, string where)
    {
        call = default;
        if (b.Target == null || !b.Target.Exists) { error = $"calls {b} but has no target node"; return false; }
        if (string.IsNullOrWhiteSpace(b.Method)) { error = $"on '{b.Target.Path}' names no method"; return false; }

        if (!ParseMethod(b, out string name, out UiArgument kind, out string? text, out int iv, out float fv, out bool bv, out error))
            return false;

        // the objects that may carry the method
        var candidates = new List<object>();
        string comp = b.Component?.Trim() ?? "";
        if (comp == "Node" || comp == typeof(Node).FullName) candidates.Add(b.Target);
        else
        {
            foreach (var c in b.Target.Components)
                if (c.Exists && (comp.Length == 0 || NameMatches(c.GetType(), comp))) candidates.Add(c);
            if (comp.Length == 0) candidates.Add(b.Target);
            if (candidates.Count == 0)
            {
                error = $"calls {b} but '{b.Target.Path}' has no {comp} component" + ListComponents(b.Target);
                return false;
            }
        }

        // the parameter types to look for, in order of preference
        var tries = new UiArgument[2];
        int n = 0;
        if (kind == UiArgument.None)
        {
            tries[n++] = UiArgument.None;
            if (valueType != null) tries[n++] = UiArgument.EventValue;
        }
        else if (kind == UiArgument.EventValue)
        {
            if (valueType == null) { error = $"calls {b} with the event's value, but this event has none"; return false; }
            tries[n++] = UiArgument.EventValue;
        }
        else tries[n++] = kind;

        foreach (var target in candidates)
        {
            for (int k = 0; k < n; k++)
            {
                var param = ParamType(tries[k], valueType);
                var m = FindMethod(target.GetType(), name, param);
                if (m == null) continue;
                var delegateType = param == null ? typeof(Action) : typeof(Action<>).MakeGenericType(param);
                Delegate d;
                try { d = m.CreateDelegate(delegateType, target); }
                catch (ArgumentException) { continue; }
                string describe = $"{target.GetType().Name}.{name}({(param == null ? "" : param.Name)}) on '{b.Target.Path}'";
                call = new UiCall((EngineObject)target, d, tries[k], text, iv, fv, bv, valueType, describe);
                error = "";
                return true;
            }
        }

        var wanted = string.Join(" or ", Enumerable.Range(0, n).Select(k => $"{name}({ParamType(tries[k], valueType)?.Name ?? ""})"));
        var others = candidates.SelectMany(t => t.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(m => m.Name == name).Select(m => $"{m.DeclaringType?.Name}.{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})")
            .Distinct().ToList();
        string on = comp.Length == 0 ? $"any component of '{b.Target.Path}'" : $"{comp} on '{b.Target.Path}'";
        error = $"calls {b}, but {on} has no method {wanted}" + (others.Count > 0 ? $" (there is {string.Join(", ", others)})" : "");
        return false;
    }

    static Type? ParamType(UiArgument kind, Type? valueType) => kind switch
    {
        UiArgument.None => null,
        UiArgument.Text => typeof(string),
        UiArgument.Int => typeof(int),
        UiArgument.Float => typeof(float),
        UiArgument.Bool => typeof(bool),
        _ => valueType,
    };

    static MethodInfo? FindMethod(Type type, string name, Type? param)
    {
        var types = param == null ? Type.EmptyTypes : new[] { param };
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, types, null);
            if (m != null && !m.IsGenericMethodDefinition && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    static bool NameMatches(Type t, string name)
    {
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            if (x.Name == name || x.FullName == name) return true;
        return false;
    }

    static string ListComponents(Node n)
    {
        var names = n.Components.Where(c => c.Exists).Select(c => c.GetType().Name).ToList();
        return names.Count == 0 ? " (it has none)" : $" (it has {string.Join(", ", names)})";
    }

    /// <summary>Splits "ClickRate(3)" into the name and the argument; a bare name keeps the binding's own argument.</summary>
    static bool ParseMethod(UiBinding b, out string name, out UiArgument kind, out string? text, out int iv, out float fv, out bool bv, out string error)
    {
        string m = b.Method.Trim();
        kind = b.Argument; text = b.Text; iv = b.Int; fv = b.Float; bv = b.Bool; error = "";
        int open = m.IndexOf('(');
        if (open < 0) { name = m; return true; }
        name = m[..open].Trim();
        if (!m.EndsWith(')') || name.Length == 0) { error = $"has a malformed method '{b.Method}' (expected Name or Name(argument))"; return false; }
        string arg = m[(open + 1)..^1].Trim();
        if (arg.Length == 0) { kind = UiArgument.None; return true; }
        if (b.Argument != UiArgument.None)
        {
            error = $"gives an argument twice: in the method '{b.Method}' and as argument {b.Argument}";
            return false;
        }
        if (arg.Length >= 2 && (arg[0] == '"' || arg[0] == '\'') && arg[^1] == arg[0]) { kind = UiArgument.Text; text = arg[1..^1]; return true; }
        if (arg is "true" or "false") { kind = UiArgument.Bool; bv = arg == "true"; return true; }
        if (arg == "value") { kind = UiArgument.EventValue; return true; }
        if (int.TryParse(arg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out iv)) { kind = UiArgument.Int; return true; }
        if (float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out fv) && float.IsFinite(fv)) { kind = UiArgument.Float; return true; }
        error = $"has an argument '{arg}' in '{b.Method}' that is not a number, true/false, value or a quoted text";
        return false;
    }
}
