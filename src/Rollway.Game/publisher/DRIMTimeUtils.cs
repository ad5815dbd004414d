using System.Globalization;

namespace Nimbo;

/// <summary>Unix-time helpers of the minor-protection gate: spans, count-down texts, number texts and the server-date check.</summary>
public static class DRIMTimeUtils
{
    public const int MIN = 60;
    public const int HOUR = 3600;
    public const int DAY = HOUR * 24;

    public const string CounterError = "错误";

    private const int NumberTableSize = 1500;

    private static readonly Lazy<string[]> Numbers = new(() =>
    {
        var table = new string[NumberTableSize];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return table;
    });

    private static readonly string[] TwoDigits = ["00", "01", "02", "03", "04", "05", "06", "07", "08", "09"];

    public static int Now() => DrimTimeUtil.GetNow();

    /// <summary>Whether more than three days have passed since the Unix time <paramref name="t"/>.</summary>
    public static bool PassedThreeDay(int t) => PassedThreeDay(t, Now());

    public static bool PassedThreeDay(int t, int now) => (long)t + (3L * DAY) < now;

    /// <summary>The device's local date-time of a Unix time.</summary>
    public static DateTime GetDateTime(int timeStamp) => DateTimeOffset.FromUnixTimeSeconds(timeStamp).LocalDateTime;

    /// <summary>The time between now and the Unix time <paramref name="t"/> as a count-down text (see the overload).</summary>
    public static string CounterFomat(long t) => CounterFomat(t, Now());

    /// <summary>
    /// The time between <paramref name="now"/> and <paramref name="t"/>, either way: under a whole day only its
    /// minutes of the hour and seconds ("05分09秒", the hours dropped); from a day on the whole hours, minutes and
    /// seconds ("26小时03分07秒"); "错误" when the span is out of range.
    /// </summary>
    public static string CounterFomat(long t, long now)
    {
        long span;
        try
        {
            span = Math.Abs(checked(now - t));
        }
        catch (OverflowException)
        {
            return CounterError;
        }

        long minutes = span / MIN % 60;
        long seconds = span % MIN;
        var minSec = GetNumberWithZero((int)minutes) + "分" + GetNumberWithZero((int)seconds) + "秒";
        if (span < DAY)
        {
            return minSec;
        }

        long hours = span / HOUR;
        return (hours < int.MaxValue ? GetNumber((int)hours) : hours.ToString(CultureInfo.InvariantCulture)) + "小时" + minSec;
    }

    /// <summary>The decimal text of <paramref name="i"/>, from a table for 0 to 1499.</summary>
    public static string GetNumber(int i) => i is >= 0 and < NumberTableSize ? Numbers.Value[i] : i.ToString(CultureInfo.InvariantCulture);

    /// <summary><paramref name="i"/> with at least two digits.</summary>
    public static string GetNumberWithZero(int i) => i is >= 0 and <= 9 ? TwoDigits[i] : i.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Fetches the server's date (the build's date host) and calls <paramref name="callback"/> on the main thread with
    /// whether it is the device's UTC day; false when the date cannot be had.
    /// </summary>
    public static void ServerCheck(Action<bool> callback)
    {
        var sdk = NimboSdk.Instance;
        var client = new MinorProtectionClient(sdk.Config.MINOR_PROTECTION);
        sdk.Deliver(client.GetServerDateAsync(), r => callback(r.Date is { } date && SameUtcDay(date, DateTimeOffset.UtcNow)));
    }

    /// <summary>Whether two times fall on the same UTC day ("yyyy:MM:dd").</summary>
    public static bool SameUtcDay(DateTimeOffset a, DateTimeOffset b) => a.UtcDateTime.Date == b.UtcDateTime.Date;
}
