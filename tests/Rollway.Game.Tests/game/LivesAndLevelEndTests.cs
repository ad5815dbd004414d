/*
 * Exercises the rules for lives, deaths, payment and level choice by calling GameManager on the
 * real scene. Each test creates its own Game, whose constructor returns only when Level_1 is
 * revealed and its coin zones are switched off. Play then starts the ball, and a death request or
 * Finish brings the state under test. The wallet and saved values are reached through CoinManager
 * and the engine's Prefs, so they have to be read before the Game is disposed.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.game;

/// <summary>Lives, deaths, the level end and its coins, played on the real game scene and the first level.</summary>
public class LivesAndLevelEndTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The game scene on Level_1, revealed and waiting for the tap, with a lives display of five.</summary>
    private sealed class Game : IDisposable
    {
        public readonly TestEngine T;
        public readonly GameManager Manager;
        public readonly GameObject Display;
        public readonly GameObject NoBalls;

        public Game()
        {
            T = new TestEngine(contentRoot: Content);
            Manager = GameSceneBuilder.Build(T.Engine, levelLoadAsync: false);

            // The screens' own lives display: the object three parents above the first life is the whole display.
            Display = Manager.healths[0].transform.parent!.parent!.parent!.gameObject;
            NoBalls = Manager.noBallslUI!;
            // Create comes before the cover goes, so both are awaited; otherwise a test could act
            // on a level that is still hidden.
            Assert.True(T.Runner.Until(() => Manager.gameState == GameState.Create && Manager.Restart_UI?.activeSelf == false, 5f));

            // The first level's own coin zones would lower the coin floor; each test adds the ones it needs.
            foreach (var zone in Manager.level!.GetComponentsInChildren<DetectionZone>().Where(z => z.coinAdd))
            {
                zone.gameObject.SetActive(false);
            }
        }

        public MovingBall Ball => Manager.movingBall!;

        /// <summary>
        /// The first child of each life is the part switched on and off, so the array reads as the
        /// lit lives in display order.
        /// </summary>
        public bool[] Indicators => Manager.healths.Select(h => h.transform.GetChild(0).gameObject.activeSelf).ToArray();

        public void Play()
        {
            Manager.TapToPlay();
            T.Frames(2);
        }

        /// <summary>Finishes the level and waits for the level-complete screen.</summary>
        public void Finish()
        {
            Manager.GameComplete(0.1f);
            Assert.True(T.Runner.Until(() => Manager.uiID == 5, 2f));
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The written value is limited to 0 through 5: 7 is kept as 5 with all five lit, and -2 as 0
    /// with none lit.
    /// </summary>
    [Theory]
    [InlineData(3, 3, new[] { true, true, true, false, false })]
    [InlineData(7, 5, new[] { true, true, true, true, true })]
    [InlineData(-2, 0, new[] { false, false, false, false, false })]
    public void Lives_are_clamped_to_the_display_and_none_left_hides_the_ball_behind_the_no_balls_panel(int written, int kept, bool[] shown)
    {
        using var g = new Game();
        // One assignment does all the work: the setter limits the value, redraws the lives and
        // switches the panel and the ball, so no frame is needed before the checks.
        g.Manager.health = written;

        Assert.Equal(kept, g.Manager.health);
        Assert.Equal(shown, g.Indicators);
        Assert.Equal(kept == 0, g.NoBalls.activeSelf);
        Assert.Equal(kept != 0, g.Ball.gameObject.activeSelf);
        if (kept == 0)
        {
            // With no lives left the native ad takes the banner's place, so the two must not show
            // together.
            Assert.True(TKSDKManager.Instance!.isNativeAdShown);
            Assert.False(TKSDKManager.Instance.isBannerShown);
        }
    }

    [Fact]
    public void Lives_never_change_in_a_bonus_level_and_are_switched_off_with_no_first_lives()
    {
        using var g = new Game();
        g.Manager.level!.levelType = LevelType.BONUS;
        // The write is dropped in a bonus level, so the count stays at the initial 5 while the
        // display is hidden.
        g.Manager.health = 2;
        Assert.Equal(5, g.Manager.health);
        Assert.False(g.Display.activeSelf);

        g.Manager.level.levelType = LevelType.NORMAL;
        g.Manager.health = 4;
        Assert.True(g.Display.activeSelf);
        // A first-lives value of 0 turns lives off in a normal level too: the 1 written next is
        // ignored and the earlier 4 remains.
        g.Manager.healthFirst = 0;
        g.Manager.health = 1;
        Assert.Equal(4, g.Manager.health);
        Assert.False(g.Display.activeSelf);
    }

    [Fact]
    public void A_death_puts_the_ball_back_on_its_checkpoint_with_one_life_fewer_and_the_tap_prompt_over_the_game_bar()
    {
        using var g = new Game();
        var start = g.Ball.transform.position;
        g.Play();
        // Moves the ball 8 units away, so that the distance check below can pass only if the
        // restart really puts it back.
        g.Ball.transform.position = start + new Vector3(0, 0, 8);
        g.T.Frames(3);
        float clock = g.Manager.levelTime;

        g.Manager.RestartNow(null);

        Assert.Equal(GameState.Create, g.Manager.gameState);
        Assert.True(g.Manager.gamePause);
        Assert.Equal(1, g.Manager.uiID);
        Assert.Equal(4, g.Manager.health);
        Assert.True(g.Manager.skipLevelMenuActive);
        Assert.True(Vector3.Distance(start, g.Ball.transform.position) < 0.05f);
        g.T.Frames(30);
        Assert.True(g.Manager.levelTime > clock, "the level clock keeps running after a death");

        // A second death request while the ball waits for the tap does nothing.
        g.Manager.RestartNow(null);
        Assert.Equal(4, g.Manager.health);

        g.Manager.TapToPlay();
        Assert.Equal(GameState.Play, g.Manager.gameState);
        Assert.Equal(2, g.Manager.uiID);
    }

    [Fact]
    public void The_death_that_leaves_three_lives_shows_the_zones_interstitial_and_a_death_at_none_shows_nothing()
    {
        using var g = new Game();
        var ad = new GameObject("Ad").AddComponent<RewardCoin>();
        int interstitials = 0;
        // The ad's close event is what the test counts as one interstitial shown.
        ad.closeEvt.AddListener(() => interstitials++);
        var requests = new List<int>();
        // Five lives run 4, 3, 2, 1, 0 over the first five deaths, and the sixth happens at none.
        // The second death leaves three, so the running count goes to 1 there and must stay at 1.
        for (int death = 1; death <= 6; death++)
        {
            g.Play();
            g.Manager.RestartNow(ad);
            requests.Add(interstitials);
            // Reaching zero lives hides the ball, so it is switched on again to let the sixth
            // round start with an active one.
            g.Manager.movingBall!.gameObject.SetActive(true);
        }

        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1 }, requests);
        Assert.Equal(0, g.Manager.health);
    }

    [Fact]
    public void A_fall_after_the_finish_hides_the_ball_and_costs_nothing()
    {
        using var g = new Game();
        g.Play();
        g.Manager.GameComplete(3.5f);
        // The level is already Complete, so the fall takes the branch that only hides the ball: no
        // restart and no life lost.
        g.Manager.Restart(null, false, false);

        Assert.False(g.Ball.gameObject.activeSelf);
        Assert.Equal(5, g.Manager.health);
        Assert.Equal(GameState.Complete, g.Manager.gameState);
    }

    [Fact]
    public void A_slice_bursts_the_ball_for_two_seconds_and_drops_further_deaths_until_it_restarts()
    {
        using var g = new Game();
        g.Play();
        // With the last argument true the restart is put off: the state becomes Create at once,
        // but the life is taken only when the wait ends.
        g.Manager.Restart(null, false, true);
        Assert.True(g.Manager.IsRestartWaiting);
        Assert.Equal(GameState.Create, g.Manager.gameState);
        Assert.False(g.Ball.transform.GetChild(0).gameObject.activeSelf, "the model is hidden while the pieces fly");

        g.Manager.Restart(null, false, true);
        // The checks fall on either side of the two seconds, at 1.9 and 2.1. Had the repeated
        // request counted as well, 3 lives would be left instead of 4.
        g.T.Runner.Seconds(1.9f);
        Assert.Equal(5, g.Manager.health);
        g.T.Runner.Seconds(0.2f);

        Assert.False(g.Manager.IsRestartWaiting);
        Assert.Equal(4, g.Manager.health);
        Assert.True(g.Ball.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(1, g.Manager.uiID);
    }

    [Fact]
    public void Restarting_now_during_the_burst_ends_the_wait_on_its_next_frame()
    {
        using var g = new Game();
        g.Play();
        g.Manager.Restart(null, false, true);
        g.T.Frames(5);
        // The state is Create already, which makes RestartNow do nothing when the ball waits for
        // the tap, but a pending burst lets it through. It logs the warning straight away, and the
        // wait itself ends in a later frame.
        g.Manager.RestartNow(null);

        Assert.Contains(g.T.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "restartExit");
        g.T.Frames(2);
        Assert.False(g.Manager.IsRestartWaiting);
        // One life in total: the abandoned wait must not take a second one.
        Assert.Equal(4, g.Manager.health);
    }

    /// <summary>
    /// The payment is the larger of the collected coins and a floor, which is 100 with no coin zone
    /// left in the level and 50 with one left. So 0 becomes 100 or 50, 70 beats the floor of 50,
    /// and 130 beats 100.
    /// </summary>
    [Theory]
    [InlineData(0, false, 100)]
    [InlineData(0, true, 50)]
    [InlineData(70, true, 70)]
    [InlineData(130, false, 130)]
    public void The_level_end_pays_at_least_the_coin_floor_into_the_wallet_and_saves_the_next_level(int collected, bool coinZoneLeft, int paid)
    {
        using var g = new Game();
        if (coinZoneLeft)
        {
            var zone = new GameObject("Coin").AddComponent<DetectionZone>();
            zone.coinAdd = true;
            // The zone has to sit under the level to lower the floor; the level's own coin zones
            // were switched off by the Game constructor.
            zone.transform.SetParent(g.Manager.level!.transform, false);
        }

        g.Play();
        // With both flags false the coins go to the level's collected count and not to the wallet,
        // which is paid at the finish.
        g.Manager.CoinsAddManegerOrUI(collected, false, false);
        g.Finish();

        Assert.Equal(paid, g.Manager.coinsCollected);
        Assert.Equal(paid, CoinManager.Instance!.coins);
        // The default of -1 makes a key that was never saved fail the check, here and for the two
        // keys below.
        Assert.Equal(paid, g.T.Engine.Prefs.GetInt("COINS", -1));
        Assert.Equal(1, g.Manager.levelId);
        Assert.Equal(1, g.T.Engine.Prefs.GetInt("LEVEL", -1));
        Assert.Equal(5, g.T.Engine.Prefs.GetInt("HEALTH_KEY", -1));
        Assert.Equal(GameState.Complete, g.Manager.gameState);
        Assert.False(g.Manager.levelTimeStart);
    }

    [Fact]
    public void A_negative_collected_count_at_the_level_end_pays_nothing_and_is_reported()
    {
        using var g = new Game();
        g.Play();
        // Takes the collected count from 0 to -5. A negative count skips the floor, so the result
        // is 0 and not the 100 that an empty count would earn.
        g.Manager.CoinsRemoveOnlyUI(5);
        g.Finish();

        Assert.Equal(0, g.Manager.coinsCollected);
        Assert.Equal(0, CoinManager.Instance!.coins);
        Assert.Contains(g.T.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "anaaa");
    }

    [Fact]
    public void The_paid_coins_are_shared_among_each_group_of_coin_animations_the_last_one_taking_the_rest()
    {
        using var g = new Game();
        var panel = new GameObject("Complete");
        // Replaces the screens' own panel, so that the groups built below are the ones that
        // receive shares.
        g.Manager.completeUI = panel;
        List<ButtonCoinAnimUI> Group(string name, int n)
        {
            var parent = new GameObject(name);
            parent.transform.SetParent(panel.transform, false);
            return Enumerable.Range(0, n).Select(i =>
            {
                var coin = new GameObject("Coin" + i, i % 2 == 0);
                coin.transform.SetParent(parent.transform, false);
                return coin.AddComponent<ButtonCoinAnimUI>();
            }).ToList();
        }

        var three = Group("Burst", 3);
        var five = Group("Claim", 5);
        g.Play();
        g.Manager.CoinsAddManegerOrUI(107, false, false);
        g.Finish();

        // Each group shares out the full 107 by itself. 107 / 3 is 35, and the last coin takes 107
        // - 70 = 37; 107 / 5 is 21, and the last takes 107 - 84 = 23.
        Assert.Equal(new[] { 35, 35, 37 }, three.Select(c => c.coin));
        Assert.Equal(new[] { 21, 21, 21, 21, 23 }, five.Select(c => c.coin));
        Assert.All(three.Concat(five), c => Assert.Equal(1, c.multiply));
    }

    [Fact]
    public void A_claim_with_multiplier_three_credits_the_difference_and_a_replay_takes_it_all_back()
    {
        using var g = new Game();
        g.Play();
        g.Finish();
        Assert.Equal(100, CoinManager.Instance!.coins);

        // The finish has paid 100 already, so tripling it adds only 200 to reach 300.
        g.Manager.SetCoinClaim(3, true, true);
        Assert.Equal(300, CoinManager.Instance.coins);
        Assert.Equal(300, g.Manager.coinsCollected);

        // The replay has to take back the claimed total of 300, not just the first 100, and it
        // returns the id from 1 to 0.
        g.Manager.ReplayLevel();
        Assert.Equal(0, CoinManager.Instance.coins);
        Assert.Equal(0, g.Manager.levelId);
    }

    [Fact]
    public void Coin_zones_count_into_the_collected_label_and_landing_coins_count_the_screen_counter_up()
    {
        using var g = new Game();
        var collected = new GameObject("Collected").AddComponent<Rollway.Engine.UI.TextLabel>();
        var counter = new GameObject("Coins").AddComponent<Rollway.Engine.UI.TextLabel>();
        g.Manager.coinCollectedText = collected;
        g.Manager.coinText = counter;

        g.Manager.CoinsAddManegerOrUI(10, false, false);
        g.Manager.CoinsAddManegerOrUI(10, false, false);
        Assert.Equal("+20", collected.text);
        Assert.Equal(0, CoinManager.Instance!.coins);

        // With the first flag true only the counter on the screen goes up; the wallet stays at 0.
        g.Manager.CoinsAddManegerOrUI(4, true, false);
        Assert.Equal("4", counter.text);
        Assert.Equal(0, CoinManager.Instance.coins);

        // This call raises both: the counter goes from 4 to 10, while the wallet gets just these
        // 6.
        g.Manager.CoinsAddManegerAndUI(6);
        Assert.Equal("10", counter.text);
        Assert.Equal(6, CoinManager.Instance.coins);
    }

    [Fact]
    public void The_first_level_appears_at_once_and_a_rebuilt_one_dissolves_the_captured_frame_over_half_a_second()
    {
        using var g = new Game();
        var image = g.Manager.Restart_UI!.transform.GetChild(0).GetComponent<ScreenImage>()!;
        g.Manager.RestartLevel();

        var powers = new List<float>();
        // The condition also records the dissolve value on each check until the cover is switched
        // off, which gives the whole course of the fade.
        Assert.True(g.T.Runner.Until(() =>
        {
            powers.Add(image.material!.GetFloat(ScreenImage.DissolvePower));
            return !g.Manager.Restart_UI.activeSelf;
        }, 3f));

        // A value between the two ends shows that the picture fades gradually; a cover that simply
        // vanished would leave none in this range.
        Assert.Contains(powers, p => p > 0.5f && p < 2.5f);
        Assert.Equal(0f, image.material!.GetFloat(ScreenImage.DissolvePower));
        Assert.Equal(GameState.Create, g.Manager.gameState);
        // Restarting the level from outside a death costs no life.
        Assert.Equal(5, g.Manager.health);
    }

    /// <summary>
    /// The player's number counts from 1 and the id from 0, so "3" gives 2 and " 12 " gives 11
    /// despite the spaces. Text that is no number leaves the id at the 0 the scene started with.
    /// </summary>
    [Theory]
    [InlineData("3", 2)]
    [InlineData(" 12 ", 11)]
    [InlineData("", 0)]
    [InlineData("two", 0)]
    public void The_level_chooser_takes_a_level_number_and_ignores_anything_else(string text, int levelId)
    {
        using var g = new Game();
        var field = new GameObject("Field").AddComponent<Rollway.Engine.UI.TextLabel>();
        field.text = text;
        g.Manager.LevelSelect(field);
        Assert.Equal(levelId, g.Manager.levelId);
    }
}
