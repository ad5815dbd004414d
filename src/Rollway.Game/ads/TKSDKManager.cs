using System.Diagnostics;
using System.Globalization;
using Nimbo;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The one way the game reaches ads: banner, native ad panel, interstitials and rewarded videos, all through the
/// platform facade, whose availability flags alone decide whether an ad shows. Around that it counts the watched
/// ads with their one-time milestones, measures the time spent in the foreground, and takes the native side's
/// ad-result messages (TKSDKManager.Messages.cs).
/// </summary>
public partial class TKSDKManager : Behaviour
{
    public const string FirstLoginKey = "DRIM_FIRSTLOGIN_TIMESTAMP";
    public const string FullScreenTimesKey = "DRIM_FULLSCREEN_TIMES";
    public const string RewardVideoTimesKey = "DRIM_REWARDVIDEO_TIMES";
    public const string EventKeyPrefix = "DRIM_EVENT_";

    // Milestones are checked in this order; the first that fires ends the check.
    private static readonly (int Number, int Rewarded, int Interstitials)[] Milestones = [(3, 5, 15), (1, 1, 5), (2, 3, 10), (4, 7, 20)];

    [ThreadStatic]
    private static TKSDKManager? instance;

    public bool isBannerShown;
    public bool isNativeAdShown;

    public int _first_login_timestame;
    public int _watch_fullscreen_times;
    public int _watch_rewardvideo_times;
    public int _foreTime;
    public int _backTime;
    public int _totalTime;
    public int _focusTime;

    /// <summary>The Unix time in whole seconds; a field so that tests can set the clock.</summary>
    public Func<int> unixNow = DrimTimeUtil.GetNow;

    /// <summary>A clock that only runs forward, in seconds, for the foreground time (a wall-clock jump cannot count).</summary>
    public Func<double> monotonicNow = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private double foregroundSince;
    private double foregroundSeconds;
    private bool inForeground = true;

    public static TKSDKManager? Instance => IsAlive(instance) && instance!.Engine == GameEngine.Current ? instance : null;

    // Listener slots for the native messages and the watch accounting; the game itself sets none of them.
    [ThreadStatic]
    public static Action? RewardAction;

    [ThreadStatic]
    public static Action? RewardFailAction;

    [ThreadStatic]
    public static Action? WatchAction;

    [ThreadStatic]
    public static Action? musicResumeAction;

    [ThreadStatic]
    public static Action<bool>? _fullScreenSuccessAction;

    [ThreadStatic]
    public static Action? _fullScreenFailAction;

    [ThreadStatic]
    public static Action? _fullScreenCompleteAction;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            // Only the extra component goes: it may share its object with other managers.
            Destroy(this);
            return;
        }

        var prefs = Engine.Prefs;
        _first_login_timestame = prefs.GetInt(FirstLoginKey, 0);
        _watch_fullscreen_times = prefs.GetInt(FullScreenTimesKey, 0);
        _watch_rewardvideo_times = prefs.GetInt(RewardVideoTimesKey, 0);
        if (_first_login_timestame == 0)
        {
            _first_login_timestame = unixNow();
            prefs.SetInt(FirstLoginKey, _first_login_timestame);
            prefs.Save();
        }

        _foreTime = unixNow();
        _backTime = 0;
        foregroundSince = monotonicNow();
        instance = this;
        DontDestroyOnLoad(gameObject);

        NimboSdk.Instance.InitSdk(
            () => NimboSdk.Instance.Login(() => Log.Info("登录成功"), _ => Log.Info("登录失败")),
            null);
    }

    // ---- banner and native panel ----

    public void ShowBanner()
    {
        isBannerShown = true;
        NimboSdk.Instance.ShowBanner(BannerType.Bottom);
    }

    public void HideBanner()
    {
        isBannerShown = false;
        NimboSdk.Instance.HideBanner();
    }

    public void ShowNativeAd(int posType)
    {
        isNativeAdShown = true;
        NimboSdk.Instance.ShowTemplateAd("ad_scene");
    }

    public void TryToShowNativeAd(int posType) => ShowNativeAd(posType);

    public void CloseNativeAd()
    {
        isNativeAdShown = false;
        NimboSdk.Instance.HideTemplateAd();
    }

    public void TryToHideNativeAd() => CloseNativeAd();

    // ---- interstitials and rewarded videos ----

    /// <summary>Asks for an interstitial; <paramref name="onClosed"/> runs once when it is over (at once when none is available).</summary>
    public bool ShowInterstitial(Action? onClosed)
    {
        var sdk = NimboSdk.Instance;
        if (sdk.GetIntersFlag())
        {
            sdk.ShowInters("ad1", () =>
            {
                onClosed?.Invoke();
                WatchFullScreenFinished(string.Empty);
            });
        }
        else
        {
            onClosed?.Invoke();
        }

        return true;
    }

    public bool MustShowInterstitial(Action? onClosed) => ShowInterstitial(onClosed);

    /// <summary>Asks for a rewarded video; exactly one of <paramref name="AdRewardEvent"/> or <paramref name="onFail"/> runs.</summary>
    public void ShowReward(string position, string eventName, Action? AdRewardEvent, Action? onFail, Action? musicResumeEvent)
    {
        var sdk = NimboSdk.Instance;
        if (sdk.GetVideoFlag())
        {
            sdk.ShowVideo(
                eventName,
                () =>
                {
                    AdRewardEvent?.Invoke();
                    WatchRewardVideoFinished(string.Empty);
                },
                () =>
                {
                    onFail?.Invoke();
                    ClearRewardListeners();
                });
        }
        else
        {
            onFail?.Invoke();
            ClearRewardListeners();
        }
    }

    // ---- watch accounting and milestones ----

    public void WatchRewardVideoFinished(string rewardName)
    {
        RewardAction?.Invoke();
        WatchAction?.Invoke();
        _watch_rewardvideo_times++;
        Log.Info("_watch_rewardvideo_times:" + _watch_rewardvideo_times.ToString(CultureInfo.InvariantCulture));
        Engine.Prefs.SetInt(RewardVideoTimesKey, _watch_rewardvideo_times);
        Engine.Prefs.Save();
        CheckMilestones();
        ClearRewardListeners();
    }

    public void WatchFullScreenFinished(string rewardName)
    {
        _watch_fullscreen_times++;
        Log.Info("_watch_fullscreen_times:" + _watch_fullscreen_times.ToString(CultureInfo.InvariantCulture));
        Engine.Prefs.SetInt(FullScreenTimesKey, _watch_fullscreen_times);
        Engine.Prefs.Save();
        CheckMilestones();
    }

    /// <summary>The payload of a milestone report: the two counts as texts, rewarded first, without spaces.</summary>
    public static string MilestonePayload(int rv, int iv)
        => "{\"rv\":\"" + rv.ToString(CultureInfo.InvariantCulture) + "\",\"iv\":\"" + iv.ToString(CultureInfo.InvariantCulture) + "\"}";

    private void CheckMilestones()
    {
        int rv = _watch_rewardvideo_times;
        int iv = _watch_fullscreen_times;
        foreach (var (n, r, i) in Milestones)
        {
            var key = EventKeyPrefix + n.ToString(CultureInfo.InvariantCulture);
            if (Engine.Prefs.GetInt(key, 0) == 0 && ((rv == r && iv >= i) || (rv > r && iv == i)))
            {
                Engine.Prefs.SetInt(key, 1);
                Engine.Prefs.Save();
                GameEventWithKVSByTrackingIO("event_" + n.ToString(CultureInfo.InvariantCulture), MilestonePayload(rv, iv));
                return;
            }
        }
    }

    private static void ClearRewardListeners()
    {
        RewardAction = null;
        RewardFailAction = null;
    }

    // ---- events ----

    public void GameEvent(string Event) => NimboSdk.Instance.Track(Event, Event, null, EventLevel.Level_0);

    public void GameEventWithKVS(string Event, string kvs)
    {
        Log.Info("GameEventWithKVS1:" + Event);
        Log.Info("GameEventWithKVS2:" + kvs);
    }

    /// <summary>Listeners of the milestone reports' tracking hook; no tracking service is attached in this game.</summary>
    public event Action<string, string> TrackingIOEvent = delegate { };

    /// <summary>The milestone reports' tracking hook: it only tells its listeners.</summary>
    public void GameEventWithKVSByTrackingIO(string Event, string kvs) => TrackingIOEvent(Event, kvs);

    // Kept for their callers (the consent step, the user-info screen); the facade was started and logged in at creation.
    public void InitSDK()
    {
    }

    public void Login()
    {
    }

    public void LoadNativeAd()
    {
    }

    public void LoadRewardAd(string position)
    {
    }

    public void GameQuit()
    {
    }

    public void Permissions()
    {
    }

    public void OppoMaster()
    {
    }

    public void DataInit()
    {
    }

    // ---- foreground time ----

    protected override void OnApplicationFocus(bool focus)
    {
        int now = unixNow();
        double clock = monotonicNow();
        if (!focus)
        {
            _backTime = now;
            AddForeground(clock);
            inForeground = false;
        }
        else
        {
            _foreTime = now;
            foregroundSince = clock;
            inForeground = true;
        }

        _focusTime = now;
    }

    protected override void OnApplicationQuit()
    {
        // A desktop window can be closed while it has the focus: the running stretch counts too.
        AddForeground(monotonicNow());
        inForeground = false;
        Log.Info("总时长:" + _totalTime.ToString(CultureInfo.InvariantCulture));
    }

    private void AddForeground(double clock)
    {
        if (inForeground)
        {
            foregroundSeconds += Math.Max(0.0, clock - foregroundSince);
            _totalTime = (int)foregroundSeconds;
        }
    }
}
