using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The configurable trigger zone of the track. This holds its checkpoint and restart roles and its speed-zero
/// events, which the ball reads; the zone's reactions to what enters it join it with the rest of its roles.
/// </summary>
public class DetectionZone : Behaviour
{
    /// <summary>The level's first checkpoint: the ball starts here.</summary>
    public bool checkPointFirst;

    /// <summary>A checkpoint the ball restarts at after a fall.</summary>
    public bool checkPoint;

    /// <summary>A death zone that restarts the run.</summary>
    public bool restartLevel;

    /// <summary>Raised when a speed-zero hold has brought the ball to rest on the zone.</summary>
    public SceneEvent speedZeroTrigger = new();

    /// <summary>Raised when a form change ends a speed-zero hold.</summary>
    public SceneEvent speedZeroCompleteTrigger = new();

    /// <summary>Restarts the run after a delay, as a death would (the ball stayed too long on killing ground).</summary>
    public virtual void RestartGround(float wait)
    {
    }

    /// <summary>Returns the zone to its state at level start.</summary>
    public virtual void DetectionZoneReset()
    {
    }
}
