using System.Collections;
using System.Numerics;
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The hub of the game: it owns the game state, builds each level behind a captured frame of the last one and
/// dissolves it into view, and drives the ball every frame and every physics step in a fixed order (the ball has no
/// per-frame logic of its own). Menus, lives, coins and the level end complete this class elsewhere.
/// </summary>
public class GameManager : SceneSingleton<GameManager>
{
    private const float DissolveTime = 0.5f;

    public int healthFirst = 5;
    public Transform? levelsParent;
    public MovingBall? movingBall;
    public List<PhysicMaterial> physicMaterials = [];
    public bool levelLoadAsync = true;

    /// <summary>Full-screen cover; its first child carries the dissolving image of the captured frame.</summary>
    public GameObject? Restart_UI;

    /// <summary>The "tap to play" prompt of the main menu.</summary>
    public GameObject? tapToPlayUI;

    public Level? level;
    public LevelType levelType;
    public int health = -1;
    public int healthLevelStart;
    public float levelTime;
    public bool levelTimeStart;
    public bool rFirst;
    public bool rrReplay;
    public bool rrRestart;
    public int cameraRotationType = -1;

    private GameState state;
    private bool gamePauseValue;
    private bool timePauseValue;
    private GameObject? ballColliderCheckPoint;
    private RenderTexture? cover;

    public GameState gameState
    {
        get => state;
        set
        {
            gamePause = value is >= GameState.New and <= GameState.Pause;
            state = value;
        }
    }

    public bool isGamePlay => state == GameState.Play;

    public bool isGameComplete => state == GameState.Complete;

    /// <summary>While true the ball touches nothing: its collider is off and a stand-in holds its place.</summary>
    public bool gamePause
    {
        get => gamePauseValue;
        set
        {
            if (movingBall?.GetComponent<SphereCollider>() is { } ballCollider)
            {
                ballCollider.enabled = !value;
            }

            if (!value)
            {
                BallFakeColliderCheckPoint(false);
            }

            gamePauseValue = value;
        }
    }

    /// <summary>While true game time is frozen.</summary>
    public bool timePause
    {
        get => timePauseValue;
        set
        {
            Time.timeScale = value ? 0f : 1f;
            movingBall?.InputDriverReset();
            timePauseValue = value;
        }
    }

    public int levelId
    {
        get => LevelManager.Instance?.levelId ?? 0;
        set
        {
            if (LevelManager.Instance is { } levels)
            {
                levels.levelId = value;
            }
        }
    }

    public InputManager? inputManager => InputManager.Instance;

    /// <summary>True while a level is being built (from the request until its reveal begins).</summary>
    public bool IsBuildingLevel { get; private set; }

    protected override void Awake()
    {
        movingBall?.Awaked();
        StartRoutine(CreateLevelAsync(NextLevelComplete, LevelType.NORMAL, 0, false));
    }

    protected override void Start()
    {
        Log.Info("start");
        if (cameraRotationType < 0)
        {
            cameraRotationType = LevelThemeManager.Instance?.cameraAngle ?? 0;
        }

        movingBall?.Started();
    }

    protected override void Update()
    {
        if (levelTimeStart)
        {
            levelTime += Time.deltaTime;
        }

        var ball = movingBall;
        if (ball == null)
        {
            return;
        }

        float dt = ball.TimeUpdate();
        if (state != GameState.Play && state != GameState.Complete)
        {
            ball.InputDriverReset();
            return;
        }

        if (state == GameState.Complete)
        {
            ball.InputDriverReset();
        }
        else
        {
            ball.InputDriver();
        }

        if (ball.isActiveAndEnabled || state != GameState.Complete)
        {
            ball.Updated(dt);
        }
    }

    protected override void LateUpdate() => movingBall?.LateUpdated();

    protected override void FixedUpdate()
    {
        var ball = movingBall;
        if (ball == null)
        {
            return;
        }

        float dt = ball.TimeUpdate();
        ball.ClearStateStart();
        if (state != GameState.Play && state != GameState.Complete)
        {
            ball.body.velocity = Vector3.Zero;
            ball.body.angularVelocity = Vector3.Zero;
            ball.InputDriverReset();
        }
        else
        {
            if (state == GameState.Complete)
            {
                ball.InputDriverReset();
            }
            else
            {
                ball.InputDriverSet();
            }

            if (ball.isActiveAndEnabled || state != GameState.Complete)
            {
                ball.FixedUpdated(dt);
            }
        }

        ball.ClearStateFinish();
    }

    public void CreateLevel(Action? callback, LevelType levelType, int extraLeveId, bool restart)
        => StartRoutine(CreateLevelAsync(callback, levelType, extraLeveId, restart));

    /// <summary>Builds the level behind a captured frame: destroy the old one, copy the template, compose, place the ball, reveal.</summary>
    public IEnumerator CreateLevelAsync(Action? callback, LevelType levelType, int extraLeveId, bool restart)
    {
        IsBuildingLevel = true;
        Engine.Graphics.Globals.EnableKeyword("WATER_OFF");
        Engine.Graphics.Globals.EnableKeyword("LAVA_OFF");
        this.levelType = levelType;
        CoverScreen();
        timePause = true;

        if (level != null)
        {
            level.gameObject.SetActive(false);
            DestroyImmediate(level.gameObject);
            level = null;
        }

        if (levelsParent != null)
        {
            foreach (var child in levelsParent.Children.ToArray())
            {
                DestroyImmediate(child.gameObject);
            }
        }

        GameObject? template = null;
        var levels = LevelManager.Instance;
        if (levelType == LevelType.NORMAL && levels != null)
        {
            if (levelLoadAsync)
            {
                yield return levels.currentLevelAsync(t => template = t);
            }
            else
            {
                template = levels.currentLevel;
            }
        }

        if (template == null)
        {
            Log.Error($"No level to build for level {levelId}.");
            IsBuildingLevel = false;
            yield break;
        }

        template.SetActive(false);
        var copy = Instantiate(template, levelsParent);
        copy.transform.SetLocalPositionAndRotation(new Vector3(0, template.transform.localPosition.Y, 0), Quaternion.Identity);
        copy.transform.localScale = Vector3.One;
        level = copy.GetComponent<Level>()!;
        this.levelType = level.levelType;

        // Curve tracks make their platforms now, so composing, materials and interpolation below see them.
        foreach (var track in copy.GetComponentsInChildren<CurveTrack>(includeInactive: true))
        {
            track.Build();
        }

        level.SetLevelGround(level.levelGround, true);
        level.SetLevelDifficulty(level.levelDifficulty, true);
        level.SetLevelCheckPointFirst();
        AssignPlatformMaterials(copy);

        if (level.checkPointFirst != null)
        {
            CheckPoint(level.checkPointFirst, ballAdd: false, checkPointFirst: true);
        }
        else
        {
            Log.Error($"Level '{copy.Name}' has no first checkpoint.");
        }

        if (!restart)
        {
            movingBall?.Restart(true);
        }

        levelTimeStart = false;
        levelTime = 0;
        HealthLoad();
        healthLevelStart = health;

        if (movingBall != null)
        {
            movingBall.body.interpolation = RigidbodyInterpolation.Interpolate;
        }

        foreach (var body in copy.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.interpolation = RigidbodyInterpolation.Interpolate;
        }

        copy.SetActive(true);
        IsBuildingLevel = false;
        StartRoutine(ResumeRender(true));
        yield return WaitForEndOfFrame.Instance;
        callback?.Invoke();
    }

    /// <summary>Reveals the new level: the first one at once, later ones by dissolving the captured frame over 0.5 s.</summary>
    public IEnumerator ResumeRender(bool effect)
    {
        timePause = false;
        var image = CoverImage();
        image?.material?.SetFloat(ScreenImage.DissolvePower, 0f);
        yield return new WaitForSecondsRealtime(0.06f);
        if (rFirst && effect)
        {
            yield return WaitForEndOfFrame.Instance;
            float timer = 0f;
            while (timer < DissolveTime)
            {
                image?.material?.SetFloat(ScreenImage.DissolvePower, timer * (3f / DissolveTime));
                timer += Time.fixedDeltaTime;
                yield return null;
            }

            image?.material?.SetFloat(ScreenImage.DissolvePower, 3f);
        }
        else
        {
            yield return WaitForEndOfFrame.Instance;
        }

        rFirst = true;
        if (image != null)
        {
            image.texture = null;
        }

        cover?.Release();
        cover = null;
        Restart_UI?.SetActive(false);
        image?.material?.SetFloat(ScreenImage.DissolvePower, 0f);
        timePause = false;
    }

    /// <summary>The tap that starts play, from the main menu only.</summary>
    public void TapToPlay()
    {
        if (state != GameState.Create)
        {
            return;
        }

        gamePause = false;
        gameState = GameState.Play;
        tapToPlayUI?.SetActive(false);
        levelTimeStart = true;
        levelTime = 0;
    }

    public void NextLevelComplete()
    {
        Log.Info("NextLevelComplete");
        movingBall?.Restart(true);
        tapToPlayUI?.SetActive(true);
        gamePause = true;
        gameState = GameState.Create;
    }

    public void RestartLevel() => RestartLevel(false, false);

    public void RestartLevel(bool replay, bool restart) => RestartLevel(LevelType.NORMAL, 0, replay, restart);

    public void RestartLevel(LevelType levelType, int extraLevelId, bool replay, bool restart)
    {
        rrReplay = replay;
        rrRestart = restart;
        StartRoutine(CreateLevelAsync(RestartLevelComplete, levelType, extraLevelId, replay || restart));
    }

    public void RestartLevelComplete()
    {
        gamePause = true;
        gameState = GameState.Create;
        movingBall?.Restart(true);
        tapToPlayUI?.SetActive(true);
    }

    /// <summary>Makes <paramref name="go"/> the ball's restart point.</summary>
    public void CheckPoint(GameObject go, bool ballAdd, bool checkPointFirst) => movingBall?.CheckPoint(go, true);

    /// <summary>Lives at the start of a level.</summary>
    public void HealthLoad() => health = healthFirst;

    public void BreakCamera(Transform target) => movingBall?.BreakCamera(target);

    /// <summary>Wakes the props the ball overlaps and stands a collider in for the ball while it is paused.</summary>
    public void BallFakeColliderCheckPoint(bool value)
    {
        if (!value)
        {
            ballColliderCheckPoint?.SetActive(false);
            return;
        }

        var ball = movingBall;
        if (ball == null || ball.GetComponent<SphereCollider>() is not { } ballCollider)
        {
            return;
        }

        if (ballColliderCheckPoint == null || ballColliderCheckPoint.IsDestroyed)
        {
            ballColliderCheckPoint = new GameObject("BallPauseCollider", active: false);
            ballColliderCheckPoint.transform.SetParent(transform, false);
            var stand = ballColliderCheckPoint.AddComponent<SphereCollider>();
            Engine.Physics.IgnoreCollision(stand, ballCollider);
        }

        var standIn = ballColliderCheckPoint.GetComponent<SphereCollider>()!;
        standIn.enabled = true;
        standIn.radius = ballCollider.radius;
        ballColliderCheckPoint.transform.position = ball.transform.position;
        ballColliderCheckPoint.SetActive(true);
    }

    private void CoverScreen()
    {
        if (Restart_UI == null || Restart_UI.activeSelf)
        {
            return;
        }

        var image = CoverImage();
        if (image != null)
        {
            cover = new RenderTexture(Engine.Graphics.ScreenWidth, Engine.Graphics.ScreenHeight, 0, "LevelCover");
            ScreenCapture.CaptureScreenshotIntoRenderTexture(cover);
            image.texture = cover;
            image.scaleY = 1f; // the backend hands captures over upright
        }

        Restart_UI.SetActive(true);
    }

    private ScreenImage? CoverImage()
        => Restart_UI != null && Restart_UI.transform.childCount > 0 ? Restart_UI.transform.GetChild(0).GetComponent<ScreenImage>() : null;

    private void AssignPlatformMaterials(GameObject root)
    {
        foreach (var platform in root.GetComponentsInChildren<CurvePlatform>(includeInactive: true))
        {
            if (platform.platformShapes.Count == 0)
            {
                Log.Error(platform.Name);
                continue;
            }

            if (physicMaterials.Count < 2 || platform.GetComponent<MeshCollider>() is not { } mesh)
            {
                continue;
            }

            mesh.sharedMaterial = platform.platformShapes[0].isFence ? physicMaterials[0] : physicMaterials[1];
        }
    }
}
