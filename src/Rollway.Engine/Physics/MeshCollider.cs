using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Rollway.Engine.Rendering;

namespace Rollway.Engine.Physics;

/// <summary>
/// A triangle mesh surface, one-sided (front faces, clockwise, push and are hit by rays; back faces do not). Build a
/// whole platform as one mesh: a ball rolls smoothly over inner edges only between triangles of the same mesh. A mesh
/// collider on a moving body must be kinematic; on a dynamic body it collides but keeps the body's own mass.
/// Editing the mesh (its <see cref="Mesh.Revision"/>) rebuilds the collider at the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(PhysicsWorld world, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        rt.triangleMap = null;
        rt.meshRevision = mesh?.Revision ?? -1;
        if (mesh == null || mesh.triangles.Length == 0)
        {
            rt.localMin = rt.localMax = position;
            return;
        }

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

        rt.localMin = min;
        rt.localMax = max;
        if (map.Count == 0)
        {
            return;
        }

        TriangleMesh tm;
        try
        {
            tm = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), false);
        }
        catch (TriangleMesh.DegenerateTriangleException e)
        {
            world.Engine.Log.Error($"Mesh collider on '{Name}': mesh '{mesh.name}' has a degenerate triangle the physics cannot use ({e.Message}); the collider stays empty.");
            return;
        }

        rt.triangleMap = [.. map];
        for (int i = 0; i < tm.Indices.Length; i++)
        {
            rt.shapes.Add(new ColliderTriangleShape(this, tm, i));
        }
    }
}
