/*
 * Feeds pointer moves, presses and releases to a UiScene holding one button, then checks the
 * button's selection state, its tint and a log of clicks. Input is queued on the scene and takes
 * effect when a frame runs, so each test calls Frame before it asserts on the pointer. Setup wires
 * both the button's own listener and the scene-wide click event to the same log, which therefore
 * shows their order as well as their number.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public class ButtonTests
{
    private static (UiScene Ui, Button Button, List<string> Log) Setup()
    {
        var ui = new UiScene();
        var image = ui.ImageAt("Play", Vector2.Zero, new Vector2(300, 120));
        var button = image.gameObject.AddComponent<Button>();
        var log = new List<string>();
        button.onClick.AddListener(() => log.Add("click"));
        // The prefix tells this scene-wide event apart from the button's own listener, so a test
        // can see either one missing, doubled or out of order.
        ui.Ui.ButtonClicked += b => log.Add("sound:" + b.Name);
        ui.Frame();
        return (ui, button, log);
    }

    [Fact]
    public void Pointer_phases_move_the_button_through_its_states_and_a_release_over_it_clicks()
    {
        var (ui, button, log) = Setup();
        using var _ = ui;
        var inside = ui.Pixel(Vector2.Zero);
        var outside = ui.Pixel(new Vector2(0, 400));

        ui.Move(outside);
        ui.Frame();
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);

        ui.Move(inside);
        ui.Frame();
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        Assert.Equal(button.highlightedColor, button.GetComponent<Image>()!.drawColor);

        ui.Press(inside);
        ui.Frame();
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(button.pressedColor, button.GetComponent<Image>()!.drawColor);
        Assert.Empty(log);

        ui.Release(inside);
        ui.Frame();
        // The scene-wide event comes before the button's listener, and the comparison fails if
        // that order flips.
        Assert.Equal(["sound:Play", "click"], log);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
    }

    [Fact]
    public void Releasing_elsewhere_cancels_the_click()
    {
        var (ui, button, log) = Setup();
        using var _ = ui;
        ui.Press(ui.Pixel(Vector2.Zero));
        ui.Frame();
        // The pointer leaves while still held down, which must already take the button out of
        // Pressed before any release.
        ui.Move(ui.Pixel(new Vector2(0, 400)));
        ui.Frame();
        Assert.NotEqual(SelectionState.Pressed, button.currentSelectionState);
        ui.Release(ui.Pixel(new Vector2(0, 400)));
        ui.Frame();
        Assert.Empty(log);

        // Pressing outside and releasing over the button is no click either.
        ui.Press(ui.Pixel(new Vector2(0, 400)));
        ui.Frame();
        ui.Release(ui.Pixel(Vector2.Zero));
        ui.Frame();
        Assert.Empty(log);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_clicks_once()
    {
        var (ui, _, log) = Setup();
        using var __ = ui;
        var at = ui.Pixel(Vector2.Zero);

        // Both transitions arrive between two frames, as a quick tap does.
        ui.Press(at);
        // No frame separates press and release, so code that only compared the held state from
        // frame to frame would miss the tap.
        ui.Release(at);
        // The extra frames would expose a click that is delivered again later.
        ui.Frame();
        ui.Frame();
        ui.Frame();

        Assert.Equal(["sound:Play", "click"], log);
    }

    [Fact]
    public void A_disabled_button_shows_it_and_does_not_click_nor_let_the_click_through()
    {
        var (ui, button, log) = Setup();
        using var _ = ui;
        var behind = ui.ImageAt("Behind", Vector2.Zero, new Vector2(600, 600));
        // Moved below the first button, as a later sibling would otherwise lie on top and take the
        // pointer itself.
        behind.transform.SetAsFirstSibling();
        var behindButton = behind.gameObject.AddComponent<Button>();
        behindButton.onClick.AddListener(() => log.Add("behind"));

        button.interactable = false;
        var at = ui.Pixel(Vector2.Zero);
        ui.Press(at);
        ui.Frame();
        ui.Release(at);
        ui.Frame();

        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(button.disabledColor, button.GetComponent<Image>()!.drawColor);
        // An empty log proves two things: the disabled button did not fire, and it still blocked
        // the enabled one behind it, which would have logged "behind".
        Assert.Empty(log);

        // A canvas group above switches it off the same way.
        button.interactable = true;
        // The group sits on the button's parent, and no frame runs before the check, so the state
        // has to follow the group as soon as it is read.
        button.transform.parent!.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void Silent_buttons_skip_the_click_sound_hook()
    {
        var (ui, button, log) = Setup();
        using var _ = ui;
        button.playClickSound = false;
        var at = ui.Pixel(Vector2.Zero);
        ui.Press(at);
        ui.Release(at);
        ui.Frames(2);
        // Only the scene-wide event is dropped; the button's own listener still runs.
        Assert.Equal(["click"], log);
    }
}
