using System.Numerics;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// The scenery's shapes, added into a shared builder so every piece of one kind around a level is one mesh: stone
/// pillars under the track, rocky islands with grass and trees, puffy clouds, and the flocks' birds.
/// </summary>
public static class SceneryMeshes
{
    public static readonly Vector4 Stone = new(0.93f, 0.9f, 0.84f, 1f);
    public static readonly Vector4 StoneDark = new(0.62f, 0.6f, 0.66f, 1f);
    public static readonly Vector4 Grass = new(0.42f, 0.78f, 0.36f, 1f);
    public static readonly Vector4 Rock = new(0.6f, 0.5f, 0.44f, 1f);
    public static readonly Vector4 Leaf = new(0.2f, 0.6f, 0.32f, 1f);
    public static readonly Vector4 Bark = new(0.45f, 0.3f, 0.18f, 1f);
    public static readonly Vector4 CloudWhite = new(1f, 1f, 1f, 1f);

    /// <summary>A stone pillar whose top (a wider cap) is at <paramref name="top"/>, reaching <paramref name="height"/> down.</summary>
    public static void Pillar(MeshBuilder b, Vector3 top, float height, float radius = 0.34f)
    {
        var shaft = new ShapeStyle { PerFace = true, Smooth = true, Placement = Matrix4x4.CreateTranslation(top - new Vector3(0, height / 2, 0)), Color = (p, n) => MathF.Abs(n.Y) > 0.9f ? StoneDark : Banded(p.Y) };
        MeshShapes.Cylinder(b, shaft, radius, height, 12);
        var cap = new ShapeStyle { PerFace = true, Placement = Matrix4x4.CreateTranslation(top - new Vector3(0, 0.14f, 0)), Color = (_, n) => n.Y < -0.9f ? StoneDark : Stone };
        MeshShapes.Cylinder(b, cap, radius * 1.55f, 0.28f, 12);
        var collar = new ShapeStyle { PerFace = true, Placement = Matrix4x4.CreateTranslation(top - new Vector3(0, 0.5f, 0)), Color = (_, _) => StoneDark };
        MeshShapes.Cylinder(b, collar, radius * 1.2f, 0.16f, 12);
    }

    // Courses of stone every metre, alternately a little lighter and darker.
    private static Vector4 Banded(float y) => ((int)MathF.Floor(y + 1000f) & 1) == 0 ? Stone : Vector4.Lerp(Stone, StoneDark, 0.25f) with { W = 1f };

    /// <summary>
    /// A floating rocky island about <paramref name="width"/> across, its flat grassy top at <paramref name="at"/>,
    /// a rock cone hanging below and a few trees; <paramref name="seed"/> picks its lumps and trees.
    /// </summary>
    public static void Island(MeshBuilder b, Vector3 at, float width, int seed)
    {
        var random = new Random(seed);
        float depth = width * (0.7f + 0.3f * (float)random.NextDouble());
        var turn = Matrix4x4.CreateRotationY((float)random.NextDouble() * MathF.Tau);
        var rock = new ShapeStyle
        {
            PerFace = true,
            Smooth = false,
            Placement = Matrix4x4.CreateRotationX(MathF.PI) * turn * Matrix4x4.CreateTranslation(at - new Vector3(0, depth / 2 + 0.2f, 0)),
            Color = (p, _) => Vector4.Lerp(Rock, StoneDark, 0.5f + 0.5f * MathF.Sin(p.X * 7f + p.Y * 5f + p.Z * 3f)) with { W = 1f },
        };
        MeshShapes.Cone(b, rock, width * 0.5f, depth, 9);
        var top = new ShapeStyle
        {
            PerFace = true,
            Smooth = false,
            Placement = turn * Matrix4x4.CreateTranslation(at),
            Color = (p, n) => n.Y > 0.35f ? Grass : Rock,
        };
        MeshShapes.NoisySphere(b, top, new Vector3(width * 1.04f, width * 0.22f, width * 1.04f), 1, 0.18f, seed);
        int trees = 1 + random.Next(4);
        for (int i = 0; i < trees; i++)
        {
            float a = (float)random.NextDouble() * MathF.Tau, r = width * 0.3f * (float)random.NextDouble();
            float h = width * (0.18f + 0.12f * (float)random.NextDouble());
            var foot = at + new Vector3(MathF.Cos(a) * r, width * 0.06f, MathF.Sin(a) * r);
            MeshShapes.Cylinder(b, new ShapeStyle { PerFace = true, Placement = Matrix4x4.CreateTranslation(foot + new Vector3(0, h * 0.2f, 0)), Color = (_, _) => Bark }, h * 0.06f, h * 0.4f, 6);
            MeshShapes.Cone(b, new ShapeStyle { PerFace = true, Smooth = false, Placement = Matrix4x4.CreateTranslation(foot + new Vector3(0, h * 0.7f, 0)), Color = (_, n) => n.Y > 0.2f ? Leaf : Vector4.Lerp(Leaf, Bark, 0.3f) with { W = 1f } }, h * 0.28f, h * 0.8f, 7);
        }
    }

    /// <summary>A cloud of a few soft puffs, about <paramref name="width"/> long, centred at <paramref name="at"/>.</summary>
    public static void Cloud(MeshBuilder b, Vector3 at, float width, int seed)
    {
        var random = new Random(seed);
        int puffs = 3 + random.Next(3);
        var turn = Matrix4x4.CreateRotationY((float)random.NextDouble() * MathF.Tau);
        for (int i = 0; i < puffs; i++)
        {
            float x = (i / (float)(puffs - 1) - 0.5f) * width * 0.7f;
            float s = width * (0.32f + 0.18f * (float)random.NextDouble()) * (1f - MathF.Abs(x) / width);
            var offset = new Vector3(x, s * 0.15f * (float)random.NextDouble(), (float)(random.NextDouble() - 0.5) * s * 0.4f);
            var puff = new ShapeStyle
            {
                PerFace = true,
                Placement = Matrix4x4.CreateTranslation(offset) * turn * Matrix4x4.CreateTranslation(at),
                // The undersides a little blue-grey, as clouds are shaded by themselves.
                Color = (_, n) => n.Y < -0.3f ? new Vector4(0.86f, 0.9f, 0.97f, 1f) : CloudWhite,
            };
            MeshShapes.NoisySphere(b, puff, new Vector3(s, s * 0.62f, s * 0.85f), 1, 0.12f, seed * 7 + i);
        }
    }

    /// <summary>
    /// A bird with its wings spread along ±x and its beak towards +z, about <paramref name="span"/> from tip to tip;
    /// the flap shader lifts the wings by their distance from the body.
    /// </summary>
    public static Mesh Bird(float span = 1.4f)
    {
        var b = new MeshBuilder();
        var white = new Vector4(0.97f, 0.97f, 0.97f, 1f);
        var tip = new Vector4(0.25f, 0.27f, 0.32f, 1f);
        MeshShapes.NoisySphere(b, new ShapeStyle { PerFace = true, Color = (p, _) => p.Z > 0.3f ? new Vector4(1f, 0.75f, 0.2f, 1f) : white }, new Vector3(span * 0.14f, span * 0.12f, span * 0.42f), 0, 0.05f, 3);
        float h = span / 2;
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Inner and outer wing panels, seen from above and below.
            var root0 = new Vector3(side * span * 0.05f, 0, span * 0.1f);
            var root1 = new Vector3(side * span * 0.05f, 0, -span * 0.1f);
            var mid0 = new Vector3(side * h * 0.55f, 0, span * 0.06f);
            var mid1 = new Vector3(side * h * 0.55f, 0, -span * 0.12f);
            var end = new Vector3(side * h, 0, -span * 0.14f);
            foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitY, -Vector3.UnitY])
            {
                b.AddQuad(root0, mid0, mid1, root1, n, white);
                int a = b.AddVertex(mid0, n, Vector2.Zero, tip), c = b.AddVertex(end, n, Vector2.Zero, tip), d = b.AddVertex(mid1, n, Vector2.Zero, tip);
                b.AddTriangle(a, c, d, n);
            }
        }

        return b.ToMesh("Bird");
    }
}
