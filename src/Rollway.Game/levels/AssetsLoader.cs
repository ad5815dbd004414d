using System.Collections;
using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.Assets;
using Rollway.Engine.Content;

namespace com.qev.game;

/// <summary>
/// Loads level templates by family and number ("Levels/Normal/Level_12"), synchronously or in the background with
/// progress every frame. A template is the level file built into an inactive object tree kept out of the scene
/// (under the persistent, inactive "LevelTemplates" holder); loading another level releases the previous template and
/// everything nothing references any more. A missing or damaged level is reported and gives no template.
/// </summary>
public static class AssetsLoader
{
    private const string HolderName = "LevelTemplates";

    public static string LevelPath(string family, int levelId) => "Levels/" + family + "/Level_" + levelId.ToString(CultureInfo.InvariantCulture);

    public static GameObject? GetLevelNormal(int levelId) => GetLevel(LevelPath("Normal", levelId), false);

    public static GameObject? GetExLevel(int levelId) => GetLevel(LevelPath("ExLevel", levelId), false);

    public static GameObject? GetLevelBonus(int levelId) => GetLevel(LevelPath("Bonus", levelId), false);

    public static GameObject? GetLevelSuperBonus(int levelId) => GetLevel(LevelPath("SuperBonus", levelId), false);

    public static GameObject? GetLevelChallenge(int levelId) => GetLevel(LevelPath("Challenge", levelId), false);

    public static GameObject? GetLevelRace(int levelId) => GetLevel(LevelPath("Race", levelId), false);

    public static GameObject? GetLevelPortal(int levelId) => GetLevel(LevelPath("Portal", levelId), false);

    public static IEnumerator GetLevelNormalAsync(int levelId, bool ice, Action<float, bool, GameObject?> progress)
        => GetLevelAsync(LevelPath(ice ? "Ice" : "Normal", levelId), progress);

    public static IEnumerator GetExLevelAsync(int levelId, Action<float, bool, GameObject?> progress) => GetLevelAsync(LevelPath("ExLevel", levelId), progress);

    public static IEnumerator GetLevelBonusAsync(int levelId, Action<float, bool, GameObject?> progress) => GetLevelAsync(LevelPath("Bonus", levelId), progress);

    public static IEnumerator GetLevelSuperBonusAsync(int levelId, Action<float, bool, GameObject?> progress) => GetLevelAsync(LevelPath("SuperBonus", levelId), progress);

    public static IEnumerator GetLevelChallengeAsync(int levelId, Action<float, bool, GameObject?> progress) => GetLevelAsync(LevelPath("Challenge", levelId), progress);

    public static IEnumerator GetLevelRaceAsync(int levelId, Action<float, bool, GameObject?> progress) => GetLevelAsync(LevelPath("Race", levelId), progress);

    public static IEnumerator GetLevelPortalAsync(int levelId, Action<float, bool, GameObject?> progress) => GetLevelAsync(LevelPath("Portal", levelId), progress);

    /// <summary>The level template at <paramref name="path"/>, loaded at once; <paramref name="async"/> is not used.</summary>
    public static GameObject? GetLevel(string path, bool async)
    {
        var engine = GameEngine.Require();
        ContentDocument document;
        try
        {
            document = engine.Assets.Load<ContentDocument>(path);
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetLoadException)
        {
            Log.Error($"Level '{path}' could not be loaded: {e.Message}");
            return null;
        }

        var template = Build(engine, path, document);
        engine.Assets.Release(path);
        engine.Assets.UnloadUnused();
        return template;
    }

    /// <summary>A background load that reports (progress, done, template) every frame until it is done.</summary>
    public static IEnumerator GetLevelAsync(string path, Action<float, bool, GameObject?> progress)
    {
        var engine = GameEngine.Require();
        var request = engine.Assets.LoadAsync<ContentDocument>(path);
        while (!request.IsDone)
        {
            progress(request.Progress, false, null);
            yield return null;
        }

        GameObject? template = null;
        if (request.Error != null)
        {
            Log.Error($"Level '{path}' could not be loaded: {request.Error.Message}");
        }
        else
        {
            template = Build(engine, path, request.Asset!);
            engine.Assets.Release(path);
        }

        progress(request.Progress, true, template);
        engine.Assets.UnloadUnused();
    }

    private static GameObject? Build(GameEngine engine, string path, ContentDocument document)
    {
        var holder = Holder(engine);
        foreach (var old in holder.transform.Children.ToArray())
        {
            SceneObject.DestroyImmediate(old.gameObject);
        }

        try
        {
            var template = ContentBuilder.Build(engine, document, holder.transform, activate: false);
            if (template.GetComponent<Level>() == null)
            {
                Log.Error($"Level '{path}' has no Level component at its root.");
                SceneObject.DestroyImmediate(template);
                return null;
            }

            return template;
        }
        catch (ContentException e)
        {
            Log.Error($"Level '{path}' is damaged: {e.Message}");
            return null;
        }
    }

    private static GameObject Holder(GameEngine engine)
    {
        foreach (var root in engine.World.PersistentRoots)
        {
            if (root.Name == HolderName && !root.IsDestroyed)
            {
                return root;
            }
        }

        var holder = new GameObject(HolderName, active: false);
        SceneObject.DontDestroyOnLoad(holder);
        return holder;
    }
}
