using Rollway.Engine;

namespace com.qev.game;

/// <summary>One fragment of the burst or sliced ball; zones and loose props ignore it.</summary>
public class SliceExplodeBallPart : Behaviour
{
}
