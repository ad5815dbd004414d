using System.Text.Json;
using Rollway.Engine;
using Rollway.Engine.Assets;
using Rollway.Engine.Content;

namespace com.qev.game;

/// <summary>
/// The shipped level catalogue, a content file ("Levels/Catalogue"): its first list plays once, the later ones repeat.
/// <code>
/// { "format": 1,
///   "lists": [ { "levels": [ { "levelId": 1, "levelGround": "WATER", "levelDifficulty": "EASY" }, ... ] },
///              { "levels": [ ... ] } ] }
/// </code>
/// Ground and difficulty may be left out (water, easy). A catalogue that could strand the player is refused whole:
/// it needs a repeating list after the opening one, no list may be empty, and level numbers start at 1.
/// </summary>
public static class LevelCatalogue
{
    public const string DefaultPath = "Levels/Catalogue";

    /// <summary>
    /// Replaces the manager's lists with the catalogue at <paramref name="path"/>. On a missing or faulty file the
    /// error is logged and the manager keeps the lists it had.
    /// </summary>
    public static bool LoadInto(LevelManager manager, string path = DefaultPath)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var lists = Read(GameEngine.Require(), path);
        if (lists == null)
        {
            return false;
        }

        manager.levelIdLists = lists;
        manager.chosenLevels = false;
        manager.currentLevel = null;
        return true;
    }

    /// <summary>
    /// The game's lists: with no <paramref name="levels"/>, the shipped catalogue (level 1 alone, with the error
    /// logged, when it is missing or faulty); with levels, those in order as the opening list and again as the
    /// repeating one, each with the ground and difficulty the catalogue plays it with (water and easy otherwise).
    /// </summary>
    public static void Fill(LevelManager manager, IEnumerable<int>? levels, string path = DefaultPath)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var engine = GameEngine.Require();

        // Chosen levels do not need a catalogue; only the game's own run reports a missing one.
        var shipped = levels == null || engine.Assets.Exists(path) ? Read(engine, path) : null;
        manager.chosenLevels = levels != null;
        if (levels == null && shipped != null)
        {
            manager.levelIdLists = shipped;
            manager.currentLevel = null;
            return;
        }

        var list = new LevelIdList();
        foreach (var n in levels ?? [1])
        {
            var listed = shipped == null ? null : Find(shipped, n);
            list.levelIdLists.Add(new LevelId
            {
                levelId = n,
                levelGround = listed?.levelGround ?? LevelGroundType.WATER,
                levelDifficulty = listed?.levelDifficulty ?? LevelDifficultyType.EASY,
            });
            list.levelIdList.Add(n);
        }

        manager.levelIdLists = [list, list];
        manager.currentLevel = null;
    }

    /// <summary>The catalogue at <paramref name="path"/>, or none (with the error logged) when it is missing or faulty.</summary>
    public static List<LevelIdList>? Read(GameEngine engine, string path = DefaultPath)
    {
        JsonDocument json;
        try
        {
            json = engine.Assets.Load<JsonDocument>(path);
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetLoadException or ContentException or ArgumentException)
        {
            Log.Error($"The level catalogue '{path}' could not be loaded: {e.Message}");
            return null;
        }

        try
        {
            return Parse(path, json.RootElement);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
        finally
        {
            engine.Assets.Release(json);
        }
    }

    /// <summary>Turns a catalogue's JSON into lists; a fault throws with where it is.</summary>
    /// <exception cref="ContentException">The catalogue is malformed or could strand the player.</exception>
    public static List<LevelIdList> Parse(string path, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("lists", out var listsJson) || listsJson.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException($"{path}: the catalogue needs a \"lists\" array.");
        }

        var lists = new List<LevelIdList>();
        int li = 0;
        foreach (var listJson in listsJson.EnumerateArray())
        {
            var where = $"{path}: lists[{li}]";
            if (listJson.ValueKind != JsonValueKind.Object || !listJson.TryGetProperty("levels", out var levelsJson) || levelsJson.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException($"{where} needs a \"levels\" array.");
            }

            var list = new LevelIdList();
            int ei = 0;
            foreach (var entryJson in levelsJson.EnumerateArray())
            {
                var entry = Entry(entryJson, $"{where}.levels[{ei++}]");
                list.levelIdLists.Add(entry);
                list.levelIdList.Add(entry.levelId);
            }

            if (list.levelIdLists.Count == 0)
            {
                throw new ContentException($"{where} has no levels.");
            }

            lists.Add(list);
            li++;
        }

        if (lists.Count < 2)
        {
            throw new ContentException($"{path}: the catalogue needs a repeating list after the opening one, or play stops after the opening levels.");
        }

        return lists;
    }

    /// <summary>The first catalogue entry that plays level asset <paramref name="levelNumber"/>, or none.</summary>
    public static LevelId? Find(IEnumerable<LevelIdList> lists, int levelNumber)
        => lists.SelectMany(l => l.levelIdLists).FirstOrDefault(e => e.levelId == levelNumber);

    private static LevelId Entry(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{where} must be an object with a \"levelId\".");
        }

        if (!e.TryGetProperty("levelId", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var n) || n < 1)
        {
            throw new ContentException($"{where}.levelId must be a level number from 1.");
        }

        return new LevelId
        {
            levelId = n,
            levelGround = Named(e, "levelGround", LevelGroundType.WATER, where),
            levelDifficulty = Named(e, "levelDifficulty", LevelDifficultyType.EASY, where),
        };
    }

    private static T Named<T>(JsonElement e, string key, T fallback, string where)
        where T : struct, Enum
    {
        if (!e.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        // Names only: a number would slip an undefined variant past the check.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(named)
            && !int.TryParse(v.GetString(), out _))
        {
            return named;
        }

        throw new ContentException($"{where}.{key} must be one of {string.Join(", ", Enum.GetNames<T>())}, not {v.GetRawText()}.");
    }
}
