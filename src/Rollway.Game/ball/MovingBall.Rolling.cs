/*
 * Turns the ball's velocity into the visible roll of its model and, on ice, steers the ball too.
 * UpdateBall runs from both Updated and FixedUpdated and advances the stored rotations and axes;
 * ApplyModelRotation then writes them to the model, on frames alone. IceGlide also changes
 * velocity, which AdjustVelocity builds on later in the same physics step. The contact normals and
 * the one-step-old drag come from ClearStateStart.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

public partial class MovingBall
{
    /// <summary>The visible ball model (the current skin).</summary>
    public GameObject? ball;

    /// <summary>The speed-lines effect, shown above 13 units per second.</summary>
    public GameObject? SpeedFx;

    /// <summary>
    /// Divides the distance rolled, so it must not be zero; Restart and the rolling sound's probe
    /// use it too.
    /// </summary>
    public float ballRadius = 0.35f;

    /// <summary>The skin rolls as a whole (true) or keeps an upright shell with a spinning core (false).</summary>
    public bool freeRotation = true;

    public Quaternion ballRotation = Quaternion.Identity;
    public Quaternion ballChildRotation = Quaternion.Identity;

    /// <summary>The smoothed surface normal used for alignment and steering.</summary>
    public Vector3 contactNormalAlignTemp = Vector3.UnitY;

    /// <summary>
    /// The roll axis the shell shows now; it eases towards rat, the axis of the latest movement.
    /// </summary>
    public Vector3 ra;
    public Vector3 rat;
    public Vector3 iceBallDirection = Vector3.UnitX;
    public float iceSpeedFactor = 1f;
    public float iceTime = 0.25f;

    private const float SpeedFxRate = 500f;

    private ParticleSystem? speedFxSystem;

    /// <summary>Whether the current level set contains ice levels, where the ball glides in the air too.</summary>
    public bool airIceRotation { get; set; }

    /// <summary>The visible rolling, and on ice the glide that steers the ball, for a frame or a physics step of dt.</summary>
    public void UpdateBall(float dt)
    {
        var rot = ballRotation;
        if (lastConnectedBody != null && lastConnectedBody == previousConnectedBody)
        {
            // Radians per second become degrees for this dt, and multiplying on the left turns the
            // model about world axes with the platform.
            rot = Euler(lastConnectedBody.angularVelocity * dt * 57.29578f) * rot;
        }

        var rel = body.velocity - lastConnectionVelocity;
        bool airIce = false;
        if (airIceRotation)
        {
            if (OnGround || OnWater || speedZeroZone != null)
            {
                // Refills the delay before air glide: the ball must be off ground and water for
                // about a quarter second first.
                iceTime = 0.25f;
            }
            else
            {
                iceTime = MathF.Max(iceTime - dt, 0f);
                airIce = iceTime < 0.01f;
            }
        }

        if (!OnWater && speedZeroZone == null && (isIce || airIce))
        {
            // From here the model rolls by the glide's speed, not by the body's real motion.
            rel = IceGlide(dt, rel, airIce);
        }
        else
        {
            var planar = rel - lastContactNormalAlign * Vector3.Dot(rel, lastContactNormalAlign);
            if (planar.LengthSquared() > 0.0000001f)
            {
                // Keeps heading and speed current off ice, so a glide starts from the motion the
                // ball already has.
                iceBallDirection = Normalize(planar);
                iceSpeedFactor = planar.Length();
            }
        }

        var step = rel * dt;
        float rate = OnJumpZone || !OnGround || OnFence ? 5f : 10f;
        // Degrees turned per unit travelled: at radius 0.35 about 163.7 on the ground, and half
        // that in the air with ballAirRotation at 0.5.
        float perRadius = 57.2957763671875f / ballRadius * (OnGround ? 1f : ballAirRotation);

        if (freeRotation)
        {
            contactNormalAlignTemp = Normalize(Slerp(contactNormalAlignTemp, lastContactNormalAlign, rate * dt));
            var planarStep = step - contactNormalAlignTemp * Vector3.Dot(step, contactNormalAlignTemp);
            // Normal cross direction makes the top move forwards: with the normal along Y and
            // travel along X the axis is -Z.
            var axis = Vector3.Cross(contactNormalAlignTemp, Normalize(planarStep));
            ra = rat = axis;
            float angle = planarStep.Length() * perRadius;
            ballRotation = AngleAxis(angle, axis) * rot;
            return;
        }

        if (new Vector3(step.X, 0, step.Z).Length() < 0.001f)
        {
            ballRotation = rot;
            return;
        }

        if (OnFence && step.Length() > 0.001f)
        {
            // Replaces the contact normal with the upright perpendicular to travel, so on a
            // sloping fence the shell tilts with the path.
            lastContactNormalAlign = Vector3.Transform(Vector3.UnitY, LookRotation(step, Vector3.UnitY));
        }

        contactNormalAlignTemp = Normalize(Slerp(contactNormalAlignTemp, lastContactNormalAlign, rate * dt));
        var planar2 = step - contactNormalAlignTemp * Vector3.Dot(step, contactNormalAlignTemp);
        float dist = planar2.Length();
        var dir = Normalize(planar2);
        var spinAxis = Vector3.Cross(contactNormalAlignTemp, dir);
        // Without movement along the surface spinAxis is zero, so the last good target stays.
        if (dist > 0)
        {
            rat = spinAxis;
        }

        ra = Normalize(Slerp(ra, rat, rate * dt * Lerp(1f, 2f, rel.Length() / maxSpeed)));
        // The shell's forward points into the surface and its up against the roll axis; Restart
        // derives ra and the normals by the same convention.
        ballRotation = LookRotation(-contactNormalAlignTemp, -ra);
        ballChildRotation = AngleAxis(dist * perRadius, spinAxis) * ballChildRotation;
    }

    /// <summary>
    /// Streams the speed lines while <paramref name="speed"/> is above 0.01 and the camera is not broken away from the
    /// ball; otherwise lets the lines already shown fade out.
    /// </summary>
    public void SetSpeedFx(float speed)
    {
        if (SpeedFx == null)
        {
            return;
        }

        // Looks the system up again when SpeedFx has been swapped for another object.
        if (speedFxSystem == null || speedFxSystem.gameObject != SpeedFx)
        {
            speedFxSystem = SpeedFx.GetComponent<ParticleSystem>();
            if (speedFxSystem == null)
            {
                return;
            }
        }

        var emission = speedFxSystem.emission;
        if (speed > 0.01f && (smoothFollowCamera == null || !smoothFollowCamera.breakCamera))
        {
            emission.rateOverTimeMultiplier = SpeedFxRate;
            emission.rateOverDistanceMultiplier = 1f;
        }
        else
        {
            emission.rateOverTimeMultiplier = 0f;
            emission.rateOverDistanceMultiplier = 0f;
        }
    }

    /// <summary>
    /// Lasts only until SetBall puts on another skin, which sets the flag from its Character.
    /// </summary>
    public void BallAlignToggle() => freeRotation = !freeRotation;

    private Vector3 IceGlide(float dt, Vector3 rel, bool airIce)
    {
        var xA = ProjectDirectionOnPlane(rightAxis, lastContactNormalAlign, true);
        var zA = ProjectDirectionOnPlane(forwardAxis, lastContactNormalAlign, true);
        var desired = xA * lastBallDirection.X + zA * lastBallDirection.Z;
        float follow, target;
        if (desired.LengthSquared() > 0.0000001f)
        {
            float turnRate = airIce ? 8f : 25f;
            follow = airIce ? 0.25f : 2f;
            float baseSpeed = airIce ? 25f : 50f;
            // The light paper ball glides less and the heavy metal one further than the normal ball.
            float formFactor = ballChangeTypeId switch
            {
                0 => 1.25f,
                2 => 2.5f,
                _ => 1.5f,
            };
            // A drag of length 1 with the normal ball aims for 50 * 1.5 = 75 on ice, or 37.5 in
            // the air.
            target = baseSpeed * desired.Length() * formFactor;
            iceBallDirection = Normalize(RotateTowards(iceBallDirection, Normalize(desired), turnRate * dt * Rad2Deg, 0f));
        }
        else
        {
            follow = airIce ? 0.25f : 1f;
            // With no drag the heading stays and the speed fades, by 2% per 0.02 s step on ice.
            target = 0f;
        }

        iceSpeedFactor = Lerp(iceSpeedFactor, target, follow * dt);
        var move = iceBallDirection * iceSpeedFactor;
        if (rel.LengthSquared() < SpeedLimit * SpeedLimit)
        {
            // The platform's velocity, taken out of rel, goes back in; at or above the speed limit
            // the glide adds no push.
            velocity = rel + move * dt * (airIce ? 0.1f : 1f) + lastConnectionVelocity;
        }

        return move;
    }

    private void ApplyModelRotation()
    {
        if (ball == null)
        {
            return;
        }

        ball.transform.rotation = ballRotation;
        if (!freeRotation && ball.transform.childCount > 0)
        {
            // Must follow the parent's rotation, which would otherwise turn the core along with
            // the shell.
            ball.transform.GetChild(0).rotation = ballChildRotation;
        }
    }
}
