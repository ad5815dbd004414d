/*
 * Tests kinematic platforms that carry or leave behind a ball, and motorised hinges with and
 * without limits. The platform tests let the ball settle, then move the platform from a
 * fixed-update callback through MovePosition or MoveRotation and compare the two bodies. The hinge
 * tests get their joint from Paddle, change its settings where needed, and read its angle and
 * velocity after stepping.
 */
using System.Numerics;
using Rollway.Engine.Physics;
using Rollway.Testing;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

public class KinematicAndHingeTests
{
    /// <summary>A 2 × 0.2 × 0.2, 1 kg paddle hinged to the world at its end (0, 1, 0) about y, motor and limits on.</summary>
    private static HingeJoint Paddle(float speed, float min, float max)
    {
        var paddle = Box("Paddle", new Vector3(1, 1, 0), new Vector3(2, 0.2f, 0.2f), body: true);
        paddle.GetComponent<Rigidbody>()!.useGravity = false;
        var hinge = paddle.AddComponent<HingeJoint>();
        // The anchor is in the paddle's own space: half its length of 2 back from the centre at x
        // = 1 puts the pivot at x = 0.
        hinge.anchor = new Vector3(-1, 0, 0);
        hinge.axis = Vector3.UnitY;
        hinge.useMotor = true;
        hinge.motor = new JointMotor { targetVelocity = speed, force = 20f };
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = min, max = max };
        return hinge;
    }

    public static TheoryData<string> Motions => ["slide and reverse", "turntable"];

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_kinematic_platform_moved_by_physics_moves_carries_a_resting_ball(string motion)
    {
        using var t = NewEngine();
        var platform = Box("Platform", new Vector3(0, -0.25f, 0), new Vector3(8, 0.5f, 8), body: true, kinematic: true);
        var prb = platform.GetComponent<Rigidbody>()!;
        // Being 1.5 off the centre matters for the turntable: at 1 rad/s the ball must move at 1.5
        // units/s, which the speed check below relies on. At the centre it would hardly move.
        var ball = Ball("Ball", new Vector3(1.5f, 0.5f, 0), 0.5f);
        var rb = ball.GetComponent<Rigidbody>()!;
        t.Frames(40); // settle

        // The ball's position in the platform's frame must not change while the platform moves.
        var startLocal = platform.transform.InverseTransformPoint(ball.transform.position);
        int step = 0;
        platform.AddComponent<ActionBehaviour>().onFixedUpdate = () =>
        {
            step++;
            if (motion == "turntable")
            {
                // Multiplying on the left turns the platform about the world's y axis, by 0.02 rad
                // per step.
                prb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f * Dt) * prb.rotation);
            }
            else
            {
                // Fifty steps out and fifty back cancel, so the platform must end where it began.
                // The sudden reversal is the hard part, as the ball has to change speed with it.
                var v = step <= 50 ? new Vector3(1.5f, 0.5f, 0) : new Vector3(-1.5f, -0.5f, 0);
                prb.MovePosition(prb.position + v * Dt);
            }
        };

        float worst = 0f;
        for (int i = 0; i < 100; i++) // 2 s
        {
            t.Frame();
            var local = platform.transform.InverseTransformPoint(ball.transform.position);
            // The largest drift is kept, so a ball that slips and returns by the end still fails.
            worst = MathF.Max(worst, Vector3.Distance(local, startLocal));
        }

        Assert.True(worst < 0.01f, $"{motion}: the ball drifted {worst:0.0000} on the platform");
        if (motion != "turntable")
        {
            Assert.True(Vector3.Distance(platform.transform.position, new Vector3(0, -0.25f, 0)) < 1e-3f, "back where it started");
        }
        else
        {
            Assert.True(rb.velocity.Length() > 1f, "the ball goes round with the table");
        }
    }

    [Fact]
    public void A_ball_on_a_platform_that_opts_out_is_left_to_friction()
    {
        using var t = NewEngine();
        var platform = Box("Platform", new Vector3(0, -0.25f, 0), new Vector3(8, 0.5f, 8), body: true, kinematic: true);
        var prb = platform.GetComponent<Rigidbody>()!;
        var ball = Ball("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        ball.GetComponent<Rigidbody>()!.carriedByKinematicBodies = false;
        t.Frames(40);
        // The platform moves 2 units in the second that follows, which keeps the ball above it
        // even if the ball stays behind.
        platform.AddComponent<ActionBehaviour>().onFixedUpdate = () => prb.MovePosition(prb.position + new Vector3(2f * Dt, 0, 0));
        t.Frames(50);

        // A rolling ball is not carried along: it lags behind the platform.
        float lag = platform.transform.position.X - ball.transform.position.X;
        Assert.True(lag > 0.3f, $"lag {lag:0.000}");
    }

    [Theory]
    [InlineData(90f, 60f, -45f, 90f)]
    [InlineData(-120f, 60f, -45f, 90f)]
    public void A_motorised_hinge_turns_until_its_limit_and_reports_the_angle(float speed, float seconds, float min, float max)
    {
        using var t = NewEngine();
        var hinge = Paddle(speed, min, max);
        var paddle = hinge.gameObject;
        var angles = new List<float>();
        // An argument of 60 gives 150 steps, which is 3 s: enough to reach 90° at 90°/s in about 1
        // s and then show that the hinge rests there.
        for (int i = 0; i < (int)(seconds / 60f * 150); i++)
        {
            t.Frame();
            angles.Add(hinge.angle);
        }

        float limit = speed > 0 ? max : min;
        Assert.True(MathF.Abs(hinge.angle - limit) < 1f, $"rests at {hinge.angle:0.00}°, limit {limit}");
        Assert.True(MathF.Abs(hinge.velocity) < 1f);

        // Free of the limit it turned at the motor's speed (10 steps in: 0.2 s).
        Assert.True(MathF.Abs(angles[20] - angles[10] - speed * 0.2f) < 0.05f * MathF.Abs(speed), $"turned {angles[20] - angles[10]:0.00}° in 0.2 s");

        // The hinge end stays on the anchor: the paddle's far end swings on a circle of radius 2 round (0, 1, 0).
        var tip = paddle.transform.TransformPoint(new Vector3(1, 0, 0));
        Assert.Equal(2f, Vector3.Distance(tip, new Vector3(0, 1, 0)), 1);
    }

    [Theory]
    [InlineData(false, 75f, 105f)]
    [InlineData(true, 300f, 361f)]
    public void A_free_spinning_motor_lets_a_faster_hinge_coast_where_a_plain_one_brakes_it(bool freeSpin, float low, float high)
    {
        using var t = NewEngine();
        var hinge = Paddle(90f, -180f, 180f);
        hinge.useLimits = false;
        hinge.motor = new JointMotor { targetVelocity = 90f, force = 20f, freeSpin = freeSpin };
        // Angular drag would slow the coasting paddle too and hide the difference between the two
        // motors.
        hinge.GetComponent<Rigidbody>()!.angularDrag = 0f;
        t.Frame();
        var rb = hinge.GetComponent<Rigidbody>()!;
        var w = new Vector3(0, 2f * MathF.PI, 0); // 360°/s about the hinge: the centre, 1 from the axis, moves too
        rb.angularVelocity = w;
        // Speed at the centre is w × r: with r = (1, 0, 0) it is about 6.28 units/s along -z. Spin
        // alone would disagree with the pinned end, and the joint would have to correct the
        // motion.
        rb.velocity = Vector3.Cross(w, rb.position - new Vector3(0, 1, 0));
        t.Frames(25);
        Assert.True(hinge.velocity > low && hinge.velocity < high, $"speed {hinge.velocity:0.0}°/s, expected {low} to {high}");
    }

    [Fact]
    public void Switching_limits_off_lets_a_motorised_hinge_spin_freely()
    {
        using var t = NewEngine();
        var hinge = Paddle(180f, -10f, 10f);
        // One second at 180°/s is far more than the 10° allowed, so the paddle is pressing on its
        // limit when the limits go off. The change must therefore act on a joint already in use.
        t.Frames(50);
        Assert.True(MathF.Abs(hinge.angle - 10f) < 1f);

        hinge.useLimits = false;
        t.Frames(25);
        Assert.True(MathF.Abs(hinge.velocity - 180f) < 10f, $"speed {hinge.velocity:0.0}°/s");
    }
}
