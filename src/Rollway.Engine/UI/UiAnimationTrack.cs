namespace Rollway.Engine.UI;

/// <summary>
/// One animated property of one object below the player. The path names children from the player's object:
/// "" is the object itself, "Panel/Title" goes by names, "#0/#2" by child index, and the two may be mixed.
/// </summary>
public sealed record UiAnimationTrack(string Path, UiAnimatedProperty Property, KeyframeCurve Curve);
