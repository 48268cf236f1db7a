using System.Numerics;
using Vortana.Engine.Assets;
using Vortana.Engine.UI;
using Rl = Raylib_cs;

namespace Vortana.Engine.Desktop;

/// <summary>
/// One face of the game's font loaded into a raylib atlas, with its glyphs copied into managed arrays so
/// measuring and drawing need no native lookups and no strings. Sizes given to it are em sizes (like font
/// sizes in interface tools): a Chinese character at size 48 is 48 pixels wide.
/// </summary>
public sealed class FontFace
{
    internal Rl.Font Font;
    readonly Dictionary<int, int> _index = new();
    Rl.Rectangle[] _recs = Array.Empty<Rl.Rectangle>();
    float[] _advance = Array.Empty<float>();
    Vector2[] _offset = Array.Empty<Vector2>();
    int _fallback;

    public string Name { get; }
    /// <summary>False when this is raylib's built-in font standing in for a font that did not load.</summary>
    public bool IsGameFont { get; }
    public int GlyphCount => _recs.Length;
    public int BaseSize => Font.BaseSize;
    public int AtlasWidth => Font.Texture.Width;
    public int AtlasHeight => Font.Texture.Height;

    // raylib sizes a font by its line box (ascent to descent); the game sizes by the em
    readonly float _rlPerEm;
    // where the top of raylib's line box goes, in ems below the top of the game's line box
    readonly float _boxTopEm;

    internal FontFace(string name, Rl.Font font, bool isGameFont, float rlPerEm, float boxTopEm)
    {
        Name = name;
        Font = font;
        IsGameFont = isGameFont;
        _rlPerEm = rlPerEm;
        _boxTopEm = boxTopEm;
        CopyGlyphs();
    }

    unsafe void CopyGlyphs()
    {
        int n = Font.GlyphCount;
        _recs = new Rl.Rectangle[n];
        _advance = new float[n];
        _offset = new Vector2[n];
        _index.Clear();
        for (int i = 0; i < n; i++)
        {
            var g = Font.Glyphs[i];
            var r = Font.Recs[i];
            _recs[i] = r;
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;   // as raylib measures
            _offset[i] = new Vector2(g.OffsetX, g.OffsetY);
            _index.TryAdd(g.Value, i);
        }
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>True when the atlas holds a glyph made for <paramref name="codepoint"/> (not the '?' stand-in).</summary>
    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    int IndexOf(int cp) => _index.TryGetValue(cp, out var i) ? i : _fallback;

    /// <summary>Pen advance at em size <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        if (_recs.Length == 0) return size * 0.5f;
        return _advance[IndexOf(codepoint)] * (size * _rlPerEm / Font.BaseSize);
    }

    /// <summary>
    /// Draws one codepoint with the top of the game's line box at <paramref name="lineTop"/> for a line
    /// <paramref name="lineHeight"/> high; returns the advance. Spaces and line breaks draw nothing.
    /// </summary>
    public float Draw(int codepoint, float x, float lineTop, float size, float lineHeight, Rl.Color color)
    {
        if (_recs.Length == 0) return size * 0.5f;
        int i = IndexOf(codepoint);
        float rlSize = size * _rlPerEm;
        float k = rlSize / Font.BaseSize;
        if (codepoint != ' ' && codepoint != '\t' && codepoint != '\n' && codepoint != 0x3000)
        {
            // the em box sits in the middle of the line box
            float boxTop = lineTop + (lineHeight - size) * 0.5f - _boxTopEm * size;
            float pad = Font.GlyphPadding;
            var r = _recs[i];
            var o = _offset[i];
            var src = new Rl.Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            var dst = new Rl.Rectangle(x + (o.X - pad) * k, boxTop + (o.Y - pad) * k, (r.Width + 2 * pad) * k, (r.Height + 2 * pad) * k);
            Rl.Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, color);
        }
        return _advance[i] * k;
    }

    /// <summary>raylib's own measure of a string at em size <paramref name="size"/> (for checking the managed one).</summary>
    public float MeasureWithRaylib(string text, float size) => Rl.Raylib.MeasureTextEx(Font, text, size * _rlPerEm, 0).X;
}

/// <summary>
/// The game's fonts: <c>Fonts/Vortana-Regular.otf</c> and <c>Fonts/Vortana-Bold.otf</c> from the assets
/// (subsets of Noto Sans CJK SC, see docs/ui.md), loaded with exactly the characters the files hold, at a
/// large base size with mipmaps so both big numbers and small captions stay clean. Each face is checked
/// after loading (its own atlas, not raylib's built-in one; the key Latin and Chinese glyphs present); a face
/// that fails is reported and replaced by raylib's built-in font, which has no Chinese.
/// Needs an open window (call from the first frame's drawing).
/// </summary>
public static class Fonts
{
    /// <summary>Atlas glyph size in pixels (of raylib's line box).</summary>
    public const int BaseSize = 80;

    static readonly int[] KeyCodepoints = { 'A', 'g', '0', '1', '9', '关', '卡', '教', '程', '到', '达' };

    public static FontFace? Regular { get; private set; }
    public static FontFace? Bold { get; private set; }
    /// <summary>Layout metrics matching what <see cref="UiRenderer"/> draws.</summary>
    public static RaylibFontMetrics? Metrics { get; private set; }

    /// <summary>Milliseconds the last load took (both faces).</summary>
    public static double LoadMilliseconds { get; private set; }

    public static bool IsLoaded => Metrics != null;

    /// <summary>Loads both faces once (later calls return at once).</summary>
    public static RaylibFontMetrics EnsureLoaded(AssetDatabase? assets)
    {
        if (Metrics != null) return Metrics;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Regular = Load(assets, "Fonts/Vortana-Regular");
        Bold = Load(assets, "Fonts/Vortana-Bold");
        Metrics = new RaylibFontMetrics(Regular, Bold);
        LoadMilliseconds = sw.Elapsed.TotalMilliseconds;
        return Metrics;
    }

    static FontFace Load(AssetDatabase? assets, string assetPath)
    {
        var file = Find(assets, assetPath);
        if (file == null) return Fallback(assetPath, $"{assetPath}.otf was not found in the assets");
        byte[] bytes;
        FontFile info;
        try
        {
            bytes = File.ReadAllBytes(file);
            info = FontFile.Read(bytes, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Fallback(assetPath, e.Message);
        }

        var cps = info.Characters;
        var font = Rl.Raylib.LoadFontFromMemory(".otf", bytes, BaseSize, cps, cps.Length);
        string? problem = Check(font, cps);
        if (problem != null)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != Rl.Raylib.GetFontDefault().Texture.Id) Rl.Raylib.UnloadFont(font);
            return Fallback(assetPath, $"{file} did not load: {problem}");
        }
        Rl.Raylib.GenTextureMipmaps(ref font.Texture);
        Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);

        float upm = info.UnitsPerEm;
        float rlPerEm = (info.Ascender - info.Descender) / upm;               // raylib's pixel height per em
        float boxTopEm = (info.Ascender - info.TypoAscender) / upm;           // its line box starts above the em box
        var face = new FontFace(Path.GetFileName(file), font, true, rlPerEm, boxTopEm);

        // the managed measure must agree with raylib's, or layout and drawing part ways
        const string sample = "关卡 12 Level";
        float mine = RaylibFontMetrics.MeasureFace(face, sample, 48), theirs = face.MeasureWithRaylib(sample, 48);
        if (MathF.Abs(mine - theirs) > 0.5f)
            Log.Warn($"font {face.Name}: measured {mine:0.0} px for \"{sample}\" but raylib says {theirs:0.0} px");
        Log.Info($"font {face.Name}: {face.GlyphCount} glyphs at {BaseSize} px, atlas {face.AtlasWidth}x{face.AtlasHeight}");
        return face;
    }

    static string? Find(AssetDatabase? assets, string assetPath)
    {
        var f = assets?.Resolve(assetPath, ".otf");
        if (f != null) return f;
        // the app's assets folder when the database was given other roots
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "assets", assetPath + ".otf");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    unsafe static string? Check(Rl.Font font, int[] cps)
    {
        var def = Rl.Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.Texture.Id == def.Texture.Id || font.Glyphs == null)
            return "raylib fell back to its built-in font";
        if (font.GlyphCount != cps.Length) return $"{font.GlyphCount} glyphs loaded of {cps.Length}";
        var missing = new List<string>();
        foreach (int cp in KeyCodepoints)
        {
            if (Array.BinarySearch(cps, cp) < 0) { missing.Add(char.ConvertFromUtf32(cp)); continue; }
            int gi = Rl.Raylib.GetGlyphIndex(font, cp);
            if (font.Glyphs[gi].Value != cp || (cp > ' ' && font.Recs[gi].Width <= 0)) missing.Add(char.ConvertFromUtf32(cp));
        }
        return missing.Count == 0 ? null : $"glyphs missing: {string.Join(" ", missing)}";
    }

    static FontFace Fallback(string assetPath, string why)
    {
        Log.Error($"font {assetPath}: {why}; drawing text with raylib's built-in font (Latin only, Chinese shows as '?')");
        // the built-in font is 10 px of line box for about 8 px of em; it has no vertical metrics to speak of
        return new FontFace("raylib default", Rl.Raylib.GetFontDefault(), false, 1.25f, 0f);
    }

    /// <summary>Frees both atlases (before the window closes).</summary>
    public static void Unload()
    {
        foreach (var f in new[] { Regular, Bold })
            if (f != null && f.IsGameFont) Rl.Raylib.UnloadFont(f.Font);
        Regular = Bold = null;
        Metrics = null;
    }
}

/// <summary>The interface's text metrics from the loaded faces (lines are 1.2 em apart, as in layout without a window).</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    public const float LineHeightEm = 1.2f;
    readonly FontFace _regular, _bold;

    internal RaylibFontMetrics(FontFace regular, FontFace bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public FontFace Face(bool bold) => bold ? _bold : _regular;

    public float Advance(int codepoint, float size, bool bold) => Face(bold).Advance(codepoint, size);

    public float LineHeight(float size, bool bold) => size * LineHeightEm;

    public float Measure(ReadOnlySpan<char> text, float size, bool bold) => MeasureFace(Face(bold), text, size);

    internal static float MeasureFace(FontFace face, ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = TextLayout.CodepointAt(text, i, out int len);
            w += face.Advance(cp, size);
            i += len;
        }
        return w;
    }
}
