using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.game;

/// <summary>
/// The configurable trigger zone of the track: its flags decide what it is (a checkpoint, a death zone, a coin, the
/// finish, a camera rotator…). This holds the zone's settings and the roles the ball reads; the reactions to what
/// enters the zone join it with the rest of its behaviour.
/// </summary>
public class DetectionZone : Behaviour
{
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

    /// <summary>Restarts the run after a delay, as a death would (the ball stayed too long on killing ground).</summary>
    public virtual void RestartGround(float wait)
    {
    }

    /// <summary>Fires the restart reset of every zone of the live level that takes part in it.</summary>
    public virtual void DetectionZoneReset()
    {
    }
}
