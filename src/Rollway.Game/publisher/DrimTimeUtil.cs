namespace Nimbo;

public static class DrimTimeUtil
{
    /// <summary>The device time in whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static int GetNow() => (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
