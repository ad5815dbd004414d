using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// Keywords and parameters every material sees (a material's own parameter of the same name wins), such as the
/// ground switches "WATER"/"WATER_OFF" and "LAVA"/"LAVA_OFF" and the colour "_WaterSimpleColor".
/// </summary>
public sealed class ShaderGlobals : ShaderParameters
{
    internal ShaderGlobals()
    {
    }

    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>The float a material sees: its own value if it has one, else the global one, else 0.</summary>
    public float ResolveFloat(Material material, string name)
        => material.HasFloat(name) ? material.GetFloat(name) : GetFloat(name);

    /// <summary>The colour a material sees: its own value if it has one, else the global one, else transparent black.</summary>
    public Vector4 ResolveColor(Material material, string name)
        => material.HasColor(name) ? material.GetColor(name) : GetColor(name);

    /// <summary>A keyword is on for a material when the material or the globals enable it.</summary>
    public bool IsEnabledFor(Material material, string keyword)
        => material.IsKeywordEnabled(keyword) || keywords.Contains(keyword);
}
