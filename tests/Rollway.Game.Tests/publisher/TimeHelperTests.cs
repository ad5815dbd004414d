/*
 * Pins down the time helpers at the edges where their answers change: a day, three days, midnight
 * and the UTC date line. Most tests pass a fixed current time, so their results do not hang on the
 * clock. The last one runs a whole server check against a loopback HTTP server, pumping game
 * frames until the callback has delivered its answer.
 */
using System.Diagnostics;
using System.Globalization;
using Nimbo;

namespace Rollway.Game.Tests.publisher;

/// <summary>The Unix-time helpers: day spans, the count-down text and the number texts.</summary>
public class TimeHelperTests
{
    private const long Now = 1_800_000_000;

    /// <summary>
    /// Each row is an offset from Now in seconds. 86399 is 23:59:59 and shows only 59分59秒, while
    /// one second more brings in the hours, which then run on past 24: a day plus 2 hours reads 26.
    /// </summary>
    [Theory]
    [InlineData(5 * 60 + 9, "05分09秒")]
    [InlineData(-(5 * 60 + 9), "05分09秒")] // a time past counts the same
    [InlineData(3 * 60 + 7, "03分07秒")]
    [InlineData((2 * 3600) + (3 * 60) + 7, "03分07秒")] // under a day the hours are dropped
    [InlineData(0, "00分00秒")]
    [InlineData(86399, "59分59秒")]
    [InlineData(86400, "24小时00分00秒")]
    [InlineData(86400 + (2 * 3600) + (3 * 60) + 7, "26小时03分07秒")]
    [InlineData(1500L * 3600, "1500小时00分00秒")] // past the number table
    public void The_count_down_shows_minutes_and_seconds_under_a_day_and_whole_hours_from_a_day(long ahead, string text)
        => Assert.Equal(text, DRIMTimeUtils.CounterFomat(Now + ahead, Now));

    /// <summary>
    /// long.MinValue minus Now does not fit in a long, so there is no span to format.
    /// </summary>
    [Fact]
    public void A_span_that_cannot_be_counted_reads_as_an_error()
        => Assert.Equal("错误", DRIMTimeUtils.CounterFomat(long.MinValue, Now));

    /// <summary>
    /// The zero goes between sign and digit, so -3 gives -03, and numbers of two or more digits
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "00")]
    [InlineData(7, "7", "07")]
    [InlineData(59, "59", "59")]
    [InlineData(1499, "1499", "1499")]
    [InlineData(1500, "1500", "1500")]
    [InlineData(-3, "-3", "-03")]
    public void Numbers_read_as_decimal_text_with_or_without_a_leading_zero(int i, string plain, string twoDigits)
        => Assert.Equal((plain, twoDigits), (DRIMTimeUtils.GetNumber(i), DRIMTimeUtils.GetNumberWithZero(i)));

    [Fact]
    public void Day_spans_end_exactly_at_their_length()
    {
        const int now = 1_800_000_000;
        Assert.Equal(86400, DrimTimeUtil.oneDay);
        Assert.Equal(86400, DRIMTimeUtils.DAY);
        // The limits differ: exactly 86400 seconds is no longer less than a day, but exactly three
        // days has not yet passed and needs one second more.
        Assert.True(DrimTimeUtil.LessOneDay(now - 86399, now));
        Assert.False(DrimTimeUtil.LessOneDay(now - 86400, now));
        Assert.False(DRIMTimeUtils.PassedThreeDay(now - (3 * 86400), now));
        Assert.True(DRIMTimeUtils.PassedThreeDay(now - (3 * 86400) - 1, now));
        Assert.False(DrimTimeUtil.PassOneDay(2026, 12, 25, new DateTime(2026, 12, 25, 23, 59, 59)));
        Assert.True(DrimTimeUtil.PassOneDay(2026, 12, 25, new DateTime(2026, 12, 26)));
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(now).LocalDateTime, DRIMTimeUtils.GetDateTime(now));
    }

    [Fact]
    public void The_server_date_check_compares_utc_days()
    {
        var server = new DateTimeOffset(2026, 12, 25, 23, 30, 0, TimeSpan.Zero);
        // 07:00 at +8 is 23:00 UTC on the 25th, the server's day; 08:00 is midnight UTC, already
        // the 26th, though only half an hour after the server's time.
        Assert.True(DRIMTimeUtils.SameUtcDay(server, new DateTimeOffset(2026, 12, 26, 7, 0, 0, TimeSpan.FromHours(8))));
        Assert.False(DRIMTimeUtils.SameUtcDay(server, new DateTimeOffset(2026, 12, 26, 8, 0, 0, TimeSpan.FromHours(8))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_server_check_answers_on_the_main_thread_whether_the_server_is_on_todays_utc_date(bool today)
    {
        var date = today ? DateTimeOffset.UtcNow : new DateTimeOffset(2024, 1, 1, 12, 0, 0, TimeSpan.Zero);
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, "", date.ToString("r", CultureInfo.InvariantCulture)));
        using var g = new FacadeGame(AppChannel.Desktop, beforeFirstUse: t => AppConfigAsset.Use(t.Engine, new AppConfigAsset
        {
            CHANNEL = AppChannel.Desktop,
            // What is checked here is the answer and where it arrives, not the time-out: a test host busy with other
            // suites can take longer than the shipped 3 s for a first request.
            MINOR_PROTECTION = new MinorProtectionSettings { DateHost = server.Url(""), DateTimeout = TimeSpan.FromSeconds(20) },
        }));

        var answers = new List<bool>();
        DRIMTimeUtils.ServerCheck(answers.Add);
        var deadline = Stopwatch.StartNew();
        // The answer arrives while frames run, so the loop keeps stepping the game. Its 30 s
        // outlast the 20 s request time-out, which leaves a timed-out request time to answer.
        while (answers.Count == 0 && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            g.T.Frame();
        }

        // Comparing the whole list also catches a callback that ran twice by then.
        Assert.Equal([today], answers);
    }
}
