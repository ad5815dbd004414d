using System.Text.Json;
using Rollway.Engine.Content;

namespace Rollway.Engine.Rendering;

/// <summary>A value drawn afresh for every particle between two bounds; equal bounds make it a constant.</summary>
public record struct ParticleRange(float min, float max)
{
    public ParticleRange(float constant)
        : this(constant, constant)
    {
    }

    /// <summary>The value at <paramref name="t"/> from 0 (min) to 1 (max).</summary>
    public readonly float Lerp(float t) => min + (max - min) * t;

    public static implicit operator ParticleRange(float constant) => new(constant);

    /// <summary>Content writes a range as a number (a constant) or as <c>[min, max]</c>.</summary>
    internal static ParticleRange Read(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var c) && float.IsFinite(c))
        {
            return new ParticleRange(c);
        }

        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
        {
            var a = e[0];
            var b = e[1];
            if (Finite(a, out var lo) && Finite(b, out var hi))
            {
                if (lo > hi)
                {
                    throw new ContentException($"{where}: the range [{lo}, {hi}] has its minimum above its maximum.");
                }

                return new ParticleRange(lo, hi);
            }
        }

        throw new ContentException($"{where} must be a number or [min, max], not {ContentReader.Describe(e)}.");
    }

    internal static bool Finite(JsonElement e, out float value)
    {
        value = 0f;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
    }
}
