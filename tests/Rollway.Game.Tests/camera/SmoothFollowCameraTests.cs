/*
 * Steers the follow camera by hand and checks its heading, its view types, its rotation mode and
 * the break animation. Build assembles a theme manager, a ball transform, a rig with a camera
 * child and the follow component, and returns the parts that tests move or read. Tests call
 * LateUpdated themselves, directly or through Follow, and advance the engine between calls so that
 * time passes. View and rotation choices are also checked in the engine's Prefs.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Game.Tests.camera;

public class SmoothFollowCameraTests
{
    private sealed class Rig
    {
        public required SmoothFollowCamera Follow { get; init; }

        public required Transform Ball { get; init; }

        public required LevelThemeManager Theme { get; init; }
    }

    private static Rig Build(TestEngine t)
    {
        var theme = new GameObject("Theme").AddComponent<LevelThemeManager>();
        var ball = new GameObject("Ball").transform;
        var rig = new GameObject("Rig");
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.transform.SetParent(rig.transform, false);
        // Created inactive, so that the camera references and the target are set before SetActive
        // wakes the component.
        var follow = new GameObject("Follow", active: false).AddComponent<SmoothFollowCamera>();
        follow.cameraTransform = rig.transform;
        follow.cameraComponent = cam.AddComponent<Camera>();
        follow.target = ball;
        follow.gameObject.SetActive(true);
        // One frame lets the new components start before Restart sets the known pose that the
        // tests measure from.
        t.Frame();
        follow.Restart(Vector3.Zero, Quaternion.Identity, useFirstRotation: false);
        return new Rig { Follow = follow, Ball = ball, Theme = theme };
    }

    /// <summary>
    /// Moves the ball by the same velocity that it reports to the camera, so that position and
    /// speed agree in each frame.
    /// </summary>
    private static void Follow(TestEngine t, Rig rig, Vector3 velocity, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            rig.Ball.position += velocity * t.Time.deltaTime;
            rig.Follow.LateUpdated(velocity, Vector3.UnitY, Vector3.UnitY, 10f, onGround: true);
            t.Frame();
        }
    }

    [Fact]
    public void A_resting_ball_lets_the_heading_decay_then_forgets_it_and_keeps_the_rig_still()
    {
        using var t = new TestEngine();
        var rig = Build(t);
        // Builds up a heading first; without one, the zero checks after the rest would hold
        // trivially.
        Follow(t, rig, new Vector3(0, 0, 8), 60);
        Assert.NotEqual(Vector3.Zero, rig.Follow.velDirLast);

        var before = rig.Follow.targetRotation;
        Follow(t, rig, Vector3.Zero, 120);

        Assert.Equal(Vector3.Zero, rig.Follow.velDirLast);
        Assert.Equal(Vector3.Zero, rig.Follow.velocityFinal);
        // While the heading fades it must not pull the rig round with it, so just a small drift
        // under 2° is allowed.
        Assert.True(GameMath.Angle(before, rig.Follow.targetRotation) < 2f);
    }

    [Fact]
    public void At_standstill_free_rotation_does_not_turn_and_turns_once_speed_builds_up()
    {
        using var t = new TestEngine();
        var rig = Build(t);
        var start = rig.Follow.targetRotation;
        // Clears the smoothed speed, so that the turn rate starts from standstill.
        rig.Follow.speedSmooth = 0;

        // One frame of a slow sideways drift: the turn rate is Lerp(-0.1, 7.5, ~0) clamped to 0.
        rig.Follow.LateUpdated(new Vector3(0.2f, 0, 0), Vector3.UnitY, Vector3.UnitY, 10f, true);
        Assert.True(GameMath.Angle(start, rig.Follow.targetRotation) < 0.01f);

        Follow(t, rig, new Vector3(8, 0, 0), 120);
        // targetRotation is the heading followed by the view's own tilt. Multiplying by the
        // inverse tilt on the right removes it and leaves the heading, whose forward axis can be
        // compared with +x.
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Follow.targetRotation * Quaternion.Inverse(GameMath.Euler(rig.Follow.rotation)));
        Assert.True(forward.X > 0.9f, $"the rig should have turned to follow +x, looks along {forward}");
    }

    [Fact]
    public void A_reversing_ball_reads_a_heading_error_of_180_degrees()
    {
        using var t = new TestEngine();
        var rig = Build(t);
        // The curve rises from 0 to 1 with the heading error, so an error misread as none would
        // sample 0 and leave the rig still.
        rig.Follow.rotationCurve = new KeyframeCurve(new CurveKey(0, 0), new CurveKey(1, 1));
        var heading = Vector3.Transform(Vector3.UnitZ, rig.Follow.targetRotation * Quaternion.Inverse(GameMath.Euler(rig.Follow.rotation)));
        // Flattening leaves a vector shorter than one if the heading had any slope, hence the
        // Normalize at each use.
        heading.Y = 0;

        // Going exactly against the rig's heading: the curve is sampled at 1, so the rig turns at the full rate.
        var before = rig.Follow.targetRotation;
        rig.Follow.speedSmooth = 1f;
        // Presetting the smoothed values to full speed backwards lets a single call show the
        // response, with no frames spent on smoothing.
        rig.Follow.velocityFinal = -Vector3.Normalize(heading) * 10f;
        // At exactly 180° left and right are equally near; the sideways 0.5 gives the turn a
        // definite side.
        rig.Follow.LateUpdated(-Vector3.Normalize(heading) * 10f + new Vector3(0.5f, 0, 0), Vector3.UnitY, Vector3.UnitY, 10f, true);
        Assert.True(GameMath.Angle(before, rig.Follow.targetRotation) > 1f, "a reversal must turn the rig, not read as no error");
    }

    [Fact]
    public void Camera_types_cycle_from_six_back_to_zero_and_apply_their_pitch()
    {
        using var t = new TestEngine();
        var rig = Build(t);
        rig.Theme.cameraType = 6;
        // Without an argument the type is read from the theme manager, advanced and written back,
        // so 6 wraps to 0.
        rig.Follow.CameraChange();

        Assert.Equal(0, rig.Theme.cameraType);
        Assert.Equal(27.5f, rig.Follow.rotation.X);
        Assert.Equal(-3.1f, rig.Follow.distanceLevel);

        rig.Follow.CameraChange(6, first: false);
        Assert.Equal(35f, rig.Follow.rotation.X);
        Assert.Equal(-1.25f, rig.Follow.distanceLevel);
        // Still 0 from the cycling call: passing type 6 explicitly applies its pitch and distance
        // but does not store it.
        Assert.Equal(0, t.Engine.Prefs.GetInt("CAMERA_TYPE_2", -1));
    }

    [Fact]
    public void A_restart_returns_to_free_rotation_and_stores_angle_zero()
    {
        using var t = new TestEngine();
        var rig = Build(t);
        // The assignment acts at once: it switches free rotation off and writes the value to
        // Prefs, with no frame in between.
        rig.Follow.cameraRotationType = 1;
        Assert.False(rig.Follow.useRotation);
        Assert.Equal(1, t.Engine.Prefs.GetInt("CAMERA_ANGLE_2", -1));

        rig.Follow.Restart(new Vector3(5, 0, 0), Quaternion.Identity, useFirstRotation: true);

        Assert.True(rig.Follow.useRotation);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, t.Engine.Prefs.GetInt("CAMERA_ANGLE_2", -1));
        Assert.Equal(new Vector3(5, 0, 0), rig.Follow.targetPosition);
        Assert.Equal(0.8f, rig.Follow.heightOffset);
    }

    [Fact]
    public void The_break_camera_swings_at_most_25_degrees_and_freezes_after_11_seconds()
    {
        // Frames of 0.05 s stay under the maximum delta, so none is shortened and the loop covers
        // 12 s, past the freeze at 11 s.
        using var t = new TestEngine(frameTime: 0.05f, maximumDeltaTime: 0.1f);
        var rig = Build(t);
        rig.Follow.BreakCamera(true, rig.Ball, null);
        for (int i = 0; i < 12 / 0.05f; i++)
        {
            rig.Follow.LateUpdated(Vector3.Zero, Vector3.UnitY, Vector3.UnitY, 10f, true);
            t.Frame();
        }

        Assert.True(rig.Follow.breakCameraStop);
        var frozen = rig.Follow.cameraTransform!.position;
        // A further update after the freeze must leave the camera exactly in place.
        rig.Follow.LateUpdated(Vector3.Zero, Vector3.UnitY, Vector3.UnitY, 10f, true);
        Assert.Equal(frozen, rig.Follow.cameraTransform.position);

        // The ball is not rotated, so the swing is centred on a yaw of 90°. A sign of 1 ends at
        // 115°, a sign of -1 at 65°.
        var goalAtTen = GameMath.Euler(30f, 90f + 25f * rig.Follow.finishAnimationSign, 0f);
        Assert.True(GameMath.Angle(goalAtTen, rig.Follow.targetRotation) < 3f);
    }

    [Fact]
    public void A_break_target_destroyed_with_its_level_leaves_the_break_camera_orbiting_the_ball()
    {
        using var t = new TestEngine(frameTime: 0.05f, maximumDeltaTime: 0.1f);
        var rig = Build(t);
        var finish = new GameObject("FinishTarget").transform;
        // The target is turned by 90° and the ball is not, so the final angle tells which of them
        // the camera orbited.
        finish.rotation = GameMath.Euler(0f, 90f, 0f);
        rig.Follow.BreakCamera(true, finish, null);
        // Destroyed before the first camera update, so the camera holds a dead reference from the
        // start and has to fall back to the ball.
        SceneObject.DestroyImmediate(finish.gameObject);
        for (int i = 0; i < 12 / 0.05f; i++)
        {
            rig.Follow.LateUpdated(Vector3.Zero, Vector3.UnitY, Vector3.UnitY, 10f, true);
            t.Frame();
        }

        var aroundBall = GameMath.Euler(30f, 90f + 25f * rig.Follow.finishAnimationSign, 0f);
        Assert.True(GameMath.Angle(aroundBall, rig.Follow.targetRotation) < 3f, $"the camera orbits {rig.Follow.targetRotation}, not the ball");
    }
}
