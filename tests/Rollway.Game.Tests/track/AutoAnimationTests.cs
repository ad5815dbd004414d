/*
 * Checks the keyframed motion of AutoAnimation against hand-computed positions, with no level or
 * ball involved. Part builds an object inactive, lets the test configure it and then activates it,
 * while Move makes one step that leaves the scale alone. Tests step the engine frame by frame at
 * Dt and read the transform after each frame. The first frame shows time 0, so after n frames the
 * part stands where it belongs at (n - 1) × Dt, which is why many tests step 26 or 51 frames.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Physics;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

/// <summary>Keyframed parts on a bare engine, stepped at 50 frames per second so every frame is one physics step.</summary>
public class AutoAnimationTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// A step's scale is added to the part's own, so zero keeps its size; a Motion left at its
    /// default scale would make it grow.
    /// </summary>
    private static Motion Move(float x, float y, float z, float duration = 1f, bool linear = true)
        => new() { position = new Vector3(x, y, z), scale = Vector3.Zero, duration = duration, linear = linear };

    /// <summary>
    /// Motions and flags have to be in place before SetActive, because activation is when the part
    /// reads them and builds its pivot. The optional body is kinematic and without gravity, so
    /// nothing but the animation moves it.
    /// </summary>
    private static AutoAnimation Part(Vector3 at, Action<AutoAnimation> configure, bool withBody = false)
    {
        var go = new GameObject("Part", false);
        go.transform.position = at;
        var anim = go.AddComponent<AutoAnimation>();
        if (withBody)
        {
            go.AddComponent<BoxCollider>();
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            anim.body = body;
        }

        configure(anim);
        go.SetActive(true);
        return anim;
    }

    /// <summary>Heights seen each frame for <paramref name="frames"/> frames.</summary>
    private static List<float> Heights(TestEngine t, Transform target, int frames)
    {
        // Index i holds the height after frame i + 1, which is the pose at time i × Dt.
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            t.Frame();
            seen.Add(target.position.Y);
        }

        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ping_pong_rise_of_two_goes_up_in_a_second_comes_back_in_the_next_and_repeats(bool withBody)
    {
        using var t = new TestEngine(frameTime: Dt);
        var part = Part(new Vector3(3, 1, 0), a => a.motions.Add(Move(0, 2, 0)), withBody);
        var y = Heights(t, part.transform, 200);

        // A body is moved within the same step, so both show the pose of frame i at time i × dt.
        const int lag = 0;
        // With a start height of 1 and a rise of 2 in one second, index 25 is 0.5 s and gives 1 +
        // 1 = 2, index 50 is the top at 3, and index 100 is back at 1. Index 150 shows the second
        // rise.
        Assert.Equal(1f, y[0 + lag], 2);
        Assert.Equal(2f, y[25 + lag], 2);
        Assert.Equal(3f, y[50 + lag], 2);
        Assert.Equal(2f, y[75 + lag], 2);
        Assert.Equal(1f, y[100 + lag], 2);
        Assert.Equal(3f, y[150 + lag], 2);
        Assert.InRange(y.Max(), 2.99f, 3.001f);
        Assert.InRange(y.Min(), 0.999f, 1.01f);
        Assert.Equal(new Vector3(3, 0, 0), part.transform.position with { Y = 0 });
        Assert.Equal(Vector3.One, part.transform.localScale);
    }

    /// <summary>
    /// After 51 frames the time is 1 s, the top of the rise, where the default step scale of 1 has
    /// been added in full to the part's 1. Position and scale follow the same step.
    /// </summary>
    [Fact]
    public void A_step_left_at_the_default_scale_doubles_the_part_on_the_way_up()
    {
        using var t = new TestEngine(frameTime: Dt);
        var part = Part(Vector3.Zero, a => a.motions.Add(new Motion { position = new Vector3(0, 2, 0) }));
        t.Frames(51);
        Assert.Equal(2f, part.transform.localScale.X, 2);
        Assert.Equal(2f, part.transform.position.Y, 2);
    }

    /// <summary>
    /// A step that is not linear eases in and out with flat ends, as 3t² - 2t³ does. Its speed is
    /// then 0 at the key between the steps and 1.5 half way through a step, while a linear pair
    /// keeps speed 1 throughout.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1.5f)]
    [InlineData(true, 1f, 1f)]
    public void Two_steps_stop_at_the_middle_key_unless_both_are_linear(bool linear, float speedAtMiddle, float speedBeside)
    {
        using var t = new TestEngine(frameTime: Dt);
        var part = Part(Vector3.Zero, a =>
        {
            a.loop = LoopState.Once;
            a.motions.Add(Move(1, 0, 0, 1, linear));
            a.motions.Add(Move(1, 0, 0, 1, linear));
        });
        var x = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            t.Frame();
            x.Add(part.transform.position.X);
        }

        // Frame i shows the pose at time i × dt.
        float Speed(int i) => (x[i + 1] - x[i - 1]) / (2 * Dt);
        // Speed is a central difference over two frames, so it needs a neighbour on both sides. In
        // the eased case x changes by about 0.0024 around the middle key, which over 0.04 s reads
        // as 0.06 and not exactly 0, hence the margin of 0.1.
        Assert.InRange(Speed(50), speedAtMiddle - 0.1f, speedAtMiddle + 0.1f);
        Assert.InRange(Speed(25), speedBeside - 0.05f, speedBeside + 0.05f);
        Assert.Equal(1f, x[50], 3);
    }

    [Fact]
    public void A_once_run_with_both_restart_flags_snaps_back_at_its_end_and_stops()
    {
        using var t = new TestEngine(frameTime: Dt);
        var part = Part(Vector3.Zero, a =>
        {
            a.loop = LoopState.Once;
            a.restartReset = true;
            a.restartComplete = true;
            a.motions.Add(Move(0, 0, 4));
        });
        var z = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            t.Frame();
            z.Add(part.transform.position.Z);
        }

        Assert.InRange(z.Max(), 3.99f, 4.01f);
        Assert.Equal(0f, z[^1], 3);
        Assert.False(part.isActive);
        // At 4 units per second frame 49 is at 3.92 and frame 50 at 4, so the end is first seen
        // around index 50. From index 60 on the part must be at 0 for good.
        Assert.InRange(z.FindIndex(v => v > 3.99f), 49, 51);
        Assert.All(z.Skip(60), v => Assert.Equal(0f, v, 3));
    }

    /// <summary>
    /// Reaching the end leaves the part there and still active. Restart with awake: true changes
    /// nothing, while awake: false puts it at its start and switches it off until isActive is set
    /// again.
    /// </summary>
    [Fact]
    public void A_once_run_with_only_restart_reset_waits_at_its_end_until_the_ball_restarts_then_waits_at_its_start()
    {
        using var t = new TestEngine(frameTime: Dt);
        var part = Part(Vector3.Zero, a =>
        {
            a.loop = LoopState.Once;
            a.restartReset = true;
            a.motions.Add(Move(0, 0, 4));
        });
        t.Frames(100);
        Assert.Equal(4f, part.transform.position.Z, 3);
        Assert.True(part.isActive);

        part.Restart(awake: true);
        t.Frames(5);
        Assert.Equal(4f, part.transform.position.Z, 3);

        part.Restart(awake: false);
        t.Frames(30);
        Assert.Equal(0f, part.transform.position.Z, 3);
        Assert.False(part.isActive);

        // A scene event starts it again from the start.
        part.isActive = true;
        t.Frames(26);
        // Twenty-six frames after the new start the time is 0.5 s, half of the 4 units. A run
        // resumed from its old time would be at the end instead.
        Assert.Equal(2f, part.transform.position.Z, 1);
    }

    [Fact]
    public void The_moves_are_made_about_a_pivot_that_takes_the_parts_place_in_the_tree()
    {
        using var t = new TestEngine(frameTime: Dt);
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(10, 0, 0);
        var first = new GameObject("First");
        first.transform.SetParent(holder.transform, false);
        var go = new GameObject("Part", false);
        go.transform.SetParent(holder.transform, false);
        // Moving the part ahead of First makes the pivot's place testable: a pivot merely appended
        // to the holder would get index 1.
        go.transform.SetSiblingIndex(0);
        go.transform.localPosition = new Vector3(0, 1, 0);
        go.transform.localRotation = GameMath.Euler(0, 90, 0);
        var part = go.AddComponent<AutoAnimation>();
        part.motions.Add(Move(0, 0, 2));
        go.SetActive(true);

        var pivot = part.transform.parent!;
        Assert.Equal("parent", pivot.gameObject.Name);
        Assert.Same(holder.transform, pivot.parent);
        Assert.Equal(0, pivot.GetSiblingIndex());
        Assert.Equal(new Vector3(0, 1, 0), pivot.localPosition);

        // Half way, the step's +z runs along the pivot's turned z, which is world +x.
        t.Frames(26);
        var p = part.transform.position;
        // Half of the 2 units along the turned z adds 1 to the holder's x of 10; the height of 1
        // comes from the pivot.
        Assert.Equal(11f, p.X, 2);
        Assert.Equal(1f, p.Y, 3);
        Assert.Equal(0f, p.Z, 2);
    }

    [Fact]
    public void Disabling_poses_the_part_at_its_start()
    {
        using var t = new TestEngine(frameTime: Dt);
        var part = Part(Vector3.Zero, a => a.motions.Add(Move(0, 3, 0)));
        t.Frames(40);
        Assert.True(part.transform.position.Y > 1f);
        part.enabled = false;
        // No frame is stepped after disabling, so the start pose has to be set during the disable
        // itself.
        Assert.Equal(0f, part.transform.position.Y, 3);
    }

    /// <summary>
    /// One step without a positive duration is enough to stop the whole part, even beside a good
    /// one. In the third row the durations still add up to 0.5, so a check of the total alone would
    /// miss it.
    /// </summary>
    public static TheoryData<float[]> StepsThatTakeNoTime() => new()
    {
        new[] { 0f },
        new[] { 1f, 0f },
        new[] { 1f, -0.5f },
        new[] { float.NaN },
    };

    [Theory]
    [MemberData(nameof(StepsThatTakeNoTime))]
    public void Steps_that_take_no_time_are_logged_and_the_part_stands_still(float[] durations)
    {
        using var t = new TestEngine(frameTime: Dt);
        var at = new Vector3(2, 1, 3);
        var part = Part(at, a =>
        {
            foreach (var d in durations)
            {
                a.motions.Add(Move(0, 1, 0, d));
            }
        }, withBody: true);
        t.Frames(60);

        // The comparison is exact and covers both transform and body: 1.2 s would have been time
        // enough for a valid first step to move either.
        Assert.Equal(at, part.transform.position);
        Assert.Equal(at, part.body!.position);
        Assert.Equal(Quaternion.Identity, part.transform.rotation);
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("stands still") && l.Message.Contains("duration"));
    }

    [Fact]
    public void Without_steps_a_part_does_nothing_and_says_nothing()
    {
        using var t = new TestEngine(frameTime: Dt);
        var part = Part(new Vector3(1, 2, 3), _ => { });
        t.Frames(10);
        Assert.Equal(new Vector3(1, 2, 3), part.transform.position);
        // With no motions not even the pivot is made, so the part keeps its place at the root.
        Assert.Null(part.transform.parent);
        Assert.DoesNotContain(t.Logs.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The slope to a neighbour is the change in value over the change in time: key 1 gets (2 - 0)
    /// / 1 = 2 coming in and (3 - 2) / 2 = 0.5 going out. The first and last keys have one
    /// neighbour, and their outer slope is 0.
    /// </summary>
    [Fact]
    public void A_key_made_linear_takes_the_slopes_to_its_neighbours()
    {
        var curve = new Rollway.Engine.UI.KeyframeCurve(new(0, 0), new(1, 2), new(3, 3));
        AutoAnimation.SetCurveLinear(curve, 1);
        AutoAnimation.SetCurveLinear(curve, 0);
        AutoAnimation.SetCurveLinear(curve, 2);
        Assert.Equal(new Rollway.Engine.UI.CurveKey(1, 2, 2, 0.5f), curve.Keys[1]);
        Assert.Equal(new Rollway.Engine.UI.CurveKey(0, 0, 0, 2), curve.Keys[0]);
        Assert.Equal(new Rollway.Engine.UI.CurveKey(3, 3, 0.5f, 0), curve.Keys[2]);
    }
}
