using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles and makes a <see cref="Mesh"/>. Faces are given with the side they face, and
/// wound clockwise seen from that side (the engine's front-face rule), whatever order the corners came in.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Vector4> colors = [];
    private readonly List<int> triangles = [];

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4 color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, wound so that its front faces <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, c) = (c, b);
        }

        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Adds a flat quad with corners in order around its edge, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector4 color, Vector2 uvMin = default, Vector2? uvMax = null)
    {
        var max = uvMax ?? Vector2.One;
        int a = AddVertex(p0, normal, uvMin, color);
        int b = AddVertex(p1, normal, new Vector2(uvMin.X, max.Y), color);
        int c = AddVertex(p2, normal, max, color);
        int d = AddVertex(p3, normal, new Vector2(max.X, uvMin.Y), color);
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { vertices = [.. positions] };
        mesh.triangles = [.. triangles];
        mesh.normals = [.. normals];
        mesh.uv = [.. uvs];
        mesh.colors = [.. colors];
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Vector4? color = null, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var c = color ?? Vector4.One;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var center = n * h;
            var du = u * h;
            var dv = v * h;
            b.AddQuad(center - du - dv, center - du + dv, center + du + dv, center + du - dv, n, c);
        }

        return b.ToMesh(name);
    }

    /// <summary>A sphere of latitude rings and longitude segments; <paramref name="colorAt"/> colours by unit direction.</summary>
    public static Mesh Sphere(float radius, int rings, int segments, Func<Vector3, Vector4>? colorAt = null, string name = "Sphere")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Sin(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(lon));
                b.AddVertex(n * radius, n, new Vector2(s / (float)segments, 1f - r / (float)rings), colorAt?.Invoke(n) ?? Vector4.One);
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                var mid = b.positions[a] + b.positions[c + 1];
                if (r > 0)
                {
                    b.AddTriangle(a, a + 1, c + 1, mid);
                }

                if (r < rings - 1)
                {
                    b.AddTriangle(a, c + 1, c, mid);
                }
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>A flat square on the xz plane facing up.</summary>
    public static Mesh Plane(float size, Vector4? color = null, float uvRepeat = 1f, string name = "Plane")
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        b.AddQuad(new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h), Vector3.UnitY, color ?? Vector4.One, Vector2.Zero, new Vector2(uvRepeat));
        return b.ToMesh(name);
    }
}
