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
        bool needZ = shape is not GeneratedMeshShape.Sphere;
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

    private static Mesh Coin(float radius, float thickness, Vector4 color, string name, int segments = 20)
    {
        var b = new MeshBuilder();
        float h = thickness / 2;

        // A darker rim reads as the coin's edge.
        var rim = new Vector4(color.X * 0.75f, color.Y * 0.75f, color.Z * 0.75f, color.W);
        foreach (var side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, 0, side);
            int centre = b.AddVertex(new Vector3(0, 0, h * side), n, new Vector2(0.5f), color);
            for (int i = 0; i < segments; i++)
            {
                var p0 = Ring(i, segments, radius, h * side);
                var p1 = Ring(i + 1, segments, radius, h * side);
                int a = b.AddVertex(p0, n, Vector2.Zero, color);
                int c = b.AddVertex(p1, n, Vector2.One, color);
                b.AddTriangle(centre, a, c, n);
            }
        }

        for (int i = 0; i < segments; i++)
        {
            var p0 = Ring(i, segments, radius, h);
            var p1 = Ring(i + 1, segments, radius, h);
            var outward = Vector3.Normalize(new Vector3(p0.X + p1.X, p0.Y + p1.Y, 0));
            b.AddQuad(p0, p1, p1 with { Z = -h }, p0 with { Z = -h }, outward, rim);
        }

        return b.ToMesh(name);
    }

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
