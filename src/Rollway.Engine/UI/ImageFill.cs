using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// The geometry of a filled image, in normalised rectangle coordinates (0,0 = bottom-left, 1,1 = top-right). The
/// same numbers crop the picture, so the platform uses them both as positions and as texture coordinates.
/// </summary>
public static class ImageFill
{
    /// <summary>The visible part of a horizontal or vertical fill.</summary>
    public static UiRect LinearRect(FillMethod method, int origin, float amount)
    {
        amount = Clamp01(amount);
        return method switch
        {
            FillMethod.Horizontal => origin == 1 ? new UiRect(1f - amount, 0f, amount, 1f) : new UiRect(0f, 0f, amount, 1f),
            FillMethod.Vertical => origin == 1 ? new UiRect(0f, 1f - amount, 1f, amount) : new UiRect(0f, 0f, 1f, amount),
            _ => throw new ArgumentOutOfRangeException(nameof(method), method, "Only horizontal and vertical fills are rectangles."),
        };
    }

    /// <summary>The most points a radial fan has: the centre, the start edge, four corners and the end edge.</summary>
    public const int MaxFanPoints = 7;

    /// <summary>
    /// The visible part of a radial fill as a fan around the centre: the centre first, then the outline from the
    /// start edge to the end edge in fill order (corners included). The angle grows linearly with the amount, as
    /// a clock hand does; empty for 0, the square's outline for 1.
    /// </summary>
    public static IReadOnlyList<Vector2> RadialFan(float amount, int origin, bool clockwise)
    {
        Span<Vector2> points = stackalloc Vector2[MaxFanPoints];
        return points[..RadialFan(amount, origin, clockwise, points)].ToArray();
    }

    /// <summary>The same fan written into <paramref name="points"/> (room for <see cref="MaxFanPoints"/>); returns how many it has. For drawing every frame.</summary>
    public static int RadialFan(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxFanPoints)
        {
            throw new ArgumentException($"A radial fan needs room for {MaxFanPoints} points; got {points.Length}.", nameof(points));
        }

        amount = Clamp01(amount);
        if (amount <= 0f)
        {
            return 0;
        }

        float start = (origin & 3) switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI,
        };
        float dir = clockwise ? -1f : 1f;
        float sweep = amount * MathF.Tau;
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = EdgePoint(start);

        // Corners sit at 45 degrees plus quarter turns; add those the hand passes, in the order it passes them.
        Span<float> offsets = stackalloc float[4];
        Span<float> angles = stackalloc float[4];
        int passed = 0;
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.PI / 4f + k * MathF.PI / 2f;
            float offset = Wrap((a - start) * dir);
            if (offset > 0f && offset < sweep)
            {
                int j = passed++;
                for (; j > 0 && offsets[j - 1] > offset; j--)
                {
                    offsets[j] = offsets[j - 1];
                    angles[j] = angles[j - 1];
                }

                offsets[j] = offset;
                angles[j] = a;
            }
        }

        for (int i = 0; i < passed; i++)
        {
            points[n++] = EdgePoint(angles[i]);
        }

        points[n++] = EdgePoint(start + dir * sweep);
        return n;
    }

    /// <summary>The area of a fan from <see cref="RadialFan"/>, as a fraction of the rectangle.</summary>
    public static float FanArea(IReadOnlyList<Vector2> fan)
    {
        float area = 0f;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }

        return area;
    }

    // Where a ray from the centre at this angle leaves the unit square.
    private static Vector2 EdgePoint(float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float k = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        var p = new Vector2(0.5f + c * k, 0.5f + s * k);
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    private static float Snap(float v) => MathF.Abs(v) < 1e-5f ? 0f : MathF.Abs(v - 1f) < 1e-5f ? 1f : MathF.Abs(v - 0.5f) < 1e-5f ? 0.5f : v;

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
