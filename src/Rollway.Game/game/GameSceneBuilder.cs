using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Content;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// Builds the game scene from its content file (content/Scenes/Game.json: the managers, the ball, the camera rig,
/// the sun, the level parent and the level cover, with their tunables and references) and adds what is made by code:
/// the screens (<see cref="GameUiBuilder"/>), the start-up screen (<see cref="LoadingScreenBuilder"/>), the ball's and the
/// skins' generated looks, a plain daylight look until the first world's sky is shown (the skies themselves are scene
/// data, shown by <see cref="LevelThemeManager"/>), the cover's dissolve
/// material, the persistent ad service, the catalogue of levels, the analytics back end and, where the build turns it
/// on, the minor-protection gate.
/// </summary>
public static class GameSceneBuilder
{
    public const string ScenePath = "Scenes/Game";

    private static readonly Vector4 Horizon = new(0.80f, 0.88f, 0.97f, 1f);

    /// <param name="levels">
    /// The level ids to play, in order and then repeated, with the catalogue's ground and difficulty; none plays the
    /// shipped catalogue.
    /// </param>
    /// <param name="levelLoadAsync">Load levels in the background (the game) or at once (deterministic play tests).</param>
    public static GameManager Build(GameEngine engine, IEnumerable<int>? levels = null, bool levelLoadAsync = true)
    {
        engine.MakeCurrent();
        if (TKSDKManager.Instance == null)
        {
            // The ad service outlives scene changes, so it lives on a root of its own.
            new GameObject("TKSDKManager").AddComponent<TKSDKManager>();
        }

        var root = ContentBuilder.Build(engine, engine.Assets.Load<ContentDocument>(ScenePath), activate: false);
        var game = Find<GameManager>(root, "GameManager");
        game.levelLoadAsync = levelLoadAsync;

        var levelManager = Find<LevelManager>(root, "Managers");
        LevelCatalogue.Fill(levelManager, levels);

        SetLook(engine);
        var model = root.transform.Find("Ball/Holder/Model")!.gameObject;
        model.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(0.5f, 16, 24, p => p.Y > 0 ? new Vector4(1f, 0.78f, 0.2f, 1) : new Vector4(0.95f, 0.35f, 0.2f, 1));
        model.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Lit, "Ball");
        foreach (var skin in root.GetComponentsInChildren<SkinLook>(includeInactive: true))
        {
            skin.Build();
        }

        Find<ScreenImage>(root, "Restart_UI/Image").material = new Material(ShaderNames.Dissolve, "Cover");
        GameUiBuilder.Build(game);

        // Interface models (the menu's display spots) are drawn over the screens by a camera of their own.
        Find<Camera>(root, "CameraRig/Camera").cullingMask &= ~(1 << LayerNames.UI);

        root.SetActive(true);

        // The start-up screen covers the first level's build and fades into the game; the tap prompt takes no
        // press while it shows.
        var loading = LoadingScreenBuilder.Build(engine);
        foreach (var area in SceneObject.FindObjectsOfType<TapToPlayArea>(includeInactive: true))
        {
            area.blockers.Add(loading.root!);
        }

        // The minor-protection gate is a channel's choice: it covers the game until it lets the player through.
        if (Nimbo.AppConfigAsset.For(engine).MINOR_PROTECTION.Enabled)
        {
            Nimbo.AntiAddictionSystem.Create();
        }

        // The analytics events of this game go to a file in its data folder; what was logged while the scene came
        // up is replayed into it at once.
        Find<AppMetrica>(root, "Managers").Attach(new LocalAnalyticsBackend(LocalAnalyticsBackend.PathIn(engine.DataFolder)));
        return game;
    }

    private static T Find<T>(GameObject root, string path)
        where T : Component
        => root.transform.Find(path)?.GetComponent<T>()
            ?? throw new ContentException($"{ScenePath}: '{path}' has no {typeof(T).Name}.");

    private static void SetLook(GameEngine engine)
    {
        var settings = engine.Graphics.Settings;
        settings.fog = true;
        settings.fogColor = Horizon;
        settings.fogStartDistance = 10f;
        settings.fogEndDistance = 140f;
        settings.ambientLight = new Vector4(0.45f, 0.47f, 0.56f, 1f);
        var sky = new Material(ShaderNames.Sky, "Sky");
        sky.SetColor("_SkyTopColor", new Vector4(0.16f, 0.40f, 0.86f, 1f));
        sky.SetColor("_SkyHorizonColor", Horizon);
        sky.SetColor("_SkyBottomColor", new Vector4(0.62f, 0.74f, 0.88f, 1f));
        sky.SetColor("_SunColor", new Vector4(1f, 0.9f, 0.7f, 1f));
        settings.skybox = sky;
        TrackPalette.ApplyDefaults(engine.Graphics.Globals);
    }
}
