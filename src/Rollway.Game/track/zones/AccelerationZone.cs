using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.game;

/// <summary>
/// A trigger that pushes the bodies inside it every physics step: boost strips, launch and jump pads, wind and
/// updraft columns, radial blowers. The push runs along the up axis of <see cref="direction"/> (or away from its
/// origin, in radial mode) towards <see cref="speed"/>, and in normal levels its strength follows the ball's form.
/// </summary>
public class AccelerationZone : Behaviour
{
    private const float AtOnce = 0.01f;

    public bool ballOnly;

    /// <summary>Radial mode: push horizontally away from <see cref="direction"/>'s origin instead of along its up axis.</summary>
    public bool useNormalDirection;

    /// <summary>The frame of the push; the zone's own transform when unset.</summary>
    public Transform? direction;

    /// <summary>Units per second² towards <see cref="speed"/>; 0.01 or less reaches it at once.</summary>
    public float acceleration = 10f;

    public float speed = 10f;

    /// <summary>Tells the ball after each push that it is on a jump zone, so it flies with air gravity and air spin.</summary>
    public bool jumpZone;

    /// <summary>The whole velocity becomes the push, instead of only its component along the push.</summary>
    public bool fixDirectionSpeed;

    public bool onWind;

    /// <summary>An extra boost for the normal ball that fades out over the first 2 units above the zone.</summary>
    public bool standartBallDistanceForceFx;

    /// <summary>Height over which the target speed falls to half; 0.01 or less switches the fall-off off.</summary>
    public float smoothDistance;

    public float ampMetal = 0.2f;
    public float ampPaper = 2f;
    public float ampNorm = 1f;

    public SceneEvent enterEvent = new();
    public SceneEvent stayEvent = new();
    public SceneEvent exitEvent = new();

    protected override void OnTriggerEnter(Collider other) => Touch(other, enterEvent);

    protected override void OnTriggerStay(Collider other) => Touch(other, stayEvent);

    protected override void OnTriggerExit(Collider other)
    {
        var body = other.attachedRigidbody;
        if (body == null)
        {
            return;
        }

        if (onWind)
        {
            var ball = body.GetComponent<MovingBall>();
            if (ball != null)
            {
                ball.Onwind = false;
            }
        }

        // Also for bodies that ballOnly kept from being pushed: exits mark the zone emptying, whatever was inside.
        exitEvent.Invoke();
    }

    private void Touch(Collider other, SceneEvent fired)
    {
        var body = other.attachedRigidbody;
        if (body == null)
        {
            return;
        }

        var ball = body.GetComponent<MovingBall>();
        if (ball != null && onWind)
        {
            ball.Onwind = true;
        }

        if (!ballOnly || ball != null)
        {
            Push(body, ball);
            fired.Invoke();
        }
    }

    private void Push(Rigidbody body, MovingBall? ball)
    {
        if (direction == null)
        {
            direction = transform;
        }

        float s = speed;
        float a = acceleration;
        float h = direction.InverseTransformPoint(body.position).Y;
        if (a > AtOnce && smoothDistance > AtOnce)
        {
            s = GameMath.Lerp(s, s * 0.5f, h / smoothDistance);
        }

        var game = GameManager.Instance;
        if (ball != null && game != null && game.levelType == LevelType.NORMAL)
        {
            int form = game.movingBall != null ? game.movingBall.ballChangeTypeId : ball.ballChangeTypeId;
            float factor = form switch
            {
                0 => ampPaper,
                2 => ampMetal,
                _ => ampNorm,
            };
            if (standartBallDistanceForceFx && form == 1 && a > AtOnce)
            {
                factor += GameMath.Lerp(2f, 0f, h * 0.5f);
            }

            s *= factor;
            a *= factor;
        }

        float step = Time.fixedDeltaTime;
        if (useNormalDirection)
        {
            var away = body.position - direction.position;
            away.Y = 0f;
            var target = GameMath.Normalize(away) * s;

            // Moving towards the target and then adding it again on top, as a blower is sometimes written, grows the
            // speed by the target every step and throws the ball off the track: the target is where the push ends.
            body.velocity = fixDirectionSpeed || a <= AtOnce ? target : GameMath.MoveTowards(body.velocity, target, a * step);
        }
        else if (fixDirectionSpeed)
        {
            body.velocity = direction.up * s;
        }
        else
        {
            var local = direction.InverseTransformDirection(body.velocity);
            if (local.Y >= s)
            {
                return;
            }

            local.Y = a > AtOnce ? GameMath.MoveTowards(local.Y, s, a * step) : s;
            body.velocity = direction.TransformDirection(local);
        }

        if (jumpZone && ball != null)
        {
            ball.JumpZone();
        }
    }
}
