namespace Rollway.Engine.Platform;

/// <summary>What a frame layer knows about the frame being drawn: the window's drawable size and the frame's number.</summary>
/// <param name="Width">Drawable width in pixels.</param>
/// <param name="Height">Drawable height in pixels.</param>
/// <param name="FrameSeconds">Real seconds since the previous frame.</param>
/// <param name="Frame">The engine's frame count.</param>
public readonly record struct FrameInfo(int Width, int Height, float FrameSeconds, long Frame);
