using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using static Rollway.Engine.GameMath;

namespace com.qev.game;

public partial class MovingBall
{
    /// <summary>The explosion effect of a death on killing ground; without one such a death restarts at once.</summary>
    public GameObject? explodeFx;

    /// <summary>Models of the small (paper) and the large (metal) form.</summary>
    public GameObject? paperBall;

    public GameObject? metalBall;

    /// <summary>A one-off model a zone asked for; shown at the next model swap, then forgotten.</summary>
    public GameObject? customBall;

    public float ballRadiusMin = 0.2f;
    public float ballRadiusOrjinal = 0.35f;
    public float ballRadiusMax = 0.5f;

    /// <summary>Seconds a form change takes.</summary>
    public float ballRadiusTime = 1f;

    public float ballRadiusTimer;
    public float ballRadiusTempCurrent = 0.35f;
    public float ballRadiusTempFinal = 0.35f;
    public bool ballScaleDesired;
    public bool ballChangeDesired;

    /// <summary>The model swap of the running change has been done.</summary>
    public bool bcc;

    private const float MetalMaxSpeed = 7f;

    private int formId = 1;

    // The form whose model the ball shows.
    private int shownForm = 1;

    /// <summary>
    /// The current form: 0 small (paper), 1 normal, 2 large (metal). Writing it applies the form's mass, drag and
    /// speed at once, from the base values captured the first time; force zones scale their push by it.
    /// </summary>
    public int ballChangeTypeId
    {
        get => formId;
        set
        {
            formId = value;
            if (body == null)
            {
                return;
            }

            if (dragRangeOrj < 0)
            {
                dragRangeOrj = dragRange;
            }

            if (dragAirRangeOrj < 0)
            {
                dragAirRangeOrj = dragAirRange;
            }

            if (maxSpeedOrj < 0)
            {
                maxSpeedOrj = maxSpeed;
            }

            if (massOrj < 0)
            {
                massOrj = body.mass;
            }

            (float mass, float drag, float speed) = value switch
            {
                0 => (massOrj * 0.25f, 0.75f, maxSpeedOrj),
                2 => (massOrj * 5f, 2f, MetalMaxSpeed),
                _ => (massOrj, 1f, maxSpeedOrj),
            };
            body.mass = mass;
            maxSpeed = speed;
            dragRange = dragRangeOrj * drag;
            dragAirRange = dragAirRangeOrj * drag;
        }
    }

    /// <summary>Whether a size or model change is running; new requests are ignored until it ends.</summary>
    public bool isChangingForm => ballScaleDesired || ballChangeDesired;

    public void SetBallScaleSmall(bool ballChange, bool onlyBallChange) => SetBallScaleChange(0, ballChange, onlyBallChange);

    public void SetBallScaleMedium(bool ballChange, bool onlyBallChange) => SetBallScaleChange(1, ballChange, onlyBallChange);

    public void SetBallScaleLarge(bool ballChange, bool onlyBallChange) => SetBallScaleChange(2, ballChange, onlyBallChange);

    /// <summary>A change to form <paramref name="size"/> that shows <paramref name="ballTemplate"/> at its model swap.</summary>
    public void SetBallScaleCustom(GameObject ballTemplate, int size, bool onlyBallChange)
    {
        // Kept even when a running change ignores the request: the waiting model is shown at the next swap.
        customBall = ballTemplate;
        SetBallScaleChange(size, true, onlyBallChange);
    }

    /// <summary>Begins an animated change to a form; ignored while another one runs.</summary>
    public void SetBallScaleChange(int ballChangeId, bool ballChange, bool onlyBallChenge)
    {
        if (isChangingForm)
        {
            return;
        }

        if (onlyBallChenge)
        {
            ballChangeDesired = true;
            ballScaleDesired = false;
        }
        else
        {
            ballRadiusTempFinal = FormRadius(ballChangeId, ballRadiusTempFinal);
            ballRadiusTempCurrent = ballRadius;
            ballScaleDesired = true;
            ballChangeDesired = ballChange;
        }

        ballChangeTypeId = ballChangeId;
        ballRadiusTimer = 0;
        if (SoundManager.Instance is { } sound)
        {
            sound.PlaySound(sound.changeForm, false, true, 0.6f);
        }

        VibrationManager.Instance?.Vibrate();
    }

    /// <summary>Back to the normal form at once, with the selected skin: every level starts so.</summary>
    public void SetBallScaleFirst()
    {
        EndChange();
        customBall = null;
        ballRadiusTempCurrent = ballRadiusTempFinal = ballRadiusOrjinal;
        ballChangeTypeId = 1;
        SetBallScale(ballRadiusOrjinal);

        // A skin tried for the last level comes off here too: its model is form 1 as well.
        if (shownForm != 1 || !WearsSelectedSkin())
        {
            SetBallChange(1);
        }
    }

    private bool WearsSelectedSkin()
    {
        var selected = CharacterManager.currentCharacter;
        if (selected == null || ball == null)
        {
            return true;
        }

        var worn = ball.GetComponent<Character>();
        var skin = selected.GetComponent<Character>();
        return worn == null || skin == null || worn.characterName == skin.characterName;
    }

    /// <summary>Jumps to a form at once: its radius, physics and model, cancelling any running change.</summary>
    public void SetBallScaleChangeForce(int ballChangeId)
    {
        ballRadiusTempFinal = FormRadius(ballChangeId, ballRadiusTempFinal);
        EndChange();
        ballChangeTypeId = ballChangeId;
        SetBallChange(ballChangeId);
        SetBallScale(ballRadiusTempFinal);
    }

    /// <summary>
    /// Resizes the ball now. The body rises along world up by the change of radius so it grows out of the floor, not
    /// into it; its velocity is kept.
    /// </summary>
    public void SetBallScale(float radius)
    {
        var keep = body.velocity;
        ballRadius = radius;
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null)
        {
            var lift = new Vector3(0, radius - sphere.radius, 0);
            body.position += lift;
            transform.position = body.position;
            sphere.radius = radius;
        }

        if (ball != null)
        {
            ball.transform.localScale = new Vector3(2f * radius);
        }

        body.velocity = keep;
        velocity = keep;
    }

    /// <summary>
    /// Shows the model of a form: a waiting custom model first (used once), else the metal model for 2, the selected
    /// skin for 1 and the paper model for anything else. The skin manager then tells its listeners.
    /// </summary>
    public void SetBallChange(int ballType)
    {
        GameObject? model;
        if (customBall != null)
        {
            model = customBall;
            customBall = null;
        }
        else
        {
            model = ballType switch
            {
                2 => metalBall,
                1 => CharacterManager.currentCharacter,
                _ => paperBall,
            };
        }

        shownForm = ballType;
        SetBall(model);
        CharacterManager.CharacterUpdateAll(ball);
    }

    /// <summary>Runs a started form change: the model swap at three quarters, the dip and the radius on the way.</summary>
    private void UpdateBallChange(float dt)
    {
        if (!isChangingForm)
        {
            return;
        }

        ballRadiusTimer += dt;
        float a = ballRadiusTime > 0 ? ballRadiusTimer / ballRadiusTime : 2f;
        if (ballChangeDesired && a >= 0.75f && !bcc)
        {
            if (!ballScaleDesired)
            {
                SetBallScale(ballRadiusOrjinal);
            }

            ExplodeSliceBall(false, false);
            SetBallChange(ballChangeTypeId);
            bcc = true;
        }

        bool scaling = ballScaleDesired;
        if (a > 1f)
        {
            EndChange();
            if (speedZeroZone != null)
            {
                var zone = speedZeroZone;
                speedZeroZone = null;
                speedZeroZoneComplete = true;
                zone.speedZeroCompleteTrigger.Invoke();
            }

            a = 1f;
        }

        if (ball != null)
        {
            var p = ball.transform.localPosition;
            p.Y = a < 0.5f ? Lerp(0f, -1f, 2f * a) : Lerp(-1f, 0f, 2f * a - 1f);
            ball.transform.localPosition = p;
        }

        if (scaling)
        {
            SetBallScale(Lerp(ballRadiusTempCurrent, ballRadiusTempFinal, a));
        }
    }

    private void EndChange()
    {
        ballScaleDesired = ballChangeDesired = bcc = false;
        ballRadiusTimer = 0;
        if (ball != null)
        {
            var p = ball.transform.localPosition;
            ball.transform.localPosition = p with { Y = 0 };
        }
    }

    private float FormRadius(int id, float otherwise) => id switch
    {
        0 => ballRadiusMin,
        1 => ballRadiusOrjinal,
        2 => ballRadiusMax,
        _ => otherwise,
    };
}
