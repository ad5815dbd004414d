namespace Rollway.Engine.Content;

/// <summary>
/// The values a numeric field (or the length of a list field) accepts from content. The loader refuses anything outside, naming the file and the
/// field, so a value the code cannot work with (a mesh spacing of 0) never reaches the frame that would fail on it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double minimum, double maximum) : Attribute
{
    public double Minimum { get; } = minimum;

    public double Maximum { get; } = maximum;

    /// <summary>Whether the minimum itself is refused (a spacing must be above 0, not 0).</summary>
    public bool MinimumExcluded { get; init; }
}
