namespace com.qev.BezierCurve_raw;

/// <summary>Shared data of a kind of platform piece; fences are the side walls of a track.</summary>
public sealed class PlatformShape
{
    public bool isFence;
}
