namespace Rollway.Engine.Audio;

/// <summary>
/// Attack, decay, sustain and release shaping of a sound's loudness (seconds, and a 0..1 sustain level). The
/// release ends the sound, so the sustain fills whatever the sound's length leaves between decay and release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short fade in and out that keeps clicks off the ends of a tone.</summary>
    public static Envelope Click { get; } = new(0.005f, 0f, 1f, 0.01f);

    /// <summary>A plucked blip: instant attack, fast decay.</summary>
    public static Envelope Pluck { get; } = new(0.002f, 0.08f, 0.3f, 0.05f);

    /// <summary>The gain at a time into a sound of the given length.</summary>
    public float GainAt(float t, float length)
    {
        if (t < 0f || t > length)
        {
            return 0f;
        }

        float release = MathF.Min(Release, length);
        float releaseStart = length - release;
        float gain;
        if (t < Attack)
        {
            gain = t / Attack;
        }
        else if (t < Attack + Decay)
        {
            gain = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        }
        else
        {
            gain = Sustain;
        }

        if (t > releaseStart && release > 0f)
        {
            gain *= MathF.Max(0f, (length - t) / release);
        }

        return gain;
    }
}
