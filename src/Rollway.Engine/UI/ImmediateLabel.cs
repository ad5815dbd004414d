using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>A label asked for this frame: a rectangle in window pixels (top-left origin, y down), text and style.</summary>
public readonly record struct ImmediateLabel(Vector2 Position, Vector2 Size, string Text, GuiStyle Style, int Frame);
