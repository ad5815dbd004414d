/*
 * Checks the solids that MeshShapes writes into a MeshBuilder: that they are closed, face
 * outwards, fill the asked size and refuse bad input. The Shapes table pairs a name with a
 * generator and its expected bounds, Build runs that generator with a red style, and the theories
 * pick shapes from the table by name. Further tests cover smooth against flat vertices, placement
 * and colouring, and seeded noise. Mesh edges are compared through Key, which matches corners by
 * position instead of by index.
 */
using System.Numerics;
using Rollway.Engine.Rendering;

namespace Rollway.Engine.Tests.Rendering;

public sealed class MeshShapesTests
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    private static readonly Vector4 Blue = new(0, 0, 1, 1);

    /// <summary>Each shape with the bounds it must fill.</summary>
    public static TheoryData<string, bool> Cases()
    {
        // A row holds a shape name and the smooth flag; the bounds stay in Shapes and are looked
        // up by name. Twelve shapes in two shadings give 24 cases, and a new table entry is picked
        // up without a change here.
        var data = new TheoryData<string, bool>();
        foreach (var name in Shapes.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }

        return data;
    }

    /// <summary>
    /// Size is the full extent worked out from the arguments. The torus reaches 1 + 0.25 from its
    /// axis, so it is 2.5 wide and 2 × 0.25 = 0.5 high. A capsule's height includes its caps, so
    /// radius 0.5 with height 1 leaves no straight part and fills a unit cube like a sphere.
    /// </summary>
    private static readonly Dictionary<string, (Action<MeshBuilder, ShapeStyle> Make, Vector3 Size)> Shapes = new()
    {
        ["cylinder"] = ((b, s) => MeshShapes.Cylinder(b, s, 0.5f, 2f), new(1, 2, 1)),
        ["cone"] = ((b, s) => MeshShapes.Cone(b, s, 1f, 1.5f), new(2, 1.5f, 2)),
        ["capsule"] = ((b, s) => MeshShapes.Capsule(b, s, 0.4f, 2f), new(0.8f, 2, 0.8f)),
        ["sphere-like capsule"] = ((b, s) => MeshShapes.Capsule(b, s, 0.5f, 1f), new(1, 1, 1)),
        ["torus"] = ((b, s) => MeshShapes.Torus(b, s, 1f, 0.25f), new(2.5f, 0.5f, 2.5f)),
        ["bevelled box"] = ((b, s) => MeshShapes.BevelledBox(b, s, new Vector3(1, 2, 3), 0.2f, 3, (2, 3, 4)), new(1, 2, 3)),
        ["chamfered box"] = ((b, s) => MeshShapes.BevelledBox(b, s, new Vector3(2, 1, 1), 0.1f, 1), new(2, 1, 1)),
        ["sharp box"] = ((b, s) => MeshShapes.BevelledBox(b, s, new Vector3(2, 1, 1), 0f), new(2, 1, 1)),
        ["noisy sphere"] = ((b, s) => MeshShapes.NoisySphere(b, s, new Vector3(1.2f, 0.8f, 1f), 2, 0.3f, 5), new(1.2f, 0.8f, 1f)),
        ["wedge"] = ((b, s) => MeshShapes.Wedge(b, s, new Vector3(2, 0.5f, 3)), new(2, 0.5f, 3)),
        ["prism"] = ((b, s) => MeshShapes.Prism(b, s, [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)], 0f, 0.5f), new(2, 0.5f, 2)),
        ["lathe"] = ((b, s) => MeshShapes.Lathe(b, s, [new(0.4f, -0.5f), new(0.5f, 0f), new(0.4f, 0.5f)]), new(1, 1, 1)),
    };

    private static Mesh Build(string name, bool smooth, Matrix4x4? placement = null)
    {
        // The placement parameter is nullable because Matrix4x4.Identity is not a compile-time
        // constant and cannot be a default value; null means identity.
        var b = new MeshBuilder();
        Shapes[name].Make(b, new ShapeStyle { Smooth = smooth, Placement = placement ?? Matrix4x4.Identity, Color = (_, _) => Red });
        return b.ToMesh(name);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_shape_is_closed_faces_outwards_and_fills_its_size(string name, bool smooth)
    {
        var mesh = Build(name, smooth);
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.True(t.Length > 0);
        Assert.True(Vector3.Distance(Shapes[name].Size, mesh.bounds.size) < 1e-4f, $"{name}: bounds {mesh.bounds.size}, asked {Shapes[name].Size}");

        // Watertight: every edge, matched by position, is used once in each direction by the triangles beside it.
        var edges = new Dictionary<(Key, Key), int>();
        // Sums the signed volumes of the tetrahedra between the origin and each triangle, a · (b ×
        // c) / 6. For a closed mesh the total does not depend on where the origin lies, and its
        // sign tells which way the triangles face.
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            // This has to hold before the cross product is normalised below, since a zero-length
            // vector would turn into NaN.
            Assert.True(cross.Length() > 1e-9f, $"{name}: triangle {i / 3} is degenerate");
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // The edge is keyed with its direction. A correctly wound neighbour walks the same
                // edge the other way and so adds (q, p); a neighbour wound the wrong way would add
                // (p, q) again and raise the count to 2.
                var key = (new Key(p), new Key(q));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }

            // Each vertex normal is a unit vector on the front side of its triangle.
            var face = Vector3.Normalize(cross);
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.normals[t[i + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // The limit is loose, allowing about 87 degrees, because a smooth normal is shared
                // between triangles and may lean well away from any one of them.
                Assert.True(Vector3.Dot(n, face) > 0.05f, $"{name}: normal {n} of triangle {i / 3} points away from its face {face}");
            }
        }

        foreach (var ((p, q), count) in edges)
        {
            Assert.True(count == 1 && edges.GetValueOrDefault((q, p)) == 1, $"{name}: edge {p}-{q} is open or shared by more than two triangles");
        }

        // Clockwise seen from outside: the enclosed volume comes out positive.
        Assert.True(volume > 0, $"{name}: its triangles face inwards (volume {volume})");
    }

    [Theory]
    [InlineData("cylinder")]
    [InlineData("torus")]
    [InlineData("noisy sphere")]
    public void Smooth_shading_shares_vertices_and_flat_shading_gives_each_triangle_its_own(string name)
    {
        var smooth = Build(name, smooth: true);
        var flat = Build(name, smooth: false);
        Assert.Equal(smooth.triangleCount, flat.triangleCount);
        // With flat shading no vertex is shared, so there are three for each triangle.
        Assert.Equal(flat.triangleCount * 3, flat.vertexCount);
        Assert.True(smooth.vertexCount < smooth.triangleCount * 2, $"{name}: smooth shading should share vertices between triangles");

        int curved = 0;
        for (int i = 0; i < flat.triangles.Length; i += 3)
        {
            var n0 = flat.normals[flat.triangles[i]];
            Assert.Equal(n0, flat.normals[flat.triangles[i + 1]]);
            Assert.Equal(n0, flat.normals[flat.triangles[i + 2]]);
            var s0 = smooth.normals[smooth.triangles[i]];
            var s1 = smooth.normals[smooth.triangles[i + 1]];
            var s2 = smooth.normals[smooth.triangles[i + 2]];
            // The sum is compared before the conditional applies: a triangle counts as curved when
            // its corner normals differ by more than 0.001 in total. Asking for a third of the
            // triangles leaves room for flat parts such as a cylinder's ends.
            curved += Vector3.Distance(s0, s1) + Vector3.Distance(s1, s2) > 1e-3f ? 1 : 0;
        }

        Assert.True(curved > smooth.triangleCount / 3, $"{name}: smooth normals should vary across the curved surface");
    }

    [Fact]
    public void A_placed_shape_keeps_unit_outward_normals_and_is_coloured_in_its_own_space()
    {
        // Stretched, turned on its side and moved: the colour still splits at the cylinder's own middle.
        var placement = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 3, 0);
        // System.Numerics multiplies row vectors, so the matrices apply from left to right:
        // stretch, then turn, then move.
        var b = new MeshBuilder();
        MeshShapes.Cylinder(b, new ShapeStyle { Placement = placement, PerFace = true, Color = (p, _) => p.Y > 0 ? Red : Blue }, 0.5f, 2f);
        var mesh = b.ToMesh("placed");
        var centre = new Vector3(10, 3, 0);
        Assert.True(Vector3.Distance(centre, mesh.bounds.center) < 1e-4f);
        // The cylinder is 1 × 2 × 1 and the stretch makes it 2 × 2 × 0.5. The quarter turn swaps x
        // and y, which are equal here, so the size stays (2, 2, 0.5).
        Assert.True(Vector3.Distance(new Vector3(2, 2, 0.5f), mesh.bounds.size) < 1e-4f, $"{mesh.bounds.size}");
        int red = 0, blue = 0;
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            int a = mesh.triangles[i];
            var colour = mesh.colors[a];
            // PerFace gives a triangle a single colour, so its three corners must agree even where
            // it touches the border between red and blue.
            Assert.Equal(colour, mesh.colors[mesh.triangles[i + 1]]);
            Assert.Equal(colour, mesh.colors[mesh.triangles[i + 2]]);
            var mid = (mesh.vertices[a] + mesh.vertices[mesh.triangles[i + 1]] + mesh.vertices[mesh.triangles[i + 2]]) / 3;
            // The cylinder's own +y is the world's −x after the quarter turn about z.
            Assert.Equal(mid.X < centre.X ? Red : Blue, colour);
            red += colour == Red ? 1 : 0;
            blue += colour == Blue ? 1 : 0;
            // The stretch is uneven, so a normal merely multiplied by the matrix would not keep
            // its length of one.
            Assert.InRange(mesh.normals[a].Length(), 0.999f, 1.001f);
        }

        Assert.True(red > 0 && blue > 0);
    }

    [Fact]
    public void The_same_seed_gives_the_same_rock_and_another_seed_another()
    {
        Mesh Rock(int seed)
        {
            var b = new MeshBuilder();
            MeshShapes.NoisySphere(b, new ShapeStyle(), Vector3.One, 2, 0.3f, seed);
            return b.ToMesh("rock");
        }

        // The arrays are compared element by element with exact floats, so the noise has to be
        // fully determined by the seed.
        Assert.Equal(Rock(3).vertices, Rock(3).vertices);
        Assert.NotEqual(Rock(3).vertices, Rock(4).vertices);
        // Rough, not a plain sphere: the radii spread.
        var radii = Rock(3).vertices.Select(p => p.Length()).ToArray();
        Assert.True(radii.Max() - radii.Min() > 0.05f);
    }

    /// <summary>
    /// The key is the parameter name the exception must carry. Several cases sit on relations
    /// between arguments: a torus tube of 0.3 is thicker than its ring radius of 0.2, a capsule of
    /// height 0.8 cannot hold two caps of radius 0.5, and a bevel of 0.1 uses up the whole 0.2
    /// side. The last placement flattens y to zero, so it has no inverse.
    /// </summary>
    public static TheoryData<string, Action> BadInput => new()
    {
        { "radius", () => MeshShapes.Cylinder(new MeshBuilder(), new ShapeStyle(), 0f, 1f) },
        { "height", () => MeshShapes.Cone(new MeshBuilder(), new ShapeStyle(), 1f, float.NaN) },
        { "majorRadius", () => MeshShapes.Torus(new MeshBuilder(), new ShapeStyle(), 0.2f, 0.3f) },
        { "height", () => MeshShapes.Capsule(new MeshBuilder(), new ShapeStyle(), 0.5f, 0.8f) },
        { "bevel", () => MeshShapes.BevelledBox(new MeshBuilder(), new ShapeStyle(), new Vector3(1, 0.2f, 1), 0.1f) },
        { "size.y", () => MeshShapes.Wedge(new MeshBuilder(), new ShapeStyle(), new Vector3(1, -1, 1)) },
        { "roughness", () => MeshShapes.NoisySphere(new MeshBuilder(), new ShapeStyle(), Vector3.One, 1, 2f) },
        { "style", () => MeshShapes.Cylinder(new MeshBuilder(), new ShapeStyle { Placement = Matrix4x4.CreateScale(1, 0, 1) }, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_sizes_are_refused_naming_the_argument(string argument, Action make)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, leaving the
        // generator free to choose the exact one.
        var error = Assert.ThrowsAny<ArgumentException>(make);
        Assert.Equal(argument, error.ParamName);
    }

    /// <summary>A position rounded so that the same corner written by two faces compares equal.</summary>
    private readonly record struct Key(long X, long Y, long Z)
    {
        /// <summary>
        /// Snaps to a grid of 0.0001: 0.5 and 0.50001 both become 5000, which absorbs the rounding
        /// differences between faces that compute the same corner separately.
        /// </summary>
        public Key(Vector3 p)
            : this((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f))
        {
        }
    }
}
