using Nimbo;

namespace Rollway.Game.Tests.publisher;

/// <summary>When a minor may play, read in China Standard Time from the server's time, and when the window closes.</summary>
public class MinorPlayHoursTests
{
    private static readonly TimeSpan Cst = TimeSpan.FromHours(8);

    // 2026-12-25 is a Friday; 2026-12-29 a Tuesday; 2026-12-24 a Thursday.
    private static readonly DateTime[] Holidays = [new(2026, 12, 29), new(2026, 10, 1)];

    public static TheoryData<string, int, int, int, bool> Cases => new()
    {
        { "Friday 20:30", 25, 20, 30, true },
        { "Friday 20:00", 25, 20, 0, true },
        { "Friday 21:00", 25, 21, 0, false },
        { "Friday 19:59", 25, 19, 59, false },
        { "Saturday 20:59", 26, 20, 59, true },
        { "Sunday 20:10", 27, 20, 10, true },
        { "Thursday 20:30", 24, 20, 30, false },
        { "Tuesday holiday 20:15", 29, 20, 15, true },
        { "Tuesday holiday 21:15", 29, 21, 15, false },
        { "Wednesday 20:15", 30, 20, 15, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_minor_plays_from_20_to_21_on_fridays_weekends_and_holidays(string when, int day, int hour, int minute, bool allowed)
    {
        var time = new DateTimeOffset(2026, 12, day, hour, minute, 0, Cst);
        var window = MinorPlayHours.Decide(17, time, Holidays);
        Assert.True(allowed == window.Allowed, when);
        Assert.Equal(allowed ? new DateTimeOffset(2026, 12, day, 21, 0, 0, Cst) : null, window.Until);
    }

    [Fact]
    public void The_server_time_counts_in_china_standard_time_whatever_its_offset()
    {
        // 12:30 UTC on the Friday is 20:30 in Beijing; 20:30 UTC that Friday is already Saturday 04:30 there.
        var window = MinorPlayHours.Decide(12, new DateTimeOffset(2026, 12, 25, 12, 30, 0, TimeSpan.Zero), null);
        Assert.True(window.Allowed);
        Assert.Equal(new DateTimeOffset(2026, 12, 25, 13, 0, 0, TimeSpan.Zero), window.Until);
        Assert.False(MinorPlayHours.Decide(12, new DateTimeOffset(2026, 12, 25, 20, 30, 0, TimeSpan.Zero), null).Allowed);

        // A holiday is a Beijing calendar day: Tuesday 20:15 there is 12:15 UTC.
        Assert.True(MinorPlayHours.Decide(0, new DateTimeOffset(2026, 12, 29, 12, 15, 0, TimeSpan.Zero), Holidays).Allowed);
    }

    [Fact]
    public void A_minor_let_in_at_20_59_is_stopped_at_21_00_and_an_adult_has_no_end()
    {
        var lastMinute = new DateTimeOffset(2026, 12, 25, 20, 59, 59, Cst);
        var window = MinorPlayHours.Decide(17, lastMinute, null);
        Assert.True(window.Allowed);
        Assert.Equal(TimeSpan.FromSeconds(1), window.Until - lastMinute);
        Assert.False(MinorPlayHours.Decide(17, window.Until!.Value, null).Allowed);

        Assert.Equal(PlayWindow.Unlimited, MinorPlayHours.Decide(18, new DateTimeOffset(2026, 12, 24, 3, 0, 0, Cst), null));
    }
}
