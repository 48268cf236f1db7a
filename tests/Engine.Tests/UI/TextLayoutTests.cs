using Vortana.Engine.UI;

namespace Vortana.Engine.Tests.UI;

// The fallback metrics make the numbers easy to follow: Chinese and full-width characters are one em wide,
// everything else half an em, lines 1.2 em apart.
public class TextLayoutTests
{
    static readonly IFontMetrics M = FallbackFontMetrics.Instance;

    static string[] Lines(string text, float size, float width, bool wrap = true)
    {
        var l = new TextLayout();
        l.Build(text, M, size, false, width, 1000, TextAlignment.TopLeft, wrap);
        return l.Lines.Select(x => text.Substring(x.Start, x.Length)).ToArray();
    }

    [Fact]
    public void The_level_title_is_measured_wide_for_Chinese_and_narrow_for_digits()
    {
        Assert.Equal(140f, M.Measure("关卡 12", 40, false));
        Assert.Equal(80f, M.Measure("教程", 40, false));
        Assert.Equal(200f, M.Measure("到达关卡 5", 40, false));
        Assert.Equal(20f, M.Measure("😀", 40, false));   // two chars, one (narrow) codepoint
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 0)]
    [InlineData(TextAlignment.TopRight, 220, 0)]
    [InlineData(TextAlignment.MiddleLeft, 0, 76)]
    [InlineData(TextAlignment.MiddleCenter, 110, 76)]
    [InlineData(TextAlignment.BottomCenter, 110, 152)]
    [InlineData(TextAlignment.BottomRight, 220, 152)]
    public void Alignment_places_the_line_box_in_the_rectangle(TextAlignment a, float x, float y)
    {
        var l = new TextLayout();
        l.Build("教程", M, 40, false, 300, 200, a, true);   // 80 wide, 48 high in 300×200
        Assert.Equal(1, l.LineCount);
        Assert.Equal(80, l[0].Width);
        Assert.Equal(x, l[0].X, 3);
        Assert.Equal(y, l[0].Y, 3);
    }

    [Theory]
    [InlineData("到达关卡 5", 40, 170, new[] { "到达关卡 ", "5" })]             // breaks after the space, the space hangs
    [InlineData("到达关卡 5", 40, 130, new[] { "到达关", "卡 5" })]             // between Chinese characters
    [InlineData("关卡 12", 40, 1000, new[] { "关卡 12" })]                      // fits
    [InlineData("Level 12 Tutorial", 20, 100, new[] { "Level 12 ", "Tutorial" })]
    [InlineData("ABCDEFGHIJ", 20, 45, new[] { "ABCD", "EFGH", "IJ" })]          // a word wider than the box is cut
    [InlineData("胜利！继续", 40, 100, new[] { "胜", "利！", "继续" })]          // no line starts with closing punctuation
    [InlineData("关卡\n12", 40, 1000, new[] { "关卡", "12" })]                   // explicit line breaks
    [InlineData("", 40, 100, new string[0])]
    public void Lines_break_where_a_player_expects(string text, float size, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, size, width));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_count_and_the_overflow_is_reported()
    {
        var l = new TextLayout();
        l.Build("到达关卡 5\n教程", M, 40, false, 100, 50, TextAlignment.MiddleCenter, wrap: false);
        Assert.Equal(2, l.LineCount);
        Assert.Equal(200, l[0].Width);
        Assert.Equal(-50, l[0].X);               // centred lines stick out on both sides
        Assert.Equal(96, l.TotalHeight);
        Assert.Equal(-23, l[0].Y);
        Assert.True(l.Overflows);
    }

    [Fact]
    public void A_label_lays_out_in_its_rectangle_and_can_shrink_to_fit()
    {
        using var f = new UiFixture();
        var label = f.Place("Money", 0, 0, 300, 100).Node.AddComponent<Label>();
        label.FontSize = 100;
        label.Wrap = false;
        label.Text = "金币 99999";                // 100 + 100 + 50 + 5 × 50 = 500 wide
        Assert.True(label.Layout.Overflows);
        Assert.Equal(500, label.Layout.MaxWidth);

        label.ShrinkToFit = true;
        label.MinFontSize = 20;
        Assert.Equal(60, label.Layout.FontSize, 2);
        Assert.False(label.Layout.Overflows);
        Assert.Equal(0, label.Layout[0].X, 2);

        label.MinFontSize = 80;                   // never below the minimum, even when it overflows
        Assert.Equal(80, label.Layout.FontSize, 2);

        // a rectangle change lays it out again
        label.ShrinkToFit = false;
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(700, 100);
        Assert.Equal(100, label.Layout[0].X, 2);
    }
}
