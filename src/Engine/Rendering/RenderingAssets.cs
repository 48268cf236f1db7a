/*
 * Turns material JSON and PNG files into engine objects through two loader callbacks handed to the
 * asset database. A material goes from file text to a parsed document, then key by key onto a new
 * Material, with small helpers checking each value's JSON type before it is read. A malformed
 * value throws AssetFormatException and no material is returned, while an unknown key or an
 * unresolved texture only logs a warning. The class holds no state of its own; a material's
 * texture is fetched back through the same database.
 */
using System.Numerics;
using System.Text.Json;
using Vortana.Engine.Assets;

namespace Vortana.Engine.Rendering;

/// <summary>
/// Loaders for the rendering assets:
/// <list type="bullet">
/// <item><c>.mat.json</c> → <see cref="Material"/>, for example
/// <code>
/// { "shader": "greyOut", "color": "#E04A3A", "floats": { "_GrayFactor": 0.3 } }
/// </code>
/// Keys: <c>shader</c> ("lit", "unlit", "greyOut"), <c>blend</c> ("opaque", "transparent", "additive"),
/// <c>color</c> and <c>emission</c> (a "#RRGGBB" / "#RRGGBBAA" string or an array of 3 or 4 numbers 0..1),
/// <c>texture</c> (asset path of a .png), <c>textureScale</c> and <c>textureOffset</c> ([x, y]),
/// <c>floats</c> (name → number), <c>colors</c> (name → colour), <c>name</c>. Unknown keys are reported and skipped.</item>
/// <item><c>.png</c> → <see cref="Texture2D"/> (the size is read from the file; pixels are loaded by the backend).</item>
/// </list>
/// </summary>
public static class RenderingAssets
{
    public const string MaterialExtension = ".mat.json";
    public const string TextureExtension = ".png";

    /// <summary>
    /// Call this before loading either kind through the database. The material callback passes the
    /// database along so that a "texture" key can load its picture; the PNG callback has no need of
    /// it.
    /// </summary>
    public static void Register(AssetDatabase db)
    {
        db.Register(MaterialExtension, typeof(Material), static (d, full, path) => LoadMaterial(d, full, path));
        db.Register(TextureExtension, typeof(Texture2D), static (_, full, path) => Texture2D.FromPng(full, path));
    }

    public static Material LoadMaterial(AssetDatabase db, string fullPath, string assetPath)
    {
        string text;
        // An IOException is rethrown as AssetFormatException with the path in front, so read and
        // format failures reach the caller as the same type.
        try { text = File.ReadAllText(fullPath); }
        catch (IOException e) { throw new AssetFormatException($"{fullPath}: cannot read: {e.Message}", e); }
        return ParseMaterial(text, fullPath, assetPath, db);
    }

    /// <summary>Reads a material from its JSON text; <paramref name="where"/> names the file in messages.</summary>
    public static Material ParseMaterial(string json, string where, string name, AssetDatabase? db = null)
    {
        JsonDocument doc;
        // Trailing commas and comments are accepted, so hand-edited files may contain them. The
        // parser counts lines from 0, hence the + 1 in the message.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new AssetFormatException($"{where}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e); }
        // Elements are views into the document and are unusable once it is disposed, so everything
        // the material keeps must be copied out as strings, numbers or engine values inside this
        // block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new AssetFormatException($"{where}: a material is a JSON object, got {root.ValueKind}");
            var m = new Material { Name = name };
            // Keys apply in file order, so a repeated "color" ends with the later value. Key names
            // are case-sensitive: "Color" lands in the default branch.
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    // Replaces the name passed in by the caller, which stays when the key is
                    // absent.
                    case "name": m.Name = String(v, where, p.Name); break;
                    case "shader": m.Shader = ParseShader(String(v, where, p.Name), where); break;
                    case "blend": m.Blend = ParseBlend(String(v, where, p.Name), where); break;
                    case "color": m.Color = ParseColor(v, where, p.Name); break;
                    case "emission": m.EmissionColor = ParseColor(v, where, p.Name); break;
                    case "texture":
                    {
                        var texPath = String(v, where, p.Name);
                        // With no database the result is null as well, so parsing bare JSON that
                        // names a texture logs the warning and leaves MainTexture null.
                        var tex = db?.Load<Texture>(texPath);
                        if (tex == null) Log.Warn($"{where}: texture '{texPath}' not found; the material is drawn without it");
                        m.MainTexture = tex;
                        break;
                    }
                    case "textureScale": m.TextureScale = ParseVec2(v, where, p.Name); break;
                    case "textureOffset": m.TextureOffset = ParseVec2(v, where, p.Name); break;
                    case "floats":
                        if (v.ValueKind != JsonValueKind.Object) throw new AssetFormatException($"{where}: \"floats\" must be an object of name → number");
                        foreach (var f in v.EnumerateObject())
                        {
                            // The kind is tested first because TryGetSingle throws on a
                            // non-number. A huge literal such as 1e999 can come back as infinity
                            // rather than fail, which the IsFinite test catches.
                            if (f.Value.ValueKind != JsonValueKind.Number || !f.Value.TryGetSingle(out var fv) || !float.IsFinite(fv))
                                throw new AssetFormatException($"{where}: float \"{f.Name}\" must be a number, got {Show(f.Value)}");
                            m.SetFloat(f.Name, fv);
                        }
                        break;
                    case "colors":
                        if (v.ValueKind != JsonValueKind.Object) throw new AssetFormatException($"{where}: \"colors\" must be an object of name → colour");
                        // The "colors." prefix only serves error messages: a bad entry "_Rim" is
                        // reported as "colors._Rim".
                        foreach (var c in v.EnumerateObject()) m.SetColor(c.Name, ParseColor(c.Value, where, "colors." + c.Name));
                        break;
                    default:
                        Log.Warn($"{where}: unknown material key \"{p.Name}\" ignored");
                        break;
                }
            }
            return m;
        }
    }

    static string String(JsonElement v, string where, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new AssetFormatException($"{where}: \"{key}\" must be a string, got {Show(v)}");

    /// <summary>
    /// Case, hyphens and underscores are dropped before matching, so "Grey-Out" and "grey_out" both
    /// become "greyout". Blend names below ignore case only.
    /// </summary>
    static ShaderKind ParseShader(string s, string where) => s.ToLowerInvariant().Replace("-", "").Replace("_", "") switch
    {
        "lit" => ShaderKind.Lit,
        "unlit" => ShaderKind.Unlit,
        "greyout" or "grayout" => ShaderKind.GreyOut,
        _ => throw new AssetFormatException($"{where}: unknown shader \"{s}\" (lit, unlit, greyOut)"),
    };

    static MaterialBlend ParseBlend(string s, string where) => s.ToLowerInvariant() switch
    {
        "opaque" => MaterialBlend.Opaque,
        "transparent" => MaterialBlend.Transparent,
        "additive" => MaterialBlend.Additive,
        _ => throw new AssetFormatException($"{where}: unknown blend \"{s}\" (opaque, transparent, additive)"),
    };

    /// <summary>A colour from "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with channels 0..1.</summary>
    public static Color ParseColor(JsonElement v, string where, string key)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(v.GetString()!, out var c)) return c;
            throw new AssetFormatException($"{where}: \"{key}\" is not a colour: \"{v.GetString()}\" (use #RRGGBB or #RRGGBBAA)");
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            Span<float> ch = stackalloc float[4];
            // Alpha starts opaque and is overwritten only by a fourth element: [0.5, 0.25, 0]
            // gives alpha 1.
            ch[3] = 1f;
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                // At this point i is still the index of the element being checked, so the message
                // counts channels from 0.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f) || f < 0f)
                    throw new AssetFormatException($"{where}: \"{key}\" channel {i} must be a number 0..1, got {Show(e)}");
                ch[i++] = f;
            }
            return new Color(ch[0], ch[1], ch[2], ch[3]);
        }
        throw new AssetFormatException($"{where}: \"{key}\" must be \"#RRGGBB\" or [r, g, b(, a)], got {Show(v)}");
    }

    static Vector2 ParseVec2(JsonElement v, string where, string key)
    {
        // The order matters: GetArrayLength throws on anything but an array, and the indexers need
        // the length check before them.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 &&
            v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
            return new Vector2(v[0].GetSingle(), v[1].GetSingle());
        throw new AssetFormatException($"{where}: \"{key}\" must be [x, y], got {Show(v)}");
    }

    /// <summary>
    /// Quotes the offending JSON in error messages, cut to 40 characters plus an ellipsis so a
    /// large nested value can't flood the log.
    /// </summary>
    static string Show(JsonElement v)
    {
        var s = v.GetRawText();
        return s.Length > 40 ? s[..40] + "…" : s;
    }
}
