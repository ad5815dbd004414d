namespace Rollway.Platform.Tests.Support;

/// <summary>A test that needs a real window: skipped, with the reason, when no X server is available or can be started.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.SkipReason is { } why)
        {
            Skip = why;
        }
    }
}
