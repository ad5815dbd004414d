namespace Rollway.Engine.UI;

/// <summary>A key of a <see cref="KeyframeCurve"/>: time in seconds, value, and the slopes arriving and leaving.</summary>
public readonly record struct CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f);
