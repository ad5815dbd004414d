/*
 * Answers ray casts, sphere casts and sphere overlaps from the library's dynamic tree, and keeps
 * the rules for which layers and collider pairs may touch. A tree query starts in BeginQuery,
 * which turns away unusable input, flushes the world and stores the mask, trigger choice, origin
 * and unit direction in fields that Accept and CollectRayHit read during the search. First-hit
 * casts build their result with MakeHit; the others gather into scratch lists that the public
 * methods copy out or count. Those fields and lists are shared, so one query must finish before
 * the next begins. DistanceToBody works without the tree, measuring one body's own shapes.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Refilled by each collecting ray query, so the contents last only until the next one; callers
    /// get copies, never this list.
    /// </summary>
    private readonly List<RaycastHit> hitScratch = [];
    private readonly List<Collider> overlapScratch = [];
    /// <summary>
    /// The filters are held in fields so that a cast passes an existing delegate instead of
    /// allocating one per call.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPostAll;
    private readonly DynamicTree.RayCastFilterPost rayPostSkipInside;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPostSkipStart;
    /// <summary>
    /// State of the running query, written by BeginQuery. CollectRayHit is handed just the
    /// library's result, so it has to find the origin and direction here.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    /// <summary>
    /// Number of the latest overlap query; a collider carrying the same number has already been
    /// listed by it.
    /// </summary>
    private int queryStamp;

    // ---- layers and pairs -----------------------------------------------------------------------------------

    /// <summary>Stops (or restores) collisions and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            // Both rows are changed so that LayersCollide, which reads only the first collider's
            // row, answers the same in either order. For layers 2 and 3, row 2 loses bit 3 (value
            // 8) and row 3 loses bit 2 (value 4).
            layerMasks[layer1] &= ~(1u << layer2);
            layerMasks[layer2] &= ~(1u << layer1);
            // Runs after the masks change, because the test reads them. The world is passed as an
            // argument, which lets the lambda be static and capture nothing.
            EndPairsWhere(this, static (p, world) => !world.LayersCollide(p.a, p.b));
        }
        else
        {
            layerMasks[layer1] |= 1u << layer2;
            layerMasks[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (layerMasks[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>Stops (or restores) collisions and trigger reports between two colliders. Touching colliders part at
    /// once (their collision exits at the next step); a restored pair pushes apart gently if it overlaps.</summary>
    public void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        // An id of 0 means none was given yet, so both colliders need theirs before a key is made
        // from the pair.
        EnsureId(collider1);
        EnsureId(collider2);
        var key = PairKey(collider1, collider2);
        if (!ignore)
        {
            ignoredPairs.Remove(key);
            return;
        }

        ignoredPairs.Add(key);
        EndPairsWhere(key, static (p, key) => p.key == key);
    }

    /// <summary>How many collider pairs are kept apart by <see cref="IgnoreCollision"/> (for tests and the benchmark).</summary>
    public int ignoredPairCount => ignoredPairs.Count;

    /// <summary>
    /// A collider without an id cannot have been through IgnoreCollision, so the answer is false
    /// and no id is handed out just for asking.
    /// </summary>
    public bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => collider1.rt.id != 0 && collider2.rt.id != 0 && ignoredPairs.Contains(PairKey(collider1, collider2));

    /// <summary>
    /// Both colliders must have an owner, since the layer is read from it.
    /// </summary>
    private bool LayersCollide(Collider a, Collider b) => (layerMasks[a.owner!.layer] & (1u << b.owner!.layer)) != 0;

    private static void CheckLayer(int layer)
    {
        // The cast turns a negative layer into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends. Without the check, a shift by 32 would wrap round and
        // silently act on layer 0.
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }

    // ---- ray casts --------------------------------------------------------------------------------------------

    /// <summary>The first hit along a ray (front faces of meshes only), within <paramref name="maxDistance"/>. A collider
    /// the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (!BeginQuery(origin, direction, layerMask, triggers) || !(maxDistance > 0f))
        {
            return false;
        }

        bool ok = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin.ToJ(), queryDirection.ToJ(), rayPre, rayPostSkipInside, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(origin.ToJ(), queryDirection.ToJ(), maxDistance, rayPre, rayPostSkipInside, out proxy, out normal, out lambda);
        if (!ok || proxy is not IColliderShape s)
        {
            return false;
        }

        // The direction has unit length, so lambda is both the factor that finds the point and the
        // distance in world units.
        hit = MakeHit(s, proxy, origin + queryDirection * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <summary>Every collider the ray crosses (its nearest hit each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        return [.. hitScratch];
    }

    /// <summary>As <see cref="RaycastAll"/>, writing into <paramref name="results"/> (nearest first); returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        // When the array is too short the farthest hits are the ones dropped, as the list is
        // already sorted. Slots past the returned count keep their old values.
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++)
        {
            results[i] = hitScratch[i];
        }

        return n;
    }

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the input is checked, so a refused query gives no hits rather than those
        // of the query before.
        hitScratch.Clear();
        if (!BeginQuery(origin, direction, layerMask, triggers) || !(maxDistance > 0f))
        {
            return;
        }

        // The post filter sees every hit in turn; rejecting each keeps the search going to the next one.
        if (float.IsPositiveInfinity(maxDistance))
        {
            world.DynamicTree.RayCast(origin.ToJ(), queryDirection.ToJ(), rayPre, rayPostAll, out _, out _, out _);
        }
        else
        {
            world.DynamicTree.RayCast(origin.ToJ(), queryDirection.ToJ(), maxDistance, rayPre, rayPostAll, out _, out _, out _);
        }

        // Hits come in the tree's order, not by distance. The sort is not stable, so hits at equal
        // distances may come out in either order.
        hitScratch.Sort(static (x, y) => x.distance.CompareTo(y.distance));
    }

    /// <summary>
    /// Keeps one hit per collider, the nearest: a mesh crossed at 4 and then at 2.5 ends with the
    /// 2.5 entry, in the same place in the list. A hit at distance 0 is left out.
    /// </summary>
    private bool CollectRayHit(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > 0f && r.Entity is IColliderShape s)
        {
            var h = MakeHit(s, r.Entity, queryOrigin + queryDirection * r.Lambda, r.Normal.ToV(), r.Lambda);
            int at = hitScratch.FindIndex(x => ReferenceEquals(x.collider, h.collider));
            if (at < 0)
            {
                hitScratch.Add(h);
            }
            else if (h.distance < hitScratch[at].distance)
            {
                hitScratch[at] = h;
            }
        }

        return false;
    }

    // ---- sphere casts and overlaps --------------------------------------------------------------------------

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/> and reports the first collider
    /// it would touch; <see cref="RaycastHit.distance"/> is how far the centre travels. Colliders the sphere already
    /// overlaps at the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(origin, direction, layerMask, triggers) || !(radius > 0f) || !(maxDistance > 0f))
        {
            return false;
        }

        var o = origin.ToJ();
        var d = queryDirection.ToJ();
        // The sweep is given a finite length, so an endless cast becomes one of 1e9 units; a
        // finite distance is passed on as it is.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e9f : maxDistance;
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, max, sweepPre, sweepPostSkipStart,
                out var proxy, out _, out var pointB, out var normal, out float lambda) || proxy is not IColliderShape s)
        {
            return false;
        }

        // The sweep's normal points from the sphere into the surface.
        hit = MakeHit(s, proxy, pointB.ToV(), -normal.ToV(), lambda);
        return true;
    }

    /// <summary>Every collider overlapping a sphere (each once).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(position, radius, layerMask, triggers);
        return [.. overlapScratch];
    }

    /// <summary>As <see cref="OverlapSphere"/>, writing into <paramref name="results"/>; returns the count.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The overlaps have no order by distance, so a short array receives whichever were found
        // first.
        CollectOverlaps(position, radius, layerMask, triggers);
        int n = Math.Min(results.Length, overlapScratch.Count);
        for (int i = 0; i < n; i++)
        {
            results[i] = overlapScratch[i];
        }

        return n;
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(position, radius, layerMask, triggers);
        return overlapScratch.Count > 0;
    }

    private void CollectOverlaps(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        overlapScratch.Clear();
        // An overlap has no direction; the unit Y vector only satisfies BeginQuery's length check.
        // A radius of 0 is allowed here, unlike in SphereCast, while a negative or NaN one finds
        // nothing.
        if (!BeginQuery(position, Vector3.UnitY, layerMask, triggers) || !(radius >= 0f))
        {
            return;
        }

        var centre = position.ToJ();
        // The tree compares boxes only, so this gives the cube round the sphere: centre (1, 2, 3)
        // with radius 0.5 spans (0.5, 1.5, 2.5) to (1.5, 2.5, 3.5). A shape near a corner of the
        // cube can still miss the sphere, hence the exact test below.
        var box = new JBoundingBox(centre - new JVector(radius), centre + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        // A new number per query makes old marks stale at once, with no pass over the colliders to
        // reset them.
        int stamp = ++queryStamp;
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape s || !Accept(s.Owner))
            {
                continue;
            }

            var owner = s.Owner;
            // A collider can own several shapes, each a candidate of its own; once one has
            // overlapped, the rest need no test.
            if (owner.rt.queryStamp == stamp)
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            var q = body.Orientation;
            var p = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, q, centre, p))
            {
                // Marked only after a real overlap; marking sooner would let one shape that misses
                // hide another of the same collider that touches.
                owner.rt.queryStamp = stamp;
                overlapScratch.Add(owner);
            }
        }
    }

    // ---- shared -----------------------------------------------------------------------------------------------

    private bool BeginQuery(Vector3 origin, Vector3 direction, int layerMask, QueryTriggerInteraction triggers)
    {
        if (disposed)
        {
            return false;
        }

        float len = direction.Length();
        // The negated comparison also catches a NaN length. Adding the origin's components tests
        // them together, since one NaN or infinity makes the sum non-finite.
        if (!(len > 1e-6f) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(len))
        {
            return false;
        }

        Flush();
        queryOrigin = origin;
        // Scaled to length 1, so (0, 0, 5) becomes (0, 0, 1) and the caller's vector length has no
        // effect on reported distances.
        queryDirection = direction / len;
        queryMask = layerMask;
        // Collide takes triggers in whatever the world's setting, UseGlobal follows
        // queriesHitTriggers, and any other value leaves them out.
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        return true;
    }

    /// <summary>
    /// A mask of 5 accepts layers 0 and 2. The test is against zero, not for a positive number,
    /// because the bit of layer 31 is the sign bit.
    /// </summary>
    private bool Accept(Collider c) => (queryMask & (1 << c.owner!.layer)) != 0 && (queryTriggers || !c.isTrigger);

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accept(s.Owner);

    private static RaycastHit MakeHit(IColliderShape s, IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var hit = new RaycastHit
        {
            collider = s.Owner,
            point = point,
            normal = normal,
            distance = distance,
            triangleIndex = -1,
        };

        // Only a triangle shape whose collider has a map covering its index gets a triangle number
        // and barycentric weights; other hits keep -1.
        if (proxy is ColliderTriangleShape t && s.Owner.rt.triangleMap is { } map && t.Index < map.Length)
        {
            hit.triangleIndex = map[t.Index];
            t.GetWorldVertices(out var a, out var b, out var c);
            hit.barycentricCoordinate = Barycentric(point, a.ToV(), b.ToV(), c.ToV());
        }

        return hit;
    }

    /// <summary>
    /// Weights of a, b and c that add up to 1 and give p. With a (0, 0, 0), b (1, 0, 0), c (0, 1,
    /// 0) and p (0.25, 0.5, 0), v is 0.25, w is 0.5 and the result is (0.25, 0.25, 0.5).
    /// </summary>
    private static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0);
        float d01 = Vector3.Dot(v0, v1);
        float d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0);
        float d21 = Vector3.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        // The denominator is the square of twice the triangle's area, so it nears 0 when the
        // corners lie on a line. All the weight then goes to a, which avoids the division.
        if (MathF.Abs(denom) < 1e-20f)
        {
            return new Vector3(1f, 0f, 0f);
        }

        float v = (d11 * d20 - d01 * d21) / denom;
        float w = (d00 * d21 - d01 * d20) / denom;
        return new Vector3(1f - v - w, v, w);
    }

    /// <summary>Distance from a point to the nearest collider of a body (0 inside), for explosion falloff.</summary>
    internal float DistanceToBody(Rigidbody r, Vector3 point)
    {
        // Comes before the body is read, so that the pose and shapes below are those the flush
        // leaves.
        Flush();
        var pb = r.rt.body;
        if (pb == null)
        {
            return Vector3.Distance(point, r.transform.position);
        }

        float best = float.PositiveInfinity;
        var p = point.ToJ();
        var ori = pb.jbody.Orientation;
        var pos = pb.jbody.Position;
        var probe = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        foreach (var c in pb.colliders)
        {
            // Triggers are passed over, so standing inside a trigger zone does not count as
            // distance 0.
            if (c.isTrigger)
            {
                continue;
            }

            foreach (var s in c.rt.shapes)
            {
                var shape = s;
                if (NarrowPhase.Distance(probe, shape, identity, ori, p, pos, out _, out _, out _, out float d))
                {
                    best = MathF.Min(best, MathF.Max(0f, d));
                }
                else
                {
                    best = 0f; // the point is inside
                }
            }
        }

        // Still infinite when no solid shape was measured, as for a body with only triggers; the
        // distance to the body's position is used then.
        return float.IsPositiveInfinity(best) ? Vector3.Distance(point, pos.ToV()) : best;
    }
}
