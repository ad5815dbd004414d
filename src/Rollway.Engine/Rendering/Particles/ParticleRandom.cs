using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// A small xorshift generator owned by one particle system: the same seed gives the same particles on every
/// machine and runtime, and drawing allocates nothing.
/// </summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(int seed)
    {
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0)
        {
            state = 1;
        }
    }

    /// <summary>A number from 0 up to (not including) 1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    public Vector3 OnUnitSphere()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A point in the unit disc of the xy plane, uniform over its area.</summary>
    public Vector2 InUnitDisc()
    {
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(Next());
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
