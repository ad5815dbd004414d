namespace Nimbo;

/// <summary>
/// When a minor may play: on a Friday, Saturday or Sunday, or on a listed public holiday, from 20:00 to 20:59 in
/// China Standard Time (UTC+8, which keeps no summer time).
/// </summary>
/// <remarks>
/// The day and the hour are read from the server's time in China Standard Time, not from the device's local clock:
/// the device's clock and time zone are the player's to change, so a minor could otherwise move the window at
/// will, and a device abroad would see another weekday and hour than the holiday list and the rule mean.
/// </remarks>
public static class MinorPlayHours
{
    public const int AdultAge = 18;
    public const int OpenHour = 20;

    public static readonly TimeSpan ChinaStandardTime = TimeSpan.FromHours(8);

    /// <summary>
    /// The play window at <paramref name="serverTime"/> for a player of <paramref name="age"/> (verified), with the
    /// holiday dates (China Standard Time calendar dates; none for no list).
    /// </summary>
    public static PlayWindow Decide(int age, DateTimeOffset serverTime, IReadOnlyList<DateTime>? holidays)
    {
        if (age >= AdultAge)
        {
            return PlayWindow.Unlimited;
        }

        var local = serverTime.ToOffset(ChinaStandardTime);
        if (!IsPlayDay(local, holidays) || local.Hour != OpenHour)
        {
            return PlayWindow.Closed;
        }

        var end = new DateTimeOffset(local.Year, local.Month, local.Day, OpenHour + 1, 0, 0, ChinaStandardTime);
        return new PlayWindow(true, end);
    }

    private static bool IsPlayDay(DateTimeOffset local, IReadOnlyList<DateTime>? holidays)
    {
        if (holidays != null)
        {
            // By index: the check repeats while play goes on, and an interface's enumerator is an allocation.
            for (int i = 0; i < holidays.Count; i++)
            {
                var day = holidays[i];
                if (day.Year == local.Year && day.Month == local.Month && day.Day == local.Day)
                {
                    return true;
                }
            }
        }

        return local.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday;
    }
}
