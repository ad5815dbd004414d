using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Rollway.Engine.Rendering;

namespace Rollway.Engine.Physics;

/// <summary>
/// A mesh turned into the physics library's triangle mesh for one placement in its body: welded vertices, the
/// triangles that are not degenerate and the source triangle of each. Making it costs milliseconds for a track piece
/// (the library finds every triangle's neighbours), so it is kept with the mesh and reused while the mesh's data and
/// the placement stay the same: a level built again from the same meshes, or many colliders sharing one mesh.
/// </summary>
internal sealed class MeshColliderGeometry
{
    private static readonly ConditionalWeakTable<Mesh, MeshColliderGeometry> Cache = new();

    private MeshColliderGeometry(int revision, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Revision = revision;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public int Revision { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Vector3 Scale { get; }

    /// <summary>The library's mesh; null when no triangle is usable or the library rejected one (see <see cref="Error"/>).</summary>
    public TriangleMesh? Triangles { get; private set; }

    /// <summary>For each of <see cref="Triangles"/>, the index of the mesh triangle it came from.</summary>
    public int[] SourceTriangles { get; private set; } = [];

    /// <summary>Bounds of the placed vertices in the body's space.</summary>
    public Vector3 Min { get; private set; }

    public Vector3 Max { get; private set; }

    /// <summary>Why the library refused the mesh, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// The geometry of <paramref name="mesh"/> placed at <paramref name="position"/>, <paramref name="rotation"/> and
    /// <paramref name="scale"/> in its body; made now unless the last one made for this mesh has the same data and
    /// placement. Thread-safe: engines in parallel may share meshes.
    /// </summary>
    public static MeshColliderGeometry For(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (Cache.TryGetValue(mesh, out var kept) && kept.Matches(mesh.Revision, position, rotation, scale))
        {
            return kept;
        }

        var made = Make(mesh, position, rotation, scale);
        Cache.AddOrUpdate(mesh, made);
        return made;
    }

    private bool Matches(int revision, Vector3 position, Quaternion rotation, Vector3 scale)
        => revision == Revision && position == Position && rotation == Rotation && scale == Scale;

    private static MeshColliderGeometry Make(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var g = new MeshColliderGeometry(mesh.Revision, position, rotation, scale);

        // Weld vertices that share a position: meshes split at texture or normal seams repeat them, and smooth rolling
        // over inner edges needs each triangle to know its neighbours through shared corners.
        var src = mesh.vertices;
        var weld = new int[src.Length];
        var first = new Dictionary<Vector3, int>(src.Length);
        var verts = new List<JVector>(src.Length);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < src.Length; i++)
        {
            if (first.TryGetValue(src[i], out int at))
            {
                weld[i] = at;
                continue;
            }

            var v = position + Vector3.Transform(src[i] * scale, rotation);
            weld[i] = verts.Count;
            first.Add(src[i], verts.Count);
            verts.Add(v.ToJ());
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        g.Min = verts.Count > 0 ? min : position;
        g.Max = verts.Count > 0 ? max : position;

        // Degenerate triangles would throw in the physics mesh; leave them out and remember where the rest came from.
        var tris = mesh.triangles;
        var indices = new List<int>(tris.Length);
        var map = new List<int>(tris.Length / 3);
        for (int t = 0; t < tris.Length; t += 3)
        {
            int ia = weld[tris[t]], ib = weld[tris[t + 1]], ic = weld[tris[t + 2]];
            var a = verts[ia];
            var b = verts[ib];
            var c = verts[ic];
            if (ia == ib || ib == ic || ia == ic || ((b - a) % (c - a)).LengthSquared() < 1e-14f)
            {
                continue;
            }

            indices.Add(ia);
            indices.Add(ib);
            indices.Add(ic);
            map.Add(t / 3);
        }

        if (map.Count == 0)
        {
            return g;
        }

        try
        {
            g.Triangles = new TriangleMesh(CollectionsMarshal.AsSpan(verts), CollectionsMarshal.AsSpan(indices), false);
            g.SourceTriangles = [.. map];
        }
        catch (TriangleMesh.DegenerateTriangleException e)
        {
            g.Error = e.Message;
        }

        return g;
    }
}
