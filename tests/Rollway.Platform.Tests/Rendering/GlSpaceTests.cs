/*
 * Checks that GlSpace carries the engine's transforms into raylib's matrix layout with z mirrored,
 * first for a bare translation, then by sending one point along two routes that must meet.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Platform.Rendering;

namespace Rollway.Platform.Tests.Rendering;

public sealed class GlSpaceTests
{
    [Fact]
    public void The_model_matrix_mirrors_z_in_raylibs_column_layout()
    {
        var m = GlSpace.Model(Matrix4x4.CreateTranslation(1, 2, 3));
        // raylib keeps the translation in the last column.
        Assert.Equal((1f, 2f, -3f), (m.M14, m.M24, m.M34));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(-10f, 200f, 35f)]
    public void A_transformed_point_lands_where_the_engine_puts_it_mirrored(float x, float y, float z)
    {
        // Row vectors apply these factors left to right: scale, then rotation, then translation.
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(GameMath.Euler(x, y, z)) * Matrix4x4.CreateTranslation(4, -1, 7);
        var local = new Vector3(0.3f, -1.2f, 2.5f);
        var expected = GlSpace.Point(Vector3.Transform(local, world));
        // raylib multiplies column vectors: p' = M · p.
        var gl = Vector4.Transform(new Vector4(local, 1f), Matrix4x4.Transpose(GlSpace.Model(world)));
        // Transform multiplies row vectors, so the transpose above stands in for M · p; the
        // tolerance absorbs float rounding.
        Assert.True(Vector3.Distance(expected, new Vector3(gl.X, gl.Y, gl.Z)) < 1e-4f);
    }
}
