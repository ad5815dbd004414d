using System.Numerics;
using com.qev.BezierCurve_raw;

namespace Rollway.Game.Tests.track;

public class TrackMeshBuilderTests
{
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
        var loop = new BezierCurve([
            BezierPoint.Smooth(Vector3.Zero, new Vector3(5, 0, 0)),
            BezierPoint.Smooth(new Vector3(10, 10, 0), new Vector3(0, 5, 0)),
            BezierPoint.Smooth(new Vector3(5, 20, 0), new Vector3(-5, 0, 0)),
        ]);
        var frames = loop.Frames(80);
        for (int k = 1; k < frames.Length; k++)
        {
            Assert.True(Vector3.Dot(frames[k - 1].up, frames[k].up) > 0.9f, $"up flipped between frames {k - 1} and {k}");
        }

        Near(-Vector3.UnitX, frames[^1].forward, 5e-3f);
        Near(-Vector3.UnitY, frames[^1].up, 5e-3f); // upside down at the top of the loop
    }

    public static TheoryData<string> Profiles => ["road", "fenced road", "half-pipe"];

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
        var innerRight = right.vertices.Zip(right.normals).Where(x => MathF.Abs(x.First.Z + 2f) < 1e-4f && MathF.Abs(x.First.Y) < 1e-4f).Select(x => x.Second).First();
        Near(Vector3.UnitZ, innerRight); // the right fence stands at z = -2 and faces the road (+z)
        Assert.True(fenced.Parts.Where(p => p.Name.StartsWith("fence")).All(p => p.IsFence));

        var pipe = TrackMeshBuilder.Build(Straight(6), TrackProfile.HalfPipe(3, 16).Parts[0]);
        var bottom = pipe.vertices.Zip(pipe.normals).Where(x => MathF.Abs(x.First.Y) < 1e-3f).Select(x => x.Second).ToArray();
        Assert.NotEmpty(bottom);
        Assert.All(bottom, x => Assert.True(x.Y > 0.95f));
    }

    [Fact]
    public void Each_vertex_carries_its_ring_frame_in_the_second_channel()
    {
        var curve = RightTurn();
        var mesh = TrackMeshBuilder.Build(curve, TrackProfile.FlatRoad(4).Parts[0], spacing: 1f);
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
