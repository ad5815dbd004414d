using System.Numerics;

namespace Rollway.Bench;

/// <summary>
/// A physics scene the benchmark builds twice, through the engine and through the bare library: one static track
/// mesh, unit-mass boxes, a hand-driven ball, and trigger boxes (engine side: zones that hear every enter, stay and
/// exit; bare side: static boxes its broad phase leaves out, since the bare library has no triggers).
/// </summary>
public sealed class PhysicsBenchScene
{
    public const float Dt = 0.02f;
    public const float BallRadius = 0.35f;

    public required string Tag { get; init; }

    public required Vector3[] TrackVertices { get; init; }

    public required int[] TrackTriangles { get; init; }

    public required Vector3[] Boxes { get; init; }

    public float BoxSize { get; init; } = 0.6f;

    /// <summary>Centre and size of each static trigger box.</summary>
    public (Vector3 Centre, Vector3 Size)[] Triggers { get; init; } = [];

    public required Vector3 BallStart { get; init; }

    /// <summary>The ball's velocity for a step, given the step and its current vertical speed.</summary>
    public required Func<int, float, Vector3> BallVelocity { get; init; }

    /// <summary>The first scene: a ball going round at 5 units/s over 5,000 triangles, bumping 25 boxes on its circle
    /// beside five stacks of five.</summary>
    public static PhysicsBenchScene Showcase()
    {
        var boxes = new List<Vector3>();
        for (int i = 0; i < 25; i++)
        {
            float a = i / 25f * 2f * MathF.PI;
            boxes.Add(new Vector3(10 * MathF.Cos(a), 1f, 10 * MathF.Sin(a)));
        }

        for (int s = 0; s < 5; s++)
        {
            for (int k = 0; k < 5; k++)
            {
                boxes.Add(new Vector3(-15 + s * 7, 0.6f + k * 0.62f, 18));
            }
        }

        var (v, t) = Grid(50, 50, 1f, 1f, new Vector2(-25, -25), (x, z) => 0.2f * MathF.Sin((x + 25) / 5f) * MathF.Cos((z + 25) / 7f));
        return new PhysicsBenchScene
        {
            Tag = "physics.",
            TrackVertices = v,
            TrackTriangles = t,
            Boxes = [.. boxes],
            BallStart = new Vector3(10, 1f, 0),
            BallVelocity = Circle,
        };
    }

    /// <summary>
    /// Many loose props, most of them asleep: 500 boxes resting in a grid on a flat 60 × 60 floor, the ball going
    /// round through them and waking the ones on its circle, and 20 triggers over resting boxes and the ball's path.
    /// </summary>
    public static PhysicsBenchScene Crowd()
    {
        var boxes = new List<Vector3>();
        for (int i = 0; i < 25; i++)
        {
            for (int k = 0; k < 20; k++)
            {
                boxes.Add(new Vector3(-24.5f + i * 2f, 0.3f, -19.5f + k * 2f));
            }
        }

        var triggers = new List<(Vector3, Vector3)>();
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * 2f * MathF.PI;
            triggers.Add((new Vector3(10 * MathF.Cos(a), 1f, 10 * MathF.Sin(a)), new Vector3(4, 2, 4)));
        }

        for (int i = 0; i < 12; i++)
        {
            triggers.Add((new Vector3(-22f + (i % 6) * 8f, 1f, i < 6 ? -16f : 16f), new Vector3(4, 2, 4)));
        }

        var (v, t) = Grid(60, 60, 1f, 1f, new Vector2(-30, -30), static (_, _) => 0f);
        return new PhysicsBenchScene
        {
            Tag = "physics.crowd.",
            TrackVertices = v,
            TrackTriangles = t,
            Boxes = [.. boxes],
            Triggers = [.. triggers],
            BallStart = new Vector3(10, 1f, 0),
            BallVelocity = Circle,
        };
    }

    /// <summary>
    /// A long track: 1,000 × 20 units in 80,000 triangles with gentle hills, the ball rolling along it at 8 units/s
    /// and weaving, through a gate trigger every 20 units, past 20 crates resting in triggers beside its line.
    /// </summary>
    public static PhysicsBenchScene LongTrack()
    {
        var triggers = new List<(Vector3, Vector3)>();
        for (int i = 0; i < 50; i++)
        {
            triggers.Add((new Vector3(-490f + i * 20f, 1.5f, 0f), new Vector3(2, 4, 20)));
        }

        var boxes = new List<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            var p = new Vector3(-470f + i * 25f, 0f, i % 2 == 0 ? 7f : -7f);
            p.Y = Hill(p.X) + 0.4f;
            boxes.Add(p);
            triggers.Add((p, new Vector3(3, 3, 3)));
        }

        var (v, t) = Grid(1000, 40, 1f, 0.5f, new Vector2(-500, -10), static (x, _) => Hill(x));
        return new PhysicsBenchScene
        {
            Tag = "physics.long_track.",
            TrackVertices = v,
            TrackTriangles = t,
            Boxes = [.. boxes],
            Triggers = [.. triggers],
            BallStart = new Vector3(-495f, Hill(-495f) + 0.5f, 0),
            BallVelocity = static (step, vy) => new Vector3(8f, vy - 9.81f * Dt, 2f * MathF.Cos(step * Dt * 0.7f)),
        };
    }

    private static float Hill(float x) => 0.4f * MathF.Sin(x / 15f);

    private static Vector3 Circle(int step, float vy)
    {
        float theta = step * Dt * 0.5f;
        return new Vector3(-5f * MathF.Sin(theta), vy - 9.81f * Dt, 5f * MathF.Cos(theta));
    }

    /// <summary>A grid of nx × nz quads with outward (+y) winding; height is a function of world x and z.</summary>
    private static (Vector3[] Vertices, int[] Triangles) Grid(int nx, int nz, float dx, float dz, Vector2 origin, Func<float, float, float> height)
    {
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (int i = 0; i <= nx; i++)
        {
            for (int j = 0; j <= nz; j++)
            {
                float x = origin.X + i * dx, z = origin.Y + j * dz;
                verts[i * (nz + 1) + j] = new Vector3(x, height(x, z), z);
            }
        }

        var tris = new int[nx * nz * 6];
        int w = 0;
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
            {
                int a = i * (nz + 1) + j, b = (i + 1) * (nz + 1) + j, c = (i + 1) * (nz + 1) + j + 1, d = i * (nz + 1) + j + 1;
                tris[w++] = a;
                tris[w++] = d;
                tris[w++] = b;
                tris[w++] = b;
                tris[w++] = d;
                tris[w++] = c;
            }
        }

        return (verts, tris);
    }
}
