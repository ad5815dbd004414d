using System.Collections;
using System.Globalization;
using Nimbo;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// Stands between the game and the ad-mediation network: the player's ad consent, the interstitial and rewarded
/// readiness gates with their real-time cool-downs, and the network's notifications (ApplovinController.Network.cs)
/// with retries on a doubling back-off. The network is the bound channel's; without one loads only log and every show
/// reports the ad closed at once.
/// </summary>
public partial class ApplovinController : SceneSingleton<ApplovinController>
{
    public const string GdprKey = "GDPR";

    /// <summary>The first level number (counted from 1) on which an interstitial may show.</summary>
    public static int interstitialLevelStart = 3;

    /// <summary>Total play time in seconds before the first interstitial.</summary>
    public static float interstitialTimeStart = 1f;

    public bool enable = true;
    public bool firstLevel = true;
    public bool interstitialShowReadyRewarded = true;
    public float interstitialShowWaitTime30 = 30f;
    public float interstitialShowWaitTime40 = 40f;
    public Routine? interstitialShowWaitRoutine;
    public bool interstitialLoaded;
    public int interstitialRetryAttempt;
    public float rewardedShowWaitTime = 0.05f;
    public Routine? RewardedShowWaitRoutine;
    public bool rewardedLoaded;
    public int rewardedRetryAttempt;
    public bool rewardGet;
    public GameObject? hidePanel;
    public GameObject? GdprMenu;
    public List<Rollway.Engine.UI.Button> GdprButtons = [];

    private bool _interstitialShowReady = true;
    private bool _rewardedShowReady = true;

    public bool enableShowAds => true;

    public event Action InterstitialOnAdOpening = delegate { };
    public event Action InterstitialOnAdLoaded = delegate { };
    public event Action InterstitialOnAdFailedToLoad = delegate { };
    public event Action InterstitialOnAdFailedToDisplay = delegate { };
    public event Action InterstitialOnAdClosed = delegate { };
    public event Action InterstitialOnPaidEvent = delegate { };
    public event Action InterstitialOnClicked = delegate { };
    public event Action RewardedOnAdOpening = delegate { };
    public event Action RewardedOnAdLoaded = delegate { };
    public event Action RewardedOnAdFailedToLoad = delegate { };
    public event Action RewardedOnAdFailedToDisplay = delegate { };
    public event Action RewardedOnAdDisplayed = delegate { };
    public event Action RewardedOnAdClicked = delegate { };
    public event Action RewardedOnAdClosed = delegate { };
    public event Action RewardedOnAdReward = delegate { };
    public event Action RewardedOnPaidEvent = delegate { };

    /// <summary>The player has given ad consent. Setting it true stores it; consent is never withdrawn here.</summary>
    public bool hasUserConsent
    {
        get => Engine.Prefs.GetInt(GdprKey, 0) != 0;
        set
        {
            if (value)
            {
                Engine.Prefs.SetInt(GdprKey, 1);
                Engine.Prefs.Save();
            }
        }
    }

    /// <summary>An interstitial may show between levels. Closing it starts the 30 s cool-down; opening it ends it.</summary>
    public bool interstitialShowReady
    {
        get => _interstitialShowReady;
        set
        {
            StopInterstitialWait();
            if (!value)
            {
                interstitialShowWaitRoutine = StartRoutine(InterstitialWait(interstitialShowWaitTime30, false));
            }

            _interstitialShowReady = value;
        }
    }

    /// <summary>A rewarded video may show. Closing it starts its short cool-down and the 40 s interstitial one.</summary>
    public bool rewardedShowReady
    {
        get => _rewardedShowReady;
        set
        {
            StopRewardedWait();
            if (!value)
            {
                RewardedShowWaitRoutine = StartRoutine(RewardedWait(rewardedShowWaitTime));
                StopInterstitialWait();
                interstitialShowWaitRoutine = StartRoutine(InterstitialWait(interstitialShowWaitTime40, true));
            }

            _rewardedShowReady = value;
        }
    }

    protected override void Awake()
    {
        if (FindObjectsOfType<ApplovinController>().Count > 1)
        {
            Destroy(this);
        }
    }

    protected override void Start()
    {
        if (hidePanel != null)
        {
            hidePanel.SetActive(false);
        }
        ShowInfoPanel();
    }

    /// <summary>Records the player's consent and starts the ad service.</summary>
    public void ShowInfoPanel()
    {
        hasUserConsent = true;
        TKSDKManager.Instance?.InitSDK();
    }

    /// <summary>The first level start of a run opens the interstitial gate; later ones change nothing.</summary>
    public void LevelStart()
    {
        if (!firstLevel)
        {
            return;
        }

        StopInterstitialWait();
        interstitialShowReady = true;
        firstLevel = false;
    }

    public bool IsLoadedinterstitial(bool levelFinish)
    {
        int level = (LevelManager.Instance?.levelId ?? 0) + 1;
        bool complete = GameManager.Instance?.isGameComplete == true;
        float played = TimeManager.Instance?.playTimeTotal ?? 0;
        return enable
            && (levelFinish ? interstitialShowReadyRewarded : interstitialShowReady)
            && !(complete && level == interstitialLevelStart)
            && level >= interstitialLevelStart
            && played + 0.01f >= interstitialTimeStart
            && interstitialLoaded;
    }

    public bool IsLoadedRewarded() => enable && rewardedShowReady && rewardedLoaded;

    public void ShowInterstitial(bool levelFinish) => ShowInterstitial(levelFinish, null);

    /// <summary>Shows an interstitial through the network when one is ready; <paramref name="onEnd"/> runs once when it is over.</summary>
    public void ShowInterstitial(bool levelFinish, Action? onEnd)
    {
        if (enable && Network is { } network && IsLoadedinterstitial(levelFinish))
        {
            InterstitialOnAdOpening();
            network.ShowInterstitial(this, () => onEnd?.Invoke());
            return;
        }

        if (enable)
        {
            InterstitialOnAdClosed();
            if (levelFinish || interstitialShowReady)
            {
                Log.Info("Interstitial not ready");
            }
        }

        onEnd?.Invoke();
    }

    public void ShowRewardedAd() => ShowRewardedAd(null);

    /// <summary>Shows a rewarded video through the network when one is ready; <paramref name="onEnd"/> is told once whether it paid.</summary>
    public void ShowRewardedAd(Action<bool>? onEnd)
    {
        if (enable && Network is { } network && IsLoadedRewarded())
        {
            RewardedOnAdOpening();
            network.ShowRewarded(this, paid => onEnd?.Invoke(paid));
            return;
        }

        if (enable)
        {
            RewardedOnAdClosed();
            if (rewardedShowReady)
            {
                Log.Info("Rewarded not ready");
            }
        }

        onEnd?.Invoke(false);
    }

    private IEnumerator InterstitialWait(float seconds, bool afterRewarded)
    {
        _interstitialShowReady = false;
        if (afterRewarded)
        {
            interstitialShowReadyRewarded = false;
        }

        yield return new WaitForSecondsRealtime(seconds);
        interstitialShowWaitRoutine = null;
        _interstitialShowReady = true;
        interstitialShowReadyRewarded = true;
        Log.Info("interstitialShowReady: " + seconds.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator RewardedWait(float seconds)
    {
        _rewardedShowReady = false;
        yield return new WaitForSecondsRealtime(seconds);
        RewardedShowWaitRoutine = null;
        _rewardedShowReady = true;
    }

    private void StopInterstitialWait()
    {
        StopRoutine(interstitialShowWaitRoutine);
        interstitialShowWaitRoutine = null;
    }

    private void StopRewardedWait()
    {
        StopRoutine(RewardedShowWaitRoutine);
        RewardedShowWaitRoutine = null;
    }
}
