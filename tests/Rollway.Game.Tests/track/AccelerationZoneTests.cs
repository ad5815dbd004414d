/*
 * Checks how a force zone changes the velocity of what is inside it, which events it raises and
 * which flags it sets on the ball. Each test makes its own ZoneFixture, builds a zone with Zone,
 * places a crate or the ball, and advances with Steps before reading velocities. Counting physics
 * steps instead of frames matters because the expected speeds are worked out per step. Settings a
 * test leaves alone keep the zone's defaults, which the expected values show as a speed and an
 * acceleration of 10.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace Rollway.Game.Tests.track;

/// <summary>Force zones on the test ground of the live level, pushing the ball and loose crates.</summary>
public class AccelerationZoneTests
{
    /// <summary>A trigger box with a force zone; <paramref name="pushRotation"/> turns the push away from straight up.</summary>
    private static AccelerationZone Zone(ZoneFixture f, Vector3 offset, Vector3 size, Action<AccelerationZone>? configure = null, Vector3 pushRotation = default)
    {
        // Created inactive and switched on only at the end, so the trigger box, the push direction
        // and the caller's settings are all in place when the zone becomes active.
        var go = new GameObject("Force", false);
        go.transform.SetParent(f.Level.transform, false);
        go.transform.position = ZoneFixture.Area + offset;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        var zone = go.AddComponent<AccelerationZone>();
        // Without a rotation the direction stays unset and the zone pushes straight up. A rotation
        // of 90 degrees about x, as several tests use, turns the push to +Z.
        if (pushRotation != default)
        {
            var frame = new GameObject("Push");
            frame.transform.SetParent(go.transform, false);
            frame.transform.localRotation = GameMath.Euler(pushRotation);
            zone.direction = frame.transform;
        }

        configure?.Invoke(zone);
        go.SetActive(true);
        return zone;
    }

    /// <summary>Runs frames until <paramref name="n"/> more physics steps have been taken (a frame takes at most one).</summary>
    private static void Steps(ZoneFixture f, int n)
    {
        // A frame may take no step at all, so the wait is on the step counter; as a frame takes at
        // most one, the loop ends exactly on the target.
        long target = f.T.Time.stepCount + n;
        while (f.T.Time.stepCount < target)
        {
            f.T.Frame();
        }
    }

    [Fact]
    public void A_crate_at_rest_gains_acceleration_times_the_step_each_step_until_it_moves_at_the_zone_speed()
    {
        using var f = new ZoneFixture();
        // The box is 40 high and centred 20 up, so it reaches from the ground to 40 and the crate
        // stays inside while it climbs.
        Zone(f, new Vector3(0, 20, 0), new Vector3(3, 40, 3));
        var crate = f.Crate(ZoneFixture.Area + new Vector3(0, 1, 0));
        float perStep = 10f * f.T.Time.fixedDeltaTime;

        var speeds = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            Steps(f, 1);
            speeds.Add(crate.velocity.Y);
        }

        // The push need not start on the first step, so the ramp is counted from the first step
        // with upward speed.
        int first = speeds.FindIndex(v => v > 0f);
        Assert.True(first >= 0, "the crate was never pushed");
        for (int i = first; i < speeds.Count; i++)
        {
            // One gain is expected on the first pushed step, two on the next, and so on up to the
            // cap of 10. With a step of 0.02 s, for instance, that is 0.2, 0.4, and 10 after 50
            // steps.
            float expected = MathF.Min(10f, perStep * (i - first + 1));
            Assert.True(MathF.Abs(speeds[i] - expected) < 1e-3f, $"step {i - first}: {speeds[i]} instead of {expected}");
        }

        Assert.Equal(0f, crate.velocity.X, 4);
        Assert.Equal(0f, crate.velocity.Z, 4);
    }

    [Fact]
    public void A_crate_already_faster_than_the_zone_along_its_axis_is_left_alone()
    {
        using var f = new ZoneFixture();
        Zone(f, new Vector3(0, 1, 0), new Vector3(3, 2, 12), pushRotation: new Vector3(90, 0, 0));
        var crate = f.Crate(ZoneFixture.Area + new Vector3(0, 1, -5));
        // 12 along the push axis is above the zone's 10. The small sideways parts are there to
        // show that the zone does not straighten the path either.
        var fast = new Vector3(0.5f, 0.25f, 12f);
        crate.velocity = fast;

        for (int i = 0; i < 30; i++)
        {
            Steps(f, 1);
            Assert.True(Vector3.Distance(fast, crate.velocity) < 1e-3f, $"step {i}: {crate.velocity}");
        }
    }

    /// <summary>
    /// The ball enters at 8, so a zone speed of 4 has nothing to add and must not flag it, while 20
    /// pushes it and does.
    /// </summary>
    public static TheoryData<float, bool> JumpRows => new()
    {
        { 4f, false },
        { 20f, true },
    };

    [Theory]
    [MemberData(nameof(JumpRows))]
    public void A_jump_zone_flags_the_ball_only_when_it_pushes_it(float zoneSpeed, bool flagged)
    {
        using var f = new ZoneFixture();
        var zone = Zone(f, new Vector3(0, 1, 0), new Vector3(4, 2, 3), z =>
        {
            z.jumpZone = true;
            z.speed = zoneSpeed;
            // With no acceleration a gradual push would add nothing, so the speed gained in the
            // second row must come from the jump zone's own way of pushing.
            z.acceleration = 0f;
        }, pushRotation: new Vector3(90, 0, 0));
        int entries = 0;
        zone.enterEvent.AddListener(() => entries++);
        f.PutBall(ZoneFixture.Area + new Vector3(0, 0.35f, -4));
        f.Ball.body.velocity = new Vector3(0, 0, 8);

        bool sawFlag = false;
        float fastest = 0f;
        for (int i = 0; i < 40; i++)
        {
            Steps(f, 1);
            // Collected over all steps, because the flag need not still be set when the loop ends.
            sawFlag |= f.Ball.OnJumpZone;
            fastest = MathF.Max(fastest, f.Ball.body.velocity.Z);
        }

        // The enter event is expected in both rows, so it does not depend on the ball being
        // pushed.
        Assert.Equal(1, entries);
        Assert.Equal(flagged, sawFlag);
        Assert.Equal(flagged, fastest > 8.5f);
    }

    /// <summary>
    /// The columns after the name are level type, ball form (0 paper, 1 normal, 2 metal), boost and
    /// expected upward speed. Against the zone speed of 10, paper gets double, metal a fifth and
    /// the boosted normal ball triple; in a bonus level each listed form gets plain 10.
    /// </summary>
    public static TheoryData<string, LevelType, int, bool, float> FormRows => new()
    {
        { "paper, normal level", LevelType.NORMAL, 0, false, 20f },
        { "normal ball, normal level", LevelType.NORMAL, 1, false, 10f },
        { "metal, normal level", LevelType.NORMAL, 2, false, 2f },
        { "paper, bonus level", LevelType.BONUS, 0, false, 10f },
        { "metal, bonus level", LevelType.BONUS, 2, false, 10f },
        { "normal ball near the zone floor, with the boost", LevelType.NORMAL, 1, true, 30f },
        { "paper with the boost, which is for the normal ball", LevelType.NORMAL, 0, true, 20f },
        { "normal ball with the boost, bonus level", LevelType.BONUS, 1, true, 10f },
    };

    [Theory]
    [MemberData(nameof(FormRows))]
    public void The_push_follows_the_ball_form_in_normal_levels_only(string row, LevelType type, int form, bool boost, float expected)
    {
        using var f = new ZoneFixture();
        f.Game.levelType = type;
        f.Ball.ballChangeTypeId = form;

        // Fast enough to reach any target in one step, so the first push shows the target itself.
        var zone = Zone(f, new Vector3(0, 1, 0), new Vector3(2, 2, 2), z =>
        {
            z.acceleration = 5000f;
            z.standartBallDistanceForceFx = boost;
        });
        int entries = 0;
        zone.enterEvent.AddListener(() => entries++);
        f.PutBall(ZoneFixture.Area + new Vector3(0, 0.35f, 0));
        // Stops at the step in which the ball enters, so the speed read below comes from the first
        // push, before the ball has risen.
        for (int i = 0; i < 10 && entries == 0; i++)
        {
            Steps(f, 1);
        }

        Assert.True(entries == 1, row);
        Assert.True(MathF.Abs(f.Ball.body.velocity.Y - expected) < 1e-3f, $"{row}: {f.Ball.body.velocity.Y} instead of {expected}");
    }

    /// <summary>
    /// Height above the zone's origin and the speed expected there, with a smooth distance of 4.
    /// Halfway, at 2, a quarter is lost: 10 becomes 7.5. At 4 half is lost, and beyond that, as at
    /// 9, it stays at 5.
    /// </summary>
    public static TheoryData<float, float> FallOffRows => new()
    {
        { 0f, 10f },
        { 2f, 7.5f },
        { 4f, 5f },
        { 9f, 5f },
    };

    [Theory]
    [MemberData(nameof(FallOffRows))]
    public void The_target_speed_falls_to_half_over_the_smooth_distance(float height, float expected)
    {
        using var f = new ZoneFixture();
        Zone(f, new Vector3(0, 20, 0), new Vector3(2, 40, 2), z =>
        {
            z.acceleration = 5000f;
            z.smoothDistance = 4f;
        });

        // The zone's origin sits halfway up its box, 20 above the ground.
        var crate = f.Crate(ZoneFixture.Area + new Vector3(0, 20 + height, 0));
        // Read at the first push only: the crate then rises, and a later step would aim for the
        // lower speed of a greater height.
        for (int i = 0; i < 10 && crate.velocity.Y == 0f; i++)
        {
            Steps(f, 1);
        }

        Assert.True(MathF.Abs(crate.velocity.Y - expected) < 1e-3f, $"at {height}: {crate.velocity.Y}");
    }

    [Fact]
    public void A_ball_only_zone_leaves_a_crate_alone_but_still_reports_it_leaving()
    {
        using var f = new ZoneFixture();
        int enters = 0, stays = 0, exits = 0;
        var zone = Zone(f, new Vector3(0, 1, 0), new Vector3(2, 2, 2), z => z.ballOnly = true);
        zone.enterEvent.AddListener(() => enters++);
        zone.stayEvent.AddListener(() => stays++);
        zone.exitEvent.AddListener(() => exits++);

        var crate = f.Crate(ZoneFixture.Area + new Vector3(0, 1, -3));
        var through = new Vector3(0, 0, 4);
        crate.velocity = through;
        Steps(f, 80);

        // The zone ends 1 m past the centre, so being beyond 2 m shows the crate has left it;
        // without this, zero enters and stays could just mean it never arrived.
        Assert.True(crate.position.Z > ZoneFixture.Area.Z + 2, "the crate went through the zone");
        Assert.True(Vector3.Distance(through, crate.velocity) < 1e-3f, $"the crate was pushed: {crate.velocity}");
        Assert.Equal((0, 0, 1), (enters, stays, exits));
    }

    [Fact]
    public void A_wind_zone_flags_the_ball_while_it_is_inside()
    {
        using var f = new ZoneFixture();
        Zone(f, new Vector3(0, 1, 0), new Vector3(4, 2, 4), z =>
        {
            z.onWind = true;
            // Slow enough that the ball is still inside the zone when the flag is read.
            z.speed = 0.5f;
        }, pushRotation: new Vector3(90, 0, 0));

        f.PutBall(ZoneFixture.Area + new Vector3(0, 0.35f, 0));
        Steps(f, 3);
        Assert.True(f.Ball.Onwind);

        // Puts the ball outside in one move, so the flag has to clear without the ball rolling out
        // across the edge.
        f.PutBall(ZoneFixture.Outside);
        Steps(f, 3);
        Assert.False(f.Ball.Onwind);
    }

    [Fact]
    public void A_radial_blower_drives_the_ball_away_at_its_speed_and_does_not_launch_it()
    {
        using var f = new ZoneFixture();
        const float speed = 6f;
        Zone(f, new Vector3(0, 1, 0), new Vector3(14, 2, 14), z =>
        {
            z.useNormalDirection = true;
            z.speed = speed;
            z.acceleration = 20f;
        });
        // Off centre, so there is a definite way out; x is twice z, hence the larger distance
        // asked of x below.
        var start = ZoneFixture.Area + new Vector3(1, 0.35f, 0.5f);
        f.PutBall(start);

        float fastest = 0f;
        for (int i = 0; i < 40; i++)
        {
            Steps(f, 1);
            fastest = MathF.Max(fastest, f.Ball.body.velocity.Length());
        }

        var moved = f.Ball.body.position - start;
        // The two bounds hold the top speed between 5 and 6.5 for a zone speed of 6: the upper one
        // catches pushes that pile up, the lower one a zone that hardly acts.
        Assert.True(fastest < speed + 0.5f, $"the blower launched the ball to {fastest} m/s");
        Assert.True(fastest > speed - 1f, $"the blower barely pushed: {fastest} m/s");
        Assert.True(moved.X > 2f && moved.Z > 1f, $"the ball was not driven away from the centre: {moved}");
        Assert.True(f.Ball.body.position.Y < 1f, "the ball left the ground");
    }

    [Fact]
    public void An_axis_zone_with_a_fixed_direction_sets_the_whole_velocity()
    {
        using var f = new ZoneFixture();
        Zone(f, new Vector3(0, 1, 0), new Vector3(3, 2, 3), z =>
        {
            z.fixDirectionSpeed = true;
            z.speed = 5f;
        }, pushRotation: new Vector3(90, 0, 0));
        var crate = f.Crate(ZoneFixture.Area + new Vector3(0, 1, 0));
        crate.velocity = new Vector3(3, 1, -2);
        Steps(f, 1);

        // The sideways 3 and 1 are gone and the backward 2 has become 5 forward after a single
        // step, so the velocity is replaced and not built up by acceleration.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), crate.velocity) < 1e-3f, $"{crate.velocity}");
    }
}
