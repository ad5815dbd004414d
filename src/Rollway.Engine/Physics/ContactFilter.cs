using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine.Physics;

/// <summary>
/// Decides which shape pairs collide (triggers, the layer matrix, ignored pairs, switched-off bodies) before the
/// narrow phase, and corrects sphere-on-mesh contacts after it so a rolling ball does not bump over inner edges.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld world;
    private readonly TriangleEdgeCollisionFilter edges;
    private readonly SphereEdgeFilter sphereEdges;

    public ContactFilter(PhysicsWorld world)
    {
        this.world = world;
        edges = new TriangleEdgeCollisionFilter();
        sphereEdges = new SphereEdgeFilter(edges);
    }

    /// <summary>
    /// The broad phase's own test of which overlapping boxes become candidate pairs: not two shapes of one body (the
    /// library's rule), and not two static bodies either. Those never touch, but a track of several meshes built
    /// side by side would otherwise fill the candidate set with thousands of triangle pairs that every step walks
    /// until the tree prunes them, a few seconds later.
    /// </summary>
    public static bool TreePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape ra && proxyB is RigidBodyShape rb)
        {
            var a = ra.RigidBody;
            var b = rb.RigidBody;
            return a != b && (a.Data.MotionType != Jitter2.Dynamics.MotionType.Static || b.Data.MotionType != Jitter2.Dynamics.MotionType.Static);
        }

        return true;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // This runs for every pair of overlapping boxes in the tree each step, resting ones included, before the
        // library's own check that one body is awake; make that check first so resting scenes cost nothing here.
        if (proxyA is RigidBodyShape ra && proxyB is RigidBodyShape rb && !ra.RigidBody.Data.IsActive && !rb.RigidBody.Data.IsActive)
        {
            return false;
        }

        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        return world.ShouldCollide(a.Owner, b.Owner);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // The stock filter swaps an edge normal for the face normal of the triangle's neighbourhood (for a sphere
        // on a triangle the same decisions without its costly second penetration query)...
        bool kept = shapeA is TriangleShape ta && SphereOf(shapeB, out var c, out float r)
            ? sphereEdges.Filter(shapeA, shapeB, ta, c, r, ref pointA, ref pointB, ref normal, ref penetration)
            : shapeB is TriangleShape tb && SphereOf(shapeA, out c, out r)
                ? sphereEdges.Filter(shapeA, shapeB, tb, c, r, ref pointA, ref pointB, ref normal, ref penetration)
                : edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        if (!kept)
        {
            return false;
        }

        if (!world.smoothSphereContacts)
        {
            return true;
        }

        // ...but leaves the point on the edge, ahead of the sphere's lowest point. On a rolling sphere that point
        // moves into the floor and the solver pops the ball up; put it on the line through the sphere's centre.
        // Convention: penetration = (pointA - pointB) · normal, and B is pushed along +normal.
        if (shapeA is TriangleShape && SphereOf(shapeB, out var centre, out float radius))
        {
            var onSphere = centre - radius * normal;
            penetration = JVector.Dot(pointA - onSphere, normal);
            pointB = onSphere;
            pointA = onSphere + penetration * normal;
        }
        else if (shapeB is TriangleShape && SphereOf(shapeA, out centre, out radius))
        {
            var onSphere = centre + radius * normal;
            penetration = JVector.Dot(onSphere - pointB, normal);
            pointA = onSphere;
            pointB = onSphere - penetration * normal;
        }

        return true;
    }

    private static bool SphereOf(RigidBodyShape shape, out JVector centre, out float radius)
    {
        if (shape is SphereShape s)
        {
            centre = s.RigidBody.Data.Position;
            radius = s.Radius;
            return true;
        }

        if (shape is ColliderOffsetShape { OriginalShape: SphereShape inner } offset)
        {
            ref var data = ref offset.RigidBody.Data;
            var t = offset.Translation;
            centre = data.Position + JVector.Transform(t, data.Orientation);
            radius = inner.Radius;
            return true;
        }

        centre = default;
        radius = 0f;
        return false;
    }
}
