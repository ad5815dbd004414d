namespace Rollway.Engine.Physics;

/// <summary>How the drawn pose of a moving body relates to its physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last step.</summary>
    None = 0,

    /// <summary>The transform blends the last two steps by the frame's interpolation factor (one step behind, smooth).</summary>
    Interpolate = 1,
}
