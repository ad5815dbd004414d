using System.Numerics;

namespace com.qev.game;

/// <summary>One step of an <see cref="AutoAnimation"/>: what it adds to the pose, and over how long.</summary>
public sealed class Motion
{
    public Vector3 position = Vector3.Zero;

    /// <summary>Euler degrees added over the step.</summary>
    public Vector3 rotation = Vector3.Zero;

    /// <summary>Added to the local scale: a step left at its default doubles a unit scale, so a pure move writes zero here.</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>Straight-line tangents at the key where this step ends, so a run of linear steps keeps its speed.</summary>
    public bool linear = true;

    public float duration = 1f;

    public Motion Clone() => (Motion)MemberwiseClone();
}
