using System.Globalization;
using System.Numerics;
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

/// <summary>
/// The player's ball. Its velocity is computed by hand every physics step from the drag (which lags one step),
/// the speed limits, ground damping and the gravity field, and written to the body; ground contact is known only
/// from the contacts of the previous step, counted against a maximum slope. It has no per-frame work of its own:
/// the game controller calls its entry points in a fixed order every frame and physics step.
/// </summary>
public partial class MovingBall : Behaviour
{
    public Transform? playerInputSpace;
    public SmoothFollowCamera? smoothFollowCamera;
    public float maxSpeed = 10f;
    public float maxAirSpeed = 10f;
    public float dragRange = 0.085f;
    public float dragAirRange = 0.085f;
    public float maxAcceleration = 10f;
    public float gravityMultiply = 1.5f;
    public float gravityAirMultiply = 1.5f;
    public float maxGroundAngle = 25f;
    public float ballAirRotation = 0.5f;
    public float probeDistance = 1f;
    public int groundLayerMask = -1;

    public Vector3 velocity;
    public Vector3 gravity;
    public float gravityMagnitude;
    public Vector3 upAxis = Vector3.UnitY;
    public Vector3 rightAxis;
    public Vector3 forwardAxis;

    public float massOrj = -1f;
    public float maxSpeedOrj = -1f;
    public float dragRangeOrj = -1f;
    public float dragAirRangeOrj = -1f;
    public float maxAccelerationOrj = -1f;

    public Vector3 contactNormal;
    public Vector3 contactNormalAlign;
    public Vector3 lastContactNormal;
    public Vector3 lastContactNormalAlign;
    public int groundContactCount;
    public int lastGroundContactCount;
    public float minGroundDotProduct;
    public bool OnPlatform;
    public bool OnFence;
    public CollisionData? collisionData;
    public float onPlatformTimer;
    public float onPlatformTime = 2f;

    public Rigidbody? connectedBody;
    public Rigidbody? lastConnectedBody;
    public Rigidbody? previousConnectedBody;
    public Vector3 connectionVelocity;
    public Vector3 lastConnectionVelocity;
    public Vector3 connectionWorldPosition;
    public Vector3 connectionLocalPosition;

    // Whether the body under the ball is one the physics engine carries it on. The engine gives a rider each change of
    // its platform's motion in the very step it happens, where the ball's own measure of the platform lags one step
    // behind; so on such a body the ball leaves the carrying to the engine and only works relative to the platform.
    private bool connectionCarriedByEngine;

    // Whether connectionVelocity and lastConnectionVelocity are measures of one ride on the same body. Only then is a
    // difference between them the platform's own change of motion, which the engine has already carried.
    private bool connectionMeasured;
    private bool lastConnectionMeasured;

    public Vector3 inputPosition;
    public Vector2 deltaInputPosition;
    public Vector3 ballDirection;
    public Vector3 lastBallDirection;
    public bool GetInputDown;
    public bool GetInputDrag;
    public bool GetInputUp;
    public bool GetInputDownFlag;

    public bool OnJumpZone;
    public bool Onwind;
    public bool OnWater;
    public DetectionZone? speedZeroZone;
    public bool speedZeroZoneComplete = true;
    public bool breakCameraFlag;
    public Transform? breakCameraTarget;

    public GameObject? checkPoint;
    public GameObject? wayPoint;

    public float timeTime;

    public Rigidbody body { get; private set; } = null!;

    /// <summary>Grounded: not in a jump zone and touching ground in the previous step.</summary>
    public bool OnGround => !OnJumpZone && lastGroundContactCount > 0;

    public bool OnIce => OnGround && isIce;

    /// <summary>Wind flag; reading it while grounded clears it first.</summary>
    public bool OnWind
    {
        get
        {
            if (OnGround)
            {
                Onwind = false;
            }

            return Onwind;
        }
        set => Onwind = value;
    }

    public bool isIce { get; set; }

    public Vector3 restartPosition => checkPoint != null ? checkPoint.transform.position : Vector3.Zero;

    public Quaternion restartRotation => checkPoint != null ? checkPoint.transform.rotation : Quaternion.Identity;

    private float SpeedLimit => OnGround ? maxSpeed : maxAirSpeed;

    // ---- entry points driven by the game controller ----

    public void Awaked()
    {
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"The ball '{Name}' needs a rigid body.");
        body.useGravity = false;
        minGroundDotProduct = MathF.Cos(maxGroundAngle * 0.017453292f);
        WarmSparks();
    }

    public void Started()
    {
        CaptureMaxAcceleration();
        maxAcceleration = (QualityManager.Instance?.maxAcceleration ?? 1f) * maxAccelerationOrj;
    }

    /// <summary>Game time since the previous call, from a frame or a physics step alike.</summary>
    public float TimeUpdate()
    {
        float now = Time.time;
        float dt = now - timeTime;
        timeTime = now;
        return dt;
    }

    /// <summary>Reads the pointer: re-anchors on a press and accumulates the drag while held.</summary>
    public void InputDriver()
    {
        var input = InputManager.Instance;
        if (input == null)
        {
            return;
        }

        GetInputDown = input.GetInputDown();
        GetInputDrag = input.GetInputDrag();
        GetInputUp = input.GetInputUp();
        if (GetInputDown)
        {
            inputPosition = input.GetMousePos();
            GetInputDownFlag = true;
        }

        if (GetInputDrag)
        {
            var p = input.GetMousePos();
            if (!GetInputDownFlag)
            {
                inputPosition = p;
                GetInputDownFlag = true;
            }

            deltaInputPosition += new Vector2(p.X - inputPosition.X, p.Y - inputPosition.Y);
            inputPosition = p;
        }
        else
        {
            GetInputDownFlag = false;
        }

        if (GetInputUp)
        {
            inputPosition = input.GetMousePos();
            GetInputDownFlag = false;
        }
    }

    public void InputDriverReset()
    {
        GetInputDown = GetInputDrag = GetInputUp = GetInputDownFlag = false;
        ballDirection = Vector3.Zero;
        deltaInputPosition = Vector2.Zero;
    }

    public void Updated(float deltaTime)
    {
        // The change runs on the frame's own time: the clock's deltaTime is only the time since the last step.
        UpdateBallChange(Time.deltaTime);
        UpdateBall(deltaTime);
        ApplyModelRotation();
    }

    public void ClearStateStart()
    {
        lastContactNormal = contactNormal;
        contactNormal = Vector3.Zero;
        lastContactNormalAlign = contactNormalAlign;
        contactNormalAlign = Vector3.Zero;
        lastConnectionVelocity = connectionVelocity;
        connectionVelocity = Vector3.Zero;
        previousConnectedBody = lastConnectedBody;
        lastConnectedBody = connectedBody;
        connectedBody = null;
        lastGroundContactCount = groundContactCount;
        groundContactCount = 0;
        lastBallDirection = ballDirection;
        ballDirection = Vector3.Zero;
        UpdateState();
    }

    /// <summary>Turns the drag gathered since the last step into the steering input of the next step.</summary>
    public void InputDriverSet()
    {
        var n = contactNormalAlignTemp;
        if (playerInputSpace != null)
        {
            rightAxis = ProjectDirectionOnPlane(playerInputSpace.right, n, true);
            forwardAxis = ProjectDirectionOnPlane(playerInputSpace.forward, n, true);
        }

        InputDriver();
        float divisor = OnGround || Onwind ? dragRange : dragAirRange;
        float s = divisor > 0.001f ? 2f / divisor : 0f;
        // The drag arrives as fractions of the window's width and height. Both axes are measured in the window's
        // shorter side, so a drag steers alike at any size and aspect, and a diagonal drag stays diagonal; in
        // portrait the shorter side is the width, the measure the tuning was made in.
        var screen = GameInput.screenSize;
        float side = MathF.Min(screen.X, screen.Y);
        float toSideX = side > 0 ? screen.X / side : 1f;
        float toSideY = side > 0 ? screen.Y / side : 1f;
        float dx = deltaInputPosition.X * toSideX * s;
        float dy = 0f;
        if (smoothFollowCamera == null || !smoothFollowCamera.breakCamera)
        {
            dy = deltaInputPosition.Y * toSideY * s;
        }

        float r = (velocity - ConnectionFrameBefore).Length() / maxSpeed;
        if (OnGround && !isIce)
        {
            float l = Lerp(0.4f, 1f, r);
            if (dy > 0.05f)
            {
                dy = MathF.Max(dy, l * l * 0.3f);
            }

            if (dy < -0.2f)
            {
                var braked = body.velocity * (1f - Clamp01(Time.fixedDeltaTime * 2.5f));
                body.velocity = braked;
                velocity = braked;
            }
        }

        float k = Lerp(1.5f, 1f, r);
        ballDirection = new Vector3(dx / k, 0f, dy / k);
        deltaInputPosition = Vector2.Zero;
    }

    public void FixedUpdated(float deltaTime)
    {
        if (breakCameraFlag)
        {
            smoothFollowCamera?.BreakCamera(true, breakCameraTarget, null);
            breakCameraFlag = false;
            breakCameraTarget = null;
        }

        UpdateBall(deltaTime);
        UpdateRollingSound();
        AdjustVelocity();
    }

    public void ClearStateFinish() => OnJumpZone = false;

    public void LateUpdated() => CameraUpdated();

    // ---- operations for zones and the game controller ----

    public void JumpZone() => OnJumpZone = true;

    public void SpeedZero(DetectionZone zone)
    {
        speedZeroZone = zone;
        speedZeroZoneComplete = false;
    }

    public void SpeedZeroExit()
    {
        speedZeroZone = null;
        speedZeroZoneComplete = true;
    }

    public void CheckPoint(GameObject go, bool cp)
    {
        if (!cp)
        {
            return;
        }

        if (go != checkPoint)
        {
            checkPoint = go;
        }

        wayPoint = checkPoint;
    }

    public void BreakCamera(Transform? target)
    {
        breakCameraFlag = true;
        breakCameraTarget = target;
    }

    public void WaterInside(bool ok) => OnWater = ok;

    public void MaxAccelerationUpdate(float mul)
    {
        // The broadcast is static: games running side by side (tests) each hear only their own quality manager.
        if (GameEngine.Current != Engine)
        {
            return;
        }

        CaptureMaxAcceleration();
        maxAcceleration = maxAccelerationOrj * mul;
    }

    public void SetMAxSpeed(string txt)
    {
        if (TryParse(txt, out var v))
        {
            maxSpeed = v;
            maxSpeedOrj = v;
        }
    }

    public void SetMaxAcceleration(string txt)
    {
        if (TryParse(txt, out var v))
        {
            maxAcceleration = v;
            maxAccelerationOrj = v;
        }
    }

    public void SetDragRange(string txt)
    {
        if (TryParse(txt, out var v))
        {
            dragRange = v;
        }
    }

    public void SetAirDragRange(string txt)
    {
        if (TryParse(txt, out var v))
        {
            dragAirRange = v;
        }
    }

    /// <summary>Puts the ball back on its checkpoint, at rest and grounded, and the camera behind it.</summary>
    public void Restart(bool useCameraFirsRotation)
    {
        if (checkPoint == null)
        {
            DetectionZone? first = null, any = null;
            foreach (var zone in FindObjectsOfType<DetectionZone>())
            {
                if (first == null && zone.checkPointFirst)
                {
                    first = zone;
                }

                if (any == null && zone.checkPoint)
                {
                    any = zone;
                }
            }

            checkPoint = (first ?? any)?.gameObject;
        }

        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        velocity = Vector3.Zero;
        ballDirection = Vector3.Zero;

        var rot = restartRotation;
        var quarter = Euler(90, 0, 0);
        if (ball != null)
        {
            ball.transform.localRotation = rot * quarter;
            if (ball.transform.childCount > 0)
            {
                ball.transform.GetChild(0).localRotation = quarter;
                ballChildRotation = ball.transform.GetChild(0).rotation;
            }

            ballRotation = ball.transform.rotation;
        }
        else
        {
            ballRotation = rot * quarter;
        }

        var position = restartPosition + Vector3.Transform(Vector3.UnitY, rot) * ballRadius;
        transform.position = position;
        body.position = position;

        if (!useCameraFirsRotation && checkPoint != null && checkPoint.GetComponent<DetectionZone>() is { } checkpointZone)
        {
            checkpointZone.DetectionZoneReset();
        }

        gameObject.SetActive(true);
        if (SpeedFx != null && SpeedFx.GetComponent<ParticleSystem>() is { } speedLines)
        {
            speedLines.Stop();
            speedLines.Clear();
            speedLines.Play();
        }

        smoothFollowCamera?.Restart(position, rot, useCameraFirsRotation);
        foreach (var part in FindObjectsOfType<AutoAnimation>())
        {
            if (part.isActiveAndEnabled)
            {
                part.Restart(useCameraFirsRotation);
            }
        }

        var modelUp = Vector3.Transform(Vector3.UnitY, ballRotation);
        var modelForward = Vector3.Transform(Vector3.UnitZ, ballRotation);
        ra = rat = -modelUp;
        contactNormal = contactNormalAlign = contactNormalAlignTemp = lastContactNormal = lastContactNormalAlign = -modelForward;
        groundContactCount = lastGroundContactCount = 1;

        inputPosition = Vector3.Zero;
        deltaInputPosition = Vector2.Zero;
        ballDirection = Vector3.Zero;
        GetInputDownFlag = false;
        InputDriverReset();

        onPlatformTimer = 0;
        OnPlatform = true;
        OnFence = false;
        iceBallDirection = Vector3.Transform(Vector3.UnitX, ballRotation);
        isIce = false;
        iceTime = 0.25f;
        iceSpeedFactor = 0;
        OnWater = false;
    }

    protected override void OnEnable() => QualityManager.maxAccelerationUpdate += MaxAccelerationUpdate;

    protected override void OnDisable() => QualityManager.maxAccelerationUpdate -= MaxAccelerationUpdate;

    protected override void OnCollisionEnter(Collision collision)
    {
        EvaluateCollision(collision);
        UpdateImpactSound(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        EvaluateCollision(collision);
        UpdateImpactSound(collision);
    }

    /// <summary>d − n(d·n), normalised when asked (a vector shorter than 0.00001 normalises to zero).</summary>
    public static Vector3 ProjectDirectionOnPlane(Vector3 direction, Vector3 normal, bool normalized)
    {
        var p = direction - normal * Vector3.Dot(direction, normal);
        return normalized ? Normalize(p) : p;
    }

    // ---- the step's motion ----

    private void UpdateState()
    {
        gravity = CustomGravity.GetGravity(body.position, out var up, out gravityMagnitude);
        upAxis = up;

        if (smoothFollowCamera != null && !smoothFollowCamera.useRotation && collisionData is { useDirectionRotation: true })
        {
            var hit = SplineExpressions.GetHitData(collisionData);
            if (ProjectDirectionOnPlane(hit.forward, upAxis, true).LengthSquared() > 0.01f)
            {
                smoothFollowCamera.SetCameraRotation(hit.rotationWorld, false);
            }
        }

        velocity = body.velocity;
        if (!OnGround)
        {
            lastContactNormal = lastContactNormalAlign = upAxis;
        }
        else
        {
            lastContactNormal = Normalize(lastContactNormal);
            lastContactNormalAlign = Normalize(lastContactNormalAlign);
        }

        lastConnectionMeasured = connectionMeasured;
        connectionMeasured = false;
        if (lastConnectedBody != null)
        {
            connectionCarriedByEngine = lastConnectedBody.isKinematic && body.carriedByKinematicBodies;
            if (lastConnectedBody.isKinematic || lastConnectedBody.mass >= body.mass)
            {
                UpdateConnectionState();
            }
        }
        else if (previousConnectedBody != null)
        {
            connectionVelocity = lastConnectionVelocity;
            connectionMeasured = lastConnectionMeasured;
        }
    }

    private void UpdateConnectionState()
    {
        var platform = lastConnectedBody!.transform;
        if (lastConnectedBody == previousConnectedBody)
        {
            var moved = platform.TransformPoint(connectionLocalPosition) - connectionWorldPosition;
            connectionVelocity = moved / Time.fixedDeltaTime;
            connectionMeasured = true;
        }

        connectionWorldPosition = body.position;
        connectionLocalPosition = platform.InverseTransformPoint(connectionWorldPosition);
    }

    private void AdjustVelocity()
    {
        float dt = Time.fixedDeltaTime;
        if (speedZeroZone != null)
        {
            SpeedZeroHold(dt);
            return;
        }

        float limit = SpeedLimit;
        float a = OnGround && isIce ? 0.25f : 1f;
        var xAxis = ProjectDirectionOnPlane(rightAxis, lastContactNormal, true);
        var zAxis = ProjectDirectionOnPlane(forwardAxis, lastContactNormal, true);
        var v = velocity
            + xAxis * (lastBallDirection.X * maxAcceleration * a * dt)
            + zAxis * (lastBallDirection.Z * maxAcceleration * a * dt)
            - ConnectionFrameBefore;

        float q = v.LengthSquared();
        if (q > limit * limit)
        {
            v = Lerp(v, Normalize(v) * limit, Clamp01(dt * 25f));
            q = v.Length();
        }
        else if (OnGround && !isIce && q < 0.0001f)
        {
            v = Vector3.Zero;
            q = 0f;
        }

        if (OnGround && !isIce)
        {
            float f = limit > 0 ? MathF.Sqrt(q / (limit * limit)) : 0f;
            float c = Clamp01(dt * Lerp(0f, 0.5f, f));
            v *= 1f - c;
        }

        v += ConnectionFrameAfter;

        var g = gravity;
        if (OnGround && lastBallDirection.LengthSquared() > 0.001f)
        {
            g = -lastContactNormal * gravityMagnitude;
        }

        v += g * GravityFactor() * dt;
        velocity = v;
        body.velocity = v;
    }

    /// <summary>The moving body's velocity taken out before the ball's limits and damping act, so they act on the
    /// ball's motion relative to the body.</summary>
    private Vector3 ConnectionFrameBefore => connectionCarriedByEngine ? connectionVelocity : 0.5f * lastConnectionVelocity;

    /// <summary>
    /// What is put back after them. The ball's own rule takes on half of each change of the measured velocity: half
    /// of the body's velocity when it lands on it and gives that half up when it leaves. While the engine carries the
    /// ball, the body's changes of motion during the ride are the engine's, so the ball takes only the landing and
    /// leaving halves itself.
    /// </summary>
    private Vector3 ConnectionFrameAfter
    {
        get
        {
            if (!connectionCarriedByEngine)
            {
                return 0.5f * connectionVelocity;
            }

            bool riding = connectionMeasured && lastConnectionMeasured;
            return riding ? connectionVelocity : connectionVelocity + 0.5f * (connectionVelocity - lastConnectionVelocity);
        }
    }

    private float GravityFactor() => OnJumpZone || !OnGround ? gravityAirMultiply : gravityMultiply;

    private void SpeedZeroHold(float dt)
    {
        var v = velocity;
        var zone = speedZeroZone!;
        if (!speedZeroZoneComplete)
        {
            var p = body.position;
            var target = new Vector3(zone.transform.position.X, p.Y, zone.transform.position.Z);
            var dir = Normalize(target - p);
            float h = new Vector3(v.X, 0, v.Z).Length();
            float d = Clamp01(Vector3.Distance(p, target));
            if (h < 1f && d < 0.01f)
            {
                v = Vector3.Zero;
                body.MovePosition(target);
                zone.speedZeroTrigger.Invoke();
                speedZeroZoneComplete = true;
            }
            else
            {
                float t = Clamp01(1f - d);
                v.X = Lerp(dir.X * h, dir.X, t);
                v.Z = Lerp(dir.Z * h, dir.Z, t);
            }
        }

        var g = CustomGravity.GetGravity(body.position, out var up);
        upAxis = up;
        v += g * GravityFactor() * dt;
        velocity = v;
        body.velocity = v;
    }

    private void CameraUpdated()
    {
        var rel = body.velocity - lastConnectionVelocity;
        smoothFollowCamera?.LateUpdated(rel, lastContactNormal, upAxis, SpeedLimit, OnGround && OnPlatform);
        SetSpeedFx(rel.Length() > 13f ? 1f : 0f);
    }

    private void CaptureMaxAcceleration()
    {
        if (maxAccelerationOrj < 0)
        {
            maxAccelerationOrj = maxAcceleration;
        }
    }

    private static bool TryParse(string txt, out float value)
        => float.TryParse(txt, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
