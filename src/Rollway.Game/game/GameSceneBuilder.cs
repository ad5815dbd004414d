using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// Builds the game scene: the managers, the ball with its model, the follow-camera rig, the sun, the level parent,
/// the level cover and a minimal tap-to-play prompt, with the catalogue of the shipped levels.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>How far behind the rig's origin the camera sits, so that the rig's offsets frame the ball.</summary>
    public const float CameraBack = 13f;

    /// <summary>Degrees the camera looks up from the rig's aim.</summary>
    public const float CameraLift = 4f;

    private static readonly Vector4 Horizon = new(0.80f, 0.88f, 0.97f, 1f);

    /// <param name="levelLoadAsync">Load levels in the background (the game) or at once (deterministic play tests).</param>
    public static GameManager Build(GameEngine engine, IEnumerable<int>? levels = null, bool levelLoadAsync = true)
    {
        engine.MakeCurrent();
        var managers = new GameObject("Managers", false);
        var levelManager = managers.AddComponent<LevelManager>();
        var list = new LevelIdList();
        foreach (var n in levels ?? [1])
        {
            list.levelIdLists.Add(new LevelId { levelId = n });
        }

        levelManager.levelIdLists.Add(list);
        levelManager.levelIdLists.Add(list);
        managers.AddComponent<LevelThemeManager>();
        managers.AddComponent<QualityManager>();
        managers.AddComponent<TimeManager>();
        managers.AddComponent<SoundManager>();
        managers.AddComponent<VibrationManager>();
        managers.AddComponent<CoinManager>();
        managers.AddComponent<CharacterManager>();
        managers.AddComponent<AppVersionManager>();
        managers.AddComponent<RateUsManager>();
        managers.AddComponent<AppMetrica>();
        managers.AddComponent<ApplovinController>();
        managers.AddComponent<TKSDKManager>();
        var input = managers.AddComponent<InputManager>();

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

        var sun = new GameObject("Sun", true);
        sun.transform.rotation = GameMath.Euler(50, -30, 0);
        sun.AddComponent<Light>();

        var rig = new GameObject("CameraRig", true);
        var cameraObject = new GameObject("Camera", true) { tag = Camera.MainCameraTag };
        cameraObject.transform.SetParent(rig.transform, false);
        cameraObject.transform.localPosition = new Vector3(0, 0, -CameraBack);

        // Looking a little above the rig's aim keeps the ball in the lower part of the screen and shows the road ahead.
        cameraObject.transform.localRotation = GameMath.Euler(-CameraLift, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 30f;
        input.touchCamera = camera;

        var ballObject = new GameObject("Ball", false) { tag = "Player" };
        var body = ballObject.AddComponent<Rigidbody>();
        body.mass = 1f;

        // The ball adds a moving platform's velocity itself; the physics must not carry it as well.
        body.carriedByKinematicBodies = false;
        ballObject.AddComponent<SphereCollider>().radius = 0.35f;
        var holder = new GameObject("Holder", true);
        holder.transform.SetParent(ballObject.transform, false);
        var model = new GameObject("Model", true);
        model.transform.SetParent(holder.transform, false);
        model.transform.localScale = new Vector3(0.7f);
        model.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(0.5f, 16, 24, p => p.Y > 0 ? new Vector4(1f, 0.78f, 0.2f, 1) : new Vector4(0.95f, 0.35f, 0.2f, 1));
        model.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Lit, "Ball");

        var follow = rig.AddComponent<SmoothFollowCamera>();
        follow.cameraTransform = rig.transform;
        follow.cameraComponent = camera;
        follow.target = ballObject.transform;
        follow.rotationCurve = new Rollway.Engine.UI.KeyframeCurve(new Rollway.Engine.UI.CurveKey(0, 0.4f), new Rollway.Engine.UI.CurveKey(1, 1f));

        var ball = ballObject.AddComponent<MovingBall>();
        ball.playerInputSpace = rig.transform;
        ball.smoothFollowCamera = follow;
        ball.ball = model;
        ballObject.SetActive(true);

        var levelsParent = new GameObject("Levels", true);

        var cover = new GameObject("Restart_UI", false);
        var coverImage = new GameObject("Image", true);
        coverImage.transform.SetParent(cover.transform, false);
        coverImage.AddComponent<ScreenImage>().material = new Material(ShaderNames.Dissolve, "Cover");

        var tap = new GameObject("TapToPlay", true);
        tap.AddComponent<TapToPlayPrompt>();

        var controllerObject = new GameObject("GameManager", false);
        var game = controllerObject.AddComponent<GameManager>();
        game.movingBall = ball;
        game.levelsParent = levelsParent.transform;
        game.Restart_UI = cover;
        game.tapToPlayUI = tap;
        game.levelLoadAsync = levelLoadAsync;

        managers.SetActive(true);
        controllerObject.SetActive(true);
        return game;
    }
}
