using System.Text.Json;

namespace Vortana.Engine.Assets;

/// <summary>
/// A holder of editor data that is not on any node: game settings, a level list, the skin catalogue, an
/// enemy's tuning. Derive from it, give it fields like a component's (public ones and private
/// <see cref="SerializeFieldAttribute"/> ones), and write it as <c>&lt;path&gt;.asset.json</c>:
/// <code>{ "type": "Vortana.GameConfig", "fields": { "lives": 3 } }</code>
/// One loaded instance is shared by everything that references it; instantiating a node does not copy it.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset path it was loaded from ("Config/Game"); empty for one made in code.</summary>
    public string AssetPath { get; internal set; } = "";

    /// <summary>The last part of the asset path.</summary>
    public string Name => AssetPath[(AssetPath.LastIndexOf('/') + 1)..];

    /// <summary>Runs once after the loader has set the fields (build lookups, derive values). An exception here fails the load with the file named.</summary>
    protected virtual void OnLoaded() { }

    internal void RunOnLoaded() => OnLoaded();

    /// <summary>A fresh instance with its fields at their initial values (tests, data made in code).</summary>
    public static T Create<T>() where T : DataAsset, new() => new();

    public override string ToString() => AssetPath.Length > 0 ? $"{GetType().Name} {AssetPath}" : GetType().Name;
}

/// <summary>Reads data assets (<c>.asset.json</c>): a type name and the values of its fields.</summary>
public static class DataAssetLoader
{
    public const string Extension = ".asset.json";

    static readonly string[] TopKeys = { "type", "fields" };

    public static void Register(AssetDatabase db) =>
        db.Register(Extension, typeof(DataAsset), (d, file, path) => Parse(d, AssetJson.ReadFile(file), file, path));

    /// <summary>Reads one data asset; throws <see cref="AssetFormatException"/> for malformed data.</summary>
    public static DataAsset Parse(AssetDatabase db, string json, string sourceName, string assetPath)
    {
        using var doc = AssetJson.Parse(json, sourceName);
        var top = doc.RootElement;
        var root = JPath.Root;
        AssetJson.CheckKeys(top, root, sourceName, "a data asset", TopKeys);
        if (!top.TryGetProperty("type", out var te) || te.ValueKind != JsonValueKind.String)
            throw AssetJson.Fail(sourceName, root.Key("type"), "a data asset needs \"type\": the name of a class derived from DataAsset");
        var type = TypeRegistry.Resolve(te.GetString()!, typeof(DataAsset), "data asset", out var error)
                   ?? throw AssetJson.Fail(sourceName, root.Key("type"), error!);
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw AssetJson.Fail(sourceName, root.Key("type"), $"{type.FullName} must be a concrete class with a parameterless constructor");

        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.AssetPath = assetPath;
        LoadState.Begin(db, assetPath, typeof(DataAsset), asset);
        try
        {
            if (top.TryGetProperty("fields", out var fields))
                new FieldReader(db, sourceName, null).ApplyFields(asset, fields, root.Key("fields"));
            try { asset.RunOnLoaded(); }
            catch (Exception e) when (e is not AssetFormatException)
            {
                throw new AssetFormatException($"{sourceName}: {type.Name}.OnLoaded failed: {e.Message}", e);
            }
        }
        finally { LoadState.End(db, assetPath, typeof(DataAsset)); }
        return asset;
    }
}
