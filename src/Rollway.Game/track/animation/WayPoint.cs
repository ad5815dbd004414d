using System.Numerics;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>A named spot in the level that other parts aim at or travel to.</summary>
public class WayPoint : Behaviour
{
    public Vector3 position => transform.position;
}
