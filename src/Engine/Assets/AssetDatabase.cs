namespace Vortana.Engine.Assets;

/// <summary>
/// Assets addressed by path without extension ("Levels/Level 12", "Sounds/Win"), looked up in the asset roots
/// in order (a test or a modder's folder first, the shipped <c>assets/</c> last). Each kind of asset has a
/// loader for one file extension (".prefab.json", ".wav", …); <see cref="Load{T}"/> tries the loaders whose
/// result fits <typeparamref name="T"/>. Loaded assets are cached per path and type. A missing asset returns
/// null and logs one line; a malformed file logs its loader's message (naming the file) and returns null.
/// </summary>
public sealed class AssetDatabase
{
    sealed record Loader(string Extension, Type Produces, Func<AssetDatabase, string, string, object?> Load);

    readonly List<Loader> _loaders = new();
    readonly Dictionary<(string, Type), object?> _cache = new();
    readonly HashSet<string> _reportedMissing = new();

    /// <summary>Folders searched in order.</summary>
    public List<string> Roots { get; } = new();

    public AssetDatabase(params string[] roots)
    {
        Roots.AddRange(roots);
        TemplateLoader.Register(this);
        Animation.AnimationAssets.Register(this);
        Audio.AudioAssets.Register(this);
        Rendering.RenderingAssets.Register(this);
        foreach (var r in DefaultLoaders) Register(r.ext, r.type, r.load);
    }

    /// <summary>Loaders every new database starts with (each subsystem adds its kinds once, at start-up).</summary>
    static readonly List<(string ext, Type type, Func<AssetDatabase, string, string, object?> load)> DefaultLoaders = new();
    static readonly object DefaultsGate = new();

    /// <summary>Registers a loader for all databases created from now on (and keeps it unique per extension and type).</summary>
    public static void RegisterDefault(string extension, Type produces, Func<AssetDatabase, string, string, object?> load)
    {
        lock (DefaultsGate)
        {
            DefaultLoaders.RemoveAll(l => l.ext == extension && l.type == produces);
            DefaultLoaders.Add((extension, produces, load));
        }
    }

    /// <summary>
    /// Adds a loader: <paramref name="load"/> gets the database, the full file path and the asset path and
    /// returns the asset (or throws <see cref="AssetFormatException"/> for malformed data).
    /// </summary>
    public void Register(string extension, Type produces, Func<AssetDatabase, string, string, object?> load)
    {
        _loaders.RemoveAll(l => l.Extension == extension && l.Produces == produces);
        _loaders.Add(new Loader(extension, produces, load));
    }

    /// <summary>Finds the file of an asset for one extension, or null.</summary>
    public string? Resolve(string assetPath, string extension)
    {
        if (!IsSafePath(assetPath)) return null;
        foreach (var root in Roots)
        {
            var full = System.IO.Path.Combine(root, assetPath + extension);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    // Asset paths come from data; keep them inside the roots.
    static bool IsSafePath(string p) =>
        p.Length > 0 && !System.IO.Path.IsPathRooted(p) && !p.Split('/', '\\').Any(s => s == "..");

    public T? Load<T>(string assetPath) where T : class => (T?)Load(assetPath, typeof(T));

    public object? Load(string assetPath, Type type)
    {
        if (_cache.TryGetValue((assetPath, type), out var cached)) return cached;
        foreach (var l in _loaders)
        {
            if (!Fits(l, type)) continue;
            var file = Resolve(assetPath, l.Extension);
            if (file == null) continue;
            // One load per file kind whatever type it is asked as, so that everything referencing it shares it.
            if (!_cache.TryGetValue((assetPath, l.Produces), out var asset))
            {
                try { asset = l.Load(this, file, assetPath); }
                catch (AssetFormatException e)
                {
                    Log.Error(e.Message);
                    asset = null;
                }
                _cache[(assetPath, l.Produces)] = asset;
            }
            if (asset != null && !type.IsInstanceOfType(asset))
            {
                Log.Error($"asset '{assetPath}' is a {asset.GetType().Name}, not a {type.Name}");
                asset = null;
            }
            _cache[(assetPath, type)] = asset;
            return asset;
        }
        if (_reportedMissing.Add(assetPath + "|" + type.Name))
            Log.Warn($"asset '{assetPath}' ({type.Name}) not found in {string.Join(", ", Roots)}");
        return null;
    }

    /// <summary>True when some loader for the type finds a file for the path (nothing is loaded or logged).</summary>
    public bool Exists(string assetPath, Type type)
    {
        foreach (var l in _loaders)
            if (Fits(l, type) && Resolve(assetPath, l.Extension) != null) return true;
        return false;
    }

    // A loader fits when what it makes is always a T, or may be one (the data asset loader makes any DataAsset).
    static bool Fits(Loader l, Type type) => type.IsAssignableFrom(l.Produces) || l.Produces.IsAssignableFrom(type);

    /// <summary>Forgets cached assets (tests that rewrite files, the level editor).</summary>
    public void ClearCache() { _cache.Clear(); _reportedMissing.Clear(); }
}

/// <summary>A data file that cannot be read; the message names the file and where in it.</summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>The current runtime's assets, for gameplay code.</summary>
public static class Resources
{
    public static T? Load<T>(string assetPath) where T : class => Runtime.Current.Assets.Load<T>(assetPath);
}
