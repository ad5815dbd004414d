using System.Globalization;
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Content;
using Rollway.Engine.Physics;
using Rollway.Engine.UI;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

/// <summary>
/// Plays a list of relative moves, turns and scalings about a pivot, on this object's transform every frame or, with a
/// body, by physics moves every step so that whatever it touches is pushed and carried properly.
/// </summary>
public class AutoAnimation : Behaviour, IAnimatedPart, IContentChecked
{
    public Rigidbody? body;

    private bool _isActive = true;

    public List<Motion> motions = [];

    public LoopState loop = LoopState.PingPong;

    public float curveTimeStart;

    /// <summary>The pivot the steps are relative to; made at set-up when none is given.</summary>
    public GameObject? parent;

    public bool restartReset;

    public bool restartComplete;

    private float curveTime;
    private float curveTimer;
    private KeyframeCurve curvePosX = new(), curvePosY = new(), curvePosZ = new();
    private KeyframeCurve curveRotX = new(), curveRotY = new(), curveRotZ = new();
    private KeyframeCurve curveScaX = new(), curveScaY = new(), curveScaZ = new();
    private bool isSetup;

    /// <summary>Set when the steps cannot be played without dividing by zero: the part then stands where it is.</summary>
    private bool standStill;

    /// <summary>Playing; scene events start and stop the animation through it.</summary>
    public bool isActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    /// <summary>The clock, for callers that show or check progress.</summary>
    public float time => curveTimer;

    /// <summary>The length of one pass through the steps.</summary>
    public float length => curveTime;

    protected override void OnEnable()
    {
        if (!isSetup)
        {
            SetupMotions();
        }
    }

    protected override void Start()
    {
        if (!isSetup)
        {
            SetupMotions();
        }
    }

    protected override void OnDisable()
    {
        if (isSetup)
        {
            ResetToStart();
        }
    }

    protected override void Update()
    {
        if (body == null)
        {
            UpdateMotions();
        }
    }

    protected override void FixedUpdate()
    {
        if (body != null)
        {
            UpdateMotions();
        }
    }

    public string? ContentProblem()
    {
        if (body != null && !body.isKinematic)
        {
            return $"the animated body '{body.gameObject.Name}' must be kinematic, or the animation fights its physics";
        }

        return StepProblem();
    }

    public void SetupMotions()
    {
        isSetup = true;
        if (motions.Count == 0)
        {
            return;
        }

        if (StepProblem() is { } problem)
        {
            standStill = true;
            Log.Error($"AutoAnimation '{PathOf(transform)}': {problem}; it stands still.");
            return;
        }

        if (parent == null)
        {
            var pivot = new GameObject("parent", false);
            var own = transform;
            pivot.transform.SetParent(own.parent, false);
            pivot.transform.SetSiblingIndex(own.GetSiblingIndex());
            pivot.transform.SetLocalPositionAndRotation(own.localPosition, own.localRotation);
            pivot.transform.localScale = own.localScale;
            pivot.SetActive(true);
            own.SetParent(pivot.transform, true);
            parent = pivot;
        }

        curveTime = 0f;
        curveTimer = curveTimeStart;

        var p = transform.localPosition;
        var r = transform.localEulerAngles;
        var s = transform.localScale;
        AddKeys(0f, p, r, s);
        foreach (var m in motions)
        {
            curveTime += m.duration;
            p += m.position;
            r += m.rotation;
            s += m.scale;
            AddKeys(curveTime, p, r, s);
        }

        if (motions[0].linear)
        {
            SetCurvesLinear(0);
        }

        for (int i = 0; i < motions.Count; i++)
        {
            if (motions[i].linear)
            {
                SetCurvesLinear(i + 1);
            }
        }
    }

    public void UpdateMotions()
    {
        if (_isActive && Step() && restartComplete && restartReset)
        {
            ResetToStart();
            _isActive = false;
        }
    }

    /// <summary>Back to the start pose on the next ball restart after a death, and waits there when it asks to.</summary>
    public void Restart(bool awake)
    {
        if (!awake && restartReset)
        {
            ResetToStart();
            _isActive = false;
        }
    }

    public void RestartAnim() => ResetToStart();

    /// <summary>Gives key <paramref name="i"/> the slopes towards its neighbours, so the curve runs straight through it.</summary>
    public static void SetCurveLinear(KeyframeCurve curve, int i)
    {
        var keys = curve.Keys;
        if (i < 0 || i >= keys.Count)
        {
            return;
        }

        var k = keys[i];
        float inSlope = i > 0 ? Slope(keys[i - 1], k) : 0f;
        float outSlope = i < keys.Count - 1 ? Slope(k, keys[i + 1]) : 0f;
        curve.AddKey(k with { inTangent = inSlope, outTangent = outSlope });
    }

    private static float Slope(CurveKey a, CurveKey b) => (b.value - a.value) / (b.time - a.time);

    private void ResetToStart()
    {
        curveTimer = curveTimeStart;
        Step();
        curveTimer = curveTimeStart;
    }

    /// <summary>Poses the part at the clock and advances it; true when a single run has reached its end.</summary>
    private bool Step()
    {
        if (!isSetup || standStill || motions.Count == 0 || parent == null)
        {
            return false;
        }

        float t;
        bool finished = false;
        switch (loop)
        {
            case LoopState.Loop:
                curveTimer %= curveTime;
                t = curveTimer;
                break;
            case LoopState.PingPong:
                curveTimer %= 2f * curveTime;
                t = PingPong(curveTimer, curveTime);
                break;
            default:
                t = curveTimer;
                if (curveTimer > curveTime)
                {
                    t = curveTime;
                    finished = true;
                }

                break;
        }

        var pivot = parent.transform;
        var local = new Vector3(curvePosX.Evaluate(t), curvePosY.Evaluate(t), curvePosZ.Evaluate(t));
        var turn = Euler(curveRotX.Evaluate(t), curveRotY.Evaluate(t), curveRotZ.Evaluate(t));
        var w = pivot.rotation;
        var position = pivot.position + Vector3.Transform(local, w);
        var rotation = w * turn;
        if (body != null && body.isActiveAndEnabled)
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
        else
        {
            transform.SetPositionAndRotation(position, rotation);
        }

        transform.localScale = new Vector3(curveScaX.Evaluate(t), curveScaY.Evaluate(t), curveScaZ.Evaluate(t));
        curveTimer += Time.deltaTime;
        return finished;
    }

    /// <summary>What in the steps would divide by zero (a step that takes no time), or null.</summary>
    private string? StepProblem()
    {
        for (int i = 0; i < motions.Count; i++)
        {
            float d = motions[i].duration;
            if (!(d > 0f) || !float.IsFinite(d))
            {
                return string.Create(CultureInfo.InvariantCulture, $"motions[{i}].duration must be above 0 seconds, not {d}");
            }
        }

        return null;
    }

    private void AddKeys(float time, Vector3 p, Vector3 r, Vector3 s)
    {
        curvePosX.AddKey(new CurveKey(time, p.X));
        curvePosY.AddKey(new CurveKey(time, p.Y));
        curvePosZ.AddKey(new CurveKey(time, p.Z));
        curveRotX.AddKey(new CurveKey(time, r.X));
        curveRotY.AddKey(new CurveKey(time, r.Y));
        curveRotZ.AddKey(new CurveKey(time, r.Z));
        curveScaX.AddKey(new CurveKey(time, s.X));
        curveScaY.AddKey(new CurveKey(time, s.Y));
        curveScaZ.AddKey(new CurveKey(time, s.Z));
    }

    private void SetCurvesLinear(int i)
    {
        SetCurveLinear(curvePosX, i);
        SetCurveLinear(curvePosY, i);
        SetCurveLinear(curvePosZ, i);
        SetCurveLinear(curveRotX, i);
        SetCurveLinear(curveRotY, i);
        SetCurveLinear(curveRotZ, i);
        SetCurveLinear(curveScaX, i);
        SetCurveLinear(curveScaY, i);
        SetCurveLinear(curveScaZ, i);
    }

    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.Name : $"{PathOf(t.parent)}/{t.gameObject.Name}";
}
