using System.Numerics;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>One background bird of a <see cref="Swarm"/>: it glides round the flock's centre on its own ring, bobbing a little, facing where it flies. Its wings flap in the shader.</summary>
public class Bird : Behaviour
{
    public Swarm? swarm;

    /// <summary>Radius of the bird's ring about the centre, in metres.</summary>
    public float ring = 8f;

    /// <summary>Height of the ring above the centre, in metres.</summary>
    public float height;

    /// <summary>Where on its ring the bird is, in radians.</summary>
    public float angle;

    protected override void Update()
    {
        if (swarm == null || swarm.center == null)
        {
            return;
        }

        float step = swarm.speed / MathF.Max(ring, 0.5f) * Time.deltaTime;
        angle = (angle + step) % MathF.Tau;
        var c = swarm.center.transform.position;
        float bob = MathF.Sin(angle * 3f + ring) * 0.6f;
        transform.position = c + new Vector3(MathF.Cos(angle) * ring, height + bob, MathF.Sin(angle) * ring);

        // Flying anticlockwise seen from above: the heading is the ring's tangent, banked into the turn.
        var heading = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
        var look = GameMath.LookRotation(heading, Vector3.UnitY);
        transform.rotation = look * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
    }
}
