namespace Rollway.Engine.UI;

/// <summary>
/// A value over time through keys, with cubic Hermite segments shaped by the key tangents; an infinite tangent
/// holds the value until the next key. Before the first key and after the last the end values hold.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly List<CurveKey> keys = [];

    public KeyframeCurve(params CurveKey[] keys)
    {
        foreach (var k in keys)
        {
            AddKey(k);
        }
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public float Duration => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>Adds a key in time order; a key at the same time as an existing one replaces it.</summary>
    public void AddKey(CurveKey key)
    {
        int i = keys.FindIndex(k => k.time >= key.time);
        if (i < 0)
        {
            keys.Add(key);
        }
        else if (keys[i].time == key.time)
        {
            keys[i] = key;
        }
        else
        {
            keys.Insert(i, key);
        }
    }

    public float Evaluate(float t)
    {
        if (keys.Count == 0)
        {
            return 0f;
        }

        if (t <= keys[0].time)
        {
            return keys[0].value;
        }

        if (t >= keys[^1].time)
        {
            return keys[^1].value;
        }

        int hi = 1;
        while (keys[hi].time < t)
        {
            hi++;
        }

        var a = keys[hi - 1];
        var b = keys[hi];
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent) || dt <= 0f)
        {
            return a.value;
        }

        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * dt * a.outTangent
            + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * dt * b.inTangent;
    }

    /// <summary>The value of the last key at or before t (for on/off tracks).</summary>
    public float EvaluateStep(float t)
    {
        if (keys.Count == 0)
        {
            return 0f;
        }

        float v = keys[0].value;
        foreach (var k in keys)
        {
            if (k.time > t)
            {
                break;
            }

            v = k.value;
        }

        return v;
    }

    public static KeyframeCurve Constant(float value) => new(new CurveKey(0f, value));

    public static KeyframeCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new KeyframeCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>Starts and ends at rest (flat tangents).</summary>
    public static KeyframeCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>Holds each value until the next key.</summary>
    public static KeyframeCurve Steps(params (float Time, float Value)[] points)
    {
        var c = new KeyframeCurve();
        foreach (var (t, v) in points)
        {
            c.AddKey(new CurveKey(t, v, float.PositiveInfinity, float.PositiveInfinity));
        }

        return c;
    }
}
