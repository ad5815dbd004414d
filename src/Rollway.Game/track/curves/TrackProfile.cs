using System.Numerics;

namespace com.qev.BezierCurve_raw;

/// <summary>The cross-sections a curve is extruded with: a flat road, a road between fences, a half-pipe.</summary>
public sealed class TrackProfile(string name, IReadOnlyList<ProfilePart> parts)
{
    public static readonly Vector4 RoadColor = new(0.58f, 0.52f, 0.98f, 1f);
    public static readonly Vector4 FenceColor = new(1f, 0.42f, 0.3f, 1f);

    /// <summary>An icy road: pale blue-white, so it reads as slippery before the ball is on it.</summary>
    public static readonly Vector4 IceColor = new(0.52f, 0.78f, 0.98f, 1f);

    /// <summary>The frosted fences along an icy road, whiter than the ice between them.</summary>
    public static readonly Vector4 FrostColor = new(0.9f, 0.96f, 1f, 1f);

    public string Name { get; } = name;

    public IReadOnlyList<ProfilePart> Parts { get; } = parts;

    /// <summary>
    /// A body under the road slab that only shows (no platform, no collider): it gives the road a toy's chunky
    /// thickness, drawn in the underside colour. None for a half-pipe.
    /// </summary>
    public ProfilePart? Keel { get; init; }

    /// <summary>The same cross-section in the colours of a surface: ice recolours the road and frosts its fences.</summary>
    public TrackProfile ForSurface(PlatformType surface)
    {
        if (surface != PlatformType.ICE)
        {
            return this;
        }

        return new TrackProfile(Name, [.. Parts.Select(p => new ProfilePart(p.Name, p.Points, p.IsFence, p.IsFence ? FrostColor : IceColor, p.RoadFirst, p.RoadLast))])
        {
            Keel = Keel == null ? null : new ProfilePart(Keel.Name, Keel.Points, isFence: false, IceColor, keel: true),
        };
    }

    /// <summary>A road slab: top, sides and bottom.</summary>
    public static TrackProfile FlatRoad(float width, float thickness = 0.3f)
    {
        float r = width / 2;
        return new TrackProfile("road", [Slab(r, thickness)]) { Keel = KeelUnder(r, thickness) };
    }

    /// <summary>A road slab with a fence on each side, standing on the road's edges.</summary>
    public static TrackProfile FencedRoad(float width, float fenceHeight = 0.6f, float fenceThickness = 0.15f, float thickness = 0.3f)
    {
        float r = width / 2, t = fenceThickness, h = fenceHeight;
        var right = new ProfilePart("fence right", [new(r + t, 0), new(r + t, h), new(r, h), new(r, 0)], isFence: true, FenceColor);
        var left = new ProfilePart("fence left", [new(-r, 0), new(-r, h), new(-r - t, h), new(-r - t, 0)], isFence: true, FenceColor);
        return new TrackProfile("fenced road", [Slab(r, thickness), right, left]) { Keel = KeelUnder(r, thickness) };
    }

    /// <summary>A half-pipe: a semicircular trough of the given radius, its rims at the height of the radius.</summary>
    public static TrackProfile HalfPipe(float radius, int segments = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 2);
        var points = new List<Vector2>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            // From the right rim down through the bottom to the left rim.
            float a = MathF.PI / 2 - MathF.PI * i / segments;
            points.Add(new Vector2(radius * MathF.Sin(a), radius - radius * MathF.Cos(a)));
        }

        return new TrackProfile("half-pipe", [new ProfilePart("pipe", points, isFence: false, RoadColor, 0, segments - 1)]);
    }

    /// <summary>How far the keel reaches below the slab, in metres.</summary>
    public const float KeelDepth = 0.45f;

    // A trapezoid tucked under the slab, narrowing downwards; its top is hidden against the slab's underside.
    private static ProfilePart KeelUnder(float r, float thickness)
    {
        float inset = MathF.Min(0.08f, r * 0.1f), taper = MathF.Min(0.45f, r * 0.3f), y = -thickness + 0.01f;
        return new("keel", [new(-r + inset, y), new(-r + taper, -thickness - KeelDepth), new(r - taper, -thickness - KeelDepth), new(r - inset, y)], isFence: false, RoadColor, keel: true);
    }

    private static ProfilePart Slab(float r, float thickness)
        => new("road", [new(r, -thickness), new(r, 0), new(-r, 0), new(-r, -thickness), new(r, -thickness)], isFence: false, RoadColor, roadFirst: 1, roadLast: 1);
}
