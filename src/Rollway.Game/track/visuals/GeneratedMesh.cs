using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// A simple visible model made when its object is created, so level files can show coins, grounds and walls without
/// packaged meshes: a box, a flat plane, a sphere or a coin of the given size and colour, optionally spinning about
/// its up axis, or one of the track's toy models (<see cref="ToyModels"/>). Visual only; colliders are set separately.
/// Meshes are shared: every object with the same shape, size and colour draws the one mesh made for the first.
/// </summary>
public class GeneratedMesh : Behaviour
{
    public GeneratedMeshShape shape;

    /// <summary>
    /// Box: its size. Plane: x by z. Sphere: x is the diameter. Coin: x is the diameter, z the thickness. The shapes
    /// after <see cref="GeneratedMeshShape.Chequer"/>: the model's bounding box.
    /// </summary>
    public Vector3 size = Vector3.One;

    /// <summary>Written into the vertex colours; the material stays white.</summary>
    public Vector4 color = Vector4.One;

    /// <summary>The shader of the model's own material (see <see cref="ShaderNames"/>); a water-shaded model ripples.</summary>
    public string shader = ShaderNames.Lit;

    /// <summary>Degrees per second about the local up axis; 0 keeps the model still.</summary>
    public float spinSpeed;

    public Mesh? mesh { get; private set; }

    /// <summary>A flag's sway at its free edge, as a share of its width.</summary>
    public const float FlagSway = 0.12f;

    /// <summary>How glossy a coin's gold is.</summary>
    public const float CoinGloss = 0.75f;

    private static readonly Dictionary<(GeneratedMeshShape, Vector3, Vector4), Mesh> Shared = [];

    protected override void Awake()
    {
        if (Problem(shape, size, color) is { } problem)
        {
            Log.Error($"Generated mesh '{Name}' draws nothing: {problem}.");
            return;
        }

        mesh = SharedMesh(shape, size, color);
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (renderer.sharedMaterial == null)
        {
            var material = new Material(string.IsNullOrWhiteSpace(shader) ? ShaderNames.Lit : shader, Name);
            if (material.shader == ShaderNames.Water)
            {
                material.EnableKeyword("WATER");
            }

            if (shape == GeneratedMeshShape.Flag)
            {
                material.SetFloat(ShaderNames.WaveAmplitude, size.X * FlagSway);
            }

            // Metal gold: the spinning coin flashes as its faces and rim turn through the sun's highlight.
            if (shape == GeneratedMeshShape.Coin && material.shader == ShaderNames.Lit)
            {
                material.SetFloat(ShaderNames.Glossiness, CoinGloss);

                // Too small for the shadow map: its rim's shadow on its own face would come out as jagged specks.
                renderer.receiveShadows = false;
            }

            renderer.sharedMaterial = material;
        }
    }

    protected override void Update()
    {
        if (spinSpeed != 0f)
        {
            transform.Rotate(new Vector3(0, spinSpeed * Time.deltaTime, 0));
        }
    }

    /// <summary>The one mesh of this shape, size and colour, made on first use.</summary>
    public static Mesh SharedMesh(GeneratedMeshShape shape, Vector3 size, Vector4 color)
    {
        var key = (shape, size, color);
        lock (Shared)
        {
            if (!Shared.TryGetValue(key, out var kept))
            {
                kept = Make(shape, size, color, shape.ToString());
                Shared[key] = kept;
            }

            return kept;
        }
    }

    /// <summary>What is wrong with these fields, or null when they make a model.</summary>
    public static string? Problem(GeneratedMeshShape shape, Vector3 size, Vector4 color)
    {
        if (!Enum.IsDefined(shape))
        {
            return $"shape {(int)shape} is not one of {string.Join(", ", Enum.GetNames<GeneratedMeshShape>())}";
        }

        if (!float.IsFinite(color.X) || !float.IsFinite(color.Y) || !float.IsFinite(color.Z) || !float.IsFinite(color.W))
        {
            return $"color {color} is not a number in every component";
        }

        // Planes and coins have no use for some sides; every side the shape uses must be a length.
        bool needY = shape is not (GeneratedMeshShape.Plane or GeneratedMeshShape.Sphere or GeneratedMeshShape.Coin);
        bool needZ = shape is not (GeneratedMeshShape.Sphere or GeneratedMeshShape.Flag);
        if (!(size.X > 0 && float.IsFinite(size.X)) || (needY && !(size.Y > 0 && float.IsFinite(size.Y))) || (needZ && !(size.Z > 0 && float.IsFinite(size.Z))))
        {
            return $"size {size} of a {shape} needs every side it uses above 0";
        }

        return null;
    }

    public static Mesh Make(GeneratedMeshShape shape, Vector3 size, Vector4 color, string name) => shape switch
    {
        GeneratedMeshShape.Plane => Plane(size, color, name),
        GeneratedMeshShape.Sphere => MeshBuilder.Sphere(size.X / 2, 10, 16, _ => color, name),
        GeneratedMeshShape.Coin => Coin(size.X / 2, size.Z, color, name),
        GeneratedMeshShape.Chequer => Chequer(size, color, name),
        GeneratedMeshShape.Flag => Flag(size, color, name),
        GeneratedMeshShape.Box => MeshBuilder.Box(size, color, name),
        _ => ToyModels.Make(shape, size, color, name),
    };

    private static Mesh Plane(Vector3 size, Vector4 color, string name)
    {
        var b = new MeshBuilder();
        float hx = size.X / 2, hz = size.Z / 2;
        b.AddQuad(new(-hx, 0, -hz), new(-hx, 0, hz), new(hx, 0, hz), new(hx, 0, -hz), Vector3.UnitY, color);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A minted coin: a raised bright rim round a recessed darker field with a raised star on each face, and a reeded
    /// edge, so the two tones read at a glance even at a distance and the spinning rim catches the sun.
    /// </summary>
    private static Mesh Coin(float radius, float thickness, Vector4 color, string name, int segments = 32)
    {
        var b = new MeshBuilder();
        float h = thickness / 2;
        var rim = Mix(color, new Vector4(1f, 1f, 0.85f, color.W), 0.25f);
        var field = new Vector4(color.X * 0.82f, color.Y * 0.72f, color.Z * 0.6f, color.W);
        var star = Mix(color, new Vector4(1f, 1f, 0.8f, color.W), 0.4f);
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            float zRim = h * side, zField = h * 0.45f * side, zStar = h * 0.85f * side;
            Band(b, radius * 0.96f, zRim, radius * 0.76f, zRim, rim, segments);
            Band(b, radius * 0.76f, zRim, radius * 0.7f, zField, Scale(rim, 0.85f), segments);
            Disc(b, radius * 0.7f, zField, side, field, segments);
            Star(b, radius * 0.52f, radius * 0.22f, zField, zStar, side, star);
            Band(b, radius, h * 0.7f * side, radius * 0.96f, zRim, rim, segments);
        }

        // The reeded edge: narrow alternating light and dark flutes.
        for (int i = 0; i < segments * 2; i++)
        {
            var p0 = Ring(i, segments * 2, radius, h * 0.7f);
            var p1 = Ring(i + 1, segments * 2, radius, h * 0.7f);
            var outward = Vector3.Normalize(new Vector3(p0.X + p1.X, p0.Y + p1.Y, 0));
            b.AddQuad(p0, p1, p1 with { Z = -h * 0.7f }, p0 with { Z = -h * 0.7f }, outward, Scale(color, (i & 1) == 0 ? 0.8f : 0.62f));
        }

        return b.ToMesh(name);
    }

    // A ring of quads from radius r0 at depth z0 to r1 at z1 about the z axis, smooth round the axis, flat across.
    private static void Band(MeshBuilder b, float r0, float z0, float r1, float z1, Vector4 color, int segments)
    {
        var across = new Vector2(r1 - r0, z1 - z0);
        // The band's normal in the (radial, z) plane, turned away from the coin's middle plane.
        var n2 = Vector2.Normalize(new Vector2(-across.Y, across.X));
        if (n2.Y * (z0 + z1) < 0 || (MathF.Abs(n2.Y) < 1e-4f && n2.X < 0))
        {
            n2 = -n2;
        }

        Span<int> v = stackalloc int[4];
        for (int i = 0; i < segments; i++)
        {
            for (int k = 0; k < 4; k++)
            {
                int seg = i + (k is 1 or 2 ? 1 : 0);
                float r = k < 2 ? r0 : r1, z = k < 2 ? z0 : z1;
                float a = 2f * MathF.PI * seg / segments;
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                v[k] = b.AddVertex(radial * r + new Vector3(0, 0, z), Vector3.Normalize(radial * n2.X + new Vector3(0, 0, n2.Y)), Vector2.Zero, color);
            }

            float mid = 2f * MathF.PI * (i + 0.5f) / segments;
            var facing = Vector3.Normalize(new Vector3(MathF.Cos(mid) * n2.X, MathF.Sin(mid) * n2.X, n2.Y));
            b.AddTriangle(v[0], v[1], v[2], facing);
            b.AddTriangle(v[0], v[2], v[3], facing);
        }
    }

    private static void Disc(MeshBuilder b, float radius, float z, float side, Vector4 color, int segments)
    {
        var n = new Vector3(0, 0, side);
        int centre = b.AddVertex(new Vector3(0, 0, z), n, new Vector2(0.5f), color);
        for (int i = 0; i < segments; i++)
        {
            int a = b.AddVertex(Ring(i, segments, radius, z), n, Vector2.Zero, color);
            int c = b.AddVertex(Ring(i + 1, segments, radius, z), n, Vector2.One, color);
            b.AddTriangle(centre, a, c, n);
        }
    }

    // A five-pointed star standing from the field at z0 up to z1, its top a fan from the middle.
    private static void Star(MeshBuilder b, float outer, float inner, float z0, float z1, float side, Vector4 color)
    {
        var n = new Vector3(0, 0, side);
        Span<Vector3> points = stackalloc Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + MathF.PI * i / 5;
            float r = (i & 1) == 0 ? outer : inner;
            points[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z1);
        }

        int centre = b.AddVertex(new Vector3(0, 0, z1), n, new Vector2(0.5f), color);
        var wall = Scale(color, 0.8f);
        for (int i = 0; i < 10; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % 10];
            b.AddTriangle(centre, b.AddVertex(p, n, Vector2.Zero, color), b.AddVertex(q, n, Vector2.One, color), n);
            var outward = Vector3.Normalize(Vector3.Cross(q - p, n) * side);
            if (Vector3.Dot(outward, p + q) < 0)
            {
                outward = -outward;
            }

            b.AddQuad(p, q, q with { Z = z0 }, p with { Z = z0 }, outward, wall);
        }
    }

    // A cloth in the x-y plane fixed along its −x edge, finely cut so the wave shader can ripple it; both faces drawn.
    // Texture x runs from 0 at the pole to 1 at the free edge (how far the cloth sways); its free end is chequered
    // in white. Both faces' normals lean up, so the cloth reads lit from either side, as thin cloth does.
    private static Mesh Flag(Vector3 size, Vector4 color, string name)
    {
        const int across = 12, down = 4;
        var b = new MeshBuilder();
        var white = new Vector4(0.97f, 0.97f, 0.95f, color.W);
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = Vector3.Normalize(new Vector3(0, 0.8f, 0.6f * side));
            var facing = new Vector3(0, 0, side);
            for (int i = 0; i < across; i++)
            {
                for (int j = 0; j < down; j++)
                {
                    float u0 = i / (float)across, u1 = (i + 1) / (float)across, v0 = j / (float)down, v1 = (j + 1) / (float)down;
                    var c = i >= across - 4 && ((i + j) & 1) == 0 ? white : color;
                    var p0 = new Vector3((u0 - 0.5f) * size.X, (v0 - 0.5f) * size.Y, 0);
                    var p1 = new Vector3((u1 - 0.5f) * size.X, (v0 - 0.5f) * size.Y, 0);
                    var p2 = new Vector3((u1 - 0.5f) * size.X, (v1 - 0.5f) * size.Y, 0);
                    var p3 = new Vector3((u0 - 0.5f) * size.X, (v1 - 0.5f) * size.Y, 0);
                    int a = b.AddVertex(p0, n, new Vector2(u0, v0), c);
                    int bb = b.AddVertex(p1, n, new Vector2(u1, v0), c);
                    int cc = b.AddVertex(p2, n, new Vector2(u1, v1), c);
                    int d = b.AddVertex(p3, n, new Vector2(u0, v1), c);
                    b.AddTriangle(a, bb, cc, facing);
                    b.AddTriangle(a, cc, d, facing);
                }
            }
        }

        return b.ToMesh(name);
    }

    private static Vector4 Scale(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, c.W);

    private static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, t) with { W = a.W };

    private static Mesh Chequer(Vector3 size, Vector4 color, string name)
    {
        // Squares sized from the middle side, so a thin banner and a flat line across the road both show two rows.
        Span<float> sides = [size.X, size.Y, size.Z];
        sides.Sort();
        float square = MathF.Max(sides[1] / 2f, 0.01f);
        var dark = new Vector4(0.08f, 0.08f, 0.1f, color.W);
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.X) > 0.5f ? Vector3.UnitZ : Vector3.UnitX;
            var v = Vector3.Cross(n, u);
            float lu = MathF.Abs(Vector3.Dot(size, u)), lv = MathF.Abs(Vector3.Dot(size, v));
            int cu = Math.Max(1, (int)MathF.Round(lu / square)), cv = Math.Max(1, (int)MathF.Round(lv / square));
            var origin = n * Vector3.Dot(h, Vector3.Abs(n)) - u * (lu / 2) - v * (lv / 2);
            for (int i = 0; i < cu; i++)
            {
                for (int j = 0; j < cv; j++)
                {
                    var p = origin + u * (lu * i / cu) + v * (lv * j / cv);
                    var du = u * (lu / cu);
                    var dv = v * (lv / cv);
                    b.AddQuad(p, p + dv, p + du + dv, p + du, n, ((i + j) & 1) == 0 ? color : dark);
                }
            }
        }

        return b.ToMesh(name);
    }

    private static Vector3 Ring(int i, int segments, float radius, float z)
    {
        float a = 2f * MathF.PI * i / segments;
        return new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, z);
    }
}
