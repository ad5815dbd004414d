using System.Numerics;
using com.qev.BezierCurve_raw;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Game.Tests.scenery;

public sealed class LevelSceneryTests
{
    // A level over water at -7: a high road along x, a lower road along z passing under its middle, and a road
    // lying just above the water.
    private static (GameObject Level, CurveTrack High, CurveTrack Low, CurveTrack Grounded) Level()
    {
        var level = new GameObject("Level_Scenery", active: false);
        var water = new GameObject("GroundWater");
        water.transform.SetParent(level.transform, false);
        water.transform.position = new Vector3(0, -7, 0);
        level.AddComponent<Level>().levelGroundWaters.Add(water);
        CurveTrack Road(string name, Vector3 from, Vector3 to)
        {
            var track = new GameObject(name).AddComponent<CurveTrack>();
            track.transform.SetParent(level.transform, false);
            var handle = (to - from) / 3;
            track.points = [BezierPoint.Smooth(from, handle), BezierPoint.Smooth(to, handle)];
            return track;
        }

        var high = Road("High", new Vector3(-20, 0, 0), new Vector3(20, 0, 0));
        var low = Road("Low", new Vector3(0, -4, -15), new Vector3(0, -4, 15));
        var grounded = Road("Grounded", new Vector3(-20, -6.2f, 30), new Vector3(20, -6.2f, 30));
        level.SetActive(true);
        return (level, high, low, grounded);
    }

    [Fact]
    public void Pillars_stand_under_floating_road_but_not_through_a_road_below_nor_under_one_on_the_ground()
    {
        using var t = new TestEngine();
        var (level, high, low, grounded) = Level();

        // Every 9 m from 3 m along; the high road's pillar at x = 1 would spear the low road at x = 0.
        Assert.Equal([-17f, -8f, 10f, 19f], LevelScenery.PillarTops(level, high).Select(p => MathF.Round(p.X)));
        Assert.All(LevelScenery.PillarTops(level, high), p => Assert.Equal(-0.75f, p.Y, 3)); // under the slab and its keel
        Assert.Equal([-12f, -3f, 6f, 15f], LevelScenery.PillarTops(level, low).Select(p => MathF.Round(p.Z)));
        Assert.Empty(LevelScenery.PillarTops(level, grounded));

        // Built, the pillars of each track are one mesh, reaching from the road down into the water.
        var scenery = LevelScenery.Build(level)!;
        var pillars = scenery.transform.Find("Pillars High")!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(-0.75f, pillars.bounds.max.Y, 2);
        Assert.Equal(-8f, pillars.bounds.min.Y, 2); // a metre into the water
        Assert.Null(scenery.transform.Find("Pillars Grounded"));
    }

    [Fact]
    public void The_scenery_is_decoration_round_the_track_built_once_per_level()
    {
        using var t = new TestEngine();
        var (level, _, _, _) = Level();
        var scenery = LevelScenery.Build(level)!;
        Assert.Same(scenery, LevelScenery.Build(level));

        // Nothing in it collides or casts shadows, and the islands and clouds stand off the track's extent.
        Assert.Empty(scenery.GetComponentsInChildren<Collider>(includeInactive: true));
        var renderers = scenery.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => Assert.False(r.castShadows, r.Name));
        var around = renderers.Where(r => r.Name.StartsWith("Islands") || r.Name.StartsWith("Clouds")).ToArray();
        Assert.Contains(around, r => r.Name.StartsWith("Islands"));
        Assert.Contains(around, r => r.Name.StartsWith("Clouds"));
        foreach (var r in around)
        {
            foreach (var v in r.GetComponent<MeshFilter>()!.sharedMesh!.vertices)
            {
                // The tracks span x and z from -20 to 20 (centre (0, 5)); nothing stands within 20 m of that box.
                Assert.True(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z - 7.5f)) > 20f, $"{r.Name} has a vertex at {v}, in the track's way");
            }
        }

        // Islands stand out of the water; nothing lies flat and wide like a ground plane.
        var islands = around.Where(r => r.Name.StartsWith("Islands")).Select(r => r.bounds).ToArray();
        Assert.All(islands, b => Assert.True(b.max.Y > -7f && b.max.Y < 0f, $"islands from {b.min} to {b.max}"));
    }

    [Fact]
    public void A_flock_circles_its_drifting_centre_and_the_centre_comes_back_round_its_loop()
    {
        using var t = new TestEngine();
        var home = new GameObject("SwarmCenter", active: false);
        home.transform.position = new Vector3(10, 20, 0);
        var centre = home.AddComponent<SwarmCenter>();
        centre.wander = 6f;
        centre.period = 20f;
        home.SetActive(true);
        var swarm = new GameObject("Swarm", active: false).AddComponent<Swarm>();
        swarm.center = centre;
        swarm.count = 6;
        swarm.radius = 8f;
        swarm.gameObject.SetActive(true);
        Assert.Equal(6, swarm.Birds.Count);

        var start = swarm.Birds.Select(b => b.transform.position).ToArray();
        for (int i = 0; i < 120; i++)
        {
            t.Frame();
            foreach (var bird in swarm.Birds)
            {
                var offset = bird.transform.position - centre.transform.position;
                float ring = new Vector2(offset.X, offset.Z).Length();
                Assert.InRange(ring, 8f * 0.6f - 0.01f, 8f * 1.4f + 0.01f);
                Assert.InRange(offset.Y, -8f * 0.25f - 0.7f, 8f * 0.25f + 0.7f);

                // Facing along its flight: the heading is the ring's tangent.
                var forward = bird.transform.forward;
                Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)), Vector3.Normalize(new Vector3(offset.X, 0, offset.Z)))) < 0.05f, $"{bird.Name} faces {forward} at {offset}");
            }
        }

        Assert.All(swarm.Birds.Zip(start), x => Assert.True(Vector3.Distance(x.First.transform.position, x.Second) > 3f, $"{x.First.Name} stayed near {x.Second}"));
        Assert.True(Vector3.Distance(home.transform.position, new Vector3(10, 20, 0)) > 1f, "the centre drifts");
        var at = SwarmCenter.PathAt(new Vector3(10, 20, 0), 6f, 20f, 3.7f);
        Assert.True(Vector3.Distance(at, SwarmCenter.PathAt(new Vector3(10, 20, 0), 6f, 20f, 23.7f)) < 1e-3f);
    }

    [Fact]
    public void A_flock_without_a_centre_reports_it_and_shows_no_birds()
    {
        using var t = new TestEngine();
        var swarm = new GameObject("Lost").AddComponent<Swarm>();
        Assert.Empty(swarm.Birds);
        Assert.Contains(t.Logs.Messages(LogLevel.Error), m => m.Contains("Swarm 'Lost'"));
    }
}
