/*
 * Turns small distance formulas into square sprites, each drawn when its property is first read
 * and held in a Lazy from then on. For a white sign, White takes each pixel through At into the -1
 * to 1 square, asks the sign's shape method for the distance to its outline, and lets Coverage
 * turn that into alpha. Shapes are joined by taking the smaller of two distances and cut out by
 * taking the larger with one of them negated. NoBallPixel uses the same helpers but layers its own
 * colours.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace com.qev.game;

/// <summary>
/// The buttons' icons, drawn in code as smooth-edged shapes: white signs that take the colour of their image (play,
/// next, retry, settings, music, sound, vibration) and the coloured no-balls sign. Made once per process.
/// </summary>
public static class UiIcons
{
    /// <summary>
    /// Side of the sprites in pixels. At and the pixel width given to Coverage both derive from it,
    /// so a new value changes the sharpness and not the proportions.
    /// </summary>
    private const int Size = 96;

    /// <summary>
    /// Lazy runs its factory once even when threads race for it; a factory that throws has its
    /// exception kept and thrown again at later reads.
    /// </summary>
    private static readonly Lazy<Sprite> PlaySign = new(() => White("Icon_Play", Play));
    private static readonly Lazy<Sprite> NextSign = new(() => White("Icon_Next", Next));
    private static readonly Lazy<Sprite> RetrySign = new(() => White("Icon_Retry", Retry));
    private static readonly Lazy<Sprite> GearSign = new(() => White("Icon_Settings", Gear));
    private static readonly Lazy<Sprite> MusicSign = new(() => White("Icon_Music", Music));
    private static readonly Lazy<Sprite> SoundSign = new(() => White("Icon_Sound", Speaker));
    private static readonly Lazy<Sprite> VibrationSign = new(() => White("Icon_Vibration", Phone));
    private static readonly Lazy<Sprite> SkinsSign = new(() => White("Icon_Skins", Skins));
    private static readonly Lazy<Sprite> NoBallSign = new(() => Sprite.Generate("Icon_NoBall", Size, Size, NoBallPixel));

    public static Sprite PlayIcon => PlaySign.Value;

    public static Sprite NextIcon => NextSign.Value;

    public static Sprite RetryIcon => RetrySign.Value;

    public static Sprite SettingsIcon => GearSign.Value;

    public static Sprite MusicIcon => MusicSign.Value;

    public static Sprite SoundIcon => SoundSign.Value;

    public static Sprite VibrationIcon => VibrationSign.Value;

    /// <summary>A ball with a band round it and a sparkle: the ball's looks, for the way to the skins.</summary>
    public static Sprite SkinsIcon => SkinsSign.Value;

    /// <summary>An orange ball struck through by a red cross.</summary>
    public static Sprite NoBallIcon => NoBallSign.Value;

    // Signed distances in a square from -1 to 1, y up: negative inside.
    private static float Play(Vector2 p) => Polygon(p, new(-0.55f, -0.72f), new(0.75f, 0f), new(-0.55f, 0.72f)) - 0.06f;

    /// <summary>
    /// The shaft's round end at x = 0.52 is hidden inside the head. Subtracting 0.04 from the
    /// polygon's distance moves its outline outwards by that much and rounds its corners.
    /// </summary>
    private static float Next(Vector2 p)
        => MathF.Min(Segment(p, new(-0.75f, 0f), new(0.35f, 0f), 0.17f), Polygon(p, new(0.05f, -0.62f), new(0.85f, 0f), new(0.05f, 0.62f)) - 0.04f);

    private static float Retry(Vector2 p)
    {
        // Three quarters of a ring, open at the top right, and the arrow head at its open end pointing along it.
        float angle = MathF.Atan2(p.Y, p.X);
        float ring = MathF.Abs(p.Length() - 0.6f) - 0.15f;
        // Radians, about 9 to 77 degrees. Inside the gap the distance becomes float.MaxValue,
        // which Coverage turns into 0 and which loses to the head in the final Min.
        bool inGap = angle > 0.15f && angle < 1.35f;
        float arc = inGap ? float.MaxValue : ring;
        var end = new Vector2(MathF.Cos(1.35f), MathF.Sin(1.35f)) * 0.6f;
        var along = new Vector2(MathF.Sin(1.35f), -MathF.Cos(1.35f));
        var side = new Vector2(MathF.Cos(1.35f), MathF.Sin(1.35f));
        float head = Polygon(p, end - side * 0.34f, end + along * 0.05f - side * 0f + side * 0.34f, end - along * 0.42f) - 0.02f;
        return MathF.Min(arc, head);
    }

    private static float Gear(Vector2 p)
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        // Eight teeth: the rim's radius rises on each tooth, with soft flanks.
        float tooth = MathF.Cos(angle * 8f);
        // Comes to 0.72 plus or minus 0.1, so the rim runs from 0.62 between teeth to 0.82 on
        // them. The factor 2.2 with the clamp flattens tops and valleys and leaves a slope
        // between.
        float rim = 0.62f + 0.2f * Math.Clamp(tooth * 2.2f, -1f, 1f) * 0.5f + 0.1f;
        // The second term cuts the hub hole of radius 0.26.
        return MathF.Max(r - rim, 0.26f - r);
    }

    private static float Music(Vector2 p)
    {
        float heads = MathF.Min(Ellipse(p, new(-0.42f, -0.52f), new(0.26f, 0.2f)), Ellipse(p, new(0.48f, -0.36f), new(0.26f, 0.2f)));
        float stems = MathF.Min(Segment(p, new(-0.2f, -0.5f), new(-0.2f, 0.62f), 0.07f), Segment(p, new(0.7f, -0.34f), new(0.7f, 0.78f), 0.07f));
        float beam = Segment(p, new(-0.2f, 0.62f), new(0.7f, 0.78f), 0.13f);
        return MathF.Min(heads, MathF.Min(stems, beam));
    }

    private static float Speaker(Vector2 p)
    {
        float body = Polygon(p, new(-0.8f, -0.26f), new(-0.45f, -0.26f), new(-0.02f, -0.66f), new(-0.02f, 0.66f), new(-0.45f, 0.26f), new(-0.8f, 0.26f)) - 0.03f;
        var q = p - new Vector2(0.02f, 0f);
        float angle = MathF.Atan2(q.Y, q.X);
        float waves = float.MaxValue;
        // Limits the two rings, of radius 0.38 and 0.7, to arcs of about 46 degrees above and
        // below the x axis.
        if (MathF.Abs(angle) < 0.8f)
        {
            waves = MathF.Min(MathF.Abs(q.Length() - 0.38f) - 0.07f, MathF.Abs(q.Length() - 0.7f) - 0.07f);
        }

        return MathF.Min(body, waves);
    }

    private static float Phone(Vector2 p)
    {
        float outer = Box(p, Vector2.Zero, new(0.3f, 0.62f), 0.12f);
        float inner = Box(p, new(0f, 0.02f), new(0.18f, 0.46f), 0.04f);
        // Cuts the screen out of the body, leaving a frame that is thicker at the bottom (0.18)
        // than at the top (0.14) because the screen sits 0.02 up.
        float phone = MathF.Max(outer, -inner);
        float waves = float.MaxValue;
        for (int s = -1; s <= 1; s += 2)
        {
            waves = MathF.Min(waves, Segment(p, new(s * 0.5f, -0.3f), new(s * 0.5f, 0.3f), 0.06f));
            waves = MathF.Min(waves, Segment(p, new(s * 0.7f, -0.18f), new(s * 0.7f, 0.18f), 0.06f));
        }

        return MathF.Min(phone, waves);
    }

    private static float Skins(Vector2 p)
    {
        var c = p - new Vector2(-0.1f, -0.1f);
        float ball = c.Length() - 0.68f;
        float band = MathF.Abs(c.Y + 0.35f * c.X) - 0.1f;
        float sparkle = MathF.Min(Segment(p, new(0.72f, 0.5f), new(0.72f, 0.94f), 0.05f), Segment(p, new(0.5f, 0.72f), new(0.94f, 0.72f), 0.05f));
        // The band is a transparent slanted stripe cut from the ball; the sparkle is joined
        // afterwards so the cut cannot touch it.
        return MathF.Min(MathF.Max(ball, -band), sparkle);
    }

    private static (byte, byte, byte, byte) NoBallPixel(int x, int y)
    {
        var p = At(x, y);
        float px = 2f / Size;
        float ball = p.Length() - 0.84f;
        float cross = MathF.Min(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.085f), Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f), 0.085f));
        float crossRim = cross - 0.06f;
        float ballA = Coverage(ball, px), rimA = Coverage(crossRim, px), crossA = Coverage(cross, px);

        // The ball: orange, lit from the top left, with a pale rim and a stripe; then the cross in red over a white rim.
        float light = 0.8f + 0.25f * Math.Clamp(-(p.X + p.Y) * 0.7f, -1f, 1f);
        var ballColour = new Vector3(0.98f, 0.52f, 0.16f) * light;
        if (MathF.Abs(p.Y + 0.15f * p.X) < 0.12f)
        {
            ballColour = Vector3.Lerp(ballColour, new Vector3(1f, 0.85f, 0.45f), 0.85f);
        }

        // From here the colour is premultiplied by alpha, so each Lerp lays the next layer over
        // the last without a dark fringe at soft edges.
        var colour = ballColour * ballA;
        float alpha = ballA;
        colour = Vector3.Lerp(colour, Vector3.One, rimA);
        alpha = MathF.Max(alpha, rimA);
        colour = Vector3.Lerp(colour, new Vector3(0.92f, 0.2f, 0.24f), crossA);
        alpha = MathF.Max(alpha, crossA);
        // Back to plain colour for the sprite; fully transparent pixels skip the division by zero.
        var c = alpha > 0f ? colour / alpha : Vector3.Zero;
        return (Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(alpha));
    }

    /// <summary>
    /// Colour stays white even where alpha is 0; only alpha carries the shape.
    /// </summary>
    private static Sprite White(string name, Func<Vector2, float> shape)
        => Sprite.Generate(name, Size, Size, (x, y) => (255, 255, 255, Byte(Coverage(shape(At(x, y)), 2f / Size))));

    // Rows run from the top; shapes are written with y up.
    private static Vector2 At(int x, int y) => new((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);

    /// <summary>
    /// Spreads the edge over one pixel: half a pixel inside gives 1, on the outline 0.5, half a
    /// pixel outside 0.
    /// </summary>
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    /// <summary>
    /// The clamp matters: the ball's light reaches 1.05, so its red can be 1.03, which rounds to
    /// 262 and would wrap in a plain cast.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // The clamp keeps the nearest point between the ends, which makes them round. The ends
        // must differ, or this divides zero by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length() - halfWidth;
    }

    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        // Exact on the outline but approximate away from it: with radii 0.26 and 0.2, a point 0.1
        // beyond the long end gives about 0.077.
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        // The half size includes the rounded corners, so the radius must not exceed its smaller
        // side. For the phone's body at (0.4, 0), q is (0.22, -0.5) and the result 0.22 - 0.12 =
        // 0.1.
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // Distance to a convex or simple polygon: negative inside.
    private static float Polygon(Vector2 p, params Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        // j trails i by one, starting at the last corner, so the closing edge is covered too.
        // Neighbouring corners must differ; winding does not matter.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Counts edges crossed by a ray towards +x; an odd count means inside. The first test
            // also rules out level edges before the division, and counts a corner on the ray once:
            // from (0, 0) in Play, only one of the two edges meeting at (0.75, 0) toggles.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }
}
