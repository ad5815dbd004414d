using System.Numerics;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>The point a flock circles: it drifts on a slow closed loop (a figure of eight) about where it was placed.</summary>
public class SwarmCenter : Behaviour
{
    /// <summary>How far the centre wanders from its place, in metres.</summary>
    public float wander = 12f;

    /// <summary>Seconds for one loop.</summary>
    public float period = 40f;

    private Vector3 home;
    private float clock;

    protected override void Awake() => home = transform.position;

    protected override void Update()
    {
        clock += Time.deltaTime;
        transform.position = PathAt(home, wander, period, clock);
    }

    /// <summary>Where a centre placed at <paramref name="home"/> is <paramref name="t"/> seconds into its loop.</summary>
    public static Vector3 PathAt(Vector3 home, float wander, float period, float t)
    {
        float a = MathF.Tau * t / MathF.Max(period, 1f);
        return home + new Vector3(MathF.Sin(a) * wander, MathF.Sin(a * 2f) * wander * 0.08f, MathF.Sin(a * 2f) * wander * 0.5f);
    }
}
