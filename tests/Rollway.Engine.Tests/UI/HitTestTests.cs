/*
 * Asks the UI which graphic lies under a window pixel and checks that the topmost eligible one is
 * returned, or null when there is none. Each test lays images over one another, then changes one
 * thing at a time: sibling order, visibility, blocking, canvas order or transform. No frame is
 * run, so every change must count at the very next raycast.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void The_later_sibling_is_on_top_and_gets_the_pointer()
    {
        using var ui = new UiScene();
        var back = ui.ImageAt("Back", Vector2.Zero, new Vector2(400, 400));
        var front = ui.ImageAt("Front", new Vector2(100, 0), new Vector2(400, 400));

        // Front spans x from -100 to 300 and Back from -200 to 200: 0 lies in both, -150 only in
        // Back and -400 in neither.
        Assert.Same(front, ui.Ui.Raycast(ui.Pixel(new Vector2(0, 0))));
        Assert.Same(back, ui.Ui.Raycast(ui.Pixel(new Vector2(-150, 0))));
        Assert.Null(ui.Ui.Raycast(ui.Pixel(new Vector2(-400, 0))));
    }

    [Fact]
    public void Hidden_non_target_and_group_blocked_graphics_let_the_pointer_through()
    {
        using var ui = new UiScene();
        var back = ui.ImageAt("Back", Vector2.Zero, new Vector2(400, 400));
        var at = ui.Pixel(Vector2.Zero);

        var label = ui.ImageAt("Decal", Vector2.Zero, new Vector2(400, 400));
        // Each cover lies over Back and is made ineligible in its own way; it stays so while the
        // next one is tried.
        label.raycastTarget = false;
        Assert.Same(back, ui.Ui.Raycast(at));

        var hidden = ui.ImageAt("Hidden", Vector2.Zero, new Vector2(400, 400));
        hidden.gameObject.SetActive(false);
        Assert.Same(back, ui.Ui.Raycast(at));

        var overlay = ui.ImageAt("Overlay", Vector2.Zero, new Vector2(400, 400));
        overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Same(back, ui.Ui.Raycast(at));

        // Turning blocking back on shows that the overlay did cover the point, so the flag alone
        // had let the pointer through.
        overlay.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        Assert.Same(overlay, ui.Ui.Raycast(at));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_wins_whatever_the_creation_order()
    {
        using var ui = new UiScene();
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.sortingOrder = 5;
        // The second canvas is scaled by hand to the same screen size, since no frame does it
        // here.
        top.ApplyScaling(ui.Input.screenSize);
        var high = ui.ImageAt("High", Vector2.Zero, new Vector2(100, 100), top.transform);
        // Low is created after High, so creation order alone would put it on top.
        ui.ImageAt("Low", Vector2.Zero, new Vector2(100, 100));

        Assert.Same(high, ui.Ui.Raycast(ui.Pixel(Vector2.Zero)));
        top.sortingOrder = -5;
        Assert.NotSame(high, ui.Ui.Raycast(ui.Pixel(Vector2.Zero)));
    }

    [Fact]
    public void Rotation_and_scale_of_the_transform_change_the_hit_area()
    {
        using var ui = new UiScene();
        var bar = ui.ImageAt("Bar", Vector2.Zero, new Vector2(400, 40));
        var above = ui.Pixel(new Vector2(0, 150));
        Assert.Null(ui.Ui.Raycast(above));

        // The bar reaches only 20 units above its centre; a quarter turn stands its 400 unit
        // length upright, reaching 200 and so covering y = 150.
        bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.Same(bar, ui.Ui.Raycast(above));

        // A zero scale leaves no area and cannot be inverted to map the point back, yet the
        // raycast must still answer with a miss.
        bar.transform.localScale = new Vector3(0, 0, 1);
        Assert.Null(ui.Ui.Raycast(ui.Pixel(Vector2.Zero)));
    }
}
