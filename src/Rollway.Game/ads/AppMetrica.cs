using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The analytics wrapper. Events wait in <see cref="delegates"/> until a back end reports itself ready
/// (<see cref="s_isInitialized"/>); a reported event is written to the log as its name and one line per parameter.
/// No back end is attached, so events stay queued unless something sets the flag.
/// </summary>
public class AppMetrica : Behaviour
{
    [ThreadStatic]
    private static AppMetrica? instance;

    [ThreadStatic]
    private static bool initialized;

    public bool enable = true;

    /// <summary>Pending events, in call order.</summary>
    public readonly List<Action> delegates = [];

    /// <summary>
    /// How many events wait at most. With no back end nothing ever drains the queue, so without a bound hours of
    /// play would keep every event; the newest are kept, as those are what a late back end most wants.
    /// </summary>
    public int maxPendingEvents = 256;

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
        get => initialized;
        set => initialized = value;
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

    public void LogLevelStart(LevelDatas levelDatas)
    {
        var d = levelDatas;
        Report("level_start", () => LogLevelStart(d),
        [
            ("level_number", d.level_number), ("level_type", d.level_type), ("level_count", d.level_count),
            ("level_loop", d.level_loop), ("level_random", d.level_random), ("level_replay", d.level_replay),
            ("level_coin_total", d.level_coin_total), ("level_health_total", d.level_health_total), ("level_ball", d.level_ball),
        ]);
    }

    public void LogLevelEnd(LevelDatas levelDatas)
    {
        var d = levelDatas;
        Report("level_finish", () => LogLevelEnd(d),
        [
            ("level_number", d.level_number), ("level_type", d.level_type), ("level_loop", d.level_loop),
            ("level_count", d.level_count), ("level_random", d.level_random), ("replay", d.level_replay),
            ("continue", d.level_continue), ("level_health_down", d.level_health_down), ("level_health_up", d.level_health_up),
            ("level_coin_up", d.level_coin_up), ("level_health_total", d.level_health_total), ("time", d.level_time),
            ("result", d.level_result),
        ]);
    }

    private void Report(string name, Action replay, (string Key, object? Value)[] parameters)
    {
        if (!enable)
        {
            return;
        }

        if (!s_isInitialized)
        {
            delegates.Add(replay);
            if (delegates.Count > Math.Max(0, maxPendingEvents))
            {
                delegates.RemoveRange(0, delegates.Count - Math.Max(0, maxPendingEvents));
                if (droppedEvents++ == 0)
                {
                    Log.Warning($"Analytics: no back end is ready and {maxPendingEvents} events are waiting; older events are dropped from now on.");
                }
            }

            return;
        }

        Log.Info(name);
        foreach (var (key, value) in parameters)
        {
            Log.Info(key + " : " + value);
        }
    }
}
