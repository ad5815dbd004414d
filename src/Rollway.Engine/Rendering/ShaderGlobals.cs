using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// Keywords and parameters every material sees (a material's own parameter of the same name wins), such as the
/// ground switches "WATER"/"WATER_OFF" and "LAVA"/"LAVA_OFF" and the colour "_WaterSimpleColor".
/// </summary>
public sealed class ShaderGlobals
{
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> colors = new(StringComparer.Ordinal);

    internal ShaderGlobals()
    {
    }

    /// <summary>Increases with every change.</summary>
    public int Revision { get; private set; }

    public IReadOnlyCollection<string> Keywords => keywords;

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(keyword);
        if (keywords.Add(keyword))
        {
            Revision++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (keywords.Remove(keyword))
        {
            Revision++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
        Revision++;
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        colors[name] = value;
        Revision++;
    }

    public Vector4 GetColor(string name) => colors.GetValueOrDefault(name);

    public bool HasColor(string name) => colors.ContainsKey(name);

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
