/*
 * Plays levels from start to finish with AutopilotRun and requires a finish without falls. One
 * theory covers each pairing of level and difficulty at the default frame time, the other repeats
 * a few HARD runs at 30 and 120 frames a second. Each case builds its own engine, and
 * GameManager.Instance is read only after Play has set up the scene.
 */
using com.qev.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>Every shipped level, in every difficulty, played headless by the autopilot through the real pointer.</summary>
public class LevelsAutopilotTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<int, LevelDifficultyType> Runs()
    {
        var data = new TheoryData<int, LevelDifficultyType>();
        // Levels are numbered from 1 here. The difficulties come from the enum itself, so a new
        // value adds 14 more runs without a change to this method.
        for (int n = 1; n <= 14; n++)
        {
            foreach (var d in Enum.GetValues<LevelDifficultyType>())
            {
                data.Add(n, d);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_autopilot_plays_the_level_to_its_end_without_falling_within_a_minute(int level, LevelDifficultyType difficulty)
    {
        using var t = new TestEngine(contentRoot: Content);
        var result = AutopilotRun.Play(t.Engine, level, ground: null, difficulty, maxSeconds: 60f);

        Assert.True(result.Finished, $"{result} ({difficulty})");
        Assert.Equal(0, result.Falls);
        Assert.True(result.GameSeconds < 60f, result.ToString());
        // Proves that the run used the requested level file and difficulty. The level's own
        // levelId counts from 1, unlike GameManager.levelId, which is 0 on the first level.
        Assert.Equal((level, difficulty), (GameManager.Instance!.level!.levelId, GameManager.Instance.level.levelDifficulty));
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(6, 30)]
    [InlineData(6, 120)]
    public void The_autopilot_steers_as_well_at_other_frame_rates(int level, int framesPerSecond)
    {
        // The engine and the autopilot must be given the same frame time. The 1f matters: with
        // integers 1 / 30 would be 0, whereas this gives about 0.033 seconds.
        using var t = new TestEngine(frameTime: 1f / framesPerSecond, contentRoot: Content);
        var result = AutopilotRun.Play(t.Engine, level, ground: null, LevelDifficultyType.HARD, maxSeconds: 60f, frameTime: 1f / framesPerSecond);

        Assert.True(result.Finished, $"{result} at {framesPerSecond} frames a second");
        Assert.Equal(0, result.Falls);
    }
}
