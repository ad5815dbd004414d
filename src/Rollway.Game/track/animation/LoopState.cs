namespace com.qev.game;

/// <summary>How an <see cref="AutoAnimation"/>'s clock wraps at the end of its steps.</summary>
public enum LoopState
{
    Loop = 0,
    PingPong = 1,
    Once = 2,
}
