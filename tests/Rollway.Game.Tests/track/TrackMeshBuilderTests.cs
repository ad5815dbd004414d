/*
 * Checks the geometry chain from Bezier curve to track mesh: a curve yields evenly spaced frames,
 * and TrackMeshBuilder sweeps a profile section along them. The first class covers frames, winding
 * and basic facing, the second covers shading, surface roles and exact vertex placement, and the
 * last covers the keel under a road. Several tests rely on one vertex layout: rings follow one
 * another, and each ring holds two vertices per profile step, the step's start and then its end. A
 * change to that order in the builder breaks their index arithmetic.
 */
using System.Numerics;
using com.qev.BezierCurve_raw;

namespace Rollway.Game.Tests.track;

public class TrackMeshBuilderTests
{
    /// <summary>
    /// Handles a third of the length long make the cubic run at even speed along the line.
    /// </summary>
    private static BezierCurve Straight(float length) => new([
        BezierPoint.Smooth(Vector3.Zero, new Vector3(length / 3, 0, 0)),
        BezierPoint.Smooth(new Vector3(length, 0, 0), new Vector3(length / 3, 0, 0)),
    ]);

    // A quarter circle of radius 10 turning from +x to -z: a right turn, seen from above with z forward.
    private static BezierCurve RightTurn()
    {
        const float k = 0.5523f * 10; // handle length that makes a cubic follow a circle
        return new BezierCurve([
            new BezierPoint(Vector3.Zero, new Vector3(-k, 0, 0), new Vector3(k, 0, 0)),
            new BezierPoint(new Vector3(10, 0, -10), new Vector3(0, 0, k), new Vector3(0, 0, -k)),
        ]);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Frames_run_along_the_curve_with_local_x_forward_and_y_up()
    {
        // Seven frames include both ends, so they cut the length of 12 into six gaps of 2 and
        // frame k sits at x = 2k.
        var frames = Straight(12).Frames(7);
        Assert.Equal(12f, Straight(12).Length, 3);
        for (int k = 0; k < frames.Length; k++)
        {
            Assert.Equal(2f * k, frames[k].distance, 3);
            Near(new Vector3(2f * k, 0, 0), frames[k].position, 1e-3f);
            Near(Vector3.UnitX, frames[k].forward);
            Near(Vector3.UnitY, frames[k].up);
        }

        var turn = RightTurn();
        Assert.InRange(turn.Length, 15.6f, 15.8f); // a quarter of 2π·10
        var end = turn.Frames(9)[^1];
        Near(-Vector3.UnitZ, end.forward, 2e-3f);
        Near(Vector3.UnitY, end.up, 2e-3f);
    }

    [Fact]
    public void Roll_tips_the_up_towards_the_left_for_positive_degrees()
    {
        // Both points have the same roll, so the middle one of three frames must have it too.
        // Travelling along +x the left is +z, and 30° gives an up of about (0, 0.866, 0.5).
        var curve = new BezierCurve([
            BezierPoint.Smooth(Vector3.Zero, new Vector3(3, 0, 0), roll: 30),
            BezierPoint.Smooth(new Vector3(9, 0, 0), new Vector3(3, 0, 0), roll: 30),
        ]);
        var up = curve.Frames(3)[1].up;
        Near(new Vector3(0, MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6)), up);
    }

    [Fact]
    public void A_loop_keeps_its_up_turning_smoothly_through_the_vertical()
    {
        // Half a loop: it leaves along +x, climbs straight up at (10, 10, 0) and comes back along
        // -x at the top. At the vertical, an up derived from the world's up alone would have no
        // direction.
        var loop = new BezierCurve([
            BezierPoint.Smooth(Vector3.Zero, new Vector3(5, 0, 0)),
            BezierPoint.Smooth(new Vector3(10, 10, 0), new Vector3(0, 5, 0)),
            BezierPoint.Smooth(new Vector3(5, 20, 0), new Vector3(-5, 0, 0)),
        ]);
        var frames = loop.Frames(80);
        for (int k = 1; k < frames.Length; k++)
        {
            // A dot product of 0.9 allows about 26° between neighbouring frames, while a flip
            // would bring it close to -1.
            Assert.True(Vector3.Dot(frames[k - 1].up, frames[k].up) > 0.9f, $"up flipped between frames {k - 1} and {k}");
        }

        Near(-Vector3.UnitX, frames[^1].forward, 5e-3f);
        Near(-Vector3.UnitY, frames[^1].up, 5e-3f); // upside down at the top of the loop
    }

    public static TheoryData<string> Profiles => ["road", "fenced road", "half-pipe"];

    /// <summary>
    /// Any name other than the first two gives a half-pipe, so a new entry in Profiles needs a case
    /// of its own here.
    /// </summary>
    private static TrackProfile ProfileNamed(string name) => name switch
    {
        "road" => TrackProfile.FlatRoad(4),
        "fenced road" => TrackProfile.FencedRoad(4),
        _ => TrackProfile.HalfPipe(3),
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Every_triangle_faces_the_way_its_vertex_normals_say(string profile)
    {
        foreach (var part in ProfileNamed(profile).Parts)
        {
            var mesh = TrackMeshBuilder.Build(RightTurn(), part, spacing: 0.5f);
            var v = mesh.vertices;
            var n = mesh.normals;
            var tri = mesh.triangles;
            Assert.True(mesh.triangleCount > 0);
            for (int t = 0; t < tri.Length; t += 3)
            {
                // The cross product of two edges, taken in index order, gives the side the
                // triangle faces. The strict comparison also fails a triangle with no area, whose
                // cross product is zero.
                var face = Vector3.Cross(v[tri[t + 1]] - v[tri[t]], v[tri[t + 2]] - v[tri[t]]);
                Assert.True(Vector3.Dot(face, n[tri[t]]) > 0, $"{part.Name}: triangle {t / 3} winds against its normal");
            }
        }
    }

    [Fact]
    public void The_road_top_faces_up_the_inner_fence_faces_face_the_road_and_the_pipe_bottom_faces_up()
    {
        var road = TrackMeshBuilder.Build(Straight(6), TrackProfile.FlatRoad(4).Parts[0]);
        Assert.Contains(road.normals, x => Vector3.Distance(x, Vector3.UnitY) < 1e-4f);

        var fenced = TrackProfile.FencedRoad(4);
        var right = TrackMeshBuilder.Build(Straight(6), fenced.Parts.Single(p => p.Name == "fence right"));
        // Picks the first vertex, in mesh order, at the fence's foot on the road side. Corners
        // hold one vertex per adjoining step, so vertices at the same place can have different
        // normals and the order matters.
        var innerRight = right.vertices.Zip(right.normals).Where(x => MathF.Abs(x.First.Z + 2f) < 1e-4f && MathF.Abs(x.First.Y) < 1e-4f).Select(x => x.Second).First();
        Near(Vector3.UnitZ, innerRight); // the right fence stands at z = -2 and faces the road (+z)
        Assert.True(fenced.Parts.Where(p => p.Name.StartsWith("fence")).All(p => p.IsFence));

        var pipe = TrackMeshBuilder.Build(Straight(6), TrackProfile.HalfPipe(3, 16).Parts[0]);
        var bottom = pipe.vertices.Zip(pipe.normals).Where(x => MathF.Abs(x.First.Y) < 1e-3f).Select(x => x.Second).ToArray();
        // Needed because Assert.All passes on an empty array, so a pipe with no vertices near y =
        // 0 would otherwise go unnoticed.
        Assert.NotEmpty(bottom);
        Assert.All(bottom, x => Assert.True(x.Y > 0.95f));
    }

    [Fact]
    public void Each_vertex_carries_its_ring_frame_in_the_second_channel()
    {
        var curve = RightTurn();
        var mesh = TrackMeshBuilder.Build(curve, TrackProfile.FlatRoad(4).Parts[0], spacing: 1f);
        // Zip stops at the shorter list, so without this check vertices lacking a frame would be
        // skipped silently.
        Assert.Equal(mesh.vertexCount, mesh.uv2.Length);
        foreach (var (vertex, c) in mesh.vertices.Zip(mesh.uv2))
        {
            var q = new Quaternion(c.X, c.Y, c.Z, c.W);
            Assert.Equal(1f, q.Length(), 4);
            var forward = Vector3.Transform(Vector3.UnitX, q);
            var up = Vector3.Transform(Vector3.UnitY, q);
            Assert.Equal(0f, forward.Y, 3);
            Assert.True(up.Y > 0.999f);

            // The frame's forward is the curve's direction nearest to the vertex.
            Assert.True(forward.X >= -1e-3f && forward.Z <= 1e-3f, $"frame at {vertex} runs {forward}");
        }
    }
}

public class TrackSurfaceTests
{
    // A banked S-bend: rolls of 25° one way, then the other, over a curve that turns both ways.
    private static BezierCurve BankedBend() => new([
        BezierPoint.Smooth(Vector3.Zero, new Vector3(7, 0, 0)),
        BezierPoint.Smooth(new Vector3(20, 0, 10), new Vector3(7, 0, 3), roll: 25),
        BezierPoint.Smooth(new Vector3(40, 0, 0), new Vector3(7, 0, -3), roll: -25),
        BezierPoint.Smooth(new Vector3(60, 0, 0), new Vector3(7, 0, 0)),
    ]);

    /// <summary>
    /// The clamp keeps rounding from pushing the dot product just past 1 or -1, where Acos returns
    /// NaN.
    /// </summary>
    private static float AngleDegrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Normals_turn_by_a_small_angle_from_ring_to_ring_on_a_banked_curve()
    {
        const float spacing = 0.5f;
        foreach (var part in new[] { TrackProfile.FlatRoad(4).Parts[0], TrackProfile.HalfPipe(3).Parts[0] })
        {
            var mesh = TrackMeshBuilder.Build(BankedBend(), part, spacing);
            // A section of n points has n - 1 steps with two vertices each; 5 points give 8
            // vertices per ring.
            int perRing = (part.Points.Count - 1) * 2;
            int rings = mesh.vertexCount / perRing;
            float worst = 0f;
            for (int k = 1; k < rings; k++)
            {
                // The first vertex can speak for its whole ring, because all vertices of a ring
                // carry the same frame.
                var q0 = mesh.uv2[(k - 1) * perRing];
                var q1 = mesh.uv2[k * perRing];
                // The angle between two unit quaternions is twice the arc cosine of their dot
                // product: 0.9998 gives about 2.3°. The absolute value is needed because q and -q
                // are the same rotation.
                float frameTurn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Vector4.Dot(q0, q1)), 0f, 1f)) * 180f / MathF.PI;
                for (int i = 0; i < perRing; i++)
                {
                    // A normal turns with its ring's frame and never more: no shading step from one ring to the next.
                    float a = AngleDegrees(mesh.normals[(k - 1) * perRing + i], mesh.normals[k * perRing + i]);
                    Assert.True(a <= frameTurn + 0.05f, $"{part.Name}: ring {k} vertex {i} turns {a}°, its frame {frameTurn}°");
                    // The largest turn is kept for the range check after the loops, whose lower
                    // bound also fails a mesh with normals that do not turn at all.
                    worst = MathF.Max(worst, a);
                }
            }

            // Half a metre apart on a bend of this size the frame turns a few degrees at most.
            Assert.InRange(worst, 0.01f, 5f);
        }
    }

    [Fact]
    public void A_half_pipe_is_smooth_across_its_section_while_the_slab_keeps_sharp_corners()
    {
        var straight = new BezierCurve([BezierPoint.Smooth(Vector3.Zero, new Vector3(2, 0, 0)), BezierPoint.Smooth(new Vector3(6, 0, 0), new Vector3(2, 0, 0))]);

        // Where two steps of the pipe meet, both vertices there (one per step) share one normal.
        var pipe = TrackMeshBuilder.Build(straight, TrackProfile.HalfPipe(3, 16).Parts[0]);
        for (int s = 1; s < 16; s++)
        {
            // Index 2s - 1 is the end of step s - 1 and 2s is the start of step s, so s = 1
            // compares vertices 1 and 2. The indices stay within the first ring.
            Assert.True(AngleDegrees(pipe.normals[s * 2 - 1], pipe.normals[s * 2]) < 0.01f, $"pipe crease between steps {s - 1} and {s}");
        }

        // The slab's top meets its sides at a right angle, which stays a corner: its top vertices face straight up.
        var road = TrackMeshBuilder.Build(straight, TrackProfile.FlatRoad(4).Parts[0]);
        // The 0.5 filter drops the side faces' vertices, which share these positions but have
        // level normals. A corner smoothed to 45° would have y near 0.71, pass the filter and then
        // fail the check.
        Assert.All(road.vertices.Zip(road.normals).Where(x => MathF.Abs(x.First.Y) < 1e-4f && x.Second.Y > 0.5f), x => Assert.True(x.Second.Y > 0.9999f, $"{x.First}: {x.Second}"));
    }

    [Fact]
    public void The_slab_has_side_and_underside_faces_marked_for_the_track_shader_and_kerb_coordinates_at_its_edges()
    {
        var mesh = TrackMeshBuilder.Build(BankedBend(), TrackProfile.FlatRoad(4, thickness: 0.3f).Parts[0]);
        // The colour's fourth component holds the surface role, so grouping by it sorts the
        // vertices into road, side and underside.
        var byRole = mesh.colors.Zip(mesh.normals, mesh.uv).GroupBy(x => x.First.W).ToDictionary(g => g.Key, g => g.ToArray());
        // The keys are sorted ascending, so this fixes the numeric order of the three roles as
        // well as the absence of any other.
        Assert.Equal([TrackMeshBuilder.UndersideRole, TrackMeshBuilder.SideRole, TrackMeshBuilder.RoadRole], byRole.Keys.Order());

        // Each face points the way its part says, relative to the track's own up (the banked frame).
        var frameUp = mesh.uv2.Select(q => Vector3.Transform(Vector3.UnitY, new Quaternion(q.X, q.Y, q.Z, q.W))).ToArray();
        for (int v = 0; v < mesh.vertexCount; v++)
        {
            float along = Vector3.Dot(mesh.normals[v], frameUp[v]);
            float role = mesh.colors[v].W;
            // Measured against the banked up, road normals run along it, underside normals against
            // it and side normals square to it. World up would not do, since the bend rolls by 25°
            // both ways.
            Assert.True(role == TrackMeshBuilder.RoadRole ? along > 0.999f : role == TrackMeshBuilder.UndersideRole ? along < -0.999f : MathF.Abs(along) < 1e-3f, $"vertex {v}: role {role}, normal·up {along}");
        }

        // Across the road the first texture coordinate runs from -2 to 2 (the kerbs' place); the sides lie beyond.
        Assert.Equal(2f, byRole[TrackMeshBuilder.RoadRole].Max(x => MathF.Abs(x.Third.X)), 4);
        // The sides' coordinate goes on from the half width of 2 by the slab's thickness of 0.3,
        // hence the limit of 2.3.
        Assert.All(byRole[TrackMeshBuilder.SideRole], x => Assert.InRange(MathF.Abs(x.Third.X), 2f - 1e-4f, 2.3f + 1e-4f));
        Assert.Equal(4f, TrackMeshBuilder.RoadWidth(TrackProfile.FlatRoad(4).Parts[0]), 4);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-1, 0)]
    public void A_riding_surface_outside_the_sections_steps_is_refused(int first, int last)
    {
        // Three points make two steps, the number the message must name. One case runs past the
        // end of the section, the other starts before it.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new ProfilePart("bad", [Vector2.Zero, Vector2.UnitX, Vector2.One], isFence: false, Vector4.One, first, last));
        Assert.Contains("2 steps", e.Message);
    }

    [Fact]
    public void The_collision_shape_and_the_baked_frames_are_the_ring_frames_and_section_points_exactly()
    {
        var curve = BankedBend();
        var part = TrackProfile.FencedRoad(4).Parts[1];
        var mesh = TrackMeshBuilder.Build(curve, part, spacing: 0.5f);
        int perRing = (part.Points.Count - 1) * 2;
        // Asking for as many frames as the mesh has rings makes frame k belong to ring k.
        var frames = curve.Frames(mesh.vertexCount / perRing);
        for (int v = 0; v < mesh.vertexCount; v++)
        {
            var f = frames[v / perRing];
            // With 8 vertices per ring, v = 13 is in ring 1 at place 5: step 2, and as 13 is odd,
            // the end of that step, point 3.
            int s = v % perRing / 2;
            var p = part.Points[s + v % 2];
            Assert.Equal(new Vector4(f.rotation.X, f.rotation.Y, f.rotation.Z, f.rotation.W), mesh.uv2[v]);
            // Section x counts to the right, so it is subtracted along the frame's left; section y
            // goes along its up.
            Assert.True(Vector3.Distance(f.position - f.left * p.X + f.up * p.Y, mesh.vertices[v]) < 1e-5f, $"vertex {v} moved");
        }
    }
}

public class TrackKeelTests
{
    [Fact]
    public void A_road_gets_a_keel_that_only_shows_under_its_slab_and_a_half_pipe_none()
    {
        using var t = new Rollway.Testing.TestEngine();
        // Created inactive so that the profile and points are set before SetActive builds the
        // track from them.
        var track = new Rollway.Engine.GameObject("Track", active: false).AddComponent<CurveTrack>();
        track.profile = TrackProfileKind.FencedRoad;
        track.points = [BezierPoint.Smooth(Vector3.Zero, new Vector3(3, 0, 0)), BezierPoint.Smooth(new Vector3(10, 0, 0), new Vector3(3, 0, 0))];
        track.gameObject.SetActive(true);

        var keel = track.transform.Find("keel")!.gameObject;
        Assert.Null(keel.GetComponent<Rollway.Engine.Physics.Collider>());
        Assert.Null(keel.GetComponent<CurvePlatform>());
        // Only the road and its two fences count as platforms; the keel is there to be drawn and
        // takes no part in collision.
        Assert.Equal(3, track.Platforms.Count);
        var mesh = keel.GetComponent<Rollway.Engine.Rendering.MeshFilter>()!.sharedMesh!;
        Assert.All(mesh.colors, c => Assert.Equal(TrackMeshBuilder.UndersideRole, c.W));
        Assert.InRange(mesh.bounds.max.Y, -0.3f, -0.28f); // tucked under the slab's underside
        Assert.Equal(-0.3f - TrackProfile.KeelDepth, mesh.bounds.min.Y, 2);
        Assert.True(mesh.bounds.extents.Z < 2f, "the keel stays within the road's width");

        Assert.Null(TrackProfile.HalfPipe(3).Keel);
        Assert.NotNull(TrackProfile.FlatRoad(4).ForSurface(PlatformType.ICE).Keel);
    }
}
