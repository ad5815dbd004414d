namespace Rollway.Engine.Rendering;

/// <summary>How much the platform draws, and how often: the window applies changes on its next frame.</summary>
public sealed class QualitySettings
{
    private int vsync = 1;
    private int msaa;
    private int shadowSize = 2048;
    private float shadowDist = 60f;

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

    /// <summary>Multisampling: 0 (off) or 4. Fixed once the window is open.</summary>
    public int antiAliasing
    {
        get => msaa;
        set => msaa = value >= 2 ? 4 : 0;
    }

    public bool shadows { get; set; } = true;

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
