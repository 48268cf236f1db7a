using System.Runtime.CompilerServices;

namespace Vortana.Engine.Assets;

/// <summary>
/// What the data loaders on this thread are in the middle of: the chain of templates being read (to catch
/// a template that includes itself) and the assets whose object already exists while its file is still being
/// read (so that a prefab can reference itself, or two data assets each other, without loading forever).
/// </summary>
internal static class LoadState
{
    [ThreadStatic] static List<(AssetDatabase db, string path)>? _chain;
    [ThreadStatic] static Dictionary<(AssetDatabase, string, Type), object>? _inProgress;
    [ThreadStatic] static string? _cycle;

    /// <summary>Component ids from the files ("id" of a component entry); copies of nested templates keep them.</summary>
    public static readonly ConditionalWeakTable<Component, string> Ids = new();

    /// <summary>Placeholder nodes standing in for a nested template that could not be loaded (value: its path).</summary>
    public static readonly ConditionalWeakTable<Node, string> Missing = new();

    public static void EnterTemplate(AssetDatabase db, string path)
    {
        (_chain ??= new()).Add((db, path));
    }

    public static void ExitTemplate(AssetDatabase db, string path)
    {
        var chain = _chain!;
        chain.RemoveAt(chain.Count - 1);
        _inProgress?.Remove((db, path, typeof(Template)));
        if (chain.Count == 0) _cycle = null;
    }

    /// <summary>The chain from the first occurrence of <paramref name="path"/> when it is being read right now, else null.</summary>
    public static string? CycleThrough(AssetDatabase db, string path)
    {
        var chain = _chain;
        if (chain == null) return null;
        int at = chain.FindIndex(c => c.db == db && c.path == path);
        if (at < 0) return null;
        var names = chain.Skip(at).Select(c => c.path).Append(path);
        return _cycle = string.Join(" → ", names);
    }

    /// <summary>Set after a template failed because of a circular chain, until the outermost template is done.</summary>
    public static string? PendingCycle => _cycle;

    public static void Begin(AssetDatabase db, string path, Type kind, object asset) =>
        (_inProgress ??= new())[(db, path, kind)] = asset;

    public static void End(AssetDatabase db, string path, Type kind) => _inProgress?.Remove((db, path, kind));

    public static object? InProgress(AssetDatabase db, string path, Type kind) =>
        _inProgress != null && _inProgress.TryGetValue((db, path, kind), out var o) ? o : null;

    /// <summary>Copies ids and placeholder marks from a prototype tree to its prototype copy (same shape).</summary>
    public static void CopyMarks(Node from, Node to)
    {
        if (Missing.TryGetValue(from, out var missing)) Missing.AddOrUpdate(to, missing);
        var fc = from.Components; var tc = to.Components;
        for (int i = 0; i < fc.Count && i < tc.Count; i++)
            if (Ids.TryGetValue(fc[i], out var id)) Ids.AddOrUpdate(tc[i], id);
        for (int i = 0; i < from.ChildCount && i < to.ChildCount; i++) CopyMarks(from.GetChild(i), to.GetChild(i));
    }
}
