using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The two pieces every screen built in code is made of: a rounded box and a shadowed white label, which speaks the
/// game's language when its text has a row in <see cref="UiTexts"/>.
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

        // A text of the game's table is shown in the game's language.
        if (UiTexts.Has(text))
        {
            label.gameObject.AddComponent<Localization>().key = text;
        }

        return label;
    }
}
