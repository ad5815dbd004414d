namespace Rollway.Engine.Rendering;

/// <summary>Camera-facing squares, or quads stretched along each particle's velocity (streaks, speed lines).</summary>
public enum ParticleRenderMode
{
    Billboard = 0,
    StretchedBillboard = 1,
}
