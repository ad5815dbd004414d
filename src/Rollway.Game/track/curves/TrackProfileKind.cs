/*
 * Numbers the cross-section kinds; a field left unset is zero, Road.
 */
namespace com.qev.BezierCurve_raw;

public enum TrackProfileKind
{
    Road = 0,
    FencedRoad = 1,
    HalfPipe = 2,
}
