namespace Rollway.Engine.Rendering;

/// <summary>
/// A texture the platform renders into, such as a captured frame (<see cref="ScreenCapture"/>). Its pixels live on
/// the GPU only. <see cref="Release"/> frees them; a released texture can be captured into again.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0, string name = "RenderTexture")
        : base(width, height, name)
    {
        if (depth is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depth), $"Depth buffer bits are 0, 16, 24 or 32; got {depth}.");
        }

        this.depth = depth;
    }

    /// <summary>Bits of the depth buffer; 0 means none.</summary>
    public int depth { get; }

    /// <summary>True while the platform holds pixels for it (after a capture, until <see cref="Release"/>).</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>The frame whose image it holds, or -1.</summary>
    public long CapturedFrame { get; internal set; } = -1;

    /// <summary>True once released; the platform frees the GPU texture on its next frame.</summary>
    public bool IsReleased { get; private set; }

    public void Release()
    {
        IsReleased = true;
        IsCreated = false;
        CapturedFrame = -1;
        Changed();
    }

    /// <summary>Called by the platform when it has drawn into the texture.</summary>
    public void MarkCaptured(long frame)
    {
        IsReleased = false;
        IsCreated = true;
        CapturedFrame = frame;
        Changed();
    }
}
