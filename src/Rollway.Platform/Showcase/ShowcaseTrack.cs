using System.Numerics;
using Rollway.Engine.Rendering;

namespace Rollway.Platform.Showcase;

/// <summary>
/// A winding, rolling ribbon of road with low kerbs, sampled along its centre line every half metre. The road
/// is flat across (no banking), so the surface at arc length s and sideways offset u is Center(s) + Right(s)·u.
/// </summary>
public sealed class ShowcaseTrack
{
    public const float Step = 0.5f;
    public const float HalfWidth = 3.5f;
    public const float KerbHeight = 0.35f;
    public const float KerbWidth = 0.5f;

    private readonly Vector3[] centers;
    private readonly Vector3[] rights;

    public ShowcaseTrack(float length = 600f)
    {
        int n = (int)(length / Step) + 1;
        centers = new Vector3[n];
        rights = new Vector3[n];
        var p = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            float s = i * Step;
            float heading = 0.55f * MathF.Sin(s / 45f) + 0.25f * MathF.Sin(s / 17f + 1f) * MathF.Min(1f, s / 40f);
            var flat = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
            p.Y = -0.05f * s + 1.4f * MathF.Sin(s / 28f) * MathF.Min(1f, s / 30f);
            centers[i] = p;
            // Left-handed: right = up × forward.
            rights[i] = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
            p += flat * Step;
        }
    }

    public float Length => (centers.Length - 1) * Step;

    public Vector3 Center(float s) => Sample(centers, s);

    public Vector3 Right(float s) => Vector3.Normalize(Sample(rights, s));

    public Vector3 Forward(float s) => Vector3.Normalize(Center(s + 0.25f) - Center(s - 0.25f));

    /// <summary>The road surface at arc length s, u metres to the right of the centre line.</summary>
    public Vector3 Surface(float s, float u) => Center(s) + Right(s) * u;

    /// <summary>The road's up direction at s.</summary>
    public Vector3 Up(float s) => Vector3.Normalize(Vector3.Cross(Forward(s), Right(s)));

    /// <summary>The road with its chequered texture coordinates: u across (0..1), v along (one per 4 m).</summary>
    public Mesh BuildRoad()
    {
        var b = new MeshBuilder();
        const int strips = 8;
        int rows = centers.Length;
        for (int i = 0; i < rows; i++)
        {
            float s = i * Step;
            var up = Up(s);
            for (int k = 0; k <= strips; k++)
            {
                float u = -HalfWidth + 2f * HalfWidth * k / strips;
                b.AddVertex(Surface(s, u), up, new Vector2(k / (float)strips * 2f, s / 4f), Vector4.One);
            }
        }

        for (int i = 0; i < rows - 1; i++)
        {
            var up = Up(i * Step);
            for (int k = 0; k < strips; k++)
            {
                int a = i * (strips + 1) + k, c = a + strips + 1;
                b.AddTriangle(a, c, c + 1, up);
                b.AddTriangle(a, c + 1, a + 1, up);
            }
        }

        return b.ToMesh("Road");
    }

    /// <summary>The two kerbs, striped red and white every 2 m, with their tops and both side faces.</summary>
    public Mesh BuildKerbs()
    {
        var b = new MeshBuilder();
        var red = new Vector4(0.9f, 0.22f, 0.25f, 1f);
        var white = new Vector4(0.96f, 0.96f, 0.98f, 1f);
        for (int side = -1; side <= 1; side += 2)
        {
            float inner = side * HalfWidth, outer = side * (HalfWidth + KerbWidth);
            for (int i = 0; i < centers.Length - 1; i++)
            {
                float s0 = i * Step, s1 = s0 + Step;
                var col = ((int)(s0 / 2f) & 1) == 0 ? red : white;
                var h0 = Up(s0) * KerbHeight;
                var h1 = Up(s1) * KerbHeight;
                var r = Right(s0) * side;
                // top
                b.AddQuad(Surface(s0, inner) + h0, Surface(s1, inner) + h1, Surface(s1, outer) + h1, Surface(s0, outer) + h0, Up(s0), col);
                // the face towards the road
                b.AddQuad(Surface(s0, inner), Surface(s1, inner), Surface(s1, inner) + h1, Surface(s0, inner) + h0, -r, col * 0.92f + new Vector4(0, 0, 0, 0.08f));
                // the outer face, down to below the road
                var d = -Up(s0) * 1.2f;
                b.AddQuad(Surface(s0, outer) + h0, Surface(s1, outer) + h1, Surface(s1, outer) + d, Surface(s0, outer) + d, r, new Vector4(0.35f, 0.3f, 0.45f, 1f));
            }
        }

        return b.ToMesh("Kerbs");
    }

    /// <summary>The underside of the road, so the ribbon has thickness where it crosses over the water.</summary>
    public Mesh BuildUnderside()
    {
        var b = new MeshBuilder();
        var col = new Vector4(0.32f, 0.28f, 0.44f, 1f);
        for (int i = 0; i < centers.Length - 1; i++)
        {
            float s0 = i * Step, s1 = s0 + Step;
            var d0 = -Up(s0) * 1.2f;
            var d1 = -Up(s1) * 1.2f;
            float w = HalfWidth + KerbWidth;
            b.AddQuad(Surface(s0, -w) + d0, Surface(s0, w) + d0, Surface(s1, w) + d1, Surface(s1, -w) + d1, -Up(s0), col);
        }

        return b.ToMesh("Underside");
    }

    /// <summary>A chequered road texture: two soft violet tones with thin light seams.</summary>
    public static Texture2D RoadTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "Road") { filterMode = FilterMode.Trilinear };
        var a = new Vector4(0.58f, 0.52f, 0.84f, 1f);
        var c = new Vector4(0.46f, 0.40f, 0.74f, 1f);
        var seam = new Vector4(0.78f, 0.76f, 0.90f, 1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool edge = x % 32 == 0 || y % 32 == 0;
                bool dark = (x / 32 + y / 32) % 2 == 1;
                tex.SetPixel(x, y, edge ? seam : dark ? c : a);
            }
        }

        tex.Apply();
        return tex;
    }

    private static Vector3 Sample(Vector3[] values, float s)
    {
        float f = Math.Clamp(s / Step, 0f, values.Length - 1.001f);
        int i = (int)f;
        return Vector3.Lerp(values[i], values[i + 1], f - i);
    }
}
