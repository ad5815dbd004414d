/*
 * Plays the shipped content headless and checks where the camera points whenever the ball is set
 * down to start. One theory case builds a level and compares the camera with the road sample
 * nearest the first checkpoint. It then takes the active checkpoints in turn: the ball goes
 * through one, is thrown off the side, and the camera is compared again once the game has
 * restarted.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Game.Tests.levels;

/// <summary>After a fall the ball restarts at its checkpoint with the camera looking down the road, in every shipped level.</summary>
public class CheckpointRestartTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<int> Levels() => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_camera_looks_along_the_road_at_the_start_and_after_a_fall_past_each_checkpoint(int n)
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [n], levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel, 5f));
        var road = LevelChecks.RoadFrames(game.level!);
        var camera = game.movingBall!.smoothFollowCamera!.cameraComponent!.transform;
        AssertLooksAlongRoad(road, camera, game.level!.checkPointFirst!.transform.position, $"level {n} at its start");

        game.TapToPlay();
        t.Frames(2);
        var ball = game.movingBall;
        foreach (var cp in game.level.GetComponentsInChildren<DetectionZone>().Where(z => z.checkPoint))
        {
            // Through the checkpoint, then off the side of the road into the death zone below.
            Put(ball, cp.transform.position + new Vector3(0, 0.5f, 0));
            Assert.True(t.Runner.Until(() => ball.checkPoint == cp.gameObject, 1f), $"level {n}: {cp.Name} was not recorded");
            // Up crossed with the direction of travel gives the level sideways direction. Travel
            // along (0, 0, 1) gives (1, 0, 0), so the ball is put 8 units to the +X side of the
            // checkpoint.
            var side = GameMath.Normalize(Vector3.Cross(Vector3.UnitY, road.MinBy(r => Vector3.DistanceSquared(r.Point, cp.transform.position)).Along));
            Put(ball, cp.transform.position + side * 8f + new Vector3(0, 2, 0));
            // The ball was just put more than 8 units away, so the distance test cannot pass until
            // the restart has brought it back.
            Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && Vector3.Distance(ball.transform.position, cp.transform.position) < 1f, 5f), $"level {n}: no restart at {cp.Name}");
            t.Frames(1);

            AssertLooksAlongRoad(road, camera, cp.transform.position, $"level {n} after a fall past {cp.Name}");
            game.TapToPlay();
            t.Frames(2);
        }
    }

    private static void AssertLooksAlongRoad(List<(string Track, Vector3 Point, Vector3 Along)> road, Transform camera, Vector3 at, string when)
    {
        var along = road.MinBy(r => Vector3.DistanceSquared(r.Point, at)).Along;
        var look = camera.forward;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos yields NaN
        // and the comparison below would fail.
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Flat(look), Flat(along)), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(turn < LevelChecks.MaxCheckpointTurn, $"{when} the camera looks {turn:0}° off the road");
    }

    private static Vector3 Flat(Vector3 v) => GameMath.Normalize(v with { Y = 0 });

    private static void Put(MovingBall ball, Vector3 at)
    {
        ball.body.velocity = Vector3.Zero;
        ball.body.position = at;
        ball.transform.position = at;
    }
}
