namespace Rollway.Bench;

/// <summary>Command-line settings every benchmark understands.</summary>
public sealed class BenchOptions
{
    /// <summary>Shorter runs for a smoke check ("--quick").</summary>
    public bool Quick { get; init; }

    /// <summary>Measured frames or steps; 0 means the benchmark's own default ("--iterations N").</summary>
    public int Iterations { get; init; }

    /// <summary>A folder the audio benchmark writes every sound it measures into as WAV files, to listen to ("--wav DIR").</summary>
    public string? WavFolder { get; init; }

    /// <summary>The levels the gameplay benchmark plays instead of every shipped one ("--levels 13,14").</summary>
    public IReadOnlyList<int>? Levels { get; init; }

    /// <summary>The gameplay benchmark prints every measured frame that allocates, with its lap and level time ("--trace-alloc").</summary>
    public bool TraceAlloc { get; init; }

    /// <summary>The window's size for the window benchmark ("--window WxH"); none keeps the game's default.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>A folder the window benchmark saves a picture of every screen into ("--shots DIR").</summary>
    public string? ShotsFolder { get; init; }
}
