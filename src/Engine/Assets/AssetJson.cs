/*
 * Turns hand-written JSON text into a parsed document and gives loaders the checks and error text
 * they need. A reader walks the elements while extending a JPath from Root in step, and passes
 * that path to the key checks, which enumerate an object once and throw on the first bad key.
 * Syntax, key and file-reading failures all surface as AssetFormatException, which
 * AssetDatabase.Load catches and logs.
 */
using System.Text;
using System.Text.Json;

namespace Vortana.Engine.Assets;

/// <summary>Where in a data file a value sits, for messages: <c>$.children[2].components[0].fields.speed</c>.</summary>
internal sealed class JPath
{
    public static readonly JPath Root = new(null, null, -1);

    readonly JPath? _parent;
    /// <summary>
    /// Null for an array step, where _index counts instead; an empty key is still a key.
    /// </summary>
    readonly string? _key;
    readonly int _index;

    JPath(JPath? parent, string? key, int index) { _parent = parent; _key = key; _index = index; }

    /// <summary>
    /// Leaves this node unchanged and links a new one to it, so sibling values can share one parent
    /// path and no text is built unless a message needs it.
    /// </summary>
    public JPath Key(string key) => new(this, key, -1);
    public JPath Index(int index) => new(this, null, index);

    public override string ToString()
    {
        var sb = new StringBuilder();
        Append(sb);
        return sb.ToString();
    }

    void Append(StringBuilder sb)
    {
        if (_parent == null) { sb.Append('$'); return; }
        // Recursing before writing puts the steps in root-to-leaf order, though the links run from
        // leaf to root.
        _parent.Append(sb);
        if (_key == null) sb.Append('[').Append(_index).Append(']');
        else if (IsPlain(_key)) sb.Append('.').Append(_key);
        else sb.Append("[\"").Append(_key.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append("\"]");
    }

    /// <summary>
    /// Decides between dot and bracket form: speed prints as .speed, while "2x" or an empty key is
    /// quoted in brackets.
    /// </summary>
    static bool IsPlain(string k)
    {
        if (k.Length == 0 || !(char.IsAsciiLetter(k[0]) || k[0] == '_')) return false;
        foreach (var c in k) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}

/// <summary>Reading our hand-written data files: lenient about comments and trailing commas, strict about everything else.</summary>
internal static class AssetJson
{
    static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    public static AssetFormatException Fail(string source, JPath path, string message) =>
        new($"{source}: {path}: {message}");

    /// <summary>
    /// The caller owns the returned document and must dispose it only after it has finished with
    /// its elements.
    /// </summary>
    public static JsonDocument Parse(string json, string source)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            var msg = e.Message;
            // The parser's message ends with its own zero-based position; it is cut off because
            // the one-based position is written in front. The column counts UTF-8 bytes, so it
            // runs ahead of the character count after non-ASCII text.
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) msg = msg[..cut];
            throw new AssetFormatException($"{source}: line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: invalid JSON: {msg}", e);
        }
    }

    /// <summary>A short rendering of a value for "expected …, got …" messages.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Null => "null",
        _ => Clip(e.GetRawText()),
    };

    /// <summary>
    /// 45 characters plus the three dots keep the result within 48.
    /// </summary>
    static string Clip(string s) => s.Length <= 48 ? s : s[..45] + "...";

    /// <summary>Checks that <paramref name="obj"/> is an object whose keys are all known and none repeated.</summary>
    public static void CheckKeys(JsonElement obj, JPath path, string source, string what, string[] allowed)
    {
        if (obj.ValueKind != JsonValueKind.Object)
            throw Fail(source, path, $"expected {what} (an object), got {Describe(obj)}");
        // Each key may appear once: a bit per allowed key (there are never more than 32).
        uint seen = 0;
        foreach (var p in obj.EnumerateObject())
        {
            int i = IndexOf(allowed, p);
            if (i < 0) throw Fail(source, path, $"unknown key '{p.Name}' in {what} (expected one of: {string.Join(", ", allowed)})");
            // A shift of a uint uses only the low five bits of i, so a 33rd allowed key would
            // share bit 0 with the first and be reported as a repeat.
            if ((seen & (1u << i)) != 0) throw Fail(source, path, $"key '{p.Name}' appears twice in {what}");
            seen |= 1u << i;
        }
    }

    static int IndexOf(string[] allowed, JsonProperty p)
    {
        for (int i = 0; i < allowed.Length; i++) if (p.NameEquals(allowed[i])) return i;
        return -1;
    }

    /// <summary>Fails on a repeated key in an object whose keys are free (field names, override paths).</summary>
    public static void CheckUnique(JsonElement obj, JPath path, string source, string what)
    {
        // The element must already be known to be an object, since enumerating any other kind
        // throws InvalidOperationException.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
            if (!seen.Add(p.Name)) throw Fail(source, path, $"key '{p.Name}' appears twice in {what}");
    }

    public static string ReadFile(string fullPath)
    {
        try { return File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException($"{fullPath}: cannot be read: {e.Message}", e);
        }
    }
}
