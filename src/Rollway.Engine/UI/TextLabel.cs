using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>A text label: string, font (per language), size in canvas units, colour, alignment, wrapping, outline or shadow.</summary>
public sealed class TextLabel : Graphic
{
    public string text = string.Empty;

    /// <summary>The font; none uses <see cref="UiFont.Default"/>.</summary>
    public UiFont? font;

    public float fontSize = 48f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Break lines to fit the rectangle's width; off keeps each line whole (it may overflow).</summary>
    public bool wrap = true;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    /// <summary>
    /// Drawn heavier than the face: the glyphs are laid down a few times side by side, a weight every script's face
    /// takes (the machine's fonts rarely ship a bold cut for all five languages). Layout is unchanged.
    /// </summary>
    public bool bold;

    public TextEffect effect = TextEffect.None;

    public Vector4 effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Outline thickness or shadow offset in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(2f, -2f);

    public UiFont resolvedFont => font ?? UiFont.Default;

    private readonly List<TextLine> laidOut = [];
    private bool hasLayout;
    private LayoutInputs laidOutFor;

    /// <summary>
    /// The lines as they are drawn, measured with the engine's current text measurer. The label keeps them until the
    /// text, its font or size, its rectangle or the measurer change (the label is drawn every frame), and lays them
    /// out again into the same list: read them, do not change or keep the list.
    /// </summary>
    public List<TextLine> Layout()
    {
        var r = rectTransform.rect;
        var inputs = new LayoutInputs(text, UiSystem.Of(Engine).TextMeasurer, resolvedFont, fontSize, lineSpacing, r.width, r.height, wrap, alignment);
        if (!hasLayout || inputs != laidOutFor)
        {
            TextLayout.Arrange(text, inputs.Measurer, inputs.Font, fontSize, lineSpacing, r.width, r.height, wrap, alignment, laidOut);
            laidOutFor = inputs;
            hasLayout = true;
            LayoutCount++;
        }

        return laidOut;
    }

    /// <summary>How many times this label has laid its text out: once, and again after each change of what it depends on.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The width of the widest line and the height of all lines, as drawn.</summary>
    public Vector2 preferredSize
    {
        get
        {
            var lines = Layout();
            float w = 0f;
            foreach (var l in lines)
            {
                w = MathF.Max(w, l.Width);
            }

            float h = lines.Count == 0 ? 0f : fontSize * lineSpacing * (lines.Count - 1) + fontSize;
            return new Vector2(w, h);
        }
    }

    private readonly record struct LayoutInputs(
        string Text,
        ITextMeasurer Measurer,
        UiFont Font,
        float FontSize,
        float LineSpacing,
        float Width,
        float Height,
        bool Wrap,
        TextAnchor Alignment);
}
