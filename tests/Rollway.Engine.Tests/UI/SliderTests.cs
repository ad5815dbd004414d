/*
 * Checks a Slider in a headless scene, first through the pointer and then through its properties.
 * Pointer input is queued on the scene and acts when a frame runs, while values set from code
 * apply at once. Listeners record the changes, so the tests also show when no event is raised.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public class SliderTests
{
    [Fact]
    public void Pressing_and_dragging_set_the_value_and_move_the_fill()
    {
        using var ui = new UiScene();
        var track = ui.ImageAt("Track", Vector2.Zero, new Vector2(800, 60));
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = ui.Element("Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, track.transform);
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        ui.Frame();

        // The track spans -400 to 400, so -200 gives (-200 + 400) / 800 = 0.25.
        ui.Press(ui.Pixel(new Vector2(-200, 0)));
        ui.Frame();
        Assert.Equal(0.25f, slider.value, 4);

        ui.Move(ui.Pixel(new Vector2(200, 30)));
        ui.Frame();
        Assert.Equal(0.75f, slider.value, 4);
        Assert.Equal(new Vector2(0.75f, 1f), fill.anchorMax);

        // Well past the right end at 400, so the value is clamped to 1 while the drag goes on.
        ui.Move(ui.Pixel(new Vector2(900, 0)));
        ui.Frame();
        ui.Release(ui.Pixel(new Vector2(900, 0)));
        ui.Frame();
        Assert.Equal(1f, slider.value);
        // Three events only: the release at the same spot adds none.
        Assert.Equal([0.25f, 0.75f, 1f], seen.Select(v => MathF.Round(v, 4)));

        // Dragging after the release does nothing.
        ui.Move(ui.Pixel(new Vector2(-400, 0)));
        ui.Frame();
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void Values_are_clamped_rounded_and_can_be_set_quietly()
    {
        using var ui = new UiScene();
        var slider = ui.ImageAt("S", Vector2.Zero, new Vector2(100, 10)).gameObject.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        int events = 0;
        slider.onValueChanged.AddListener(_ => events++);

        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
        slider.value = 25f;
        Assert.Equal(10f, slider.value);
        slider.value = 10f;
        // 3.6 rounds to 4 and 25 clamps to 10, one event each; setting 10 again changes nothing
        // and raises none.
        Assert.Equal(2, events);

        slider.SetValueWithoutNotify(1f);
        Assert.Equal(1f, slider.value);
        Assert.Equal(2, events);
    }
}
