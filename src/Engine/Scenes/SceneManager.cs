using Vortana.Engine.Assets;

namespace Vortana.Engine;

/// <summary>
/// Scenes by index and by name. A scene is a template (its root's children become the scene's roots) or a
/// builder written in code. Loads are applied at the end of the frame they are asked in: every root not
/// marked to survive is destroyed first, then the new scene is instantiated. Statics and survivors live on.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime _rt;
    readonly List<(string name, string? assetPath, Action<Runtime>? builder)> _scenes = new();
    int _pending = -1;

    internal SceneManager(Runtime rt) { _rt = rt; }

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => ActiveIndex >= 0 ? _scenes[ActiveIndex].name : "";
    public int Count => _scenes.Count;
    public bool LoadPending => _pending >= 0;

    /// <summary>Raised after a scene's nodes are created (index, name).</summary>
    public event Action<int, string>? SceneLoaded;

    /// <summary>Adds a scene backed by a template asset; its name is the last part of the path. Returns its index.</summary>
    public int Add(string assetPath, string? name = null)
    {
        _scenes.Add((name ?? assetPath[(assetPath.LastIndexOf('/') + 1)..], assetPath, null));
        return _scenes.Count - 1;
    }

    /// <summary>Adds a scene built by code. Returns its index.</summary>
    public int Add(string name, Action<Runtime> builder)
    {
        _scenes.Add((name, null, builder));
        return _scenes.Count - 1;
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.name == name);

    public void LoadScene(int index)
    {
        if (index < 0 || index >= _scenes.Count) { Log.Error($"no scene with index {index}"); return; }
        _pending = index;
        if (!_rt.InFrame) ApplyPending();
    }

    public void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { Log.Error($"no scene named '{name}'"); return; }
        LoadScene(i);
    }

    internal void ApplyPending()
    {
        if (_pending < 0) return;
        int index = _pending;
        _pending = -1;
        _rt.DestroyAllButSurvivors();
        ActiveIndex = index;
        _rt.Clock.MarkLevelLoaded();
        var (name, path, builder) = _scenes[index];
        if (builder != null) builder(_rt);
        else
        {
            var t = _rt.Assets.Load<Template>(path!);
            if (t == null) Log.Error($"scene '{name}': template '{path}' is missing; the scene is empty");
            else _rt.InstantiateSceneRoots(t.Root);
        }
        SceneLoaded?.Invoke(index, name);
    }
}

/// <summary>The current runtime's scenes, for gameplay code.</summary>
public static class Scenes
{
    public static void LoadScene(int index) => Runtime.Current.Scenes.LoadScene(index);
    public static void LoadScene(string name) => Runtime.Current.Scenes.LoadScene(name);
    public static int ActiveIndex => Runtime.Current.Scenes.ActiveIndex;
    public static string ActiveName => Runtime.Current.Scenes.ActiveName;
}
