namespace Vortana.Engine.UI;

/// <summary>
/// Sizes of text in a font, for layout. The desktop backend measures with the real font; without a window
/// the <see cref="FallbackFontMetrics"/> stand in. Sizes are in the same unit as <paramref name="size"/>
/// (reference pixels for labels).
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/> at font size <paramref name="size"/>.</summary>
    float Advance(int codepoint, float size, bool bold);

    /// <summary>Distance between the tops of two lines at font size <paramref name="size"/>.</summary>
    float LineHeight(float size, bool bold);

    /// <summary>The width of a one-line string (line breaks are not interpreted).</summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = TextLayout.CodepointAt(text, i, out int len);
            w += Advance(cp, size, bold);
            i += len;
        }
        return w;
    }
}

/// <summary>
/// Deterministic stand-in metrics: every Chinese, Japanese, Korean or full-width character is one em wide,
/// everything else half an em; lines are 1.2 em apart. Bold changes nothing.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public float Advance(int codepoint, float size, bool bold) => TextLayout.IsWide(codepoint) ? size : size * 0.5f;

    public float LineHeight(float size, bool bold) => size * 1.2f;
}
