using System.Numerics;
using Rollway.Engine.Content;

namespace Rollway.Engine.Rendering;

/// <summary>Where on the emitter particles are born and which way they set off (see <see cref="ParticleShapeType"/>).</summary>
public sealed class ParticleShapeModule : IInstanceCopy
{
    public ParticleShapeType shapeType = ParticleShapeType.Cone;

    /// <summary>Sphere: the radius of the volume; Cone: the radius of its base disc.</summary>
    [ContentRange(0, 1000)]
    public float radius = 0.5f;

    /// <summary>Cone: the largest angle from forward, in degrees.</summary>
    [ContentRange(0, 90)]
    public float angle = 25f;

    /// <summary>Box: the full size of the box.</summary>
    public Vector3 boxSize = Vector3.One;

    /// <summary>0 keeps the shape's direction, 1 sends each particle in a random direction.</summary>
    [ContentRange(0, 1)]
    public float randomDirectionAmount;

    public object CopyForInstance(InstanceCopyContext context) => MemberwiseClone();
}
