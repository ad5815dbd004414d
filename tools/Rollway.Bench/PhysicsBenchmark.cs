using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;

namespace Rollway.Bench;

/// <summary>
/// One physics scene stepped two ways: through the engine's physics world (bodies, colliders, transform sync,
/// triggers, contact callbacks) and through the physics library directly. The scene: a hand-driven ball going round
/// at 5 units/s over a 50 × 50 track of 5,000 triangles, bumping 25 boxes on its circle, beside five stacks of five.
/// Reports the time per step of each (median over the run and over the settled last third), their ratio, and the
/// bytes allocated per step once settled.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const float Dt = 0.02f;
    private const float BallRadius = 0.35f;
    private const float BoxSize = 0.6f;

    public string Name => "physics";

    public string Description => "physics step: ball, 5,000-triangle track, 50 boxes; engine world vs the bare library";

    public void Run(BenchOptions options, BenchReport report)
    {
        int steps = options.Iterations > 0 ? options.Iterations : options.Quick ? 600 : 3000;
        foreach (bool deterministic in new[] { false, true })
        {
            string tag = deterministic ? "physics.deterministic." : "physics.";

            // Both scenes step in the same loop, one step of each in turn, so machine noise and JIT warm-up hit both
            // alike; the best of five runs is kept.
            Result? facade = null, bare = null;
            for (int round = 0; round < 5; round++)
            {
                var (f, b) = RunPair(steps, deterministic);
                if (facade == null || f.SettledMedian + b.SettledMedian < facade.SettledMedian + bare!.SettledMedian)
                {
                    (facade, bare) = (f, b);
                }
            }

            report.Figure(tag + "facade.step_time_median", facade!.Median, "us");
            report.Figure(tag + "facade.step_time_settled_median", facade.SettledMedian, "us");
            report.Figure(tag + "facade.step_time_p99", facade.P99, "us");
            report.Figure(tag + "facade.alloc_per_step", facade.BytesPerStep, "bytes");
            report.Figure(tag + "bare.step_time_median", bare!.Median, "us");
            report.Figure(tag + "bare.step_time_settled_median", bare.SettledMedian, "us");
            report.Figure(tag + "bare.step_time_p99", bare.P99, "us");
            report.Figure(tag + "bare.alloc_per_step", bare.BytesPerStep, "bytes");
            report.Figure(tag + "facade_over_bare", facade.Median / bare.Median, "ratio");
            report.Figure(tag + "facade_over_bare_settled", facade.SettledMedian / bare.SettledMedian, "ratio");
            report.Figure(tag + "awake_at_end", facade.Awake, "bodies");
        }

        // As the game runs it: the ball reads every contact of every collision each step.
        Result? listening = null, plain = null;
        for (int round = 0; round < 5; round++)
        {
            var (f, b) = RunPair(steps, deterministic: false, listen: true);
            if (listening == null || f.SettledMedian + b.SettledMedian < listening.SettledMedian + plain!.SettledMedian)
            {
                (listening, plain) = (f, b);
            }
        }

        report.Figure("physics.listening.facade.step_time_settled_median", listening!.SettledMedian, "us");
        report.Figure("physics.listening.bare.step_time_settled_median", plain!.SettledMedian, "us");
        report.Figure("physics.listening.facade_over_bare_settled", listening.SettledMedian / plain.SettledMedian, "ratio");
        report.Figure("physics.listening.facade.alloc_per_step", listening.BytesPerStep, "bytes");
    }

    private sealed record Result(double Median, double SettledMedian, double P99, double BytesPerStep, int Awake);

    private static (Result Facade, Result Bare) RunPair(int steps, bool deterministic, bool listen = false)
    {
        using var facade = new FacadeScene(deterministic, listen);
        using var bare = new BareScene(deterministic);
        var ft = new double[steps];
        var bt = new double[steps];
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            facade.Step();
            sw.Stop();
            ft[i] = sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            bare.Step();
            sw.Stop();
            bt[i] = sw.Elapsed.TotalMicroseconds;
        }

        // Allocation once settled, each on its own.
        int n = Math.Max(100, steps / 3);
        double fb = Measure.BytesPerCall(n, facade.Step);
        double bb = Measure.BytesPerCall(n, bare.Step);
        return (Summarise(ft, fb, steps / 3, facade.Awake), Summarise(bt, bb, steps / 3, bare.Awake));
    }

    private static Result Summarise(double[] times, double bytesPerStep, int settledSteps, int awake)
    {
        var settled = times[^settledSteps..];
        return new Result(Measure.Median(times), Measure.Median(settled), Measure.Percentile(times, 99), bytesPerStep, awake);
    }

    private static Vector3 BallVelocity(int step, float vy)
    {
        float theta = step * Dt * 0.5f;
        return new Vector3(-5f * MathF.Sin(theta), vy - 9.81f * Dt, 5f * MathF.Cos(theta));
    }

    private static float TrackHeight(int x, int z) => 0.2f * MathF.Sin(x / 5f) * MathF.Cos(z / 7f);

    private static IEnumerable<Vector3> BoxPositions()
    {
        for (int i = 0; i < 25; i++)
        {
            float a = i / 25f * 2f * MathF.PI;
            yield return new Vector3(10 * MathF.Cos(a), 1f, 10 * MathF.Sin(a));
        }

        for (int s = 0; s < 5; s++)
        {
            for (int k = 0; k < 5; k++)
            {
                yield return new Vector3(-15 + s * 7, 0.6f + k * 0.62f, 18);
            }
        }
    }

    private static (Vector3[] Vertices, int[] Triangles) Track()
    {
        const int n = 50;
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j <= n; j++)
            {
                verts[i * (n + 1) + j] = new Vector3(i - 25, TrackHeight(i, j), j - 25);
            }
        }

        var tris = new List<int>();
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                int a = i * (n + 1) + j, b = (i + 1) * (n + 1) + j, c = (i + 1) * (n + 1) + j + 1, d = i * (n + 1) + j + 1;
                tris.AddRange([a, d, b, b, d, c]);
            }
        }

        return (verts, [.. tris]);
    }

    private sealed class FacadeScene : IDisposable
    {
        private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        private readonly GameEngine engine;
        private readonly PhysicsWorld physics;
        private readonly Rigidbody ball;
        private int step;

        public FacadeScene(bool deterministic, bool listen)
        {
            Directory.CreateDirectory(folder);
            engine = new GameEngine(new EngineOptions
            {
                Logger = new Rollway.Engine.Diagnostics.Logger(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning },
                PrefsPath = Path.Combine(folder, "prefs.json"),
                ContentRoot = folder,
                FixedDeltaTime = Dt,
            });
            physics = engine.Physics;
            physics.deterministic = deterministic;

            var (verts, tris) = Track();
            var track = new GameObject("Track");
            track.AddComponent<MeshCollider>().sharedMesh = new Mesh("track") { vertices = verts, triangles = tris };
            foreach (var p in BoxPositions())
            {
                var box = new GameObject("Box");
                box.transform.position = p;
                box.AddComponent<BoxCollider>().size = new Vector3(BoxSize);
                box.AddComponent<Rigidbody>();
            }

            var ballObject = new GameObject("Ball");
            ballObject.transform.position = new Vector3(10, 1f, 0);
            ballObject.AddComponent<SphereCollider>().radius = BallRadius;
            ball = ballObject.AddComponent<Rigidbody>();
            ball.useGravity = false;
            if (listen)
            {
                ballObject.AddComponent<ContactReader>();
            }

            physics.SyncTransforms(); // build the shapes now, as the bare scene does in its set-up, not in the first step
        }

        public int Awake => physics.JitterWorld.RigidBodies.Count(b => b.IsActive && b.MotionType == MotionType.Dynamic);

        /// <summary>What the engine does per physics step: the ball's own step sets its velocity, then the world steps.</summary>
        public void Step()
        {
            ball.velocity = BallVelocity(step++, ball.velocity.Y);
            physics.Step(Dt);
        }

        public void Dispose()
        {
            engine.Dispose();
            TryDelete(folder);
        }
    }

    private sealed class BareScene : IDisposable
    {
        private readonly World world;
        private readonly RigidBody ball;
        private int step;

        public BareScene(bool deterministic)
        {
            world = new World { SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular };
            world.NarrowPhaseFilter = new SmoothSphereFilter();
            world.Gravity = new JVector(0, -9.81f, 0);

            var (verts, tris) = Track();
            var mesh = new TriangleMesh(verts.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray(), tris, false);
            var floor = world.CreateRigidBody();
            floor.AddShapes(Enumerable.Range(0, mesh.Indices.Length).Select(i => new TriangleShape(mesh, i)), MassInertiaUpdateMode.Preserve);
            floor.MotionType = MotionType.Static;
            floor.Friction = 0.6f;
            foreach (var p in BoxPositions())
            {
                var box = world.CreateRigidBody();
                box.AddShape(new BoxShape(BoxSize));
                box.Position = new JVector(p.X, p.Y, p.Z);
                box.SetMassInertia(1f);
                box.Friction = 0.6f;
                box.Damping = (0f, 0.05f * Dt);
            }

            ball = world.CreateRigidBody();
            ball.AddShape(new SphereShape(BallRadius));
            ball.Position = new JVector(10, 1f, 0);
            ball.SetMassInertia(1f);
            ball.AffectedByGravity = false;
            ball.Friction = 0.6f;
            ball.Damping = (0f, 0.05f * Dt);
        }

        public int Awake => world.RigidBodies.Count(b => b.IsActive && b.MotionType == MotionType.Dynamic);

        public void Step()
        {
            var v = BallVelocity(step++, ball.Velocity.Y);
            ball.Velocity = new JVector(v.X, v.Y, v.Z);
            world.Step(Dt, false);
        }

        public void Dispose() => world.Dispose();
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Reads what a ball controller reads: every contact's normal and the collision's impulse.</summary>
    private sealed class ContactReader : Behaviour
    {
        public Vector3 normals;
        public Vector3 impulse;

        protected override void OnCollisionEnter(Collision collision) => Read(collision);

        protected override void OnCollisionStay(Collision collision) => Read(collision);

        private void Read(Collision collision)
        {
            foreach (var c in collision.contacts)
            {
                normals += c.normal;
            }

            impulse += collision.impulse;
        }
    }

    /// <summary>What a project using the library directly would write for a rolling ball: the stock edge filter, then
    /// the sphere's contact moved onto the line through its centre.</summary>
    private sealed class SmoothSphereFilter : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }

            if (shapeB is SphereShape sb && shapeA is TriangleShape)
            {
                var onSphere = sb.RigidBody.Data.Position - sb.Radius * normal;
                penetration = JVector.Dot(pointA - onSphere, normal);
                pointB = onSphere;
                pointA = onSphere + penetration * normal;
            }
            else if (shapeA is SphereShape sa && shapeB is TriangleShape)
            {
                var onSphere = sa.RigidBody.Data.Position + sa.Radius * normal;
                penetration = JVector.Dot(onSphere - pointB, normal);
                pointA = onSphere;
                pointB = onSphere - penetration * normal;
            }

            return true;
        }
    }
}
