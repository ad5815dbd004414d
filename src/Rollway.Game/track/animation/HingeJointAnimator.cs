using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

/// <summary>
/// Swings a motor hinge back and forth between its limits with a pause at the ends, ramping the motor up after each
/// pause so a hammer or gate starts slowly and then comes through hard.
/// </summary>
public class HingeJointAnimator : Behaviour, IAnimatedPart
{
    /// <summary>Within this many degrees of a limit the hinge counts as at that end.</summary>
    private const float EndZone = 1f;

    public HingeJoint? hinge;

    /// <summary>Degrees per second.</summary>
    public float motorVelocity = 200f;

    public float motorForce = 200f;

    public bool useLimits = true;

    public float limitsMin = -180f;

    public float limitsMax = 180f;

    /// <summary>Pause at both ends; when false, only on turning back towards the starting direction.</summary>
    public bool waitForSecondsFirst = true;

    public float waitForSeconds = 0.5f;

    public float waitTimer;

    private Quaternion firstRotation = Quaternion.Identity;
    private int dir;
    private bool firstStep;
    private bool waiting;
    private int waitDir;
    private float velocity;

    /// <summary>+1 while swinging towards the maximum, −1 towards the minimum.</summary>
    public int direction => dir;

    public bool isWaiting => waiting;

    protected override void Awake()
    {
        if (hinge != null)
        {
            firstRotation = hinge.transform.localRotation;
        }
    }

    protected override void Start()
    {
        if (hinge == null)
        {
            return;
        }

        hinge.motor = new JointMotor { targetVelocity = motorVelocity, force = motorForce, freeSpin = false };
        hinge.useMotor = true;
        hinge.limits = new JointLimits { min = limitsMin, max = limitsMax };
        hinge.useLimits = useLimits;

        float angle = hinge.angle;
        if (angle > limitsMax - EndZone)
        {
            dir = -1;
            firstStep = true;
        }
        else
        {
            dir = 1;
            firstStep = angle < limitsMin + EndZone;
        }

        waitDir = dir;
    }

    protected override void OnDisable()
    {
        if (hinge != null)
        {
            hinge.transform.localRotation = firstRotation;
        }
    }

    protected override void FixedUpdate()
    {
        if (hinge == null || !useLimits)
        {
            return;
        }

        float dt = Time.fixedDeltaTime;
        if (waiting)
        {
            if ((waitForSecondsFirst || dir == waitDir) && waitTimer < waitForSeconds)
            {
                waitTimer += dt;
                return;
            }

            velocity = 0f;
            SetMotorVelocity(0f);
            waitTimer = 0f;
            waiting = false;
        }

        velocity = Lerp(velocity, motorVelocity, dt);
        SetMotorVelocity(velocity * dir);

        float angle = hinge.angle;
        if (firstStep)
        {
            firstStep = angle > limitsMax - EndZone || angle < limitsMin + EndZone;
            return;
        }

        if (angle > limitsMax - EndZone && dir != -1)
        {
            dir = -1;
            StartPause();
        }
        else if (angle < limitsMin + EndZone && dir != 1)
        {
            dir = 1;
            StartPause();
        }
    }

    private void StartPause()
    {
        velocity = 0f;
        SetMotorVelocity(0f);
        waitTimer = 0f;
        waiting = true;
    }

    private void SetMotorVelocity(float degreesPerSecond)
    {
        var m = hinge!.motor;
        m.targetVelocity = degreesPerSecond;
        hinge.motor = m;
    }
}
