using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Game.Tests.ball;

/// <summary>What each form does on the shipped levels that teach it, played in the real game scene.</summary>
public class BallFormPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The highest the ball rises and whether it lands on the road above the gap, rolled into the updraft.</summary>
    private static (float Peak, bool Crossed) RollIntoTheUpdraft(int form)
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [11], levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel, 5f));
        game.TapToPlay();
        var ball = game.movingBall!;
        ball.SetBallScaleChangeForce(form);

        var updraft = game.level!.transform.Find("Updraft")!;
        var heading = updraft.forward;
        var lip = updraft.position + new Vector3(0, 5.5f, 0);
        var start = lip - heading * 4.5f + new Vector3(0, ball.ballRadius, 0);
        ball.body.position = start;
        ball.transform.position = start;
        ball.body.velocity = heading * 7f;

        float peak = float.MinValue;
        bool crossed = false;
        t.Runner.Until(() =>
        {
            var p = ball.body.position;
            peak = MathF.Max(peak, p.Y - lip.Y);
            crossed |= Vector3.Dot(p - lip, heading) > 6f && p.Y > lip.Y + 1f;
            return crossed || p.Y < lip.Y - 3f || !game.isGamePlay;
        }, 6f);
        return (peak, crossed);
    }

    [Fact]
    public void The_updraft_over_the_gap_carries_the_paper_ball_onto_the_high_road_and_lets_the_normal_one_fall()
    {
        var paper = RollIntoTheUpdraft(0);
        var normal = RollIntoTheUpdraft(1);

        Assert.True(paper.Crossed, $"the paper ball did not reach the road beyond the gap (peak {paper.Peak:0.00} m)");
        Assert.False(normal.Crossed, $"the normal ball crossed the gap too (peak {normal.Peak:0.00} m, paper {paper.Peak:0.00} m)");
        Assert.True(paper.Peak > normal.Peak + 0.5f, $"paper rose {paper.Peak:0.00} m, normal {normal.Peak:0.00} m");
    }

    /// <summary>How far the first 0.4 s of a level's crosswind carries the ball across the road, from rest in its stream.</summary>
    private static float BlownAcross(int form)
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [12], levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel, 5f));
        game.TapToPlay();
        var ball = game.movingBall!;
        ball.SetBallScaleChangeForce(form);

        var fans = game.level!.transform.Find("Fans")!;
        var fan = Enumerable.Range(0, fans.childCount).Select(fans.GetChild).Single(f => f.gameObject.activeSelf).GetChild(0).GetComponent<FanOnTubeZone>()!;
        fan.openTime = 1000f; // blowing all the time the test watches
        var wind = fan.acceleration!.transform;
        // The fan stands beside the road and blows across it: the ball waits in the stream on the road's middle.
        var start = (fan.transform.position + wind.forward * 3.6f) with { Y = ball.ballRadius + 0.01f };
        ball.body.position = start;
        ball.transform.position = start;
        t.Runner.Until(() => false, 0.4f);
        var moved = ball.body.position - start;
        return new Vector2(moved.X, moved.Z).Length();
    }

    [Fact]
    public void The_crosswind_that_sweeps_the_normal_ball_aside_barely_moves_the_metal_one()
    {
        float metal = BlownAcross(2);
        float normal = BlownAcross(1);

        Assert.True(normal > 0.8f, $"the wind carried the normal ball {normal:0.00} m");
        Assert.True(metal < normal * 0.4f, $"the wind carried the metal ball {metal:0.00} m, the normal one {normal:0.00} m");
    }
}
