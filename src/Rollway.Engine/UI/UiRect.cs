using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>An axis-aligned rectangle in a UI element's local space (y up): its minimum corner and its size.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMin => x;

    public float yMin => y;

    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 min => new(x, y);

    public Vector2 max => new(xMax, yMax);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Inclusive of the edges, so a point exactly on a shared border belongs to both neighbours.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    /// <summary>The point at normalised coordinates (0,0 = bottom-left, 1,1 = top-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(x + width * normalized.X, y + height * normalized.Y);
}
