namespace Rollway.Engine.Rendering;

/// <summary>
/// Where particles are born and which way they leave: Point and Box along the emitter's forward, Sphere outward from
/// its centre, Cone within the cone's angle of forward from a disc of the cone's radius.
/// </summary>
public enum ParticleShapeType
{
    Point = 0,
    Sphere = 1,
    Cone = 2,
    Box = 3,
}
