/*
 * Plays level 1 headless with the autopilot, then reads the analytics file back from the engine's
 * data folder and checks the level_start and level_finish records in it. The expected values come
 * from the live managers, so they are read while the engine still runs. The order matters: play,
 * wait until the win is recorded, and then open the file.
 */
using System.Text.Json;
using com.qev.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>A shipped level played to the finish by the autopilot, and the analytics file it leaves.</summary>
public class AnalyticsPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void A_level_played_to_the_finish_leaves_its_start_and_finish_records_in_the_analytics_file()
    {
        using var t = new TestEngine(contentRoot: Content);
        var result = AutopilotRun.Play(t.Engine, 1, maxSeconds: 60f);
        Assert.True(result.Finished, result.ToString());
        var game = GameManager.Instance!;
        // The autopilot's run can end before level_result is set, so frames run on until it reads
        // "win"; a file read sooner could lack the finish record.
        Assert.True(t.Runner.Until(() => game.levelDatas?.level_result == "win", 10f), "the level-end record is made after the finish wait");

        var path = LocalAnalyticsBackend.PathIn(t.Engine.DataFolder);
        // One JSON document per line. ToList parses them once, so the two searches below share the
        // result.
        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Single fails on a duplicate record as well as on a missing one.
        var start = Assert.Single(lines, l => l.GetProperty("event").GetString() == "level_start").GetProperty("parameters");
        var finish = Assert.Single(lines, l => l.GetProperty("event").GetString() == "level_finish").GetProperty("parameters");

        // A sequence comparison pins the order of the parameters along with their names.
        Assert.Equal(
            ["level_number", "level_type", "level_count", "level_loop", "level_random", "level_replay", "level_coin_total", "level_health_total", "level_ball"],
            start.EnumerateObject().Select(p => p.Name));
        // The names differ from the start record's: "replay" here, "level_replay" there, and loop
        // comes before count.
        Assert.Equal(
            ["level_number", "level_type", "level_loop", "level_count", "level_random", "replay", "continue", "level_health_down", "level_health_up", "level_coin_up", "level_health_total", "time", "result"],
            finish.EnumerateObject().Select(p => p.Name));

        var levels = LevelManager.Instance!;
        Assert.Equal(1, start.GetProperty("level_number").GetInt32());
        Assert.Equal("normal", start.GetProperty("level_type").GetString());
        Assert.Equal(levels.levelCount, start.GetProperty("level_count").GetInt32());
        Assert.Equal(0, start.GetProperty("level_loop").GetInt32());
        Assert.False(start.GetProperty("level_replay").GetBoolean());
        Assert.Equal(game.healthFirst, start.GetProperty("level_health_total").GetInt32());
        Assert.Equal(CharacterManager.Instance!.currentCharacterName, start.GetProperty("level_ball").GetString());

        Assert.Equal(1, finish.GetProperty("level_number").GetInt32());
        Assert.Equal("win", finish.GetProperty("result").GetString());
        Assert.Equal(game.coinsCollected, finish.GetProperty("level_coin_up").GetInt32());
        // Without this, a run with no coins would pass the check above as 0 == 0.
        Assert.True(game.coinsCollected > 0, "the autopilot's run picks up coins");
        Assert.Equal(game.health, finish.GetProperty("level_health_total").GetInt32());
        // The cast drops the fraction: a level time of 23.9 is expected as 23.
        Assert.Equal((int)game.levelTime, finish.GetProperty("time").GetInt32());
        Assert.InRange(finish.GetProperty("time").GetInt32(), 1, 60);
    }
}
