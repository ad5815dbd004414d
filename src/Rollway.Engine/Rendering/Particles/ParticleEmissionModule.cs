namespace Rollway.Engine.Rendering;

/// <summary>How many particles are born: per second, per unit the emitter moves, and in bursts.</summary>
public sealed class ParticleEmissionModule : IInstanceCopy
{
    public bool enabled = true;

    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;

    /// <summary>Scales <see cref="rateOverTime"/>; game code sets it to 0 to hold the stream and back to resume it.</summary>
    public float rateOverTimeMultiplier = 1f;

    /// <summary>Particles per unit of distance the emitter travels in the world.</summary>
    public float rateOverDistance;

    public float rateOverDistanceMultiplier = 1f;

    public ParticleBurst[] bursts = [];

    public object CopyForInstance(InstanceCopyContext context) => new ParticleEmissionModule
    {
        enabled = enabled,
        rateOverTime = rateOverTime,
        rateOverTimeMultiplier = rateOverTimeMultiplier,
        rateOverDistance = rateOverDistance,
        rateOverDistanceMultiplier = rateOverDistanceMultiplier,
        bursts = (ParticleBurst[])bursts.Clone(),
    };
}
