/*
 * Each of the six levels is built as the real game scene and played by placing the ball by hand.
 * The level must have finished building before TapToPlay, and the coins are taken before the
 * finish zone is touched, because that touch ends the level and pays out.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

/// <summary>The shipped levels' coins taken by the ball in the running game: they go, the counter counts them, the level end pays.</summary>
public class CoinPickupPlayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<int> Levels() => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_coin_taken_leaves_the_track_shows_on_the_counter_and_the_level_end_pays_at_least_the_full_floor(int level)
    {
        using var t = new TestEngine(contentRoot: Content);
        var game = GameSceneBuilder.Build(t.Engine, [level], levelLoadAsync: false);
        Assert.True(t.Runner.Until(() => game.gameState == GameState.Create && !game.IsBuildingLevel, 5f));
        game.TapToPlay();
        t.Frames(2);

        var ball = game.movingBall!;
        // The list is made once, before any coin is taken, so that the loop does not depend on
        // what pickups do to the hierarchy.
        var coins = game.level!.GetComponentsInChildren<DetectionZone>().Where(z => z.coinAdd).ToList();
        Assert.NotEmpty(coins);
        int taken = 0;
        foreach (var coin in coins)
        {
            Put(ball, coin.transform.position);
            Assert.True(t.Runner.Until(() => !coin.gameObject.activeInHierarchy, 0.5f), $"{coin.Name} stayed on the track after the ball took it");
            // Each coin adds 10, so after the third the counter reads "+30".
            taken += 10;
            Assert.Equal(taken, game.coinsCollected);
            Assert.Equal("+" + taken, game.coinCollectedText!.text);
        }

        Assert.DoesNotContain(game.level.GetComponentsInChildren<DetectionZone>(), z => z.coinAdd && z.isActiveAndEnabled);

        Put(ball, game.level.GetComponentsInChildren<DetectionZone>().Single(z => z.gameComplate).transform.position + new Vector3(0, 0.5f, 0));
        Assert.True(t.Runner.Until(() => game.uiID == 5, 6f), "the level-complete screen did not show");
        // Seven coins make 70 and pay the floor of 100; twelve make 120 and pay 120.
        Assert.Equal(Math.Max(taken, 100), CoinManager.Instance!.coins);
    }

    /// <summary>
    /// Clears the speed, so the ball does not roll on from its last place, and moves body and
    /// transform together so that they agree.
    /// </summary>
    private static void Put(MovingBall ball, Vector3 at)
    {
        ball.body.velocity = Vector3.Zero;
        ball.body.position = at;
        ball.transform.position = at;
    }
}
