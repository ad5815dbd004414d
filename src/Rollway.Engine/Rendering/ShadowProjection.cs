namespace Rollway.Engine.Rendering;

/// <summary>How the sun's shadow map is fitted around the camera.</summary>
public enum ShadowProjection
{
    /// <summary>A looser box that keeps its texel grid as the camera turns.</summary>
    StableFit,

    /// <summary>A box fitted to the near view: sharper shadows close by.</summary>
    CloseFit,
}
