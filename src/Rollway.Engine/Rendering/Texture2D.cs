using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// A texture with its pixels in memory: RGBA, 8 bits a channel, row 0 at the bottom (as texture coordinates run).
/// Edit with <see cref="SetPixel"/> or <see cref="Pixels"/>, then call <see cref="Apply"/> so the platform uploads it.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
        : base(width, height, name)
    {
        pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>The raw RGBA bytes, bottom row first.</summary>
    public Span<byte> Pixels => pixels;

    public ReadOnlySpan<byte> ReadPixels => pixels;

    /// <summary>Sets one pixel from a colour with components 0..1 (clamped).</summary>
    public void SetPixel(int x, int y, Vector4 color)
    {
        int i = Index(x, y);
        var c = Vector4.Clamp(color, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        pixels[i] = (byte)c.X;
        pixels[i + 1] = (byte)c.Y;
        pixels[i + 2] = (byte)c.Z;
        pixels[i + 3] = (byte)c.W;
    }

    public Vector4 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) / 255f;
    }

    public void Fill(Vector4 color)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                SetPixel(x, y, color);
            }
        }
    }

    /// <summary>Marks the pixels changed; the platform uploads them before the next draw.</summary>
    public void Apply() => Changed();

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {width} x {height} texture '{name}'.");
        }

        return (y * width + x) * 4;
    }
}
