namespace Rollway.Engine;

/// <summary>Resume after this many seconds of real (unscaled) time, also while game time is frozen. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
