/*
 * Renders sounds sample by sample into new float arrays and wraps each in an AudioClip, keeping no
 * state between calls. Tone and Blip are presets over Sweep, which advances a phase and has Shape
 * turn it into a wave value; Noise smooths seeded random values instead. Sweep, Noise and Silence
 * get their length from SampleCount, which also rejects bad durations and rates. Sequence and Mix
 * combine finished clips, and call Common first because they add up raw sample arrays without
 * resampling.
 */
namespace Rollway.Engine.Audio;

/// <summary>Makes the game's sounds in code: tones, pitch sweeps (blips), noise bursts, silence, sequences and mixes.</summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// Equal start and end frequencies make Sweep's ratio 1, so the pitch stays constant.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float amplitude = 0.5f, Envelope? envelope = null, int sampleRate = DefaultSampleRate)
        => Sweep(name, frequency, frequency, seconds, wave, amplitude, envelope, sampleRate);

    /// <summary>A tone whose pitch glides from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Square, float amplitude = 0.4f, Envelope? envelope = null, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fromHz);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(toHz);
        var samples = new float[SampleCount(seconds, sampleRate)];
        var env = envelope ?? Envelope.Click;
        // Phase counts cycles, not radians. Summing f / sampleRate per sample keeps the wave
        // continuous while the pitch moves; computing it as f * t would bend the glide.
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)sampleRate;
            // Equal times give equal pitch ratios: from 440 to 880 Hz, the halfway point is 440 *
            // 2^0.5, about 622 Hz, not 660.
            float f = fromHz * MathF.Pow(ratio, seconds > 0f ? t / seconds : 0f);
            phase += f / sampleRate;
            // Keeps only the fraction of a cycle, the 0..1 range Shape expects, and stops a long
            // sound from losing precision when the phase is cast to float.
            phase -= Math.Floor(phase);
            samples[i] = Shape(wave, (float)phase) * amplitude * env.GainAt(t, seconds);
        }

        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A rising blip, the usual short UI or pickup sound.</summary>
    public static AudioClip Blip(string name, float frequency = 880f, float seconds = 0.12f, float amplitude = 0.35f)
        => Sweep(name, frequency, frequency * 1.5f, seconds, Waveform.Square, amplitude, Envelope.Pluck);

    /// <summary>White noise, optionally low-passed (0 = none, towards 1 = duller), for splashes, hits and explosions.</summary>
    public static AudioClip Noise(string name, float seconds, float amplitude = 0.5f, float lowPass = 0f, int seed = 1, Envelope? envelope = null, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        // The default envelope scales with the sound's length, apart from its fixed first value.
        var env = envelope ?? new Envelope(0.002f, seconds * 0.3f, 0.4f, seconds * 0.5f);
        // A fixed seed makes the same arguments yield the same samples on each call.
        var rng = new Random(seed);
        // At k = 1 the filter below would ignore its input and stay at its starting 0, so the
        // limit is 0.99.
        float k = Math.Clamp(lowPass, 0f, 0.99f);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = (float)(rng.NextDouble() * 2.0 - 1.0);
            // One-pole low-pass: each output keeps k of the previous one. With k = 0 the noise
            // passes unchanged; with k = 0.9 only a tenth of each new value gets in, which also
            // makes the result quieter.
            y = k * y + (1f - k) * x;
            samples[i] = y * amplitude * env.GainAt(i / (float)sampleRate, seconds);
        }

        return new AudioClip(name, samples, sampleRate);
    }

    public static AudioClip Silence(string name, float seconds, int sampleRate = DefaultSampleRate)
        => new(name, new float[SampleCount(seconds, sampleRate)], sampleRate);

    /// <summary>Clips one after another (a melody); all must share a sample rate and channel count.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        // Runs before the sum so that a null or empty list fails with Common's message.
        var (rate, channels) = Common(parts);
        var samples = new float[parts.Sum(p => p.Samples.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            p.Samples.CopyTo(samples, at);
            at += p.Samples.Length;
        }

        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>Clips played together, as long as the longest, clipped to -1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] parts)
    {
        var (rate, channels) = Common(parts);
        var samples = new float[parts.Max(p => p.Samples.Length)];
        foreach (var p in parts)
        {
            for (int i = 0; i < p.Samples.Length; i++)
            {
                samples[i] += p.Samples[i];
            }
        }

        // Clamped only after every part is added, so the order of parts does not matter: 0.8 + 0.8
        // - 0.7 gives 0.9, where clamping along the way would give 0.3.
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>
    /// The first clip sets the format and the rest must equal it; the exception names the first one
    /// that differs.
    /// </summary>
    private static (int Rate, int Channels) Common(AudioClip[] parts)
    {
        if (parts == null || parts.Length == 0)
        {
            throw new ArgumentException("At least one clip is needed.", nameof(parts));
        }

        int rate = parts[0].SampleRate, channels = parts[0].Channels;
        foreach (var p in parts)
        {
            if (p.SampleRate != rate || p.Channels != channels)
            {
                throw new ArgumentException($"Clip '{p.Name}' is {p.SampleRate} Hz x {p.Channels}; expected {rate} Hz x {channels}.", nameof(parts));
            }
        }

        return (rate, channels);
    }

    private static int SampleCount(float seconds, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // Written as a negated comparison so that NaN, which fails every comparison, is rejected
        // too. Zero is allowed and gives an empty clip.
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound's length must be zero or more seconds.");
        }

        return (int)MathF.Round(seconds * sampleRate);
    }

    /// <summary>
    /// Expects phase in 0..1 and returns -1..1. At 0.25 the square gives 1, the triangle 0, the
    /// sawtooth -0.5 and the sine 1; any unlisted value is drawn as a sine.
    /// </summary>
    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Sawtooth => 2f * phase - 1f,
        _ => MathF.Sin(phase * MathF.Tau),
    };
}
