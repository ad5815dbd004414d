/*
 * Checks TKSDKManager against a recording channel, with the clocks and stored counters controlled
 * by the AdService fixture. A test seeds the counters through the fixture's constructor, sends a
 * request or a native message, and then reads preferences, logged lines, callbacks and reported
 * milestones. The listener actions are static, so they're assigned after the fixture is built and
 * cleared when it is disposed. Time is never waited for: tests set Now for the wall clock and
 * Clock for the monotonic one.
 */
using com.qev.game;
using Nimbo;
using Rollway.Engine;

namespace Rollway.Game.Tests.ads;

/// <summary>The ad placement service: its requests, the watch counters and their milestones, native messages and the foreground clock.</summary>
public class AdPlacementServiceTests
{
    [Fact]
    public void The_first_start_is_stamped_once_and_a_later_start_keeps_the_stamp()
    {
        using var s = new AdService();
        Assert.Equal(s.Now, s.Pref(TKSDKManager.FirstLoginKey));
        Assert.Contains("登录成功", s.G.Info);

        var prefs = s.G.T.Engine.Prefs;
        int first = s.Now;
        // One day later, so a stamp written again would differ from the first.
        s.Now += 86_400;
        SceneObject.Destroy(s.Ads.gameObject);
        // Lets the destruction take effect before a second service starts on the same preferences.
        s.G.T.Frame();
        // Created inactive so that its clock is in place before activation starts it.
        var again = new GameObject("Again", active: false).AddComponent<TKSDKManager>();
        again.unixNow = () => s.Now;
        again.gameObject.SetActive(true);
        Assert.Equal(first, again._first_login_timestame);
        Assert.Equal(first, prefs.GetInt(TKSDKManager.FirstLoginKey, 0));
    }

    /// <summary>
    /// Each ad adds one to its own counter, and the highest milestone that both counters then reach
    /// is the one considered. From 1 and 4, an interstitial gives 1 and 5 and fires event 1; from 0
    /// and 7 it is the rewarded ad that completes it. From 4 and 10 with flag 2 set, nothing fires
    /// although flag 1 is unset: a skipped lower milestone isn't made up for.
    /// </summary>
    public static TheoryData<int, int, int[], string, int[], string?> MilestoneCases => new()
    {
        // rewarded, interstitials, already fired, the ad watched, flags after, the report
        { 1, 4, [], "interstitial", [1, 0, 0, 0], "event_1 {\"rv\":\"1\",\"iv\":\"5\"}" },
        { 0, 7, [], "rewarded", [1, 0, 0, 0], "event_1 {\"rv\":\"1\",\"iv\":\"7\"}" },
        { 4, 9, [], "interstitial", [0, 1, 0, 0], "event_2 {\"rv\":\"4\",\"iv\":\"10\"}" },
        { 4, 10, [2], "interstitial", [0, 1, 0, 0], null },
        { 2, 5, [1], "rewarded", [1, 0, 0, 0], null },
        { 6, 14, [1, 2], "interstitial", [1, 1, 1, 0], "event_3 {\"rv\":\"6\",\"iv\":\"15\"}" },
        { 7, 19, [1, 2, 3], "interstitial", [1, 1, 1, 1], "event_4 {\"rv\":\"7\",\"iv\":\"20\"}" },
    };

    [Theory]
    [MemberData(nameof(MilestoneCases))]
    public void A_milestone_fires_on_the_ad_after_which_both_counts_reach_it(int rv, int iv, int[] fired, string watched, int[] flags, string? report)
    {
        using var s = new AdService(rv, iv, fired);
        if (watched == "rewarded")
        {
            s.Ads.WatchRewardVideoFinished("");
        }
        else
        {
            s.Ads.WatchFullScreenFinished("");
        }

        Assert.Equal(flags, s.Flags);
        // A null report in the table means that no milestone event at all is expected.
        Assert.Equal(report == null ? [] : [report], s.Milestones);
    }

    [Fact]
    public void Milestone_one_fires_once_however_many_ads_follow()
    {
        // The first of the four ads brings the interstitials to 5 and fires the event; the others
        // only raise the counter to 8.
        using var s = new AdService(rewarded: 1, interstitials: 4);
        for (int i = 0; i < 4; i++)
        {
            s.Ads.WatchFullScreenFinished("");
        }

        Assert.Equal(["event_1 {\"rv\":\"1\",\"iv\":\"5\"}"], s.Milestones);
        Assert.Equal((1, 8), (s.Pref(TKSDKManager.RewardVideoTimesKey), s.Pref(TKSDKManager.FullScreenTimesKey)));
        Assert.Contains("_watch_fullscreen_times:8", s.G.Info);
    }

    [Theory]
    [InlineData(true, true, "watched")]
    [InlineData(false, true, "closed at once")]
    [InlineData(true, false, "closed at once")]
    public void An_interstitial_closes_once_and_counts_only_when_it_was_shown(bool available, bool channelShows, string outcome)
    {
        using var s = new AdService();
        s.Channel.IntersFlag = available;
        // Stands in for the channel showing an ad: it either calls the close callback at once or
        // stays silent.
        s.Channel.OnShowInters = (close, _) =>
        {
            if (channelShows)
            {
                close!();
            }
        };
        int closed = 0;

        // The request returns true in all three cases, even with nothing available, so the result
        // doesn't tell whether an ad was shown.
        Assert.True(s.Ads.ShowInterstitial(() => closed++));

        bool counted = outcome == "watched";
        // With nothing available the service closes the request itself. When the channel accepts
        // it but never calls back, closed stays 0; in neither case is a view counted.
        Assert.Equal(available && !channelShows ? 0 : 1, closed);
        Assert.Equal(counted ? 1 : 0, s.Pref(TKSDKManager.FullScreenTimesKey));
    }

    [Theory]
    [InlineData(true, "paid")]
    [InlineData(true, "failed")]
    [InlineData(false, "failed")]
    public void A_rewarded_request_ends_in_its_reward_or_its_failure_and_clears_the_reward_listeners(bool available, string outcome)
    {
        using var s = new AdService();
        s.Channel.VideoFlag = available;
        // Ends the request at once in the chosen way, with the callbacks the service handed to the
        // channel.
        s.Channel.OnShowVideo = (success, fail, _) => (outcome == "paid" ? success : fail)!();
        var calls = new List<string>();
        TKSDKManager.RewardAction = () => calls.Add("listener paid");
        TKSDKManager.RewardFailAction = () => calls.Add("listener failed");

        s.Ads.ShowReward("end", "double_coins", () => calls.Add("paid"), () => calls.Add("failed"), () => calls.Add("music"));

        // On success the request's own callback runs before the static listener. On failure only
        // the request's callback runs, and the static failure listener is dropped without being
        // called. The music callback is not expected in either case.
        Assert.Equal(outcome == "paid" ? ["paid", "listener paid"] : ["failed"], calls);
        Assert.Equal(outcome == "paid" ? 1 : 0, s.Pref(TKSDKManager.RewardVideoTimesKey));
        Assert.Null(TKSDKManager.RewardAction);
        Assert.Null(TKSDKManager.RewardFailAction);
    }

    /// <summary>
    /// Columns are the message name, the interstitials and rewarded views it adds, and the
    /// listeners it runs in order. A failed interstitial still runs the complete listener but
    /// counts nothing, and an unknown name runs nothing.
    /// </summary>
    public static TheoryData<string, int, int, string[]> Messages => new()
    {
        { "onFullScreenSuccess", 1, 0, ["success True", "complete"] },
        { "onTopOnInterstitialAdResult", 1, 0, ["complete"] },
        { "onFullScreenFail", 0, 0, ["fail", "complete"] },
        { "onReward", 0, 1, ["reward", "watch"] },
        { "AdShowFail", 0, 0, ["reward failed"] },
        { "onTopOnRewardAdStart", 0, 0, [] },
        { "onAdSuccess", 0, 0, [] },
        { "somethingElse", 0, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_native_message_runs_its_listeners_and_counts_what_was_watched(string function, int interstitials, int rewarded, string[] calls)
    {
        using var s = new AdService();
        var seen = new List<string>();
        // Every listener gets a recorder, so one that runs when it shouldn't shows up as an extra
        // entry.
        TKSDKManager._fullScreenSuccessAction = b => seen.Add("success " + b);
        TKSDKManager._fullScreenCompleteAction = () => seen.Add("complete");
        TKSDKManager._fullScreenFailAction = () => seen.Add("fail");
        TKSDKManager.RewardAction = () => seen.Add("reward");
        TKSDKManager.RewardFailAction = () => seen.Add("reward failed");
        TKSDKManager.WatchAction = () => seen.Add("watch");

        // With two dollar signs, only double braces are filled in; the single ones stay as JSON.
        s.Ads.AndroidCallGame($$"""{"function":"{{function}}","message":"","position":"p","callbackObj":0}""");

        Assert.Equal(calls, seen);
        Assert.Equal((interstitials, rewarded), (s.Pref(TKSDKManager.FullScreenTimesKey), s.Pref(TKSDKManager.RewardVideoTimesKey)));
        Assert.Contains("function:" + function, s.G.Info);
    }

    [Fact]
    public void The_native_entry_resumes_the_music_after_the_message()
    {
        using var s = new AdService();
        var seen = new List<string>();
        TKSDKManager.RewardAction = () => seen.Add("reward");
        TKSDKManager.musicResumeAction = () => seen.Add("music");
        // Only the function field is sent, so the other fields of a message may be missing.
        s.Ads.NativeCallGame("""{"function":"onReward"}""");
        Assert.Equal(["reward", "music"], seen);
    }

    [Fact]
    public void Foreground_time_adds_each_stretch_in_focus_and_a_wall_clock_jump_back_cannot_take_any_away()
    {
        using var s = new AdService();
        var engine = s.G.T.Engine;
        // Starts the measured stretch at 40 once focus returns below; what came before it adds
        // nothing to the total.
        s.Clock = 40;
        engine.SetFocused(false);
        engine.SetFocused(true);
        s.Clock = 100;
        // The wall clock goes back an hour while the monotonic clock moves on from 40 to 100. The
        // total must follow the second and gain 60.
        s.Now -= 3600;
        engine.SetFocused(false);
        Assert.Equal(60, s.Ads._totalTime);
        // Both wall-clock stamps take the moved-back time, which is why they can't serve to
        // measure the stretch.
        Assert.Equal(s.Now, s.Ads._backTime);
        Assert.Equal(s.Now, s.Ads._focusTime);

        // Out of focus nothing counts; the stretch in focus when the game quits does.
        s.Clock = 500;
        engine.SetFocused(true);
        s.Clock = 530.5;
        engine.Quit();
        // The 400 seconds out of focus are left out, and quitting closes the last stretch: 60 +
        // 30.5 is kept as 90 whole seconds.
        Assert.Equal(90, s.Ads._totalTime);
        Assert.Contains("总时长:90", s.G.Info);
    }

    [Fact]
    public void Banner_native_panel_and_game_events_go_to_the_channel()
    {
        using var s = new AdService();
        s.Ads.ShowBanner();
        s.Ads.ShowNativeAd(0);
        Assert.True(s.Ads.isBannerShown && s.Ads.isNativeAdShown);
        s.Ads.CloseNativeAd();
        s.Ads.HideBanner();
        Assert.False(s.Ads.isBannerShown || s.Ads.isNativeAdShown);

        s.Ads.GameEvent("tutorial_done");
        var (name, items, level) = Assert.Single(s.Channel.Tracked);
        Assert.Equal(("tutorial_done", EventLevel.Level_0), (name, level));
        // The event name is used again as the key of its single item, with the value 1.
        Assert.Equal(new Dictionary<string, object> { ["tutorial_done"] = 1 }, items);
    }
}
