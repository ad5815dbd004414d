using Rollway.Engine;

namespace com.qev.game;

/// <summary>A fan's push zone inside a tube; detection zones leave the bodies that carry it alone.</summary>
public class FanOnTubeZone : Behaviour
{
}
