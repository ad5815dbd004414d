using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public class TextLayoutTests
{
    // Every character is exactly the font size wide, so widths are easy to reason about.
    private sealed class Monospace : ITextMeasurer
    {
        public float MeasureWidth(string text, UiFont font, float fontSize) => text.EnumerateRunes().Count() * fontSize;
    }

    private static List<TextLine> Lay(string text, float width, bool wrap = true, TextAnchor align = TextAnchor.UpperLeft, float height = 100)
        => TextLayout.Arrange(text, new Monospace(), UiFont.Default, 10, 1.5f, width, height, wrap, align);

    [Theory]
    [InlineData("level twelve done", 100, new[] { "level", "twelve", "done" })]
    [InlineData("level twelve done", 115, new[] { "level", "twelve done" })]
    [InlineData("ab cd", 1000, new[] { "ab cd" })]
    [InlineData("one\ntwo three", 200, new[] { "one", "two three" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]
    [InlineData("网络连接失败请检查", 40, new[] { "网络连接", "失败请检", "查" })]
    [InlineData("关卡 12 已收集", 50, new[] { "关卡 12", "已收集" })]
    public void Lines_break_at_spaces_between_CJK_characters_and_inside_overlong_words(string text, float width, string[] expected)
        => Assert.Equal(expected, Lay(text, width).Select(l => l.Text));

    [Fact]
    public void Without_wrapping_only_newlines_break()
        => Assert.Equal(["a long line that overflows", "x"], Lay("a long line that overflows\nx", 30, wrap: false).Select(l => l.Text));

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 45f)]
    [InlineData(TextAnchor.LowerRight, 70f, 90f)]
    public void Alignment_places_the_lines_in_the_rectangle(TextAnchor align, float x, float y)
    {
        var line = Assert.Single(Lay("abc", 100, align: align));
        Assert.Equal(30f, line.Width);
        Assert.Equal(x, line.X);
        Assert.Equal(y, line.Y);
    }

    [Fact]
    public void Lines_are_spaced_by_the_line_spacing()
    {
        var lines = Lay("a b c", 10, align: TextAnchor.LowerLeft, height: 100);
        Assert.Equal([60f, 75f, 90f], lines.Select(l => l.Y));
    }
}
