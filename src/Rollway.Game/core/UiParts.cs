using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The two pieces every screen built in code is made of: a rounded box and a shadowed white label, which draws in the font
/// of the game's language and speaks it when its text has a row in <see cref="UiTexts"/>.
/// </summary>
public static class UiParts
{
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, float radius)
    {
        var image = UiElement.Add<Image>(parent, name, anchor, position, size);
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    public static TextLabel Label(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var label = UiElement.Add<TextLabel>(parent, name, anchor, position, box);
        label.text = text;
        label.fontSize = size;
        label.color = Vector4.One;
        label.raycastTarget = false;
        label.effect = TextEffect.Shadow;
        label.effectColor = new Vector4(0f, 0f, 0f, 0.45f);
        label.effectDistance = new Vector2(3, -3);

        // Every label draws with the font of the game's language, so a text set later in code has its glyphs; a text of
        // the game's table is shown in that language from the start, also on a screen that is still hidden.
        label.font = LocalizationManager.FontOf(LocalizationManager.systemLanguage);
        if (UiTexts.Has(text))
        {
            Localization.AddTo(label, text);
        }

        return label;
    }
}
