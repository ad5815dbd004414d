using System.Numerics;
using com.qev.BezierCurve_raw;
using com.qev.game;
using Rollway.Engine;

namespace Rollway.Game.Tests.levels;

/// <summary>Checks of a composed level that name the file and the object at fault.</summary>
internal static class LevelChecks
{
    /// <summary>Largest turn, in degrees, between a checkpoint's right axis and the road under it.</summary>
    public const float MaxCheckpointTurn = 20f;

    /// <summary>
    /// A restart looks along its checkpoint's right axis, so that axis must run along the road where the checkpoint
    /// stands, in the direction of travel (a curve's point order), or the ball restarts facing off the track.
    /// </summary>
    public static List<string> CheckpointsOffTheTrack(Level level, string file)
    {
        var road = RoadFrames(level);
        var faults = new List<string>();
        foreach (var zone in Active<DetectionZone>(level).Where(z => z.checkPoint))
        {
            var at = zone.transform.position;
            if (road.Count == 0)
            {
                faults.Add($"{file}: {zone.Name} has no road to stand on");
                continue;
            }

            var (track, _, along) = road.MinBy(r => Vector3.DistanceSquared(r.Point, at));
            var right = Flat(zone.transform.right);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(right, Flat(along)), -1f, 1f)) * 180f / MathF.PI;
            if (!(turn <= MaxCheckpointTurn))
            {
                faults.Add($"{file}: {zone.Name} at {at} looks {turn:0}° off the road '{track}' (its right axis must run along the road)");
            }
        }

        return faults;
    }

    /// <summary>Points along every active road of the level, with the world direction of travel there.</summary>
    public static List<(string Track, Vector3 Point, Vector3 Along)> RoadFrames(Level level)
    {
        var frames = new List<(string, Vector3, Vector3)>();
        foreach (var track in Active<CurveTrack>(level))
        {
            var curve = new BezierCurve(track.points);
            foreach (var f in curve.Frames(Math.Max(2, (int)(curve.Length / 0.5f) + 1)))
            {
                frames.Add((track.Name, track.transform.TransformPoint(f.position), track.transform.TransformDirection(f.forward)));
            }
        }

        return frames;
    }

    /// <summary>Components that are live in the level once it is activated (a composed level is checked while still inactive).</summary>
    /// <summary>A shipped level copied and composed as the game plays it: tracks built, water ground, one difficulty.</summary>
    public static Level Compose(int n, LevelDifficultyType difficulty)
    {
        var template = AssetsLoader.GetLevelNormal(n);
        Assert.NotNull(template);
        var copy = SceneObject.Instantiate(template!);
        foreach (var track in copy.GetComponentsInChildren<CurveTrack>(includeInactive: true))
        {
            track.Build();
        }

        var level = copy.GetComponent<Level>()!;
        level.SetLevelGround(LevelGroundType.WATER, true);
        level.SetLevelDifficulty(difficulty, true);
        level.SetLevelCheckPointFirst();
        return level;
    }

    public static List<T> Active<T>(Level level)
        where T : Component
        => level.GetComponentsInChildren<T>(includeInactive: true).Where(c => ActiveIn(level, c.transform)).ToList();

    private static bool ActiveIn(Level level, Transform? t)
    {
        for (; t != null && t != level.transform; t = t.parent)
        {
            if (!t.gameObject.activeSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 Flat(Vector3 v) => GameMath.Normalize(v with { Y = 0 });
}
