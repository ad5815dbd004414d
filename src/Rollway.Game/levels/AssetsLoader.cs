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
/// everything nothing references any more. Each path names a <see cref="LevelReferance"/> asset, the level file, whose
/// template is built on the main thread. A missing or damaged level is reported and gives no template.
/// </summary>
public static class AssetsLoader
{
    private const string HolderName = "LevelTemplates";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AssetStore, object> Registered = [];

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
        EnsureLoader(engine);
        LevelReferance reference;
        try
        {
            reference = engine.Assets.Load<LevelReferance>(path);
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetLoadException or ContentException or ArgumentException)
        {
            Log.Error($"Level '{path}' could not be loaded: {e.Message}");
            return null;
        }

        var template = TakeLevel(engine, reference);
        engine.Assets.Release(reference);
        engine.Assets.UnloadUnused();
        return template;
    }

    /// <summary>
    /// A background load that reports (progress, false, none) every frame until the level file is read, then once
    /// (progress, true, template); the template is none when the level is missing or damaged.
    /// </summary>
    public static IEnumerator GetLevelAsync(string path, Action<float, bool, GameObject?> progress)
    {
        var engine = GameEngine.Require();
        EnsureLoader(engine);
        AssetRequest<LevelReferance> request;
        try
        {
            request = engine.Assets.LoadAsync<LevelReferance>(path);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Level '{path}' could not be loaded: {e.Message}");
            progress(1f, true, null);
            yield break;
        }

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
            template = TakeLevel(engine, request.Asset!);
            engine.Assets.Release(request.Asset!);
        }

        progress(request.Progress, true, template);
        engine.Assets.UnloadUnused();
    }

    /// <summary>Level assets are read by the asset store like any other file type; registered once per store.</summary>
    private static void EnsureLoader(GameEngine engine)
    {
        lock (Registered)
        {
            if (!Registered.TryGetValue(engine.Assets, out _))
            {
                engine.Assets.RegisterLoader([".json"], LevelReferance.Read);
                Registered.Add(engine.Assets, new object());
            }
        }
    }

    /// <summary>The reference's template, built now if it has none (or its template was released with an earlier level).</summary>
    private static GameObject? TakeLevel(GameEngine engine, LevelReferance reference)
    {
        if (reference.level != null && !reference.level.IsDestroyed)
        {
            return reference.level;
        }

        reference.level = Build(engine, reference.path, reference.document);
        return reference.level;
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
