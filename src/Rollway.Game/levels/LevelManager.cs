using System.Collections;
using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The level catalogue and the player's progress through it. Progress is one number, <see cref="levelId"/> (levels
/// passed, saved under "LEVEL"); list 0 of the catalogue plays once, the later lists repeat forever.
/// </summary>
public class LevelManager : SceneSingleton<LevelManager>
{
    private const string LevelKey = "LEVEL";

    public List<LevelIdList> levelIdLists = [];
    public int initialLevel;
    public bool iceLevelsInclude;
    public Transform? levelInfoParent;
    public List<GameObject> levelInfoDots = [];

    /// <summary>
    /// True when the lists hold levels chosen to play (from the command line or a test) rather than the catalogue:
    /// each level then goes by its own number, not by how far the player has come.
    /// </summary>
    public bool chosenLevels;

    private readonly StoredInt levelIdValue = new(LevelKey);
    private GameObject? cached;

    /// <summary>Raised with the new progress after every change.</summary>
    public static event Action<int> LevelUpdated = delegate { };

    public int levelId
    {
        get => levelIdValue.Get(Engine.Prefs, initialLevel);
        set
        {
            // A negative progress is stored as 0, so writing one over 0 changes nothing and announces nothing.
            value = Math.Max(value, 0);
            if (value == levelId)
            {
                return;
            }

            cached = null;
            levelIdValue.Set(Engine.Prefs, value, save: true);
            LevelUpdated(value);
        }
    }

    /// <summary>Entries in the opening list.</summary>
    public int levelCount => levelIdLists.Count > 0 ? levelIdLists[0].levelIdLists.Count : 0;

    /// <summary>How many times the opening list's length the player has gone.</summary>
    public int loopCount => levelCount == 0 ? 0 : levelId / levelCount;

    public List<LevelId> getLevelIdLists(int id) => levelIdLists[id].levelIdLists;

    /// <summary>The number the player knows the current level by.</summary>
    public int currentLevelNumber => LevelNumber(levelId);

    /// <summary>
    /// The number the player knows the level at progress <paramref name="a"/> by: one more than the levels passed, or
    /// in a run of chosen levels the level's own number.
    /// </summary>
    public int LevelNumber(int a) => chosenLevels && EntryFor(Math.Max(a, 0)) is { } entry ? entry.levelId : a + 1;

    /// <summary>The entry for the current progress: past the end, the repeating lists come round again.</summary>
    public LevelId? currentLevelLevelId => EntryFor(levelId);

    /// <summary>The level template for the current progress, loaded at once when not cached.</summary>
    public GameObject? currentLevel
    {
        get
        {
            if (IsAlive(cached))
            {
                return cached;
            }

            var entry = currentLevelLevelId;
            if (entry == null)
            {
                Log.Error($"The level catalogue has no entry for level {levelId}.");
                return null;
            }

            cached = AssetsLoader.GetLevelNormal(entry.levelId);
            Apply(cached, entry);
            return cached;
        }
        set => cached = value;
    }

    public IEnumerator currentLevelAsync(Action<GameObject?> callback)
    {
        if (IsAlive(cached))
        {
            callback(cached);
            yield break;
        }

        var entry = currentLevelLevelId;
        if (entry == null)
        {
            Log.Error($"The level catalogue has no entry for level {levelId}.");
            callback(null);
            yield break;
        }

        yield return AssetsLoader.GetLevelNormalAsync(entry.levelId, iceLevelsInclude, (_, _, template) => cached = template);
        Apply(cached, entry);
        callback(cached);
    }

    /// <summary>Redraws the progress dots: passed levels, the current one and the coming ones with their numbers.</summary>
    public void UpdateLevelInfoDots()
    {
        if (levelInfoDots.Count == 0 && levelInfoParent != null)
        {
            foreach (var child in levelInfoParent.Children)
            {
                levelInfoDots.Add(child.gameObject);
            }
        }

        int d = levelInfoDots.Count;
        if (d == 0)
        {
            return;
        }

        int a = levelId;
        int b = (a + 1) % d;
        if (b == 0)
        {
            b = d;
        }

        for (int i = 1; i <= d; i++)
        {
            var dot = levelInfoDots[i - 1].transform;
            foreach (var child in dot.Children)
            {
                child.gameObject.SetActive(false);
            }

            int shown = i < b ? 2 : i == b ? 1 : 0;
            if (shown >= dot.childCount)
            {
                continue;
            }

            var sign = dot.GetChild(shown);
            sign.gameObject.SetActive(true);
            if (shown < 2 && sign.childCount > 1 && sign.GetChild(1).GetComponent<TextLabel>() is { } label)
            {
                label.text = LevelNumber(a + i - b).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    internal LevelId? EntryFor(int a)
    {
        int total = 0;
        foreach (var list in levelIdLists)
        {
            total += list.levelIdLists.Count;
        }

        int first = levelCount;
        if (a >= total)
        {
            if (total - first <= 0)
            {
                return null;
            }

            a = first + ((a - first) % (total - first));
        }

        int running = 0;
        foreach (var list in levelIdLists)
        {
            running += list.levelIdLists.Count;
            if (a < running)
            {
                return list.levelIdLists[a - (running - list.levelIdLists.Count)];
            }
        }

        return null;
    }

    private static void Apply(GameObject? template, LevelId entry)
    {
        if (template?.GetComponent<Level>() is { } level)
        {
            level.levelGround = entry.levelGround;
            level.levelDifficulty = entry.levelDifficulty;
        }
    }
}
