using Rollway.Engine;

namespace com.qev.BezierCurve_raw;

/// <summary>
/// A piece of track whose mesh carries the track frame of every vertex in its second texture channel. It tells the
/// ball what surface it is on and lets the camera follow the track's direction.
/// </summary>
public class CurvePlatform : Behaviour
{
    /// <summary>The piece may steer the camera.</summary>
    public bool useDirectionRotation = true;

    /// <summary>Use the piece's own orientation instead of the baked per-vertex frames.</summary>
    public bool useDirectionOnlyForward;

    /// <summary>Extra turn of the track frame about its up axis, in degrees.</summary>
    public float directionRotation;

    public PlatformType platformType;

    /// <summary>Only the first entry is consulted (for <see cref="PlatformShape.isFence"/>); a platform must have one.</summary>
    public List<PlatformShape> platformShapes = [];

    public List<Transform> platformShapeTransforms = [];

    private bool reportedNoShape;

    /// <summary>Whether the piece is a fence; a platform without a shape is a content error, reported and read as no fence.</summary>
    public bool IsFence
    {
        get
        {
            if (platformShapes.Count == 0)
            {
                // Read on every ground contact: one report per platform says it, a report per physics step floods.
                if (!reportedNoShape)
                {
                    reportedNoShape = true;
                    Log.Error($"Curve platform '{Name}' has no platform shape.");
                }

                return false;
            }

            return platformShapes[0].isFence;
        }
    }
}
