using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Animation;

/// <summary>
/// Plays position, rotation (Euler degrees) and scale keys on its object over game time, one Hermite curve per axis.
/// An axis without a curve keeps the pose the object had when the animation was set up. With <see cref="relative"/>
/// the curves are offsets from that pose (positions added, rotations turned on top, scales multiplied), so a piece
/// placed anywhere animates about where it stands. On an object with a kinematic rigid body the pose is reached by
/// physics moves on the physics clock, so what it touches is pushed and carried rather than overlapped.
/// </summary>
public class TransformAnimation : Behaviour
{
    public KeyframeCurve? positionX;
    public KeyframeCurve? positionY;
    public KeyframeCurve? positionZ;
    public KeyframeCurve? rotationX;
    public KeyframeCurve? rotationY;
    public KeyframeCurve? rotationZ;
    public KeyframeCurve? scaleX;
    public KeyframeCurve? scaleY;
    public KeyframeCurve? scaleZ;

    public AnimationWrap wrap = AnimationWrap.Loop;

    /// <summary>Curves are offsets from the starting pose rather than the local pose itself.</summary>
    public bool relative = true;

    public bool playOnStart = true;

    /// <summary>Seconds of animation per second of game time; negative runs it backwards.</summary>
    public float speed = 1f;

    /// <summary>Where a (re)start begins, in animation seconds: copies on a row can run out of step.</summary>
    public float startTime;

    /// <summary>Raised once when a <see cref="AnimationWrap.Once"/> run reaches its end.</summary>
    public SceneEvent finished = new();

    private bool setUp;
    private Vector3 basePosition;
    private Quaternion baseRotation = Quaternion.Identity;
    private Vector3 baseEuler;
    private Vector3 baseScale = Vector3.One;
    private Rigidbody? body;

    public bool isPlaying { get; private set; }

    /// <summary>The animation clock, in seconds from the first key, before wrapping.</summary>
    public float time { get; private set; }

    /// <summary>The time of the last key over all curves; 0 when there are none.</summary>
    public float duration => MathF.Max(
        MathF.Max(MathF.Max(End(positionX), End(positionY)), MathF.Max(End(positionZ), End(rotationX))),
        MathF.Max(MathF.Max(End(rotationY), End(rotationZ)), MathF.Max(MathF.Max(End(scaleX), End(scaleY)), End(scaleZ))));

    /// <summary>Runs on from where the clock stands.</summary>
    public void Play()
    {
        SetUp();
        isPlaying = true;
    }

    /// <summary>Halts in the current pose.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>Back to <see cref="startTime"/>, posed there, and playing.</summary>
    public void Restart()
    {
        SetUp();
        time = startTime;
        Apply(time, physics: false);
        isPlaying = true;
    }

    /// <summary>Poses the object at animation time <paramref name="t"/> (wrapped as the animation wraps) without moving the clock.</summary>
    public void Sample(float t)
    {
        SetUp();
        Apply(t, physics: false);
    }

    protected override void Awake() => SetUp();

    protected override void Start()
    {
        if (playOnStart && !isPlaying)
        {
            Restart();
        }
    }

    protected override void Update()
    {
        if (isPlaying && !OnPhysicsClock)
        {
            Advance(Time.deltaTime, physics: false);
        }
    }

    protected override void FixedUpdate()
    {
        if (isPlaying && OnPhysicsClock)
        {
            Advance(Time.fixedDeltaTime, physics: true);
        }
    }

    private bool OnPhysicsClock => body != null && body.isKinematic;

    private static float End(KeyframeCurve? c) => c == null ? 0f : c.Duration;

    private static float Eval(KeyframeCurve? c, float t, float fallback) => c == null ? fallback : c.Evaluate(t);

    private void SetUp()
    {
        if (setUp)
        {
            return;
        }

        setUp = true;
        basePosition = transform.localPosition;
        baseRotation = transform.localRotation;
        baseEuler = transform.localEulerAngles;
        baseScale = transform.localScale;
        body = GetComponent<Rigidbody>();
    }

    private void Advance(float dt, bool physics)
    {
        time += dt * speed;
        float end = duration;
        if (wrap == AnimationWrap.Once && (speed >= 0f ? time >= end : time <= 0f))
        {
            time = speed >= 0f ? end : 0f;
            Apply(time, physics);
            isPlaying = false;
            finished.Invoke();
            return;
        }

        Apply(time, physics);
    }

    private float Wrapped(float t)
    {
        float end = duration;
        if (end <= 0f)
        {
            return 0f;
        }

        switch (wrap)
        {
            case AnimationWrap.Loop:
                t %= end;
                return t < 0f ? t + end : t;
            case AnimationWrap.PingPong:
                t %= 2f * end;
                if (t < 0f)
                {
                    t += 2f * end;
                }

                return t <= end ? t : 2f * end - t;
            default:
                return Math.Clamp(t, 0f, end);
        }
    }

    private void Apply(float clock, bool physics)
    {
        float t = Wrapped(clock);
        Vector3 position, scale;
        Quaternion rotation;
        if (relative)
        {
            position = basePosition + new Vector3(Eval(positionX, t, 0f), Eval(positionY, t, 0f), Eval(positionZ, t, 0f));
            rotation = baseRotation * GameMath.Euler(Eval(rotationX, t, 0f), Eval(rotationY, t, 0f), Eval(rotationZ, t, 0f));
            scale = baseScale * new Vector3(Eval(scaleX, t, 1f), Eval(scaleY, t, 1f), Eval(scaleZ, t, 1f));
        }
        else
        {
            position = new Vector3(Eval(positionX, t, basePosition.X), Eval(positionY, t, basePosition.Y), Eval(positionZ, t, basePosition.Z));
            bool turns = rotationX != null || rotationY != null || rotationZ != null;
            rotation = turns
                ? GameMath.Euler(Eval(rotationX, t, baseEuler.X), Eval(rotationY, t, baseEuler.Y), Eval(rotationZ, t, baseEuler.Z))
                : baseRotation;
            scale = new Vector3(Eval(scaleX, t, baseScale.X), Eval(scaleY, t, baseScale.Y), Eval(scaleZ, t, baseScale.Z));
        }

        if (physics && body != null)
        {
            var parent = transform.parent;
            body.MovePosition(parent == null ? position : parent.TransformPoint(position));
            body.MoveRotation(parent == null ? rotation : parent.rotation * rotation);
        }
        else
        {
            transform.SetLocalPositionAndRotation(position, rotation);
        }

        transform.localScale = scale;
    }
}
