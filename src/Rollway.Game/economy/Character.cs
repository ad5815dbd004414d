using Rollway.Engine;
using Rollway.Engine.Content;
using Rollway.Engine.Storage;

namespace com.qev.game;

/// <summary>
/// One ball skin: its name (also its key in the preference store and its analytics name), its price, whether it is
/// owned from the start, how it rolls, and the debris model it bursts into. Its status is stored under its name:
/// 0 locked, 1 bought, 2 tried.
/// </summary>
public class Character : Behaviour, IContentChecked
{
    public const int Locked = 0;
    public const int Bought = 1;
    public const int Tried = 2;

    /// <summary>The game's own preference keys: a skin named like one would overwrite that setting with its status.</summary>
    private static readonly HashSet<string> ReservedKeys = new(StringComparer.Ordinal)
    {
        "LEVEL", "HEALTH_KEY", "LEVELTHEME_SKY_HDR", "CAMERA_ANGLE_2", "CAMERA_TYPE_2", "CHANGE_WORLD_LEVEL_ID",
        "PLAY_TIME_TOTAL", "COINS", "CURRENT_CHARACTER", "GAME_QUALITY_INDEX", "MUSIC", "SOUND", "VIBRATION",
        "RATE_US", "RATE_US_SHOW", "RATE_US_DATE", "APP_VERSION", "DRIM_FIRSTLOGIN_TIMESTAMP", "DRIM_FULLSCREEN_TIMES",
        "DRIM_REWARDVIDEO_TIMES", "DRIM_EVENT_1", "DRIM_EVENT_2", "DRIM_EVENT_3", "DRIM_EVENT_4", "GDPR",
        "DRIM_ANTIADDICTIONSYSTEM", "DRIM_ANTIADDICTIONSYSTEM_ID",
    };

    // One cache per thread, as each game runs on its own (tests run several side by side).
    [ThreadStatic]
    private static Dictionary<string, int>? statusCache;

    // The store the cached statuses came from: a game that opens another store (a test, a reset profile) must not
    // read the statuses of the last one.
    [ThreadStatic]
    private static PreferenceStore? statusStore;

    /// <summary>The saved statuses read so far, by skin name, shared by every copy of a skin.</summary>
    public static Dictionary<string, int> statusList => statusCache ??= new Dictionary<string, int>(StringComparer.Ordinal);

    public string characterName = string.Empty;
    public int price;
    public bool freeRotation = true;
    public bool isFree;

    /// <summary>The debris model the ball bursts into while wearing this skin.</summary>
    public GameObject? Explode_Thin;

    public bool IsUnlocked => isFree || Status == Bought;

    public bool IsTrayed => isFree || Status is Bought or Tried;

    private int Status
    {
        get
        {
            if (KeyProblem(characterName) != null)
            {
                return Locked;
            }

            if (!ReferenceEquals(statusStore, Engine.Prefs))
            {
                statusList.Clear();
                statusStore = Engine.Prefs;
            }

            if (!statusList.TryGetValue(characterName, out int status))
            {
                status = Engine.Prefs.GetInt(characterName, Locked);
                statusList[characterName] = status;
            }

            return status;
        }
    }

    /// <summary>Why <paramref name="name"/> cannot be a skin's preference key, or null when it can.</summary>
    public static string? KeyProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "a skin needs a characterName (its status is stored under it)";
        }

        return ReservedKeys.Contains(name)
            ? $"characterName '{name}' is also the game's preference key of another setting; give the skin another name"
            : null;
    }

    public string? ContentProblem() => KeyProblem(characterName);

    public bool Unlock() => IsUnlocked || Store(Bought);

    public bool Try() => IsTrayed || Store(Tried);

    public void Restart() => Store(Locked);

    /// <summary>
    /// Sets the status in the store and the cache; <paramref name="save"/> false leaves the flush to the caller, so a
    /// purchase can write the status and the coins it cost in one save.
    /// </summary>
    internal bool Store(int status, bool save = true)
    {
        if (KeyProblem(characterName) is { } problem)
        {
            Log.Error($"Skin '{Name}' keeps no status: {problem}.");
            return false;
        }

        _ = Status;
        Engine.Prefs.SetInt(characterName, status);
        if (save)
        {
            Engine.Prefs.Save();
        }

        statusList[characterName] = status;
        return true;
    }
}
