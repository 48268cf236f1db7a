using System.Numerics;
using Vortana.Engine.Assets;

namespace Vortana.Engine.Tests.Templates;

/// <summary>A fresh asset folder under the temp folder with a database reading it; removed on dispose.</summary>
internal sealed class AssetFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("vortana-assets-").FullName;
    public AssetDatabase Db { get; }

    public AssetFolder()
    {
        Db = new AssetDatabase(Root);
        TemplateLoader.Register(Db);
    }

    /// <summary>Writes a file by asset path with extension, e.g. "Enemies/Ball.prefab.json".</summary>
    public AssetFolder Write(string relativePath, string content)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        return this;
    }

    public string FileOf(string relativePath) => Path.Combine(Root, relativePath);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}


public enum Team { Heroes, Enemies, Neutral }

[Flags]
public enum Hits { None = 0, Head = 1, Body = 2, Legs = 4 }

[Serializable]
public sealed class Stats
{
    public int hp = 10;
    public float armor;
    public List<string> drops = new();
    public Stats? next;
}

[Serializable]
public struct Range
{
    public float min, max;
}

/// <summary>One field of every kind a template can set.</summary>
public sealed class Kinds : Component
{
    public int count;
    public long big;
    public byte small;
    public uint positive;
    public float speed;
    public double precise;
    public bool flag;
    public string? label = "unset";
    public Team team;
    public Hits hits;
    public int? maybe = 5;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    public Team[] teams = Array.Empty<Team>();
    public List<Vector3> path = new();
    public Stats stats = new();
    public List<Stats> waves = new();
    public Range range;
    [SerializeField] float _hidden = 0f;   // set by templates only
    public float Hidden => _hidden;
}

/// <summary>A stand-in for a renderer: something with a colour to override.</summary>
public sealed class Paint : Component
{
    public Color color = Color.White;
    public Stats stats = new();
}

public sealed class Blaster : Component
{
    public float rate = 1f;
    public Node? muzzle;
}

public sealed class Grunt : Component
{
    public Node? weapon;
    public Blaster? gun;
    public Node? self;
    public Node? bullet;
    public Template? bulletTemplate;
    public TuningAsset? tuning;
    public Grunt? spawnKind;
    public List<Node> points = new();
    public bool awoke;
    public override void Awake() => awoke = true;
}

/// <summary>Points at a node inside its own template (an arm pointing at its glove).</summary>
public sealed class Grip : Component
{
    public Node? glove;
    public Paint? glovePaint;
}

public sealed class TuningAsset : DataAsset
{
    public float speed = 1f;
    public Team team;
    public Node? prefab;
    public TuningAsset? fallback;
    public List<float> steps = new();
    public int loadedCalls;
    protected override void OnLoaded() => loadedCalls++;
}

public sealed class OtherAsset : DataAsset
{
    public int value;
}

public abstract class AbstractPart : Component { }

public sealed class NeedsArgs : Component
{
    public NeedsArgs(int x) { }
}

// Two components with one short name: a file must name them in full.
public static class TwinsA { public sealed class Spark : Component { } }
public static class TwinsB { public sealed class Spark : Component { } }
