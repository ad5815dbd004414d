using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>The look of the labels of one language: the font that has every glyph of its texts.</summary>
[Serializable]
public sealed class LocalizationText(UiFont font)
{
    public UiFont font = font;
}
