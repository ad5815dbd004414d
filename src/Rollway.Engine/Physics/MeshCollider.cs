using System.Numerics;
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

        var geometry = MeshColliderGeometry.For(mesh, position, rotation, scale);
        rt.localMin = geometry.Min;
        rt.localMax = geometry.Max;
        if (geometry.Error != null)
        {
            world.Engine.Log.Error($"Mesh collider on '{Name}': mesh '{mesh.name}' has a degenerate triangle the physics cannot use ({geometry.Error}); the collider stays empty.");
            return;
        }

        if (geometry.Triangles is not { } triangles)
        {
            return;
        }

        rt.triangleMap = geometry.SourceTriangles;
        rt.shapes.Capacity = Math.Max(rt.shapes.Capacity, triangles.Indices.Length);
        for (int i = 0; i < triangles.Indices.Length; i++)
        {
            rt.shapes.Add(new ColliderTriangleShape(this, triangles, i));
        }
    }
}
