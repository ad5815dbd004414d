using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace com.qev.game;

/// <summary>Slides a body along a straight offset, as far as a scene event or an animation says (0 = where it began).</summary>
public class PositionInterpolator : Behaviour, IAnimatedPart
{
    public Rigidbody? body;

    /// <summary>Where the body stood when it was created.</summary>
    public Vector3 from;

    /// <summary>The offset reached at t = 1.</summary>
    public Vector3 to;

    protected override void Awake()
    {
        if (body != null)
        {
            from = body.transform.position;
        }
    }

    /// <summary>Not clamped, so an animation may overshoot on purpose.</summary>
    public void Interpolate(float t)
    {
        if (body == null)
        {
            return;
        }

        if (!float.IsFinite(t))
        {
            Log.Warning($"PositionInterpolator on '{gameObject.Name}': ignored a position factor of {t}.");
            return;
        }

        body.MovePosition(from + to * t);
    }
}
