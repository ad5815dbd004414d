namespace Nimbo;

/// <summary>Unix time and day spans for the ad counters and the minor-protection gate.</summary>
public static class DrimTimeUtil
{
    public const int sec4min = 60;
    public const int min4hour = 60;
    public const int hour4day = 24;
    public const int oneDay = sec4min * min4hour * hour4day;

    /// <summary>The device time in whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static int GetNow() => (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Whether less than a day has passed since the Unix time <paramref name="recodeTime"/>.</summary>
    public static bool LessOneDay(int recodeTime) => LessOneDay(recodeTime, GetNow());

    public static bool LessOneDay(int recodeTime, int now) => (long)now - recodeTime < oneDay;

    /// <summary>Whether the device's local date is another day than <paramref name="y"/>-<paramref name="m"/>-<paramref name="d"/>.</summary>
    public static bool PassOneDay(int y, int m, int d) => PassOneDay(y, m, d, DateTime.Now);

    public static bool PassOneDay(int y, int m, int d, DateTime today) => today.Year != y || today.Month != m || today.Day != d;
}
