using System.Text;

namespace Rollway.Engine.UI;

/// <summary>
/// The headless stand-in for a font: a Latin or Cyrillic letter is 0.55 of the size wide, a CJK character a full
/// size. Layout, wrapping and hit areas then behave plausibly without a window.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public float MeasureWidth(string text, UiFont font, float fontSize)
    {
        float w = 0f;
        foreach (var r in text.EnumerateRunes())
        {
            w += (TextLayout.IsWide(r) ? 1f : 0.55f) * fontSize;
        }

        return w;
    }
}
