using Rollway.Engine;

namespace com.qev.game;

/// <summary>Marks ground that kills the ball after it has stayed on it for a while; the ball keeps the time.</summary>
public class RestartGround : Behaviour
{
}
