/*
 * Tests ApplovinController by itself against a scripted network, and its level rules inside the
 * full game. Bare builds an engine with 0.05 s frames, a controller and a ScriptedNetwork that
 * answers within the load call, so the time between two loads is the controller's own delay. Tests
 * call the controller's event handlers directly to play the part of an ad, then step frames and
 * read when gates open or loads recur. Times are taken from the unscaled clock, which runs on
 * while game time is held.
 */
using com.qev.game;
using Nimbo;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Game.Tests.game;
using Rollway.Game.Tests.publisher;

namespace Rollway.Game.Tests.ads;

/// <summary>The mediation controller: consent, the readiness rules and gates, the cool-downs in real time, and load retries.</summary>
public class MediationControllerTests
{
    /// <summary>A network whose loads succeed or fail at once, as the test says, and which records when it was asked.</summary>
    private sealed class ScriptedNetwork(Func<double> now) : IAdNetwork
    {
        public readonly List<double> InterstitialLoads = [];
        public readonly List<double> RewardedLoads = [];
        public bool Fills;

        /// <summary>
        /// Reports back before returning, so the controller's handler runs inside its own call to
        /// load, and a failed load has its retry planned at the same moment.
        /// </summary>
        public void LoadInterstitial(ApplovinController c)
        {
            InterstitialLoads.Add(now());
            if (Fills)
            {
                c.OnInterstitialLoadedEvent("i");
            }
            else
            {
                c.OnInterstitialLoadFailedEvent("i");
            }
        }

        public void LoadRewarded(ApplovinController c)
        {
            RewardedLoads.Add(now());
            if (Fills)
            {
                c.OnRewardedAdLoadedEvent("r");
            }
            else
            {
                c.OnRewardedAdLoadFailedEvent("r");
            }
        }

        /// <summary>
        /// Ends the show without raising the controller's hidden event; tests that need a dismissal
        /// call that handler themselves.
        /// </summary>
        public void ShowInterstitial(ApplovinController c, Action onEnd) => onEnd();

        public void ShowRewarded(ApplovinController c, Action<bool> onEnd) => onEnd(true);
    }

    private sealed class Bare : IDisposable
    {
        public readonly FacadeGame G = new(AppChannel.Test, frameTime: 0.05f);
        public readonly ApplovinController C;
        public readonly ScriptedNetwork Network;

        public Bare()
        {
            C = new GameObject("Ads").AddComponent<ApplovinController>();
            Network = new ScriptedNetwork(() => Now);
            C.Network = Network;
            // The frame lets the controller start with its network already in place. Starting
            // records the consent but asks for no load, which the tests that count loads rely on.
            G.T.Frame();
        }

        public double Now => G.T.Time.unscaledTimeAsDouble;

        /// <summary>Real seconds until the condition holds, at most <paramref name="limit"/>.</summary>
        public double SecondsUntil(Func<bool> condition, double limit = 100)
        {
            double start = Now;
            // The condition is tested before the first frame, so one that already holds gives 0.
            // Reaching the limit is no failure in itself: it returns about the limit, and the
            // caller's comparison has to catch it.
            while (!condition() && Now - start < limit)
            {
                G.T.Frame();
            }

            return Now - start;
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void Starting_records_the_players_consent_which_cannot_be_withdrawn()
    {
        using var b = new Bare();
        Assert.Equal(1, b.G.T.Engine.Prefs.GetInt(ApplovinController.GdprKey, 0));
        b.C.hasUserConsent = false;
        Assert.True(b.C.hasUserConsent);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Failed_loads_retry_after_2_4_8_16_32_then_64_seconds_and_stop_after_ten_retries(string kind)
    {
        using var b = new Bare();
        var loads = kind == "interstitial" ? b.Network.InterstitialLoads : b.Network.RewardedLoads;
        // With game time held, retries that waited on it would never come.
        b.G.T.Time.Hold();
        if (kind == "interstitial")
        {
            b.C.LoadInterstitial(false);
        }
        else
        {
            b.C.LoadRewardedAd(false);
        }

        // A condition that never holds runs the full time. The ten delays add up to 62 + 5 × 64 =
        // 382 s, which leaves over 200 s for an unwanted eleventh retry to show.
        b.SecondsUntil(() => false, 600);

        // Pairs each load with the one after it, so eleven loads give ten gaps; rounding takes out
        // the fraction of a frame.
        var gaps = loads.Zip(loads.Skip(1), (a, c) => Math.Round(c - a)).ToArray();
        Assert.Equal([2, 4, 8, 16, 32, 64, 64, 64, 64, 64], gaps);
        // Eleven failures are the first load and its ten retries.
        Assert.Contains(b.G.T.Logs.Messages(LogLevel.Warning), w => w.StartsWith(kind == "interstitial" ? "Interstitial failed to load 11 times" : "Rewarded failed to load 11 times", StringComparison.Ordinal));

        // The next level start asks again, and a fill ends the run of failures.
        b.Network.Fills = true;
        b.C.LoadInterstitial(false);
        b.C.LoadRewardedAd(false);
        Assert.Equal((0, 0, true, true), (b.C.interstitialRetryAttempt, b.C.rewardedRetryAttempt, b.C.interstitialLoaded, b.C.rewardedLoaded));
    }

    [Theory]
    [InlineData("interstitial dismissed", 30.0, 30.0, 0.0)]
    [InlineData("rewarded dismissed with its reward", 40.0, 40.0, 0.05)]
    [InlineData("rewarded dismissed without reward", 40.0, 40.0, 0.0)]
    public void A_dismissed_ad_closes_the_gates_for_their_cool_downs_in_real_time(string what, double interstitialGate, double levelEndGate, double rewardedGate)
    {
        using var b = new Bare();
        b.Network.Fills = true;

        // Game time stands still under an ad; the cool-downs run on regardless.
        b.G.T.Time.Hold();
        if (what == "interstitial dismissed")
        {
            b.C.OnInterstitialHiddenEvent("i");
            // Dismissing an interstitial leaves the level-end gate open, so that gate is expected
            // to be ready at 0 s.
            levelEndGate = 0;
        }
        else
        {
            if (what.Contains("with its reward", StringComparison.Ordinal))
            {
                // The reward has to be reported before the dismissal, whose handler uses the
                // rewardGet mark and clears it.
                b.C.OnRewardedAdReceivedRewardEvent("r");
            }

            b.C.OnRewardedAdHiddenEvent("r");
        }

        // Taken before any frame runs: the handler itself has asked for the next ad, which the
        // network filled at once.
        var reloaded = (b.C.interstitialLoaded || b.C.rewardedLoaded, b.C.rewardGet);
        double start = b.Now;
        double? rewarded = null, betweenLevels = null, atLevelEnd = null;
        while (b.Now - start < 60)
        {
            // Keeps the first moment a gate is seen open, while a closed gate leaves null and is
            // looked at again next frame. Looking before stepping lets a gate that never shut read
            // 0, and 60 s outlasts the longest cool-down of 40 s.
            rewarded ??= b.C.rewardedShowReady ? b.Now - start : null;
            betweenLevels ??= b.C.interstitialShowReady ? b.Now - start : null;
            atLevelEnd ??= b.C.interstitialShowReadyRewarded ? b.Now - start : null;
            b.G.T.Frame();
        }

        Assert.Equal((true, false), reloaded);
        // The tolerance is one 0.05 s frame and a little for rounding; a gate that never opened
        // leaves null, and reading its Value fails the test.
        Assert.Equal(rewardedGate, rewarded!.Value, 0.051);
        Assert.Equal(interstitialGate, betweenLevels!.Value, 0.051);
        Assert.Equal(levelEndGate, atLevelEnd!.Value, 0.051);
    }

    [Fact]
    public void A_reload_that_fails_right_after_a_dismissal_does_not_cut_the_cool_down_short()
    {
        using var b = new Bare();
        b.C.OnInterstitialHiddenEvent("i");
        Assert.Single(b.Network.InterstitialLoads);
        // The reload made by the dismissal has already failed, so it is the retry 2 s later that
        // gets filled.
        b.Network.Fills = true;
        Assert.Equal(2, b.SecondsUntil(() => b.C.interstitialLoaded), 0.051);

        Assert.False(b.C.interstitialShowReady);
        // Two of the 30 s have passed, so 28 must remain; a failed load that ended or restarted
        // the cool-down would change this number.
        Assert.Equal(28, b.SecondsUntil(() => b.C.interstitialShowReady), 0.051);
    }

    [Fact]
    public void The_first_level_start_of_a_run_opens_the_interstitial_gate_and_later_ones_leave_it()
    {
        using var b = new Bare();
        // Shut by hand so that the opening can be seen; the first LevelStart also clears
        // firstLevel, which is why the second leaves the gate shut.
        b.C.interstitialShowReady = false;
        b.C.LevelStart();
        Assert.True(b.C.interstitialShowReady);
        Assert.False(b.C.firstLevel);

        b.C.interstitialShowReady = false;
        b.C.LevelStart();
        Assert.False(b.C.interstitialShowReady);
    }

    [Fact]
    public void A_show_with_nothing_ready_reports_the_ad_closed_at_once_and_a_switched_off_controller_loads_nothing()
    {
        using var b = new Bare();
        int closed = 0, ended = 0;
        b.C.InterstitialOnAdClosed += () => closed++;
        b.C.RewardedOnAdClosed += () => closed++;
        b.C.ShowInterstitial(false, () => ended++);
        // A paid end would add 100, so a total of 2 proves that both requests ended and that the
        // video was not paid.
        b.C.ShowRewardedAd(paid => ended += paid ? 100 : 1);
        Assert.Equal((2, 2), (closed, ended));
        Assert.Contains("Interstitial not ready", b.G.Info);
        Assert.Contains("Rewarded not ready", b.G.Info);

        b.C.enable = false;
        b.C.LoadInterstitial(false);
        b.C.LoadRewardedAd(false);
        // A switched-off controller still owes the caller an answer: the request ends unpaid and
        // takes the total from 2 to 3.
        b.C.ShowRewardedAd(paid => ended += paid ? 100 : 1);
        Assert.Empty(b.Network.InterstitialLoads);
        Assert.Equal(3, ended);
        Assert.DoesNotContain("Interstitial Loading...", b.G.Info);
    }

    /// <summary>
    /// Each refused row differs from an allowed one in a single value: id 1 against 3, play time 0
    /// against 100, and at the level end id 2 against 3.
    /// </summary>
    public static TheoryData<int, bool, bool, int, bool> LevelRules => new()
    {
        // the level id the rule sees (from 0; a finish has already moved it on), level complete, asked at the level
        // end, total play time, may show
        { 1, false, false, 100, false },
        { 3, false, false, 100, true },
        { 3, false, false, 0, false },
        { 2, true, true, 100, false },
        { 3, true, true, 100, true },
    };

    [Theory]
    [MemberData(nameof(LevelRules))]
    public void An_interstitial_waits_for_level_three_enough_play_and_not_the_end_of_level_three_itself(int levelId, bool complete, bool levelFinish, int playTime, bool ready)
    {
        // Finishing a level moves the id on by one, so a completed case starts one lower: the row
        // with id 3 plays id 2 to its end.
        using var s = new GameScreens(complete ? levelId - 1 : levelId, t =>
        {
            AppConfigAsset.Use(t.Engine, new AppConfigAsset { CHANNEL = AppChannel.Test });
            t.Engine.Prefs.SetInt("PLAY_TIME_TOTAL", playTime);
        });
        s.TapToPlay();
        if (complete)
        {
            s.Finish();
        }

        Assert.Equal(levelId, LevelManager.Instance!.levelId);
        var c = ApplovinController.Instance!;
        // The ad is marked loaded by hand and both gates are checked to be open, so the answer
        // depends on the level and play-time rules alone.
        c.interstitialLoaded = true;
        Assert.True(c.interstitialShowReady && c.interstitialShowReadyRewarded);
        Assert.Equal(ready, c.IsLoadedinterstitial(levelFinish));
        c.interstitialLoaded = false;
        Assert.False(c.IsLoadedinterstitial(levelFinish));
    }
}
