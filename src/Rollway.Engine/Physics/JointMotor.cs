namespace Rollway.Engine.Physics;

/// <summary>A hinge motor: the speed it drives towards and the torque it may use.</summary>
public struct JointMotor
{
    /// <summary>Target angular speed about the hinge axis in degrees per second.</summary>
    public float targetVelocity { get; set; }

    /// <summary>Largest torque the motor may apply, in newton metres.</summary>
    public float force { get; set; }

    /// <summary>When set the motor only drives, never brakes: a hinge already turning faster keeps coasting.</summary>
    public bool freeSpin { get; set; }
}
