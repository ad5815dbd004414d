using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name (see <see cref="ShaderNames"/>), a main colour and texture, named float,
/// colour and texture parameters, and keywords that switch shader features. Plain data: the platform reads it when
/// it draws, and <see cref="Revision"/> tells it when something changed.
/// </summary>
public sealed class Material
{
    /// <summary>The render queue from which a material is drawn after the opaque ones, blended, back to front.</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private string shaderName;
    private int queue = -1;

    public Material(string shader = ShaderNames.Lit, string name = "Material")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(shader);
        shaderName = shader;
        this.name = name;
        SetColor(MainColor, Vector4.One);
    }

    /// <summary>A copy with its own parameters (the texture objects are shared, as textures are assets).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        name = source.name;
        queue = source.queue;
        floats = new(source.floats, StringComparer.Ordinal);
        colors = new(source.colors, StringComparer.Ordinal);
        textures = new(source.textures, StringComparer.Ordinal);
        keywords = new(source.keywords, StringComparer.Ordinal);
    }

    /// <summary>The parameter behind <see cref="color"/>.</summary>
    public const string MainColor = "_Color";

    /// <summary>The parameter behind <see cref="mainTexture"/>.</summary>
    public const string MainTexture = "_MainTex";

    public string name { get; set; }

    /// <summary>Increases with every change of the material.</summary>
    public int Revision { get; private set; }

    public string shader
    {
        get => shaderName;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            shaderName = value;
            Revision++;
        }
    }

    /// <summary>Draw order: below <see cref="TransparentQueue"/> opaque, from it alpha-blended. Defaults from the shader.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : ShaderNames.IsBlended(shaderName) ? TransparentQueue : 2000;
        set
        {
            queue = value;
            Revision++;
        }
    }

    public bool isTransparent => renderQueue >= TransparentQueue;

    public Vector4 color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexture);
        set => SetTexture(MainTexture, value);
    }

    public IReadOnlyCollection<string> shaderKeywords => keywords;

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vector4> Colors => colors;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
        Revision++;
    }

    /// <summary>The float parameter, or 0 when it was never set (an unset shader property reads as zero).</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        colors[name] = value;
        Revision++;
    }

    /// <summary>The colour parameter, or transparent black when it was never set.</summary>
    public Vector4 GetColor(string name) => colors.GetValueOrDefault(name);

    public bool HasColor(string name) => colors.ContainsKey(name);

    public void SetTexture(string name, Texture? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        textures[name] = value;
        Revision++;
    }

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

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

    public override string ToString() => $"{name} ({shaderName})";
}
