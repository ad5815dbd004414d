using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Testing;

namespace Rollway.Game.Tests.ball;

/// <summary>The stone blocks of the metal-ball stretch, struck and pushed by the ball in each form on the shipped level.</summary>
public class HeavyCratePlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// How far one block moves across the road while the ball rolls at it from a few metres back and keeps pushing
    /// for <paramref name="seconds"/>, dragged at full strength towards the block's far side.
    /// </summary>
    private static (float Moved, long Bytes) Pushed(int form, float seconds)
    {
        using var t = new TestEngine(frameTime: 0.02f, contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [12], levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel, 5f));
        game.TapToPlay();
        var ball = game.movingBall!;
        ball.SetBallScaleChangeForce(form);

        // One block alone, so the test sees a single body against the ball and not the pair parting.
        game.level!.transform.Find("HeavyCrate_1")!.gameObject.SetActive(false);
        var crate = game.level.transform.Find("HeavyCrate_0")!;
        var heading = crate.right;
        var crateStart = crate.position;
        var start = (crateStart - heading * 3f) with { Y = ball.ballRadius + 0.01f };
        ball.body.position = start;
        ball.transform.position = start;

        var input = InputState.Of(t.Engine);
        var pointer = input.scriptedPointer ??= new ScriptedPointer();
        var at = input.screenSize * 0.5f;
        var screen = input.screenSize;
        // A full drag: each frame (one physics step) far enough that the controller asks for its whole acceleration,
        // even from a standstill; the metal form reads drags at half, so it takes a longer one.
        float full = 1.5f * ball.dragRange / 2f * MathF.Min(screen.X, screen.Y);
        pointer.Press(at);
        bool Drive()
        {
            var space = ball.playerInputSpace!;
            var right = MovingBall.ProjectDirectionOnPlane(space.right, Vector3.UnitY, true);
            var forward = MovingBall.ProjectDirectionOnPlane(space.forward, Vector3.UnitY, true);
            var aim = MovingBall.ProjectDirectionOnPlane(crate.position + heading - ball.body.position, Vector3.UnitY, true);
            var move = new Vector2(Vector3.Dot(aim, right), Vector3.Dot(aim, forward)) * full;
            if (at.Y + move.Y > input.screenSize.Y - 10f)
            {
                // Re-grip at the middle, as a player lifts a finger at the edge of the screen.
                pointer.Release();
                at = input.screenSize * 0.5f;
                pointer.Press(at);
            }
            else
            {
                at += move;
                pointer.MoveTo(at);
            }

            return !game.isGamePlay;
        }

        // Rolled up and leaning on the block by now: the frames of the push itself must make no garbage.
        float began = t.Time.time;
        t.Runner.Until(Drive, 1.4f);
        long bytes = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                Drive();
                t.Frame();
            }
        });
        t.Runner.Until(Drive, seconds - (t.Time.time - began));
        Assert.True(game.isGamePlay, "the ball was lost before the push ended");
        var moved = crate.position - crateStart;
        return (new Vector2(moved.X, moved.Z).Length(), bytes);
    }

    [Fact]
    public void The_metal_ball_shoves_a_stone_block_along_that_the_normal_ball_only_nudges()
    {
        var (normal, normalBytes) = Pushed(1, 4f);
        var (metal, metalBytes) = Pushed(2, 4f);

        Assert.True(normal < 0.6f, $"the normal ball moved the block {normal:0.00} m (metal {metal:0.00} m)");
        Assert.True(metal > 2f, $"the metal ball moved the block only {metal:0.00} m (normal {normal:0.00} m)");
        Assert.True(normalBytes == 0 && metalBytes == 0, $"a frame of pushing allocated: normal {normalBytes} B, metal {metalBytes} B a window of 10");
    }
}
