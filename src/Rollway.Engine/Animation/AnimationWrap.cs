namespace Rollway.Engine.Animation;

/// <summary>What a keyframe animation does when it reaches its last key.</summary>
public enum AnimationWrap
{
    /// <summary>Holds the last pose and stops.</summary>
    Once = 0,

    /// <summary>Starts over from the first key.</summary>
    Loop = 1,

    /// <summary>Runs back to the first key, then forward again.</summary>
    PingPong = 2,
}
