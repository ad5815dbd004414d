namespace Rollway.Engine.Rendering;

/// <summary>How much the platform draws, and how often: the window and the renderer apply changes on their next frame.</summary>
public sealed class QualitySettings
{
    private int vsync = 1;
    private int msaa;
    private int shadowSize = 2048;
    private float shadowDist = 60f;
    private int widthCap;

    internal QualitySettings()
    {
    }

    /// <summary>0 draws as fast as allowed, 1 waits for every display refresh (values above 1 count as 1).</summary>
    public int vSyncCount
    {
        get => vsync;
        set => vsync = Math.Clamp(value, 0, 1);
    }

    /// <summary>Frames per second to aim for without vertical sync; 0 or less means no limit.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>
    /// Draw as fast as possible whatever the tiers set: no frame-rate limit and no vertical sync. For scripted runs,
    /// tests and benchmarks, which advance the game on a fixed clock.
    /// </summary>
    public bool uncapped { get; set; }

    /// <summary>The vertical sync the window keeps to.</summary>
    public int vSyncLimit => uncapped ? 0 : vsync;

    /// <summary>The frame rate the window keeps to; 0 means no limit.</summary>
    public int frameRateLimit => uncapped || targetFrameRate <= 0 ? 0 : targetFrameRate;

    /// <summary>Multisampling of the 3D view: 0 (off), 2 or 4 samples.</summary>
    public int antiAliasing
    {
        get => msaa;
        set => msaa = value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    /// <summary>
    /// The widest the 3D view of a portrait (or tall) window is drawn, in pixels; a wider window draws it at this width
    /// and scales it up, while the interface keeps the window's full resolution. 0 draws at the window's width. A
    /// landscape or square window always draws at its own size.
    /// </summary>
    public int renderWidthCap
    {
        get => widthCap;
        set => widthCap = Math.Max(0, value);
    }

    /// <summary>The size the 3D view is drawn at for a window of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public (int Width, int Height) RenderSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float aspect = height / (float)width;
        if (widthCap == 0 || widthCap >= width || !(aspect * 9f > 16f || aspect > 1f))
        {
            return (width, height);
        }

        return (widthCap, Math.Max(1, (int)Math.Round(aspect * widthCap, MidpointRounding.ToEven)));
    }

    public bool shadows { get; set; } = true;

    /// <summary>Filter shadow edges (soft, several taps of the shadow map) where a light asks for soft shadows; off draws every shadow hard.</summary>
    public bool softShadows { get; set; } = true;

    /// <summary>How the shadow map is fitted around the view: close fit spends its texels on what is near.</summary>
    public ShadowProjection shadowProjection { get; set; } = ShadowProjection.CloseFit;

    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public float shadowDistance
    {
        get => shadowDist;
        set => shadowDist = Math.Max(1f, value);
    }

    /// <summary>The side of the square shadow map in texels, a power of two from 256 to 4096.</summary>
    public int shadowResolution
    {
        get => shadowSize;
        set
        {
            if (value < 256 || value > 4096 || (value & (value - 1)) != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"The shadow map side is a power of two from 256 to 4096; got {value}.");
            }

            shadowSize = value;
        }
    }
}
