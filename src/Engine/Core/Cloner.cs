using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vortana.Engine;

/// <summary>
/// The editor data of a component type: public instance fields and private ones marked
/// <see cref="SerializeFieldAttribute"/>, base classes included, minus <see cref="NotSerializedAttribute"/>,
/// <see cref="NonSerializedAttribute"/>, read-only and delegate fields. Templates set these fields and
/// instantiation copies them; everything else starts at its initial value in a copy.
/// </summary>
public static class SerializedFields
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>Finds one editor field by name (exact, then ignoring a leading underscore and case).</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        var all = Of(type);
        foreach (var f in all) if (f.Name == name) return f;
        foreach (var f in all) if (string.Equals(f.Name.TrimStart('_'), name.TrimStart('_'), StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NotSerializedAttribute))) continue;
                if (f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;   // auto-property backing fields
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (!seen.Add(f.Name)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    }

    /// <summary>Plain data classes whose fields are copied deeply (marked [Serializable]).</summary>
    public static bool IsDataClass(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && t.IsDefined(typeof(SerializableAttribute), false) &&
        !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) &&
        !typeof(Assets.DataAsset).IsAssignableFrom(t) &&
        t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>Fields of a plain data class: public ones and private ones marked for the editor.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> DataCache = new();

    public static FieldInfo[] OfData(Type type) => DataCache.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
         .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute)) &&
                     !typeof(Delegate).IsAssignableFrom(f.FieldType) &&
                     (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))))
         .ToArray());
}

/// <summary>Deep copies of node trees, with references inside the tree pointed at the copy.</summary>
internal static class Cloner
{
    /// <summary>A prototype copy of a tree (templates nest other templates this way).</summary>
    public static Node ClonePrototype(Node original) => CloneTree(original, null);

    /// <summary>A copy of a tree: live but suspended nodes for <paramref name="rt"/>, or prototypes when it is null.</summary>
    public static Node CloneTree(Node original, Runtime? rt)
    {
        if (original._destroyed) throw new InvalidOperationException($"cannot instantiate '{original.Name}': it was destroyed");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CopyNodes(original, rt, map, pairs);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        return root;
    }

    static Node CopyNodes(Node src, Runtime? rt, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = rt == null ? Node.CreatePrototype(src.Name) : Node.CreateSuspended(src.Name, rt);
        dst.CopyPlacementFrom(src);
        map[src] = dst;
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            Component copy;
            try { copy = (Component)Activator.CreateInstance(c.GetType())!; }
            catch (MissingMethodException)
            {
                throw new InvalidOperationException($"{c.GetType().FullName} needs a parameterless constructor to be instantiated");
            }
            copy.AttachTo(dst);
            copy.Enabled = c.Enabled;   // not live yet: only the flag changes
            dst._components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var ch in src._children)
        {
            if (ch._destroyed) continue;
            var cc = CopyNodes(ch, rt, map, pairs);
            cc.AttachSuspended(dst);
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
        if (src is ICloneHook hook) hook.OnCloned((Component)dst, o => Remap(o, map));
    }

    static object? Remap(object? o, Dictionary<object, object> map) =>
        o != null && map.TryGetValue(o, out var m) ? m : o;

    internal static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
        }
        var t = value.GetType();
        if (t.IsValueType) return value;
        if (t.IsArray)
        {
            var a = (Array)value;
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, a.Length);
            for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), et, map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var et = t.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var e in src) copy.Add(CopyValue(e, et, map));
            return copy;
        }
        if (SerializedFields.IsDataClass(t))
        {
            if (map.TryGetValue(value, out var done)) return done;
            var copy = Activator.CreateInstance(t)!;
            map[value] = copy;
            foreach (var f in SerializedFields.OfData(t)) f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
            return copy;
        }
        return value;   // assets and other shared objects stay shared
    }
}

/// <summary>Lets a component copy state that is not plain editor data when its node is instantiated.</summary>
public interface ICloneHook
{
    /// <param name="copy">the new component</param>
    /// <param name="remap">maps an object of the original tree to its copy (others map to themselves)</param>
    void OnCloned(Component copy, Func<object?, object?> remap);
}
