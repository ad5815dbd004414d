using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Engine.Physics;

/// <summary>
/// The library's inner-edge filter (<see cref="TriangleEdgeCollisionFilter"/>) for the one pair a rolling ball makes
/// all the time: a sphere against a triangle of a static or kinematic mesh. It takes the same decisions, with one step
/// done differently: for a contact on an inner edge the library asks its general penetration solver (EPA) again,
/// which for a sphere needs tens of iterations, and a ball on a road touches two or three triangles at their shared
/// edges every step. A sphere's deepest contact with a triangle has an exact answer (the triangle's point closest to
/// the centre), used here instead; it agrees with the solver's to within the solver's tolerance.
/// </summary>
internal sealed class SphereEdgeFilter(TriangleEdgeCollisionFilter stock)
{
    /// <summary>The library filter's default angle for neighbouring triangles counted as one plane (about 2.5°).</summary>
    private const float CoplanarCos = 0.999f;

    private enum Verdict
    {
        Keep,
        Discard,
        Edge,
    }

    /// <summary>
    /// Filters one contact between <paramref name="shapeA"/> and <paramref name="shapeB"/>, one of them
    /// <paramref name="triangle"/> and the other a sphere at <paramref name="centre"/>; returns false to drop it.
    /// Convention as in the narrow phase: the normal points from A to B and penetration = (pointA - pointB) · normal.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, TriangleShape triangle, JVector centre, float radius,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        bool triangleIsB = ReferenceEquals(triangle, shapeB);
        if (triangle.RigidBody.Data.MotionType == MotionType.Dynamic && !stock.FilterDynamicBodies)
        {
            return true;
        }

        var verdict = Evaluate(triangle, triangleIsB, triangleIsB ? pointB : pointA, normal, out var faceNormal, out var neighbourNormal);
        if (verdict != Verdict.Edge)
        {
            return verdict == Verdict.Keep;
        }

        // Near an inner edge: take the deepest contact of the sphere with this very triangle and judge that one. A
        // predicted (negative) contact keeps its points, as in the library.
        bool predicted = penetration < 0f;
        if (!predicted)
        {
            switch (Deepest(triangle, triangleIsB, centre, radius, out var a, out var b, out var n, out float depth))
            {
                case Overlap.None:
                    return false;
                case Overlap.Unclear:
                    return stock.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            }

            (pointA, pointB, normal, penetration) = (a, b, n, depth);
            verdict = Evaluate(triangle, triangleIsB, triangleIsB ? pointB : pointA, normal, out faceNormal, out neighbourNormal);
            if (verdict != Verdict.Edge)
            {
                return verdict == Verdict.Keep;
            }
        }

        if (JVector.Dot(faceNormal, neighbourNormal) > CoplanarCos)
        {
            // One plane: the contact takes the plane's normal.
            TakeNearer(faceNormal, neighbourNormal, predicted, ref pointA, ref pointB, ref normal, ref penetration);
            return true;
        }

        // A crease: drop a contact along the crease itself, and bring a normal outside the two faces' normals back to
        // the nearer one.
        var axis = JVector.Cross(neighbourNormal, faceNormal);
        var projected = normal - axis * (JVector.Dot(axis, normal) / axis.LengthSquared());
        if (projected.LengthSquared() < stock.ProjectionThreshold * stock.ProjectionThreshold)
        {
            return false;
        }

        float toNeighbour = JVector.Dot(JVector.Cross(projected, neighbourNormal), axis);
        float toFace = JVector.Dot(JVector.Cross(projected, faceNormal), axis);
        if (!(toNeighbour <= 0f) || !(toFace >= 0f))
        {
            TakeNearer(faceNormal, neighbourNormal, predicted, ref pointA, ref pointB, ref normal, ref penetration);
        }

        return true;
    }

    private static void TakeNearer(JVector faceNormal, JVector neighbourNormal, bool predicted,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!predicted)
        {
            penetration = 0f;
            pointA = pointB = 0.5f * (pointA + pointB);
        }

        normal = JVector.Dot(normal, neighbourNormal) > JVector.Dot(normal, faceNormal) ? neighbourNormal : faceNormal;
    }

    /// <summary>
    /// Whether the contact is kept as it is, dropped (it pushes into the back face) or lies on an inner edge, and
    /// then the triangle's and its neighbour's normals, both turned to point from A to B.
    /// </summary>
    private Verdict Evaluate(TriangleShape triangle, bool triangleIsB, JVector point, JVector normal, out JVector faceNormal, out JVector neighbourNormal)
    {
        ref readonly var t = ref triangle.Mesh.Indices[triangle.Index];
        var orientation = triangle.RigidBody.Data.Orientation;
        faceNormal = JVector.Transform(t.Normal, orientation);
        neighbourNormal = default;
        if (triangleIsB)
        {
            faceNormal = -faceNormal;
        }

        if (JVector.Dot(normal, faceNormal) < -CoplanarCos)
        {
            return Verdict.Discard;
        }

        // Distances of the point, dropped onto the triangle's plane, from the lines through its three edges.
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var plane = JVector.Normalize(JVector.Cross(b - a, c - a));
        var p = point - JVector.Dot(point - a, plane) * plane;
        float ab = LineDistanceSquared(p, a, b);
        float ac = LineDistanceSquared(p, a, c);
        float bc = LineDistanceSquared(p, b, c);
        float edge = stock.EdgeThreshold;
        if (MathF.Min(MathF.Min(ab, ac), bc) > edge * edge)
        {
            return Verdict.Keep;
        }

        int neighbour = ab < ac && ab < bc ? t.NeighborC : ac < bc ? t.NeighborB : t.NeighborA;
        if (neighbour == -1)
        {
            return Verdict.Keep; // the mesh's own border
        }

        neighbourNormal = JVector.Transform(triangle.Mesh.Indices[neighbour].Normal, orientation);
        if (triangleIsB)
        {
            neighbourNormal = -neighbourNormal;
        }

        return Verdict.Edge;
    }

    private static float LineDistanceSquared(JVector p, JVector from, JVector to)
    {
        var d = to - from;
        var v = p - from;
        return (v - JVector.Dot(v, d) * d * (1f / d.LengthSquared())).LengthSquared();
    }

    private enum Overlap
    {
        None,
        Touching,
        Unclear,
    }

    /// <summary>The sphere's deepest contact with the triangle, in the narrow phase's convention.</summary>
    private static Overlap Deepest(TriangleShape triangle, bool triangleIsB, JVector centre, float radius,
        out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        pointA = pointB = normal = default;
        penetration = 0f;

        // Only for a centre in front of the triangle, where the closest point is the whole answer; a ball pushed
        // through the surface is left to the general solver.
        var front = JVector.Transform(triangle.Mesh.Indices[triangle.Index].Normal, triangle.RigidBody.Data.Orientation);
        if (JVector.Dot(centre - a, front) < 1e-4f)
        {
            return Overlap.Unclear;
        }

        var q = ClosestPoint(centre, a, b, c);
        var away = centre - q;
        float distance = away.Length();
        if (distance >= radius)
        {
            return Overlap.None;
        }

        var n = away * (1f / distance); // from the triangle towards the centre
        var onSphere = centre - radius * n;
        penetration = radius - distance;
        if (triangleIsB)
        {
            (pointA, pointB, normal) = (onSphere, q, -n);
        }
        else
        {
            (pointA, pointB, normal) = (q, onSphere, n);
        }

        return Overlap.Touching;
    }

    /// <summary>The point of triangle abc closest to p (by its regions: corners, edges, face).</summary>
    internal static JVector ClosestPoint(JVector p, JVector a, JVector b, JVector c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = JVector.Dot(ab, ap), d2 = JVector.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        float d3 = JVector.Dot(ab, bp), d4 = JVector.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + d1 / (d1 - d3) * ab;
        }

        var cp = p - c;
        float d5 = JVector.Dot(ab, cp), d6 = JVector.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + d2 / (d2 - d6) * ac;
        }

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (d4 - d3) / (d4 - d3 + (d5 - d6)) * (c - b);
        }

        float inv = 1f / (va + vb + vc);
        return a + vb * inv * ab + vc * inv * ac;
    }
}
