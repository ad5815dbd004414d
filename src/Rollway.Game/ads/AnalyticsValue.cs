using System.Globalization;

namespace com.qev.game;

/// <summary>
/// One analytics parameter value: a string (which may be absent), a 32-bit int or a bool. A struct, so filling an
/// event's parameters boxes nothing.
/// </summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    private AnalyticsValue(AnalyticsValueKind kind, string? text, int number)
    {
        Kind = kind;
        Text = text;
        Number = number;
    }

    public AnalyticsValueKind Kind { get; }

    /// <summary>The string value; null for an absent string and for the other kinds.</summary>
    public string? Text { get; }

    /// <summary>The int value, or 1 / 0 for a bool.</summary>
    public int Number { get; }

    public bool Flag => Kind == AnalyticsValueKind.Bool && Number != 0;

    /// <summary>A string value without a value (an unset field of the level record).</summary>
    public bool IsAbsent => Kind == AnalyticsValueKind.String && Text == null;

    public static implicit operator AnalyticsValue(string? text) => new(AnalyticsValueKind.String, text, 0);

    public static implicit operator AnalyticsValue(int number) => new(AnalyticsValueKind.Int, null, number);

    public static implicit operator AnalyticsValue(bool flag) => new(AnalyticsValueKind.Bool, null, flag ? 1 : 0);

    public static bool operator ==(AnalyticsValue a, AnalyticsValue b) => a.Equals(b);

    public static bool operator !=(AnalyticsValue a, AnalyticsValue b) => !a.Equals(b);

    /// <summary>The text the event log shows: "True"/"False" for a bool, nothing for an absent string.</summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Int => Number.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Bool => Flag ? "True" : "False",
        _ => Text ?? "",
    };

    public bool Equals(AnalyticsValue other)
        => Kind == other.Kind && Number == other.Number && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AnalyticsValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Number, Text);
}
