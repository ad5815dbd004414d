/*
 * Plays the ad-related flows from end to end: falls that ask for an interstitial, the skip and
 * continue offers, and the coin claim with its multiplier. Each test builds a GameScreens, drives
 * it by taps and clicks, and checks the state of the game, wallet and panels afterwards. Tests
 * that need ads pass SimulatedVideos.Desktop as beforeBuild, wait until an ad is ready, and then
 * close it early or watch it to its end. Most checks come in pairs: what the ad gave, and that
 * isAdOpen is false again so play can go on.
 */
using System.Numerics;
using com.qev.game;
using Nimbo;
using Rollway.Engine.UI;
using Rollway.Game.Tests.game;

namespace Rollway.Game.Tests.ads;

/// <summary>The game's flows that go through an ad, played through the real screens on the shipped first level.</summary>
public class AdFlowPlayTests
{
    /// <summary>Rolls the ball off beside the road at the start and waits until the level's death zone has caught it.</summary>
    private static void FallBesideTheRoad(GameScreens s)
    {
        // The level has to be in play before the ball is moved; the ten frames let it run a little
        // first.
        s.TapToPlay();
        s.T.Frames(10);
        var start = s.Game.level!.checkPointFirst!.transform;
        var ball = s.Game.movingBall!;
        // Local Z of the first checkpoint, turned into world space, points across the road: 8
        // units sideways and 2 up puts the ball clear of the surface wherever the level is
        // rotated.
        var off = start.position + Vector3.Transform(Vector3.UnitZ, start.rotation) * 8f + new Vector3(0, 2, 0);
        // Body and transform are moved together so physics and scene agree on the place, and the
        // speed gained so far is cleared so that the ball drops straight down.
        ball.body.position = off;
        ball.transform.position = off;
        ball.body.velocity = Vector3.Zero;
        // A return to GameState.Create is the sign that the fall was handled, so the helper can be
        // called again straight away for the next fall.
        Assert.True(s.Until(() => s.Game.gameState == GameState.Create, 5f), "the level's death zone should catch the fall");
    }

    [Fact]
    public void The_fall_that_leaves_three_lives_asks_the_death_zone_for_an_interstitial_and_leaves_no_ad_open()
    {
        using var s = new GameScreens();
        // Single also checks that the level has exactly one zone that restarts it.
        var zone = s.Game.level!.GetComponentsInChildren<DetectionZone>().Single(z => z.restartLevel);
        Assert.True(zone.restartShowAd);
        var ad = zone.restartAdComp!;
        int closes = 0;
        ad.closeEvt.AddListener(() => closes++);

        // Holds the running total of requests after each fall. Lives go from 5 to 4, 3 and 2, and
        // only the second fall adds a request, hence 0, 1, 1.
        var asked = new List<int>();
        for (int fall = 0; fall < 3; fall++)
        {
            FallBesideTheRoad(s);
            asked.Add(s.T.Logs.Lines.Count(l => l.Message == "ShowInterstitial1"));
        }

        Assert.Equal([0, 1, 1], asked);
        Assert.Equal(2, s.Game.health);
        // The close event is raised once although no ad was simulated here, so whatever waits for
        // the ad to end still carries on.
        Assert.Equal(1, closes);
        Assert.False(ad.isShowInterstitial);
        Assert.False(s.Game.isAdOpen);
    }

    [Theory]
    [InlineData("no-balls continue")]
    [InlineData("skip")]
    public void With_no_video_available_the_offer_gives_nothing_and_leaves_the_screen_usable(string flow)
    {
        // No beforeBuild hook is passed, so no simulated video exists and both offers have to cope
        // with a refusal.
        using var s = new GameScreens();
        var g = s.Game;
        if (flow == "skip")
        {
            s.TapToPlay();
            s.Die();
            var skip = g.skipLevelUI!.GetComponent<Button>()!;
            // Pressed twice on purpose: a refused offer must stay harmless when the player tries
            // again.
            s.Click(skip);
            s.Click(skip);

            // Comparing with false makes a missing cover count as not ready, since null == false
            // is not true; the wait then runs out instead of passing by accident.
            Assert.True(s.Until(() => g.Restart_UI?.activeSelf == false, 2f), "the cover over the level lifts again");
            Assert.Equal(0, g.levelId);
            Assert.Equal(1f, s.T.Time.timeScale);
            Assert.False(g.isAdOpen);
            Assert.True(g.skipLevelUI.activeSelf);
            s.TapToPlay();
            return;
        }

        s.LoseEveryBall();

        var resume = s.ButtonAt(g.noBallslUI!, "Card/Continue");
        s.Click(resume);
        s.Click(resume);

        Assert.True(g.noBallslUI!.activeSelf);
        Assert.Equal(0, g.health);
        Assert.False(g.movingBall!.gameObject.activeSelf);
        // A refused continue must not be recorded as one used.
        Assert.Equal(0, g.levelDatas!.level_continue);
        Assert.False(g.isAdOpen);

        // The panel's other way out still works.
        s.Click(s.ButtonAt(g.noBallslUI, "Card/Restart"));
        // Waits for three things, as the build, the cover and the panel may finish in different
        // frames; only then are the lives read.
        Assert.True(s.Until(() => !g.IsBuildingLevel && g.Restart_UI?.activeSelf == false && !g.noBallslUI.activeSelf, 5f));
        Assert.Equal(5, g.health);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_claim_on_three_watched_to_its_end_pays_twice_the_level_coins_once_however_often_it_is_pressed(int presses)
    {
        using var s = new GameScreens(beforeBuild: SimulatedVideos.Desktop());
        var g = s.Game;
        s.TapToPlay();
        SimulatedVideos.WaitForVideo(s);
        // Gives the level 120 coins, the base for the sums below: a multiplier of 3 makes 360
        // collected.
        g.CoinsAddManegerOrUI(120, false, false);
        s.Finish();
        var slot = g.slotMachine!;
        var wallet = CoinManager.Instance!;
        // Read after the finish, so the difference checked later is what the claim alone adds: 360
        // - 120 = 240.
        int paid = wallet.coins;

        // Places the sweep halfway through the second of seven equal parts, where the multiplier
        // is 3. Being far from an edge, it stays there during the one frame that updates
        // rewardMultiply.
        slot.sweepTime = slot.sweepLength * 1.5f / 7f;
        s.T.Frame();
        Assert.Equal(3, slot.rewardMultiply);
        for (int i = 0; i < presses; i++)
        {
            s.Click(slot.claimButton!);
        }

        Assert.True(g.isAdOpen);
        Assert.False(slot.isSpinning);

        // The panel beneath the video takes no press.
        s.Click(s.ButtonAt(g.completeUI!, "Panel/Buttons/Results/Continue"));
        // Continue was clicked under the open video; a press that got through would have started
        // building the next level or changed uiID.
        Assert.False(g.IsBuildingLevel);
        Assert.Equal(5, g.uiID);
        SimulatedVideos.WatchToTheEnd(s);
        // Thirty more frames give a second payout, caused by the repeated press, time to show up
        // in the wallet.
        s.T.Frames(30);

        Assert.Equal(paid + 240, wallet.coins);
        Assert.Equal(360, g.coinsCollected);
        Assert.Equal("360", slot.levelComplateCollectedText!.text);
        Assert.False(g.isAdOpen);
        Assert.False(slot.claimButton!.interactable);
        Assert.True(slot.rewardCoin!.isRewarded);

        // The claimed panel still goes on to the next level.
        s.Click(s.ButtonAt(g.completeUI!, "Panel/Buttons/Results/Continue"));
        s.WaitForMainMenu();
        // Checked again in the menu, because going on to the next level must not pay the claim a
        // second time.
        Assert.Equal(paid + 240, wallet.coins);
    }

    [Fact]
    public void A_claim_video_closed_early_pays_nothing_and_leaves_the_multiplier_sweeping_and_the_panel_usable()
    {
        using var s = new GameScreens(beforeBuild: SimulatedVideos.Desktop());
        var g = s.Game;
        s.TapToPlay();
        SimulatedVideos.WaitForVideo(s);
        s.Finish();
        var slot = g.slotMachine!;
        int paid = CoinManager.Instance!.coins;

        s.Click(slot.claimButton!);
        SimulatedVideos.Close(s);

        Assert.Equal(paid, CoinManager.Instance.coins);
        // The collected amount stays at its unmultiplied 100, the base for the second claim below.
        Assert.Equal(100, g.coinsCollected);
        Assert.True(slot.isSpinning);
        Assert.True(slot.claimButton!.interactable);
        Assert.False(g.isAdOpen);
        Assert.False(slot.rewardCoin!.isRewarded);

        // Asked again, the next video pays.
        SimulatedVideos.WaitForVideo(s);
        // The middle of the fourth of seven parts, which is the centre of the sweep. The gain of
        // 400 on 100 coins corresponds to a multiplier of 5: 100 × 5 - 100.
        slot.sweepTime = slot.sweepLength * 3.5f / 7f;
        s.Click(slot.claimButton);
        SimulatedVideos.WatchToTheEnd(s);
        Assert.Equal(paid + 400, CoinManager.Instance.coins);
    }

    [Fact]
    public void The_skip_offer_skips_the_level_once_its_video_is_watched_and_not_when_it_is_closed_early()
    {
        using var s = new GameScreens(beforeBuild: SimulatedVideos.Desktop());
        var g = s.Game;
        s.TapToPlay();
        s.Die();
        SimulatedVideos.WaitForVideo(s);
        var skip = g.skipLevelUI!.GetComponent<Button>()!;

        s.Click(skip);
        Assert.True(g.Restart_UI!.activeSelf, "the level is covered while the video shows");
        Assert.True(g.isAdOpen);
        SimulatedVideos.Close(s);
        // The cover went up when the video opened, so closing early has to lift it again or the
        // level would stay hidden.
        Assert.True(s.Until(() => !g.Restart_UI.activeSelf, 2f));
        Assert.Equal(0, g.levelId);
        Assert.False(g.isAdOpen);

        SimulatedVideos.WaitForVideo(s);
        // Keeps a reference to the record of the level being left, so its result can still be read
        // after the game has moved on to the next level.
        var record = g.levelDatas!;
        s.Click(skip);
        s.Click(skip);
        SimulatedVideos.WatchToTheEnd(s);
        s.WaitForMainMenu();
        Assert.Equal(1, g.levelId);
        Assert.Equal("leave", record.level_result);
        // levelId counts from zero while the label counts from one, so id 1 is shown as "2".
        Assert.Equal("2", g.levelIdTexts[0].text);
        Assert.False(g.isAdOpen);
        Assert.Equal(1f, s.T.Time.timeScale);
    }

    [Fact]
    public void Continue_after_running_out_of_balls_refills_them_once_its_video_is_watched()
    {
        using var s = new GameScreens(beforeBuild: SimulatedVideos.Desktop());
        var g = s.Game;
        s.LoseEveryBall();

        SimulatedVideos.WaitForVideo(s);
        var resume = s.ButtonAt(g.noBallslUI!, "Card/Continue");
        s.Click(resume);
        SimulatedVideos.Close(s);
        // Closing early leaves the player where they were: panel up and no balls, so the same
        // button can be used again.
        Assert.True(g.noBallslUI!.activeSelf);
        Assert.Equal(0, g.health);

        SimulatedVideos.WaitForVideo(s);
        s.Click(resume);
        s.Click(resume);
        Assert.True(g.isAdOpen);
        SimulatedVideos.WatchToTheEnd(s);

        Assert.False(g.noBallslUI.activeSelf);
        Assert.Equal(5, g.health);
        Assert.True(g.movingBall!.gameObject.activeSelf);
        // The button was pressed three times in all, but only the video watched to its end counts
        // as a continue.
        Assert.Equal(1, g.levelDatas!.level_continue);
        Assert.False(g.isAdOpen);
        s.TapToPlay();
    }

    [Fact]
    public void The_fall_that_leaves_three_lives_shows_an_interstitial_and_the_next_one_within_thirty_seconds_is_held_back()
    {
        // Interstitials show from the third level on, once a little play time has gone by.
        using var s = new GameScreens(levelId: 2, beforeBuild: SimulatedVideos.Desktop(playTime: 60));
        var g = s.Game;
        var events = new AnalyticsRecorder(readyAtStart: true);
        AppMetrica.Instance!.Attach(events);
        var ad = g.level!.GetComponentsInChildren<DetectionZone>().Single(z => z.restartLevel).restartAdComp!;
        int closes = 0;
        ad.closeEvt.AddListener(() => closes++);
        s.TapToPlay();
        Assert.True(s.Until(() => NimboSdk.Instance.GetIntersFlag(), 10f), "an interstitial should load");

        FallBesideTheRoad(s);
        // The first fall leaves four lives and must show nothing; the next leaves three and opens
        // the ad.
        Assert.False(SimulatedVideos.Screen.isOpen);
        FallBesideTheRoad(s);
        Assert.True(SimulatedVideos.Screen.isOpen);
        Assert.Equal(DesktopAdKind.Interstitial, SimulatedVideos.Screen.kind);
        Assert.True(g.isAdOpen);
        // Unlike the case without ads, the close event waits here until the interstitial is really
        // closed.
        Assert.Equal(0, closes);
        SimulatedVideos.Close(s);
        Assert.Equal(1, closes);
        Assert.False(g.isAdOpen);

        // Its outcome is reported once, by the death zone's component alone.
        var videos = events.Events.Where(e => e.Name is "video_ads_started" or "video_ads_watch").ToList();
        Assert.Equal(["video_ads_started", "video_ads_watch"], videos.Select(e => e.Name));
        Assert.All(videos, e => Assert.Contains(e.Parameters, p => p.Key == "placement" && p.Value.Text == "restart"));
        Assert.Contains(videos[1].Parameters, p => p.Key == "result" && p.Value.Text == "watched");

        // A fresh start of the level, and the fall that leaves three lives again, inside the cool-down: no interstitial.
        s.Click(g.pauseUI!.GetComponent<Button>()!);
        s.Click(s.ButtonAt(g.continueUI!, "Card/Restart"));
        Assert.True(s.Until(() => !g.IsBuildingLevel && g.Restart_UI?.activeSelf == false && g.gameState == GameState.Create, 10f));
        // The level was rebuilt, so the component is fetched again and gets a new listener; the
        // old one belongs to the previous build.
        ad = g.level!.GetComponentsInChildren<DetectionZone>().Single(z => z.restartLevel).restartAdComp!;
        closes = 0;
        ad.closeEvt.AddListener(() => closes++);
        FallBesideTheRoad(s);
        FallBesideTheRoad(s);
        Assert.Equal(3, g.health);
        Assert.False(SimulatedVideos.Screen.isOpen);
        // A held-back interstitial still raises the close event once, so the restart isn't left
        // waiting for an ad that never opens.
        Assert.Equal(1, closes);
        Assert.False(g.isAdOpen);

        // Once the cool-down is over, the next such fall shows one again.
        Assert.True(s.Until(() => NimboSdk.Instance.GetIntersFlag(), 35f), "the interstitial gate should open again after its cool-down");
        s.Click(g.pauseUI!.GetComponent<Button>()!);
        s.Click(s.ButtonAt(g.continueUI!, "Card/Restart"));
        Assert.True(s.Until(() => !g.IsBuildingLevel && g.Restart_UI?.activeSelf == false && g.gameState == GameState.Create, 10f));
        FallBesideTheRoad(s);
        FallBesideTheRoad(s);
        Assert.True(SimulatedVideos.Screen.isOpen);
        SimulatedVideos.Close(s);
        Assert.False(g.isAdOpen);
    }

    [Fact]
    public void A_level_rebuilt_while_its_interstitial_shows_leaves_no_ad_open_state_behind()
    {
        using var s = new GameScreens(levelId: 2, beforeBuild: SimulatedVideos.Desktop(playTime: 60));
        var g = s.Game;
        s.TapToPlay();
        Assert.True(s.Until(() => NimboSdk.Instance.GetIntersFlag(), 10f), "an interstitial should load");
        FallBesideTheRoad(s);
        FallBesideTheRoad(s);
        Assert.True(SimulatedVideos.Screen.isOpen);

        // Called directly, because the open ad covers the buttons that would normally restart the
        // level.
        g.RestartLevel();
        Assert.True(s.Until(() => !g.IsBuildingLevel && g.Restart_UI?.activeSelf == false, 10f));
        // The rebuild itself has to clear the flag, before the ad is closed.
        Assert.False(g.isAdOpen);
        // This close arrives after the level that asked for the ad is gone; the extra frames let
        // any late handler run before the flag is checked again.
        SimulatedVideos.Close(s);
        s.T.Frames(5);
        Assert.False(g.isAdOpen);
        s.TapToPlay();
    }
}
