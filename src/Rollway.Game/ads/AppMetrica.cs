using System.Collections;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The analytics wrapper: the catalogue of gameplay events with their parameter names and types. Events wait in
/// <see cref="delegates"/> until the attached back end reports itself ready (<see cref="s_isInitialized"/>); the
/// launch routine <see cref="Started"/> then replays them in call order. A reported event is written to the log as
/// its name and one line per parameter, and handed to the back end.
/// </summary>
public class AppMetrica : Behaviour
{
    /// <summary>How long the launch routine waits for the back end before it leaves the pending events where they are.</summary>
    public const float LaunchWaitSeconds = 5f;

    [ThreadStatic]
    private static AppMetrica? instance;

    // The flag belongs to the engine that set it: tests run several games side by side, one per thread, and a new
    // game on a thread starts with its own wrapper uninitialised.
    [ThreadStatic]
    private static GameEngine? initializedFor;

    public bool enable = true;

    /// <summary>Pending events, in call order: each a captured call of the same operation with the same arguments.</summary>
    public readonly List<Action> delegates = [];

    /// <summary>
    /// How many events wait at most. With no back end ready nothing drains the queue, so without a bound hours of
    /// play would keep every event; the newest are kept, as those are what a late back end most wants.
    /// </summary>
    public int maxPendingEvents = 256;

    /// <summary>Time waited by the launch routine.</summary>
    public float exitStartedTimer;

    /// <summary>The level id at the last reported "video_ads_available".</summary>
    public int videoAvailableAdsLevelId;

    /// <summary>The parameters of the last reported "video_ads_available".</summary>
    public readonly AnalyticsParameters videoAvailableAdsDict = new();

    // Filled again for every reported event, so reporting builds no map.
    private readonly AnalyticsParameters parameters = new();
    private IAnalyticsBackend? backend;
    private Routine? launch;

    /// <summary>Events dropped from the full queue, oldest first, since the wrapper was made.</summary>
    public int droppedEvents { get; private set; }

    public static AppMetrica? Instance
    {
        get => IsAlive(instance) && instance!.Engine == GameEngine.Current ? instance : null;
        set => instance = value;
    }

    /// <summary>The back end is ready; until then events are queued.</summary>
    public static bool s_isInitialized
    {
        get
        {
            var engine = initializedFor;
            return engine != null && engine == GameEngine.Current;
        }

        set => initializedFor = value ? GameEngine.Current : null;
    }

    /// <summary>The attached back end, or none.</summary>
    public IAnalyticsBackend? Backend => backend;

    /// <summary>
    /// Attaches the back end that receives every reported event, lets it start, and runs the launch routine, which
    /// replays the pending events once the back end is ready.
    /// </summary>
    public void Attach(IAnalyticsBackend analyticsBackend)
    {
        ArgumentNullException.ThrowIfNull(analyticsBackend);
        backend = analyticsBackend;
        analyticsBackend.Start(this);
        StopRoutine(launch);
        launch = isActiveAndEnabled ? StartRoutine(Started()) : null;
    }

    /// <summary>
    /// The launch routine: waits frame by frame while the back end is not ready, for at most
    /// <see cref="LaunchWaitSeconds"/>; when it became ready in time, every pending call is replayed in order and the
    /// list is emptied. After the wait the pending calls stay where they are.
    /// </summary>
    public IEnumerator Started()
    {
        while (!s_isInitialized && exitStartedTimer <= LaunchWaitSeconds)
        {
            yield return null;

            // Real time: the level cover freezes game time while the first level is built.
            exitStartedTimer += Time.unscaledDeltaTime;
        }

        if (exitStartedTimer < LaunchWaitSeconds)
        {
            var pending = delegates.ToArray();
            delegates.Clear();
            foreach (var call in pending)
            {
                call();
            }
        }

        exitStartedTimer = 0;
    }

    public void LogLevelStart(LevelDatas levelDatas)
    {
        ArgumentNullException.ThrowIfNull(levelDatas);
        if (Held(levelDatas, static (w, d) => w.LogLevelStart(d)))
        {
            return;
        }

        var d = levelDatas;
        Begin()
            .Add("level_number", d.level_number).Add("level_type", d.level_type).Add("level_count", d.level_count)
            .Add("level_loop", d.level_loop).Add("level_random", d.level_random).Add("level_replay", d.level_replay)
            .Add("level_coin_total", d.level_coin_total).Add("level_health_total", d.level_health_total)
            .Add("level_ball", d.level_ball);
        Send("level_start");
    }

    public void LogLevelEnd(LevelDatas levelDatas)
    {
        ArgumentNullException.ThrowIfNull(levelDatas);
        if (Held(levelDatas, static (w, d) => w.LogLevelEnd(d)))
        {
            return;
        }

        var d = levelDatas;
        Begin()
            .Add("level_number", d.level_number).Add("level_type", d.level_type).Add("level_loop", d.level_loop)
            .Add("level_count", d.level_count).Add("level_random", d.level_random).Add("replay", d.level_replay)
            .Add("continue", d.level_continue).Add("level_health_down", d.level_health_down)
            .Add("level_health_up", d.level_health_up).Add("level_coin_up", d.level_coin_up)
            .Add("level_health_total", d.level_health_total).Add("time", d.level_time).Add("result", d.level_result);
        Send("level_finish");
    }

    public void LogVideoWatchAds(string? ad_type, string? placement, string? result, bool connection, int level_number, int level_count, int level_loop, bool level_random, string? level_type)
    {
        if (Held(() => LogVideoWatchAds(ad_type, placement, result, connection, level_number, level_count, level_loop, level_random, level_type)))
        {
            return;
        }

        AdParameters(ad_type, placement, result, connection)
            .Add("level_number", level_number).Add("level_loop", level_loop).Add("level_count", level_count)
            .Add("level_random", level_random).Add("level_type", level_type);
        Send("video_ads_watch");
    }

    public void LogVideoStartedAds(string? ad_type, string? placement, string? result, bool connection)
    {
        if (Held(() => LogVideoStartedAds(ad_type, placement, result, connection)))
        {
            return;
        }

        AdParameters(ad_type, placement, result, connection);
        Send("video_ads_started");
    }

    /// <summary>Reports ad availability; a report equal to the last one within the same level is dropped.</summary>
    public void LogVideoAvailableAds(string? ad_type, string? placement, string? result, bool connection)
    {
        if (Held(() => LogVideoAvailableAds(ad_type, placement, result, connection)))
        {
            return;
        }

        int levelId = LevelManager.Instance is { } levels ? levels.levelId : 0;
        AdParameters(ad_type, placement, result, connection);
        if (videoAvailableAdsDict.Count == 4 && levelId == videoAvailableAdsLevelId && parameters.SameAs(videoAvailableAdsDict))
        {
            return;
        }

        videoAvailableAdsDict.CopyFrom(parameters);
        videoAvailableAdsLevelId = levelId;
        Send("video_ads_available");
    }

    public void LogUnlockAchivement(string? skinName, string? skinType, string? unlock_type)
    {
        if (Held(() => LogUnlockAchivement(skinName, skinType, unlock_type)))
        {
            return;
        }

        Begin().Add("skin_name", skinName).Add("skin_type", skinType).Add("unlock_type", unlock_type);
        Send("skin_unlock");
    }

    public void TryAchivement(string? skinName, string? skinType, string? try_type)
    {
        if (Held(() => TryAchivement(skinName, skinType, try_type)))
        {
            return;
        }

        Begin().Add("skin_name", skinName).Add("skin_type", skinType).Add("try_type", try_type);
        Send("skin_try");
    }

    public void LogUnlockLevelExtra(string? level_number, string? leveltype)
    {
        if (Held(() => LogUnlockLevelExtra(level_number, leveltype)))
        {
            return;
        }

        Begin().Add("level_number", level_number).Add("level_type", leveltype);
        Send("level_extra_unlock");
    }

    public void LogRateUs(int rate, string? level_number)
    {
        if (Held(() => LogRateUs(rate, level_number)))
        {
            return;
        }

        Begin().Add("rate_result", rate).Add("level_number", level_number);
        Send("rate_Us");
    }

    public void LogInAppUpdateAndroid(string? version)
    {
        if (Held(() => LogInAppUpdateAndroid(version)))
        {
            return;
        }

        Begin().Add("version", version);
        Send("app_update_android");
    }

    public void LogGameQuality(string? appVersion, string? quality)
    {
        if (Held(() => LogGameQuality(appVersion, quality)))
        {
            return;
        }

        Begin().Add("appVersion", appVersion).Add("quality", quality);
        Send("game_quality");
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            // Only the extra component goes: it may share its object with other managers.
            Destroy(this);
            return;
        }

        Instance = this;
    }

    protected override void OnEnable()
    {
        // A back end attached while the scene was still being built gets its launch routine now.
        if (backend != null && launch == null)
        {
            launch = StartRoutine(Started());
        }
    }

    /// <summary>
    /// The level record is copied when the event is held back: the game goes on filling the same record (the level
    /// end overwrites the lives), and a replayed start must report the lives the level started with.
    /// </summary>
    private bool Held(LevelDatas levelDatas, Action<AppMetrica, LevelDatas> operation)
    {
        if (!enable)
        {
            return true;
        }

        if (s_isInitialized)
        {
            return false;
        }

        var copy = levelDatas.Copy();
        Queue(() => operation(this, copy));
        return true;
    }

    /// <summary>True when the event is dropped (switched off) or queued (no back end ready yet).</summary>
    private bool Held(Action replay)
    {
        if (!enable)
        {
            return true;
        }

        if (s_isInitialized)
        {
            return false;
        }

        Queue(replay);
        return true;
    }

    private void Queue(Action replay)
    {
        delegates.Add(replay);
        int bound = Math.Max(0, maxPendingEvents);
        if (delegates.Count > bound)
        {
            delegates.RemoveRange(0, delegates.Count - bound);
            if (droppedEvents++ == 0)
            {
                Log.Warning($"Analytics: no back end is ready and {maxPendingEvents} events are waiting; older events are dropped from now on.");
            }
        }
    }

    private AnalyticsParameters Begin()
    {
        parameters.Clear();
        return parameters;
    }

    private AnalyticsParameters AdParameters(string? ad_type, string? placement, string? result, bool connection)
        => Begin().Add("ad_type", ad_type).Add("placement", placement).Add("result", result).Add("connection", connection);

    private void Send(string eventName)
    {
        Log.Info(eventName);
        for (int i = 0; i < parameters.Count; i++)
        {
            Log.Info(parameters.KeyAt(i) + " : " + parameters.ValueAt(i));
        }

        backend?.Report(eventName, parameters);
    }
}
