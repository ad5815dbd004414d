namespace Rollway.Engine.UI;

/// <summary>Measures the width of a run of text in canvas units; the platform gives one backed by the real font.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, UiFont font, float fontSize);
}
