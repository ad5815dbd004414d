/*
 * Plays level 1 for sixty seconds through ListenedPlay, with the content folder beside the test
 * binaries, and judges the sound that came out. The returned take holds the laps, the overall
 * levels and a loop count for each clip; these are printed before the first assertion, so a
 * failing run still shows its numbers.
 */
using com.qev.game;
using Rollway.Engine.Audio;
using Rollway.Testing;
using Xunit.Abstractions;

namespace Rollway.Game.Tests.device;

/// <summary>A minute of autopiloted play heard through the null device: what the player hears neither clips nor clicks.</summary>
public class ListenedPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void A_minute_of_play_stays_below_full_scale_and_its_loops_come_round_without_a_click()
    {
        using var t = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));

        var take = ListenedPlay.Play(t.Engine, 1, 60f);

        var levels = take.Levels;
        output.WriteLine($"a minute of level 1 ({take.Laps} laps): {levels}");
        foreach (var (clip, wraps) in take.LoopWraps)
        {
            output.WriteLine($"{clip.Name}: {wraps} loop points, seam {AudioLevels.LoopSeam(clip):0.00} x typical step, {AudioLevels.Of(clip.Samples)}");
        }

        Assert.True(take.Laps > 0, "the autopilot finished the level at least once");
        Assert.True(levels.RmsDb > -40f, $"the game was heard ({levels})");
        // Full scale is 1, so a peak of exactly 1 already fails.
        Assert.True(levels.Peak < 1f, $"the mix clips: {levels}");
        var music = SoundManager.Instance!.soundBank!.Tunes[0];
        // GetValueOrDefault gives 0 for a tune that is not in the table, so silence fails here
        // instead of throwing.
        Assert.True(take.LoopWraps.GetValueOrDefault(music) >= 1, "the music came round to its start");
        Assert.All(take.LoopWraps.Keys, clip => Assert.True(AudioLevels.LoopSeam(clip) < 3f, clip.Name + " clicks at its loop point"));
    }
}
