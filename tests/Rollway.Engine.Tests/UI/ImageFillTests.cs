/*
 * Checks the geometry of partly filled images in a unit square whose origin is the bottom left.
 * Linear fills are compared as cropped rectangles, radial fills as a fan of points checked by area
 * and by where its last point lands. The last test goes through an Image to see the amount clamped
 * and applied.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Origin 1 fills from the far side, so 0.3 starts at 1 - 0.3 = 0.7. Amounts outside 0 to 1 are
    /// clamped: 1.7 fills all, -2 leaves zero width at full height.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, -2f, 0f, 0f, 0f, 1f)]
    public void Linear_fills_crop_from_their_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var r = ImageFill.LinearRect(method, origin, amount);
        Assert.Equal(new UiRect(x, y, w, h), r with { x = MathF.Round(r.x, 5), y = MathF.Round(r.y, 5) });
    }

    /// <summary>
    /// The amount is a share of the turn, which equals the share of the area only at multiples of
    /// an eighth, where the hand meets a corner or an edge's middle.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0, true)]
    [InlineData(0.25f, 0, true)]
    [InlineData(0.5f, 1, false)]
    [InlineData(0.75f, 2, true)]
    [InlineData(0.875f, 3, false)]
    [InlineData(1f, 0, true)]
    public void Radial_fills_at_eighths_cover_that_share_of_the_square(float amount, int origin, bool clockwise)
    {
        var fan = ImageFill.RadialFan(amount, origin, clockwise);
        Assert.Equal(amount, ImageFill.FanArea(fan), 4);
    }

    /// <summary>
    /// Origins 0 to 3 start at the middle of the bottom, right, top and left edges.
    /// </summary>
    [Theory]
    // origin, clockwise, amount -> where the hand ends
    [InlineData(0, true, 0.25f, 0f, 0.5f)]
    [InlineData(0, false, 0.25f, 1f, 0.5f)]
    [InlineData(2, true, 0.25f, 1f, 0.5f)]
    [InlineData(1, true, 0.5f, 0f, 0.5f)]
    [InlineData(3, true, 0.125f, 0f, 1f)]
    public void The_radial_hand_turns_from_its_origin_in_the_asked_direction(int origin, bool clockwise, float amount, float endX, float endY)
    {
        var fan = ImageFill.RadialFan(amount, origin, clockwise);
        // The fan starts at the square's centre and ends at the hand's tip.
        UiScene.Near(new Vector2(endX, endY), fan[^1], 1e-4f);
        UiScene.Near(new Vector2(0.5f, 0.5f), fan[0]);
    }

    [Fact]
    public void An_empty_radial_fill_draws_nothing_and_the_fill_amount_is_clamped()
    {
        Assert.Empty(ImageFill.RadialFan(0f, 0, true));
        using var ui = new UiScene();
        var img = ui.ImageAt("Bar", Vector2.Zero, new Vector2(100, 10));
        img.fillAmount = 3f;
        Assert.Equal(1f, img.fillAmount);
        // NaN passes through an ordinary clamp unchanged, so it needs its own way to 0.
        img.fillAmount = float.NaN;
        Assert.Equal(0f, img.fillAmount);
        img.type = ImageType.Filled;
        img.fillAmount = 0.4f;
        Assert.Equal(0.4f, img.visibleRect.width, 5);
    }
}
