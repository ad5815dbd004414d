using System.Numerics;

namespace Rollway.Engine.Input;

/// <summary>One finger on the screen, in window pixels with a bottom-left origin.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
