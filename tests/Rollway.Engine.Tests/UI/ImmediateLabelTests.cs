/*
 * Covers labels requested by a direct call for a single frame, and a button that finds its image
 * late. Labels collect in a list that running a frame empties, so the list is read before Frame is
 * called.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public class ImmediateLabelTests
{
    [Fact]
    public void Labels_last_only_for_the_frame_that_asked_for_them_and_keep_their_style_then()
    {
        using var ui = new UiScene();
        var style = new GuiStyle { fontSize = 28, textColor = new Vector4(1, 0, 0, 1) };
        ui.Ui.Label(20, 20, 300, 70, "FPS: 60", style);
        // The same style object is changed and reused, so the first label stays red only if its
        // style was copied when it was requested.
        style.textColor = new Vector4(0, 1, 0, 1);
        ui.Ui.Label(20, 100, 300, 70, "Quality: 2", style);

        Assert.Equal(["FPS: 60", "Quality: 2"], ui.Ui.ImmediateLabels.Select(l => l.Text));
        Assert.Equal(new Vector4(1, 0, 0, 1), ui.Ui.ImmediateLabels[0].Style.textColor);

        ui.Frame();
        Assert.Empty(ui.Ui.ImmediateLabels);
    }

    [Fact]
    public void A_button_added_before_its_image_still_tints_it()
    {
        using var ui = new UiScene();
        var rt = ui.Element("Late", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var button = rt.gameObject.AddComponent<Button>();
        var image = rt.gameObject.AddComponent<Image>();
        button.interactable = false;

        // The image did not exist when the button was added, so the target cannot be settled once
        // at that moment.
        Assert.Same(image, button.targetGraphic);
        Assert.Equal(button.disabledColor, image.drawColor);
    }
}
