/*
 * Runs the desktop ads inside the game through DesktopAdGame, whose Calls list takes one entry per
 * callback, so comparing the list checks which callbacks came, how many and in what order. A test
 * waits until an ad is loaded, asks for it, then moves frames on with Until or Frames, because
 * countdowns, loads and cool-downs advance with the frames. It then reads the ad screen, the held
 * clock, the sound and the saved counters. The allocation test alone uses a bare engine in place
 * of the game.
 */
using com.qev.game;
using Nimbo;
using System.Numerics;
using Rollway.Engine.Input;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.ads;

/// <summary>
/// The desktop channel's simulated ads in the running game: a rewarded video pays only at the end of its countdown,
/// an interstitial closes only after its own, time and sound stand still beneath them, and every request ends in
/// exactly one callback, however it ends.
/// </summary>
public class DesktopAdPlayTests
{
    /// <summary>
    /// Short enough to sit through, yet long enough to look inside a countdown: 1.5 s into the 3 s
    /// video about 1.5 s are still left.
    /// </summary>
    private static readonly DesktopAdSettings Quick = new() { RewardedSeconds = 3, InterstitialCloseSeconds = 2, LoadSeconds = 0.2f };

    [Fact]
    public void A_rewarded_video_pays_at_the_end_of_its_countdown_while_game_time_sound_and_the_screen_beneath_stand_still()
    {
        using var g = new DesktopAdGame(Quick);
        g.WaitForVideo();
        float gameTime = g.S.T.Time.time;
        int menu = g.S.Game.uiID;

        g.AskReward();
        double opened = g.Now;
        Assert.True(g.Screen.isOpen);
        Assert.Equal(DesktopAdKind.Rewarded, g.Screen.kind);
        Assert.True(g.Screen.closeButton!.isActiveAndEnabled);

        // Half-way, nothing is paid; a drag on the ad never reaches the game beneath.
        Assert.False(g.S.Until(() => g.Calls.Count > 0, 1.5f));
        var input = InputState.Of(g.S.T.Engine);
        var at = new Vector2(540, 1200);
        input.SetMousePosition(at);
        // The press is queued, so a frame has to run before it could show; the release further
        // down gets its own frame so that no button stays down for the rest of the test.
        input.QueueMouseButton(0, true, at);
        g.S.T.Frame();
        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButton(0));
        input.QueueMouseButton(0, false, at);
        g.S.T.Frame();
        Assert.Equal(menu, g.S.Game.uiID);
        Assert.True(g.S.T.Time.isHeld);
        Assert.True(g.AudioPaused);
        Assert.Equal(gameTime, g.S.T.Time.time);
        // The 3 s countdown less the 1.5 s wait and the two input frames leaves just under 1.5 s.
        Assert.InRange(g.Screen.remaining, 0.1f, 1.6f);

        Assert.True(g.S.Until(() => !g.Screen.isOpen, 3f));
        // Measured on the unscaled clock, since game time is held while the ad is up; 3 s with
        // 0.05 s to spare either way.
        Assert.InRange(g.Now - opened, 2.95, 3.05);
        Assert.Equal(["reward paid"], g.Calls);
        Assert.Equal(1, g.S.T.Engine.Prefs.GetInt(TKSDKManager.RewardVideoTimesKey, 0));
        Assert.False(g.S.T.Time.isHeld);
        Assert.False(g.AudioPaused);
        g.S.T.Frame();
        Assert.True(g.S.T.Time.time > gameTime);

        // Paid, the video closes the interstitials for 40 s and lets the next video show soon.
        Assert.False(g.Mediation.interstitialShowReady || g.Mediation.interstitialShowReadyRewarded);
        // Loading the next video must not call the finished request's callbacks again, so the list
        // is compared once more after a few frames.
        g.WaitForVideo();
        g.S.T.Frames(5);
        Assert.Equal(["reward paid"], g.Calls);
    }

    [Fact]
    public void Closing_a_video_before_its_end_fails_it_and_a_second_request_meanwhile_is_refused_at_once()
    {
        using var g = new DesktopAdGame(Quick);
        g.WaitForVideo();
        g.AskReward("first");
        // The later requests have to fall inside the first video's countdown, or they would not
        // meet an open ad.
        g.S.T.Frames(30);

        g.AskReward("second");
        g.AskInterstitial();
        // An interstitial request has a single callback, so a refusal is reported as closed, where
        // the refused video reports failed.
        Assert.Equal(["second failed", "interstitial closed"], g.Calls);
        Assert.True(g.Screen.isOpen);

        g.S.Click(g.Screen.closeButton!);
        Assert.Equal(["second failed", "interstitial closed", "first failed"], g.Calls);
        Assert.False(g.Screen.isOpen);
        Assert.Equal(0, g.S.T.Engine.Prefs.GetInt(TKSDKManager.RewardVideoTimesKey, 0));
        // Runs on after the close, so that a late payment from the abandoned countdown would show
        // up as a fourth call.
        g.S.T.Frames(300);
        Assert.Equal(3, g.Calls.Count);
    }

    [Fact]
    public void Pressing_the_call_to_action_tells_the_controller_and_the_video_runs_on_to_pay()
    {
        using var g = new DesktopAdGame(Quick);
        g.WaitForVideo();
        int clicks = 0;
        g.Mediation.RewardedOnAdClicked += () => clicks++;
        g.AskReward();
        g.S.Click(g.Screen.actionButton!);

        Assert.Equal(1, clicks);
        Assert.True(g.Screen.isOpen);
        Assert.True(g.S.Until(() => !g.Screen.isOpen, 4f));
        Assert.Equal(["reward paid"], g.Calls);
    }

    [Fact]
    public void A_running_countdown_allocates_nothing_per_frame()
    {
        // On a bare engine, where nothing but the ad screen runs: the game's own frames are not what is measured here.
        using var g = new publisher.FacadeGame(AppChannel.Desktop);
        // Read for its effect alone, before the current ad screen is taken.
        _ = g.Sdk;
        var screen = DesktopAdScreen.Current!;
        screen.Show(DesktopAdKind.Rewarded, 120, _ => { });
        // The first 90 frames let one-time allocations happen before the measured 120; the 120 s
        // countdown must outlast them all, which the last check confirms.
        g.T.Frames(90);
        Assert.Equal(0, Rollway.Testing.SteadyAllocation.Bytes(() => g.T.Frames(120)));
        Assert.True(screen.isOpen);
    }

    [Fact]
    public void With_nothing_to_fill_every_request_ends_at_once_and_the_game_runs_on()
    {
        // A fill of 0 makes the loads fail. The level and play time already satisfy the
        // interstitial rules, so the missing ad is what ends that request.
        using var g = new DesktopAdGame(Quick with { InterstitialFill = 0, RewardedFill = 0 }, levelId: 5, playTime: 100);
        // A retry count above 0 shows that a load of that kind has been tried and has failed, so
        // the requests do not merely come too early.
        Assert.True(g.S.Until(() => g.Mediation.rewardedRetryAttempt > 0 && g.Mediation.interstitialRetryAttempt > 0, 5f));

        g.AskReward();
        g.AskInterstitial();
        Assert.Equal(["reward failed", "interstitial closed"], g.Calls);
        Assert.False(g.Screen.isOpen);
        Assert.False(g.S.T.Time.isHeld);
    }

    [Theory]
    [InlineData("scene change")]
    [InlineData("quit")]
    [InlineData("screen destroyed")]
    public void An_ad_up_when_the_scene_changes_or_the_game_quits_ends_failed_and_gives_back_time_and_sound(string how)
    {
        using var g = new DesktopAdGame(Quick);
        g.WaitForVideo();
        g.AskReward();
        g.S.T.Frames(20);
        Assert.True(g.Screen.isOpen);

        if (how == "quit")
        {
            g.S.T.Engine.Quit();
        }
        else if (how == "screen destroyed")
        {
            Rollway.Engine.SceneObject.Destroy(g.Screen.gameObject);
            // Destruction is given a frame before the checks, whereas quitting and loading a scene
            // must have ended the ad by the time their calls return.
            g.S.T.Frame();
        }
        else
        {
            g.S.T.Engine.Scenes.Register("Empty", _ => { });
            g.S.T.Engine.Scenes.LoadScene("Empty");
        }

        Assert.Equal(["reward failed"], g.Calls);
        Assert.False(g.Screen.isOpen);
        Assert.False(g.S.T.Time.isHeld);
        Assert.False(g.AudioPaused);
        // Gives the ended ad time to call back a second time, which the single-entry check would
        // catch.
        g.S.T.Frames(300);
        Assert.Single(g.Calls);
        if (how == "screen destroyed")
        {
            // With no screen to show on, later requests end at once.
            g.AskReward("later");
            Assert.Equal(["reward failed", "later failed"], g.Calls);
            Assert.False(g.S.T.Time.isHeld);
        }
    }

    [Fact]
    public void An_ad_over_the_pause_menu_leaves_the_game_paused_when_it_goes()
    {
        using var g = new DesktopAdGame(Quick);
        g.WaitForVideo();
        g.S.Click(g.S.Game.pauseUI!.GetComponent<Button>()!);
        Assert.Equal(0f, g.S.T.Time.timeScale);

        g.AskReward();
        // The countdown runs out although the time scale is 0, and the scale is still 0
        // afterwards: the ad's hold on time is separate from the pause and must not reset it.
        Assert.True(g.S.Until(() => !g.Screen.isOpen, 4f));
        Assert.Equal(["reward paid"], g.Calls);
        Assert.Equal(0f, g.S.T.Time.timeScale);
    }

    [Fact]
    public void An_interstitial_from_level_four_closes_after_its_countdown_and_keeps_the_next_one_away_for_30_seconds()
    {
        // Level ids count from 0, so id 3 is level four; with 100 as play time the interstitial is
        // allowed.
        using var g = new DesktopAdGame(Quick, levelId: 3, playTime: 100);
        Assert.True(g.S.Until(() => NimboSdk.Instance.GetIntersFlag(), 5f));

        g.AskInterstitial();
        Assert.True(g.Screen.isOpen);
        // A rewarded video can be closed from the start, but an interstitial offers its button
        // only when the 2 s have run out, and then stays up until it is pressed.
        Assert.False(g.Screen.closeButton!.isActiveAndEnabled);
        Assert.True(g.S.Until(() => g.Screen.closeButton.isActiveAndEnabled, 3f));
        Assert.InRange(g.Screen.remaining, 0f, 0f);
        Assert.Empty(g.Calls);
        Assert.True(g.Screen.isOpen);

        g.S.Click(g.Screen.closeButton);
        double closed = g.Now;
        Assert.Equal(["interstitial closed"], g.Calls);
        Assert.Equal(1, g.S.T.Engine.Prefs.GetInt(TKSDKManager.FullScreenTimesKey, 0));

        // The next one is loaded within a moment, but the gate stays shut for 30 s of real time.
        Assert.True(g.S.Until(() => g.Mediation.interstitialLoaded, 2f));
        // The wait is cut by the time the reload has taken since the close: if that was 0.2 s,
        // 29.3 s are left, so the check always stops at 29.5 s and the next one finds the gate
        // opening at about 30 s.
        Assert.False(g.S.Until(() => NimboSdk.Instance.GetIntersFlag(), 29.5f - (float)(g.Now - closed)));
        Assert.True(g.S.Until(() => NimboSdk.Instance.GetIntersFlag(), 1f));
        Assert.InRange(g.Now - closed, 29.9, 30.1);
    }

    [Fact]
    public void Level_two_shows_no_interstitial_whatever_is_loaded()
    {
        using var g = new DesktopAdGame(Quick, levelId: 1, playTime: 100);
        // Waiting for the load first makes the level rule the reason for the refusal, not a
        // missing ad.
        Assert.True(g.S.Until(() => g.Mediation.interstitialLoaded, 5f));
        g.AskInterstitial();
        Assert.Equal(["interstitial closed"], g.Calls);
        Assert.False(g.Screen.isOpen);
        // The closed callback also comes when nothing was shown, so the saved count is what proves
        // that no ad appeared.
        Assert.Equal(0, g.S.T.Engine.Prefs.GetInt(TKSDKManager.FullScreenTimesKey, 0));
    }

    [Fact]
    public void The_banner_and_the_native_panel_follow_the_game_screens()
    {
        using var g = new DesktopAdGame(Quick);
        // The helper's constructor has already tapped to play, so the banner belongs to a level in
        // play and the native panel to the screen after its finish.
        Assert.True(g.Screen.isBannerShown);
        Assert.False(g.Screen.isNativeShown);
        g.S.Finish();
        Assert.True(g.Screen.isNativeShown);
        Assert.False(g.Screen.isBannerShown);
    }
}
