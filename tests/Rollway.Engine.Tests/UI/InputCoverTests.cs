using System.Numerics;
using Rollway.Engine.Input;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

/// <summary>A cover over the screen keeps every press from the buttons and the code beneath it.</summary>
public class InputCoverTests
{
    private static (UiScene Ui, List<string> Clicks, GameObject Cover) Setup()
    {
        var ui = new UiScene();
        var button = ui.ImageAt("Next", Vector2.Zero, new Vector2(300, 120)).gameObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("click"));
        var cover = new GameObject("Cover", active: false);
        cover.AddComponent<InputCover>();
        ui.Frame();
        return (ui, clicks, cover);
    }

    private static void Click(UiScene ui, Vector2 at)
    {
        ui.Press(at);
        ui.Frame();
        ui.Release(at);
        ui.Frame();
    }

    [Fact]
    public void Under_the_cover_no_click_key_touch_or_pad_gets_through_and_nothing_pressed_there_is_handed_on_when_it_lifts()
    {
        var (ui, clicks, cover) = Setup();
        using var _ = ui;
        var at = ui.Pixel(Vector2.Zero);
        var input = ui.Input;

        // A press begun before the cover went up ends without a click.
        ui.Press(at);
        ui.Frame();
        cover.SetActive(true);
        ui.Release(at);
        ui.Frame();
        Assert.Empty(clicks);

        // Clicks, keys, touches and pads under the cover.
        bool seen = false;
        Click(ui, at);
        input.QueueKeyTap(KeyCode.Space);
        input.SetTouches([new Touch(1, at, Vector2.Zero, TouchPhase.Began)]);
        var held = new bool[GamepadState.ButtonCount];
        held[(int)GamepadButton.FaceDown] = true;
        input.SetGamepad(0, true, "Pad", held, [0.5f]);
        ui.Frame();
        seen |= input.GetKeyDown(KeyCode.Space) || input.anyKeyDown || input.touchCount > 0 || input.GetGamepad(0).GetButton(GamepadButton.FaceDown);
        Assert.Equal(0f, input.GetGamepad(0).GetAxis(GamepadAxis.LeftX));
        Assert.Empty(clicks);
        Assert.Null(ui.Ui.hoveredSelectable);

        // Pressed under the cover and still held when it lifts: no press reaches anything, and no click follows.
        input.SetTouches([]);
        ui.Press(at);
        ui.Frame();
        cover.SetActive(false);
        ui.Frame();
        seen |= input.GetMouseButtonDown(0);
        ui.Release(at);
        ui.Frame();
        Assert.False(seen);
        Assert.Empty(clicks);

        // Lifted, the next click is the button's.
        Click(ui, at);
        Assert.Equal(["click"], clicks);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void A_cover_that_is_disabled_or_destroyed_lets_the_pointer_through_again(string how)
    {
        var (ui, clicks, cover) = Setup();
        using var _ = ui;
        cover.SetActive(true);
        Assert.True(ui.Input.isCovered);
        if (how == "disabled")
        {
            cover.GetComponent<InputCover>()!.enabled = false;
        }
        else
        {
            SceneObject.Destroy(cover);
        }

        ui.Frame();
        Assert.False(ui.Input.isCovered);
        Click(ui, ui.Pixel(Vector2.Zero));
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void The_covers_own_canvas_keeps_the_pointer_while_the_button_beneath_and_the_game_see_nothing()
    {
        var (ui, clicks, cover) = Setup();
        using var _ = ui;
        var dialog = new GameObject("Dialog").AddComponent<Canvas>();
        dialog.sortingOrder = 100;
        var close = UiElement.Add<Image>(dialog.transform, "Close", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<Button>();
        close.onClick.AddListener(() => clicks.Add("close"));
        cover.GetComponent<InputCover>()!.ownCanvas = dialog;
        cover.SetActive(true);

        // A second cover that owns nothing (a level being rebuilt) does not take the dialog's button away.
        new GameObject("Rebuild").AddComponent<InputCover>();
        ui.Frame();

        bool gameSaw = false;
        ui.Press(ui.Pixel(Vector2.Zero));
        ui.Frame();
        gameSaw |= ui.Input.GetMouseButtonDown(0);
        ui.Release(ui.Pixel(Vector2.Zero));
        ui.Frame();
        gameSaw |= ui.Input.GetMouseButtonUp(0);
        Assert.Equal(["close"], clicks);
        Assert.False(gameSaw);

        // With the dialog gone the cover takes every press again, the button beneath it included.
        dialog.gameObject.SetActive(false);
        ui.Frame();
        Click(ui, ui.Pixel(Vector2.Zero));
        Assert.Equal(["close"], clicks);
    }
}
