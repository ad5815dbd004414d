/*
 * Requests interstitial and rewarded loads from the ad network and turns its callbacks into the
 * flags that the show methods test. A load passes this controller to the network; the On…Event
 * methods then raise the matching public event before they change any state, so a handler that
 * reads a flag sees its previous value. A failed load schedules one delayed retry, a successful
 * one resets that kind's failure count, and a closed or undisplayable ad is followed by a new load
 * at once. The cool-down routines and ready flags touched here are shared with the show logic.
 */
using System.Collections;
using System.Globalization;
using Nimbo;
using Rollway.Engine;

namespace com.qev.game;

public partial class ApplovinController
{
    /// <summary>
    /// Load failures in a row after which no further retry is scheduled: a source that never fills would otherwise be
    /// asked every 64 s for the rest of the run. The next level start asks again.
    /// </summary>
    public const int MaxLoadRetries = 10;

    private IAdNetwork? network;
    /// <summary>
    /// Records that the lookup was made, so a null result is remembered too and not looked up on
    /// each access.
    /// </summary>
    private bool networkAsked;
    private Routine? interstitialRetryRoutine;
    private Routine? rewardedRetryRoutine;

    /// <summary>The network loads and shows go through: the bound channel's, or one set here (tests); none without.</summary>
    public IAdNetwork? Network
    {
        get
        {
            if (!networkAsked)
            {
                networkAsked = true;
                network ??= NimboSdk.Instance.AdNetwork;
            }

            return network;
        }
        set
        {
            // Marks the lookup as done, so setting null really means no network and the getter
            // does not fall back to the channel's.
            networkAsked = true;
            network = value;
        }
    }

    /// <summary>Seconds before the next load after <paramref name="failures"/> failures in a row: 2, 4, 8 … 64, then 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(6, failures));

    public void LoadInterstitial(bool first)
    {
        if (!enable)
        {
            return;
        }

        Log.Info("Interstitial Loading...");
        Network?.LoadInterstitial(this);
    }

    public void LoadRewardedAd(bool first)
    {
        if (!enable)
        {
            return;
        }

        Log.Info("Rewarded Loading...");
        Network?.LoadRewarded(this);
    }

    // ---- interstitial notifications ----

    public void OnInterstitialLoadedEvent(string adUnitId)
    {
        InterstitialOnAdLoaded();
        interstitialRetryAttempt = 0;
        interstitialLoaded = true;
        Log.Info("Interstitial loaded");
    }

    public void OnInterstitialLoadFailedEvent(string adUnitId)
    {
        InterstitialOnAdFailedToLoad();
        interstitialLoaded = false;
        if (interstitialShowWaitRoutine == null)
        {
            // A failed reload right after a dismissal must not cut the running cool-down short.
            interstitialShowReady = true;
        }

        // Counted before the delay is worked out, so the first failure gives RetryDelay(1) = 2 s.
        interstitialRetryAttempt++;
        // A retry still waiting is replaced, so failures in quick succession leave one pending
        // load, not several.
        StopRoutine(interstitialRetryRoutine);
        interstitialRetryRoutine = RetryAfterFailures("Interstitial", interstitialRetryAttempt, () => LoadInterstitial(false));
    }

    public void OnInterstitialDisplayFailedEvent(string adUnitId)
    {
        InterstitialOnAdFailedToDisplay();
        interstitialLoaded = false;
        StopInterstitialWait();
        interstitialShowReady = true;
        LoadInterstitial(false);
    }

    public void OnInterstitialHiddenEvent(string adUnitId)
    {
        InterstitialOnAdClosed();
        interstitialLoaded = false;
        // The setter starts the 30 s cool-down. It must run before the reload, because a load
        // failing at once checks the wait routine and would reopen the gate if none were set.
        interstitialShowReady = false;
        LoadInterstitial(false);
        Log.Info("Interstitial dismissed");
    }

    public void OnInterstitialClickedEvent(string adUnitId)
    {
        InterstitialOnClicked();
        Log.Info("Interstitial Clicked");
    }

    public void OnInterstitialRevenuePaidEvent(string adUnitId) => InterstitialOnPaidEvent();

    // ---- rewarded notifications ----

    public void OnRewardedAdLoadedEvent(string adUnitId)
    {
        RewardedOnAdLoaded();
        rewardedRetryAttempt = 0;
        rewardedLoaded = true;
        Log.Info("Rewarded ad loaded");
    }

    public void OnRewardedAdLoadFailedEvent(string adUnitId)
    {
        RewardedOnAdFailedToLoad();
        rewardedLoaded = false;
        // While the short rewarded cool-down runs, its own routine reopens the gate.
        if (RewardedShowWaitRoutine == null)
        {
            _rewardedShowReady = true;
        }

        rewardedRetryAttempt++;
        StopRoutine(rewardedRetryRoutine);
        rewardedRetryRoutine = RetryAfterFailures("Rewarded", rewardedRetryAttempt, () => LoadRewardedAd(false));
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId)
    {
        RewardedOnAdFailedToDisplay();
        rewardedLoaded = false;
        StopRewardedWait();
        _rewardedShowReady = true;
        LoadRewardedAd(false);
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId)
    {
        RewardedOnAdDisplayed();
        Log.Info("Rewarded ad displayed");
    }

    public void OnRewardedAdClickedEvent(string adUnitId)
    {
        RewardedOnAdClicked();
        Log.Info("Rewarded ad clicked");
    }

    public void OnRewardedAdReceivedRewardEvent(string adUnitId)
    {
        RewardedOnAdReward();
        // Read and cleared when the video is hidden, so the reward has to be reported before that.
        rewardGet = true;
        Log.Info("Rewarded ad received reward");
    }

    public void OnRewardedAdHiddenEvent(string adUnitId)
    {
        RewardedOnAdClosed();
        rewardedLoaded = false;
        // The setter starts both the short rewarded wait and the 40 s interstitial one.
        rewardedShowReady = false;
        if (!rewardGet)
        {
            // No reward: the next video may show at once, while the interstitial cool-down runs on.
            StopRewardedWait();
            _rewardedShowReady = true;
        }

        // Cleared so that the next video starts without this one's reward.
        rewardGet = false;
        LoadRewardedAd(false);
        Log.Info("Rewarded ad dismissed");
    }

    public void OnRewardedAdRevenuePaidEvent(string adUnitId) => RewardedOnPaidEvent();

    private Routine? RetryAfterFailures(string kind, int failures, Action load)
    {
        // Failures 1 to 10 each schedule a retry, waiting 382 s in all (2 + 4 + 8 + 16 + 32 + 5 ×
        // 64); the 11th in a row ends the chain.
        if (failures > MaxLoadRetries)
        {
            Log.Warning(kind + " failed to load " + failures.ToString(CultureInfo.InvariantCulture) + " times in a row; no more retries until the next level");
            return null;
        }

        return StartRoutine(LoadAfter(RetryDelay(failures), load));
    }

    private static IEnumerator LoadAfter(float seconds, Action load)
    {
        // Real time, so a frozen game clock does not hold up the retry. The load checks enable
        // again when it runs.
        yield return new WaitForSecondsRealtime(seconds);
        load();
    }
}
