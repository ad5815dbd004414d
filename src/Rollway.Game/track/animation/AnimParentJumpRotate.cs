using System.Numerics;
using Rollway.Engine;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

/// <summary>
/// A pickup's visual: spins in place, and once collected jumps towards the ball (or another target) while rising,
/// shrinking and spinning faster, then hides. <see cref="rotateParent"/> spins and travels; <see cref="positionParent"/>
/// inside it rises and shrinks.
/// </summary>
public class AnimParentJumpRotate : Behaviour
{
    public bool _playCurrentPosition;

    public bool _active = true;

    public bool turnBack = true;

    public bool animRotate = true;

    /// <summary>Degrees per second while idle.</summary>
    public float animRotateSpeed = 1f;

    public bool animJump;

    public float animJumpHeight = 4f;

    /// <summary>Height travelled so far in the current jump.</summary>
    public float animJumpHeightFirst;

    public float animJumpSpeed = 1f;

    public Transform? rotateParent;

    public Transform? positionParent;

    /// <summary>The jump's target, normally the ball.</summary>
    public Transform? parent;

    /// <summary>Spin factor during the jump; each pickup draws its own so a row of them does not turn in step.</summary>
    public float random = 5f;

    /// <summary>The flat sprite variant: faces the camera and drifts sideways.</summary>
    public bool billboard;

    /// <summary>Delay of the triggers that give no time of their own.</summary>
    public float rand;

    public float randBilboardPositionX;

    private readonly Action<object> beginJump;

    public AnimParentJumpRotate() => beginJump = BeginJump;

    /// <summary>While set, the pickup follows the ball and jumps from where it is.</summary>
    public bool playCurrentPosition
    {
        get => _playCurrentPosition;
        set => _playCurrentPosition = value;
    }

    /// <summary>Shown and animated; writing it shows or hides the rising part.</summary>
    public bool active
    {
        get => _active;
        set
        {
            _active = value;
            if (positionParent != null)
            {
                positionParent.gameObject.SetActive(value);
            }
        }
    }

    protected override void Start()
    {
        if (positionParent != null)
        {
            positionParent.gameObject.SetActive(_active);
        }

        var rng = Engine.Random;
        random = 3f + rng.NextSingle() * 3f;
        parent = Ball;
        if (billboard)
        {
            animJumpHeight -= rng.NextSingle() * animJumpHeight * 0.25f;
            randBilboardPositionX = rng.NextSingle() * 2f - 1f;
            if (positionParent != null)
            {
                positionParent.localScale = Vector3.Zero;
            }
        }

        rand = 0.05f;
    }

    public void SetActive() => SetActive(Ball, rand);

    public void SetActive(Transform? parent) => SetActive(parent, rand);

    public void SetActive(Transform? parent, float time)
    {
        this.parent = parent != null ? parent : Ball;
        SetJump(time);
    }

    public void SetJump(float time) => Delay(time, beginJump, this);

    protected override void LateUpdate()
    {
        if (_playCurrentPosition)
        {
            active = true;
            animJump = true;
            parent = Ball;
            if (parent != null && transform.parent != null)
            {
                transform.parent.position = parent.position;
            }
        }

        if (!_active)
        {
            return;
        }

        float dt = Time.deltaTime;
        if (animJump)
        {
            float h = animJumpHeightFirst += animJumpSpeed * dt;
            float span = 2f * animJumpHeight;
            if (h < span)
            {
                float f = h / span;
                float k = Clamp01(f);
                if (rotateParent != null && parent != null)
                {
                    rotateParent.position = Lerp(rotateParent.position, parent.position, k);
                }

                if (positionParent != null)
                {
                    var lp = positionParent.localPosition;
                    lp.Y = turnBack ? PingPong(h, animJumpHeight) : h;
                    float s = Lerp(1f, 0.5f, k);
                    var scale = new Vector3(s);
                    if (billboard)
                    {
                        lp.Z = Lerp(0f, randBilboardPositionX, f);
                        scale *= Lerp(0f, 1f, f * 10f);
                    }

                    positionParent.localPosition = lp;
                    positionParent.localScale = scale;
                }

                if (rotateParent != null)
                {
                    if (animRotate)
                    {
                        rotateParent.localRotation *= AngleAxis(random * h, Vector3.UnitY);
                    }

                    if (billboard && Camera is { } eye)
                    {
                        rotateParent.rotation = LookRotation(eye.position - rotateParent.position) * AngleAxis(90f, Vector3.UnitY);
                    }
                }
            }
            else
            {
                animJumpHeightFirst = 0f;
                animJump = false;
                if (rotateParent != null)
                {
                    rotateParent.gameObject.SetActive(false);
                }
            }
        }
        else if (animRotate && rotateParent != null)
        {
            rotateParent.localRotation *= AngleAxis(animRotateSpeed * dt, Vector3.UnitY);
        }
    }

    private static Transform? Ball => BallCamera.Ball;

    private static Transform? Camera => BallCamera.Camera;

    private static void BeginJump(object self)
    {
        var pickup = (AnimParentJumpRotate)self;
        pickup.active = true;
        pickup.animJump = true;
    }
}
