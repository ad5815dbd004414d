/*
 * Lists the values a CurvePlatform's platformType can take, NORMAL being the default.
 */
namespace com.qev.BezierCurve_raw;

public enum PlatformType
{
    NORMAL = 0,
    ICE = 1,
}
