using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// One row of the quality table, in the terms the desktop renderer has: the widest the 3D view is drawn, its
/// multisampling, the shadow map's side, filtering, reach and fit, the frame rate and vertical sync, and the water.
/// </summary>
public sealed record QualityTier(
    string label,
    int renderWidthCap,
    int antiAliasing,
    int shadowResolution,
    bool softShadows,
    float shadowDistance,
    ShadowProjection shadowProjection,
    int targetFrameRate,
    int vSyncCount,
    WaterMode waterMode,
    int waterTextureSize)
{
    /// <summary>
    /// The tiers by index. Every tier keeps the 60-unit shadow reach the tracks are laid out for (the last one
    /// reaches further); the lower tiers save on what costs most on a desktop: multisampling, then shadow
    /// filtering and the shadow map's size.
    /// </summary>
    public static IReadOnlyList<QualityTier> All { get; } =
    [
        new("SD", 720, 0, 1024, false, 60f, ShadowProjection.StableFit, 60, 0, WaterMode.Simple, 128),
        new("HD", 720, 0, 2048, true, 60f, ShadowProjection.StableFit, 60, 0, WaterMode.Simple, 256),
        new("FHD", 720, 0, 2048, true, 60f, ShadowProjection.StableFit, 60, 0, WaterMode.Refractive, 384),
        new("UHD", 720, 4, 2048, true, 60f, ShadowProjection.CloseFit, 60, 0, WaterMode.Refractive, 512),
        new("UHD", 1080, 4, 4096, true, 90f, ShadowProjection.CloseFit, 60, 1, WaterMode.Refractive, 512),
    ];
}
