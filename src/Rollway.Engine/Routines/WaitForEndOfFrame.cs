namespace Rollway.Engine;

/// <summary>Resume after the frame has been drawn, before the next frame starts.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
