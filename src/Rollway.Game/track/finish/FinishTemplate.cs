using Rollway.Engine;

namespace com.qev.game;

/// <summary>Marks a finish section of the track, so code and checks can tell the finish run from the road.</summary>
public class FinishTemplate : Behaviour
{
}
