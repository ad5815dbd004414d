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
}
