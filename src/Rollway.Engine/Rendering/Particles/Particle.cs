using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// One live particle as the renderer draws it: position and velocity in the system's simulation space, its current
/// size and colour (start values shaped by the over-life curves), and its age.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    public Vector4 color;
    public float age;
    public float lifetime;
    public float startSize;
    public Vector4 startColor;
}
