/*
 * Holds the shipped level files to the rules that make them playable. The levels are listed from
 * the content folder and crossed with the difficulties, and each pair is composed by LevelChecks
 * and then inspected without being played: its zones, coins, checkpoints and roads. The geometric
 * rules work on points sampled along the active curves and moved into world space, so they are as
 * fine as the sampling, about half a unit. Separate tests compare the catalogue with the files and
 * prove that the checkpoint check does report a badly turned checkpoint.
 */
using System.Numerics;
using com.qev.BezierCurve_raw;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Physics;
using Rollway.Testing;

namespace Rollway.Game.Tests.levels;

/// <summary>
/// The shipped levels, composed as the game composes them for every difficulty: each must be playable from one start
/// to a finish, with nothing the ball can fall from that a death zone does not catch.
/// </summary>
public class LevelContentTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The cases come from the files on disk, so a newly added level is checked in each difficulty
    /// without a change here.
    /// </summary>
    public static TheoryData<int, LevelDifficultyType> LevelsAndDifficulties()
    {
        var data = new TheoryData<int, LevelDifficultyType>();
        foreach (var n in ShippedLevels())
        {
            foreach (var d in Enum.GetValues<LevelDifficultyType>())
            {
                data.Add(n, d);
            }
        }

        return data;
    }

    /// <summary>
    /// Takes the number after the prefix, so Level_12.json gives 12. The order is numeric, which
    /// puts 10 after 9; sorting the file names would put it right after 1.
    /// </summary>
    private static IEnumerable<int> ShippedLevels()
        => Directory.GetFiles(Path.Combine(Content, "Levels", "Normal"), "Level_*.json")
            .Select(p => int.Parse(Path.GetFileNameWithoutExtension(p)["Level_".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Order();

    [Fact]
    public void Fourteen_levels_ship_and_every_catalogue_entry_names_one_of_them()
    {
        using var t = new TestEngine(contentRoot: Content);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14], ShippedLevels());

        var lists = LevelCatalogue.Read(t.Engine);
        Assert.NotNull(lists);
        var entries = lists!.SelectMany(l => l.levelIdLists).ToList();
        // The catalogue holds bare numbers, so a missing file would otherwise show up only when a
        // player reached that entry.
        Assert.All(entries, e => Assert.True(t.Engine.Assets.Exists(AssetsLoader.LevelPath("Normal", e.levelId)), $"level {e.levelId} is in the catalogue but has no file"));

        // The catalogue plays every variant the levels are built with.
        Assert.Equal(Enum.GetValues<LevelDifficultyType>(), entries.Select(e => e.levelDifficulty).Distinct().Order());
        Assert.Contains(entries, e => e.levelGround == LevelGroundType.LAVA);

        // Every shipped level is in the catalogue, the newer ones in the repeating list in order.
        Assert.Equal(ShippedLevels(), entries.Select(e => e.levelId).Order());
        // The line above allows no level twice, so with 4 to 14 in the last list the levels 1 to 3
        // are left for the lists before it.
        Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14], lists[^1].levelIdLists.Select(e => e.levelId));
    }

    [Theory]
    [MemberData(nameof(LevelsAndDifficulties))]
    public void A_composed_level_has_one_start_a_finish_gravity_and_a_death_zone_under_all_its_track(int n, LevelDifficultyType difficulty)
    {
        using var t = new TestEngine(contentRoot: Content);
        var level = LevelChecks.Compose(n, difficulty);
        // Two first checkpoints are logged as an error during composing, so this comes before the
        // zones are examined.
        Assert.Empty(t.Logs.Messages(Rollway.Engine.Diagnostics.LogLevel.Error));

        // The composed root is still inactive, so a piece counts as live by the flags from itself
        // up to, but not including, the root.
        var zones = LevelChecks.Active<DetectionZone>(level);
        Assert.Single(zones, z => z.checkPointFirst);
        // The start the level recorded must be the live one, not a zone belonging to a variant
        // that was removed.
        Assert.Same(zones.Single(z => z.checkPointFirst).gameObject, level.checkPointFirst);
        Assert.Contains(zones, z => z.gameComplate);
        Assert.Contains(zones, z => z.cameraBreak);
        Assert.Contains(zones, z => z.checkPoint && z.checkPointAddBall);
        Assert.Contains(zones, z => z.checkPoint && !z.checkPointFirst && !z.checkPointAddBall);
        Assert.NotEmpty(LevelChecks.Active<GravitySource>(level));

        // A zone reacts only through a trigger volume.
        Assert.All(zones, z => Assert.True(z.GetComponent<BoxCollider>() is { isTrigger: true, enabled: true }, $"{z.Name} has no trigger box"));

        var coins = zones.Where(z => z.coinAdd).ToList();
        Assert.NotEmpty(coins);
        Assert.All(coins, c =>
        {
            Assert.Equal(10, c.coin);
            // The visible coin may sit on a child object, so the whole subtree is searched,
            // inactive parts included.
            Assert.Contains(c.GetComponentsInChildren<GeneratedMesh>(includeInactive: true), m => m.shape == GeneratedMeshShape.Coin && m.size.X > 0.3f);
        });

        var road = Samples(level);
        var deaths = zones.Where(z => z.restartLevel).Select(z => z.GetComponent<BoxCollider>()!).ToList();
        Assert.NotEmpty(deaths);
        // One death zone need not cover the whole track: each sample may be caught by a different
        // one, and the message names the first point that none catches.
        foreach (var (track, p) in road)
        {
            Assert.True(deaths.Any(d => Catches(d, p)), $"Level {n} ({difficulty}): nothing catches a fall from {track} at {p}");
        }

        // A checkpoint off the road would restart the ball in the air.
        foreach (var cp in zones.Where(z => z.checkPoint))
        {
            var at = cp.transform.position;
            // A checkpoint passes within 1 unit sideways and 0.3 in height of some sample. The
            // height is tested apart so that a checkpoint hanging over the road does not pass as
            // near it.
            Assert.True(road.Any(r => Horizontal(r.Point - at) < 1f && MathF.Abs(r.Point.Y - at.Y) < 0.3f), $"{cp.Name} at {at} is not on the road");
        }

        AssertNoRoadsOverlap(level, n, difficulty);
        Assert.Empty(LevelChecks.CheckpointsOffTheTrack(level, $"{AssetsLoader.LevelPath("Normal", n)} ({difficulty})"));
    }

    [Fact]
    public void The_checkpoint_check_names_the_file_and_the_checkpoint_turned_off_the_road()
    {
        using var folder = new LevelFolder();
        // A straight road runs along +Z with three checkpoints on it. An unturned right axis
        // points to +X, across the road; a turn of -90 degrees about Y brings it to +Z, the
        // direction of travel, and +90 degrees brings it to -Z.
        folder.Write("Levels/Normal/Level_1.json", """
            { "root": { "name": "Level_1", "components": [ { "type": "Level" } ], "children": [
                { "name": "Road", "components": [ { "type": "CurveTrack", "fields": { "width": 4, "points": [
                    { "position": [0, 0, 0], "handleIn": [0, 0, -4], "handleOut": [0, 0, 4] },
                    { "position": [0, 0, 30], "handleIn": [0, 0, -4], "handleOut": [0, 0, 4] } ] } } ] },
                { "name": "Along", "position": [0, 0, 5], "rotation": [0, -90, 0], "components": [ { "type": "DetectionZone", "fields": { "checkPoint": true } } ] },
                { "name": "Across", "position": [0, 0, 15], "components": [ { "type": "DetectionZone", "fields": { "checkPoint": true } } ] },
                { "name": "Backwards", "position": [0, 0, 25], "rotation": [0, 90, 0], "components": [ { "type": "DetectionZone", "fields": { "checkPoint": true } } ] } ] } }
            """);
        var level = SceneObject.Instantiate(AssetsLoader.GetLevelNormal(1)!).GetComponent<Level>()!;

        var faults = LevelChecks.CheckpointsOffTheTrack(level, "Levels/Normal/Level_1");
        // Collection demands exactly these two faults in this order, so it also proves that the
        // checkpoint named Along, with a turn of 0 degrees, is not reported.
        Assert.Collection(
            faults,
            f => Assert.Matches(@"^Levels/Normal/Level_1: Across .* 90° off the road 'Road'", f),
            f => Assert.Matches(@"^Levels/Normal/Level_1: Backwards .* 180° off the road 'Road'", f));
    }

    /// <summary>The template copied and composed as the game builds a level, left inactive so no zone acts.</summary>

    private static List<(string Track, Vector3 Point)> Samples(Level level)
    {
        var samples = new List<(string, Vector3)>();
        foreach (var track in LevelChecks.Active<CurveTrack>(level))
        {
            var curve = new BezierCurve(track.points);
            // Asks for one sample per half unit plus one for the end: a curve 30 long gives 61.
            // The minimum of 2 keeps both ends of a very short curve.
            foreach (var f in curve.Frames(Math.Max(2, (int)(curve.Length / 0.5f) + 1)))
            {
                samples.Add((track.Name, track.transform.TransformPoint(f.position)));
            }
        }

        return samples;
    }

    /// <summary>The point is above the box, within its outline, and close enough that a fall reaches it soon.</summary>
    private static bool Catches(BoxCollider box, Vector3 point)
    {
        // Working in the box's own space lets a rotated zone be tested with plain comparisons. The
        // limits below are therefore in the box's local units.
        var local = box.transform.InverseTransformPoint(point) - box.center;
        var half = box.size / 2;
        // Height over the top face, not over the centre: with a box 2 high, a point 5 above the
        // centre is 4 above the top. Accepted heights lie strictly between 0.5 and 20.
        float above = local.Y - half.Y;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z && above > 0.5f && above < 20f;
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Pieces of two variants left in place would lay two roads over one another.</summary>
    private static void AssertNoRoadsOverlap(Level level, int n, LevelDifficultyType difficulty)
    {
        // The sampled points are turned into an array once per track, because the pair loop below
        // goes through them many times.
        var tracks = LevelChecks.Active<CurveTrack>(level).Select(track =>
        {
            var curve = new BezierCurve(track.points);
            var points = curve.Frames(Math.Max(2, (int)(curve.Length / 0.5f) + 1)).Select(f => track.transform.TransformPoint(f.position)).ToArray();
            return (track.Name, Points: points);
        }).ToList();

        for (int a = 0; a < tracks.Count; a++)
        {
            // Starting at a + 1 visits each pair once and never compares a track with itself.
            for (int b = a + 1; b < tracks.Count; b++)
            {
                // Roads that follow one another meet at their ends, so points within 1.5 of either
                // end of the first track are left out. A single remaining point closer than 0.5 to
                // the other track is enough to fail.
                var (first, last) = (tracks[a].Points[0], tracks[a].Points[^1]);
                int close = tracks[a].Points.Count(p => Vector3.Distance(p, first) > 1.5f && Vector3.Distance(p, last) > 1.5f
                    && tracks[b].Points.Any(q => Vector3.Distance(p, q) < 0.5f));
                Assert.True(close == 0, $"Level {n} ({difficulty}): {tracks[a].Name} and {tracks[b].Name} lie on one another");
            }
        }
    }
}
