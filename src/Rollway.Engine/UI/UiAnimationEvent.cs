namespace Rollway.Engine.UI;

/// <summary>At a time in a clip, call a public method by name on the player's object (with an optional constant argument).</summary>
public sealed record UiAnimationEvent(float Time, string Method, object? Argument = null);
