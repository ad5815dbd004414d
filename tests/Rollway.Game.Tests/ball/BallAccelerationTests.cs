using com.qev.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.ball;

/// <summary>
/// The running game scales the ball's acceleration by the quality manager's physics-step factor; every quality tier
/// sets the 0.02 s step, whatever step the engine started with.
/// </summary>
public class BallAccelerationTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData(0.02f, 10f * 5f / 6f)]
    [InlineData(0.01f, 10f * 5f / 6f)]
    public void The_ball_in_a_built_level_accelerates_with_the_factor_of_the_physics_step(float step, float expected)
    {
        using var t = new TestEngine(fixedDeltaTime: step, contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [1], levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel, 5f));

        var ball = game.movingBall!;
        Assert.Equal(0.02f, t.Time.fixedDeltaTime);
        Assert.Equal(expected, ball.maxAcceleration, 3);

        // A second broadcast scales the scene's own value again, never the already scaled one.
        QualityManager.Instance!.UpdateQualitySettings();
        Assert.Equal(expected, ball.maxAcceleration, 3);
    }
}
