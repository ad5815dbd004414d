/*
 * Runs a small engine frame by frame and checks how rigid bodies, colliders and transforms affect
 * one another. Each test creates the engine first, then builds its objects, advances some frames
 * and reads the poses and velocities that result. Changes to a transform, a force or a component
 * are followed by at least one frame before their effect is checked. Except in the interpolation
 * test, the expected numbers treat one frame as one physics step of 0.02 s.
 */
using System.Numerics;
using Rollway.Engine.Physics;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_body_follows_gravity_and_writes_its_pose_to_the_transform()
    {
        using var t = NewEngine();
        var ball = Ball("Ball", new Vector3(0, 100, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        // Drag would slow the fall, and the expected ½ × 9.81 × 1² = 4.905 m would no longer hold.
        rb.drag = 0f;
        t.Frames(50); // one second

        // Free fall for one second: 4.905 m, within one step's worth of the integrator's lag.
        Assert.InRange(ball.transform.position.Y, 100f - 4.905f - 0.2f, 100f - 4.905f + 0.2f);
        // The margin of 0.2 is about one step of gravity: 9.81 × 0.02 = 0.196.
        Assert.InRange(rb.velocity.Y, -9.81f - 0.2f, -9.81f + 0.2f);
        Assert.Equal(rb.position, ball.transform.position);
    }

    [Fact]
    public void Kinematic_and_gravity_free_bodies_stay_put_and_a_moved_transform_teleports_the_body()
    {
        using var t = NewEngine();
        var k = Ball("Kinematic", new Vector3(0, 10, 0));
        k.GetComponent<Rigidbody>()!.isKinematic = true;
        var g = Ball("NoGravity", new Vector3(5, 10, 0));
        g.GetComponent<Rigidbody>()!.useGravity = false;
        t.Frames(20);
        Assert.Equal(new Vector3(0, 10, 0), k.transform.position);
        Assert.Equal(new Vector3(5, 10, 0), g.transform.position);

        g.transform.position = new Vector3(-3, 2, 1);
        // The new position reaches the body during a frame, so the body is only read after one.
        t.Frame();
        Assert.Equal(new Vector3(-3, 2, 1), g.GetComponent<Rigidbody>()!.position);
    }

    [Fact]
    public void A_ball_dropped_on_a_box_comes_to_rest_on_top_of_it()
    {
        using var t = NewEngine();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("Ball", new Vector3(0, 2, 0));
        t.Frames(150);
        // The floor's top is at 0 and the ball's radius is 0.5, so it rests near 0.5; the range
        // leaves room for slight sinking into the floor. The fall takes about 0.55 s of the 3 s
        // simulated.
        Assert.InRange(ball.transform.position.Y, 0.48f, 0.51f);
        Assert.InRange(ball.GetComponent<Rigidbody>()!.velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Moving_a_static_collider_moves_it_in_the_world_and_resizing_rebuilds_it()
    {
        using var t = NewEngine();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        // At x = 10 the ball is well outside the floor, which reaches only to x = 2, so it can
        // land only if the move takes effect in the physics world.
        var ball = Ball("Ball", new Vector3(10, 3, 0));
        t.Frames(10);
        floor.transform.position = new Vector3(10, -0.5f, 0); // slide the floor under the falling ball
        t.Frames(80);
        Assert.InRange(ball.transform.position.Y, 0.48f, 0.51f);

        // The floor's centre stays at -0.5 and its half height grows to 1.5, so the top is at 1
        // and the ball must be lifted to about 1.5.
        floor.transform.localScale = new Vector3(1, 3, 1); // three times as thick: its top rises by 1
        t.Frames(80);
        Assert.InRange(ball.transform.position.Y, 1.48f, 1.52f);
    }

    [Fact]
    public void Interpolated_bodies_draw_a_blend_of_the_last_two_steps()
    {
        // Frames of half a step make some of them fall between two physics steps, where drawn and
        // physical poses differ.
        using var t = new Rollway.Testing.TestEngine(frameTime: Dt / 2f, fixedDeltaTime: Dt);
        var ball = Ball("Ball", new Vector3(0, 0, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.velocity = new Vector3(1, 0, 0);
        var seen = new List<(float drawn, float physics, float factor)>();
        for (int i = 0; i < 12; i++)
        {
            t.Frame();
            seen.Add((ball.transform.position.X, rb.position.X, t.Time.interpolationFactor));
        }

        foreach (var (drawn, physics, factor) in seen.Skip(1))
        {
            // The drawn pose lags the physics pose by (1 - factor) of a step.
            Assert.Equal(physics - (1f - factor) * Dt, drawn, 4);
        }

        // Keeps the test from passing emptily: if the factor were 1 in all frames, the lag above
        // would be zero. At factor 0.5 it is 0.01, half of the 0.02 covered per step.
        Assert.Contains(seen, s => s.factor is > 0.2f and < 0.8f);
    }

    /// <summary>
    /// Only Force and Acceleration are scaled by the step time, and only Force and Impulse are
    /// divided by the mass. For 10 this gives 0.1, 0.2, 5 and 10.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // mode, applied x, expected velocity change for a 2 kg body over one 0.02 s step
        { ForceMode.Force, 10f, 10f / 2f * Dt },
        { ForceMode.Acceleration, 10f, 10f * Dt },
        { ForceMode.Impulse, 10f, 10f / 2f },
        { ForceMode.VelocityChange, 10f, 10f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float amount, float expected)
    {
        using var t = NewEngine();
        var ball = Ball("Ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.mass = 2f;
        t.Frame();
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        t.Frame();
        Assert.Equal(expected, rb.velocity.X, 4);
        t.Frame();
        Assert.Equal(expected, rb.velocity.X, 4); // applied once
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void A_push_off_centre_also_turns_the_body_by_its_inertia(ForceMode mode, float scale)
    {
        using var t = NewEngine();
        var ball = Ball("Ball", Vector3.Zero, 0.5f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        // Angular drag would eat into the spin before it is read.
        rb.angularDrag = 0f;
        rb.mass = 2f;
        t.Frame();
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), mode);
        t.Frame();

        // Solid sphere: I = 2/5 m r² = 0.2; an impulse of 1 at arm 0.5 gives ω = 0.5 / 0.2 about -y
        // (x × z = -y); a velocity change stands for the impulse m × Δv = 2.
        Assert.Equal(-2.5f * scale, rb.angularVelocity.Y, 3);
        // The linear part is the same as for a push through the centre: 1 / 2 kg = 0.5 for the
        // impulse, and 1 for the velocity change.
        Assert.Equal(0.5f * scale, rb.velocity.Z, 3);
    }

    /// <summary>
    /// Distance counts from the ball's surface, 0.5 nearer than its centre: 2.5 becomes 2, and 10 ×
    /// (1 - 2/5) = 6. The far edge row proves it, since its centre distance of 5.4 is already
    /// outside the radius. The lifted row expects the same 6, so the modifier must change only the
    /// direction, not the strength.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Explosions => new()
    {
        // case, explosion centre, upwards modifier, expected |Δv| for a 1 kg ball of radius 0.5 at the origin (impulse 10, radius 5)
        { "near", new Vector3(-2.5f, 0, 0), 0f, 10f * (1f - 2f / 5f) },
        { "far edge", new Vector3(-5.4f, 0, 0), 0f, 10f * (1f - 4.9f / 5f) },
        { "beyond", new Vector3(-6f, 0, 0), 0f, 0f },
        { "lifted", new Vector3(-2.5f, 0, 0), 1f, 10f * (1f - 2f / 5f) },
    };

    [Theory]
    [MemberData(nameof(Explosions))]
    public void An_explosion_pushes_with_linear_falloff_from_the_nearest_surface(string name, Vector3 centre, float upwards, float expected)
    {
        using var t = NewEngine();
        var ball = Ball("Ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        t.Frame();
        rb.AddExplosionForce(10f, centre, 5f, upwards, ForceMode.Impulse);
        t.Frame();
        var v = rb.velocity;
        Assert.True(MathF.Abs(v.Length() - expected) < 0.02f, $"{name}: |v| {v.Length()} expected {expected}");
        // Without a push there is no direction to compare, and normalising a zero velocity would
        // give NaN.
        if (expected > 0f)
        {
            // Direction: from the (lowered) centre to the ball.
            var dir = Vector3.Normalize(Vector3.Zero - (centre - new Vector3(0, upwards, 0)));
            // A dot product above 0.999 allows a deviation of roughly 2.6 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), dir) > 0.999f, $"{name}: direction {v}");
        }
    }

    [Fact]
    public void Colliders_follow_their_body_in_and_out_of_the_world()
    {
        using var t = NewEngine();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0, 5, 0);
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(2, 0, 0);
        var sphere = child.AddComponent<SphereCollider>(); // static until a body arrives
        t.Frame();
        Assert.Null(sphere.attachedRigidbody);

        // A body added to the parent must also take over colliders that already exist on its
        // children.
        var rb = root.AddComponent<Rigidbody>();
        t.Frames(10);
        Assert.Same(rb, sphere.attachedRigidbody);
        Assert.True(root.transform.position.Y < 4.9f, "the body falls, carrying its child collider");
        Assert.Equal(new Vector3(2, 0, 0), child.transform.localPosition);

        rb.enabled = false; // the collider stays behind as a static one where it is
        // Read before the frames run, so that the exact comparison below shows the object stopped
        // at once.
        float y = root.transform.position.Y;
        t.Frames(10);
        Assert.Null(sphere.attachedRigidbody);
        Assert.Equal(y, root.transform.position.Y);
        // Shows that the collider is still in the world and at the right height: the ray starts 3
        // above its centre and must meet the top of the sphere, 0.5 above it.
        Assert.True(t.Engine.Physics.Raycast(new Vector3(2, y + 3, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(sphere, hit.collider);
        Assert.Equal(y + 0.5f, hit.point.Y, 3);
    }

    [Fact]
    public void A_copied_object_gets_its_own_body()
    {
        using var t = NewEngine();
        var ball = Ball("Ball", new Vector3(0, 10, 0));
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        // Lets the first ball go through a frame before it is copied, so the copy is made from an
        // object already in use.
        t.Frame();
        var copy = SceneObject.Instantiate(ball, new Vector3(5, 10, 0), Quaternion.Identity);
        copy.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 1, 0);
        t.Frames(10);
        // Only the copy was given a velocity. If both shared a body, the first ball would move as
        // well; the copy rises about 0.2 in ten steps.
        Assert.Equal(10f, ball.transform.position.Y, 4);
        Assert.True(copy.transform.position.Y > 10.1f);
        Assert.Equal(5f, copy.transform.position.X, 4);
        Assert.Equal(4, t.Engine.Physics.bodyCount + 2); // two bodies
    }
}
