using System.Numerics;
using com.qev.BezierCurve_raw;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// Decorates a built level from the extent of its tracks: stone pillars under the road where it floats above its
/// ground, rocky islands and clouds around and below it, and a few flocks of birds circling beside it. Everything
/// is visual (no colliders), placed the same way every time for the same level, and cheap: the pillars of a track
/// and the islands and clouds of each quarter round the level are one mesh each, culled as a whole, casting no shadows.
/// </summary>
public static class LevelScenery
{
    public const string RootName = "Scenery";

    /// <summary>Distance between pillars along a track, in metres.</summary>
    public const float PillarSpacing = 9f;

    /// <summary>How far below a track's road its ground must lie before it gets pillars, in metres.</summary>
    public const float MinimumDrop = 1.5f;

    private const int Quarters = 4;

    /// <summary>Adds the scenery under <paramref name="level"/> (once; a second call keeps the first).</summary>
    public static GameObject? Build(GameObject level)
    {
        if (level.transform.Find(RootName) is { } kept)
        {
            return kept.gameObject;
        }

        var tracks = level.GetComponentsInChildren<CurveTrack>(includeInactive: true);
        var samples = Samples(tracks);

        if (samples.Count == 0)
        {
            return null;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (_, f) in samples)
        {
            min = Vector3.Min(min, f.position);
            max = Vector3.Max(max, f.position);
        }

        var root = new GameObject(RootName, active: false) { layer = level.layer };
        root.transform.SetParent(level.transform, worldPositionStays: true);
        float ground = GroundHeight(level, min.Y);

        // A level built again (a restart) has the same tracks and ground: its scenery meshes are reused.
        var key = (level.Name, ground, min, max, samples.Count);
        List<(string Name, Mesh Mesh)>? meshes;
        lock (Kept)
        {
            Kept.TryGetValue(key, out meshes);
        }

        var random = new Random(Seed(level.Name));
        if (meshes == null)
        {
            meshes = [];
            AddPillars(meshes, tracks, samples, ground);
            AddAround(meshes, min, max, ground, random);
            lock (Kept)
            {
                if (Kept.Count >= 16)
                {
                    Kept.Clear();
                }

                Kept[key] = meshes;
            }
        }

        foreach (var (name, mesh) in meshes)
        {
            AddMesh(root, name, mesh);
        }

        AddFlocks(root, min, max, new Random(Seed(level.Name) + 1));
        root.SetActive(true);
        return root;
    }

    private static readonly Dictionary<(string, float, Vector3, Vector3, int), List<(string Name, Mesh Mesh)>> Kept = [];

    /// <summary>The top of the level's shown ground (its water or lava), or well below the track when it has none.</summary>
    public static float GroundHeight(GameObject level, float trackBottom)
    {
        float ground = float.NegativeInfinity;
        if (level.GetComponent<Level>() is { } l)
        {
            foreach (var g in l.levelGroundWaters.Concat(l.levelGroundLavas))
            {
                if (g != null && g.activeSelf)
                {
                    ground = MathF.Max(ground, g.transform.position.Y);
                }
            }
        }

        return float.IsNegativeInfinity(ground) ? trackBottom - 40f : ground;
    }

    private static void AddPillars(List<(string Name, Mesh Mesh)> meshes, CurveTrack[] tracks, List<(CurveTrack Track, TrackFrame Frame)> samples, float ground)
    {
        foreach (var track in tracks)
        {
            var b = new MeshBuilder();
            foreach (var top in PillarTops(track, samples, ground))
            {
                SceneryMeshes.Pillar(b, top, top.Y - ground + 1f);
            }

            if (b.VertexCount > 0)
            {
                meshes.Add(($"Pillars {track.Name}", b.ToMesh("Pillars")));
            }
        }
    }

    /// <summary>
    /// Where a track's pillars meet its underside: every <see cref="PillarSpacing"/> metres where the road runs level
    /// and upright at least <see cref="MinimumDrop"/> above the ground, with no other stretch of road beneath.
    /// </summary>
    public static List<Vector3> PillarTops(GameObject level, CurveTrack track)
    {
        var samples = Samples(level.GetComponentsInChildren<CurveTrack>(includeInactive: true));
        float bottom = samples.Count > 0 ? samples.Min(s => s.Frame.position.Y) : 0f;
        return PillarTops(track, samples, GroundHeight(level, bottom));
    }

    private static List<Vector3> PillarTops(CurveTrack track, List<(CurveTrack Track, TrackFrame Frame)> samples, float ground)
    {
        var tops = new List<Vector3>();
        float next = 3f;
        foreach (var (owner, f) in samples)
        {
            if (owner != track || f.distance < next)
            {
                continue;
            }

            next = f.distance + PillarSpacing;
            var top = f.position - f.up * UndersideDepth(track);
            if (f.up.Y >= 0.9f && top.Y - ground >= MinimumDrop && !Blocked(samples, top, ground))
            {
                tops.Add(top);
            }
        }

        return tops;
    }

    // How far below the track's line its underside lies (where a pillar's cap meets it): under the slab and its keel.
    private static float UndersideDepth(CurveTrack track) => track.profile == TrackProfileKind.HalfPipe ? 0f : 0.3f + TrackProfile.KeelDepth;

    // A frame a metre along every track, in world space.
    private static List<(CurveTrack Track, TrackFrame Frame)> Samples(CurveTrack[] tracks)
    {
        var samples = new List<(CurveTrack Track, TrackFrame Frame)>();
        foreach (var track in tracks)
        {
            if (track.points.Count < 2)
            {
                continue;
            }

            var curve = new BezierCurve(track.points);
            var world = track.transform.localToWorldMatrix;
            var rotation = track.transform.rotation;
            int count = Math.Max(2, (int)MathF.Ceiling(curve.Length) + 1);
            foreach (var f in curve.Frames(count))
            {
                samples.Add((track, new TrackFrame(Vector3.Transform(f.position, world), rotation * f.rotation, f.distance)));
            }
        }

        return samples;
    }

    // Another stretch of road (of any track, this one's too where it winds back underneath) passing between a
    // pillar's top and its ground would be speared by it.
    private static bool Blocked(List<(CurveTrack Track, TrackFrame Frame)> samples, Vector3 top, float ground)
    {
        foreach (var (_, f) in samples)
        {
            var p = f.position;
            if (p.Y < top.Y - 0.9f && p.Y > ground - 1f && new Vector2(p.X - top.X, p.Z - top.Z).LengthSquared() < 2.8f * 2.8f)
            {
                return true;
            }
        }

        return false;
    }

    private static void AddAround(List<(string Name, Mesh Mesh)> meshes, Vector3 min, Vector3 max, float ground, Random random)
    {
        var centre = (min + max) / 2;
        float reach = MathF.Max(max.X - min.X, max.Z - min.Z) / 2 + 12f;
        var islands = new MeshBuilder[Quarters];
        var clouds = new MeshBuilder[Quarters];
        for (int q = 0; q < Quarters; q++)
        {
            islands[q] = new MeshBuilder();
            clouds[q] = new MeshBuilder();
        }

        // Islands: a ring round the level beyond the track, their tops a little above the ground (standing out of
        // the water) or floating below the track where there is no ground.
        int islandCount = 12;
        for (int i = 0; i < islandCount; i++)
        {
            float a = MathF.Tau * (i + (float)random.NextDouble() * 0.6f) / islandCount;
            float d = reach + 14f + (float)random.NextDouble() * 55f;
            float width = 9f + (float)random.NextDouble() * 14f;
            float y = ground + 1.5f + (float)random.NextDouble() * 5f;
            var at = new Vector3(centre.X + MathF.Cos(a) * d, MathF.Min(y, min.Y - 3f), centre.Z + MathF.Sin(a) * d);
            SceneryMeshes.Island(islands[Quarter(a)], at, width, random.Next());
        }

        // Clouds: around the level at the height of the track and above, a few drifting lower beside it.
        int cloudCount = 16;
        for (int i = 0; i < cloudCount; i++)
        {
            float a = MathF.Tau * (float)random.NextDouble();
            float d = reach + 8f + (float)random.NextDouble() * 80f;
            float y = max.Y + 6f + (float)random.NextDouble() * 28f;
            if (i % 4 == 0)
            {
                y = MathF.Max(ground + 4f, min.Y - 2f - (float)random.NextDouble() * 6f);
            }

            var at = new Vector3(centre.X + MathF.Cos(a) * d, y, centre.Z + MathF.Sin(a) * d);
            SceneryMeshes.Cloud(clouds[Quarter(a)], at, 10f + (float)random.NextDouble() * 14f, random.Next());
        }

        for (int q = 0; q < Quarters; q++)
        {
            if (islands[q].VertexCount > 0)
            {
                meshes.Add(($"Islands {q}", islands[q].ToMesh("Islands")));
            }

            if (clouds[q].VertexCount > 0)
            {
                meshes.Add(($"Clouds {q}", clouds[q].ToMesh("Clouds")));
            }
        }
    }

    private static int Quarter(float angle) => (int)(((angle % MathF.Tau) + MathF.Tau) % MathF.Tau / (MathF.Tau / Quarters)) % Quarters;

    private static void AddFlocks(GameObject root, Vector3 min, Vector3 max, Random random)
    {
        var centre = (min + max) / 2;
        float reach = MathF.Max(max.X - min.X, max.Z - min.Z) / 2;
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * (i + 0.3f * (float)random.NextDouble()) / 3;
            float d = reach * 0.5f + 10f + (float)random.NextDouble() * 20f;
            var home = new GameObject($"SwarmCenter_{i}", active: false) { layer = root.layer };
            home.transform.SetParent(root.transform, worldPositionStays: true);
            home.transform.position = new Vector3(centre.X + MathF.Cos(a) * d, max.Y + 6f + (float)random.NextDouble() * 8f, centre.Z + MathF.Sin(a) * d);
            var c = home.AddComponent<SwarmCenter>();
            c.wander = 8f + (float)random.NextDouble() * 8f;
            c.period = 30f + (float)random.NextDouble() * 30f;
            home.SetActive(true);

            var flock = new GameObject($"Swarm_{i}", active: false) { layer = root.layer };
            flock.transform.SetParent(root.transform, worldPositionStays: true);
            var swarm = flock.AddComponent<Swarm>();
            swarm.center = c;
            swarm.count = 5 + random.Next(4);
            swarm.radius = 6f + (float)random.NextDouble() * 6f;
            swarm.speed = 6f + (float)random.NextDouble() * 3f;
            swarm.seed = random.Next();
            flock.SetActive(true);
        }
    }

    private static void AddMesh(GameObject root, string name, Mesh mesh)
    {
        var go = new GameObject(name, active: false) { layer = root.layer };
        go.transform.SetParent(root.transform, worldPositionStays: false);
        go.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(ShaderNames.Lit, name);
        renderer.castShadows = false;
        renderer.receiveShadows = false;
        go.SetActive(true);
    }

    // A stable seed from the level's name (string hashes change from run to run).
    private static int Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }

        return (int)(h & 0x7fffffff);
    }
}
