/*
 * Checks the font files in the assets folder against the characters the game needs, using the real
 * files of the checkout. A static search finds the checkout root, and the paths are built from it.
 * Charset and DataTexts supply the wanted code points, which are merged into one set and compared
 * with what FontFile reports for each font. Further tests cover the licence text and how the
 * reader reacts to cut or foreign bytes.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

/// <summary>
/// The committed fonts must draw every character the game's texts use: the list in tools/fonts/charset.txt
/// and the Chinese characters in the data files. Regenerate with /usr/bin/python3 tools/fonts/subset_fonts.py.
/// </summary>
public class FontFileTests
{
    static readonly string Root = FindRoot();

    /// <summary>
    /// Walks up from the build output first, then from the source folder, and returns the first
    /// folder that holds Vortana.slnx. The compiler fills in source because the call passes no
    /// argument.
    /// </summary>
    static string FindRoot([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        // the build output usually sits in the checkout; with an artifacts folder elsewhere, this file's own path tells
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source) ?? "" })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vortana.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Vortana.slnx above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("Vortana-Regular.otf")]
    [InlineData("Vortana-Bold.otf")]
    public void The_font_covers_the_charset_and_the_data_texts_and_stays_small(string file)
    {
        var path = Path.Combine(Root, "assets", "Fonts", file);
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length < 1024 * 1024, $"{file} is {bytes.Length} bytes");
        var font = FontFile.Read(bytes, file);

        var wanted = Charset.Read(Path.Combine(Root, "tools", "fonts", "charset.txt"));
        // Guards against a list that was read wrongly: an empty set would leave nothing missing
        // and let the coverage check pass.
        Assert.Contains((int)'关', wanted);
        foreach (var cp in DataTexts()) wanted.Add(cp);
        var missing = wanted.Where(cp => !font.Contains(cp)).Select(cp => $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}'").ToList();
        Assert.True(missing.Count == 0, $"{file} lacks {string.Join(", ", missing)}: run /usr/bin/python3 tools/fonts/subset_fonts.py");
        // U+5D2D must stay out of the list and the data texts: once there, the coverage check
        // above would demand the character this line forbids.
        Assert.False(font.Contains(0x5D2D), "a subset, not the whole face");
        Assert.InRange(font.Characters.Length, wanted.Count, wanted.Count + 16);
        Assert.Equal(1000, font.UnitsPerEm);
        // The descender is negative below the baseline, so the subtraction adds the two parts: 880
        // and -120 would give 1000.
        Assert.Equal(1000, font.TypoAscender - font.TypoDescender);   // the ideographic em box the renderer centres on
    }

    [Fact]
    public void The_licence_ships_beside_the_fonts()
    {
        var text = File.ReadAllText(Path.Combine(Root, "assets", "Fonts", "OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", text);
        Assert.Contains("Noto Sans CJK SC", text);
        Assert.Contains("Adobe", text);
    }

    [Fact]
    public void The_font_reader_sees_missing_characters_and_refuses_damaged_files()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Root, "assets", "Fonts", "Vortana-Regular.otf"));
        var font = FontFile.Read(bytes);
        Assert.True(font.Contains('A') && font.Contains('卡'));
        Assert.False(font.Contains('Ł'));                // not in Noto Sans CJK, so not in the list
        Assert.False(font.Contains(0x1F600));

        // Cut to 300 bytes, the file keeps its header but loses most of the table data. The error
        // must start with the name passed in, which tells which font is damaged.
        var ex = Assert.Throws<InvalidDataException>(() => FontFile.Read(bytes.AsSpan(0, 300), "Vortana-Regular.otf"));
        Assert.StartsWith("Vortana-Regular.otf: ", ex.Message);
        Assert.Throws<InvalidDataException>(() => FontFile.Read("not a font at all"u8));
    }

    /// <summary>Chinese characters in the game's data files (levels, templates, texts).</summary>
    static IEnumerable<int> DataTexts()
    {
        var assets = Path.Combine(Root, "assets");
        foreach (var f in Directory.EnumerateFiles(assets, "*.json", SearchOption.AllDirectories))
            foreach (var r in File.ReadAllText(f).EnumerateRunes())
                if (IsChinese(r.Value)) yield return r.Value;
    }

    static bool IsChinese(int cp) =>
        (cp >= 0x3000 && cp <= 0x303F) || (cp >= 0x3400 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF);
}

/// <summary>Reads tools/fonts/charset.txt the way the subsetting tool does.</summary>
internal static class Charset
{
    /// <summary>
    /// Both ends are included: U+4E00..U+4E03 adds four code points. The pattern demands a whole
    /// line, so a range with text after it is taken as literal characters.
    /// </summary>
    static readonly Regex Range = new(@"^U\+([0-9A-Fa-f]{4,6})\.\.U\+([0-9A-Fa-f]{4,6})$");

    public static HashSet<int> Read(string path)
    {
        var set = new HashSet<int>();
        foreach (var raw in File.ReadAllLines(path))
        {
            if (raw.StartsWith('#')) continue;
            var m = Range.Match(raw.Trim());
            if (m.Success)
            {
                int lo = int.Parse(m.Groups[1].Value, NumberStyles.HexNumber), hi = int.Parse(m.Groups[2].Value, NumberStyles.HexNumber);
                for (int c = lo; c <= hi; c++) set.Add(c);
                continue;
            }
            // The untrimmed line is used here, so a space on it counts as a wanted character.
            // Runes keep a surrogate pair together as one code point.
            foreach (var r in raw.EnumerateRunes()) if (r.Value is not ('\t' or '\r' or '\n')) set.Add(r.Value);
        }
        return set;
    }
}
