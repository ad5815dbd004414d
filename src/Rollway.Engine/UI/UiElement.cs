using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>Makes the user interface's building blocks: a child object placed on its parent's rectangle.</summary>
public static class UiElement
{
    /// <summary>
    /// A new child named <paramref name="name"/> carrying <typeparamref name="T"/>, hung at <paramref name="anchor"/>
    /// of its parent, <paramref name="position"/> from it, <paramref name="size"/> large.
    /// </summary>
    public static T Add<T>(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rect : go.AddComponent<T>();
    }

    /// <summary>
    /// A text field in the game's look: a dark translucent rounded box with a faint outline (gold while focused),
    /// white text from the left with a margin, and a dimmer placeholder.
    /// </summary>
    public static InputField AddInputField(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string placeholder, float fontSize = 44f, UiFont? font = null)
    {
        var box = Add<Image>(parent, name, anchor, position, size);
        box.color = new Vector4(0.05f, 0.07f, 0.18f, 0.72f);
        box.cornerRadius = MathF.Min(size.Y * 0.5f, 28f);
        box.outlineWidth = 3f;
        box.outlineColor = new Vector4(1f, 1f, 1f, 0.35f);
        var field = box.gameObject.AddComponent<InputField>();
        field.tintTarget = false;
        field.textComponent = FieldLabel(box.transform, "Text", size, fontSize, font, Vector4.One);
        field.placeholder = FieldLabel(box.transform, "Placeholder", size, fontSize, font, new Vector4(1f, 1f, 1f, 0.45f));
        field.placeholder.text = placeholder ?? string.Empty;
        field.SetTextWithoutNotify(string.Empty);
        return field;
    }

    private static TextLabel FieldLabel(Transform box, string name, Vector2 size, float fontSize, UiFont? font, Vector4 color)
    {
        float margin = MathF.Min(size.Y * 0.3f, 28f);
        var label = Add<TextLabel>(box, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MathF.Max(size.X - 2f * margin, 0f), size.Y));
        label.fontSize = fontSize;
        label.font = font;
        label.color = color;
        label.alignment = TextAnchor.MiddleLeft;
        label.wrap = false;
        label.raycastTarget = false;
        return label;
    }
}
