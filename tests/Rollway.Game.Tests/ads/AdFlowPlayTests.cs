using System.Numerics;
using com.qev.game;
using Rollway.Game.Tests.game;

namespace Rollway.Game.Tests.ads;

/// <summary>The game's flows that go through an ad, played through the real screens on the shipped first level.</summary>
public class AdFlowPlayTests
{
    /// <summary>Rolls the ball off beside the road at the start and waits until the level's death zone has caught it.</summary>
    private static void FallBesideTheRoad(GameScreens s)
    {
        s.TapToPlay();
        s.T.Frames(10);
        var start = s.Game.level!.checkPointFirst!.transform;
        var ball = s.Game.movingBall!;
        var off = start.position + Vector3.Transform(Vector3.UnitZ, start.rotation) * 8f + new Vector3(0, 2, 0);
        ball.body.position = off;
        ball.transform.position = off;
        ball.body.velocity = Vector3.Zero;
        Assert.True(s.Until(() => s.Game.gameState == GameState.Create, 5f), "the level's death zone should catch the fall");
    }

    [Fact]
    public void The_fall_that_leaves_three_lives_asks_the_death_zone_for_an_interstitial_and_leaves_no_ad_open()
    {
        using var s = new GameScreens();
        var zone = s.Game.level!.GetComponentsInChildren<DetectionZone>().Single(z => z.restartLevel);
        Assert.True(zone.restartShowAd);
        var ad = zone.restartAdComp!;
        int closes = 0;
        ad.closeEvt.AddListener(() => closes++);

        var asked = new List<int>();
        for (int fall = 0; fall < 3; fall++)
        {
            FallBesideTheRoad(s);
            asked.Add(s.T.Logs.Lines.Count(l => l.Message == "ShowInterstitial1"));
        }

        Assert.Equal([0, 1, 1], asked);
        Assert.Equal(2, s.Game.health);
        Assert.Equal(1, closes);
        Assert.False(ad.isShowInterstitial);
        Assert.False(s.Game.isAdOpen);
    }
}
