using Rollway.Engine;

namespace com.qev.game;

/// <summary>Counts the player's total play time in whole minutes of game time, kept under "PLAY_TIME_TOTAL".</summary>
public class TimeManager : SceneSingleton<TimeManager>
{
    private const string PlayTimeTotalKey = "PLAY_TIME_TOTAL";

    private readonly StoredInt playTimeTotalValue = new(PlayTimeTotalKey);

    /// <summary>Raised with the new total whenever it is written.</summary>
    /// <remarks>No empty handler to start with: it would be made at the first minute's write, in the middle of play.</remarks>
    public static event Action<int>? playTimeTotalUpdated;

    /// <summary>Game time since the app started, in seconds.</summary>
    public float playTimeSecond => Time.time;

    /// <summary>The minute count of the current run at the last check.</summary>
    public int playTimeMinute { get; private set; }

    public int playTimeTotal
    {
        get => playTimeTotalValue.Get(Engine.Prefs, 0);
        set
        {
            playTimeTotalValue.Set(Engine.Prefs, value, save: false);
            playTimeTotalUpdated?.Invoke(value);
        }
    }

    protected override void Update()
    {
        int m = (int)MathF.Floor(playTimeSecond * 0.016667f);
        if (m != playTimeMinute)
        {
            playTimeMinute = m;
            playTimeTotal += 1;
        }
    }

    public void Restart() => playTimeTotal = 0;
}
