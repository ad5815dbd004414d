namespace Rollway.Engine.Physics;

/// <summary>
/// Surface properties of a collider: friction and bounciness, and how they combine with the other surface's. When two
/// colliders touch and their rules differ, the rule that comes later in the order Average, Minimum, Multiply, Maximum
/// wins. A material is shared: changing it affects every collider that uses it from their next new contact on.
/// </summary>
public sealed class PhysicMaterial
{
    private float dynamic = 0.6f;
    private float stat = 0.6f;
    private float bounce;

    /// <summary>A default surface; content files write materials as their fields, which needs this constructor.</summary>
    public PhysicMaterial()
        : this("PhysicMaterial")
    {
    }

    public PhysicMaterial(string name)
    {
        this.name = name;
    }

    public string name { get; set; }

    /// <summary>Friction while sliding, 0 or more (the physics solver uses one coefficient: this one).</summary>
    public float dynamicFriction
    {
        get => dynamic;
        set => dynamic = MathF.Max(0f, value);
    }

    /// <summary>Friction at rest, 0 or more. Kept for content; the solver uses <see cref="dynamicFriction"/>.</summary>
    public float staticFriction
    {
        get => stat;
        set => stat = MathF.Max(0f, value);
    }

    /// <summary>0 (no bounce) to 1 (no energy lost). Bounces only happen above about 1 unit/s of approach speed.</summary>
    public float bounciness
    {
        get => bounce;
        set => bounce = Math.Clamp(value, 0f, 1f);
    }

    public PhysicMaterialCombine frictionCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterialCombine bounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>The surface used by colliders without a material.</summary>
    internal static PhysicMaterial Default { get; } = new("Default");

    internal static float Combine(float a, PhysicMaterialCombine ra, float b, PhysicMaterialCombine rb)
    {
        var rule = (PhysicMaterialCombine)Math.Max((int)ra, (int)rb);
        return rule switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
