using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// A fan in a tube that blows on a fixed cycle: while open it spins its blades, shows its air flow and lets its
/// acceleration zone push; while closed the zone's collider is off, so what is inside gets no push and leaves it.
/// Detection zones leave the bodies that carry it alone.
/// </summary>
public class FanOnTubeZone : Behaviour
{
    /// <summary>The air-flow effect whose emission follows the cycle.</summary>
    public ParticleSystem? particle;

    public AccelerationZone? acceleration;

    /// <summary>Where in the cycle the fan starts, in seconds; the cycle opens first.</summary>
    public float startTime;

    public float openTime = 1f;
    public float closeTime = 1f;

    /// <summary>The fan model that spins while open.</summary>
    public GameObject? fan;

    /// <summary>Degrees per physics step about the fan's own axes while open.</summary>
    public Vector3 fanDirection;

    private float timer = 1f;
    private float rateOverTimeMultiplier = 1f;
    private Collider? col;

    protected override void Start()
    {
        timer = startTime;
        col = acceleration != null ? acceleration.GetComponent<Collider>() : null;
        rateOverTimeMultiplier = particle != null ? particle.emission.rateOverTimeMultiplier : 1f;
    }

    protected override void FixedUpdate()
    {
        timer = (timer + Time.fixedDeltaTime) % (openTime + closeTime);
        bool open = timer < openTime;
        if (open && fan != null)
        {
            fan.transform.Rotate(fanDirection);
        }

        SetAirflow(open);
        if (col != null)
        {
            col.enabled = open;
        }
    }

    private void SetAirflow(bool open)
    {
        if (particle != null)
        {
            particle.emission.rateOverTimeMultiplier = open ? rateOverTimeMultiplier : 0f;
        }
    }
}
