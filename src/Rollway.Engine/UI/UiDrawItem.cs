namespace Rollway.Engine.UI;

/// <summary>A graphic in drawing order, with the alpha of the canvas groups above it and whether the pointer can hit it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, float Alpha, bool Raycastable);
