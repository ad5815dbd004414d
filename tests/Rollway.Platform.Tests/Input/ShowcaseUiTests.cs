/*
 * Drives the showcase screen with queued mouse input, without a window: it waits for the slide-in,
 * clicks the button, then presses on the volume slider. Each step reads the control's world
 * corners, queues events there and runs frames before checking the result.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Audio;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Platform.UI;
using Rollway.Testing;

namespace Rollway.Platform.Tests.Input;

public class ShowcaseUiTests
{
    [Fact]
    public void The_showcase_slides_in_then_clicks_and_drags_work_through_the_engine_alone()
    {
        using var t = new TestEngine();
        var input = InputState.Of(t.Engine);
        input.SetScreenSize(540, 960);
        var ui = ShowcaseUi.Build();
        var sounds = 0;
        UiSystem.Of(t.Engine).ButtonClicked += _ => sounds++;

        // The controls move during the slide-in, so their corners are read only once the panel is
        // idle and fully opaque.
        t.Frames(60);
        Assert.True(ui.Animator.IsPlaying("Idle"));
        Assert.Equal(1f, ui.Panel.GetComponent<CanvasGroup>()!.alpha, 3);

        Span<Vector3> c = stackalloc Vector3[4];
        ui.Button.GetComponent<RectTransform>()!.GetWorldCorners(c);
        // Corners 0 and 2 are diagonally opposite, so their average is the middle.
        var centre = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        input.SetMousePosition(centre);
        input.QueueMouseButton(0, true, centre);
        input.QueueMouseButton(0, false, centre);
        t.Frames(2);
        Assert.Equal("PLAY × 1", ui.ButtonLabel.text);
        Assert.Equal(1, sounds);

        ui.Volume.GetComponent<RectTransform>()!.GetWorldCorners(c);
        // A quarter of the way along the slider should give 0.25, both as its value and as the
        // master volume.
        var quarter = new Vector2(c[0].X + (c[2].X - c[0].X) * 0.25f, (c[0].Y + c[2].Y) / 2);
        input.SetMousePosition(quarter);
        input.QueueMouseButton(0, true, quarter);
        t.Frame();
        input.QueueMouseButton(0, false, quarter);
        t.Frame();
        Assert.Equal(0.25f, ui.Volume.value, 2);
        Assert.Equal(0.25f, AudioSystem.Of(t.Engine).MasterVolume, 2);
    }
}
