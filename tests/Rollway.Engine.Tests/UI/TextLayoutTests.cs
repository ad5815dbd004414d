/*
 * Checks how TextLayout breaks, balances and places lines, using a measurer whose widths can be
 * worked out by hand. Lay fixes the font size at 10 and the line spacing at 1.5, so a character is
 * 10 wide and lines are 15 apart. The tests then compare the text, width and position of the lines
 * with numbers found by counting characters.
 */
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public class TextLayoutTests
{
    // Every character is exactly the font size wide, so widths are easy to reason about.
    private sealed class Monospace : ITextMeasurer
    {
        /// <summary>
        /// Counts runes, not UTF-16 units, so a surrogate pair is one character wide.
        /// </summary>
        public float MeasureWidth(string text, UiFont font, float fontSize) => text.EnumerateRunes().Count() * fontSize;
    }

    private static List<TextLine> Lay(string text, float width, bool wrap = true, TextAnchor align = TextAnchor.UpperLeft, float height = 100)
        => TextLayout.Arrange(text, new Monospace(), UiFont.Default, 10, 1.5f, width, height, wrap, align);

    /// <summary>
    /// "level twelve" needs 120 and fits neither 100 nor 115, while "twelve done" needs 110 and
    /// fits only the latter. The nine CJK characters could go four to a line but are balanced into
    /// threes.
    /// </summary>
    [Theory]
    [InlineData("level twelve done", 100, new[] { "level", "twelve", "done" })]
    [InlineData("level twelve done", 115, new[] { "level", "twelve done" })]
    [InlineData("ab cd", 1000, new[] { "ab cd" })]
    [InlineData("one\ntwo three", 200, new[] { "one", "two three" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]
    [InlineData("网络连接失败请检查", 40, new[] { "网络连", "接失败", "请检查" })]
    [InlineData("关卡 12 已收集", 50, new[] { "关卡 12", "已收集" })]
    public void Lines_break_at_spaces_between_CJK_characters_and_inside_overlong_words(string text, float width, string[] expected)
        => Assert.Equal(expected, Lay(text, width).Select(l => l.Text));

    // Greedy breaking would leave the last word alone ("again." under a full line, "x" under "aaaa bbbb").
    [Theory]
    [InlineData("keep your progress or start again.", 280, new[] { "keep your progress or start", "again." }, new[] { "keep your progress", "or start again." })]
    [InlineData("aaaa bbbb x", 90, new[] { "aaaa bbbb", "x" }, new[] { "aaaa", "bbbb x" })]
    [InlineData("one two three four", 140, new[] { "one two three", "four" }, new[] { "one two", "three four" })]
    public void A_paragraph_of_several_lines_is_balanced_so_no_word_is_left_alone_on_the_last(string text, float width, string[] greedy, string[] balanced)
    {
        var lines = Lay(text, width).Select(l => l.Text).ToArray();
        Assert.Equal(balanced, lines);
        // Balancing may move words between lines but must not add a line to what greedy breaking
        // needs.
        Assert.Equal(greedy.Length, lines.Length);
        Assert.All(Lay(text, width), l => Assert.True(l.Width <= width, $"'{l.Text}' is wider than {width}"));
    }

    [Fact]
    public void Balanced_lines_keep_their_place_in_the_whole_rectangle()
    {
        var lines = Lay("aaaa bbbb x", 90, align: TextAnchor.UpperCenter);
        // The lines are 40 and 60 wide, centred in the full 90 and not in the narrower balanced
        // width: (90 - 40) / 2 = 25 and (90 - 60) / 2 = 15.
        Assert.Equal([25f, 15f], lines.Select(l => l.X));
    }

    [Fact]
    public void A_one_line_text_is_laid_out_into_a_reused_list_as_the_very_string_without_allocating()
    {
        var into = new List<TextLine>();
        var measurer = ApproximateTextMeasurer.Instance;
        string[] values = ["240", "360", "480", "600"];
        // A first layout lets the list grow, so the measured runs only reuse its storage.
        TextLayout.Arrange(values[0], measurer, UiFont.Default, 10, 1.5f, 100, 50, true, TextAnchor.MiddleCenter, into);
        bool same = true;
        long bytes = Rollway.Testing.SteadyAllocation.Bytes(() =>
        {
            foreach (var v in values)
            {
                TextLayout.Arrange(v, measurer, UiFont.Default, 10, 1.5f, 100, 50, true, TextAnchor.MiddleCenter, into);
                // Results are gathered in a flag and asserted afterwards, which keeps the
                // assertion out of the measured code.
                same &= into.Count == 1 && ReferenceEquals(v, into[0].Text);
            }
        });
        Assert.True(same, "each value should be its own one line");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
        => Assert.Equal(["a long line that overflows", "x"], Lay("a long line that overflows\nx", 30, wrap: false).Select(l => l.Text));

    /// <summary>
    /// One line is 30 wide and 10 high, as the spacing does not count for a single line: centred it
    /// sits at (100 - 30) / 2 = 35 and (100 - 10) / 2 = 45.
    /// </summary>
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
        // The block is two steps of 15 plus a last line of 10, 40 in all, so at the bottom of 100
        // it starts at 60.
        Assert.Equal([60f, 75f, 90f], lines.Select(l => l.Y));
    }
}
