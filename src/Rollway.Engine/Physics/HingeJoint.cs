using System.Numerics;

namespace Rollway.Engine.Physics;

/// <summary>
/// Hinges this object's <see cref="Rigidbody"/> to <see cref="connectedBody"/> (or to the world when null) about
/// <see cref="axis"/> through <see cref="anchor"/>, both in this object's local space. The joint connects when both
/// bodies are in the world; <see cref="angle"/> counts from the pose at that moment, positive turning this body
/// about the axis by the usual rotation sense. Limits are slightly soft: a strong motor pushes a little past them.
/// </summary>
public sealed class HingeJoint : Behaviour
{
    internal HingeJointRuntime rt = new();
    private Rigidbody? connected;
    private Vector3 anchorPoint;
    private Vector3 hingeAxis = Vector3.UnitX;
    private bool motorOn;
    private JointMotor motorSettings;
    private bool limitsOn;
    private JointLimits limitSettings;

    /// <summary>The body at the other end, or null for the fixed world. Changing it reconnects the joint.</summary>
    public Rigidbody? connectedBody
    {
        get => connected;
        set
        {
            connected = value;
            Reconnect();
        }
    }

    public Vector3 anchor
    {
        get => anchorPoint;
        set
        {
            anchorPoint = value;
            Reconnect();
        }
    }

    public Vector3 axis
    {
        get => hingeAxis;
        set
        {
            if (!(value.LengthSquared() > 1e-12f))
            {
                throw new ArgumentException("A hinge axis must not be zero.", nameof(value));
            }

            hingeAxis = value;
            Reconnect();
        }
    }

    public bool useMotor
    {
        get => motorOn;
        set
        {
            motorOn = value;
            ApplyDrive();
        }
    }

    public JointMotor motor
    {
        get => motorSettings;
        set
        {
            motorSettings = value;
            ApplyDrive();
        }
    }

    public bool useLimits
    {
        get => limitsOn;
        set
        {
            limitsOn = value;
            ApplyLimits();
        }
    }

    /// <summary>Minimum and maximum angle in degrees, within −180..180.</summary>
    public JointLimits limits
    {
        get => limitSettings;
        set
        {
            limitSettings = value;
            ApplyLimits();
        }
    }

    /// <summary>The hinge angle in degrees (−180..180) since the joint connected; 0 while not connected.</summary>
    public float angle => rt.joint?.HingeAngle.Angle.Degree ?? 0f;

    /// <summary>The angular speed about the axis in degrees per second.</summary>
    public float velocity
    {
        get
        {
            if (rt.joint == null || rt.body2 == null)
            {
                return 0f;
            }

            var w = rt.body2.jbody.AngularVelocity.ToV() - (rt.body1?.jbody.AngularVelocity.ToV() ?? Vector3.Zero);
            return Vector3.Dot(w, WorldAxis()) * (180f / MathF.PI);
        }
    }

    internal Vector3 WorldAxis() => Vector3.Normalize(Vector3.Transform(hingeAxis, transform.rotation));

    protected override void OnEnable() => Engine.Physics.AddJoint(this);

    protected override void OnDisable() => Engine.Physics.RemoveJoint(this);

    private void Reconnect()
    {
        if (isActiveAndEnabled)
        {
            Engine.Physics.RemoveJoint(this);
            Engine.Physics.AddJoint(this);
        }
    }

    /// <summary>Pushes motor settings to the connected joint (also run each step for free spin).</summary>
    internal void ApplyDrive()
    {
        var m = rt.joint?.Motor;
        if (m == null)
        {
            return;
        }

        float target = motorSettings.targetVelocity * (MathF.PI / 180f);
        float torque = motorOn ? MathF.Max(0f, motorSettings.force) : 0f;
        if (motorOn && motorSettings.freeSpin)
        {
            // Drive only: already at or beyond the target speed in its direction, let it coast.
            float now = velocity * (MathF.PI / 180f);
            if ((target >= 0f && now >= target) || (target < 0f && now <= target))
            {
                torque = 0f;
            }
        }

        m.TargetVelocity = target;
        m.MaximumTorque = torque;
        if (torque > 0f)
        {
            rt.body2?.jbody.SetActivationState(true);
        }
    }

    internal void ApplyLimits()
    {
        var j = rt.joint;
        if (j == null)
        {
            return;
        }

        float lo = Math.Clamp(MathF.Min(limitSettings.min, limitSettings.max), -180f, 180f);
        float hi = Math.Clamp(MathF.Max(limitSettings.min, limitSettings.max), -180f, 180f);
        j.HingeAngle.Limit = limitsOn
            ? Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(lo, hi)
            : Jitter2.Dynamics.Constraints.AngularLimit.Full;
        rt.body2?.jbody.SetActivationState(true);
    }
}
