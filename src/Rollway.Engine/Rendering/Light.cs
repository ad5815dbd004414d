using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// The sun: a directional light shining along its transform's forward. The renderer uses the first enabled light;
/// it casts shadows unless <see cref="shadows"/> is <see cref="LightShadows.None"/> or the quality settings turn
/// shadows off.
/// </summary>
public sealed class Light : Behaviour
{
    private float strength = 1f;

    public Vector4 color { get; set; } = Vector4.One;

    public float intensity { get; set; } = 1f;

    public LightShadows shadows { get; set; } = LightShadows.Soft;

    /// <summary>How dark the shadows are, 0 (none) to 1 (only ambient light in the shadow).</summary>
    public float shadowStrength
    {
        get => strength;
        set => strength = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The direction the light travels, a unit vector.</summary>
    public Vector3 direction => GameMath.Normalize(transform.forward);

    protected override void OnEnable() => Engine.Graphics.Add(this);

    protected override void OnDisable() => Engine.Graphics.Remove(this);
}
