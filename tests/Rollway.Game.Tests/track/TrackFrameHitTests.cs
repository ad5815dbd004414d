/*
 * Checks how a contact or ray hit on a curved road is turned into an orientation frame. Platform
 * builds a quarter turn whose mesh stores a frame quaternion per vertex in uv2, and the tests read
 * frames back through VertexHitData from a ray hit or through SplineExpressions from a contact
 * record. Expected values come from the mesh's own uv2, from a second ray at the same spot, or
 * from the road's transform.
 */
using System.Numerics;
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

public class TrackFrameHitTests
{
    private sealed class ContactRecorder : Behaviour
    {
        /// <summary>
        /// Stays null until the first contact, which is what the ball test waits for; later
        /// contacts overwrite it.
        /// </summary>
        public CollisionData? latest;

        protected override void OnCollisionEnter(Collision collision) => latest = new CollisionData(collision);

        protected override void OnCollisionStay(Collision collision) => latest = new CollisionData(collision);
    }

    // A right-hand quarter turn of radius 10 with a fenced road, as a level would build it.
    private static (GameObject Piece, Mesh Mesh) Platform(float directionRotation = 0, bool onlyForward = false)
    {
        const float k = 0.5523f * 10;
        var curve = new BezierCurve([
            new BezierPoint(Vector3.Zero, new Vector3(-k, 0, 0), new Vector3(k, 0, 0)),
            new BezierPoint(new Vector3(10, 0, -10), new Vector3(0, 0, k), new Vector3(0, 0, -k)),
        ]);
        // Only the flat road's slab is built here. The collider below gets this same mesh, so a
        // test can compare a hit with the frames baked into the surface it struck.
        var mesh = TrackMeshBuilder.Build(curve, TrackProfile.FlatRoad(4).Parts[0], spacing: 0.5f);
        var go = new GameObject("Road");
        go.transform.position = new Vector3(0, 0, 0);
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        var platform = go.AddComponent<CurvePlatform>();
        platform.platformShapes.Add(new PlatformShape());
        platform.directionRotation = directionRotation;
        platform.useDirectionOnlyForward = onlyForward;
        return (go, mesh);
    }

    private static Quaternion Baked(Mesh mesh, int vertex) => new(mesh.uv2[vertex].X, mesh.uv2[vertex].Y, mesh.uv2[vertex].Z, mesh.uv2[vertex].W);

    private static float AngleBetween(Quaternion a, Quaternion b) => GameMath.Angle(a, b);

    [Fact]
    public void A_hit_exactly_on_a_vertex_returns_that_vertex_baked_frame()
    {
        using var t = new TestEngine();
        var (_, mesh) = Platform();
        t.Frame();

        // A top-face vertex of ring 10 sits on the road's edge, so aim a hair inside it: the hit's weight on that
        // vertex is then all but 1.
        int top = Array.FindIndex(mesh.normals, n => n.Y > 0.99f);
        // The search finds the first upward-facing vertex, and adding 8 × 10 = 80 lands on the
        // same section point ten rings further on.
        int vertex = top + 2 * 4 * 10; // 4 profile steps × 2 vertices per ring
        var frame = Baked(mesh, vertex);
        var inward = Vector3.Transform(Vector3.UnitZ, frame); // the frame's left: from the right edge into the road
        var target = mesh.vertices[vertex] + inward * 0.01f + Vector3.Transform(Vector3.UnitX, frame) * 0.001f;
        Assert.True(t.Engine.Physics.Raycast(target + new Vector3(0, 1, 0), -Vector3.UnitY, out var hit, 2f));
        // Guards the premise: an offset of 0.01 across a 4-wide road and 0.001 along rings about
        // half a unit apart takes less than 0.01 off the vertex's weight. Without this, a frame
        // mismatch could come merely from blending with neighbours.
        Assert.True(MathF.Max(hit.barycentricCoordinate.X, MathF.Max(hit.barycentricCoordinate.Y, hit.barycentricCoordinate.Z)) > 0.99f);

        var data = default(VertexHitData);
        data.GetHitData(hit, 0f);

        Assert.True(AngleBetween(frame, data.rotationLocal) < 0.05f, $"frame off by {AngleBetween(frame, data.rotationLocal)}°");
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, frame), data.forward) < 1e-3f);
        Assert.True(Vector3.Distance(target, data.point) < 1e-3f);
    }

    [Fact]
    public void A_ball_on_the_platform_records_the_turn_in_range_and_the_frame_turns_by_it()
    {
        using var t = new TestEngine();
        var (_, mesh) = Platform(directionRotation: -90);
        var ball = new GameObject("Ball") { layer = 8 };
        // With radius 0.35 the ball starts 0.25 above the road, so it has to fall before any
        // contact is recorded.
        ball.transform.position = new Vector3(3, 0.6f, -0.8f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.35f;
        var recorder = ball.AddComponent<ContactRecorder>();

        Assert.True(t.Runner.Until(() => recorder.latest != null, 2f));
        var record = recorder.latest!;
        // The platform was given -90, and the record holds the same turn wrapped to -90 + 360 =
        // 270.
        Assert.Equal(270f, record.directionRotation);
        Assert.True(record.normal.Y > 0.99f);

        var frame = SplineExpressions.GetHitData(record);
        Assert.False(frame.IsEmpty);

        // The same contact read without the turn, then turned by hand: 270° about the frame's up.
        var unturned = default(VertexHitData);
        // The ray starts 0.1 above the contact and ends 0.1 below it. The mask leaves out layer 8,
        // the ball's own, so that the road is what it finds.
        Assert.True(t.Engine.Physics.Raycast(record.point + record.normal * 0.1f, -record.normal, out var hit, 0.2f, ~(1 << 8)));
        unturned.GetHitData(hit, 0f);
        var expected = Vector3.Transform(unturned.forward, GameMath.AngleAxis(270, unturned.up));
        Assert.True(Vector3.Distance(expected, frame.forward) < 1e-3f, $"expected {expected}, got {frame.forward}");
        Assert.True(mesh.triangleCount > 0);
    }

    [Fact]
    public void A_record_whose_short_ray_finds_nothing_gives_an_empty_frame()
    {
        using var t = new TestEngine();
        var (road, _) = Platform();
        t.Frame();
        // The point floats 5 above the road, out of reach of the short ray cast from a record.
        var record = RecordAt(road, new Vector3(3, 5, 0), Vector3.UnitY);

        Assert.True(SplineExpressions.GetHitData(record).IsEmpty);
        Assert.True(SplineExpressions.GetHitData(null).IsEmpty);
    }

    [Fact]
    public void A_piece_that_only_uses_its_own_orientation_ignores_the_contact_point()
    {
        using var t = new TestEngine();
        var (road, _) = Platform(directionRotation: 0, onlyForward: true);
        road.transform.rotation = GameMath.Euler(0, 30, 0);
        t.Frame();

        // The two contacts are about 9.9 apart, where frames baked along the curve would differ,
        // yet both must give the road's own rotation.
        var a = SplineExpressions.GetHitData(RecordAt(road, new Vector3(1, 0, 0), Vector3.UnitY));
        var b = SplineExpressions.GetHitData(RecordAt(road, new Vector3(8, 0, -7), Vector3.UnitY));

        Assert.Equal(road.transform.rotation, a.rotationWorld);
        Assert.Equal(a.rotationWorld, b.rotationWorld);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, road.transform.rotation), a.forward) < 1e-5f);
    }

    /// <summary>
    /// Makes a contact record by hand, without a physics step, so a test can put the point where no
    /// real contact would occur.
    /// </summary>
    private static CollisionData RecordAt(GameObject road, Vector3 point, Vector3 normal)
        => new(null, road.GetComponent<MeshCollider>(), point, normal);
}
