namespace Rollway.Engine.Physics;

/// <summary>The angle range of a hinge in degrees, relative to its pose when it was connected.</summary>
public struct JointLimits
{
    public float min { get; set; }

    public float max { get; set; }
}
