using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name (see <see cref="ShaderNames"/>), a main colour and texture, named float,
/// colour and texture parameters, and keywords that switch shader features. Plain data: the platform reads it when
/// it draws, and <see cref="Revision"/> tells it when something changed.
/// </summary>
public sealed class Material : ShaderParameters
{
    /// <summary>The render queue from which a material is drawn after the opaque ones, blended, back to front.</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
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
        : base(source ?? throw new ArgumentNullException(nameof(source)))
    {
        shaderName = source.shaderName;
        name = source.name;
        queue = source.queue;
        textures = new(source.textures, StringComparer.Ordinal);
    }

    /// <summary>The parameter behind <see cref="color"/>.</summary>
    public const string MainColor = "_Color";

    /// <summary>The parameter behind <see cref="mainTexture"/>.</summary>
    public const string MainTexture = "_MainTex";

    public string name { get; set; }

    public string shader
    {
        get => shaderName;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            shaderName = value;
            Changed();
        }
    }

    /// <summary>Draw order: below <see cref="TransparentQueue"/> opaque, from it alpha-blended. Defaults from the shader.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : ShaderNames.IsBlended(shaderName) ? TransparentQueue : 2000;
        set
        {
            queue = value;
            Changed();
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

    public void SetTexture(string name, Texture? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        textures[name] = value;
        Changed();
    }

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public override string ToString() => $"{name} ({shaderName})";
}
