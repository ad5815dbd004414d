namespace Rollway.Engine.Rendering;

/// <summary>A texture materials and images can show: pixels made on the CPU, or a render target the platform fills.</summary>
public abstract class Texture
{
    protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size; got {width} x {height}.");
        }

        this.width = width;
        this.height = height;
        this.name = name;
    }

    public string name { get; set; }

    public int width { get; protected set; }

    public int height { get; protected set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Increases whenever the platform must upload or recreate the texture.</summary>
    public int Revision { get; protected set; }

    protected void Changed() => Revision++;
}
