using System.Numerics;
using System.Text.Json;
using Rollway.Engine.Content;

namespace Rollway.Engine.Rendering;

/// <summary>
/// A colour (with alpha) over a particle's life from 0 (born) to 1 (gone), linear between keys; the end colours hold
/// beyond the first and last key. Shared by every system that uses it, like a curve.
/// </summary>
public sealed class ParticleGradient
{
    private readonly float[] times;
    private readonly Vector4[] colors;

    public ParticleGradient(params (float Time, Vector4 Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }

        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = sorted.Select(k => k.Time).ToArray();
        colors = sorted.Select(k => k.Color).ToArray();
    }

    public int keyCount => times.Length;

    public Vector4 Evaluate(float t)
    {
        if (t <= times[0])
        {
            return colors[0];
        }

        int last = times.Length - 1;
        if (t >= times[last])
        {
            return colors[last];
        }

        int hi = 1;
        while (times[hi] < t)
        {
            hi++;
        }

        float span = times[hi] - times[hi - 1];
        float s = span > 0f ? (t - times[hi - 1]) / span : 1f;
        return Vector4.Lerp(colors[hi - 1], colors[hi], s);
    }

    /// <summary>Fades in over the first part of life and out over the last, in one colour.</summary>
    public static ParticleGradient FadeInOut(Vector4 color, float fadeIn = 0.15f, float fadeOut = 0.5f)
    {
        var clear = color with { W = 0f };
        return new ParticleGradient((0f, clear), (fadeIn, color), (1f - fadeOut, color), (1f, clear));
    }

    /// <summary>Content writes a gradient as its keys: <c>[[time, r, g, b, a], …]</c>, times from 0 to 1.</summary>
    internal static ParticleGradient Read(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
        {
            throw new ContentException($"{where} must be an array of keys [time, r, g, b, a], not {ContentReader.Describe(e)}.");
        }

        var keys = new List<(float, Vector4)>();
        foreach (var key in e.EnumerateArray())
        {
            var n = new float[5];
            bool ok = key.ValueKind == JsonValueKind.Array && key.GetArrayLength() == 5;
            for (int i = 0; ok && i < 5; i++)
            {
                ok = ParticleRange.Finite(key[i], out n[i]);
            }

            if (!ok || n[0] < 0f || n[0] > 1f)
            {
                throw new ContentException($"{where}: the key {key} must be [time, r, g, b, a] with the time from 0 to 1.");
            }

            keys.Add((n[0], new Vector4(n[1], n[2], n[3], n[4])));
        }

        return new ParticleGradient([.. keys]);
    }
}
