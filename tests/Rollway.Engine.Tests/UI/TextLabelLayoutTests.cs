using System.Numerics;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Engine.Tests.UI;

/// <summary>A label keeps its laid-out lines between frames and lays them out again when what they depend on changes.</summary>
public class TextLabelLayoutTests
{
    private static readonly UiFont Wide = new("Wide", SystemLanguage.English);

    // Each character is as wide as the font size, twice that in the wide font, times a factor (so two measurers disagree).
    private sealed class Monospace(float factor = 1f) : ITextMeasurer
    {
        public float MeasureWidth(string text, UiFont font, float fontSize) => text.EnumerateRunes().Count() * fontSize * factor * (font == Wide ? 2f : 1f);
    }

    // Two lines ("level twelve", "done") at the bottom of their rectangle, so every input moves them.
    private static TextLabel Label(UiScene scene)
    {
        scene.Ui.TextMeasurer = new Monospace();
        var rt = scene.Element("Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 200f));
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.text = "level twelve done";
        label.fontSize = 10f;
        label.alignment = TextAnchor.LowerLeft;
        return label;
    }

    public static TheoryData<string> Changes => ["text", "font size", "width", "height", "wrap", "alignment", "line spacing", "font", "measurer"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_lines_depend_on_lays_them_out_again(string change)
    {
        using var scene = new UiScene();
        var label = Label(scene);
        var before = label.Layout().ToArray();

        switch (change)
        {
            case "text": label.text = "level thirteen done"; break;
            case "font size": label.fontSize = 12f; break;
            case "width": label.rectTransform.sizeDelta = new Vector2(60f, 200f); break;
            case "height": label.rectTransform.sizeDelta = new Vector2(120f, 300f); break;
            case "wrap": label.wrap = false; break;
            case "alignment": label.alignment = TextAnchor.MiddleCenter; break;
            case "line spacing": label.lineSpacing = 2f; break;
            case "font": label.font = Wide; break;
            case "measurer": scene.Ui.TextMeasurer = new Monospace(0.5f); break;
        }

        var r = label.rectTransform.rect;
        var expected = TextLayout.Arrange(label.text, scene.Ui.TextMeasurer, label.resolvedFont, label.fontSize, label.lineSpacing, r.width, r.height, label.wrap, label.alignment);
        var after = label.Layout().ToArray();
        label.Layout();
        Assert.Equal(expected, after);
        Assert.NotEqual(before, after);
        Assert.Equal(2, label.LayoutCount);
    }

    [Fact]
    public void An_unchanged_label_gives_the_same_lines_every_frame_without_allocating()
    {
        using var scene = new UiScene();
        var label = Label(scene);
        var first = label.Layout();

        // The same text in a new string is no change either.
        label.text = new string("level twelve done".AsSpan());
        Assert.Same(first, label.Layout());
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                label.Layout();
            }
        }));
        Assert.Equal(1, label.LayoutCount);
    }
}
