using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// The one place where a canvas is fitted to a window. Canvas units map to window pixels as
/// <c>pixel = Offset + unit * Scale</c>, both with a bottom-left origin and y up.
/// </summary>
/// <param name="Scale">Window pixels per canvas unit.</param>
/// <param name="CanvasSize">The canvas in canvas units; the reference size, grown along one axis in expand mode.</param>
/// <param name="Offset">Window pixel of the canvas's bottom-left corner.</param>
public readonly record struct CanvasScaling(float Scale, Vector2 CanvasSize, Vector2 Offset)
{
    /// <summary>The portrait layout the game's screens are authored in.</summary>
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    public static CanvasScaling Compute(CanvasScaleMode mode, Vector2 reference, Vector2 window)
    {
        if (!(reference.X > 0f) || !(reference.Y > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(reference), reference, "The reference resolution must be positive.");
        }

        // A minimised window reports 0 x 0; keep a usable scale so layout and hit tests stay finite.
        var w = new Vector2(MathF.Max(window.X, 1f), MathF.Max(window.Y, 1f));
        float scale = MathF.Min(w.X / reference.X, w.Y / reference.Y);
        if (mode == CanvasScaleMode.Expand)
        {
            return new CanvasScaling(scale, w / scale, Vector2.Zero);
        }

        return new CanvasScaling(scale, reference, (w - reference * scale) * 0.5f);
    }

    /// <summary>Window pixel (bottom-left origin) to canvas units.</summary>
    public Vector2 WindowToCanvas(Vector2 pixel) => (pixel - Offset) / Scale;

    public Vector2 CanvasToWindow(Vector2 unit) => Offset + unit * Scale;
}
