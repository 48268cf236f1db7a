/*
 * Builds prototype node trees from JSON files and returns them as templates. Parse puts the file's
 * path on the LoadState chain and runs a Build, whose BuildEntry recurses over the entries: it
 * makes or clones a node, sets its values, places overrides and components, then goes into the
 * children. A nested template is loaded through the database, which can lead back into Parse for
 * the other file; the chain, kept per thread, is how a circle is noticed. Field values are only
 * queued during this walk, and Run hands them to a FieldReader once the tree is whole.
 */
using System.Reflection;
using System.Text.Json;

namespace Vortana.Engine.Assets;

/// <summary>
/// Reads object templates (<c>.prefab.json</c>) and scenes (<c>.scene.json</c>) into <see cref="Template"/>s
/// whose root is a prototype tree, and data assets (<c>.asset.json</c>, see <see cref="DataAssetLoader"/>).
/// The format is described in docs/templates.md. A file is read in two passes: first the nodes and
/// components (nested templates copied in and their overrides placed), then every field, so that a
/// reference can point at any node of the file wherever it is written.
/// </summary>
public static class TemplateLoader
{
    public const string PrefabExtension = ".prefab.json";
    public const string SceneExtension = ".scene.json";

    /// <summary>Adds the template, scene and data asset loaders to a database.</summary>
    public static void Register(AssetDatabase db)
    {
        db.Register(PrefabExtension, typeof(Template), (d, file, path) => Parse(d, AssetJson.ReadFile(file), file, path, scene: false));
        db.Register(SceneExtension, typeof(Template), (d, file, path) => Parse(d, AssetJson.ReadFile(file), file, path, scene: true));
        DataAssetLoader.Register(db);
    }

    /// <summary>
    /// Reads one template. <paramref name="sourceName"/> names the file in messages (a name ending in
    /// ".scene.json" is read as a scene); <paramref name="assetPath"/> is its path in the database.
    /// Throws <see cref="AssetFormatException"/> for malformed data.
    /// </summary>
    public static Template Parse(AssetDatabase db, string json, string sourceName, string assetPath) =>
        Parse(db, json, sourceName, assetPath, sourceName.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase));

    static Template Parse(AssetDatabase db, string json, string sourceName, string assetPath, bool scene)
    {
        // The document must stay open until Run returns, because the queued field values are
        // JsonElements that point into it.
        using var doc = AssetJson.Parse(json, sourceName);
        // Entered only after the JSON has parsed, and left in the finally, so a failure of either
        // kind leaves no stale entry on the chain. Leaving also removes the in-progress entry made
        // by BuildEntry.
        LoadState.EnterTemplate(db, assetPath);
        var build = new Build(db, sourceName, assetPath, scene);
        try { return build.Run(doc.RootElement); }
        finally { LoadState.ExitTemplate(db, assetPath); }
    }

    static readonly string[] NodeKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };
    static readonly string[] TemplateEntryKeys = { "template", "name", "tag", "layer", "active", "position", "rotation", "scale", "overrides", "components", "children" };
    static readonly string[] SceneRootKeys = { "name", "children" };
    /// <summary>
    /// No "children" here: an override changes nodes the nested template has and cannot add any.
    /// Its "components" is an object keyed by selector, where a node entry has an array.
    /// </summary>
    static readonly string[] OverrideKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components" };
    static readonly string[] ComponentKeys = { "type", "enabled", "id", "fields" };

    /// <summary>The state of reading one file.</summary>
    sealed class Build
    {
        readonly AssetDatabase _db;
        readonly string _source;
        readonly string _assetPath;
        readonly bool _scene;
        /// <summary>
        /// Field values waiting for the second pass, in the order they were met; if two entries set
        /// the same field of one component, the later wins.
        /// </summary>
        readonly List<(object target, JsonElement fields, JPath path)> _pending = new();
        /// <summary>
        /// Stays null until BuildEntry has made the root node, which the reader needs for resolving
        /// references.
        /// </summary>
        FieldReader _reader = null!;
        public Template? Template;

        public Build(AssetDatabase db, string source, string assetPath, bool scene)
        {
            _db = db; _source = source; _assetPath = assetPath; _scene = scene;
        }

        AssetFormatException Fail(JPath p, string message) => AssetJson.Fail(_source, p, message);

        public Template Run(JsonElement top)
        {
            if (top.ValueKind != JsonValueKind.Object) throw Fail(JPath.Root, $"expected a node object, got {AssetJson.Describe(top)}");
            if (_scene) AssetJson.CheckKeys(top, JPath.Root, _source, "a scene's root (it only holds the scene's nodes)", SceneRootKeys);
            BuildEntry(top, JPath.Root, null);
            foreach (var (target, fields, path) in _pending) _reader.ApplyFields(target, fields, path);
            UI.UiBindings.CheckTemplate(Template!.Root, _assetPath);
            return Template!;
        }

        Node BuildEntry(JsonElement e, JPath p, Node? parent)
        {
            bool nested = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out _);
            AssetJson.CheckKeys(e, p, _source, nested ? "a nested template" : "a node", nested ? TemplateEntryKeys : NodeKeys);

            // The name a new node gets is only a default that a "name" value replaces: the root of
            // "Levels/Level 12" starts as "Level 12", a plain child as "Node".
            Node node;
            string? nestedPath = null;
            bool loaded = false;
            if (nested)
            {
                var tp = p.Key("template");
                nestedPath = String(e.GetProperty("template"), tp);
                if (nestedPath.Length == 0) throw Fail(tp, "empty template path");
                // Checked before loading, which would otherwise go round without end. If A nests B
                // and B nests A, reading B finds A on the chain and reports "A → B → A".
                if (LoadState.CycleThrough(_db, nestedPath) is { } chain) throw Fail(tp, $"circular template chain: {chain}");
                var t = _db.Load<Template>(nestedPath);
                if (t == null && LoadState.PendingCycle is { } c) throw Fail(tp, $"circular template chain: {c}");
                if (t != null)
                {
                    node = Cloner.ClonePrototype(t.Root);
                    LoadState.CopyMarks(t.Root, node);
                    loaded = true;
                }
                else
                {
                    // The database has logged it; an empty stand-in keeps the rest of the file (and the game) going.
                    node = Node.CreatePrototype(nestedPath[(nestedPath.LastIndexOf('/') + 1)..]);
                    // The mark lets ResolvePath answer a path through this node with null instead
                    // of a "no node" failure.
                    LoadState.Missing.AddOrUpdate(node, nestedPath);
                }
            }
            else node = Node.CreatePrototype(parent == null ? _assetPath[(_assetPath.LastIndexOf('/') + 1)..] : "Node");

            if (parent == null)
            {
                // Done for the root before any value or child is handled: ApplyNodeValues needs
                // the reader, and a file loaded further down that refers back to this template as
                // an asset gets this object through LoadState.
                Template = new Template(_assetPath, node);
                _reader = new FieldReader(_db, _source, node);
                LoadState.Begin(_db, _assetPath, typeof(Template), Template);
            }
            else node.SetParent(parent, false);

            ApplyNodeValues(node, e, p);
            // Runs before the entry's own components and children are added, so override paths and
            // selectors see only what the nested template brought. It follows the entry's own
            // values, so an override of "." wins over them.
            if (loaded && e.TryGetProperty("overrides", out var ov)) ApplyOverrides(node, ov, p.Key("overrides"), nestedPath!);

            if (e.TryGetProperty("components", out var comps))
            {
                var cp = p.Key("components");
                if (comps.ValueKind != JsonValueKind.Array) throw Fail(cp, $"expected an array of components, got {AssetJson.Describe(comps)}");
                int i = 0;
                foreach (var ce in comps.EnumerateArray()) AddComponent(node, ce, cp.Index(i++));
            }
            if (e.TryGetProperty("children", out var kids))
            {
                var kp = p.Key("children");
                if (kids.ValueKind != JsonValueKind.Array) throw Fail(kp, $"expected an array of nodes, got {AssetJson.Describe(kids)}");
                int i = 0;
                foreach (var ke in kids.EnumerateArray()) BuildEntry(ke, kp.Index(i++), node);
            }
            return node;
        }

        string String(JsonElement e, JPath p) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(p, $"expected a string, got {AssetJson.Describe(e)}");

        /// <summary>Name, tag, layer, active flag and local placement, for node entries and overrides alike.</summary>
        void ApplyNodeValues(Node node, JsonElement e, JPath p)
        {
            // Only the keys present are touched; the rest keep what the node or its template had.
            // Keys such as "components" pass the switch unhandled, as the callers deal with them.
            foreach (var prop in e.EnumerateObject())
            {
                var at = p.Key(prop.Name);
                var v = prop.Value;
                switch (prop.Name)
                {
                    case "name":
                        var name = String(v, at);
                        // '/' separates names in node paths, so a name holding one could not be
                        // reached by ResolvePath.
                        if (name.Length == 0 || name.Contains('/')) throw Fail(at, $"a node name must be non-empty and without '/', got \"{name}\"");
                        node.Name = name;
                        break;
                    case "tag":
                        node.Tag = String(v, at);
                        break;
                    case "layer":
                        var layerName = String(v, at);
                        int layer = Layers.NameToLayer(layerName);
                        if (layer < 0) throw Fail(at, $"unknown layer '{layerName}' (layers: {string.Join(", ", Layers.All.Where(l => l.Length > 0))})");
                        node.Layer = layer;
                        break;
                    case "active":
                        node.SetActive((bool)_reader.Read(v, typeof(bool), at)!);
                        break;
                    case "position":
                        node.LocalPosition = (System.Numerics.Vector3)_reader.Read(v, typeof(System.Numerics.Vector3), at)!;
                        break;
                    case "rotation":
                        node.LocalRotation = (System.Numerics.Quaternion)_reader.Read(v, typeof(System.Numerics.Quaternion), at)!;
                        break;
                    case "scale":
                        // One number scales all axes: 2 gives (2, 2, 2).
                        node.LocalScale = v.ValueKind == JsonValueKind.Number
                            ? new System.Numerics.Vector3((float)_reader.Read(v, typeof(float), at)!)
                            : (System.Numerics.Vector3)_reader.Read(v, typeof(System.Numerics.Vector3), at)!;
                        break;
                }
            }
        }

        /// <summary>
        /// Overrides of a nested template's copy, keyed by paths inside it ("." is its root). All paths are
        /// resolved before anything is renamed, so an override that renames a node does not confuse another.
        /// </summary>
        void ApplyOverrides(Node nestedRoot, JsonElement ov, JPath p, string nestedPath)
        {
            if (ov.ValueKind != JsonValueKind.Object) throw Fail(p, $"expected an object of overrides by node path, got {AssetJson.Describe(ov)}");
            AssetJson.CheckUnique(ov, p, _source, "the overrides");
            var where = $"template '{nestedPath}'";
            var targets = new List<(Node node, JsonElement value, JPath path)>();
            foreach (var prop in ov.EnumerateObject())
            {
                var at = p.Key(prop.Name);
                var node = _reader.ResolvePath(nestedRoot, prop.Name, at, where, out bool missing);
                AssetJson.CheckKeys(prop.Value, at, _source, "an override", OverrideKeys);
                if (!missing) targets.Add((node!, prop.Value, at));
            }
            foreach (var (node, value, at) in targets)
            {
                ApplyNodeValues(node, value, at);
                if (!value.TryGetProperty("components", out var comps)) continue;
                var cp = at.Key("components");
                if (comps.ValueKind != JsonValueKind.Object)
                    throw Fail(cp, $"expected an object of component fields by type name or \"#id\", got {AssetJson.Describe(comps)}");
                AssetJson.CheckUnique(comps, cp, _source, "the component overrides");
                foreach (var c in comps.EnumerateObject())
                {
                    var sp = cp.Key(c.Name);
                    var comp = _reader.SelectComponent(node, c.Name, sp, $"'{node.Name}' in {where}");
                    // Queued with the rest and read by this file's reader, so a "ref" in an
                    // override is a path from the root of the outer template, not of the nested
                    // one.
                    _pending.Add((comp, c.Value, sp));
                }
            }
        }

        void AddComponent(Node node, JsonElement ce, JPath p)
        {
            string typeName;
            JPath typePath = p;
            // A bare string is short for an object with only a "type": the component keeps its
            // initial values, and errors point at the entry itself.
            if (ce.ValueKind == JsonValueKind.String) typeName = ce.GetString()!;
            else
            {
                AssetJson.CheckKeys(ce, p, _source, "a component", ComponentKeys);
                typePath = p.Key("type");
                if (!ce.TryGetProperty("type", out var te)) throw Fail(p, "a component needs a \"type\"");
                typeName = String(te, typePath);
            }
            var type = TypeRegistry.Resolve(typeName, typeof(Component), "component", out var error) ?? throw Fail(typePath, error!);
            if (type.IsAbstract) throw Fail(typePath, $"{type.FullName} is abstract; name a concrete component type");
            if (type.GetConstructor(Type.EmptyTypes) == null) throw Fail(typePath, $"{type.FullName} needs a parameterless constructor to be made from data");

            Component c;
            // An exception thrown while the component is constructed arrives wrapped by
            // reflection; the inner message is the one that tells the cause.
            try { c = node.AddComponent(type); }
            catch (TargetInvocationException e) { throw Fail(typePath, $"creating {type.Name} failed: {e.InnerException?.Message}"); }
            if (ce.ValueKind != JsonValueKind.Object) return;

            if (ce.TryGetProperty("enabled", out var en)) c.Enabled = (bool)_reader.Read(en, typeof(bool), p.Key("enabled"))!;
            if (ce.TryGetProperty("id", out var ide))
            {
                var ip = p.Key("id");
                var id = String(ide, ip);
                // '#' is the prefix that marks an id in selectors, and SelectComponent strips it
                // before comparing.
                if (id.Length == 0 || id.StartsWith('#')) throw Fail(ip, $"a component id must be non-empty and not start with '#', got \"{id}\"");
                // Covers components copied from a nested template too, as CopyMarks gave them
                // their ids.
                foreach (var other in node.Components)
                    if (other != c && LoadState.Ids.TryGetValue(other, out var oid) && oid == id)
                        throw Fail(ip, $"'{node.Name}' already has a component with id '{id}'");
                LoadState.Ids.AddOrUpdate(c, id);
            }
            if (ce.TryGetProperty("fields", out var fields)) _pending.Add((c, fields, p.Key("fields")));
        }
    }
}
