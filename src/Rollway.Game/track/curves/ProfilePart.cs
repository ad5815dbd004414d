using System.Numerics;

namespace com.qev.BezierCurve_raw;

/// <summary>
/// One piece of a track's cross-section: a polyline of (lateral, height) points, lateral positive to the track's
/// right. Each polyline step becomes a strip along the track whose front face is on the left of the step seen along
/// the track (so a road top runs from its right edge to its left edge, a wall from top to bottom on the side it faces).
/// Fences are their own pieces so the ball can tell a fence from the road. The steps from <c>roadFirst</c> to
/// <c>roadLast</c> are the riding surface (drawn tiled, with kerbs at its two ends); none when <c>roadLast</c> is
/// below <c>roadFirst</c>. A keel is a body that only shows, drawn all in the underside colour.
/// </summary>
public sealed class ProfilePart(string name, IReadOnlyList<Vector2> points, bool isFence, Vector4 color, int roadFirst = 0, int roadLast = -1, bool keel = false)
{
    public string Name { get; } = name;

    public IReadOnlyList<Vector2> Points { get; } = points.Count >= 2 ? points : throw new ArgumentException("A profile part needs at least two points.", nameof(points));

    public bool IsFence { get; } = isFence;

    /// <summary>Vertex colour of the part, components 0..1.</summary>
    public Vector4 Color { get; } = color;

    /// <summary>The first polyline step of the riding surface.</summary>
    public int RoadFirst { get; } = roadLast < roadFirst || (roadFirst >= 0 && roadLast < points.Count - 1) ? roadFirst
        : throw new ArgumentOutOfRangeException(nameof(roadLast), $"The riding surface's steps {roadFirst}..{roadLast} must lie within the part's {points.Count - 1} steps.");

    /// <summary>The last polyline step of the riding surface; below <see cref="RoadFirst"/> when the part has none.</summary>
    public int RoadLast { get; } = roadLast;

    public bool HasRoad => RoadLast >= RoadFirst;

    public bool IsKeel { get; } = keel;
}
