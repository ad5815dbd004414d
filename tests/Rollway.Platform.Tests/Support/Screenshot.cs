/*
 * Holds an image as a flat, row-major array of colours so tests can sample, compare and save it.
 * Load decodes a PNG by joining its IDAT chunks, inflating them and undoing each row's filter,
 * while FromPixels takes finished pixels; both end in the private constructor. The sampling
 * methods go through At, which clamps coordinates and scales channels to 0..1. Save writes the
 * reverse path with unfiltered RGB rows, so alpha is dropped.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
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

    /// <summary>An image from pixels already in memory, top row first (for example a window read from the X server).</summary>
    public static Screenshot FromPixels(int width, int height, Color[] pixels)
    {
        // Pixel (x, y) is found at y * width + x, so the length must match exactly. The array is
        // kept without copying, and later changes by the caller show in the image.
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"{pixels.Length} pixels do not make a {width}x{height} image", nameof(pixels));
        }

        return new Screenshot(width, height, pixels);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Reads an 8-bit RGB or RGBA PNG (what the game writes). Decoded here rather than through raylib so no test
    /// touches raylib's global state while another draws in this process.
    /// </summary>
    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var data = File.ReadAllBytes(path);
        Assert.True(data.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Chunks start after the 8-byte signature. Each has a 4-byte length, a 4-byte type, the
        // body and a 4-byte CRC, hence the step of 12 + length: a 13-byte IHDR moves i from 8 to
        // 33.
        for (int i = 8; i + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(i));
            var type = Encoding.ASCII.GetString(data, i + 4, 4);
            var body = data.AsSpan(i + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // The row loop below relies on both: one byte per channel, and rows stored once
                // from top to bottom.
                Assert.True(body[8] == 8 && body[12] == 0, $"{path}: only 8-bit, non-interlaced images are read");
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"{path}: colour type {body[9]} is not RGB or RGBA"),
                };
            }
            else if (type == "IDAT")
            {
                // The IDAT bodies are consecutive pieces of one zlib stream, so they are joined in
                // file order before inflating.
                idat.Write(body);
            }

            i += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Stays all zero for the first row, as the filters expect where no row lies above; the
        // swap after each row then makes the decoded line the next prev.
        var prev = new byte[stride];
        var line = new byte[stride];
        var pixels = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            z.ReadExactly(line);
            for (int x = 0; x < stride; x++)
            {
                // a is the same channel one pixel to the left, b the byte above, c the one above
                // a. Decoding in place works because line[x - channels] is already restored when x
                // is reached.
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                // The cast wraps modulo 256, which the filters depend on: 200 + 100 gives 44.
                line[x] = (byte)(line[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: bad row filter {filter}"),
                });
            }

            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                pixels[y * width + x] = new Color(line[o], line[o + 1], line[o + 2], channels == 4 ? line[o + 3] : (byte)255);
            }

            (prev, line) = (line, prev);
        }

        return new Screenshot(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 15 the estimate is 15, so
    /// c wins. Ties must go to a, then b, or decoding departs from the PNG rule.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Coordinates outside the image read the nearest edge pixel, so Mean near a border counts edge
    /// pixels more than once.
    /// </summary>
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
        // i is a row-major index, so it means the same position in both images only when their
        // widths match. Alpha is not compared.
        var a = pixels[i];
        var b = other.pixels[i];
        return Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
    }

    public int PixelCount => pixels.Length;

    /// <summary>Writes the image as an 8-bit RGB PNG, for a person to look at after a run.</summary>
    public void Save(string path)
    {
        using var data = new MemoryStream();
        // z must be disposed before data is read below, since that writes out the end of the
        // compressed stream.
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Byte 0 is the row's filter type and stays 0, meaning unfiltered; colours therefore
            // start at index 1.
            var row = new byte[1 + Width * 3];
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    var c = pixels[y * Width + x];
                    row[1 + x * 3] = c.R;
                    row[2 + x * 3] = c.G;
                    row[3 + x * 3] = c.B;
                }

                z.Write(row);
            }
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Bit depth 8 and colour type 2 (RGB); the three bytes left at zero select deflate, the
        // standard filters and no interlacing.
        header[8] = 8;
        header[9] = 2;
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", data.ToArray());
        WriteChunk(file, "IEND", []);
    }

    private static void WriteChunk(Stream file, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        // The CRC covers type and body but not the length, so those two share one buffer.
        var typed = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG defines it, lowest bit first, starting from all ones and inverted at
    /// the end.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>
    /// The weights sum to 1, so white gives 1 and pure green 0.7152.
    /// </summary>
    public static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
