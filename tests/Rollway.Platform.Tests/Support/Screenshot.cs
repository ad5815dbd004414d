using System.Numerics;
using Raylib_cs;

namespace Rollway.Platform.Tests.Support;

/// <summary>A PNG read back into memory, addressed with a top-left origin as image files are.</summary>
public sealed class Screenshot
{
    private readonly Color[] pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"{path} is not a readable image");
            var colors = Raylib.LoadImageColors(image);
            var copy = new Span<Color>(colors, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, copy);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Vector3 At(int x, int y)
    {
        var c = pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
        return new Vector3(c.R, c.G, c.B) / 255f;
    }

    /// <summary>The mean colour (0..1) of the square of side 2r+1 around (x, y).</summary>
    public Vector3 Mean(int x, int y, int r = 1)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                sum += At(x + dx, y + dy);
                n++;
            }
        }

        return sum / n;
    }

    /// <summary>The mean colour of one image row.</summary>
    public Vector3 RowMean(int y)
    {
        var sum = Vector3.Zero;
        for (int x = 0; x < Width; x++)
        {
            sum += At(x, y);
        }

        return sum / Width;
    }

    /// <summary>True where the two images agree within <paramref name="tolerance"/> (0..255) on every channel.</summary>
    public bool SameAt(Screenshot other, int i, int tolerance)
    {
        var a = pixels[i];
        var b = other.pixels[i];
        return Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
    }

    public int PixelCount => pixels.Length;

    public static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
