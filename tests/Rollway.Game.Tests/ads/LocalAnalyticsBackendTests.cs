/*
 * Checks how events travel from the AppMetrica wrapper through LocalAnalyticsBackend into a file
 * of JSON lines. The wrapper queues what is logged before a back end is attached and hands it over
 * on a successful Attach; later events are written as they are logged. The tests read the real
 * files back from the test engine's data folder, and block the path with a file or a folder to
 * make writing fail. Failures are judged by the number of warnings, the back end's Problem and
 * what is left in the queue or on disk.
 */
using System.Text.Json;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.ads;

/// <summary>The desktop back end writing into the test engine's own data folder.</summary>
public class LocalAnalyticsBackendTests
{
    /// <summary>
    /// Call this after the TestEngine has been made, as the tests do, because the GameObject is
    /// created without being told which engine it belongs to.
    /// </summary>
    private static AppMetrica Wrapper() => new GameObject("Managers").AddComponent<AppMetrica>();

    /// <summary>
    /// Parses line by line, so a blank or cut line throws and fails the test that reads it.
    /// </summary>
    private static List<JsonElement> Lines(string path)
        => File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void Each_event_is_one_json_line_with_its_name_a_utc_time_and_its_parameters_in_order_with_their_types()
    {
        using var t = new TestEngine();
        var wrapper = Wrapper();
        // Logged before any back end is attached, so it has to wait in the queue and still come
        // first in the file.
        wrapper.LogRateUs(5, "3");
        var backend = new LocalAnalyticsBackend(LocalAnalyticsBackend.PathIn(t.Engine.DataFolder));
        var before = DateTime.UtcNow.AddSeconds(-1);
        wrapper.Attach(backend);
        wrapper.LogLevelEnd(new LevelDatas { level_number = 2, level_type = "normal", level_count = 10, level_replay = true, level_time = 41, level_result = null });
        wrapper.LogVideoStartedAds("interstitial", "death", "start", false);

        Assert.Equal(Path.Combine(t.Engine.DataFolder, "analytics", "events.jsonl"), backend.FilePath);
        var lines = Lines(backend.FilePath);
        Assert.Equal(["rate_Us", "level_finish", "video_ads_started"], lines.Select(l => l.GetProperty("event").GetString()));
        foreach (var line in lines)
        {
            Assert.Equal(["event", "time", "parameters"], line.EnumerateObject().Select(p => p.Name));
            // RoundtripKind keeps the UTC mark of the text; a plain parse would convert the time
            // to local and the check on its kind would fail.
            var time = DateTime.Parse(line.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
        }

        // Pairs names with JSON kinds in file order. Numbers and strings are compared by type
        // only, but true and false are kinds of their own, so for them the value is checked too.
        static (string, JsonValueKind)[] Shape(JsonElement line)
            => line.GetProperty("parameters").EnumerateObject().Select(p => (p.Name, p.Value.ValueKind)).ToArray();

        Assert.Equal([("rate_result", JsonValueKind.Number), ("level_number", JsonValueKind.String)], Shape(lines[0]));
        // Fields the test leaves unset are still written, and the null level_result arrives under
        // "result" as a JSON null instead of being left out.
        Assert.Equal(
            [
                ("level_number", JsonValueKind.Number), ("level_type", JsonValueKind.String), ("level_loop", JsonValueKind.Number),
                ("level_count", JsonValueKind.Number), ("level_random", JsonValueKind.False), ("replay", JsonValueKind.True),
                ("continue", JsonValueKind.Number), ("level_health_down", JsonValueKind.Number), ("level_health_up", JsonValueKind.Number),
                ("level_coin_up", JsonValueKind.Number), ("level_health_total", JsonValueKind.Number), ("time", JsonValueKind.Number),
                ("result", JsonValueKind.Null),
            ],
            Shape(lines[1]));
        Assert.Equal(41, lines[1].GetProperty("parameters").GetProperty("time").GetInt32());
        Assert.Equal(
            [("ad_type", JsonValueKind.String), ("placement", JsonValueKind.String), ("result", JsonValueKind.String), ("connection", JsonValueKind.False)],
            Shape(lines[2]));
        Assert.Empty(t.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_one_warning_naming_the_path_and_the_events_stay_queued()
    {
        using var t = new TestEngine();
        // A file where the analytics folder would go: the folder cannot be made, whoever runs the test.
        Directory.CreateDirectory(t.Engine.DataFolder);
        File.WriteAllText(Path.Combine(t.Engine.DataFolder, "analytics"), "not a folder");
        var wrapper = Wrapper();
        var backend = new LocalAnalyticsBackend(LocalAnalyticsBackend.PathIn(t.Engine.DataFolder));

        wrapper.Attach(backend);
        wrapper.LogLevelStart(new LevelDatas { level_number = 1 });
        wrapper.LogRateUs(5, "1");
        wrapper.LogGameQuality("1.0", "2");
        // Six seconds of frames give a repeated attempt the chance to warn again, which the
        // single-warning check would catch.
        t.Runner.Seconds(6f);

        var warning = Assert.Single(t.Logs.Messages(LogLevel.Warning));
        Assert.Contains(backend.FilePath, warning, StringComparison.Ordinal);
        Assert.NotNull(backend.Problem);
        Assert.False(AppMetrica.s_isInitialized);
        // The three events logged after the failed Attach are all still waiting, one delegate for
        // each.
        Assert.Equal(3, wrapper.delegates.Count);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(t.Engine.DataFolder, "analytics")));
    }

    [Fact]
    public void A_write_that_fails_during_play_warns_once_and_the_game_goes_on()
    {
        using var t = new TestEngine();
        var wrapper = Wrapper();
        var backend = new LocalAnalyticsBackend(LocalAnalyticsBackend.PathIn(t.Engine.DataFolder));
        wrapper.Attach(backend);
        wrapper.LogRateUs(5, "1");

        // The file is taken away and a folder put in its place.
        File.Delete(backend.FilePath);
        Directory.CreateDirectory(backend.FilePath);
        // Both of these writes fail, yet one warning is expected for the two, and the second event
        // must still reach the info log.
        wrapper.LogRateUs(4, "1");
        wrapper.LogGameQuality("1.0", "2");
        t.Frames(3);

        var warning = Assert.Single(t.Logs.Messages(LogLevel.Warning));
        Assert.Contains(backend.FilePath, warning, StringComparison.Ordinal);
        Assert.Contains("game_quality", t.Logs.Messages(LogLevel.Info));

        // Once the path can be written again, events are saved again.
        Directory.Delete(backend.FilePath);
        wrapper.LogInAppUpdateAndroid("2.0");
        // The events logged while the path was blocked are not written afterwards; the new file
        // starts with the first event after the recovery, and that successful write clears
        // Problem.
        Assert.Equal(["app_update_android"], Lines(backend.FilePath).Select(l => l.GetProperty("event").GetString()));
        Assert.Null(backend.Problem);
    }

    [Fact]
    public void At_the_size_limit_the_file_rolls_over_to_the_previous_one_and_no_line_is_cut()
    {
        using var t = new TestEngine();
        var wrapper = Wrapper();
        // Twenty events are more than two files of 600 bytes can hold, so the oldest have to be
        // dropped.
        var backend = new LocalAnalyticsBackend(LocalAnalyticsBackend.PathIn(t.Engine.DataFolder), maxFileBytes: 600);
        wrapper.Attach(backend);
        for (int i = 0; i < 20; i++)
        {
            wrapper.LogRateUs(i, "1");
        }

        Assert.Equal(Path.Combine(t.Engine.DataFolder, "analytics", "events.prev.jsonl"), backend.PreviousPath);
        Assert.InRange(new FileInfo(backend.FilePath).Length, 1, 600);
        Assert.InRange(new FileInfo(backend.PreviousPath).Length, 1, 600);
        var kept = Lines(backend.PreviousPath).Concat(Lines(backend.FilePath))
            .Select(l => l.GetProperty("parameters").GetProperty("rate_result").GetInt32()).ToList();
        // The previous file is read first, so the numbers must run without a gap up to 19: if ten
        // lines are left, they are 10 to 19.
        Assert.Equal(Enumerable.Range(20 - kept.Count, kept.Count), kept);
        // Only the current and the previous file may remain, so a further roll-over has to replace
        // the older one and not add a third.
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(backend.FilePath)!).Length);
    }
}
