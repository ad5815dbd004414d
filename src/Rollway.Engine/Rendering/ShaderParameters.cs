using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// Named float and colour parameters and keywords, as a material and the global shader state both hold them.
/// <see cref="Revision"/> increases with every change, so the platform knows when to upload again.
/// </summary>
public abstract class ShaderParameters
{
    private protected readonly Dictionary<string, float> floats;
    private protected readonly Dictionary<string, Vector4> colors;
    private protected readonly HashSet<string> keywords;

    private protected ShaderParameters()
    {
        floats = new(StringComparer.Ordinal);
        colors = new(StringComparer.Ordinal);
        keywords = new(StringComparer.Ordinal);
    }

    private protected ShaderParameters(ShaderParameters source)
    {
        floats = new(source.floats, StringComparer.Ordinal);
        colors = new(source.colors, StringComparer.Ordinal);
        keywords = new(source.keywords, StringComparer.Ordinal);
    }

    /// <summary>Increases with every change.</summary>
    public int Revision { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vector4> Colors => colors;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
        Changed();
    }

    /// <summary>The float parameter, or 0 when it was never set (an unset shader property reads as zero).</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        colors[name] = value;
        Changed();
    }

    /// <summary>The colour parameter, or transparent black when it was never set.</summary>
    public Vector4 GetColor(string name) => colors.GetValueOrDefault(name);

    public bool HasColor(string name) => colors.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(keyword);
        if (keywords.Add(keyword))
        {
            Changed();
        }
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (keywords.Remove(keyword))
        {
            Changed();
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    private protected void Changed() => Revision++;
}
