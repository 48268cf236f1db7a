namespace Vortana.Engine.Assets;

/// <summary>Making live copies of templates.</summary>
public static class TemplateInstancing
{
    /// <summary>
    /// Loads the template at <paramref name="path"/> and makes a live copy in the current runtime, as a root at
    /// the template's stored placement or under <paramref name="parent"/> with that placement as its local one.
    /// Null when the template is missing or malformed (the database has logged why).
    /// </summary>
    public static Node? Instantiate(this AssetDatabase db, string path, Node? parent = null)
    {
        var t = db.Load<Template>(path);
        return t == null ? null : t.Instantiate(parent);
    }

    /// <summary>A live copy of the template: references inside it point at the copy, assets stay shared.</summary>
    public static Node Instantiate(this Template template, Node? parent = null) =>
        (parent?.Runtime ?? Runtime.Current).Instantiate(template.Root, parent);
}
