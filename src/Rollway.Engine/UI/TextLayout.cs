using System.Text;

namespace Rollway.Engine.UI;

/// <summary>
/// Breaks a label's text into lines and places them in its rectangle. Lines break at spaces, between any two
/// CJK characters (those scripts have no spaces), at explicit newlines, and inside a word only when the word alone
/// is wider than the rectangle. A paragraph that needs more than one line is balanced: it is broken at the narrowest
/// width that keeps its number of lines, so no word is left alone on a last line while the lines above are full.
/// </summary>
public static class TextLayout
{
    // Steps of the search for the narrowest width that keeps a paragraph's line count: well under a pixel at any size.
    private const int BalanceSteps = 14;

    public static List<TextLine> Arrange(
        string text,
        ITextMeasurer measurer,
        UiFont font,
        float fontSize,
        float lineSpacing,
        float width,
        float height,
        bool wrap,
        TextAnchor alignment)
    {
        var lines = new List<TextLine>();
        Arrange(text, measurer, font, fontSize, lineSpacing, width, height, wrap, alignment, lines);
        return lines;
    }

    /// <summary>
    /// Lays the text out into <paramref name="into"/> (cleared first). A text that stands on one line as it is (no
    /// newline, fitting or not wrapped) becomes one line holding the very same string, so laying out a changed number
    /// or word allocates nothing.
    /// </summary>
    public static void Arrange(
        string text,
        ITextMeasurer measurer,
        UiFont font,
        float fontSize,
        float lineSpacing,
        float width,
        float height,
        bool wrap,
        TextAnchor alignment,
        List<TextLine> into)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        text ??= string.Empty;
        if (text.Length > 0 && !text.Contains('\n') && !text.Contains('\r'))
        {
            float whole = measurer.MeasureWidth(text, font, fontSize);
            bool untrimmed = text[0] != ' ' && text[^1] != ' ';
            if (!wrap || !(width > 0f) || (untrimmed && whole <= width))
            {
                into.Add(Place(text, whole, 0, 1, fontSize, lineSpacing, width, height, alignment));
                return;
            }
        }

        var rows = new List<(string Text, float Width)>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || !(width > 0f))
            {
                rows.Add((paragraph, measurer.MeasureWidth(paragraph, font, fontSize)));
                continue;
            }

            BreakBalanced(paragraph, measurer, font, fontSize, width, rows);
        }

        for (int i = 0; i < rows.Count; i++)
        {
            into.Add(Place(rows[i].Text, rows[i].Width, i, rows.Count, fontSize, lineSpacing, width, height, alignment));
        }
    }

    private static TextLine Place(string text, float w, int index, int count, float fontSize, float lineSpacing, float width, float height, TextAnchor alignment)
    {
        float lineHeight = fontSize * lineSpacing;
        float total = lineHeight * (count - 1) + fontSize;
        int column = (int)alignment % 3;
        int band = (int)alignment / 3;
        float top = band switch
        {
            0 => 0f,
            1 => (height - total) * 0.5f,
            _ => height - total,
        };
        float x = column switch
        {
            0 => 0f,
            1 => (width - w) * 0.5f,
            _ => width - w,
        };
        return new TextLine(text, w, x, top + index * lineHeight);
    }

    // Greedy breaking at the rectangle's width first; a paragraph of several lines whose every word fits is then
    // broken again at the narrowest width that gives as many lines.
    private static void BreakBalanced(string paragraph, ITextMeasurer m, UiFont font, float size, float width, List<(string, float)> rows)
    {
        int first = rows.Count;
        BreakParagraph(paragraph, m, font, size, width, rows);
        int count = rows.Count - first;
        if (count < 2)
        {
            return;
        }

        float widest = 0f;
        foreach (var token in Tokens(paragraph))
        {
            if (token[0] != ' ')
            {
                widest = MathF.Max(widest, m.MeasureWidth(token, font, size));
            }
        }

        if (widest > width)
        {
            // A word is split across lines already: narrower lines would only split more of them.
            return;
        }

        var trial = new List<(string, float)>();
        float lo = widest, hi = width;
        for (int step = 0; step < BalanceSteps && hi - lo > 0.25f; step++)
        {
            float mid = (lo + hi) * 0.5f;
            trial.Clear();
            BreakParagraph(paragraph, m, font, size, mid, trial);
            if (trial.Count == count)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        if (hi < width)
        {
            trial.Clear();
            BreakParagraph(paragraph, m, font, size, hi, trial);
            if (trial.Count == count)
            {
                rows.RemoveRange(first, count);
                rows.AddRange(trial);
            }
        }
    }

    /// <summary>True for characters of scripts written without spaces (Chinese, Japanese kana, Korean) and full-width forms.</summary>
    public static bool IsWide(Rune r)
    {
        int c = r.Value;
        return (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3)
            || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60)
            || (c >= 0xFFE0 && c <= 0xFFE6) || (c >= 0x20000 && c <= 0x3FFFD);
    }

    private static void BreakParagraph(string paragraph, ITextMeasurer m, UiFont font, float size, float width, List<(string, float)> rows)
    {
        var line = new StringBuilder();
        foreach (var token in Tokens(paragraph))
        {
            bool isSpace = token[0] == ' ';
            if (line.Length == 0 && isSpace)
            {
                continue;
            }

            string candidate = (line + token).TrimEnd();
            if (line.Length == 0 || m.MeasureWidth(candidate, font, size) <= width)
            {
                if (line.Length == 0 && !isSpace && m.MeasureWidth(token, font, size) > width)
                {
                    SplitLongWord(token, m, font, size, width, rows, line);
                    continue;
                }

                line.Append(token);
                continue;
            }

            Flush(line, m, font, size, rows);
            if (!isSpace)
            {
                if (m.MeasureWidth(token, font, size) > width)
                {
                    SplitLongWord(token, m, font, size, width, rows, line);
                }
                else
                {
                    line.Append(token);
                }
            }
        }

        if (line.Length > 0 || rows.Count == 0 || paragraph.Length == 0)
        {
            Flush(line, m, font, size, rows);
        }
    }

    // Breaks a word wider than the line by characters; what is left stays in the line for the next tokens.
    private static void SplitLongWord(string word, ITextMeasurer m, UiFont font, float size, float width, List<(string, float)> rows, StringBuilder line)
    {
        foreach (var r in word.EnumerateRunes())
        {
            var s = r.ToString();
            if (line.Length > 0 && m.MeasureWidth(line + s, font, size) > width)
            {
                Flush(line, m, font, size, rows);
            }

            line.Append(s);
        }
    }

    private static void Flush(StringBuilder line, ITextMeasurer m, UiFont font, float size, List<(string, float)> rows)
    {
        var t = line.ToString().TrimEnd();
        rows.Add((t, m.MeasureWidth(t, font, size)));
        line.Clear();
    }

    // Runs of spaces, runs of other characters, and each wide character on its own.
    private static IEnumerable<string> Tokens(string s)
    {
        var sb = new StringBuilder();
        int kind = -1;
        foreach (var r in s.EnumerateRunes())
        {
            int k = r.Value == ' ' ? 0 : IsWide(r) ? 2 : 1;
            if (sb.Length > 0 && (k != kind || k == 2))
            {
                yield return sb.ToString();
                sb.Clear();
            }

            sb.Append(r.ToString());
            kind = k;
        }

        if (sb.Length > 0)
        {
            yield return sb.ToString();
        }
    }
}
