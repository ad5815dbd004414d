/*
 * Runs the real scene on a headless engine with the content folder beside the test binaries. The
 * first two tests cover how a level comes up, loaded within the frames or on a worker, and the
 * last hands the whole level to AutopilotRun. GameSceneBuilder only starts the build, so a test
 * has to step frames until the state is Create before it touches the level or the ball.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>The real game scene and level files, played headless through the pointer by the autopilot.</summary>
public class LevelPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_first_level_builds_behind_the_cover_and_waits_for_the_tap_with_the_ball_on_its_checkpoint()
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create, 5f));
        // The state turns to Create before the cover goes, so Create alone does not mean that the
        // player can see the level.
        Assert.True(game.Restart_UI!.activeSelf, $"the cover still hides the level when the menu appears (frame {t.Time.frameCount}, {t.Time.unscaledTime})");
        Assert.True(t.Runner.Until(() => !game.Restart_UI.activeSelf, 1f), "then it is revealed");

        Assert.NotNull(game.level);
        var start = game.level!.checkPointFirst!;
        Assert.Equal("Start", start.Name);
        // The ball's centre rests 0.35 above the checkpoint's own position, with 0.05 allowed for
        // settling.
        Assert.True(Vector3.Distance(start.transform.position + new Vector3(0, 0.35f, 0), game.movingBall!.transform.position) < 0.05f);
        Assert.Equal(1f, t.Time.timeScale);

        // Nothing moves before the tap: the physics step holds the ball.
        t.Frames(60);
        Assert.True(game.movingBall.body.velocity.Length() < 1e-4f);
        game.TapToPlay();
        Assert.Equal(GameState.Play, game.gameState);
    }

    [Fact]
    public void A_background_level_load_builds_the_level_while_the_frames_go_on()
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, levelLoadAsync: true);

        // The load runs on a worker, so wait by the wall clock, not by frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        // The loop also ends after 20 real seconds, so a load that never finishes fails on the
        // state check below instead of hanging the run.
        while (game.gameState != GameState.Create && clock.Elapsed.TotalSeconds < 20)
        {
            t.Frame();
            frames++;
            // Offers the processor to the loading worker, which this tight loop could otherwise
            // starve.
            Thread.Yield();
        }

        Assert.Equal(GameState.Create, game.gameState);
        Assert.Equal("Level_1(Clone)", game.level!.Name);
        Assert.True(frames >= 1);
    }

    [Fact]
    public void The_autopilot_steers_the_ball_from_the_first_checkpoint_to_the_finish_without_falling()
    {
        using var t = new TestEngine(contentRoot: Content);
        var result = AutopilotRun.Play(t.Engine, 1, maxSeconds: 60f);

        Assert.True(result.Finished, result.ToString());
        Assert.Equal(0, result.Falls);
        // Stricter than the 60 seconds the run may take, so a slow but successful run still fails.
        Assert.True(result.GameSeconds < 40f, result.ToString());
        Assert.Equal(GameState.Complete, GameManager.Instance!.gameState);
    }
}
