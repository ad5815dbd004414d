using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>
/// A ball that comes to rest dead centre against something that cannot give (on level 9, the barrel before the gates,
/// as the campaign's pushers can deliver it) must not hold the autopilot there for good: it steps round, as a player
/// would.
/// </summary>
public class AutopilotWedgeTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void A_ball_wedged_square_against_the_barrel_gets_round_it()
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [9], levelLoadAsync: false);
        foreach (var entry in LevelManager.Instance!.levelIdLists.SelectMany(l => l.levelIdLists).Distinct())
        {
            entry.levelDifficulty = LevelDifficultyType.HARD;
        }

        LevelManager.Instance.currentLevel = null;
        game.RestartLevel();
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = game;
        var runner = new HeadlessRunner(t.Engine);
        Assert.True(runner.Until(() => game.isGamePlay, 10f), "level 9 should start");

        var barrel = GameObject.Find("Barrel_0")!.transform.position;
        var ball = game.movingBall!;
        ball.body.position = new Vector3(barrel.X + 0.02f, ball.body.position.Y, barrel.Z - 0.6f);
        ball.body.velocity = Vector3.Zero;

        Assert.True(runner.Until(() => ball.transform.position.Z > barrel.Z + 1.5f, 25f),
            $"the ball should get past the barrel at {barrel}, not stay at {ball.transform.position}");
    }
}
