/*
 * Checks the meshes that GeneratedMesh makes from a shape, a size and a main colour. Make is
 * tested for exact bounds, usable triangles, normals and colours, and for where the pivot of a
 * hinged model lies. SharedMesh must return the same mesh for equal arguments, and Problem must
 * name a field that cannot be used or return null.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine.Rendering;

namespace Rollway.Game.Tests.track;

public sealed class ToyModelTests
{
    public static TheoryData<GeneratedMeshShape> Models()
    {
        var data = new TheoryData<GeneratedMeshShape>();
        // The filter relies on the order of the enum: a shape declared after Chequer is tested
        // without a change here, unless it is Flag.
        foreach (var shape in Enum.GetValues<GeneratedMeshShape>().Where(s => s > GeneratedMeshShape.Chequer && s != GeneratedMeshShape.Flag))
        {
            data.Add(shape);
        }

        return data;
    }

    private static readonly Vector4 Main = new(0.2f, 0.9f, 0.3f, 1f);

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_model_fills_the_size_asked_shows_its_main_colour_and_has_sound_triangles(GeneratedMeshShape shape)
    {
        // A long, flat and a tall box: the model must fit each exactly, not only the proportions it was drawn for.
        bool natural = true;
        // The order matters, because natural is true only for the first size and the strict check
        // of the normals applies to that one alone.
        foreach (var size in new[] { new Vector3(1.5f, 1.2f, 2f), new Vector3(3f, 0.4f, 1f), new Vector3(0.6f, 2.5f, 0.8f) })
        {
            var mesh = GeneratedMesh.Make(shape, size, Main, shape.ToString());
            Assert.True(Vector3.Distance(size, mesh.bounds.size) < 1e-3f, $"{shape}: bounds {mesh.bounds.size}, asked {size}");
            Assert.Equal(mesh.vertexCount, mesh.colors.Length);
            Assert.Equal(mesh.vertexCount, mesh.normals.Length);
            var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var (a, b, c) = (mesh.vertices[t[i]], mesh.vertices[t[i + 1]], mesh.vertices[t[i + 2]]);
                var cross = Vector3.Cross(b - a, c - a);
                // The cross product's length is twice the triangle's area; near zero the corners
                // coincide or lie on one line, and normalizing it would give no usable face
                // direction.
                Assert.True(cross.Length() > 1e-10f && float.IsFinite(cross.X), $"{shape}: triangle {i / 3} is degenerate");
                var face = Vector3.Normalize(cross);
                for (int k = 0; k < 3; k++)
                {
                    var n = mesh.normals[t[i + k]];
                    Assert.InRange(n.Length(), 0.999f, 1.001f);
                    // Stretched far from its drawn proportions, a rounded part's smooth normal may lean past a facet.
                    Assert.True(!natural || Vector3.Dot(n, face) > 0f, $"{shape}: a normal of triangle {i / 3} points against its face");
                }
            }

            // The main colour covers a good share of the surface: it is what a player sees of this element.
            int main = mesh.colors.Count(c => Vector4.Distance(c, Main) < 0.02f);
            // More than a twentieth is needed, in whole numbers: with 100 vertices at least 6 must
            // carry the colour, within a distance of 0.02.
            Assert.True(main > mesh.vertexCount / 20, $"{shape}: only {main} of {mesh.vertexCount} vertices carry the main colour");
            // Shapes up to Wedge in the enum's order may have a single colour.
            Assert.True(shape <= GeneratedMeshShape.Wedge || mesh.colors.Distinct().Count() >= 2, $"{shape}: a model needs its trims, not one flat colour");
            natural = false;
        }
    }

    [Theory]
    [InlineData(GeneratedMeshShape.Hammer)]
    [InlineData(GeneratedMeshShape.SweeperArm)]
    public void Pivoted_models_turn_about_the_origin_where_their_hinge_is(GeneratedMeshShape shape)
    {
        // Three different lengths, so that a mix-up of axes shows in the bounds.
        var size = new Vector3(1.8f, 2.6f, 0.9f);
        var b = GeneratedMesh.Make(shape, size, Main, "pivot").bounds;
        // The pivot follows the depth, size.Z = 0.9. The hammer's top lies at 0.9 × 0.275 =
        // 0.2475, and the sweeper arm reaches from −0.45 to 1.8 − 0.45 = 1.35 along x.
        if (shape == GeneratedMeshShape.Hammer)
        {
            // Hanging along −y with the axle's top just above the pivot.
            Assert.InRange(b.max.Y, size.Z * 0.275f - 1e-4f, size.Z * 0.275f + 1e-4f);
            Assert.Equal(0f, b.center.X, 3);
            Assert.Equal(0f, b.center.Z, 3);
        }
        else
        {
            // Reaching along +x from a hub centred on the origin.
            Assert.InRange(b.min.X, -size.Z / 2 - 1e-4f, -size.Z / 2 + 1e-4f);
            Assert.InRange(b.max.X, size.X - size.Z / 2 - 1e-4f, size.X - size.Z / 2 + 1e-4f);
            Assert.Equal(0f, b.center.Y, 3);
        }
    }

    [Fact]
    public void Copies_of_one_shape_size_and_colour_share_one_mesh()
    {
        var a = GeneratedMesh.SharedMesh(GeneratedMeshShape.Barrel, new Vector3(1, 1.4f, 1), Main);
        // The arguments are equal in value, so the mesh must be found by value; below, a change of
        // height or of colour alone must give another mesh.
        Assert.Same(a, GeneratedMesh.SharedMesh(GeneratedMeshShape.Barrel, new Vector3(1, 1.4f, 1), Main));
        Assert.NotSame(a, GeneratedMesh.SharedMesh(GeneratedMeshShape.Barrel, new Vector3(1, 1.5f, 1), Main));
        Assert.NotSame(a, GeneratedMesh.SharedMesh(GeneratedMeshShape.Barrel, new Vector3(1, 1.4f, 1), Vector4.One));
    }

    /// <summary>
    /// Each row spoils one field and ends with the text that the message must contain, so the
    /// message has to name the field at fault.
    /// </summary>
    public static TheoryData<GeneratedMeshShape, Vector3, Vector4, string> BadFields => new()
    {
        { GeneratedMeshShape.Crate, new Vector3(1, 0, 1), Vector4.One, "size <1, 0, 1> of a Crate" },
        { GeneratedMeshShape.JumpPad, new Vector3(float.NaN, 1, 1), Vector4.One, "size <NaN, 1, 1> of a JumpPad" },
        { GeneratedMeshShape.Bomb, Vector3.One, new Vector4(1, float.NaN, 1, 1), "color" },
        { (GeneratedMeshShape)99, Vector3.One, Vector4.One, "shape 99" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void Bad_fields_are_named_instead_of_making_a_broken_mesh(GeneratedMeshShape shape, Vector3 size, Vector4 color, string named)
    {
        var problem = GeneratedMesh.Problem(shape, size, color);
        Assert.NotNull(problem);
        Assert.Contains(named, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_flat_plane_and_a_thin_coin_stay_valid()
    {
        // Whether a zero is allowed depends on the shape: a plane may have no height and a sphere
        // may give only its x, while a crate of zero height is refused above.
        Assert.Null(GeneratedMesh.Problem(GeneratedMeshShape.Plane, new Vector3(100, 0, 50), Vector4.One));
        Assert.Null(GeneratedMesh.Problem(GeneratedMeshShape.Sphere, new Vector3(1, 0, 0), Vector4.One));
    }
}
