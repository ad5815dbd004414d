namespace Rollway.Platform.Window;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>The portrait size the game is laid out for.</summary>
    public const int DefaultWidth = 540;

    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = "Rollway";

    public bool Resizable { get; init; } = true;

    public bool Fullscreen { get; init; }

    /// <summary>Keep the window off screen (tests and benchmarks draw and read back without showing it).</summary>
    public bool Hidden { get; init; }
}
