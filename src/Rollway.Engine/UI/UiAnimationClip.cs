/*
 * Holds one animation's tracks and events as plain mutable data, which UiAnimator reads while it
 * plays or poses the clip. Add and AddEvent return the clip itself, so a whole clip can be built
 * in one chained expression.
 */
namespace Rollway.Engine.UI;

/// <summary>A named UI animation: keyframe tracks over positions, scales, rotation, alpha and active flags, and events.</summary>
public sealed class UiAnimationClip
{
    /// <summary>
    /// Null until Length is set; from then on the set value wins over the computed one.
    /// </summary>
    private float? explicitLength;

    public UiAnimationClip(string name, UiWrapMode wrapMode = UiWrapMode.Once)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public UiWrapMode WrapMode { get; set; }

    public List<UiAnimationTrack> Tracks { get; } = [];

    public List<UiAnimationEvent> Events { get; } = [];

    /// <summary>Seconds; by default the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (explicitLength.HasValue)
            {
                return explicitLength.Value;
            }

            // Worked out again on each read, so later additions count: keys ending at 0.5 and an
            // event at 0.8 give 0.8.
            float len = 0f;
            foreach (var t in Tracks)
            {
                len = MathF.Max(len, t.Curve.Duration);
            }

            foreach (var e in Events)
            {
                len = MathF.Max(len, e.Time);
            }

            return len;
        }
        set => explicitLength = value < 0f ? 0f : value;
    }

    public UiAnimationClip Add(string path, UiAnimatedProperty property, KeyframeCurve curve)
    {
        Tracks.Add(new UiAnimationTrack(path, property, curve));
        return this;
    }

    public UiAnimationClip AddEvent(float time, string method, object? argument = null)
    {
        Events.Add(new UiAnimationEvent(time, method, argument));
        return this;
    }
}
