namespace Rollway.Engine;

/// <summary>Resume right after the next physics step and its trigger and collision callbacks.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
