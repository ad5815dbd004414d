namespace Rollway.Engine.Physics;

/// <summary>What a collision callback receives: the other collider of a touching pair.</summary>
public sealed class Collision
{
    public Collider? collider { get; internal set; }
}
