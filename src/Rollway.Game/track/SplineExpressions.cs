namespace com.qev.BezierCurve_raw;

public static class SplineExpressions
{
    /// <summary>The track frame for a collision record, empty when none can be found.</summary>
    public static VertexHitData GetHitData(CollisionData? collision)
    {
        var data = default(VertexHitData);
        data.GetHitData(collision);
        return data;
    }
}
