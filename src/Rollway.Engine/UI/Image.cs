using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// A coloured (optionally textured) rectangle, with rounded corners and an outline if asked, and an optional fill:
/// horizontal, vertical or radial, from a chosen origin, for progress bars and timers.
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    /// <summary>The picture, tinted by the colour; none draws the plain colour.</summary>
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/>.</summary>
    public int fillOrigin;

    /// <summary>Radial fills only: the direction the hand turns, as seen on the screen.</summary>
    public bool fillClockwise = true;

    /// <summary>Corner radius in canvas units; 0 gives sharp corners.</summary>
    public float cornerRadius;

    /// <summary>Width in canvas units of a border drawn inside the edge; 0 draws none.</summary>
    public float outlineWidth;

    public Vector4 outlineColor = new(0f, 0f, 0f, 1f);

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The visible part of a horizontal or vertical fill in normalised coordinates (the whole for a simple image).</summary>
    public UiRect visibleRect
        => type == ImageType.Filled && fillMethod != FillMethod.Radial360
            ? ImageFill.LinearRect(fillMethod, fillOrigin, fill)
            : new UiRect(0f, 0f, 1f, 1f);
}
