using System.Collections;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The configurable trigger zone of the track: its flags decide what it is (a checkpoint, a death zone, a coin, the
/// finish, a camera rotator or lock, a size changer, a speed-zero catcher, or a plain event source). Entries and exits
/// are handled <see cref="invokeTime"/> seconds late, each by its own routine; stays are handled at once. The game
/// controller, the ball and the camera do the work; the zone decides when and with which arguments to call them.
/// </summary>
public class DetectionZone : Behaviour
{
    private const float DefaultGameCompleteTime = 3.5f;
    private const float DisableObjectDelay = 2f;

    public int collisionIgnoreLayerMask;
    public float invokeTime;
    public SceneEvent EnableEvent = new();
    public SceneEvent DisableEvent = new();
    public SceneEvent ballTriggerEnter = new();
    public SceneEvent ballTriggerExit = new();
    public SceneEvent otherTriggerEnter = new();
    public SceneEvent otherTriggerExit = new();
    public bool useRestartReset;
    public SceneEvent restartReset = new();
    public List<Rigidbody> customObjects = [];
    public bool disablecustomObjectOnTriggerEnter;
    public SceneEvent customObjectTriggerEnter = new();
    public SceneEvent customObjectTriggerExit = new();
    public bool disableOthersOnTriggerEnter;
    public bool useSpeedZero;

    /// <summary>Raised when a speed-zero hold has brought the ball to rest on the zone.</summary>
    public SceneEvent speedZeroTrigger = new();

    /// <summary>Raised when a form change ends a speed-zero hold.</summary>
    public SceneEvent speedZeroCompleteTrigger = new();

    public bool cameraRotator;
    public bool cameraRotateFast;
    public bool cameraLockRotation;
    public bool cameraLockRotationY;
    public bool restartLevelSlice;

    /// <summary>A death zone that restarts the run.</summary>
    public bool restartLevel;

    public bool restartShowAd;
    public RewardCoin? restartAdComp;
    public bool coinAdd;
    public int coin = 10;

    /// <summary>The level's first checkpoint: the ball starts here.</summary>
    public bool checkPointFirst;

    /// <summary>A checkpoint the ball restarts at after a fall.</summary>
    public bool checkPoint;

    public bool checkPointAddBall;
    public GameObject? checkPointBall;
    public bool ballAdd;
    public bool gameComplate;
    public bool useCustomGameComplateTime;
    public float customGameComplateTime = 4f;
    public int superBonusRewardMultiply = 2;
    public GameObject? customBallChangeTemplate;
    public bool ballChangeSmall;
    public bool ballChangeMedium;
    public bool ballChangeLarge;
    public bool ballChange;
    public bool onlyBallChange;
    public bool cameraBreak;
    public bool useCameraBreakTarget;
    public Transform? cameraBreakTarget;

    /// <summary>Set after the ball's first handled entry; never cleared for the life of the zone.</summary>
    public bool triggerEnterBall;

    public bool SetUseRestartReset
    {
        set => useRestartReset = value;
    }

    private static GameManager? Game => GameManager.Instance;

    private static SmoothFollowCamera? BallCamera => Game?.movingBall?.smoothFollowCamera;

    /// <summary>True when the object's layer (mod 32) is set in the mask; bit 31 reads as the sign and never matches.</summary>
    public static bool IsInLayerMask(GameObject obj, int layerMask) => (layerMask & (1 << (obj.layer % 32))) > 0;

    // ---- engine hooks ----

    protected override void OnEnable()
    {
        EnableEvent.Invoke();
        if (checkPointBall != null)
        {
            checkPointBall.SetActive(checkPointAddBall);
        }
    }

    protected override void OnDisable() => DisableEvent.Invoke();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsInLayerMask(other.gameObject, collisionIgnoreLayerMask))
        {
            Delay(invokeTime, enterCall, other);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsInLayerMask(other.gameObject, collisionIgnoreLayerMask))
        {
            Delay(invokeTime, exitCall, other);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (IsInLayerMask(other.gameObject, collisionIgnoreLayerMask) || other.GetComponent<MovingBall>() == null)
        {
            return;
        }

        // Re-asserted every step, so a lock that another zone released is taken back while the ball is still here.
        if (cameraLockRotation && BallCamera is { } cam)
        {
            cam.rotationLock = true;
        }

        if (cameraLockRotationY)
        {
            BallCamera?.LockRotateY(true, transform.up);
        }
    }

    // ---- entry and exit ----

    // Made with the zone: zones are entered all the time, and their delayed reactions should cost no allocation.
    private readonly Action<object> enterCall;
    private readonly Action<object> exitCall;

    public DetectionZone()
    {
        enterCall = o => TriggerEnter((Collider)o);
        exitCall = o => TriggerExit((Collider)o);
    }

    private void TriggerEnter(Collider other)
    {
        if (!IsAlive(other))
        {
            return;
        }

        if (other.GetComponent<MovingBall>() != null)
        {
            BallEnter();
            return;
        }

        var body = other.attachedRigidbody;
        if (body == null || body.GetComponent<FanOnTubeZone>() != null || body.GetComponent<SliceExplodeBallPart>() != null)
        {
            return;
        }

        foreach (var custom in customObjects)
        {
            if (custom != body)
            {
                continue;
            }

            customObjectTriggerEnter.Invoke();
            if (disablecustomObjectOnTriggerEnter)
            {
                DisableObject(body.gameObject);
            }
        }

        otherTriggerEnter.Invoke();
        if (disableOthersOnTriggerEnter)
        {
            DisableObject(body.gameObject);
        }

        if (restartLevel)
        {
            DisableObject(body.gameObject);
        }
    }

    private void BallEnter()
    {
        BallSizeChange();
        BallMainAction();
        ballTriggerEnter.Invoke();
        triggerEnterBall = true;
    }

    private void BallSizeChange()
    {
        int size = ballChangeSmall ? 0 : ballChangeMedium ? 1 : ballChangeLarge ? 2 : -1;
        if (size < 0 || Game is not { } game)
        {
            return;
        }

        if (customBallChangeTemplate != null)
        {
            game.SetBallScalCustom(customBallChangeTemplate, size, onlyBallChange);
        }
        else if (size == 0)
        {
            game.SetBallScaleSmall(ballChange, onlyBallChange);
        }
        else if (size == 1)
        {
            game.SetBallScaleMedium(ballChange, onlyBallChange);
        }
        else
        {
            game.SetBallScaleLarge(ballChange, onlyBallChange);
        }
    }

    /// <summary>The first matching row wins; the one-shot rows match only before the ball's first handled entry.</summary>
    private void BallMainAction()
    {
        var game = Game;
        bool first = !triggerEnterBall;
        if (restartLevelSlice)
        {
            RestartSlice(0f);
        }
        else if (restartLevel)
        {
            game?.RestartEvent();
            game?.Restart(restartShowAd ? restartAdComp : null, false, false);
        }
        else if (checkPoint && first)
        {
            game?.CheckPoint(gameObject, checkPointAddBall, checkPointFirst);
        }
        else if (coinAdd && first)
        {
            game?.CoinsAddManegerOrUI(coin, false, false);
            if (coin == 10)
            {
                SoundManager.Instance?.PlaySound(SoundManager.Instance.score, false, true, SoundManager.distanceFactor(gameObject) * 0.5f);
                VibrationManager.Instance?.Vibrate();
            }
        }
        else if (ballAdd && first)
        {
            game?.AddBall();
        }
        else if (gameComplate && first)
        {
            if (game != null)
            {
                game.GameComplete(useCustomGameComplateTime ? customGameComplateTime : DefaultGameCompleteTime);
                game.superBonusRewardMultiply = superBonusRewardMultiply;
            }
        }
        else if (cameraBreak)
        {
            game?.BreakCamera(useCameraBreakTarget ? cameraBreakTarget : null);
        }
        else if (cameraLockRotation)
        {
            if (BallCamera is { } cam)
            {
                cam.rotationLock = true;
            }

            if (cameraRotator)
            {
                CameraRotate(cameraRotateFast);
            }
        }
        else if (cameraLockRotationY)
        {
            BallCamera?.LockRotateY(true, transform.up);
        }
        else if (cameraRotator)
        {
            CameraRotate(cameraRotateFast);
        }
        else if (useSpeedZero)
        {
            SpeedZero(this);
        }
    }

    private void TriggerExit(Collider other)
    {
        if (!IsAlive(other))
        {
            return;
        }

        if (other.GetComponent<MovingBall>() != null)
        {
            if (cameraLockRotation && BallCamera is { } cam)
            {
                cam.rotationLock = false;
            }

            if (cameraLockRotationY)
            {
                BallCamera?.LockRotateY(false, transform.up);
            }

            ballTriggerExit.Invoke();
            return;
        }

        var body = other.attachedRigidbody;
        if (body == null)
        {
            return;
        }

        foreach (var custom in customObjects)
        {
            if (custom == body)
            {
                customObjectTriggerExit.Invoke();
            }
        }

        otherTriggerExit.Invoke();
    }

    // ---- operations for scene events and the ball ----

    /// <summary>Handles the ball as if it had just entered, when the zone and its collider are switched on.</summary>
    public void TriggerEnterBall()
    {
        if (CanAct() && Game?.movingBall?.GetComponent<Collider>() is { } ballCollider)
        {
            Delay(invokeTime, enterCall, ballCollider);
        }
    }

    /// <summary>Slices the ball and restarts the run after <paramref name="Wait"/> seconds.</summary>
    public void RestartSlice(float Wait)
    {
        if (CanAct())
        {
            StartRoutine(RestartSliceRoutine(Wait));
        }
    }

    /// <summary>Bursts the ball and restarts the run after <paramref name="Wait"/> seconds (it stayed too long on killing ground).</summary>
    public void RestartGround(float Wait)
    {
        if (CanAct())
        {
            StartRoutine(RestartGroundRoutine(Wait));
        }
    }

    /// <summary>Fires the restart reset of every active zone of the live level that takes part in it.</summary>
    public void DetectionZoneReset()
    {
        if (Game?.level is not { } level || level.IsDestroyed)
        {
            return;
        }

        foreach (var zone in level.GetComponentsInChildren<DetectionZone>())
        {
            if (zone.useRestartReset)
            {
                zone.restartReset.Invoke();
            }
        }
    }

    public void SpeedZero(DetectionZone speedZeroZone) => Game?.movingBall?.SpeedZero(speedZeroZone);

    /// <summary>Releases the ball from a speed-zero catcher.</summary>
    public void SpeedZeroExit() => Game?.movingBall?.SpeedZeroExit();

    /// <summary>Turns the ball's camera to this zone's rotation.</summary>
    public void CameraRotate(bool fast) => BallCamera?.SetCameraRotation(transform.rotation, fast);

    public void HealthUp() => Game?.HealthUp();

    public void HealthDown()
    {
        if (Game is { } game)
        {
            game.health -= 1;
        }
    }

    public void DetectCollisionsDisable(Transform parent) => DetectCollisions(parent, false);

    public void DetectCollisionsEnable(Transform parent) => DetectCollisions(parent, true);

    /// <summary>
    /// Switches the zones and loose props under <paramref name="parent"/> in or out of contact detection. A zone's
    /// collider is switched off rather than taken out of trigger mode, which would turn the zone into a solid wall.
    /// </summary>
    public void DetectCollisions(Transform parent, bool detectCollisions)
    {
        foreach (var zone in parent.GetComponentsInChildren<DetectionZone>())
        {
            if (zone.GetComponent<Collider>() is { } zoneCollider)
            {
                zoneCollider.enabled = detectCollisions;
            }
        }

        foreach (var prop in parent.GetComponentsInChildren<CustomGravityRigidbody>())
        {
            if (prop.GetComponent<Rigidbody>() is { } body)
            {
                body.detectCollisions = detectCollisions;
            }
        }
    }

    public void SetLayer10(Transform node) => SetLayer(node, 10);

    public void SetLayer9(Transform node) => SetLayer(node, 9);

    /// <summary>Wakes every sleeping loose prop under the node.</summary>
    public void SetChildRigidbodyActive(Transform node)
    {
        foreach (var prop in node.GetComponentsInChildren<CustomGravityRigidbody>())
        {
            if (!prop.isActive)
            {
                prop.isActive = true;
            }
        }
    }

    /// <summary>Takes a body's object out of physics in place 2 s from now (a bullet's body is deactivated instead).</summary>
    public void DisableObject(GameObject go)
    {
        // Delays need an active object; a switched-off zone component may still run them.
        if (gameObject.activeInHierarchy)
        {
            bool underBullet = go.transform.parent?.GetComponent<Bullet>() != null;
            Delay(DisableObjectDelay, underBullet ? DisableBulletCall : DisableBodyCall, go);
        }
    }

    // ---- routines and helpers ----

    private bool CanAct() => isActiveAndEnabled && (GetComponent<Collider>() is not { } own || own.enabled);

    private IEnumerator RestartSliceRoutine(float wait)
    {
        yield return new WaitForSeconds(wait);
        if (Game is not { } game)
        {
            yield break;
        }

        game.RestartEvent();
        var adComp = restartShowAd ? restartAdComp : FirstDeathZone(game)?.restartAdComp;

        // A level without a plain death zone still restarts the sliced ball, just without an ad component.
        game.Restart(adComp, false, true);
    }

    private IEnumerator RestartGroundRoutine(float wait)
    {
        yield return new WaitForSeconds(wait);
        if (Game is not { } game)
        {
            yield break;
        }

        game.RestartEvent();

        // The ball bursts into flame where it stood; the explosion wait that follows puts it back.
        var ball = game.movingBall;
        if (game.isGamePlay && ball != null && ball.explodeFx != null)
        {
            SplashEffect.Play(ball.explodeFx, ball.transform.position, game.level != null ? game.level.transform : null);
        }

        game.Restart(restartShowAd ? restartAdComp : null, true, false);
    }

    private static DetectionZone? FirstDeathZone(GameManager game)
    {
        if (game.level is not { } level || level.IsDestroyed)
        {
            return null;
        }

        foreach (var zone in level.GetComponentsInChildren<DetectionZone>())
        {
            if (zone.restartLevel)
            {
                return zone;
            }
        }

        return null;
    }

    /// <summary>
    /// The node is activated before its subtree is visited, so a group that was hidden by deactivation is revealed
    /// whole; parts switched off on their own stay as they are.
    /// </summary>
    private static void SetLayer(Transform node, int layer)
    {
        node.gameObject.layer = layer;
        node.gameObject.SetActive(true);
        foreach (var t in node.GetComponentsInChildren<Transform>())
        {
            t.gameObject.layer = layer;
            if (t.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.enabled = true;
            }

            if (t.GetComponent<CustomGravityRigidbody>() is { } prop)
            {
                prop.isActive = true;
            }
        }
    }

    // A prop knocked into a zone is taken out some time later; props fall in often, so no routine is made for each.
    private static readonly Action<object> DisableBulletCall = static o =>
    {
        if (o is GameObject go && !go.IsDestroyed)
        {
            go.SetActive(false);
        }
    };

    private static readonly Action<object> DisableBodyCall = static o =>
    {
        if (o is not GameObject go || go.IsDestroyed)
        {
            return;
        }

        RemoveBodies(go.transform);
    };

    /// <summary>Removes the rigid bodies of the object and of its active children, walking the tree in place.</summary>
    private static void RemoveBodies(Transform node)
    {
        RemoveBody(node.gameObject);
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.gameObject.activeInHierarchy)
            {
                RemoveBodies(child);
            }
        }
    }

    /// <summary>Removes the object's rigid body (its gravity behaviour first) at once, so its colliders stay where they are.</summary>
    private static void RemoveBody(GameObject go)
    {
        if (go.GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }

        DestroyImmediate(go.GetComponent<CustomGravityRigidbody>());
        DestroyImmediate(body);
    }
}
