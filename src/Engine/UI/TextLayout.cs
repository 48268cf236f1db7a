namespace Vortana.Engine.UI;

public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>One laid-out line: a slice of the text and where its box starts inside the label's rectangle.</summary>
public struct TextLine
{
    public int Start, Length;
    /// <summary>Width without trailing spaces.</summary>
    public float Width;
    /// <summary>Offset of the line box from the rectangle's top-left corner (x right, y down).</summary>
    public float X, Y;
}

/// <summary>
/// Breaks and places text in a box: explicit line breaks, then (when wrapping) breaks after spaces and
/// between Chinese characters, never putting closing punctuation at the start of a line or opening
/// punctuation at its end; a word wider than the box is cut between characters. The line list is reused, so
/// laying out again allocates nothing once it has grown.
/// </summary>
public sealed class TextLayout
{
    readonly List<TextLine> _lines = new(4);   // room for a short label up front: a first layout allocates nothing

    public IReadOnlyList<TextLine> Lines => _lines;
    public int LineCount => _lines.Count;
    public TextLine this[int i] => _lines[i];

    /// <summary>The font size used (smaller than asked when the label shrinks to fit).</summary>
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    /// <summary>Height of all lines together.</summary>
    public float TotalHeight { get; private set; }
    /// <summary>Width of the widest line.</summary>
    public float MaxWidth { get; private set; }
    /// <summary>True when the text is wider or taller than the box.</summary>
    public bool Overflows { get; private set; }

    /// <summary>
    /// Lays out <paramref name="text"/> in a <paramref name="width"/>×<paramref name="height"/> box. With
    /// <paramref name="wrap"/> false lines only break at '\n'.
    /// </summary>
    public void Build(string text, IFontMetrics metrics, float fontSize, bool bold, float width, float height,
                      TextAlignment alignment, bool wrap, float lineSpacing = 1f)
    {
        _lines.Clear();
        FontSize = fontSize;
        LineHeight = metrics.LineHeight(fontSize, bold) * (lineSpacing > 0 ? lineSpacing : 1f);
        MaxWidth = 0;
        bool doWrap = wrap && width > 0;
        int i = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', i);
            int end = nl < 0 ? text.Length : nl;
            int paraEnd = end > i && text[end - 1] == '\r' ? end - 1 : end;
            if (doWrap) BreakParagraph(text, i, paraEnd, metrics, fontSize, bold, width);
            else AddLine(text, i, paraEnd, metrics, fontSize, bold);
            if (nl < 0) break;
            i = nl + 1;
        }
        if (text.Length == 0) _lines.Clear();

        TotalHeight = _lines.Count * LineHeight;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row == 0 ? 0 : row == 1 ? (height - TotalHeight) * 0.5f : height - TotalHeight;
        for (int k = 0; k < _lines.Count; k++)
        {
            var l = _lines[k];
            l.X = col == 0 ? 0 : col == 1 ? (width - l.Width) * 0.5f : width - l.Width;
            l.Y = top + k * LineHeight;
            _lines[k] = l;
            if (l.Width > MaxWidth) MaxWidth = l.Width;
        }
        Overflows = MaxWidth > width + 0.01f || TotalHeight > height + 0.01f;
    }

    void AddLine(string text, int start, int end, IFontMetrics metrics, float size, bool bold)
    {
        int visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] == ' ') visibleEnd--;
        _lines.Add(new TextLine
        {
            Start = start,
            Length = end - start,
            Width = metrics.Measure(text.AsSpan(start, visibleEnd - start), size, bold),
        });
    }

    void BreakParagraph(string text, int start, int end, IFontMetrics metrics, float size, bool bold, float width)
    {
        int lineStart = start;
        while (true)
        {
            float w = 0;
            int breakAt = -1;          // the next line would start here
            int pos = lineStart;
            bool cut = false;
            while (pos < end)
            {
                int cp = CodepointAt(text, pos, out int len);
                float adv = metrics.Advance(cp, size, bold);
                if (cp != ' ' && w + adv > width + 0.01f && pos > lineStart)
                {
                    int next = breakAt > lineStart ? breakAt : pos;   // no opportunity: cut the word here
                    AddLine(text, lineStart, next, metrics, size, bold);
                    lineStart = next;
                    while (lineStart < end && text[lineStart] == ' ') lineStart++;
                    cut = true;
                    break;
                }
                w += adv;
                pos += len;
                if (pos < end && CanBreakBefore(text, lineStart, pos)) breakAt = pos;
            }
            if (!cut)
            {
                AddLine(text, lineStart, end, metrics, size, bold);
                return;
            }
            if (lineStart >= end) return;
        }
    }

    /// <summary>True when a line may end just before index <paramref name="i"/> (and start there).</summary>
    static bool CanBreakBefore(string text, int lineStart, int i)
    {
        if (i <= lineStart || i >= text.Length) return false;
        char prev = text[i - 1], cur = text[i];
        if (cur == ' ') return false;                 // spaces stay on the line they end
        if (prev == ' ') return true;
        int prevCp = char.IsLowSurrogate(prev) && i - 2 >= 0 ? char.ConvertToUtf32(text[i - 2], prev) : prev;
        int curCp = char.IsHighSurrogate(cur) && i + 1 < text.Length ? char.ConvertToUtf32(cur, text[i + 1]) : cur;
        if (IsClosingPunctuation(curCp) || IsOpeningPunctuation(prevCp)) return false;
        return IsWide(prevCp) || IsWide(curCp);
    }

    /// <summary>The codepoint at <paramref name="i"/> and how many chars it takes (2 for a surrogate pair).</summary>
    public static int CodepointAt(ReadOnlySpan<char> s, int i, out int length)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        length = 1;
        return c;
    }

    /// <summary>Chinese, Japanese, Korean and full-width characters: one em wide, breakable on either side.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);

    static bool IsClosingPunctuation(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '》' or '〉' or '】' or '」' or '』' or '”' or '’' or '…' or '～' or '％'
            or ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    static bool IsOpeningPunctuation(int cp) => cp switch
    {
        '（' or '《' or '〈' or '【' or '「' or '『' or '“' or '‘' or '(' or '[' or '{' or '￥' or '$' => true,
        _ => false,
    };
}
