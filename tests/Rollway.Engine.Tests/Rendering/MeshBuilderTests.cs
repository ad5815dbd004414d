/*
 * Checks the winding, normals and size of the box, sphere and plane that MeshBuilder makes. Make
 * turns a shape name into a mesh, so one theory covers the three shapes, and a separate fact
 * checks exact dimensions and a refused sphere.
 */
using System.Numerics;
using Rollway.Engine.Rendering;

namespace Rollway.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Shapes => ["box", "sphere", "plane"];

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "sphere" => MeshBuilder.Sphere(0.5f, 8, 12),
        _ => MeshBuilder.Plane(4f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_are_clockwise_seen_from_outside(string shape)
    {
        var mesh = Make(shape);
        var centre = mesh.bounds.center;
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Clockwise from the front in this left-handed world: the cross product points out of the front.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A plane has no inside: its triangle centres lie in the same plane as the bounds
            // centre, so that difference would give a dot product of zero. Up is used for it
            // instead.
            var outward = shape == "plane" ? Vector3.UnitY : (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - centre;
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{shape} triangle {i / 3} faces inwards");
        }

        // The given normals agree with the ones the winding gives (on every vertex a triangle uses).
        var given = mesh.normals;
        // The supplied normals are read before this call, because mesh.normals holds the
        // recomputed ones afterwards.
        mesh.RecalculateNormals();
        for (int i = 0; i < given.Length; i++)
        {
            if (mesh.normals[i] == Vector3.Zero)
            {
                continue;
            }

            Assert.True(Vector3.Dot(given[i], mesh.normals[i]) > 0.5f, $"{shape} normal {i}");
        }
    }

    [Fact]
    public void Box_and_sphere_have_the_asked_size()
    {
        Assert.Equal(new Vector3(1, 2, 3), MeshBuilder.Box(new Vector3(1, 2, 3)).bounds.size);
        var s = MeshBuilder.Sphere(0.5f, 10, 16).bounds;
        // Extents are half the size, so a radius of 0.5 gives 0.5 on each axis.
        Assert.True(Vector3.Distance(s.extents, new Vector3(0.5f)) < 1e-3f);
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1f, 1, 3));
    }
}
