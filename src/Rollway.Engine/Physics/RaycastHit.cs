using System.Numerics;

namespace Rollway.Engine.Physics;

/// <summary>What a ray cast or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The impact point in world space (on the hit surface).</summary>
    public Vector3 point { get; internal set; }

    /// <summary>The surface normal at the impact, facing the caster.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>How far along the cast the hit lies (for a sphere cast, how far the centre travelled).</summary>
    public float distance { get; internal set; }

    public Collider collider { get; internal set; }

    /// <summary>The body the hit collider is attached to, if any.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    public Transform transform => collider.transform;

    /// <summary>The index of the hit triangle in the mesh collider's mesh (triangles[3i..3i+2]), or -1.</summary>
    public int triangleIndex { get; internal set; }

    /// <summary>Weights of the hit triangle's three vertices (in triangle order) that give the point; zero if not a mesh.</summary>
    public Vector3 barycentricCoordinate { get; internal set; }
}
