using System.Numerics;

namespace Rollway.Engine.Physics;

/// <summary>One contact of a collision, seen from the receiving collider.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.impulse = impulse;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World position, midway between the two surfaces.</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal pointing from the other collider towards the receiver.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float separation { get; }

    /// <summary>Normal impulse this contact applied during the step, in newton seconds (0 or more).</summary>
    public float impulse { get; }

    public Collider thisCollider { get; }

    public Collider otherCollider { get; }
}
