/*
 * Checks how a 1080 x 1920 reference canvas is fitted to windows of other shapes and where
 * anchored elements then land. The first tests call CanvasScaling.Compute directly; the others
 * build elements in a UiScene, resize the screen, run a frame and compare corners or positions in
 * window pixels. Two units are in play: sizes and anchored positions are in canvas units, while
 * world positions are window pixels, so expected values are multiplied by the canvas scale.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1280 x 720 that is
    /// min(1.185, 0.375) = 0.375: Expand widens the canvas to 1280 / 0.375 units, while Letterbox
    /// keeps 1080 units, 405 pixels, and splits the other 875 into two bars of 437.5. For 360 x 700
    /// the width decides, and the spare 60 pixels become 180 more canvas units or two bars of 30.
    /// </summary>
    public static TheoryData<CanvasScaleMode, float, float, float, float, float, float, float> Fits => new()
    {
        // mode, window w, h -> scale, canvas w, h, offset x, y
        { CanvasScaleMode.Expand, 540, 960, 0.5f, 1080, 1920, 0, 0 },
        { CanvasScaleMode.Letterbox, 540, 960, 0.5f, 1080, 1920, 0, 0 },
        { CanvasScaleMode.Expand, 1280, 720, 0.375f, 1280 / 0.375f, 1920, 0, 0 },
        { CanvasScaleMode.Letterbox, 1280, 720, 0.375f, 1080, 1920, 437.5f, 0 },
        { CanvasScaleMode.Letterbox, 360, 700, 1 / 3f, 1080, 1920, 0, 30 },
        { CanvasScaleMode.Expand, 360, 700, 1 / 3f, 1080, 2100, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Fits_the_reference_resolution_to_the_window(CanvasScaleMode mode, float ww, float wh, float scale, float cw, float ch, float ox, float oy)
    {
        var s = CanvasScaling.Compute(mode, CanvasScaling.DefaultReference, new Vector2(ww, wh));
        Assert.Equal(scale, s.Scale, 4);
        Assert.Equal(cw, s.CanvasSize.X, 1);
        Assert.Equal(ch, s.CanvasSize.Y, 1);
        Assert.Equal(ox, s.Offset.X, 2);
        Assert.Equal(oy, s.Offset.Y, 2);

        // The canvas covers the window exactly (expand) or sits centred inside it (letterbox).
        var topRight = s.CanvasToWindow(s.CanvasSize);
        // The bars are equal on both sides, so the far corner lies one offset in from the window's
        // edge.
        Assert.Equal(mode == CanvasScaleMode.Expand ? ww : ww - ox, topRight.X, 2);
        Assert.Equal(mode == CanvasScaleMode.Expand ? wh : wh - oy, topRight.Y, 2);
    }

    [Fact]
    public void A_minimised_window_keeps_the_scale_finite()
    {
        // A zero-sized window would give a plain ratio of 0, and mapping a window point back to
        // the canvas divides by the scale.
        var s = CanvasScaling.Compute(CanvasScaleMode.Expand, CanvasScaling.DefaultReference, Vector2.Zero);
        Assert.True(float.IsFinite(s.Scale) && s.Scale > 0f);
        Assert.True(float.IsFinite(s.WindowToCanvas(new Vector2(10, 10)).X));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(300, 1200)]
    [InlineData(800, 800)]
    [InlineData(400, 600)]
    public void An_element_anchored_to_a_corner_stays_at_that_corner_of_the_window(int w, int h)
    {
        using var ui = new UiScene(1080, 1920);
        // Anchor and pivot are both the top right corner, so the badge's own corner hangs 20 units
        // in from the canvas corner each way.
        var badge = ui.Element("Badge", Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));

        ui.Input.SetScreenSize(w, h);
        ui.Frame();

        Span<Vector3> c = stackalloc Vector3[4];
        badge.GetWorldCorners(c);
        float scale = ui.Canvas.scaleFactor;
        // Corner 2 is the top right and corner 0 the bottom left. The latter is the 20 unit margin
        // plus the 200 x 100 size away, hence 220 and 120, all scaled to pixels.
        Assert.Equal(w - 20 * scale, c[2].X, 2);
        Assert.Equal(h - 20 * scale, c[2].Y, 2);
        Assert.Equal(w - 220 * scale, c[0].X, 2);
        Assert.Equal(h - 120 * scale, c[0].Y, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(400, 600)]
    [InlineData(400, 1000)]
    public void A_portrait_sized_box_hung_in_a_corner_keeps_its_childrens_centre_based_places_at_that_corner(int w, int h)
    {
        // Authored against the portrait centre, (350, 850) is 190 in from the right and 110 down from the top.
        using var ui = new UiScene(1080, 1920);
        // Anchored to the top right corner with a centred pivot, the box is shifted back by half
        // its size, so its own top right corner meets the canvas corner.
        var box = ui.Element("Box", Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-540, -960), new Vector2(1080, 1920));
        var item = ui.Element("Item", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(350, 850), new Vector2(100, 100), box.transform);
        var stretched = ui.Element("Stretched", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        stretched.Stretch();
        var loose = ui.Element("Loose", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(350, 850), new Vector2(100, 100), stretched.transform);

        ui.Input.SetScreenSize(w, h);
        ui.Frame();

        float s = ui.Canvas.scaleFactor;
        // The box keeps its size on a resize and only moves, so the child's local place must be
        // exactly what was authored.
        Assert.Equal(new Vector3(350, 850, 0), item.transform.localPosition);
        UiScene.Near(new Vector3(w - 190 * s, h - 110 * s, 0), item.transform.position);

        // The same place inside a box stretched over the canvas is centre-based: it leaves the corner unless the
        // window has the portrait shape.
        bool portraitShape = MathF.Abs((float)w / h - 1080f / 1920f) < 0.001f;
        // Only 540 x 960 has the portrait shape here. At 800 x 800 the canvas is 1920 units wide,
        // so the loose item sits at x = 960 + 350 = 1310 while the other is at 1920 - 190 = 1730:
        // 420 units, or 175 pixels, apart.
        Assert.Equal(portraitShape, Vector3.Distance(item.transform.position, loose.transform.position) < 0.5f);
    }

    [Fact]
    public void Stretched_and_nested_elements_follow_their_parents_rectangle()
    {
        using var ui = new UiScene(540, 960);
        var panel = ui.Element("Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(800, 400));
        var fill = ui.Element("Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, panel.transform);
        fill.Stretch();
        var corner = ui.Element("Corner", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50), panel.transform);

        Span<Vector3> c = stackalloc Vector3[4];
        fill.GetWorldCorners(c);
        // Panel centre: canvas (540, 1160) -> window (270, 580); half size 400 x 200 -> 200 x 100 pixels.
        UiScene.Near(new Vector3(70, 480, 0), c[0]);
        UiScene.Near(new Vector3(470, 680, 0), c[2]);
        corner.GetWorldCorners(c);
        // Ten canvas units are 5 pixels at this scale, added to the panel's corner at (70, 480).
        UiScene.Near(new Vector3(75, 485, 0), c[0]);

        // Growing the panel moves the corner element with the panel's corner.
        panel.sizeDelta = new Vector2(1000, 400);
        corner.GetWorldCorners(c);
        // Half of 1000 units is 250 pixels, so the panel's left edge moves to 270 - 250 = 20 and
        // the element to 25. No frame runs in between: corners must be current when read.
        UiScene.Near(new Vector3(25, 485, 0), c[0]);
    }

    [Fact]
    public void A_write_to_the_local_position_is_kept_as_the_anchored_position()
    {
        using var ui = new UiScene(540, 960);
        var item = ui.Element("Item", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(100, 100));
        var lp = item.transform.localPosition;

        item.transform.localPosition = lp with { Y = 820 };

        // The anchor is the top edge, 960 units above the canvas centre, so the local y starts at
        // 860; writing 820 lowers the element by 40 and the anchored y becomes -140.
        Assert.Equal(new Vector2(0, -100 + (820 - lp.Y)), item.anchoredPosition);
        ui.Input.SetScreenSize(540, 1200);
        ui.Frame();
        // After a resize the element keeps its distance from the top edge, not its old local position.
        Assert.Equal(820 - lp.Y - 100, item.anchoredPosition.Y, 3);
        // The taller window makes the canvas 2400 units high, so the local y becomes 1200 - 140 =
        // 1060.
        Assert.Equal(ui.Canvas.scaling.CanvasSize.Y * 0.5f + item.anchoredPosition.Y, item.transform.localPosition.Y, 3);
    }

    [Fact]
    public void World_position_is_the_window_pixel_with_a_bottom_left_origin()
    {
        using var ui = new UiScene(540, 960, CanvasScaleMode.Letterbox);
        ui.Input.SetScreenSize(1280, 720);
        ui.Frame();
        var dot = ui.Element("Dot", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(10, 10));

        // Letterboxed at 0.375 with 437.5 px bars left and right.
        Assert.Equal(437.5f + 37.5f, dot.transform.position.X, 3);
        Assert.Equal(37.5f, dot.transform.position.Y, 3);
    }
}
