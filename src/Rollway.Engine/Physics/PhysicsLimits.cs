using System.Numerics;

namespace Rollway.Engine.Physics;

/// <summary>
/// How far out and how large a body may be. The physics runs in single precision: a shape of 9e18 m makes its
/// bounding box overflow inside a step and the step throws. No track comes near these numbers.
/// </summary>
public static class PhysicsLimits
{
    /// <summary>Metres, on every axis, for positions, collider sizes, centres and radii.</summary>
    public const float MaximumExtent = 100_000f;

    public static bool IsWithin(float value) => MathF.Abs(value) <= MaximumExtent;

    public static bool IsWithin(Vector3 value) => IsWithin(value.X) && IsWithin(value.Y) && IsWithin(value.Z);
}
