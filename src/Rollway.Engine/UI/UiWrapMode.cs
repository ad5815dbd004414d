namespace Rollway.Engine.UI;

public enum UiWrapMode
{
    /// <summary>Play once, hold the last pose and stop.</summary>
    Once,
    Loop,
    PingPong,

    /// <summary>Play once and hold the last pose, still counted as playing.</summary>
    ClampForever,
}
