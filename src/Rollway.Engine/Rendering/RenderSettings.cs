using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// The scene's lighting environment: ambient light, linear fog and the sky. The fog distances and colour are also
/// published as the global shader parameters "_FogStart", "_FogEnd" and "_FogColor".
/// </summary>
public sealed class RenderSettings
{
    public const string FogStartParameter = "_FogStart";
    public const string FogEndParameter = "_FogEnd";
    public const string FogColorParameter = "_FogColor";

    /// <summary>The sky material's rotation about the vertical axis, in degrees.</summary>
    public const string SkyRotationParameter = "_Rotation";

    private readonly ShaderGlobals globals;
    private float fogStart;
    private float fogEnd = 300f;
    private Vector4 fogColour = new(0.5f, 0.5f, 0.5f, 1f);

    internal RenderSettings(ShaderGlobals globals)
    {
        this.globals = globals;
        Publish();
    }

    /// <summary>The light every surface gets regardless of the sun.</summary>
    public Vector4 ambientLight { get; set; } = new(0.4f, 0.42f, 0.48f, 1f);

    public bool fog { get; set; } = true;

    public Vector4 fogColor
    {
        get => fogColour;
        set
        {
            fogColour = value;
            Publish();
        }
    }

    /// <summary>Where the fog starts, in world units from the camera (may be negative: fog from the first metre).</summary>
    public float fogStartDistance
    {
        get => fogStart;
        set
        {
            fogStart = value;
            Publish();
        }
    }

    public float fogEndDistance
    {
        get => fogEnd;
        set
        {
            fogEnd = value;
            Publish();
        }
    }

    /// <summary>The sky drawn behind everything by cameras that clear to the sky; null shows the background colour.</summary>
    public Material? skybox { get; set; }

    /// <summary>
    /// How much of a surface's own colour survives the fog at <paramref name="distance"/>: 1 before the start, 0
    /// from the end, linear between. With the fog off, or a range that is empty, there is no fog.
    /// </summary>
    public float FogFactor(float distance)
    {
        if (!fog || fogEnd <= fogStart)
        {
            return 1f;
        }

        return Math.Clamp((fogEnd - distance) / (fogEnd - fogStart), 0f, 1f);
    }

    /// <summary>The colour a surface of <paramref name="color"/> shows at <paramref name="distance"/> through the fog.</summary>
    public Vector4 ApplyFog(Vector4 color, float distance)
    {
        float f = FogFactor(distance);
        var rgb = Vector3.Lerp(new Vector3(fogColour.X, fogColour.Y, fogColour.Z), new Vector3(color.X, color.Y, color.Z), f);
        return new Vector4(rgb, color.W);
    }

    private void Publish()
    {
        globals.SetFloat(FogStartParameter, fogStart);
        globals.SetFloat(FogEndParameter, fogEnd);
        globals.SetColor(FogColorParameter, fogColour);
    }
}
