/*
 * Checks that tracks of equal shape share meshes and that differing shapes do not. Track makes a
 * CurveTrack, sets its shape and then activates it, which builds the platforms; Meshes lists their
 * meshes in platform order, with the road first. The tests compare mesh instances between tracks
 * built one after the other, and the last one calls TrackMeshCache directly to count how often its
 * factory runs. The cache is reached through static calls, so the order of builds within a test
 * matters.
 */
using System.Numerics;
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.track;

public class TrackMeshCacheTests
{
    private static CurveTrack Track(float endX = 0f, TrackProfileKind profile = TrackProfileKind.FencedRoad, float width = 4f, PlatformType surface = PlatformType.NORMAL)
    {
        // The object must stay inactive until all fields are set, because activation builds the
        // platforms from the values held at that moment.
        var track = new GameObject("Track", active: false).AddComponent<CurveTrack>();
        track.points.Add(BezierPoint.Smooth(Vector3.Zero, new Vector3(0, 0, 3)));
        track.points.Add(BezierPoint.Smooth(new Vector3(endX, 0, 12), new Vector3(0, 0, 3)));
        track.profile = profile;
        track.width = width;
        track.platformType = surface;
        track.gameObject.SetActive(true); // builds its platforms
        return track;
    }

    private static Mesh[] Meshes(CurveTrack track) => [.. track.Platforms.Select(p => p.GetComponent<MeshFilter>()!.sharedMesh!)];

    [Fact]
    public void A_track_built_again_with_the_same_shape_reuses_its_meshes_for_drawing_and_collision()
    {
        using var t = new TestEngine();
        var first = Track();
        var meshes = Meshes(first);
        Assert.Equal(3, meshes.Length); // road and two fences
        // The first track is gone before the second is built, so the meshes have to outlive the
        // track that made them.
        SceneObject.DestroyImmediate(first.gameObject);

        var again = Track();
        Assert.Equal(meshes, Meshes(again));
        Assert.All(again.Platforms, p => Assert.Same(p.GetComponent<MeshFilter>()!.sharedMesh, p.GetComponent<MeshCollider>()!.sharedMesh));

        // The reused road still collides.
        t.Frame();
        // The track runs along z from 0 to 12 and is 4 wide, so a ray straight down at x = 0.3, z
        // = 4.1 meets the road well inside its edges.
        Assert.True(t.Engine.Physics.Raycast(new Vector3(0.3f, 2f, 4.1f), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("road", hit.collider.Name);
    }

    /// <summary>
    /// The cases are functions, not finished tracks, so each track is built inside the test once
    /// its engine exists. Each differs from the default track in one setting.
    /// </summary>
    public static TheoryData<string, Func<CurveTrack>> OtherShapes => new()
    {
        { "another curve", () => Track(endX: 1f) },
        { "another profile", () => Track(profile: TrackProfileKind.Road) },
        { "another width", () => Track(width: 5f) },
        { "another surface (ice is coloured in its mesh)", () => Track(surface: PlatformType.ICE) },
    };

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void A_track_of_another_shape_gets_meshes_of_its_own(string change, Func<CurveTrack> other)
    {
        using var t = new TestEngine();
        var road = Meshes(Track())[0];
        Assert.True(!ReferenceEquals(road, Meshes(other())[0]), change);
    }

    [Fact]
    public void An_icy_track_is_pale_blue_with_frosted_fences_and_glossy_while_a_plain_one_keeps_the_road_look()
    {
        using var t = new TestEngine();
        // The plain track comes first so that its meshes are already kept when the icy one asks
        // for the same curve, profile and width.
        var plain = Track();
        var icy = Track(surface: PlatformType.ICE);

        // Built after a plain track of the same shape, the icy one still gets its own look.
        foreach (var (track, road, fence, gloss) in new[]
                 {
                     (plain, TrackProfile.RoadColor, TrackProfile.FenceColor, 0f),
                     (icy, TrackProfile.IceColor, TrackProfile.FrostColor, CurveTrack.IceGlossiness),
                 })
        {
            foreach (var p in track.Platforms)
            {
                var want = p.IsFence ? fence : road;
                var mesh = p.GetComponent<MeshFilter>()!.sharedMesh!;
                // Vertex colours are the part's colour shaded darker on edges and in bands, never tinted another hue.
                var hue = Vector3.Normalize(new Vector3(want.X, want.Y, want.Z));
                // Normalising removes brightness and leaves the hue: (0.8, 0.6, 0.4) and its half,
                // (0.4, 0.3, 0.2), become the same vector.
                Assert.All(mesh.colors, c => Assert.True(Vector3.Distance(hue, Vector3.Normalize(new Vector3(c.X, c.Y, c.Z))) < 1e-4f, $"{p.Name}: {c}, not a shade of {want}"));
                var material = p.GetComponent<MeshRenderer>()!.sharedMaterial!;
                Assert.Equal(gloss, material.GetFloat(ShaderNames.Glossiness));

                // Drawn by the track shader: a plain road in the world's palette, an icy one in its own pale colours,
                // its kerbs at the road's edges.
                Assert.Equal(ShaderNames.Track, material.shader);
                // Only the icy case expects a gloss above 0, so that value also tells which track
                // should use its own colours.
                Assert.Equal(gloss > 0 ? 1f : 0f, material.GetFloat(ShaderNames.TrackOwnColors));
                // Half of the default width of 4 for a road, and 0 for a fence, which has no
                // kerbs.
                Assert.Equal(p.IsFence ? 0f : 2f, material.GetFloat(ShaderNames.RoadHalfWidth), 4);
            }
        }
    }

    [Fact]
    public void A_kept_mesh_edited_since_is_not_handed_out_again()
    {
        using var t = new TestEngine();
        var road = Meshes(Track())[0];
        // Copied before the edit, to serve as the expected shape of the fresh mesh.
        var flat = road.vertices.ToArray();
        road.vertices = [.. flat.Select(v => v + Vector3.UnitY)]; // someone reshaped the platform

        var fresh = Meshes(Track())[0];
        Assert.NotSame(road, fresh);
        Assert.Equal(flat, fresh.vertices);
    }

    [Fact]
    public void The_cache_keeps_a_bounded_number_of_track_shapes()
    {
        var key = new TrackMeshCache.Key([BezierPoint.Smooth(Vector3.Zero, Vector3.UnitZ), BezierPoint.Smooth(Vector3.UnitZ * 5, Vector3.UnitZ)], TrackProfileKind.Road, 4f, 0.6f, 3f, 0.5f);
        int made = 0;
        Mesh[] Make()
        {
            made++;
            return [new Mesh("m")];
        }

        var kept = TrackMeshCache.Get(key, Make);
        // The second request must return the kept array without running Make, so the count stays
        // at 1.
        Assert.Same(kept, TrackMeshCache.Get(key, Make));
        Assert.Equal(1, made);

        // Each key has a different end point, from z = 6 upwards, so none equals the first key at
        // z = 5. Together with that one they number Capacity + 1, one more than fits.
        for (int i = 1; i <= TrackMeshCache.Capacity; i++)
        {
            var other = new TrackMeshCache.Key([BezierPoint.Smooth(Vector3.Zero, Vector3.UnitZ), BezierPoint.Smooth(Vector3.UnitZ * (5 + i), Vector3.UnitZ)], TrackProfileKind.Road, 4f, 0.6f, 3f, 0.5f);
            TrackMeshCache.Get(other, () => [new Mesh("other")]);
        }

        Assert.NotSame(kept, TrackMeshCache.Get(key, Make)); // the least recently used shape made room
        Assert.Equal(2, made);
    }
}
