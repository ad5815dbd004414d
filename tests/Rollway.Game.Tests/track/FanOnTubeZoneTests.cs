/*
 * Steps a fan through its open and closed stretches on a test ground and compares the wind
 * trigger, the ball's wind flag and the blades' rotation with the cycle times given. Build hangs
 * the fan under the fixture's level, so the fixture must exist first, and it returns the parts
 * that the tests watch. Both tests put the ball in place before the fan is switched on, then
 * advance frame by frame. Elapsed time is read from the engine's fixed clock, not from real time.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;

namespace Rollway.Game.Tests.track;

/// <summary>A fan on its open/close cycle on the test ground, with the ball standing in its wind.</summary>
public class FanOnTubeZoneTests
{
    private sealed class Fan
    {
        public required FanOnTubeZone Cycle { get; init; }

        public required BoxCollider Wind { get; init; }

        public required GameObject Blades { get; init; }
    }

    /// <summary>A fan built as the piece is: a still body carrying the cycle, its wind zone a trigger beneath it.</summary>
    private static Fan Build(ZoneFixture f, float startTime, float openTime, float closeTime)
    {
        // Created inactive so that the cycle, its wind and its blades are all wired before
        // SetActive(true) below lets the components run.
        var root = new GameObject("Fan", false);
        root.transform.SetParent(f.Level.transform, false);
        root.transform.position = ZoneFixture.Area;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        var windObject = new GameObject("Wind");
        windObject.transform.SetParent(root.transform, false);
        var wind = windObject.AddComponent<BoxCollider>();
        wind.isTrigger = true;
        // Centre 1 with height 2 makes the box span 0 to 2 above the root and 3 to each side, so a
        // ball put 0.35 above the same spot stands inside it.
        wind.center = new Vector3(0, 1, 0);
        wind.size = new Vector3(6, 2, 6);
        var push = windObject.AddComponent<AccelerationZone>();
        push.onWind = true;

        // Pushes down into the ground, so the ball stays in the wind for as long as the fan blows.
        var frame = new GameObject("Push");
        frame.transform.SetParent(root.transform, false);
        // A half turn about X carries local up (0, 1, 0) to (0, -1, 0), which is what makes this
        // frame point at the ground.
        frame.transform.localRotation = GameMath.Euler(180, 0, 0);
        push.direction = frame.transform;
        push.speed = 1f;

        var blades = new GameObject("Blades");
        blades.transform.SetParent(root.transform, false);

        var cycle = root.AddComponent<FanOnTubeZone>();
        cycle.acceleration = push;
        cycle.fan = blades;
        cycle.fanDirection = new Vector3(0, 0, 10);
        cycle.startTime = startTime;
        cycle.openTime = openTime;
        cycle.closeTime = closeTime;
        root.SetActive(true);
        return new Fan { Cycle = cycle, Wind = wind, Blades = blades };
    }

    [Fact]
    public void A_fan_started_late_in_its_cycle_is_closed_then_opens_and_the_ball_loses_its_wind_flag_when_it_closes()
    {
        using var f = new ZoneFixture();
        f.PutBall(ZoneFixture.Area + new Vector3(0, 0.35f, 0));
        // One second open and one closed make a two-second cycle. Starting 1.5 s into it lands
        // halfway through the closed second, so 0.5 s remains before the wind opens.
        var fan = Build(f, startTime: 1.5f, openTime: 1f, closeTime: 1f);
        float start = f.T.Time.fixedTime;

        var timeline = new List<(float t, bool windOn, bool ballInWind, Quaternion blades)>();
        while (f.T.Time.fixedTime - start < 3f)
        {
            f.T.Frame();
            timeline.Add((f.T.Time.fixedTime - start, fan.Wind.enabled, f.Ball.Onwind, fan.Blades.transform.localRotation));
        }

        // Closed from the start, open 0.5 s in for its second, closed again from 1.5 s.
        foreach (var (t, windOn, ballInWind, _) in timeline)
        {
            // "and" binds tighter than "or", so this is two closed windows. Samples near 0.5, 1.5
            // and 2.5 s match neither branch, which leaves room for the step on which the wind and
            // the ball's flag change over.
            if (t is > 0.01f and < 0.48f or > 1.54f and < 2.48f)
            {
                Assert.False(windOn, $"blowing at {t:0.00} s");
                Assert.False(ballInWind, $"the ball is in wind at {t:0.00} s");
            }
            else if (t is > 0.54f and < 1.48f)
            {
                Assert.True(windOn, $"closed at {t:0.00} s");
                Assert.True(ballInWind, $"the ball is out of the wind at {t:0.00} s");
            }
        }

        // The blades turn only while the fan blows.
        var closed = timeline.Where(s => s.t < 0.48f).Select(s => s.blades).Distinct().ToList();
        // One distinct pose means the blades did not move at all in the first closed stretch; an
        // empty sample would fail too.
        Assert.Single(closed);
        var open = timeline.Where(s => s.t is > 0.54f and < 1.48f).Select(s => s.blades).Distinct().Count();
        Assert.True(open > 20, $"the blades turned through only {open} poses while open");
    }

    [Fact]
    public void A_fan_started_at_zero_blows_first()
    {
        using var f = new ZoneFixture();
        f.PutBall(ZoneFixture.Area + new Vector3(0, 0.35f, 0));
        var fan = Build(f, startTime: 0f, openTime: 0.5f, closeTime: 0.5f);
        float start = f.T.Time.fixedTime;
        // Stops at 0.2 s, well inside the first 0.5 s open stretch.
        while (f.T.Time.fixedTime - start < 0.2f)
        {
            f.T.Frame();
        }

        Assert.True(fan.Wind.enabled);
        Assert.True(f.Ball.Onwind);
        Assert.False(fan.Blades.transform.localRotation == Quaternion.Identity);
    }
}
