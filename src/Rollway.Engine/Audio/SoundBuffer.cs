namespace Rollway.Engine.Audio;

/// <summary>
/// A mono sample buffer that sounds are built up in: tones of layered partials with pitch glides, filtered and
/// swept noise, a room, gain and peak levelling, and the two ways of turning a take into a seamless loop. The
/// synthesis is done once (at start, off the main thread); nothing here runs per frame.
/// </summary>
public sealed class SoundBuffer
{
    public SoundBuffer(float seconds, int sampleRate = SoundSynth.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(seconds > 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound buffer needs a length above zero seconds.");
        }

        SampleRate = sampleRate;
        Samples = new float[(int)MathF.Ceiling(seconds * sampleRate)];
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds: the partials over the
    /// fundamental, shaped by the envelope, with the pitch gliding (exponentially) to <paramref name="endHz"/> over
    /// <paramref name="glide"/> seconds when both are given. Partials above the Nyquist frequency are left out.
    /// </summary>
    public void AddTone(float start, float length, float hz, ReadOnlySpan<Partial> partials, Envelope envelope, float amplitude, float endHz = 0f, float glide = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(hz);
        var (from, count) = Span(start, length);
        if (count <= 0)
        {
            return;
        }

        float rate = SampleRate;
        bool gliding = endHz > 0f && glide > 0f && endHz != hz;
        float maxHz = gliding ? MathF.Max(hz, endHz) : hz;
        int n = 0;
        Span<double> re = stackalloc double[partials.Length];
        Span<double> im = stackalloc double[partials.Length];
        Span<double> cos = stackalloc double[partials.Length];
        Span<double> sin = stackalloc double[partials.Length];
        Span<float> gain = stackalloc float[partials.Length];
        Span<float> decay = stackalloc float[partials.Length];
        Span<float> ratio = stackalloc float[partials.Length];
        foreach (var p in partials)
        {
            if (p.Gain == 0f || maxHz * p.Ratio >= rate * 0.45f)
            {
                continue;
            }

            double w = Math.Tau * hz * p.Ratio / rate;
            (re[n], im[n], cos[n], sin[n]) = (1.0, 0.0, Math.Cos(w), Math.Sin(w));
            gain[n] = p.Gain * amplitude;
            decay[n] = p.Decay > 0f ? MathF.Exp(-1f / (p.Decay * rate)) : 1f;
            ratio[n] = p.Ratio;
            n++;
        }

        if (gliding)
        {
            AddGlide(from, count, hz, endHz, glide, gain[..n], decay[..n], ratio[..n], envelope, length);
            return;
        }

        // Each partial is a phasor turned by its step every sample (a rotation, no sine per sample), kept on the
        // unit circle now and then against rounding.
        for (int i = 0; i < count; i++)
        {
            float env = envelope.GainAt(i / rate, length);
            double sum = 0;
            for (int k = 0; k < n; k++)
            {
                double r = re[k] * cos[k] - im[k] * sin[k];
                im[k] = re[k] * sin[k] + im[k] * cos[k];
                re[k] = r;
                sum += im[k] * gain[k];
                gain[k] *= decay[k];
            }

            Samples[from + i] += (float)sum * env;
            if ((i & 1023) == 1023)
            {
                for (int k = 0; k < n; k++)
                {
                    double m = 1.0 / Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
                    re[k] *= m;
                    im[k] *= m;
                }
            }
        }
    }

    private void AddGlide(int from, int count, float hz, float endHz, float glide, Span<float> gain, Span<float> decay, Span<float> ratio, Envelope envelope, float length)
    {
        float rate = SampleRate;
        float logRatio = MathF.Log(endHz / hz);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / rate;
            float env = envelope.GainAt(t, length);
            double sum = 0;
            for (int k = 0; k < gain.Length; k++)
            {
                sum += Math.Sin(phase * ratio[k] * Math.Tau) * gain[k];
                gain[k] *= decay[k];
            }

            Samples[from + i] += (float)sum * env;
            phase += hz * MathF.Exp(logRatio * MathF.Min(t / glide, 1f)) / rate;
        }
    }

    /// <summary>
    /// Adds white noise through a state-variable filter whose cutoff sweeps (exponentially) from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> over the noise's length, shaped by the envelope.
    /// </summary>
    public void AddNoise(float start, float length, float amplitude, Envelope envelope, FilterMode mode, float fromHz, float toHz, float resonance = 0.707f, int seed = 1)
    {
        var (from, count) = Span(start, length);
        if (count <= 0)
        {
            return;
        }

        var rng = new Random(seed);
        var filter = new StateVariableFilter(SampleRate, fromHz, resonance);
        float logRatio = MathF.Log(MathF.Max(toHz, 1f) / MathF.Max(fromHz, 1f));
        float rate = SampleRate;
        for (int i = 0; i < count; i++)
        {
            float t = i / rate;
            if ((i & 15) == 0)
            {
                filter.SetCutoff(fromHz * MathF.Exp(logRatio * (t / length)));
            }

            float x = (float)(rng.NextDouble() * 2.0 - 1.0);
            Samples[from + i] += filter.Process(x, mode) * amplitude * envelope.GainAt(t, length);
        }
    }

    /// <summary>Adds a room's echo of what the buffer holds (the tail rings into whatever space is left at the end).</summary>
    public void AddReverb(float wet, float size, float damping)
    {
        var room = new Reverb(SampleRate, size, damping);
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] += room.Process(Samples[i]) * wet;
        }
    }

    /// <summary>Filters the whole buffer (a gentle two-pole slope), to soften or thin a layer.</summary>
    public void Filter(FilterMode mode, float hz, float resonance = 0.707f)
    {
        var filter = new StateVariableFilter(SampleRate, hz, resonance);
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = filter.Process(Samples[i], mode);
        }
    }

    /// <summary>Adds another buffer of the same rate into this one from <paramref name="at"/> seconds.</summary>
    public void Mix(SoundBuffer other, float at = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate)
        {
            throw new ArgumentException($"A {other.SampleRate} Hz buffer cannot be mixed into a {SampleRate} Hz one.", nameof(other));
        }

        int from = (int)MathF.Round(at * SampleRate);
        int count = Math.Min(other.Samples.Length, Samples.Length - from);
        for (int i = Math.Max(0, -from); i < count; i++)
        {
            Samples[from + i] += other.Samples[i] * gain;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is at <paramref name="peak"/> (silence stays silent).</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            Scale(peak / max);
        }
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a one-shot's room tail ends without a step.</summary>
    public void FadeOut(float seconds)
    {
        int n = Math.Min(Samples.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            Samples[Samples.Length - 1 - i] *= g * g;
        }
    }

    public AudioClip ToClip(string name) => new(name, (float[])Samples.Clone(), SampleRate);

    /// <summary>
    /// A loop of a piece played once, <paramref name="loopSeconds"/> long, from a take that runs on past that
    /// (the notes' releases and the room): what rings past the end is laid back over the start, as it is heard when
    /// the loop comes round, so the loop point joins without a step.
    /// </summary>
    public AudioClip ToFoldedLoop(string name, float loopSeconds)
    {
        int n = LoopLength(loopSeconds);
        var loop = new float[n];
        for (int i = 0; i < Samples.Length; i++)
        {
            loop[i % n] += Samples[i];
        }

        return new AudioClip(name, loop, SampleRate);
    }

    /// <summary>
    /// A loop of a steady texture (noise, a rumble), <paramref name="loopSeconds"/> long, from a take at least
    /// <paramref name="fadeSeconds"/> longer: the take's overhang is cross-faded (at equal power) into the start, so
    /// the sample after the loop's last is the one the take itself had there.
    /// </summary>
    public AudioClip ToCrossfadedLoop(string name, float loopSeconds, float fadeSeconds)
    {
        int n = LoopLength(loopSeconds);
        int fade = (int)(fadeSeconds * SampleRate);
        if (fade <= 0 || n + fade > Samples.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(fadeSeconds), fadeSeconds, $"A {loopSeconds} s loop with a {fadeSeconds} s cross-fade needs a take of at least {loopSeconds + fadeSeconds} s; this one is {Seconds} s.");
        }

        var loop = new float[n];
        Array.Copy(Samples, loop, n);
        for (int i = 0; i < fade; i++)
        {
            float a = i / (float)fade * MathF.PI * 0.5f;
            loop[i] = Samples[i] * MathF.Sin(a) + Samples[n + i] * MathF.Cos(a);
        }

        return new AudioClip(name, loop, SampleRate);
    }

    private int LoopLength(float loopSeconds)
    {
        int n = (int)MathF.Round(loopSeconds * SampleRate);
        if (n <= 0 || n > Samples.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(loopSeconds), loopSeconds, $"A loop must be above zero and at most the take's {Seconds} s.");
        }

        return n;
    }

    private (int From, int Count) Span(float start, float length)
    {
        int from = Math.Max(0, (int)MathF.Round(start * SampleRate));
        int count = Math.Min((int)MathF.Round(length * SampleRate), Samples.Length - from);
        return (from, count);
    }
}
