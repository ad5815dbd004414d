/*
 * Drives RewardCoin directly, calling its public methods and ad callbacks in the order an ad would
 * cause them. CoinGroups supplies a bare engine with a wallet and coin icons for the grant tests,
 * while GameScreens supplies the game where the open-ad flag or the level matters. Event listeners
 * write down the state at the moment they run, because some flags change again before the call
 * returns. The outcome tests set failure, click or reward first and close last, since closing is
 * what reports and clears them.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Game.Tests.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.ads;

/// <summary>The game side of rewarded videos and interstitials: its coin grant, its requests and its outcome report.</summary>
public class RewardCoinTests
{
    /// <summary>A wallet and an ad component whose coin group has one parent per entry of <paramref name="groups"/>.</summary>
    private sealed class CoinGroups : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly CoinManager Wallet;
        public readonly RewardCoin Ad;
        public readonly List<List<ButtonCoinAnimUI>> Icons = [];

        public CoinGroups(params int[] groups)
        {
            // The objects below are created without naming an engine, so this one has to be
            // current first.
            T.Engine.MakeCurrent();
            Wallet = new GameObject("Managers").AddComponent<CoinManager>();
            // The group starts hidden, so its active state after AddCoins shows that the grant
            // turned it on.
            var root = new GameObject("Coins", active: false);
            for (int g = 0; g < groups.Length; g++)
            {
                var parent = new GameObject("Group_" + g);
                parent.transform.SetParent(root.transform, false);
                var icons = new List<ButtonCoinAnimUI>();
                for (int i = 0; i < groups[g]; i++)
                {
                    // Odd icons start inactive and must still get a share: of three icons, Coin_1
                    // is hidden and is expected to hold 3 of 10 coins.
                    var icon = new GameObject("Coin_" + i, active: i % 2 == 0);
                    icon.transform.SetParent(parent.transform, false);
                    icons.Add(icon.AddComponent<ButtonCoinAnimUI>());
                }

                Icons.Add(icons);
            }

            Ad = new GameObject("Ad").AddComponent<RewardCoin>();
            Ad.coinsGroup = root;
            T.Frame();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Each row is the amount, the icons per group and the expected shares. The division is whole
    /// and the last icon takes the remainder: 10 over 3 gives 3, 3 and 10 - 6 = 4, while 2 over 3
    /// gives 0, 0 and 2. Groups do not split the amount between them, so 10 over groups of 3 and 2
    /// puts 10 in each.
    /// </summary>
    public static TheoryData<int, int[], int[][]> Shares => new()
    {
        { 10, [3], [[3, 3, 4]] },
        { 10, [1], [[10]] },
        { 2, [3], [[0, 0, 2]] },
        { 10, [3, 2], [[3, 3, 4], [5, 5]] },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void Coins_granted_with_a_flight_give_every_icon_group_the_whole_amount_and_credit_the_wallet_once(int coin, int[] groups, int[][] shares)
    {
        using var c = new CoinGroups(groups);
        c.Ad.AddCoins(coin);
        // The flights get time to land, so a second credit made on arrival would show in the
        // wallet.
        c.T.Frames(120);

        Assert.Equal(shares, c.Icons.Select(g => g.Select(i => i.coin).ToArray()).ToArray());
        Assert.All(c.Icons.SelectMany(g => g), i => Assert.Equal(1, i.multiply));
        // Credited once, at once; the icons that flew meanwhile only move the on-screen counter.
        Assert.Equal(coin, c.Wallet.coins);
        Assert.True(c.Ad.coinsGroup!.activeSelf);
    }

    [Fact]
    public void With_no_ad_available_an_interstitial_closes_at_once_and_a_rewarded_video_fails_without_paying()
    {
        using var s = new GameScreens();
        var ad = new GameObject("Ad").AddComponent<RewardCoin>();
        s.T.Frame();
        var seen = new List<string>();
        // The close event runs while the game still counts the ad as open but after the
        // interstitial flag is cleared; the open flag drops only once the listeners have run.
        ad.closeEvt.AddListener(() => seen.Add($"close open={s.Game.isAdOpen} showing={ad.isShowInterstitial}"));
        // A reward would add a second entry and break the exact list comparisons below.
        ad.rewardEvt.AddListener(() => seen.Add("reward"));

        ad.ShowInterstitial();
        Assert.Equal(["close open=True showing=False"], seen);
        Assert.False(ad.isShowInterstitial);
        Assert.False(s.Game.isAdOpen);

        seen.Clear();
        ad.ShowRewardBasedVideo();
        Assert.Equal(["close open=True showing=False"], seen);
        Assert.False(s.Game.isAdOpen);
        Assert.False(ad.isShowRewardBased);
        Assert.False(ad.isRewarded);
        // A time counted from the start of the program would fall far below this bound.
        Assert.True(ad._lastClickTime > 1_700_000_000, "the request time is Unix seconds");

        // A second press after the failure asks again: nothing was left pending.
        seen.Clear();
        ad.ShowRewardBasedVideo();
        Assert.Single(seen);
    }

    [Fact]
    public void Starting_fires_the_button_event_once_and_a_disabled_component_leaves_no_ad_open()
    {
        using var s = new GameScreens();
        // The object is inactive while the listener is attached, so the event cannot fire before
        // anyone is counting.
        var go = new GameObject("Ad", active: false);
        var ad = go.AddComponent<RewardCoin>();
        int enabled = 0;
        ad.enableButtonEvt.AddListener(() => enabled++);
        go.SetActive(true);
        s.T.Frame();
        // Enabling a second time must not count as another start, so the event total stays at 1.
        go.SetActive(false);
        go.SetActive(true);
        s.T.Frame();
        Assert.True(ad.isStarted);
        Assert.Equal(1, enabled);

        s.Game.AdOpen(true);
        go.SetActive(false);
        Assert.False(s.Game.isAdOpen);
    }

    /// <summary>
    /// Failure wins over a click: the first two rows differ only in the click and expect the same
    /// single event. Without a failure a second event follows, with clicked or watched as its
    /// result.
    /// </summary>
    [Theory]
    [InlineData(true, true, LevelType.NORMAL, "fail", null, "normal")]
    [InlineData(true, false, LevelType.NORMAL, "fail", null, "normal")]
    [InlineData(false, true, LevelType.BONUS, "start", "clicked", "bonus")]
    [InlineData(false, false, LevelType.NORMAL, "start", "watched", "normal")]
    public void The_interstitial_outcome_reports_a_failure_alone_and_otherwise_how_it_was_watched(bool failed, bool clicked, LevelType type, string started, string? watched, string levelType)
    {
        using var s = new GameScreens(levelId: 3);
        var events = new AnalyticsRecorder(readyAtStart: true);
        AppMetrica.Instance!.Attach(events);
        s.Game.levelType = type;
        var ad = new GameObject("Ad").AddComponent<RewardCoin>();
        ad.placement = "restart";
        if (failed)
        {
            ad.InterstitialOnAdFailedToLoad();
        }

        if (clicked)
        {
            ad.InterstitialOnClicked();
        }

        ad.InterstitialOnAdClosed();

        // Other events may be recorded too, so only those with the video prefix are compared, in
        // the order they were sent.
        var videos = events.Events.Where(e => e.Name.StartsWith("video_ads", StringComparison.Ordinal)).ToList();
        Assert.Equal(watched == null ? ["video_ads_started"] : ["video_ads_started", "video_ads_watch"], videos.Select(e => e.Name));
        var start = videos[0].Parameters.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(("interstitial", "restart", started), (start["ad_type"].Text, start["placement"].Text, start["result"].Text));
        if (watched != null)
        {
            var watch = videos[1].Parameters.ToDictionary(p => p.Key, p => p.Value);
            Assert.Equal(watched, watch["result"].Text);
            Assert.Equal(levelType, watch["level_type"].Text);
            // The cast compares typed values, so the level number must be reported as a number and
            // not as text.
            Assert.Equal((AnalyticsValue)3, watch["level_number"]);
            Assert.Equal((AnalyticsValue)true, watch["level_random"]);
        }

        // Closing resets both flags, so the next interstitial does not inherit this outcome.
        Assert.False(ad.failInterstitial);
        Assert.False(ad.clickedInterstitial);
    }

    [Fact]
    public void The_rewarded_outcome_flags_mark_the_reward_for_good_and_clear_the_rest_on_close()
    {
        using var t = new TestEngine();
        t.Engine.MakeCurrent();
        var ad = new GameObject("Ad").AddComponent<RewardCoin>();
        ad.RewardBasedOnAdFailedToDisplay();
        ad.RewardBasedClicked();
        ad.RewardBasedOnAdReward();
        ad.RewardBasedOnAdClosed();

        // RewardRewardBased was set by the reward and is cleared with the others; only isRewarded
        // outlives the close.
        Assert.Equal((false, false, false, true), (ad.failRewardBased, ad.clickedRewardBased, ad.RewardRewardBased, ad.isRewarded));
    }
}
