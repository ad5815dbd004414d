namespace Rollway.Engine.Audio;

/// <summary>
/// One sine component of a tone: its frequency as a multiple of the tone's, its gain, and how fast it dies away
/// (a decay time in seconds; 0 keeps it as long as the envelope). Higher partials dying first is what makes a
/// struck or plucked tone sound soft rather than buzzy.
/// </summary>
public readonly record struct Partial(float Ratio, float Gain, float Decay = 0f);
