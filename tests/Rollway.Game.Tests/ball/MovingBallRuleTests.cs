/*
 * Checks the ball's movement rules in single steps, with no platforms placed. Tests set velocity,
 * contact or drag on the fixture's ball, then run a whole step through f.Step or call
 * ClearStateStart, InputDriverSet and FixedUpdated themselves to isolate one part. A drag in
 * deltaInputPosition becomes ballDirection, which accelerates the body a step later. Contacts made
 * by hand have to be in place before ClearStateStart.
 */
using System.Numerics;
using com.qev.game;

namespace Rollway.Game.Tests.ball;

public class MovingBallRuleTests
{
    [Fact]
    public void A_drag_read_in_one_step_moves_the_body_only_in_the_next()
    {
        using var f = new BallFixture();
        // The first step turns this drag into ballDirection while the body still follows the empty
        // direction from before; the second step applies it.
        f.Ball.deltaInputPosition = new Vector2(0, 0.05f);
        f.Step();
        Assert.Equal(0f, f.Ball.body.velocity.Z);
        Assert.True(f.Ball.ballDirection.Z > 0);

        f.Step();
        Assert.True(f.Ball.body.velocity.Z > 0, "the drag of the previous step accelerates now");
    }

    [Fact]
    public void At_standstill_a_drag_acts_at_two_thirds_and_at_the_limit_in_full()
    {
        using var f = new BallFixture();
        f.Ground();
        f.Ball.ClearStateStart();
        // The drag goes sideways, which keeps it clear of the speed floor that forward drags get
        // on the ground.
        f.Ball.deltaInputPosition = new Vector2(0.01f, 0);
        f.Ball.InputDriverSet();
        float still = f.Ball.ballDirection.X;

        f.Ball.body.velocity = new Vector3(0, 0, 10);
        f.Ground();
        f.Ball.ClearStateStart();
        f.Ball.deltaInputPosition = new Vector2(0.01f, 0);
        f.Ball.InputDriverSet();
        float fast = f.Ball.ballDirection.X;

        // s is the drag after scaling by 2 / dragRange. At rest it is divided by 1.5, at the speed
        // limit of 10 by 1.
        float s = 2f / f.Ball.dragRange * 0.01f;
        Assert.Equal(s / 1.5f, still, 4);
        Assert.Equal(s, fast, 4);
    }

    [Theory]
    [InlineData(0f, 0.06f, 0.06f)] // the floor 0.3·0.4² = 0.048 is below the drag: unchanged
    [InlineData(10f, 0.06f, 0.3f)] // at the limit the floor is 0.3
    public void A_forward_drag_on_the_ground_gets_at_least_the_speed_floor(float speed, float dragInScreenWidths, float expectedDy)
    {
        using var f = new BallFixture();
        var screen = Rollway.Engine.Input.GameInput.screenSize;
        f.Ball.body.velocity = new Vector3(0, 0, speed);
        f.Ground();
        f.Ball.ClearStateStart();
        float s = 2f / f.Ball.dragRange;
        // Undoes the ball's own scaling by 2 / dragRange and by screen height over width, so that
        // exactly dragInScreenWidths comes out on the other side.
        f.Ball.deltaInputPosition = new Vector2(0, dragInScreenWidths / s / (screen.Y / screen.X));
        f.Ball.InputDriverSet();

        // The speed factor divides after the floor is applied: 0.06 / 1.5 = 0.04 at rest, and 0.3
        // / 1 = 0.3 at the limit.
        float k = speed >= 10f ? 1f : 1.5f;
        Assert.Equal(expectedDy / k, f.Ball.ballDirection.Z, 4);
    }

    [Fact]
    public void A_clear_backward_drag_brakes_the_body_at_once()
    {
        using var f = new BallFixture();
        f.Ball.body.velocity = new Vector3(0, 0, 6);
        f.Ground();
        f.Ball.ClearStateStart();
        f.Ball.deltaInputPosition = new Vector2(0, -0.01f);
        f.Ball.InputDriverSet();

        // No FixedUpdated has run, so the braking must happen inside InputDriverSet. With a step
        // of 0.02 s the factor is 0.95, which takes 6 down to 5.7.
        Assert.Equal(6f * (1f - f.Dt * 2.5f), f.Ball.body.velocity.Z, 4);
        // The ball's own velocity field has to follow the body, or the rest of the step would go
        // on from the speed before braking.
        Assert.Equal(f.Ball.body.velocity, f.Ball.velocity);
    }

    [Fact]
    public void Above_the_limit_the_speed_falls_back_by_a_share_of_the_excess_per_step()
    {
        using var f = new BallFixture();
        // Without gravity, only the speed limit and the damping change the velocity.
        f.Ball.gravityMultiply = 0;
        f.Ball.body.velocity = new Vector3(0, 0, 20);
        f.Step();

        // 20 → Lerp(20, 10, 25·dt) = 15; the damping then reads the plain magnitude as if it were the square:
        // f = sqrt(15 / 10²), c = dt·Lerp(0, 0.5, f).
        float expected = 15f * (1f - f.Dt * 0.5f * MathF.Sqrt(15f / 100f));
        // With dt = 0.02 this is 15 · (1 − 0.01 · 0.387), about 14.94.
        Assert.Equal(expected, f.Ball.body.velocity.Z, 3);
    }

    [Fact]
    public void A_grounded_ball_without_input_and_almost_no_speed_stops_dead()
    {
        using var f = new BallFixture();
        f.Ball.gravityMultiply = 0;
        f.Ball.body.velocity = new Vector3(0.005f, 0, 0.005f);
        f.Step();
        Assert.Equal(Vector3.Zero, f.Ball.body.velocity);

        f.Ball.body.velocity = new Vector3(0.005f, 0, 0.005f);
        // Ice exempts the ball from the dead stop, so the same speed of about 0.007 has to survive
        // the step.
        f.Ball.isIce = true;
        f.Step();
        Assert.NotEqual(Vector3.Zero, f.Ball.body.velocity);
    }

    [Fact]
    public void While_steering_on_the_ground_gravity_pulls_into_the_surface_and_follows_the_field_otherwise()
    {
        using var f = new BallFixture();
        var slope = Vector3.Normalize(new Vector3(0, 1, -0.3f));
        // Fakes one contact on a slope whose normal leans towards −z. It is set anew before each
        // ClearStateStart, so both halves begin with the same ground.
        void Slope()
        {
            f.Ball.groundContactCount = 1;
            f.Ball.contactNormal = f.Ball.contactNormalAlign = slope;
        }

        Slope();
        f.Ball.ClearStateStart();
        // A non-zero lastBallDirection counts as steering without any drag being read; the second
        // half sets it to zero for the other case.
        f.Ball.lastBallDirection = new Vector3(0, 0, 0.5f);
        f.Ball.body.velocity = Vector3.Zero;
        var before = f.Ball.velocity = Vector3.Zero;
        f.Ball.FixedUpdated(f.Dt);
        var steering = f.Ball.body.velocity - before;

        // Into the surface: along −normal, with its +z share, which the field alone would not give.
        Assert.True(steering.Z > 0.01f && steering.Y < 0, $"gravity while steering pulled {steering}");

        Slope();
        f.Ball.ClearStateStart();
        f.Ball.lastBallDirection = Vector3.Zero;
        f.Ball.body.velocity = Vector3.Zero;
        f.Ball.velocity = Vector3.Zero;
        f.Ball.FixedUpdated(f.Dt);
        // Without steering the pull is straight down, so the tilted normal must add nothing along
        // z.
        Assert.Equal(0f, f.Ball.body.velocity.Z, 5);
        Assert.True(f.Ball.body.velocity.Y < 0);
    }

    [Fact]
    public void The_restart_leaves_the_ball_grounded_at_rest_on_its_checkpoint()
    {
        using var f = new BallFixture();
        var cp = new Rollway.Engine.GameObject("Start");
        cp.transform.position = new Vector3(2, 1, 3);
        var zone = cp.AddComponent<DetectionZone>();
        // The test gives the ball no checkpoint; Restart has to find the zone with this flag by
        // itself.
        zone.checkPointFirst = true;
        f.Ball.body.velocity = new Vector3(4, 0, 0);

        f.Ball.Restart(useCameraFirsRotation: true);

        Assert.Same(cp, f.Ball.checkPoint);
        Assert.Equal(Vector3.Zero, f.Ball.body.velocity);
        // The ball is set 0.35 above the checkpoint: 1 + 0.35 = 1.35.
        Assert.Equal(new Vector3(2, 1.35f, 3), f.Ball.transform.position);
        // No step has run since, so the ground state and the upward normal must come from Restart
        // itself.
        Assert.True(f.Ball.OnGround);
        Assert.True(Vector3.Distance(Vector3.UnitY, f.Ball.lastContactNormal) < 1e-5f);
    }

    [Fact]
    public void The_quality_broadcast_scales_the_base_acceleration()
    {
        using var f = new BallFixture();
        f.Ball.MaxAccelerationUpdate(0.5f);
        Assert.Equal(5f, f.Ball.maxAcceleration);
        // The result is 20 and not 10, because each call scales the base of 10 rather than the
        // previous result of 5.
        f.Ball.MaxAccelerationUpdate(2f);
        Assert.Equal(20f, f.Ball.maxAcceleration);

        f.Ball.SetMAxSpeed("12.5");
        // Text that is not a number is ignored, and the limit stays at 12.5.
        f.Ball.SetMAxSpeed("fast");
        Assert.Equal(12.5f, f.Ball.maxSpeed);
    }
}
