/*
 * Runs the camera once per frame from LateUpdated: SelectionUpdate applies a shop preview, the
 * velocity is smoothed, and then BreakFollow or the normal follow branch eases the pose.
 * targetPosition, targetRotation, distance and heightOffset are the shared state, and Pose turns
 * them into the rig's transform, so a change to them shows when Pose next runs. Restart resets the
 * smoothed speeds and records the rotation that previews blend from. Setters such as
 * SetCameraRotation, LockRotate and SelectionCharacter just store values for a later LateUpdated.
 */
using System.Globalization;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

/// <summary>
/// Moves the camera rig that shows the ball: it trails a smoothed follow point at a speed-dependent distance and
/// height and turns towards a smoothed heading, taken from the ball's motion (free rotation) or from the track
/// direction that checkpoints, zones and curve platforms supply (locked rotation). The finish orbits a final target
/// (break camera); the skin shop blends to preview poses. The ball calls <see cref="LateUpdated"/> once per frame.
/// </summary>
public class SmoothFollowCamera : Behaviour
{
    /// <summary>
    /// Marks a base value as not yet captured. CaptureBases tests for less than -400 instead of
    /// equality, so real bases must stay above that.
    /// </summary>
    private const float Unset = -500f;

    public Transform? cameraTransform;
    public Camera? cameraComponent;
    public Transform? target;
    public float heightOffset = 2f;
    public float distance = 15f;
    public float positionDamping = 5f;
    public bool useRotationY = true;
    public float rotationYLimit = 0.7f;
    public Vector3 rotation;
    public Vector3 firstRotation;
    public float fieldOfView = 30f;
    public KeyframeCurve? rotationCurve;
    public List<Image> cameraLockIcons = [];
    public List<Image> cameraUnlockIcons = [];
    public List<TextLabel> cameraTypeTexts = [];

    public float heightOffsetSelectionCharacter = -0.95f;
    public float distanceSelectionCharacter = -3f;
    public Vector3 fisrtRotationSelectionCharacter = new(10, 85, 0);
    public float fieldOfViewSelectionCharacter = 75f;
    public float heightOffsetSelectionCharacterSky;
    public float distanceSelectionCharacterSky = -1.5f;
    public Vector3 fisrtRotationSelectionCharacterSky = new(5, 110, 0);
    public float fieldOfViewSelectionCharacterSky = 90f;
    public float heightOffsetSelectionCharacterTrail = -2.5f;
    public float distanceSelectionCharacterTrail = -1f;
    public Vector3 fisrtRotationSelectionCharacterTrail = new(25, 110, 0);
    public float fieldOfViewSelectionCharacterTrail = 90f;

    public float heightOffsetOrj = Unset;
    public float distanceOrj = Unset;
    public float fieldOfViewOrjinal = Unset;
    public float heightOffsetLevel = 0.3f;
    public float distanceLevel = -2f;

    public bool rotationLock;

    /// <summary>A portal level moved the ball into another world; the next level puts the skin back.</summary>
    public bool usePortal;
    public float fastRotation;
    public Vector3 targetPosition;
    public Quaternion targetTransformRotation = Quaternion.Identity;
    public Vector3 velocityFinal;
    public Vector3 velDirLast;
    public float speedSmooth;
    public float distanceSmooth;
    public bool breakCameraStop;
    public float finalHeight;
    public Transform? targetFinal;
    public int finishAnimationSign = 1;
    public bool targetNoBall;
    public Quaternion cameraRotationFirst = Quaternion.Identity;
    public bool selectionCharacter;
    public float scTime;
    public float scTimeTemp;
    public bool scSky;
    public bool scTrail;
    public Vector3 fisrtRotationSelectionCharacterDynamic;
    public Vector3 fisrtRotationSelectionCharacterSkyDynamic;
    public Vector3 fisrtRotationSelectionCharacterTrailDynamic;

    private readonly float damping = 6f;
    /// <summary>
    /// The target set at Awake, kept so that LateUpdated can return to it when a temporary target
    /// is gone.
    /// </summary>
    private Transform? ballTarget;

    /// <summary>True = free rotation (the heading follows the ball), false = locked to the track direction.</summary>
    public bool useRotation { get; set; } = true;

    public bool isbreakCamera => breakCamera;

    public bool breakCamera { get; private set; }

    public Quaternion targetRotation { get; set; } = Quaternion.Identity;

    /// <summary>The stored camera angle (0 = free rotation); writing switches the mode and the lock icons.</summary>
    public int cameraRotationType
    {
        get => LevelThemeManager.Instance?.cameraAngle ?? 0;
        set
        {
            // The mode and icons are refreshed even when the value equals the stored one; the
            // theme manager is written to on a real change.
            useRotation = value == 0;
            foreach (var icon in cameraLockIcons)
            {
                icon.gameObject.SetActive(!useRotation);
            }

            foreach (var icon in cameraUnlockIcons)
            {
                icon.gameObject.SetActive(useRotation);
            }

            var theme = LevelThemeManager.Instance;
            if (theme != null && value != theme.cameraAngle)
            {
                theme.cameraAngle = value;
            }
        }
    }

    /// <summary>The stored distance-and-pitch preset.</summary>
    public int cameraType
    {
        get => LevelThemeManager.Instance?.cameraType ?? 1;
        set
        {
            var theme = LevelThemeManager.Instance;
            if (theme != null && theme.cameraType != value)
            {
                theme.cameraType = value;
            }
        }
    }

    /// <summary>
    /// Records the configured values before CameraChange or a preview can alter them. CameraChange
    /// later replaces the distance and height bases, but not the field of view.
    /// </summary>
    protected override void Awake()
    {
        fieldOfViewOrjinal = fieldOfView;
        distanceOrj = distance;
        heightOffsetOrj = heightOffset;
        ballTarget = target;
    }

    protected override void Start()
    {
        if (cameraComponent != null)
        {
            cameraComponent.fieldOfView = fieldOfView;
        }

        fisrtRotationSelectionCharacterSkyDynamic = fisrtRotationSelectionCharacterSky;
    }

    /// <summary>The follow step: the ball's velocity relative to its platform, the up axis, the speed limit, grounded on a platform.</summary>
    public void LateUpdated(Vector3 velocity, Vector3 contactNormal, Vector3 upAxis, float maxSpeed, bool onGround)
    {
        float dt = Time.deltaTime;
        // Runs ahead of the early return, so selectionCharacter and scTimeTemp stay current even
        // after the finish camera has stopped.
        SelectionUpdate(dt);
        if (breakCameraStop || (target == null && cameraTransform == null && cameraComponent == null))
        {
            return;
        }

        if (targetNoBall && !IsAlive(target))
        {
            target = ballTarget;
            targetNoBall = false;
        }

        // A followed object that is not the ball supplies its own velocity, otherwise the heading
        // would turn with a ball that is out of view.
        if (targetNoBall && target != null && target.GetComponent<Rigidbody>() is { } followed)
        {
            velocity = followed.velocity;
        }

        var u = upAxis;
        bool free = useRotation && !rotationLock;
        Vector3 v;
        if (free)
        {
            v = velocity;
        }
        else
        {
            // Locked mode keeps the speed but swaps the horizontal direction for the track's local
            // X axis, flattened against the up axis. On the ground, rolling backwards also flips
            // the vertical part, so the slope is seen in track direction: with up (0,1,0) and
            // track X (1,0,0), velocity (-4,-3,0) becomes (4,3,0). In the air the vertical part
            // keeps its sign.
            var vv = u * Vector3.Dot(u, velocity);
            var vh = velocity - vv;
            var rh = Vector3.Transform(Vector3.UnitX, targetTransformRotation);
            rh -= u * Vector3.Dot(rh, u);
            float s = onGround && Vector3.Dot(Normalize(vh), Normalize(rh)) < 0 ? -1f : 1f;
            v = s * vv + vh.Length() * rh;
        }

        // Guards the divisions below against a zero or negative speed limit.
        float limit = maxSpeed > 0 ? maxSpeed : 1f;
        // Faster motion is followed more closely: the factor is 0.75 at rest, 0.875 at half the
        // limit and at most 1.
        float k = MathF.Min(Lerp(0.75f, 1f, v.Length() / limit), 1f);
        float f = free ? TurnFactor(v, u) : 1f;

        // With k at 0.75 and a 0.02 s frame the blend is 0.75 * 6 * 0.02 = 0.09. The clamp stops a
        // long frame from overshooting the new velocity.
        velocityFinal = Lerp(velocityFinal, v, Clamp01(k * damping * dt));
        float r = MathF.Min(velocityFinal.Length() / limit, 1f);
        // Two rates for one speed ratio: speedSmooth reacts quickly and sets the turn rate, while
        // distanceSmooth lags behind and sets the zoom, so short bursts of speed hardly move the
        // rig in or out.
        speedSmooth = Lerp(speedSmooth, r, dt * damping);
        distanceSmooth = Lerp(distanceSmooth, r, dt * 2f);

        if (breakCamera)
        {
            BreakFollow(dt);
            velocityFinal = v;
            return;
        }

        // Skipped during a shop preview, because Preview has just set these three values and
        // easing them back would fight it. Distance and height are scaled by distanceSmooth, so
        // they hold still while the ball rests; the field of view recovers regardless of speed.
        if (!selectionCharacter)
        {
            fieldOfView = Lerp(fieldOfView, fieldOfViewOrjinal, dt);
            distance = Lerp(distance, distanceLevel, dt * distanceSmooth * 5f);
            heightOffset = Lerp(heightOffset, heightOffsetLevel, dt * distanceSmooth);
            if (cameraComponent != null)
            {
                cameraComponent.fieldOfView = fieldOfView;
            }
        }

        if (target != null)
        {
            targetPosition = Lerp(targetPosition, target.position, Clamp01(dt * positionDamping));
        }

        // Below this speed the direction is too unsteady to steer by, so targetRotation is left
        // alone and the smoothed velocity is cleared. Starting from rest with a 0.09 blend, the
        // ball needs a speed of about 1.1 before the heading turns.
        if (velocityFinal.Length() > 0.1f)
        {
            var n = Normalize(velocityFinal);
            var nh = n - u * Vector3.Dot(u, n);
            Vector3 dir;
            if (useRotationY)
            {
                // Limits how far a steep climb or drop tilts the view. For n with 0.6 horizontal
                // and -0.8 vertical, y becomes -0.7 and the normalized direction is about (0.65,
                // -0.76).
                float y = Math.Clamp(Vector3.Dot(u, n), -rotationYLimit, rotationYLimit);
                dir = Normalize(nh + u * y);
                velDirLast = dir;
            }
            else
            {
                dir = Normalize(nh);
                if (dir.LengthSquared() > 0.0001f)
                {
                    velDirLast = dir;
                }
                else
                {
                    // Straight vertical motion has no flat direction, so the last one is reused.
                    // After a standstill that is zero too, and the dirFlat test below then keeps
                    // the present rotation.
                    dir = velDirLast;
                }
            }

            var goal = targetRotation;
            var dirFlat = dir - u * Vector3.Dot(dir, u);
            // A direction parallel to the up axis gives LookRotation no heading, so in a straight
            // fall the goal stays at targetRotation and the camera does not turn.
            if (dirFlat.LengthSquared() > 0.0001f)
            {
                goal = LookRotation(dir, u) * Euler(rotation);
            }

            // In free mode the rate starts at -0.1, which creates a dead zone up to a speedSmooth
            // of about 0.013; at 0.5 the rate is 3.7. In locked mode fastRotation replaces the
            // speed-based rate, so the camera turns to a new track direction even when the ball is
            // slow.
            float rate = free
                ? MathF.Max(0f, Lerp(-0.1f, 7.5f, speedSmooth))
                : fastRotation > 0.1f ? fastRotation : MathF.Max(0f, Lerp(0f, 3.5f, speedSmooth));
            targetRotation = Slerp(targetRotation, goal, dt * rate * f);
        }
        else
        {
            velDirLast = Vector3.Zero;
            velocityFinal = Vector3.Zero;
        }

        Pose();
    }

    /// <summary>Re-places the rig at a checkpoint: free rotation, the stored preset, the level-start or the checkpoint pose.</summary>
    public void Restart(Vector3 position, Quaternion rotation, bool useFirstRotation)
    {
        // Writing 0 also reaches the theme manager, so a lock chosen with FreeRotateToggle does
        // not outlast a restart.
        cameraRotationType = 0;
        cameraRotationType = cameraRotationType;
        // Must come before the pose is set below: it loads the pitch values and the distance and
        // height bases used there, and it writes a targetRotation from the previous
        // cameraRotationFirst that has to be replaced.
        CameraChange(cameraType, first: true);
        targetPosition = position;
        // The 90 degree yaw turns the forward Z axis onto the local X axis, which LateUpdated
        // treats as the track direction.
        var rig = useFirstRotation ? rotation * Euler(firstRotation) : rotation * Euler(0, 90, 0);
        targetRotation = rig * Euler(this.rotation);
        cameraRotationFirst = rotation;
        fastRotation = 0;
        targetTransformRotation = rotation;

        // Clears motion left from before the restart, which would otherwise turn and zoom the rig
        // in its first frames.
        velocityFinal = Vector3.Zero;
        breakCamera = breakCameraStop = false;
        finalHeight = 0;
        speedSmooth = distanceSmooth = 0;

        CaptureBases();
        heightOffset = heightOffsetOrj;
        fieldOfView = fieldOfViewOrjinal;
        if (cameraComponent != null)
        {
            cameraComponent.fieldOfView = fieldOfView;
        }

        distance = distanceOrj;
        // A level start opens at the base distance and height and eases to the level values as the
        // ball gains speed; a checkpoint begins at the level values directly.
        if (!useFirstRotation)
        {
            heightOffset = heightOffsetLevel;
            distance = distanceLevel;
        }

        rotationLock = false;
        useRotationY = true;
        targetNoBall = false;
        Pose();
    }

    /// <summary>
    /// Takes effect while the heading is locked. The fast flag gives a constant turn rate of 1,
    /// which beats the speed-based rate as long as speedSmooth is below about 0.29.
    /// </summary>
    public void SetCameraRotation(Quaternion rotation, bool fast)
    {
        targetTransformRotation = rotation;
        fastRotation = fast ? 1f : 0f;
    }

    /// <summary>
    /// Forces the locked heading on top of useRotation, leaving the stored mode and the icons
    /// untouched.
    /// </summary>
    public void LockRotate(bool ok) => rotationLock = ok;

    public void LockRotateY(bool ok, Vector3 up) => useRotationY = !ok;

    /// <summary>
    /// Starts or ends the finish orbit, with its direction picked at random. The clock finalHeight
    /// is zeroed by Restart, not here.
    /// </summary>
    public void BreakCamera(bool ok, Transform? targetFinal, Transform? cameraFinal)
    {
        this.targetFinal = targetFinal != null ? targetFinal : target;
        finishAnimationSign = Engine.Random.Next(2) == 0 ? 1 : -1;
        breakCamera = ok;
    }

    /// <summary>
    /// With targetNoBall set, LateUpdated reads the new target's Rigidbody velocity and goes back
    /// to ballTarget once that target is no longer alive.
    /// </summary>
    public void ChaangeCameraTarget(Transform target, bool targetNoBall)
    {
        this.target = target;
        this.targetNoBall = targetNoBall;
    }

    public void FreeRotateToggle() => cameraRotationType = cameraRotationType == 0 ? 1 : 0;

    /// <summary>Next preset, wrapping from 6 back to 0 (7 is only reachable as a stored value).</summary>
    public void CameraChange()
    {
        int next = cameraType + 1;
        if (next >= 7)
        {
            next = 0;
        }

        cameraType = next;
        CameraChange(next, first: false);
    }

    /// <summary>
    /// Loads preset t and carries the current view over to it. A number outside the table keeps the
    /// old distance and pitch, but the shared bases are still reset.
    /// </summary>
    public void CameraChange(int t, bool first)
    {
        foreach (var label in cameraTypeTexts)
        {
            label.text = t.ToString(CultureInfo.InvariantCulture);
        }

        float oldRotationX = rotation.X, oldFirstX = firstRotation.X, oldDistanceLevel = distanceLevel;
        distanceOrj = -3.1f;
        heightOffsetOrj = 0.8f;
        heightOffsetLevel = 0.3f;
        if (CameraPresets.TryGet(t, out var preset))
        {
            distanceLevel = preset.DistanceLevel;
            rotation.X = preset.RotationX;
            firstRotation.X = preset.FirstRotationX;
            fisrtRotationSelectionCharacter.X = preset.SkinPreviewX;
            fisrtRotationSelectionCharacterSky.X = preset.SkyPreviewX;
            fisrtRotationSelectionCharacterTrail.X = preset.TrailPreviewX;
        }

        fisrtRotationSelectionCharacterDynamic = fisrtRotationSelectionCharacter;
        fisrtRotationSelectionCharacterSkyDynamic = fisrtRotationSelectionCharacterSky;
        fisrtRotationSelectionCharacterTrailDynamic = fisrtRotationSelectionCharacterTrail;
        // Shifts the live distance by the difference between presets, so any easing in progress is
        // kept: going from 1 to 2 adds -2.85 - (-3.1) = 0.25.
        distance += distanceLevel - oldDistanceLevel;

        if (first)
        {
            targetRotation = cameraRotationFirst * Euler(firstRotation) * Euler(rotation);
        }
        else
        {
            // Applies the change in pitch spread to the rig's present rotation, which keeps its
            // heading. From preset 0 to 1 the spread goes from 27.5 + 7.5 = 35 to 30 + 10 = 40, so
            // the delta is 5 degrees.
            float delta = (rotation.X - firstRotation.X) - (oldRotationX - oldFirstX);
            var current = cameraTransform?.rotation ?? targetRotation;
            targetRotation = current * Euler(delta, 0, 0);
        }
    }

    /// <summary>The skin shop's preview blend (0 = play pose, 1 = preview pose) and which preview.</summary>
    public void SelectionCharacter(float scTime, bool scSky, bool scTrail)
    {
        this.scTime = scTime;
        this.scSky = scSky;
        this.scTrail = scTrail;
    }

    /// <summary>
    /// Scales the free turn rate by how far the ball's flat direction is from the camera's heading.
    /// The angle is mapped to 0..1 for rotationCurve, so 90 degrees reads the curve at 0.5; without
    /// a curve the factor is 1.
    /// </summary>
    private float TurnFactor(Vector3 v, Vector3 u)
    {
        var vel = Normalize(v - u * Vector3.Dot(v, u));
        // Takes off the pitch offset that LateUpdated multiplies onto its goal, leaving the bare
        // heading to compare with.
        var baseHeading = Vector3.Transform(Vector3.UnitZ, targetRotation * Quaternion.Inverse(Euler(rotation)));
        baseHeading = Normalize(baseHeading - u * Vector3.Dot(baseHeading, u));
        float a = 0f;
        if (vel != Vector3.Zero && baseHeading != Vector3.Zero)
        {
            a = Angle(vel, baseHeading);
            if (a >= 180f)
            {
                a = 360f - a;
            }
        }

        return rotationCurve?.Evaluate(a / 180f) ?? 1f;
    }

    private void BreakFollow(float dt)
    {
        // Counts seconds of the finish orbit. Past 11 the stop flag is set, this last pose is
        // still written, and later frames return early.
        finalHeight += dt;
        if (finalHeight > 11f)
        {
            breakCameraStop = true;
        }

        distance = Lerp(distance, distanceOrj + 15f, dt * 0.15f);
        if (targetFinal == null)
        {
            targetFinal = target;
        }

        // Capping at 10 ends the sweep at 25 degrees, so the yaw goes from 90 to 115 or 65. The
        // goal then rests for the final second while the rotation catches up.
        float t = MathF.Min(finalHeight, 10f);
        var goal = (targetFinal != null ? targetFinal.rotation : Quaternion.Identity) * Euler(30f, 90f + 2.5f * t * finishAnimationSign, 0f);
        if (target != null)
        {
            targetPosition = Lerp(targetPosition, target.position, Clamp01(dt * t));
        }

        targetRotation = Lerp(targetRotation, goal, dt);
        Pose();
    }

    private void SelectionUpdate(float dt)
    {
        selectionCharacter = scTime > 0.01f;
        // The shop is closed and nothing changed, so the spinning previews are rewound for the
        // next visit. When scTime has just dropped to 0 this test fails once, and that extra pass
        // puts back the base distance, height and start rotation.
        if (MathF.Abs(scTime - scTimeTemp) < 1e-6f && scTime <= 0.01f)
        {
            fisrtRotationSelectionCharacterDynamic = fisrtRotationSelectionCharacter;
            fisrtRotationSelectionCharacterSkyDynamic = fisrtRotationSelectionCharacterSky;
            fisrtRotationSelectionCharacterTrailDynamic = fisrtRotationSelectionCharacterTrail;
            return;
        }

        CaptureBases();
        if (scSky)
        {
            // The sky and trail previews turn by 10 degrees a second, so they are rewritten each
            // frame, even at a full blend.
            fisrtRotationSelectionCharacterSkyDynamic.Y += 10f * dt;
            Preview(fieldOfViewSelectionCharacterSky, heightOffsetSelectionCharacterSky, distanceSelectionCharacterSky, fisrtRotationSelectionCharacterSkyDynamic);
        }
        else if (scTrail)
        {
            fisrtRotationSelectionCharacterTrailDynamic.Y += 10f * dt;
            Preview(fieldOfViewSelectionCharacterTrail, heightOffsetSelectionCharacterTrail, distanceSelectionCharacterTrail, fisrtRotationSelectionCharacterTrailDynamic);
        }
        else if (!(scTime >= 0.99f && MathF.Abs(scTime - scTimeTemp) < 1e-6f))
        {
            Preview(fieldOfViewSelectionCharacter, heightOffsetSelectionCharacter, distanceSelectionCharacter, fisrtRotationSelectionCharacter);
        }

        scTimeTemp = scTime;
    }

    private void Preview(float fov, float height, float dist, Vector3 previewRotation)
    {
        // Blends from the current value, so it compounds over frames, while height and distance
        // blend from fixed bases. At scTime 0.5 a field of view of 30 goes to 52.5 and then 63.75
        // on its way to 75.
        fieldOfView = Lerp(fieldOfView, fov, scTime);
        if (cameraComponent != null)
        {
            cameraComponent.fieldOfView = fieldOfView;
        }

        heightOffset = Lerp(heightOffsetOrj, height, scTime);
        distance = Lerp(distanceOrj, dist, scTime);
        var rig = Lerp(cameraRotationFirst * Euler(firstRotation), cameraRotationFirst * Euler(previewRotation), scTime);
        targetRotation = rig * Euler(rotation);
    }

    /// <summary>
    /// Fills in the bases that still hold Unset; later calls change nothing, so blended values
    /// cannot replace a base.
    /// </summary>
    private void CaptureBases()
    {
        if (heightOffsetOrj < -400f)
        {
            heightOffsetOrj = heightOffset;
        }

        if (fieldOfViewOrjinal < -400f)
        {
            fieldOfViewOrjinal = fieldOfView;
        }

        if (distanceOrj < -400f)
        {
            distanceOrj = distance;
        }
    }

    private void Pose()
    {
        if (cameraTransform == null)
        {
            return;
        }

        cameraTransform.rotation = targetRotation;
        // The offset is rotated with the rig, so it swings around targetPosition. A distance of
        // -3.1 gives a local Z of 3.1 at rest and 2.1 when distanceSmooth reaches 1.
        cameraTransform.position = targetPosition + Vector3.Transform(new Vector3(0, heightOffset, -(distance + distanceSmooth)), targetRotation);
    }
}
