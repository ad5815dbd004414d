/*
 * Checks how keyframe curves drive an object's position, rotation and scale, both when a test
 * samples a chosen time by hand and when the engine's frames advance the clock. Each test starts
 * its own TestEngine before building objects with Animated, which switches an object on only after
 * its pose and curves are set. Sampling tests turn playOnStart off so that only their own Sample
 * call sets the pose; playback tests leave it alone and run frames or seconds through the engine.
 * Near compares single numbers within a tolerance.
 */
using System.Numerics;
using Rollway.Engine.Animation;
using Rollway.Engine.Physics;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Animation;

/// <summary>Keyframed poses over game time: the curves, the wrap modes, the controls and the physics clock.</summary>
public class TransformAnimationTests
{
    /// <summary>
    /// Builds the object inactive, so nothing starts before configure has run: wrap, curves,
    /// playOnStart and any pose that configure sets are in place when SetActive(true) brings the
    /// object to life. A kinematic body, when asked for, is added ahead of the animation.
    /// </summary>
    private static TransformAnimation Animated(Vector3 at, Action<TransformAnimation> configure, bool kinematicBody = false)
    {
        var go = new GameObject("Animated", false);
        go.transform.localPosition = at;
        if (kinematicBody)
        {
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().isKinematic = true;
        }

        var anim = go.AddComponent<TransformAnimation>();
        configure(anim);
        go.SetActive(true);
        return anim;
    }

    /// <summary>
    /// The tolerance is inclusive and absolute; tests that compare against a running clock pass a
    /// wider one.
    /// </summary>
    private static void Near(float expected, float actual, string what, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The curve rises from 0 to 2 over one second, so the expected rise is twice the mapped time.
    /// Loop takes 1.25 to 0.25 (rise 0.5) and -0.25 to 0.75 (rise 1.5). PingPong runs 1.25 back to
    /// 0.75 (1.5) and 2.5 forward again to 0.5 (1). Once holds the ends: 1.25 gives 2 and -1 gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrap.Loop, 0.5f, 1f)]
    [InlineData(AnimationWrap.Loop, 1.25f, 0.5f)]
    [InlineData(AnimationWrap.Loop, -0.25f, 1.5f)]
    [InlineData(AnimationWrap.PingPong, 1.25f, 1.5f)]
    [InlineData(AnimationWrap.PingPong, 2.5f, 1f)]
    [InlineData(AnimationWrap.Once, 1.25f, 2f)]
    [InlineData(AnimationWrap.Once, -1f, 0f)]
    public void Each_wrap_mode_maps_the_clock_onto_the_curve_as_it_says(AnimationWrap wrap, float clock, float expectedRise)
    {
        using var t = new TestEngine();
        var anim = Animated(new Vector3(0, 3, 0), a =>
        {
            a.wrap = wrap;
            a.playOnStart = false;
            a.positionY = KeyframeCurve.Linear(0f, 0f, 1f, 2f);
        });

        anim.Sample(clock);
        // The object was placed at height 3 and relative is left at its default, so the curve's
        // value is added to 3.
        Near(3f + expectedRise, anim.transform.localPosition.Y, $"{wrap} at {clock}");
    }

    [Fact]
    public void Hermite_keys_shape_the_motion_between_them_and_untouched_axes_keep_the_start_pose()
    {
        using var t = new TestEngine();
        var anim = Animated(new Vector3(7, 1, -2), a =>
        {
            a.playOnStart = false;
            a.positionX = KeyframeCurve.EaseInOut(0f, 0f, 2f, 4f);
        });

        // Flat tangents: a quarter of the way in time is 15.625 % of the way in value (3s² − 2s³).
        anim.Sample(0.5f);
        // The value span is 4, and 15.625 % of it is 0.625, added to the placed 7.
        Near(7f + 0.625f, anim.transform.localPosition.X, "eased x");
        Near(1f, anim.transform.localPosition.Y, "y");
        Near(-2f, anim.transform.localPosition.Z, "z");
        Assert.Equal(Vector3.One, anim.transform.localScale);
    }

    [Fact]
    public void Relative_curves_add_to_the_placed_pose_and_absolute_curves_replace_it()
    {
        using var t = new TestEngine();
        var placed = GameMath.Euler(0, 90, 0);
        var rel = Animated(new Vector3(5, 0, 0), x =>
        {
            x.transform.localRotation = placed;
            x.transform.localScale = new Vector3(2, 2, 2);
            x.playOnStart = false;
            x.wrap = AnimationWrap.Once;
            x.positionY = KeyframeCurve.Linear(0f, 0f, 1f, 2f);
            x.rotationX = KeyframeCurve.Linear(0f, 0f, 1f, 90f);
            x.scaleY = KeyframeCurve.Linear(0f, 1f, 1f, 3f);
        });
        rel.Sample(1f);
        Assert.True(Vector3.Distance(new Vector3(5, 2, 0), rel.transform.localPosition) < 1e-4f);
        // A quaternion and its negative are the same rotation, so a dot product near either 1 or
        // -1 passes.
        Assert.True(Quaternion.Dot(placed * GameMath.Euler(90, 0, 0), rel.transform.localRotation) is > 0.9999f or < -0.9999f, "turned on top of the placed heading");
        // Relative scale multiplies: the placed 2 times the curve's final 3 gives 6, while the
        // axes without a curve stay at 2.
        Assert.True(Vector3.Distance(new Vector3(2, 6, 2), rel.transform.localScale) < 1e-4f);

        var abs = Animated(new Vector3(5, 0, 0), x =>
        {
            x.transform.localRotation = placed;
            x.transform.localScale = new Vector3(2, 2, 2);
            x.relative = false;
            x.playOnStart = false;
            x.wrap = AnimationWrap.Once;
            x.positionY = KeyframeCurve.Linear(0f, 0f, 1f, 2f);
            x.rotationX = KeyframeCurve.Linear(0f, 0f, 1f, 90f);
            x.scaleY = KeyframeCurve.Linear(0f, 1f, 1f, 3f);
        });
        abs.Sample(1f);
        Assert.True(Vector3.Distance(new Vector3(5, 2, 0), abs.transform.localPosition) < 1e-4f);
        // The heading the object was placed with is kept on the axes that have no curve.
        Assert.True(Quaternion.Dot(GameMath.Euler(90, 90, 0), abs.transform.localRotation) is > 0.9999f or < -0.9999f);
        // The absolute curve's 3 replaces the placed 2 instead of multiplying it; X and Z have no
        // curve and keep 2.
        Assert.True(Vector3.Distance(new Vector3(2, 3, 2), abs.transform.localScale) < 1e-4f);
    }

    [Fact]
    public void It_runs_on_scaled_game_time_stops_and_resumes_where_it_stood_and_restarts_from_its_start_time()
    {
        using var t = new TestEngine(frameTime: 0.05f);
        var anim = Animated(Vector3.Zero, a =>
        {
            a.wrap = AnimationWrap.Loop;
            a.startTime = 0.25f;
            a.positionX = KeyframeCurve.Linear(0f, 0f, 4f, 4f);
        });

        t.Runner.Seconds(1f);
        // Starting at 0.25 and running one second gives 1.25; 0.06 allows for slightly more than
        // one 0.05 s frame.
        Near(1.25f, anim.time, "clock after a second", 0.06f);
        // The curve's value equals its time, so x can be read directly as the clock.
        Near(anim.time, anim.transform.localPosition.X, "pose follows the clock");

        t.Time.timeScale = 0f;
        var frozen = anim.time;
        t.Frames(10);
        Assert.Equal(frozen, anim.time);
        // Time must flow again before Stop is tested, or the clock would stand still because of
        // the zero scale and prove nothing.
        t.Time.timeScale = 1f;

        anim.Stop();
        t.Runner.Seconds(0.5f);
        Assert.Equal(frozen, anim.time);
        Assert.False(anim.isPlaying);

        anim.Play();
        t.Runner.Seconds(0.5f);
        // Play continues from the frozen time; going back to startTime is left to Restart.
        Near(frozen + 0.5f, anim.time, "resumed", 0.06f);

        anim.Restart();
        // No frame runs after Restart, so this also requires it to apply the start pose at once.
        Near(0.25f, anim.transform.localPosition.X, "restarted at its start time");
        Assert.True(anim.isPlaying);
    }

    [Fact]
    public void A_run_once_stops_on_its_last_key_and_says_so_once()
    {
        using var t = new TestEngine(frameTime: 0.05f);
        int finished = 0;
        var anim = Animated(Vector3.Zero, a =>
        {
            a.wrap = AnimationWrap.Once;
            a.positionY = KeyframeCurve.Linear(0f, 0f, 0.5f, 1f);
            a.finished.AddListener(() => finished++);
        });

        // Two seconds is four times the curve's length, so an event repeated on later frames would
        // push the count above 1.
        t.Runner.Seconds(2f);
        Assert.False(anim.isPlaying);
        Assert.Equal(1, finished);
        Near(1f, anim.transform.localPosition.Y, "at the last key");

        anim.Restart();
        Near(0f, anim.transform.localPosition.Y, "back at the first key");
        t.Runner.Seconds(1f);
        // The listener stays attached through Restart, and each completed run raises the event
        // once more.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void A_kinematic_body_is_moved_on_the_physics_clock_with_a_velocity_so_it_carries_what_it_touches()
    {
        using var t = new TestEngine(frameTime: 0.02f);
        // The curve climbs one unit per second, which makes the expected velocity 1 and the
        // expected x equal to the clock.
        var anim = Animated(Vector3.Zero, a => a.positionX = KeyframeCurve.Linear(0f, 0f, 10f, 10f), kinematicBody: true);
        var body = anim.GetComponent<Rigidbody>()!;

        t.Runner.Seconds(1f);
        Near(anim.time, body.position.X, "body at the keyed position", 0.03f);
        Near(1f, body.velocity.X, "moved with the curve's speed", 0.05f);
    }

    [Fact]
    public void Playing_animations_allocate_nothing_per_frame()
    {
        using var t = new TestEngine();
        // Even indices get a kinematic body and no scale curve, odd ones a scale curve and no
        // body; each group meets all three wrap values.
        for (int i = 0; i < 20; i++)
        {
            Animated(new Vector3(i, 0, 0), a =>
            {
                a.wrap = (AnimationWrap)(i % 3);
                a.positionY = new KeyframeCurve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
                a.rotationY = KeyframeCurve.Linear(0f, 0f, 1f, 360f);
                // A collider's size changes with its scale, and remaking a body's shape is the physics' cost, not this one's.
                a.scaleX = i % 2 == 0 ? null : KeyframeCurve.EaseInOut(0f, 1f, 1f, 1.2f);
            }, kinematicBody: i % 2 == 0);
        }

        // These frames run before measuring, so that work done only when the animations start is
        // not counted in the 30 frames below.
        t.Frames(5);
        Assert.Equal(0, SteadyAllocation.Bytes(() => t.Frames(30)));
    }
}
