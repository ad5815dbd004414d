namespace Rollway.Engine.Audio;

/// <summary>The loudness figures of a stretch of sound: its peak and RMS (both as fractions of full scale).</summary>
public readonly record struct AudioLevels(float Peak, float Rms)
{
    public float PeakDb => ToDb(Peak);

    public float RmsDb => ToDb(Rms);

    public static AudioLevels Of(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        double sum = 0;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * (double)s;
        }

        return new AudioLevels(peak, samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length));
    }

    /// <summary>
    /// How hard a looping clip steps where it wraps from its last sample to its first, against the typical (RMS)
    /// step between neighbouring samples inside it: about 1 for a seamless loop, far above for one that clicks.
    /// </summary>
    public static float LoopSeam(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = clip.Samples;
        if (s.Length < 2)
        {
            return 0f;
        }

        double sum = 0;
        for (int i = 1; i < s.Length; i++)
        {
            float d = s[i] - s[i - 1];
            sum += d * (double)d;
        }

        float typical = (float)Math.Sqrt(sum / (s.Length - 1));
        float seam = MathF.Abs(s[0] - s[^1]);
        return typical > 0f ? seam / typical : (seam > 0f ? float.PositiveInfinity : 0f);
    }

    private static float ToDb(float x) => x > 0f ? 20f * MathF.Log10(x) : float.NegativeInfinity;

    public override string ToString() => $"peak {PeakDb:0.0} dBFS, RMS {RmsDb:0.0} dBFS";
}
