namespace Rollway.Engine.Audio;

/// <summary>
/// A two-pole state-variable filter (the trapezoidal form, stable at any cutoff below Nyquist) whose cutoff may be
/// changed every sample, which noise sweeps (splashes, whooshes) need.
/// </summary>
public struct StateVariableFilter
{
    private readonly float sampleRate;
    private readonly float k;
    private float ic1, ic2;
    private float g, a1, a2, a3;
    private float cutoff;

    /// <param name="resonance">The filter's Q: 0.707 is flat, higher rings at the cutoff.</param>
    public StateVariableFilter(float sampleRate, float cutoffHz, float resonance = 0.707f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.sampleRate = sampleRate;
        k = 1f / MathF.Max(resonance, 0.05f);
        cutoff = -1f;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(float hz)
    {
        hz = Math.Clamp(hz, 10f, sampleRate * 0.49f);
        if (hz == cutoff)
        {
            return;
        }

        cutoff = hz;
        g = MathF.Tan(MathF.PI * hz / sampleRate);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x, FilterMode mode)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return mode switch
        {
            FilterMode.BandPass => v1 * k,
            FilterMode.HighPass => x - k * v1 - v2,
            _ => v2,
        };
    }
}
