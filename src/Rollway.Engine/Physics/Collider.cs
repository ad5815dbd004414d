namespace Rollway.Engine.Physics;

/// <summary>A collision shape on an object; the physics world gives it a body while it is enabled and active.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool isTrigger { get; set; }
}
