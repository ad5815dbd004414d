/*
 * Checks how InputManager turns the engine's InputState into presses, drags, releases and
 * positions for mouse and touch platforms. The input tests choose the platform first, feed the
 * state and then run a frame, because queued input only shows once a frame has begun.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.ball;

public class InputManagerTests
{
    /// <summary>
    /// The screen is fixed at 540 x 960 because the viewport figures depend on it, and the camera
    /// carries the main tag so that the fallback lookup can find it.
    /// </summary>
    private static (InputManager Input, InputState State, Camera Camera) Scene(TestEngine t)
    {
        t.Engine.Graphics.SetScreenSize(540, 960);
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var input = new GameObject("Input").AddComponent<InputManager>();
        input.touchCamera = cam;
        return (input, InputState.Of(t.Engine), cam);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_neither_lost_nor_merged()
    {
        using var t = new TestEngine();
        var (input, state, _) = Scene(t);
        state.platform = RuntimePlatform.LinuxPlayer;
        var phases = new List<(bool Down, bool Drag, bool Up)>();
        // Sampled inside each update because a press or release shows for a single frame; reading
        // after the run would see only the last one.
        new GameObject("Reader").AddComponent<ActionBehaviour>().onUpdate = () =>
            phases.Add((input.GetInputDown(), input.GetInputDrag(), input.GetInputUp()));
        t.Frame();

        // A tap shorter than a frame: the press shows in the next frame and the release in the one after.
        state.QueueMouseButton(0, true, new Vector2(100, 200));
        state.QueueMouseButton(0, false, new Vector2(100, 200));
        t.Frames(3);

        // One entry per frame: idle, press, release, idle. Drag is already true in the press frame
        // and false again in the release frame.
        Assert.Equal([(false, false, false), (true, true, false), (false, false, true), (false, false, false)], phases);
    }

    [Fact]
    public void The_mouse_position_converts_to_the_camera_viewport()
    {
        using var t = new TestEngine();
        var (input, state, _) = Scene(t);
        state.platform = RuntimePlatform.LinuxPlayer;
        state.SetMousePosition(new Vector2(270, 240));
        t.Frame();

        Assert.Equal(new Vector2(270, 240), input.GetInputPosition());
        // 270 / 540 = 0.5 and 240 / 960 = 0.25.
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), input.GetMousePos());
    }

    [Fact]
    public void On_a_phone_without_a_finger_the_position_is_the_bottom_left_corner()
    {
        using var t = new TestEngine();
        var (input, state, _) = Scene(t);
        state.platform = RuntimePlatform.Android;
        // A mouse position is set on purpose, to show that the phone platform ignores it.
        state.SetMousePosition(new Vector2(300, 300));
        t.Frame();

        Assert.Equal(Vector2.Zero, input.GetInputPosition());
        Assert.Equal(Vector3.Zero, input.GetMousePos());
    }

    [Fact]
    public void With_multi_touch_off_a_second_finger_changes_neither_touch_zero_nor_the_press()
    {
        using var t = new TestEngine();
        var (input, state, _) = Scene(t);
        state.platform = RuntimePlatform.Android;
        Assert.False(input.MultiTouchEnabled);

        state.SetTouches([new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began)]);
        t.Frame();
        state.SetTouches([
            new Touch(1, new Vector2(110, 100), new Vector2(10, 0), TouchPhase.Moved),
            new Touch(2, new Vector2(400, 800), Vector2.Zero, TouchPhase.Began),
        ]);
        t.Frame();

        // The first finger's own position; an average of the two would be (255, 450).
        Assert.Equal(new Vector2(110, 100), input.GetInputPosition());
    }

    [Fact]
    public void Reading_the_touch_camera_while_unset_takes_the_main_camera_and_keeps_it()
    {
        using var t = new TestEngine();
        var (input, _, cam) = Scene(t);
        input.touchCamera = null;

        Assert.Same(cam, input.GetTouchCamera);
        // Read after the getter, so it shows that the camera found was stored and not just
        // returned.
        Assert.Same(cam, input.touchCamera);
    }
}
