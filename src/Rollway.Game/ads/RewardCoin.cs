using System.Net.NetworkInformation;
using Nimbo;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The game side of every full-screen ad, one on each screen or button that asks for one (the level-end multiplier,
/// the death zone's interstitial, the no-balls panel's continue, the skip-level offer). It asks the ad placement
/// service for a rewarded video or an interstitial, tells the game controller while the ad covers the screen, and
/// fires the scene-bound <see cref="rewardEvt"/> or <see cref="closeEvt"/> when the ad ends. It grants nothing by
/// itself on a reward: the reward is whatever the screen binds to <see cref="rewardEvt"/>.
/// </summary>
public class RewardCoin : Behaviour
{
    /// <summary>Placement label sent with every video analytics event of this instance.</summary>
    public string placement = string.Empty;

    /// <summary>The coin-flight group (coin icons under one or more parents) shown when coins are granted.</summary>
    public GameObject? coinsGroup;

    /// <summary>A rewarded video earned its reward.</summary>
    public SceneEvent rewardEvt = new();

    /// <summary>An interstitial closed, or a rewarded video failed, was closed early or was not available.</summary>
    public SceneEvent closeEvt = new();

    /// <summary>Fired once when the component starts; screens make their ad button usable on it.</summary>
    public SceneEvent enableButtonEvt = new();

    /// <summary>Unix time in whole seconds (UTC) of the last ad request.</summary>
    public int _lastClickTime;

    public bool isShowInterstitial;
    public bool isStarted;
    public bool failInterstitial;
    public bool clickedInterstitial;
    public bool failRewardBased;
    public bool clickedRewardBased;
    public bool RewardRewardBased;

    /// <summary>A reward was earned by this instance; never cleared.</summary>
    public bool isRewarded;

    // Every request gets its own number, and a callback only counts for the request it was made for and only once:
    // a second reward for one video, or a callback that comes after the screen closed, pays nothing.
    private int requestSerial;
    private int rewardedPending;
    private int interstitialPending;

    // The mediation controller whose outcome events this component listens to while its own request shows: the
    // outcome handlers hear only the ad they asked for, not those of the other screens' components.
    private ApplovinController? listening;

    /// <summary>True from a rewarded request until its one outcome.</summary>
    public bool isShowRewardBased => rewardedPending != 0;

    protected override void Start()
    {
        isStarted = true;
        enableButtonEvt.Invoke();
    }

    protected override void OnDisable()
    {
        // The screen that asked for the ad has gone: nothing it asked for may stay open or pay out later.
        rewardedPending = 0;
        interstitialPending = 0;
        isShowInterstitial = false;
        StopListening();
        GameManager.Instance?.AdOpen(false);
    }

    public void ShowInterstitial()
    {
        Log.Info("ShowInterstitial1");
        _lastClickTime = DrimTimeUtil.GetNow();
        isShowInterstitial = true;
        GameManager.Instance?.AdOpen(true);
        int request = ++requestSerial;
        interstitialPending = request;
        failInterstitial = false;
        clickedInterstitial = false;
        Listen(interstitial: true);
        var service = TKSDKManager.Instance;
        if (service == null)
        {
            InterstitialClosed(request);
            return;
        }

        if (service.ShowInterstitial(() => InterstitialClosed(request)))
        {
            Log.Info("ShowInterstitial2");
        }
    }

    /// <summary>
    /// Asks for a rewarded video. A second request while this one's video is still showing is refused: pressing the
    /// ad button twice must not pay twice.
    /// </summary>
    public void ShowRewardBasedVideo()
    {
        if (rewardedPending != 0)
        {
            Log.Warning($"RewardCoin '{Name}': a rewarded video is already showing; the request is ignored.");
            return;
        }

        _lastClickTime = DrimTimeUtil.GetNow();
        GameManager.Instance?.AdOpen(true);
        int request = ++requestSerial;
        rewardedPending = request;
        Listen(interstitial: false);
        var service = TKSDKManager.Instance;
        if (service == null)
        {
            RewardedFailed(request);
            return;
        }

        service.ShowReward(string.Empty, string.Empty, () => RewardedEarned(request), () => RewardedFailed(request), null);
    }

    public void SetCoinClaim(int multiply)
    {
        Log.Info("SetCoinClaim!");
        GameManager.Instance?.SetCoinClaim(multiply, true, true);
        if (coinsGroup != null)
        {
            coinsGroup.SetActive(true);
        }
    }

    /// <summary>
    /// Grants <paramref name="coin"/> coins: the wallet is credited once, at once, and every icon group under
    /// <see cref="coinsGroup"/> flies the same amount to the counter (the icons only move the on-screen counter).
    /// </summary>
    public void AddCoins(int coin)
    {
        Log.Info("AddCoins!");
        if (coinsGroup != null)
        {
            ButtonCoinAnimUI.ShareAmong(coinsGroup, coin);
            coinsGroup.SetActive(true);
        }

        CoinManager.Instance?.AddCoins(coin);
    }

    private void InterstitialClosed(int request)
    {
        if (request != interstitialPending)
        {
            return;
        }

        interstitialPending = 0;
        StopListening();
        Log.Info("ShowInterstitial callback !");
        isShowInterstitial = false;
        closeEvt.Invoke();
        GameManager.Instance?.AdOpen(false);
    }

    private void RewardedEarned(int request)
    {
        if (request != rewardedPending)
        {
            return;
        }

        rewardedPending = 0;
        StopListening();
        rewardEvt.Invoke();
        GameManager.Instance?.AdOpen(false);
    }

    private void RewardedFailed(int request)
    {
        if (request != rewardedPending)
        {
            return;
        }

        rewardedPending = 0;
        StopListening();
        closeEvt.Invoke();
        GameManager.Instance?.AdOpen(false);
    }

    // The outcome handlers, named after the mediation controller's events they listen to.
    internal void InterstitialAvailable() => SendAvailable("interstitial", "success");

    internal void InterstitialNotAvailable() => SendAvailable("interstitial", "not_available");

    internal void InterstitialOnAdFailedToLoad() => failInterstitial = true;

    internal void InterstitialOnAdFailedToDisplay() => failInterstitial = true;

    internal void InterstitialOnClicked() => clickedInterstitial = true;

    internal void InterstitialOnAdClosed()
    {
        SendInterstitialOutcome();
        failInterstitial = false;
        clickedInterstitial = false;
    }

    internal void RewardBasedAvailable() => SendAvailable("rewarded", "success");

    internal void RewardBasedNotAvailable() => SendAvailable("rewarded", "not_available");

    internal void RewardBasedOnAdFailedToLoad() => failRewardBased = true;

    internal void RewardBasedOnAdFailedToDisplay() => failRewardBased = true;

    internal void RewardBasedClicked() => clickedRewardBased = true;

    internal void RewardBasedOnAdReward()
    {
        RewardRewardBased = true;
        isRewarded = true;
    }

    internal void EarnedReward() => isRewarded = true;

    internal void RewardBasedOnAdClosed()
    {
        failRewardBased = false;
        clickedRewardBased = false;
        RewardRewardBased = false;
    }

    internal void CloseVideo()
    {
    }

    /// <summary>
    /// The interstitial's outcome: a failure alone, or its start and how it was watched ("clicked" or "watched") with
    /// the level numbers as the catalogue counts them (from 0) and the level type in lower case.
    /// </summary>
    private void SendInterstitialOutcome()
    {
        if (AppMetrica.Instance is not { } analytics)
        {
            return;
        }

        bool connected = IsConnected();
        if (failInterstitial)
        {
            analytics.LogVideoStartedAds("interstitial", placement, "fail", connected);
            return;
        }

        analytics.LogVideoStartedAds("interstitial", placement, "start", connected);
        var levels = LevelManager.Instance;
        string levelType = (GameManager.Instance?.levelType ?? LevelType.NORMAL).ToString().ToLowerInvariant();
        analytics.LogVideoWatchAds("interstitial", placement, clickedInterstitial ? "clicked" : "watched", connected,
            levels?.levelId ?? 0, levels?.levelCount ?? 0, levels?.loopCount ?? 0, true, levelType);
    }

    private void SendAvailable(string adType, string result) => AppMetrica.Instance?.LogVideoAvailableAds(adType, placement, result, IsConnected());

    private void Listen(bool interstitial)
    {
        StopListening();
        var mediation = ApplovinController.Instance;
        if (mediation == null)
        {
            return;
        }

        listening = mediation;
        if (interstitial)
        {
            mediation.InterstitialOnAdFailedToLoad += InterstitialOnAdFailedToLoad;
            mediation.InterstitialOnAdFailedToDisplay += InterstitialOnAdFailedToDisplay;
            mediation.InterstitialOnClicked += InterstitialOnClicked;
            mediation.InterstitialOnAdClosed += InterstitialOnAdClosed;
        }
        else
        {
            mediation.RewardedOnAdFailedToLoad += RewardBasedOnAdFailedToLoad;
            mediation.RewardedOnAdFailedToDisplay += RewardBasedOnAdFailedToDisplay;
            mediation.RewardedOnAdClicked += RewardBasedClicked;
            mediation.RewardedOnAdReward += RewardBasedOnAdReward;
            mediation.RewardedOnAdClosed += RewardBasedOnAdClosed;
        }
    }

    private void StopListening()
    {
        var mediation = listening;
        listening = null;
        if (mediation == null)
        {
            return;
        }

        mediation.InterstitialOnAdFailedToLoad -= InterstitialOnAdFailedToLoad;
        mediation.InterstitialOnAdFailedToDisplay -= InterstitialOnAdFailedToDisplay;
        mediation.InterstitialOnClicked -= InterstitialOnClicked;
        mediation.InterstitialOnAdClosed -= InterstitialOnAdClosed;
        mediation.RewardedOnAdFailedToLoad -= RewardBasedOnAdFailedToLoad;
        mediation.RewardedOnAdFailedToDisplay -= RewardBasedOnAdFailedToDisplay;
        mediation.RewardedOnAdClicked -= RewardBasedClicked;
        mediation.RewardedOnAdReward -= RewardBasedOnAdReward;
        mediation.RewardedOnAdClosed -= RewardBasedOnAdClosed;
    }

    private static bool IsConnected()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
