using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.game;

/// <summary>
/// An arrow launcher: its loading cycle grows a new arrow at the launcher's first child (<see cref="CreateArrow"/>)
/// and lets it go (<see cref="Shoot"/>); arrows fly backwards along that child's axis to a point
/// <see cref="shootingDistance"/> away, shrinking over their last 10 units, and vanish there to be reused. An arrow
/// with a kinematic body is flown by physics moves, so it pushes the ball instead of appearing inside it.
/// </summary>
public class Dispenser : Behaviour
{
    private const int MaxArrowsAhead = 8;

    public GameObject? arrowTemplate;

    /// <summary>Arrow travel per physics step.</summary>
    public float arrowSpeed;
    public float shootingDistance;

    /// <summary>Speed of the loading cycle, and the size per second at which a new arrow grows in.</summary>
    public float shootingSpeed;

    /// <summary>The loading cycle's length at speed 1, and where in it the arrow is made and let go (seconds).</summary>
    public float cycleLength = 2f;
    public float createArrowTime;
    public float shootTime = 1.2f;

    /// <summary>Where in its cycle the launcher starts, so launchers on a row can run out of step.</summary>
    public float cycleStart;

    private Transform? arrowsParent;
    private GameObject? currentArrow;
    private bool arrowReady = true;
    private float arrowSize;
    private readonly List<GameObject> arrows = [];

    // Whether each arrow is shown. A hidden arrow stays active, parked at the launcher with its model shrunk away:
    // switching a body off and on again would rebuild it in the physics world every shot.
    private readonly List<bool> shown = [];
    private Vector3 targetPosition;
    private float cycleTime;

    /// <summary>Every arrow this launcher has made; it never makes more than it has in flight at once plus one.</summary>
    public IReadOnlyList<GameObject> Arrows => arrows;

    public GameObject? CurrentArrow => currentArrow;

    /// <summary>Whether an arrow of <see cref="Arrows"/> is out (loading or flying) rather than parked for reuse.</summary>
    public bool IsShown(int index) => shown[index];

    public bool ArrowReady => arrowReady;

    public Vector3 TargetPosition => targetPosition;

    /// <summary>Seconds of game time until the loading cycle makes its next arrow.</summary>
    public float SecondsToNextArrow
    {
        get
        {
            if (cycleLength <= 0f || shootingSpeed <= 0f)
            {
                return float.MaxValue;
            }

            float m = ((createArrowTime % cycleLength) + cycleLength) % cycleLength;
            float left = m - cycleTime;
            return (left < 0f ? left + cycleLength : left) / shootingSpeed;
        }
    }

    /// <summary>Arrow travel per second of game time.</summary>
    public float ArrowSpeedPerSecond => arrowSpeed / MathF.Max(Time.fixedDeltaTime, 0.0001f);

    /// <summary>Where the launcher's arrows are born.</summary>
    public Vector3 Muzzle => arrowsParent != null ? arrowsParent.position : transform.position;

    protected override void Awake()
    {
        arrowsParent = transform.childCount > 0 ? transform.GetChild(0) : transform;
        cycleTime = cycleStart;
    }

    protected override void Start()
    {
        // The level places its pieces after creating them, so the target is taken where the launcher stands now.
        var p = arrowsParent!.TransformPoint(new Vector3(0, 0, -shootingDistance));
        targetPosition = new Vector3(p.X, arrowsParent.position.Y, p.Z);

        // As many arrows as can be in flight at once, and the loaded one, are made with the level: one made in play
        // would build its body in the middle of a run.
        if (arrowTemplate != null && arrowSpeed > 0f && cycleLength > 0f)
        {
            float flight = shootingDistance / ArrowSpeedPerSecond;
            int ahead = Math.Min((int)MathF.Ceiling(flight / cycleLength) + 1, MaxArrowsAhead);
            while (arrows.Count < ahead)
            {
                MakeArrow();
            }
        }
    }

    /// <summary>A new arrow under the launcher, parked out of sight and ready to load; returns its index.</summary>
    private int MakeArrow()
    {
        arrowTemplate!.SetActive(false);
        var made = Instantiate(arrowTemplate, arrowsParent);
        arrows.Add(made);
        shown.Add(false);
        Park(made);
        made.SetActive(true);
        return arrows.Count - 1;
    }

    public void CreateArrow()
    {
        if (GameManager.Instance == null || arrowTemplate == null || arrowsParent == null)
        {
            return;
        }

        arrowReady = false;
        arrowSize = 0f;
        int index = -1;
        for (int i = arrows.Count - 1; i >= 0; i--)
        {
            if (!shown[i])
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            index = MakeArrow();
        }

        currentArrow = arrows[index];
        Park(currentArrow);
        shown[index] = true;
    }

    public void Shoot()
    {
        var game = GameManager.Instance;
        if (game == null || currentArrow == null)
        {
            return;
        }

        var level = game.level;
        if (level == null)
        {
            return;
        }

        currentArrow.transform.SetParent(level.transform, true);
    }

    protected override void FixedUpdate()
    {
        AdvanceCycle(Time.fixedDeltaTime * shootingSpeed);
        if (currentArrow == null)
        {
            return;
        }

        if (!arrowReady)
        {
            arrowSize += Time.fixedDeltaTime * shootingSpeed;
            SetArrowScale(currentArrow, Math.Clamp(arrowSize, 0f, 1f));
            arrowReady = arrowSize >= 1f;
        }

        for (int i = arrows.Count - 1; i >= 0; i--)
        {
            var arrow = arrows[i];
            var at = arrow.transform.position;
            float d = Vector3.Distance(at, targetPosition);
            if (d < 0.1f)
            {
                shown[i] = false;
                Park(arrow);
            }
            else if (shown[i] && (arrow != currentArrow || arrowReady))
            {
                MoveArrow(arrow, MoveTowards(at, targetPosition, arrowSpeed));
                SetArrowScale(arrow, Math.Clamp(d * 0.1f, 0f, 1f));
            }
        }
    }

    /// <summary>The loading cycle's events, fired as its clock passes them.</summary>
    private void AdvanceCycle(float step)
    {
        if (cycleLength <= 0f || step <= 0f)
        {
            return;
        }

        float before = cycleTime;
        cycleTime += step;
        if (Passed(before, cycleTime, createArrowTime))
        {
            CreateArrow();
        }

        if (Passed(before, cycleTime, shootTime))
        {
            Shoot();
        }

        if (cycleTime >= cycleLength)
        {
            cycleTime -= cycleLength;
        }
    }

    private bool Passed(float before, float after, float mark)
    {
        float m = ((mark % cycleLength) + cycleLength) % cycleLength;
        return (before <= m && m < after) || (before <= m + cycleLength && m + cycleLength < after);
    }

    private void Park(GameObject arrow)
    {
        var t = arrow.transform;
        t.SetParent(arrowsParent, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        var body = arrow.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.position = t.position;
            body.rotation = t.rotation;
            body.velocity = Vector3.Zero;
        }

        SetArrowScale(arrow, 0f);
    }

    private static void MoveArrow(GameObject arrow, Vector3 to)
    {
        var body = arrow.GetComponent<Rigidbody>();
        if (body != null && body.isKinematic)
        {
            body.MovePosition(to);
        }
        else
        {
            arrow.transform.position = to;
        }
    }

    /// <summary>
    /// The arrow's size. An arrow with a body keeps its collider as it is and sizes its model (its first child), so
    /// the physics shape is not rebuilt every step.
    /// </summary>
    private static void SetArrowScale(GameObject arrow, float s)
    {
        var t = arrow.GetComponent<Rigidbody>() != null && arrow.transform.childCount > 0 ? arrow.transform.GetChild(0) : arrow.transform;
        t.localScale = new Vector3(s, s, s);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0f ? to : from + d * (maxStep / len);
    }
}
