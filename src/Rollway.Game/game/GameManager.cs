using System.Collections;
using System.Numerics;
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The hub of the game: it owns the game state, builds each level behind a captured frame of the last one and
/// dissolves it into view, and drives the ball every frame and every physics step in a fixed order (the ball has no
/// per-frame logic of its own). Lives, checkpoints, death and the level end are in GameManager.Lives.cs, the menu
/// switch and the screens in GameManager.Menus.cs.
/// </summary>
public partial class GameManager : SceneSingleton<GameManager>
{
    private const float DissolveTime = 0.5f;

    public int healthFirst = 5;
    public Transform? levelsParent;
    public MovingBall? movingBall;
    public List<PhysicMaterial> physicMaterials = [];
    public bool levelLoadAsync = true;
    public SlotMachine? slotMachine;

    /// <summary>Full-screen cover; its first child carries the dissolving image of the captured frame.</summary>
    public GameObject? Restart_UI;

    /// <summary>Overlay before a replayed level starts; its first child shows with it.</summary>
    public GameObject? raceStartUI;

    public Level? level;
    public LevelType levelType;
    public int healthLevelStart;
    public float levelTime;
    public bool levelTimeStart;
    public bool rFirst;
    public bool rrReplay;
    public bool rrRestart;
    public int superBonusRewardMultiply = 2;
    public bool isAdOpen;
    public bool rateUsFirstOpenApk = true;
    public int cameraRotationType = -1;
    public LevelDatas? levelDatas;

    private GameState state;
    private bool gamePauseValue;
    private bool timePauseValue;
    private GameObject? ballColliderCheckPoint;
    private RenderTexture? cover;
    private bool building;
    private Routine? buildReveal;
    private readonly Collider[] overlaps = new Collider[32];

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

    /// <summary>
    /// True while a level is being built, from the request until its reveal has lifted the cover. Levels are built one
    /// at a time: a request that comes in before the level is placed is refused; one that comes in during the reveal
    /// (only code can, the cover takes the player's presses) builds anew behind the same cover.
    /// </summary>
    public bool IsBuildingLevel => building || buildReveal is { IsDone: false };

    /// <summary>The number the player knows the current level by.</summary>
    public int levelNumber => LevelManager.Instance?.currentLevelNumber ?? levelId + 1;

    /// <summary>Why the last level could not be built, as the main menu shows it; none once a level has been built.</summary>
    public string? levelError { get; private set; }

    /// <summary>The main menu's line for <see cref="levelError"/>.</summary>
    public TextLabel? levelErrorText;

    protected override void Awake()
    {
        // Nothing under the cover takes a press: the screens beneath it belong to a level that is going away.
        if (Restart_UI != null && Restart_UI.GetComponent<InputCover>() == null)
        {
            Restart_UI.AddComponent<InputCover>();
        }

        if (SoundManager.Instance is { } sound)
        {
            sound.PlayMusic(sound.background, true, 1f);
        }

        SetToggleButtons();
        movingBall?.Awaked();

        var themes = LevelThemeManager.Instance;
        if (AppVersionManager.Instance is { appVersionNew: true } version)
        {
            if (themes != null && themes.levelThemeSkyHDRCurrrent == 1)
            {
                themes.levelThemeSkyHDRCurrrent = 2;
            }

            version.appVersionNew = false;
        }

        if (CharacterManager.Instance is { } characters)
        {
            characters.currentCharacterIndex = characters.currentCharacterIndex;
        }

        movingBall?.SetBall(CharacterManager.currentCharacter);
        SetSky(themes?.levelThemeSkyHDRCurrrent ?? 0);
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
        TKSDKManager.Instance?.ShowBanner();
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

    /// <summary>The pause menu comes up when the app is sent to the background during play.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !isAdOpen && rateUs_UI?.activeSelf != true && noBallslUI?.activeSelf != true && uiID is 1 or 2)
        {
            SetMenuUI(3);
        }
        else if (!paused && uiID == 3)
        {
            Log.Info("Back in the foreground: the game stays paused until Continue.");
        }
    }

    public void CreateLevel(Action? callback, LevelType levelType, int extraLeveId, bool restart)
        => StartRoutine(CreateLevelAsync(callback, levelType, extraLeveId, restart));

    /// <summary>Builds the level behind a captured frame: destroy the old one, copy the template, compose, place the ball, reveal.</summary>
    public IEnumerator CreateLevelAsync(Action? callback, LevelType levelType, int extraLeveId, bool restart)
    {
        if (RefusedWhileBuilding("Building a level"))
        {
            yield break;
        }

        building = true;
        levelEndPaid = false;
        if (buildReveal is { IsDone: false })
        {
            // The new level's own reveal lifts the cover; the old one would lift it halfway through this build.
            StopRoutine(buildReveal);
        }

        buildReveal = null;
        Engine.Graphics.Globals.EnableKeyword("WATER_OFF");
        Engine.Graphics.Globals.EnableKeyword("LAVA_OFF");
        if (movingBall?.smoothFollowCamera is { usePortal: true })
        {
            movingBall.SetBall(CharacterManager.currentCharacter);
        }

        this.levelType = levelType;
        CoverScreen();
        timePause = true;
        ShowWalletCoins();

        SetSky(SkyForLevel(levelId, LevelThemeManager.Instance?.skyCount ?? 0));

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
            LevelBuildFailed();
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
        LevelScenery.Build(copy);

        coinsCollected = 0;
        SetText(coinCollectedText, "+0");
        foreach (var label in levelCompleteCollectedTexts)
        {
            SetText(label, "0");
        }

        SetLevelLabels();
        CheckUIButtons(true);

        if (level.checkPointFirst != null)
        {
            CheckPoint(level.checkPointFirst, ballAdd: false, checkPointFirst: true);
        }
        else
        {
            Log.Error($"Level '{copy.Name}' has no first checkpoint.");
        }

        movingBall?.SetBallScaleFirst();
        if (!restart)
        {
            movingBall?.Restart(true);
        }

        levelTimeStart = false;
        levelTime = 0;
        skipLevelMenuActive = levelType > LevelType.BONUS;
        HealthLoad();
        healthLevelStart = health;
        ShowRaceStart(false);

        if (movingBall != null)
        {
            movingBall.body.interpolation = RigidbodyInterpolation.Interpolate;
        }

        foreach (var body in copy.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.interpolation = RigidbodyInterpolation.Interpolate;
        }

        copy.SetActive(true);

        // With the level in the world, so the debris' bodies are made now rather than at the first burst.
        if (movingBall != null)
        {
            movingBall.MakeDebrisAhead();
        }

        ShowLevelError(null);
        buildReveal = StartRoutine(ResumeRender(true));
        building = false;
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
        if (QualityManager.Instance is { } quality)
        {
            quality.UpdateQualitySettings();
            if (levelId >= 0)
            {
                quality.SetClosefit();
            }
        }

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

    /// <summary>The tap that starts play, from the main menu or after a death only.</summary>
    public void TapToPlay()
    {
        if (state != GameState.Create || level == null)
        {
            return;
        }

        gamePause = false;
        gameState = GameState.Play;
        tapToPlayUI?.SetActive(false);
        SetMenuUI(2);
    }

    /// <summary>Starts a replayed level from its overlay.</summary>
    public void RaceStart()
    {
        TapToPlay();
        ShowRaceStart(false);
    }

    /// <summary>Play of a level begins: the level clock restarts and a fresh level record is reported.</summary>
    public void LevelStart(bool replay)
    {
        levelTimeStart = true;
        levelTime = 0;
        var levels = LevelManager.Instance;
        levelDatas = new LevelDatas
        {
            level_number = levelId + 1,
            level_type = levelType.ToString().ToLowerInvariant(),
            level_count = levels?.levelCount ?? 0,
            level_loop = levels?.loopCount ?? 0,
            level_random = false,
            level_replay = replay,
            level_world = LevelThemeManager.Instance?.currentSkyName,
            level_ball = CharacterManager.Instance?.currentCharacterName,
            level_camera = cameraRotationType.ToString(System.Globalization.CultureInfo.InvariantCulture),
            level_health_total = healthFirst,
            level_coin_total = CoinManager.Instance?.coins ?? 0,
        };
        AppMetrica.Instance?.LogLevelStart(levelDatas);
        if (ApplovinController.Instance is { } mediation)
        {
            mediation.LevelStart();
            mediation.LoadInterstitial(false);
            mediation.LoadRewardedAd(false);
        }
    }

    public void SetBall(GameObject? ball) => movingBall?.SetBall(ball);

    /// <summary>The sky a level shows: the worlds take turns by level number (the level id itself without skies).</summary>
    public static int SkyForLevel(int levelId, int skyCount) => skyCount == 0 ? levelId : levelId % skyCount;

    public void SetSky(int skyId)
    {
        if (LevelThemeManager.Instance is { } themes)
        {
            themes.levelThemeSkyHDRCurrrent = skyId;
        }
    }

    public void SetBallScaleLarge(bool ballChange, bool onlyBallChange)
    {
        movingBall?.SetBallScaleLarge(ballChange, onlyBallChange);
        FormChangeFeedback();
    }

    public void SetBallScaleMedium(bool ballChange, bool onlyBallChange)
    {
        movingBall?.SetBallScaleMedium(ballChange, onlyBallChange);
        FormChangeFeedback();
    }

    public void SetBallScaleSmall(bool ballChange, bool onlyBallChange)
    {
        movingBall?.SetBallScaleSmall(ballChange, onlyBallChange);
        FormChangeFeedback();
    }

    public void SetBallScalCustom(GameObject ballTemplate, int size, bool onlyBallChange)
    {
        movingBall?.SetBallScaleCustom(ballTemplate, size, onlyBallChange);
        FormChangeFeedback();
    }

    /// <summary>The extra-ball pickup's feedback; the life itself comes from <see cref="HealthUp"/>.</summary>
    public void AddBall() => FormChangeFeedback();

    public void BreakCamera(Transform? target) => movingBall?.BreakCamera(target);

    public void AdOpen(bool s) => isAdOpen = s;

    public void ApplicationQuit() => Engine.Quit();

    public void ApplicationRestart()
    {
        PreferencesDeleteAll();
        Engine.Quit();
    }

    public void PreferencesDeleteAll()
    {
        Engine.Prefs.DeleteAll();
        Engine.Prefs.Save();
    }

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

        int count = Engine.Physics.OverlapSphereNonAlloc(ball.transform.position, ball.ballRadius, overlaps);
        for (int i = 0; i < count; i++)
        {
            if (overlaps[i] != ballCollider && overlaps[i].attachedRigidbody?.GetComponent<CustomGravityRigidbody>() is { } prop)
            {
                prop.isActive = true;
            }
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

    private void FormChangeFeedback()
    {
        SoundManager.Instance?.PlaySound(SoundManager.Instance.unlock, false, true, 0.5f);
        VibrationManager.Instance?.Vibrate();
    }

    private void ShowRaceStart(bool show)
    {
        if (raceStartUI == null)
        {
            return;
        }

        raceStartUI.SetActive(show);
        if (raceStartUI.transform.childCount > 0)
        {
            raceStartUI.transform.GetChild(0).gameObject.SetActive(show);
        }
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

    /// <summary>
    /// No template came for the level: the player gets the main menu with the reason on it instead of an empty track
    /// behind a cover, and nothing to start.
    /// </summary>
    private void LevelBuildFailed()
    {
        string error = $"Level {levelNumber} could not be loaded.";
        Log.Error(error);
        SetLevelLabels();
        ShowLevelError(error);
        building = false;
        if (CoverImage() is { } image)
        {
            image.texture = null;
        }

        cover?.Release();
        cover = null;
        Restart_UI?.SetActive(false);
        timePause = false;
        rFirst = true;
        gameState = GameState.Create;
        noBallslUI?.SetActive(false);
        ShowRaceStart(false);
        uiID = 0;
        ShowMainView();
    }

    private void ShowLevelError(string? error)
    {
        levelError = error;
        if (levelErrorText != null)
        {
            levelErrorText.text = error ?? string.Empty;
            levelErrorText.gameObject.SetActive(error != null);
        }
    }

    /// <summary>True, with the refusal logged, while a level is being built: a second build would leave two levels live.</summary>
    private bool RefusedWhileBuilding(string request)
    {
        if (!building)
        {
            return false;
        }

        Log.Warning($"{request} refused: level {levelNumber} is still being built.");
        return true;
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
