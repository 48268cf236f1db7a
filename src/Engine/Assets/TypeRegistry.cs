using System.Reflection;

namespace Vortana.Engine.Assets;

/// <summary>
/// Component and data asset types by name, for data files: a full name ("Vortana.Game.Hero") or a short one
/// ("Hero"). Built lazily from every loaded assembly that can hold such types (the engine and the assemblies
/// that reference it) and topped up when more assemblies load.
/// </summary>
internal static class TypeRegistry
{
    static readonly object Gate = new();
    static readonly HashSet<Assembly> Scanned = new();
    static readonly Dictionary<string, List<Type>> ByFullName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    static volatile bool _stale = true;

    static TypeRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => _stale = true;
    }

    /// <summary>
    /// The type named <paramref name="name"/> that derives from <paramref name="baseType"/>, or null with
    /// <paramref name="error"/> saying why (unknown, ambiguous, or of the wrong kind).
    /// </summary>
    public static Type? Resolve(string name, Type baseType, string kind, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name)) { error = $"empty {kind} type name"; return null; }
        List<Type>? found;
        lock (Gate)
        {
            if (_stale) Refresh();
            bool full = name.Contains('.') || name.Contains('+');
            var table = full ? ByFullName : ByShortName;
            table.TryGetValue(full ? name.Replace('+', '.') : name, out found);
            if (found == null)
            {
                var near = Near(name, full ? ByFullName : ByShortName);
                error = $"unknown {kind} type '{name}'" + (near != null ? $" (did you mean '{near}'?)" : "");
                return null;
            }
            if (found.Count > 1 && found.Where(t => baseType.IsAssignableFrom(t)).ToList() is { Count: > 0 } fitting) found = fitting;
        }
        if (found.Count > 1)
        {
            error = $"{kind} type name '{name}' is ambiguous: " +
                    string.Join(" and ", found.Select(t => $"{t.FullName} ({t.Assembly.GetName().Name})")) +
                    "; write the full name";
            return null;
        }
        var type = found[0];
        if (!baseType.IsAssignableFrom(type))
        {
            error = $"'{name}' ({type.FullName}) is not a {kind} type";
            return null;
        }
        return type;
    }

    static string? Near(string name, Dictionary<string, List<Type>> table)
    {
        foreach (var k in table.Keys)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }

    static void Refresh()
    {
        _stale = false;
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Scanned.Contains(asm)) continue;
            Scanned.Add(asm);
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsGenericTypeDefinition || t.FullName == null) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t)) continue;
                Add(ByFullName, t.FullName.Replace('+', '.'), t);
                Add(ByShortName, t.Name, t);
            }
        }
    }

    static void Add(Dictionary<string, List<Type>> table, string key, Type t)
    {
        if (!table.TryGetValue(key, out var l)) table[key] = l = new List<Type>(1);
        if (!l.Contains(t)) l.Add(t);
    }
}
