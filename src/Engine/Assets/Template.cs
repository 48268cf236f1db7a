namespace Vortana.Engine.Assets;

/// <summary>An object template: a prototype node tree loaded from data, copied by instantiation.</summary>
public sealed class Template
{
    public Template(string path, Node root)
    {
        if (!root.IsPrototype) throw new ArgumentException("a template root must be a prototype node");
        Path = path;
        Root = root;
    }

    /// <summary>The asset path it was loaded from ("Levels/Level 12").</summary>
    public string Path { get; }

    /// <summary>The prototype tree; never live, never destroyed.</summary>
    public Node Root { get; }

    public override string ToString() => $"template {Path}";
}
