/*
 * Checks how InputState turns raw mouse, touch, key and gamepad reports into per-frame down, held
 * and up states. Most tests feed a bare InputState and call NextFrame to move on, since the edges
 * last for one frame. Queued mouse changes are played back one per frame, so a fast click isn't
 * lost. One test runs through TestEngine instead, to check when the state of a frame becomes
 * fixed.
 */
using System.Numerics;
using Rollway.Engine.Input;

namespace Rollway.Engine.Tests.Input;

public class PointerLatchTests
{
    private static (bool Down, bool Held, bool Up) Phases(InputState s)
        => (s.GetMouseButtonDown(0), s.GetMouseButton(0), s.GetMouseButtonUp(0));

    [Fact]
    public void A_held_press_is_down_once_held_throughout_and_up_once()
    {
        var s = new InputState();
        s.SetMouseButton(0, true);
        Assert.Equal((true, true, false), Phases(s));
        s.NextFrame();
        s.SetMouseButton(0, true);
        Assert.Equal((false, true, false), Phases(s));
        s.NextFrame();
        s.SetMouseButton(0, false);
        Assert.Equal((false, false, true), Phases(s));
        s.NextFrame();
        // No new level is set in this frame, so only the up edge has to expire.
        Assert.Equal((false, false, false), Phases(s));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_reported_over_two_frames_at_the_press_position()
    {
        var s = new InputState();
        s.QueueMouseButton(0, true, new Vector2(100, 300));
        s.QueueMouseButton(0, false, new Vector2(101, 300));
        // The later position must not hide where the press happened: mousePosition stays at (100,
        // 300) in the press frame and reaches (120, 310) once the queue is played out.
        s.SetMousePosition(new Vector2(120, 310));

        Assert.Equal((true, true, false), Phases(s));
        Assert.Equal(new Vector3(100, 300, 0), s.mousePosition);
        s.NextFrame();
        Assert.Equal((false, false, true), Phases(s));
        s.NextFrame();
        Assert.Equal((false, false, false), Phases(s));
        Assert.Equal(new Vector3(120, 310, 0), s.mousePosition);
    }

    [Fact]
    public void A_double_click_inside_one_frame_gives_two_presses_and_repeated_levels_are_ignored()
    {
        var s = new InputState();
        // The second true and the last false repeat the current level and are dropped. Four
        // changes remain, one per frame, and the fifth frame read below shows that nothing is left
        // over.
        foreach (var down in new[] { true, true, false, true, false, false })
        {
            s.QueueMouseButton(0, down, Vector2.Zero);
        }

        var seen = new List<(bool, bool, bool)>();
        for (int i = 0; i < 5; i++)
        {
            seen.Add(Phases(s));
            s.NextFrame();
        }

        Assert.Equal([(true, true, false), (false, false, true), (true, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void The_frame_state_is_fixed_at_its_first_read()
    {
        using var t = new Rollway.Testing.TestEngine();
        var s = InputState.Of(t.Engine);
        t.Frame();
        // This read fixes the state for the current frame, so it has to come before the press is
        // queued.
        Assert.False(s.GetMouseButton(0));

        // A press arriving after the frame's first read belongs to the next frame.
        s.QueueMouseButton(0, true, Vector2.Zero);
        Assert.False(s.GetMouseButtonDown(0));
        t.Frame();
        Assert.True(s.GetMouseButtonDown(0));
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_is_reported()
    {
        var s = new InputState { multiTouchEnabled = false, platform = RuntimePlatform.Android };
        var a = new Touch(1, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began);
        var b = new Touch(2, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began);
        s.SetTouches([a]);
        Assert.Equal(1, s.touchCount);

        s.NextFrame();
        // The second finger is listed first here, so the reported touch must be picked by finger
        // id 1 and not by its place in the list.
        s.SetTouches([b, a with { phase = TouchPhase.Moved, position = new Vector2(12, 10) }]);
        Assert.Equal(1, s.touchCount);
        Assert.Equal(1, s.GetTouch(0).fingerId);
        Assert.Equal(new Vector2(12, 10), s.pointerPosition);

        // The first finger lifts; the one still down does not take over, a new one does.
        s.NextFrame();
        s.SetTouches([b with { phase = TouchPhase.Stationary }]);
        Assert.Equal(0, s.touchCount);
        Assert.Equal(Vector2.Zero, s.pointerPosition);
        s.NextFrame();
        // Finger 2 is still first in the list, but it was already down while finger 1 led. Finger
        // 3 has just begun, so it becomes the reported touch at index 0.
        s.SetTouches([b with { phase = TouchPhase.Stationary }, new Touch(3, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began)]);
        Assert.Equal(3, s.GetTouch(0).fingerId);

        s.multiTouchEnabled = true;
        s.NextFrame();
        s.SetTouches([a, b]);
        Assert.Equal(2, s.touchCount);
    }

    [Fact]
    public void Keys_taps_and_gamepad_buttons_have_edges()
    {
        var s = new InputState();
        s.QueueKeyTap(KeyCode.Space);
        // The eighth button is the pressed one, and it is read back as FaceDown.
        s.SetGamepad(0, true, "pad", [false, false, false, false, false, false, false, true], [0.5f]);
        Assert.True(s.GetKeyDown(KeyCode.Space));
        Assert.True(s.GetGamepad(0).GetButtonDown(GamepadButton.FaceDown));
        Assert.Equal(0.5f, s.GetGamepad(0).GetAxis(GamepadAxis.LeftX));

        s.NextFrame();
        Assert.True(s.GetKeyUp(KeyCode.Space));
        Assert.False(s.GetKey(KeyCode.Space));
        // The gamepad isn't set again after NextFrame, so its level persists while its down edge
        // ends. The key tap differs: it releases itself in this second frame.
        Assert.True(s.GetGamepad(0).GetButton(GamepadButton.FaceDown));
        Assert.False(s.GetGamepad(0).GetButtonDown(GamepadButton.FaceDown));
        Assert.False(s.GetKey(KeyCode.A));
    }
}
