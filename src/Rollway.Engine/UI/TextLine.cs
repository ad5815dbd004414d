namespace Rollway.Engine.UI;

/// <summary>One laid-out line: its text, width, and its top-left corner measured from the rectangle's top-left, y down.</summary>
public readonly record struct TextLine(string Text, float Width, float X, float Y);
