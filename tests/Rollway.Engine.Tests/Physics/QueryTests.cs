/*
 * Checks ray casts, sphere casts and sphere overlaps against scenes whose distances can be worked
 * out by hand. Row supplies the shared line of boxes for the cast tests, while the mesh and
 * overlap tests build their own scenes. No test runs a frame before querying, so the queries must
 * see colliders as soon as they are created and placed. Layer masks and trigger choices are varied
 * to show which colliders drop out.
 */
using System.Numerics;
using Rollway.Engine.Physics;
using static Rollway.Engine.Tests.Physics.PhysicsKit;

namespace Rollway.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>A row along +x from the origin: a trigger at x = 2 (layer 1), a glass box at x = 4 (layer 2), a wall at x = 8 (layer 0).</summary>
    private static Rollway.Testing.TestEngine Row()
    {
        // The caller owns the returned engine and disposes it. The boxes are one unit wide, so
        // their near faces lie half a unit before their centres, at x = 1.5, 3.5 and 7.5.
        var t = NewEngine();
        Trigger("Zone", new Vector3(2, 0, 0), Vector3.One).layer = 1;
        Box("Glass", new Vector3(4, 0, 0), Vector3.One).layer = 2;
        Box("Wall", new Vector3(8, 0, 0), Vector3.One);
        return t;
    }

    /// <summary>
    /// The expected hit is the nearest collider left after both filters. Masking out layer 2 and
    /// ignoring triggers removes Glass and Zone, leaving Wall at 7.5; a maximum of 3.4 stops just
    /// short of Glass at 3.5. A null name means no hit, and the distance beside it is not checked.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, float, string?, float> Rays => new()
    {
        // mask, triggers, max distance, first hit, distance
        { PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide, 100f, "Zone", 1.5f },
        { PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, 100f, "Glass", 3.5f },
        { PhysicsWorld.AllLayers, QueryTriggerInteraction.UseGlobal, 100f, "Zone", 1.5f },
        { ~(1 << 2), QueryTriggerInteraction.Ignore, 100f, "Wall", 7.5f },
        { 1 << 0, QueryTriggerInteraction.Collide, 100f, "Wall", 7.5f },
        { PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, 3.4f, null, 0f },
        { 0, QueryTriggerInteraction.Collide, 100f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts_respect_the_layer_mask_the_trigger_choice_and_the_distance(int mask, QueryTriggerInteraction triggers, float max, string? expected, float distance)
    {
        using var t = Row();
        // The direction has length 2 on purpose of the check: distances must still come out in
        // world units, not in multiples of the direction.
        bool hit = t.Engine.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var h, max, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, h.collider.Name);
            Assert.Equal(distance, h.distance, 3);
            Assert.Equal(new Vector3(distance, 0, 0), h.point);
            Assert.True(Vector3.Dot(h.normal, -Vector3.UnitX) > 0.999f);
            // A box has no mesh triangles, so its hit carries -1 as the index.
            Assert.Equal(-1, h.triangleIndex);
        }
    }

    [Fact]
    public void Ray_cast_all_reports_each_collider_once_nearest_first_and_sphere_casts_report_the_centre_travel()
    {
        using var t = Row();
        var physics = t.Engine.Physics;
        var all = physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Glass", "Wall"], all.Select(h => h.collider.Name));
        // With room for one hit and three colliders on the line, the count must stop at 1 and the
        // slot must hold the nearest. Zone being that hit also shows that the default arguments
        // include triggers.
        var buffer = new RaycastHit[1];
        Assert.Equal(1, physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f));
        Assert.Equal("Zone", buffer[0].collider.Name);

        Assert.True(physics.SphereCast(new Vector3(0, 0.4f, 0), 0.25f, Vector3.UnitX, out var s, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Glass", s.collider.Name);
        // The centre stops one radius before the face, after 3.25 units, while the contact point
        // lies on the face itself at 3.5.
        Assert.Equal(3.5f - 0.25f, s.distance, 2);
        Assert.Equal(3.5f, s.point.X, 2);
        Assert.True(Vector3.Dot(s.normal, -Vector3.UnitX) > 0.99f, $"normal {s.normal}");

        // A ray that starts inside a collider does not hit it: from inside the glass box it finds the wall.
        Assert.True(physics.Raycast(new Vector3(4, 0, 0), Vector3.UnitX, out var inside, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", inside.collider.Name);
        Assert.DoesNotContain(physics.RaycastAll(new Vector3(4, 0, 0), Vector3.UnitX), h => h.collider.Name == "Glass");

        // A sphere clipping only the glass box's top edge by 0.1 hits it; one passing 0.1 above misses it.
        Assert.True(physics.SphereCast(new Vector3(0, 0.65f, 0), 0.25f, Vector3.UnitX, out s, 6f, 1 << 2));
        // The box top is at 0.5. The sphere's lowest point is 0.85 - 0.25 = 0.6 here, against 0.4
        // in the cast before.
        Assert.False(physics.SphereCast(new Vector3(0, 0.85f, 0), 0.25f, Vector3.UnitX, out _, 6f, 1 << 2));
    }

    [Fact]
    public void A_mesh_hit_gives_the_triangle_index_and_barycentric_weights_of_the_mesh_triangle()
    {
        using var t = NewEngine();
        var mesh = Grid(4, 4, (x, z) => 0.1f * x + 0.05f * z * z);
        var go = new GameObject("Mesh");
        // Rotation and uneven scale make the test fail if a hit mixes up local and world space.
        go.transform.SetPositionAndRotation(new Vector3(3, 1, -2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        go.transform.localScale = new Vector3(2, 1, 1.5f);
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        var physics = t.Engine.Physics;

        // The fixed seed repeats the same 20 points on each run, so a failing ray number can be
        // reproduced.
        var rng = new Random(3);
        for (int k = 0; k < 20; k++)
        {
            var local = new Vector3((float)rng.NextDouble() * 4f, 0f, (float)rng.NextDouble() * 4f);
            // The formula gives the curved height, while the mesh is flat between its vertices, so
            // the real hit can lie up to about 0.0125 higher. Starting 3 units above with a reach
            // of 10 leaves ample room for that.
            var target = go.transform.TransformPoint(local with { Y = 0.1f * local.X + 0.05f * local.Z * local.Z });
            Assert.True(physics.Raycast(target + new Vector3(0, 3, 0), -Vector3.UnitY, out var h, 10f), $"ray {k}");
            Assert.InRange(h.triangleIndex, 0, mesh.triangleCount - 1);
            var tri = mesh.triangles;
            // Triangle k owns entries 3k to 3k + 2 of the index array, and the weights X, Y and Z
            // belong to those corners in that order.
            var a = go.transform.TransformPoint(mesh.vertices[tri[3 * h.triangleIndex]]);
            var b = go.transform.TransformPoint(mesh.vertices[tri[3 * h.triangleIndex + 1]]);
            var c = go.transform.TransformPoint(mesh.vertices[tri[3 * h.triangleIndex + 2]]);
            var w = h.barycentricCoordinate;
            Assert.Equal(1f, w.X + w.Y + w.Z, 4);
            Assert.All([w.X, w.Y, w.Z], x => Assert.InRange(x, -1e-4f, 1.0001f));
            Assert.True(Vector3.Distance(a * w.X + b * w.Y + c * w.Z, h.point) < 1e-3f, $"ray {k}: weights rebuild the point");
            // Grid's winding makes this cross product point up, and the positive scales keep it
            // so; the normal is therefore checked for its side as well as its direction.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(h.normal, face) > 0.999f);
        }

        // Back faces are not hit.
        Assert.False(physics.Raycast(go.transform.TransformPoint(new Vector3(2, -3, 2)), Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void Overlap_sphere_finds_each_touching_collider_once_by_mask_and_trigger_choice()
    {
        using var t = NewEngine();
        var physics = t.Engine.Physics;
        Box("Near", new Vector3(1, 0, 0), Vector3.One);
        // Turned by 45 degrees, its nearest edge is 1.5 - 0.707 = 0.793 from the origin: outside
        // the 0.6 sphere and inside the 2.6 one.
        var rotated = Box("Corner", new Vector3(0, 0, 1.5f), Vector3.One);
        rotated.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4); // its box reaches, its edge does not
        Trigger("Zone", new Vector3(-1, 0, 0), Vector3.One).layer = 4;
        var track = new GameObject("Track");
        track.transform.position = new Vector3(-2, -0.3f, -2);
        track.AddComponent<MeshCollider>().sharedMesh = Grid(4, 4);
        // The ball's nearest point is 2.5 away, so only the larger sphere reaches it.
        Ball("Ball", new Vector3(0, 0, -3), 0.5f).GetComponent<Rigidbody>()!.isKinematic = true;

        // Sorting makes the comparison independent of result order, and a collider reported twice
        // would show as a repeated name.
        string Names(Collider[] cs) => string.Join(",", cs.Select(c => c.Name).OrderBy(n => n));
        Assert.Equal("Near,Track,Zone", Names(physics.OverlapSphere(Vector3.Zero, 0.6f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide)));
        Assert.Equal("Near,Track", Names(physics.OverlapSphere(Vector3.Zero, 0.6f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore)));
        // Zone is dropped here by its layer 4 alone, since the trigger choice is left at its
        // default.
        Assert.Equal("Near,Track", Names(physics.OverlapSphere(Vector3.Zero, 0.6f, ~(1 << 4))));
        Assert.Equal("Ball,Corner,Near,Track,Zone", Names(physics.OverlapSphere(Vector3.Zero, 2.6f)));
        Assert.False(physics.CheckSphere(new Vector3(0, 5, 0), 1f));
        var buffer = new Collider[8];
        // The count is the number of hits, Near, Track and Zone, and not the buffer's length of 8.
        Assert.Equal(3, physics.OverlapSphereNonAlloc(Vector3.Zero, 0.6f, buffer));
    }
}
