namespace com.qev.game;

/// <summary>The type an analytics parameter is reported with.</summary>
public enum AnalyticsValueKind
{
    String = 0,
    Int = 1,
    Bool = 2,
}
