using System.Numerics;
using Rollway.Engine.Content;

namespace Rollway.Engine.Rendering;

/// <summary>What every particle of a system starts with, how the system runs its cycles and how large its pool is.</summary>
public sealed class ParticleMainModule : IInstanceCopy
{
    /// <summary>Seconds of one cycle: bursts repeat per cycle; a system that does not loop stops emitting after one.</summary>
    [ContentRange(0.01, 3600)]
    public float duration = 5f;

    public bool loop = true;

    /// <summary>Start emitting when the object becomes active.</summary>
    public bool playOnAwake = true;

    public ParticleRange startLifetime = new(1f);

    public ParticleRange startSpeed = new(2f);

    public ParticleRange startSize = new(0.3f);

    /// <summary>Each particle's colour is drawn between these two (equal: one colour).</summary>
    public Vector4 startColor = Vector4.One;

    public Vector4 startColor2 = Vector4.One;

    /// <summary>How much of the world's gravity the particles feel (0 none, 1 all, negative rises).</summary>
    public float gravityModifier;

    /// <summary>Fraction of its speed a particle loses per second (air drag), 0 to 1.</summary>
    [ContentRange(0, 1)]
    public float drag;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>The pool's size: particles beyond it are not born. Fixed once the system first runs.</summary>
    [ContentRange(1, 10000)]
    public int maxParticles = 200;

    /// <summary>The seed of the system's random numbers; 0 takes one from the engine's seeded random.</summary>
    public int randomSeed;

    public object CopyForInstance(InstanceCopyContext context) => MemberwiseClone();
}
