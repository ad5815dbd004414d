/*
 * Drives the ball in a real FlatLevelGame and reads SoundManager, VibrationManager and the spark
 * count to pin which contacts are heard and felt. Each test first gives the sound manager its own
 * AudioSource and clips, then calls TapToPlay, and only then moves the ball, by lifting it or by
 * dragging the pointer. Clips are compared by reference, so their content does not matter.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Audio;

namespace Rollway.Game.Tests.ball;

/// <summary>The ball's knocks and its rolling sound, in the real game scene on a flat floor.</summary>
public class BallSoundTests
{
    private static FlatLevelGame Game()
        => new(new Dictionary<int, string[]> { [1] = [FlatLevelGame.Zone("Start", 0, 0, "\"checkPointFirst\": true, \"checkPoint\": true")] });

    private static AudioClip Clip(string name) => new(name, new float[44100], 44100);

    [Theory]
    [InlineData(0.05f, false)] // a roll-off landing: an impulse well under 3
    [InlineData(3f, true)]
    public void Only_a_hard_landing_knocks_taps_and_throws_a_spark(float height, bool knocks)
    {
        using var g = Game();
        var sound = SoundManager.Instance!;
        sound.sfxSource = new GameObject("Sfx").AddComponent<AudioSource>();
        sound.collide_Box.clip = Clip("box");
        g.Game.TapToPlay();
        // Counted after the start tap, so only vibrations from the drop enter the comparison.
        int taps = VibrationManager.Instance!.vibrations;

        // Without damping, falls of 0.05 m and 3 m under 9.81 land at about 1 m/s and 7.7 m/s.
        var above = g.Ball.body.position + new Vector3(0, height, 0);
        g.Ball.body.position = above;
        g.Ball.transform.position = above;
        Assert.True(g.T.Runner.Until(() => g.Ball.body.position.Y < 0.36f && g.Ball.OnGround, 3f), "the ball did not land");
        g.T.Frames(2);

        var knocksHeard = sound.sfxSource.Voices.Where(v => v.Clip == sound.collide_Box.clip).ToList();
        Assert.Equal(knocks, knocksHeard.Count > 0);
        Assert.Equal(knocks, VibrationManager.Instance.vibrations > taps);
        Assert.Equal(knocks, g.Ball.sparkCount > 0);
        Assert.All(knocksHeard, v => Assert.Equal(0.05f, v.VolumeScale, 4)); // any hard hit is at the cap, at the ball
    }

    [Fact]
    public void The_rolling_sound_plays_the_road_clip_while_the_ball_rolls_and_fades_out_at_rest()
    {
        using var g = Game();
        var sound = SoundManager.Instance!;
        sound.rollfxSource = new GameObject("Roll").AddComponent<AudioSource>();
        sound.rollingBall_01.clip = Clip("road");
        sound.rollingBall_02.clip = Clip("fence");
        g.Game.TapToPlay();

        // On the 540-pixel-wide window, 0.02 of the shorter side is 10.8 pixels a frame, 648 over
        // the 60 frames.
        g.Drag(new Vector2(0, 0.02f), 60);
        Assert.Same(sound.rollingBall_01.clip, sound.rollfxSource.clip);
        Assert.True(sound.rollfxSource.isPlaying);
        float rolling = sound.rollfxSource.volume;
        Assert.True(rolling > 0.01f, $"rolling at {g.Ball.body.velocity.Length():0.0} m/s is heard at {rolling}");

        // Held still (the floor's damping would take many seconds): the next step hears nothing.
        g.Ball.body.velocity = Vector3.Zero;
        Assert.True(g.T.Runner.Until(() => g.Ball.body.velocity.Length() < 0.005f, 2f), "the ball did not come to rest");
        g.T.Frames(2);
        // The bound is relative to the rolling volume: one of 0.2 must fall below 0.02.
        Assert.True(sound.rollfxSource.volume < rolling * 0.1f, $"at rest the rolling sound is still at {sound.rollfxSource.volume}, rolling it was at {rolling}");
    }
}
