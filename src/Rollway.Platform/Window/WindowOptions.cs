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

    /// <summary>How many times the window is tried before the game gives up on it.</summary>
    public int OpenAttempts { get; init; } = 4;

    /// <summary>The pause before the second attempt; it doubles before each further one.</summary>
    public TimeSpan FirstRetryPause { get; init; } = TimeSpan.FromMilliseconds(250);
}
