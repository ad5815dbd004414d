namespace Rollway.Engine.Physics;

/// <summary>How the friction or bounciness of two touching colliders combine.</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
