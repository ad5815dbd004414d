using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>The shipped levels' zones at work in the real game: checkpoints, coins, the extra ball, death and the finish.</summary>
public class LevelZonesPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<int> Levels() => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_played_level_ends_at_its_finish_zone_having_passed_its_checkpoints_coins_and_extra_ball(int level)
    {
        using var t = new TestEngine(contentRoot: Content);
        var result = AutopilotRun.Play(t.Engine, level, maxSeconds: 60f);
        var game = GameManager.Instance!;

        Assert.True(game.isGameComplete, $"{result}: the finish zone was not reached");
        Assert.Equal(0, result.Falls);
        Assert.True(game.coinsCollected >= 30, $"only {game.coinsCollected} coins on the way");
        Assert.True(game.levelDatas!.level_health_up >= 1, "the extra-ball checkpoint gave no life");
        var checkpoint = game.movingBall!.checkPoint!;
        Assert.NotEqual(game.level!.checkPointFirst, checkpoint);
        Assert.True(checkpoint.GetComponent<DetectionZone>()!.checkPoint, $"{checkpoint.Name} is not a checkpoint");

        // Past the finish the ball rolls on without input until the level-complete screen: the end area must hold it.
        float road = game.level.GetComponentsInChildren<DetectionZone>().Single(z => z.gameComplate).transform.position.Y;
        t.Runner.Seconds(4f);
        Assert.Equal(1, game.levelId);
        Assert.True(game.movingBall.gameObject.activeSelf, "the ball fell off after the finish");
        Assert.True(game.movingBall.transform.position.Y > road, $"the ball left the end area: {game.movingBall.transform.position}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_ball_that_falls_beside_the_road_is_caught_and_put_back_at_its_checkpoint_with_a_life_less(int level)
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [level], levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel, 5f));
        game.TapToPlay();
        t.Frames(30);
        int lives = game.health;
        var start = game.level!.checkPointFirst!.transform;

        // Well off to the side of the start, where no road runs (a checkpoint's x runs along the road, its z across).
        var ball = game.movingBall!;
        var off = start.position + Vector3.Transform(Vector3.UnitZ, start.rotation) * 8f + new Vector3(0, 2, 0);
        ball.body.position = off;
        ball.transform.position = off;
        ball.body.velocity = Vector3.Zero;

        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create, 5f), "no death zone caught the fall");
        Assert.Equal(lives - 1, game.health);
        Assert.True(Vector3.Distance(start.position, ball.transform.position) < 1f, $"the ball restarted at {ball.transform.position}, not at {start.position}");
    }
}
