using System.Numerics;

namespace Rollway.Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU, readable at run time: positions, normals, texture coordinates, a second
/// four-component channel (curve platforms bake their per-vertex track frames into it), vertex colours and
/// triangle indices. Shared by renderers and mesh colliders; <see cref="Revision"/> tells a backend to re-upload and
/// a collider to rebuild after the data changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] verts = [];
    private int[] tris = [];

    public Mesh(string name = "Mesh")
    {
        this.name = name;
    }

    public string name { get; set; }

    /// <summary>Increases with every change of the data.</summary>
    public int Revision { get; private set; }

    public Vector3[] vertices
    {
        get => verts;
        set
        {
            verts = value ?? [];
            Changed();
        }
    }

    /// <summary>Three indices per triangle, clockwise seen from the front (the left-handed convention).</summary>
    public int[] triangles
    {
        get => tris;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Triangle indices come in threes; got {value.Length}.", nameof(value));
            }

            foreach (var i in value)
            {
                if ((uint)i >= (uint)verts.Length)
                {
                    throw new ArgumentException($"Triangle index {i} is outside the {verts.Length} vertices of '{name}'.", nameof(value));
                }
            }

            tris = value;
            Changed();
        }
    }

    public Vector3[] normals { get; set; } = [];

    public Vector2[] uv { get; set; } = [];

    /// <summary>The second texture channel, four components per vertex.</summary>
    public Vector4[] uv2 { get; set; } = [];

    /// <summary>Vertex colours, components 0..1; empty means white.</summary>
    public Vector4[] colors { get; set; } = [];

    public int vertexCount => vertices.Length;

    public int triangleCount => triangles.Length / 3;

    public Bounds bounds { get; private set; }

    /// <summary>Call after editing arrays in place.</summary>
    public void MarkChanged() => Changed();

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles (front faces are clockwise, left-handed).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = GameMath.Normalize(n[i]);
        }

        normals = n;
        Changed();
    }

    private void Changed()
    {
        Revision++;
        RecalculateBounds();
    }
}
