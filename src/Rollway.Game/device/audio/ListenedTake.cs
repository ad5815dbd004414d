using Rollway.Engine.Audio;

namespace com.qev.game;

/// <summary>What a <see cref="ListenedPlay"/> heard: the mono mix, its rate, how often each looping clip came round, and the laps finished.</summary>
public sealed record ListenedTake(float[] Samples, int SampleRate, IReadOnlyDictionary<AudioClip, int> LoopWraps, int Laps)
{
    public AudioLevels Levels => AudioLevels.Of(Samples);
}
