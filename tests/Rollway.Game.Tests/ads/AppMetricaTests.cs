/*
 * Checks how AppMetrica holds, replays, filters and formats analytics events. Each test creates a
 * TestEngine first, builds the scene with Scene, and attaches an AnalyticsRecorder that is ready
 * at once or only when the test sets the static s_isInitialized flag. Events logged before that
 * wait in wrapper.delegates; later ones go straight to the recorder. Both outputs are checked: the
 * typed parameters that the recorder receives and the text lines in the engine's log.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.ads;

/// <summary>The analytics wrapper on a small scene of its own: the level catalogue (for the level id) and the wrapper.</summary>
public class AppMetricaTests
{
    /// <summary>
    /// Needs a live TestEngine, as it creates game objects. The level manager is added before the
    /// wrapper, which takes the current level id from it.
    /// </summary>
    private static (AppMetrica Wrapper, LevelManager Levels) Scene()
    {
        var managers = new GameObject("Managers");
        var levels = managers.AddComponent<LevelManager>();
        var wrapper = managers.AddComponent<AppMetrica>();
        return (wrapper, levels);
    }

    /// <summary>
    /// Returns a new record on each call, so a test can change its copy without affecting another.
    /// </summary>
    private static LevelDatas Record() => new()
    {
        level_number = 4,
        level_type = "normal",
        level_count = 10,
        level_loop = 1,
        level_random = false,
        level_replay = true,
        level_continue = 1,
        level_health_down = 6,
        level_health_up = 5,
        level_coin_up = 120,
        level_coin_total = 300,
        level_health_total = 4,
        level_time = 37,
        level_ball = "Ball_Red",
        level_result = "win",
    };

    /// <summary>The wrapper's log lines from the first line that names <paramref name="eventName"/>.</summary>
    private static List<string> EventLines(TestEngine t, string eventName)
        => t.Logs.Messages(LogLevel.Info).SkipWhile(m => m != eventName).ToList();

    [Fact]
    public void Switched_off_it_neither_queues_nor_logs_nor_reports()
    {
        using var t = new TestEngine();
        var (wrapper, _) = Scene();
        wrapper.enable = false;
        wrapper.LogLevelStart(Record());
        wrapper.LogRateUs(5, "3");
        // Checked before a back end exists, when an enabled wrapper would have queued both events;
        // the second half covers the direct path with a ready back end.
        Assert.Empty(wrapper.delegates);

        var recorder = new AnalyticsRecorder(readyAtStart: true);
        wrapper.Attach(recorder);
        wrapper.LogLevelEnd(Record());
        wrapper.LogVideoAvailableAds("rewarded", "coins", "success", true);
        t.Frames(3);

        Assert.Empty(wrapper.delegates);
        Assert.Empty(recorder.Events);
        Assert.DoesNotContain(t.Logs.Messages(LogLevel.Info), m => m.Contains("level_", StringComparison.Ordinal) || m.StartsWith("rate", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_held_until_the_back_end_is_ready_replay_in_call_order_and_the_list_empties()
    {
        using var t = new TestEngine();
        var (wrapper, _) = Scene();
        var recorder = new AnalyticsRecorder(readyAtStart: false);
        wrapper.Attach(recorder);

        var record = Record();
        // Set to 5 for the first event and overwritten with 2 afterwards. The replayed event must
        // still carry 5, so values have to be taken when the event is logged, not when it is sent.
        record.level_health_total = 5;
        wrapper.LogLevelStart(record);
        wrapper.TryAchivement("Ball_Red", "skin", "skin_try_ads");
        wrapper.LogRateUs(5, "4");

        // The game goes on with the same record: the level end overwrites the lives.
        record.level_health_total = 2;
        // Two seconds is within the five-second wait, so the events are still held and their log
        // lines haven't been written either.
        t.Runner.Seconds(2f);
        Assert.Equal(3, wrapper.delegates.Count);
        Assert.Empty(recorder.Events);
        Assert.DoesNotContain("level_start", t.Logs.Messages(LogLevel.Info));

        // Plays the part of a back end that becomes ready late; the wrapper notices it in a
        // following frame and replays the queue.
        AppMetrica.s_isInitialized = true;
        Assert.True(t.Runner.Until(() => recorder.Events.Count == 3, 1f));

        Assert.Equal(["level_start", "skin_try", "rate_Us"], recorder.Names);
        Assert.Empty(wrapper.delegates);
        // The timer is back at zero once the wait has ended.
        Assert.Equal(0f, wrapper.exitStartedTimer);
        Assert.Contains(("level_health_total", (AnalyticsValue)5), recorder.Events[0].Parameters);
        var names = t.Logs.Messages(LogLevel.Info).Where(m => m is "level_start" or "skin_try" or "rate_Us");
        Assert.Equal(["level_start", "skin_try", "rate_Us"], names);
    }

    [Fact]
    public void A_back_end_ready_only_after_five_seconds_leaves_the_held_events_where_they_are()
    {
        using var t = new TestEngine();
        var (wrapper, _) = Scene();
        var recorder = new AnalyticsRecorder(readyAtStart: false);
        wrapper.Attach(recorder);
        wrapper.LogLevelStart(Record());
        wrapper.LogGameQuality("1.2", "3");

        // Goes past the five-second limit. The timer reads 0 because the wait has been given up,
        // so setting the flag afterwards no longer starts a replay.
        t.Runner.Seconds(5.5f);
        Assert.Equal(0f, wrapper.exitStartedTimer);
        AppMetrica.s_isInitialized = true;
        t.Runner.Seconds(1f);

        Assert.Empty(recorder.Events);
        Assert.Equal(2, wrapper.delegates.Count);

        // Later events are reported as they come.
        wrapper.LogInAppUpdateAndroid("1.3");
        Assert.Equal(["app_update_android"], recorder.Names);
    }

    [Fact]
    public void A_full_queue_keeps_the_newest_events_and_warns_once()
    {
        using var t = new TestEngine();
        var (wrapper, _) = Scene();
        for (int i = 0; i < 300; i++)
        {
            // The loop index is sent as the rating, so each event can be told apart by its first
            // parameter.
            wrapper.LogRateUs(i, "1");
        }

        Assert.Equal(256, wrapper.delegates.Count);
        Assert.Single(t.Logs.Messages(LogLevel.Warning), m => m.StartsWith("Analytics:", StringComparison.Ordinal));

        var recorder = new AnalyticsRecorder(readyAtStart: true);
        wrapper.Attach(recorder);
        // No frame runs in between: attaching a back end that is ready at once replays the queue
        // within the call.
        Assert.Equal(256, recorder.Events.Count);
        // Of 300 events the oldest 44, numbered 0 to 43, were dropped to stay at 256, so the
        // replay runs from 44 to 299.
        Assert.Equal((AnalyticsValue)44, recorder.Events[0].Parameters[0].Value);
        Assert.Equal((AnalyticsValue)299, recorder.Events[^1].Parameters[0].Value);
    }

    /// <summary>
    /// Each row gives the second report, compared with a first one of coins, success and connected
    /// in level 0. Changing the level, result, placement or connection is enough for a second
    /// event; only an exact repeat is swallowed.
    /// </summary>
    public static TheoryData<string, int, string, string, bool, int> Repeats => new()
    {
        { "the same report in the same level", 0, "coins", "success", true, 1 },
        { "the same report after the level changed", 1, "coins", "success", true, 2 },
        { "not available after available", 0, "coins", "not_available", true, 2 },
        { "another placement", 0, "skin", "success", true, 2 },
        { "the connection lost", 0, "coins", "success", false, 2 },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void Ad_availability_repeated_within_one_level_is_reported_once(string what, int levelIdThen, string placement, string result, bool connection, int reports)
    {
        using var t = new TestEngine();
        var (wrapper, levels) = Scene();
        var recorder = new AnalyticsRecorder(readyAtStart: true);
        wrapper.Attach(recorder);

        wrapper.LogVideoAvailableAds("rewarded", "coins", "success", true);
        levels.levelId = levelIdThen;
        wrapper.LogVideoAvailableAds("rewarded", placement, result, connection);

        // Uses Assert.True so that the row's description is shown when the count is wrong.
        Assert.True(reports == recorder.Events.Count, what);
        Assert.Equal(reports, t.Logs.Messages(LogLevel.Info).Count(m => m == "video_ads_available"));
        // The remembered level id follows the latest level, also when it has changed between the
        // two reports.
        Assert.Equal(levelIdThen, wrapper.videoAvailableAdsLevelId);
    }

    [Fact]
    public void Level_finish_names_its_keys_for_the_report_and_puts_the_loop_before_the_count()
    {
        using var t = new TestEngine();
        var (wrapper, _) = Scene();
        var recorder = new AnalyticsRecorder(readyAtStart: true);
        wrapper.Attach(recorder);
        wrapper.LogLevelEnd(Record());

        // Four keys lose their level_ prefix here: replay, continue, time and result. The coin
        // total and the ball in the record aren't part of this event.
        Assert.Equal(
            [
                "level_finish", "level_number : 4", "level_type : normal", "level_loop : 1", "level_count : 10",
                "level_random : False", "replay : True", "continue : 1", "level_health_down : 6", "level_health_up : 5",
                "level_coin_up : 120", "level_health_total : 4", "time : 37", "result : win",
            ],
            EventLines(t, "level_finish"));
    }

    [Fact]
    public void Level_start_puts_the_count_before_the_loop_and_prints_an_unset_name_as_nothing()
    {
        using var t = new TestEngine();
        var (wrapper, _) = Scene();
        var recorder = new AnalyticsRecorder(readyAtStart: true);
        wrapper.Attach(recorder);
        var record = Record();
        // A missing name must not break the event: the log prints the key with nothing after it,
        // and the recorder gets a value marked absent, not an empty text.
        record.level_ball = null;
        wrapper.LogLevelStart(record);

        Assert.Equal(
            [
                "level_start", "level_number : 4", "level_type : normal", "level_count : 10", "level_loop : 1",
                "level_random : False", "level_replay : True", "level_coin_total : 300", "level_health_total : 4",
                "level_ball : ",
            ],
            EventLines(t, "level_start"));
        Assert.True(recorder.Events[0].Parameters[^1].Value.IsAbsent);
    }

    [Fact]
    public void The_rate_report_carries_the_rating_as_a_number_and_the_level_as_text()
    {
        using var t = new TestEngine();
        var (wrapper, _) = Scene();
        var recorder = new AnalyticsRecorder(readyAtStart: true);
        wrapper.Attach(recorder);
        // Passes the level as text, so "12" must arrive as a string although it looks like a
        // number, while the rating 5 stays an integer.
        wrapper.LogRateUs(5, "12");

        var (name, parameters) = Assert.Single(recorder.Events);
        Assert.Equal("rate_Us", name);
        Assert.Equal(["rate_result", "level_number"], parameters.Select(p => p.Key));
        Assert.Equal(AnalyticsValueKind.Int, parameters[0].Value.Kind);
        Assert.Equal(5, parameters[0].Value.Number);
        Assert.Equal(AnalyticsValueKind.String, parameters[1].Value.Kind);
        Assert.Equal("12", parameters[1].Value.Text);
        Assert.Equal(["rate_Us", "rate_result : 5", "level_number : 12"], EventLines(t, "rate_Us"));
    }

    [Fact]
    public void A_second_wrapper_in_the_scene_removes_itself()
    {
        using var t = new TestEngine();
        var (wrapper, _) = Scene();
        var extra = new GameObject("Extra").AddComponent<AppMetrica>();
        // The duplicate is gone only after a frame has run.
        t.Frame();

        // The variable still holds a reference, and the engine's own == treats a destroyed object
        // as null. Assert.Null would look at the reference and fail.
        Assert.True(extra == null);
        Assert.Same(wrapper, AppMetrica.Instance);
    }
}
