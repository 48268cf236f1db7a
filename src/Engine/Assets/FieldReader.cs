/*
 * Turns JSON values into .NET objects by the declared type of the receiving field and stores them
 * through reflection. ApplyFields matches JSON keys to fields and passes the values to Read, which
 * picks a conversion by type and recurses for array elements and, through ApplyTo, for nested data
 * objects. Reference fields go through ReadReference, then walk the node tree under _root or load
 * from the database, with LoadState asked about objects still being read. Node references need a
 * complete tree, so a template's nodes and components must exist before its fields are applied.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Vortana.Engine.Assets;

/// <summary>
/// Sets editor fields from JSON by their declared types, for templates and data assets. Every name in the
/// data (field, enum value, node path, component, asset) is resolved here, so that a rename in code or in the
/// data fails the load with the file and the place in it instead of leaving a field quietly empty.
/// </summary>
internal sealed class FieldReader
{
    readonly AssetDatabase _db;
    readonly string _source;
    readonly Node? _root;   // the template being read; null in a data asset, which has no nodes to point at

    public FieldReader(AssetDatabase db, string source, Node? root)
    {
        _db = db;
        _source = source;
        _root = root;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)", also as
    /// the right side of ??, and the compiler sees that control ends there.
    /// </summary>
    public AssetFormatException Fail(JPath path, string message) => AssetJson.Fail(_source, path, message);

    // ---------------------------------------------------------------- objects with fields

    /// <summary>Sets the editor fields of a component or data asset from a JSON object of field values.</summary>
    public void ApplyFields(object target, JsonElement obj, JPath path)
    {
        var type = target.GetType();
        ApplyTo(target, type, SerializedFields.Of(type), obj, path);
    }

    /// <summary>
    /// Does the work for components, data assets and the data objects nested in them; only the
    /// field list differs. A field the JSON does not name keeps its value. Values are stored one by
    /// one, so a failure part way leaves the earlier fields already changed.
    /// </summary>
    void ApplyTo(object target, Type type, FieldInfo[] fields, JsonElement obj, JPath path)
    {
        if (obj.ValueKind != JsonValueKind.Object)
            throw Fail(path, $"expected an object of {type.Name} fields, got {AssetJson.Describe(obj)}");
        HashSet<FieldInfo>? set = null;
        foreach (var p in obj.EnumerateObject())
        {
            var at = path.Key(p.Name);
            var f = FindField(fields, p.Name);
            if (f == null)
            {
                var names = fields.Length == 0 ? "it has no editor fields" : "fields: " + string.Join(", ", fields.Select(x => x.Name));
                throw Fail(at, $"unknown field '{p.Name}' on {type.Name} ({names})");
            }
            // Tracks the matched fields and not the JSON names, because FindField is lenient:
            // "speed" and "_Speed" are different keys that can both land on a field _speed, and
            // the second would silently overwrite the first.
            set ??= new HashSet<FieldInfo>();
            if (!set.Add(f)) throw Fail(at, $"field '{f.Name}' of {type.Name} is set twice");
            // only data objects are filled in place; other values are replaced (and need no boxed copy of the old one)
            var current = IsDataType(f.FieldType) ? f.GetValue(target) : null;
            var value = Read(p.Value, f.FieldType, at, current);
            // The store matters for data structs too: GetValue gave a boxed copy, Read filled that
            // copy, and the target sees the change only once it is written back.
            f.SetValue(target, value);
        }
    }

    // Same matching as for components: exact, then ignoring a leading underscore and case.
    static FieldInfo? FindField(FieldInfo[] all, string name)
    {
        // Two full passes, so that an exact match wins wherever it is declared: with fields _speed
        // and speed, the key "speed" picks the second, though the first would match loosely.
        foreach (var f in all) if (f.Name == name) return f;
        foreach (var f in all) if (string.Equals(f.Name.TrimStart('_'), name.TrimStart('_'), StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    // ---------------------------------------------------------------- values

    /// <summary>Converts a JSON value to <paramref name="t"/>; <paramref name="current"/> is the field's value now (data objects are filled in place).</summary>
    public object? Read(JsonElement e, Type t, JPath p, object? current = null)
    {
        // Null gives null, and anything else is read as the underlying type. The current value is
        // not passed on, so a nullable data struct is filled from a fresh instance.
        var under = Nullable.GetUnderlyingType(t);
        if (under != null) return e.ValueKind == JsonValueKind.Null ? null : Read(e, under, p);

        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.String) throw Expected(p, "a string", e);
            return e.GetString();
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Expected(p, "true or false", e);
        }
        if (t.IsEnum) return ReadEnum(e, t, p);
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ReadReal(e, t, p);
        if (IsInteger(t)) return ReadInteger(e, t, p);
        if (t == typeof(char))
        {
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } s) return s[0];
            throw Expected(p, "a one-character string", e);
        }
        if (t == typeof(Vector2)) { var v = Floats(e, p, 2, 2, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { var v = Floats(e, p, 3, 3, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { var v = Floats(e, p, 4, 4, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Three Euler angles in degrees, not the four parts of the quaternion, so an array of four
        // numbers is refused.
        if (t == typeof(Quaternion)) { var v = Floats(e, p, 3, 3, "Euler degrees [x, y, z]"); return MathX.Euler(v[0], v[1], v[2]); }
        if (t == typeof(Color)) return ReadColor(e, p);

        if (t == typeof(Node)) return ReadNode(e, p);
        if (typeof(Component).IsAssignableFrom(t)) return ReadComponent(e, t, p);
        if (t == typeof(Template)) return ReadTemplate(e, p);
        if (typeof(DataAsset).IsAssignableFrom(t)) return ReadDataAsset(e, t, p);

        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) throw Unsupported(p, t);
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) throw Expected(p, "an array", e);
            var et = t.GetElementType()!;
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            // Elements are read without a current value, so the JSON array replaces the old one as
            // a whole and data objects in it start from a new instance.
            foreach (var item in e.EnumerateArray()) { arr.SetValue(Read(item, et, p.Index(i)), i); i++; }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) throw Expected(p, "an array", e);
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t, e.GetArrayLength())!;
            int i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(Read(item, et, p.Index(i++)));
            return list;
        }
        if (IsDataType(t))
        {
            if (e.ValueKind == JsonValueKind.Null)
            {
                if (t.IsValueType) throw Expected(p, $"an object of {t.Name} fields", e);
                return null;
            }
            // Filling the existing object keeps what the JSON leaves out: a field holding a = 1, b
            // = 2 and given {"a": 5} ends with a = 5, b = 2. Without a current object (a null
            // field, an array element) the rest comes from the type's own initial values.
            var target = current ?? Activator.CreateInstance(t)!;   // a struct arrives boxed: filled, then stored back
            ApplyTo(target, t, SerializedFields.OfData(t), e, p);
            return target;
        }
        // What is left is taken for an asset type loaded by path. Plain object, collections and
        // delegates are refused, as are interfaces and unmarked structs, which are not classes.
        if (t.IsClass && t != typeof(object) && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t))
            return ReadOtherAsset(e, t, p);
        throw Unsupported(p, t);
    }

    AssetFormatException Expected(JPath p, string what, JsonElement got) =>
        Fail(p, $"expected {what}, got {AssetJson.Describe(got)}");

    AssetFormatException Unsupported(JPath p, Type t) =>
        Fail(p, $"fields of type {t.Name} cannot be set from data");

    /// <summary>
    /// ApplyTo asks this to decide whether to fetch the current value, and Read to decide whether
    /// to fill an object, so both must use the same test. Data assets are left out because they are
    /// shared and referenced by path, not written inline.
    /// </summary>
    static bool IsDataType(Type t) => t.IsClass ? SerializedFields.IsDataClass(t) && !typeof(DataAsset).IsAssignableFrom(t) : IsDataStruct(t);

    /// <summary>
    /// A struct counts when it is marked [Serializable] and lives outside the core library, so core
    /// structs such as DateTime are not opened up field by field.
    /// </summary>
    static bool IsDataStruct(Type t) =>
        t.IsValueType && !t.IsPrimitive && !t.IsEnum && t.Assembly != typeof(object).Assembly &&
        t.IsDefined(typeof(SerializableAttribute), false);

    static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    object ReadInteger(JsonElement e, Type t, JPath p)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(p, "an integer", e);
        var raw = e.GetRawText();
        // The raw text is searched, since the spelling matters here and not the value: 3.0 and 1e3
        // are whole numbers but are refused.
        if (raw.AsSpan().IndexOfAny(".eE") >= 0) throw Expected(p, "an integer", e);
        try
        {
            // ulong goes apart because its upper half does not fit Int64. For the rest ChangeType
            // checks the range: 300 for a byte field parses as a long, then throws
            // OverflowException, which is caught and ends in the range error below.
            if (t == typeof(ulong)) { if (e.TryGetUInt64(out var u)) return u; }
            else if (e.TryGetInt64(out var v)) return Convert.ChangeType(v, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { }
        throw Fail(p, $"{raw} is out of range for {t.Name}");
    }

    object ReadReal(JsonElement e, Type t, JPath p)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(p, "a number", e);
        if (t == typeof(decimal))
            return e.TryGetDecimal(out var m) ? m : throw Fail(p, $"{e.GetRawText()} is out of range for Decimal");
        // The range is tested on the double before the cast, because casting 1e39 to float would
        // give infinity without an error.
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d) || (t == typeof(float) && Math.Abs(d) > float.MaxValue))
            throw Fail(p, $"{e.GetRawText()} is out of range for {t.Name}");
        // The cast to object keeps the branches apart. Without it the expression would have type
        // double, the float would be widened back, and storing a boxed double in a float field
        // would throw.
        return t == typeof(float) ? (object)(float)d : d;
    }

    /// <summary>
    /// Takes exact, case-sensitive names and no numbers. For a [Flags] type the names can be
    /// joined: "A|B" with A = 1 and B = 4 gives 5.
    /// </summary>
    object ReadEnum(JsonElement e, Type t, JPath p)
    {
        var names = Enum.GetNames(t);
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind != JsonValueKind.String)
            throw Expected(p, $"a {t.Name} name ({string.Join(", ", names)})" + (flags ? " or names joined by '|'" : ""), e);
        var text = e.GetString()!;
        if (!flags && text.Contains('|')) throw Fail(p, $"{t.Name} is not a set of flags: give one name, not \"{text}\"");
        // Blank text means no flags set, even when the enum has no name for zero. A blank part, as
        // in "A|", is looked up as a name and fails.
        if (flags && text.Trim().Length == 0) return Enum.ToObject(t, 0UL);
        ulong acc = 0;
        foreach (var raw in text.Split('|'))
        {
            var name = raw.Trim();
            int i = Array.IndexOf(names, name);
            if (i < 0)
            {
                var near = names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
                throw Fail(p, $"unknown {t.Name} name '{name}'" + (near != null ? $" (did you mean '{near}'?)" : $" (names: {string.Join(", ", names)})"));
            }
            var value = Enum.Parse(t, names[i]);
            // Bits are collected in a ulong whatever the underlying type. Convert.ToInt64 would
            // overflow on large ulong values, so these are unboxed directly; a negative value is
            // sign-extended, so -1 becomes 64 set bits, and ToObject cuts it back to the enum's
            // size.
            acc |= Type.GetTypeCode(Enum.GetUnderlyingType(t)) == TypeCode.UInt64
                ? (ulong)value
                : unchecked((ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
        return Enum.ToObject(t, acc);
    }

    /// <summary>
    /// Reads an array of min to max numbers, both inclusive. The result has the length of the JSON
    /// array, which is how ReadColor tells whether an alpha was given.
    /// </summary>
    float[] Floats(JsonElement e, JPath p, int min, int max, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Expected(p, shape, e);
        var r = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Expected(p.Index(i), "a number", item);
            double d = item.GetDouble();
            if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw Fail(p.Index(i), $"{item.GetRawText()} is out of range for Single");
            r[i++] = (float)d;
        }
        return r;
    }

    object ReadColor(JsonElement e, JPath p)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (s.StartsWith('#') && Color.TryParseHex(s, out var c)) return c;
        }
        else if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var v = Floats(e, p, 3, 4, "[r, g, b, a]");
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw Expected(p, "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])", e);
    }

    // ---------------------------------------------------------------- references

    readonly record struct Reference(string? Ref, string? Asset, string? Component);

    static readonly string[] RefKeys = { "ref", "component", "asset" };

    /// <summary>Reads <c>{"ref": …, "component": …}</c> or <c>{"asset": …}</c>; null for a JSON null.</summary>
    Reference? ReadReference(JsonElement e, JPath p, Type t)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(p, $"a {t.Name} reference ({{\"ref\": \"path\"}} or {{\"asset\": \"path\"}}) or null", e);
        AssetJson.CheckKeys(e, p, _source, "a reference", RefKeys);
        // A key left out gives null, while one with an empty or non-string value fails, so the
        // checks below can read null as "not given".
        string? Str(string key)
        {
            if (!e.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0) throw Expected(p.Key(key), "a non-empty string", v);
            return v.GetString();
        }
        var r = new Reference(Str("ref"), Str("asset"), Str("component"));
        if (r.Ref != null && r.Asset != null) throw Fail(p, "a reference has either \"ref\" (a node of this template) or \"asset\", not both");
        if (r.Ref == null && r.Asset == null) throw Fail(p, "a reference needs \"ref\" (a node of this template) or \"asset\"");
        // This check is what lets the callers use _root! after seeing a Ref.
        if (r.Ref != null && _root == null) throw Fail(p.Key("ref"), "only a template's components can reference its nodes; a data asset can reference assets");
        return r;
    }

    object? ReadNode(JsonElement e, JPath p)
    {
        if (ReadReference(e, p, typeof(Node)) is not { } r) return null;
        if (r.Component != null) throw Fail(p.Key("component"), "\"component\" picks a component, but this field holds a Node");
        if (r.Ref != null) return ResolvePath(_root!, r.Ref, p.Key("ref"), "this template", out _);
        return LoadTemplate(r.Asset!, p.Key("asset"))?.Root;   // a prefab reference: its prototype root
    }

    object? ReadComponent(JsonElement e, Type t, JPath p)
    {
        if (ReadReference(e, p, t) is not { } r) return null;
        Node? node;
        string label;
        if (r.Ref != null)
        {
            node = ResolvePath(_root!, r.Ref, p.Key("ref"), "this template", out bool missing);
            // it runs into, or is, a stand-in for a nested template that did not load (already logged)
            if (missing || LoadState.Missing.TryGetValue(node!, out _)) return null;
            label = $"'{r.Ref}'";
        }
        else
        {
            // A template that did not load leaves the field null, but one that loaded without the
            // wanted component fails.
            node = LoadTemplate(r.Asset!, p.Key("asset"))?.Root;
            if (node == null) return null;
            label = $"the root of template '{r.Asset}'";
        }
        Component? c;
        if (r.Component != null)
        {
            c = SelectComponent(node!, r.Component, p.Key("component"), label);
            if (!t.IsInstanceOfType(c)) throw Fail(p.Key("component"), $"{c.GetType().Name} on {label} is not a {t.Name}");
        }
        else
        {
            c = node!.GetComponent(t);
            if (c == null) throw Fail(p, $"{label} has no {t.Name} component");
        }
        return c;
    }

    object? ReadTemplate(JsonElement e, JPath p)
    {
        if (ReadReference(e, p, typeof(Template)) is not { } r) return null;
        if (r.Asset == null || r.Component != null) throw Fail(p, "a Template field takes {\"asset\": \"path\"}");
        return LoadTemplate(r.Asset, p.Key("asset"));
    }

    object? ReadDataAsset(JsonElement e, Type t, JPath p)
    {
        if (ReadReference(e, p, t) is not { } r) return null;
        if (r.Asset == null || r.Component != null) throw Fail(p, $"a {t.Name} field takes {{\"asset\": \"path\"}}");
        var at = p.Key("asset");
        // Looked up and loaded under typeof(DataAsset), the key the loader registers, with the
        // concrete type checked afterwards. When A refers to B and B back to A, B gets the A
        // object that is still being filled, before its OnLoaded has run.
        var asset = LoadState.InProgress(_db, r.Asset, typeof(DataAsset)) ?? _db.Load(r.Asset, typeof(DataAsset));
        CheckCycle(asset, at);
        if (asset != null && !t.IsInstanceOfType(asset)) throw Fail(at, $"asset '{r.Asset}' is a {asset.GetType().Name}, not a {t.Name}");
        return asset;
    }

    object? ReadOtherAsset(JsonElement e, Type t, JPath p)
    {
        if (ReadReference(e, p, t) is not { } r) return null;
        if (r.Asset == null || r.Component != null) throw Fail(p, $"a {t.Name} field takes {{\"asset\": \"path\"}}");
        var asset = _db.Load(r.Asset, t);
        CheckCycle(asset, p.Key("asset"));
        return asset;
    }

    /// <summary>A template referenced as an asset (a prefab to instantiate later); one still being read is returned as it is.</summary>
    public Template? LoadTemplate(string path, JPath p)
    {
        // Asked before the chain, so that a template may hold a reference to itself as an asset.
        if (LoadState.InProgress(_db, path, typeof(Template)) is Template t) return t;
        // Being on the chain but not in progress happens when a template's root is itself a nested
        // entry and that nested file is being read: the outer Template object does not exist yet,
        // so there is nothing to hand back.
        if (LoadState.CycleThrough(_db, path) is { } chain) throw Fail(p, $"circular template chain: {chain}");
        var loaded = _db.Load<Template>(path);
        CheckCycle(loaded, p);
        return loaded;
    }

    /// <summary>A nested asset that failed because of a circular chain fails this file too (else the chain would only be half reported).</summary>
    public void CheckCycle(object? loaded, JPath p)
    {
        // A null load alone is tolerated and leaves a null reference; it becomes an error only
        // while a cycle is pending.
        if (loaded == null && LoadState.PendingCycle is { } chain) throw Fail(p, $"circular template chain: {chain}");
    }

    // ---------------------------------------------------------------- paths and components

    /// <summary>
    /// The node at a '/' separated path of names below <paramref name="root"/> ("." is the root). A path
    /// that runs into a placeholder of a nested template that did not load gives null with
    /// <paramref name="missing"/> set; anything else that does not resolve fails.
    /// </summary>
    public Node? ResolvePath(Node root, string path, JPath p, string where, out bool missing)
    {
        missing = false;
        if (path == ".") return root;
        var rest = path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;
        if (rest.Length == 0) throw Fail(p, "empty node path (\".\" is the template root)");
        var parts = rest.Split('/');
        var n = root;
        for (int i = 0; i < parts.Length; i++)
        {
            if (LoadState.Missing.TryGetValue(n, out _)) { missing = true; return null; }
            var part = parts[i];
            string At() => i == 0 ? "the root" : $"'{string.Join('/', parts, 0, i)}'";
            if (part.Length == 0) throw Fail(p, $"bad node path '{path}' (an empty name)");
            Node? next = null;
            int count = 0;
            // The loop does not stop at the first match; the count is needed to refuse a path that
            // two siblings share.
            for (int k = 0; k < n.ChildCount; k++)
                if (n.GetChild(k).Name == part) { next ??= n.GetChild(k); count++; }
            if (count == 0)
            {
                var kids = n.ChildCount == 0 ? "it has no children" : "children: " + string.Join(", ", n.Children.Select(c => c.Name));
                throw Fail(p, $"no node '{part}' under {At()} in {where} (path '{path}'; {kids})");
            }
            if (count > 1) throw Fail(p, $"node path '{path}' is ambiguous: {count} nodes named '{part}' under {At()} in {where}");
            n = next!;
        }
        return n;
    }

    /// <summary>A component of a node by "#id" or by type name (the first of that type).</summary>
    public Component SelectComponent(Node node, string selector, JPath p, string label)
    {
        if (selector.StartsWith('#'))
        {
            var id = selector[1..];
            // Ids live in a side table keyed by component, so a component without an entry there
            // is passed over and can be picked only by type name.
            foreach (var c in node.Components)
                if (LoadState.Ids.TryGetValue(c, out var cid) && cid == id) return c;
            throw Fail(p, $"{label} has no component with id '{id}'");
        }
        var type = TypeRegistry.Resolve(selector, typeof(Component), "component", out var error) ?? throw Fail(p, error!);
        return node.GetComponent(type) ?? throw Fail(p, $"{label} has no {type.Name} component");
    }
}
