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
/// Physics scenes stepped two ways: through the engine's physics world (bodies, colliders, transform sync, triggers,
/// contact callbacks) and through the physics library directly. Scenes: <see cref="PhysicsBenchScene.Showcase"/>
/// (also deterministic, and with a ball that reads its contacts), <see cref="PhysicsBenchScene.Crowd"/> (500 bodies,
/// most asleep) and <see cref="PhysicsBenchScene.LongTrack"/> (80,000 triangles). Reports the time per step of each
/// (median over the run and over the settled last third), their ratio, and the bytes allocated per step once settled.
/// Both worlds hold the same bodies, made in the same order with the same settings, and get the same inputs, so they
/// simulate the same thing: a position checksum of each at the end, and the largest distance between a body in one
/// and the same body in the other (0 when the paths are the same), say whether the ratio measures overhead alone.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const float Dt = PhysicsBenchScene.Dt;

    public string Name => "physics";

    public string Description => "physics step: showcase, 500 mostly sleeping bodies, 80,000-triangle track; engine world vs the bare library";

    public void Run(BenchOptions options, BenchReport report)
    {
        int steps = options.Iterations > 0 ? options.Iterations : options.Quick ? 600 : 3000;
        var showcase = PhysicsBenchScene.Showcase();
        foreach (bool deterministic in new[] { false, true })
        {
            Report(report, deterministic ? "physics.deterministic." : showcase.Tag, showcase, steps, deterministic, listen: false);
        }

        // As the game runs it: the ball reads every contact of every collision each step.
        var (listening, plain) = Best(showcase, steps, deterministic: false, listen: true);
        report.Figure("physics.listening.facade.step_time_settled_median", listening.SettledMedian, "us");
        report.Figure("physics.listening.bare.step_time_settled_median", plain.SettledMedian, "us");
        report.Figure("physics.listening.facade_over_bare_settled", listening.SettledMedian / plain.SettledMedian, "ratio");
        report.Figure("physics.listening.facade.alloc_per_step", listening.BytesPerStep, "bytes");

        foreach (var scene in new[] { PhysicsBenchScene.Crowd(), PhysicsBenchScene.LongTrack() })
        {
            Report(report, scene.Tag, scene, steps, deterministic: true, listen: true);
        }
    }

    private static void Report(BenchReport report, string tag, PhysicsBenchScene scene, int steps, bool deterministic, bool listen)
    {
        var (facade, bare) = Best(scene, steps, deterministic, listen);
        report.Figure(tag + "facade.step_time_median", facade.Median, "us");
        report.Figure(tag + "facade.step_time_settled_median", facade.SettledMedian, "us");
        report.Figure(tag + "facade.step_time_p99", facade.P99, "us");
        report.Figure(tag + "facade.alloc_per_step", facade.BytesPerStep, "bytes");
        report.Figure(tag + "bare.step_time_median", bare.Median, "us");
        report.Figure(tag + "bare.step_time_settled_median", bare.SettledMedian, "us");
        report.Figure(tag + "bare.step_time_p99", bare.P99, "us");
        report.Figure(tag + "bare.alloc_per_step", bare.BytesPerStep, "bytes");
        report.Figure(tag + "facade_over_bare", facade.Median / bare.Median, "ratio");
        report.Figure(tag + "facade_over_bare_settled", facade.SettledMedian / bare.SettledMedian, "ratio");
        report.Figure(tag + "awake_at_end", facade.Awake, "bodies");
        report.Figure(tag + "bare.awake_at_end", bare.Awake, "bodies");
        report.Figure(tag + "facade.pose_checksum", facade.Checksum, "units");
        report.Figure(tag + "bare.pose_checksum", bare.Checksum, "units");
        report.Figure(tag + "pose_gap_max", facade.Gap, "units");
        if (facade.TriggerCalls >= 0)
        {
            report.Figure(tag + "facade.trigger_calls_per_step", facade.TriggerCalls, "calls");
        }
    }

    /// <summary>Both scenes step in the same loop, one step of each in turn, so machine noise and JIT warm-up hit both
    /// alike; the best of five runs is kept.</summary>
    private static (Result Facade, Result Bare) Best(PhysicsBenchScene scene, int steps, bool deterministic, bool listen)
    {
        Result? facade = null, bare = null;
        for (int round = 0; round < 5; round++)
        {
            var (f, b) = RunPair(scene, steps, deterministic, listen);
            if (facade == null || f.SettledMedian + b.SettledMedian < facade.SettledMedian + bare!.SettledMedian)
            {
                (facade, bare) = (f, b);
            }
        }

        return (facade!, bare!);
    }

    private sealed record Result(double Median, double SettledMedian, double P99, double BytesPerStep, int Awake, double TriggerCalls, double Checksum, double Gap);

    private static (Result Facade, Result Bare) RunPair(PhysicsBenchScene scene, int steps, bool deterministic, bool listen)
    {
        using var facade = new FacadeScene(scene, deterministic, listen);
        using var bare = new BareScene(scene, deterministic);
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

        // Whether both took the same path: the bodies' positions, in scene order, after the timed steps.
        var fp = facade.Positions();
        var bp = bare.Positions();
        double gap = 0;
        for (int i = 0; i < fp.Length; i++)
        {
            gap = Math.Max(gap, Vector3.Distance(fp[i], bp[i]));
        }

        // Allocation once settled, each on its own.
        int n = Math.Max(100, steps / 3);
        long calls = facade.TriggerCalls;
        double fb = Measure.BytesPerCall(n, facade.Step);
        double triggerCalls = scene.Triggers.Length == 0 ? -1 : (facade.TriggerCalls - calls) / (double)n;
        double bb = Measure.BytesPerCall(n, bare.Step);
        return (Summarise(ft, fb, steps / 3, facade.Awake, triggerCalls, fp, gap), Summarise(bt, bb, steps / 3, bare.Awake, -1, bp, gap));
    }

    private static Result Summarise(double[] times, double bytesPerStep, int settledSteps, int awake, double triggerCalls, Vector3[] positions, double gap)
    {
        var settled = times[^settledSteps..];
        return new Result(Measure.Median(times), Measure.Median(settled), Measure.Percentile(times, 99), bytesPerStep, awake, triggerCalls, Checksum(positions), gap);
    }

    /// <summary>A position checksum that tells paths apart: each body's coordinates weighted by its place in the scene.</summary>
    private static double Checksum(Vector3[] positions)
    {
        double sum = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            sum += (i + 1) * (p.X + 2.0 * p.Y + 3.0 * p.Z);
        }

        return sum;
    }

    private sealed class FacadeScene : IDisposable
    {
        private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        private readonly GameEngine engine;
        private readonly PhysicsWorld physics;
        private readonly Rigidbody ball;
        private int step;

        private readonly PhysicsBenchScene scene;
        private readonly List<TriggerCounter> counters = [];
        private readonly List<Rigidbody> dynamics = [];

        public FacadeScene(PhysicsBenchScene scene, bool deterministic, bool listen)
        {
            this.scene = scene;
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

            var track = new GameObject("Track");
            track.AddComponent<MeshCollider>().sharedMesh = new Mesh("track") { vertices = scene.TrackVertices, triangles = scene.TrackTriangles };
            foreach (var p in scene.Boxes)
            {
                var box = new GameObject("Box");
                box.transform.position = p;
                box.AddComponent<BoxCollider>().size = new Vector3(scene.BoxSize);
                dynamics.Add(box.AddComponent<Rigidbody>());
            }

            foreach (var (centre, size) in scene.Triggers)
            {
                var zone = new GameObject("Zone");
                zone.transform.position = centre;
                var trigger = zone.AddComponent<BoxCollider>();
                trigger.size = size;
                trigger.isTrigger = true;
                counters.Add(zone.AddComponent<TriggerCounter>());
            }

            var ballObject = new GameObject("Ball");
            ballObject.transform.position = scene.BallStart;
            ballObject.AddComponent<SphereCollider>().radius = PhysicsBenchScene.BallRadius;
            ball = ballObject.AddComponent<Rigidbody>();
            ball.useGravity = false;
            dynamics.Add(ball);
            if (listen)
            {
                ballObject.AddComponent<ContactReader>();
            }

            physics.SyncTransforms(); // build the shapes now, as the bare scene does in its set-up, not in the first step
        }

        public int Awake => physics.JitterWorld.RigidBodies.Count(b => b.IsActive && b.MotionType == MotionType.Dynamic);

        /// <summary>The boxes' and the ball's positions, in scene order.</summary>
        public Vector3[] Positions() => [.. dynamics.Select(r => r.position)];

        public long TriggerCalls
        {
            get
            {
                long n = 0;
                foreach (var c in counters)
                {
                    n += c.calls;
                }

                return n;
            }
        }

        /// <summary>What the engine does per physics step: the ball's own step sets its velocity, then the world steps.</summary>
        public void Step()
        {
            ball.velocity = scene.BallVelocity(step++, ball.velocity.Y);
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
        private readonly PhysicsBenchScene scene;
        private readonly List<RigidBody> dynamics = [];
        private int step;

        /// <summary>
        /// The scene as the engine's world holds it, made in the order the engine makes it, so the library takes the
        /// same path in both and the comparison is of overhead, not of two different simulations: a body for each
        /// rigid body as its component is added, then, when the scene is first synced, the static bodies and every
        /// shape in the order of the colliders. The trigger boxes are static bodies whose pairs the broad phase drops,
        /// as a project using the library directly would hold its trigger volumes; this world searches no overlaps.
        /// </summary>
        public BareScene(PhysicsBenchScene scene, bool deterministic)
        {
            this.scene = scene;
            world = new World
            {
                SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
                BroadPhaseFilter = new TriggerFilter(),
                NarrowPhaseFilter = new SmoothSphereFilter(),
                Gravity = new JVector(0, -9.81f, 0),
            };
            world.DynamicTree.Filter = NoStaticPairs;

            foreach (var p in scene.Boxes)
            {
                var box = world.CreateRigidBody();
                box.Position = new JVector(p.X, p.Y, p.Z);
                box.Damping = (0f, 0.05f * Dt);
                dynamics.Add(box);
            }

            ball = world.CreateRigidBody();
            ball.Position = new JVector(scene.BallStart.X, scene.BallStart.Y, scene.BallStart.Z);
            ball.AffectedByGravity = false;
            ball.Damping = (0f, 0.05f * Dt);

            var mesh = new TriangleMesh(scene.TrackVertices.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray(), scene.TrackTriangles, false);
            var floor = world.CreateRigidBody();
            floor.MotionType = MotionType.Static;
            floor.AddShapes(Enumerable.Range(0, mesh.Indices.Length).Select(i => new TriangleShape(mesh, i)), MassInertiaUpdateMode.Preserve);
            floor.Friction = 0.6f;
            foreach (var box in dynamics)
            {
                box.AddShape(new BoxShape(scene.BoxSize), MassInertiaUpdateMode.Preserve);
                box.SetMassInertia(1f);
                box.Friction = 0.6f;
            }

            foreach (var (centre, size) in scene.Triggers)
            {
                var zone = world.CreateRigidBody();
                zone.Position = new JVector(centre.X, centre.Y, centre.Z);
                zone.MotionType = MotionType.Static;
                zone.Tag = TriggerFilter.Zone;
                zone.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            }

            ball.AddShape(new SphereShape(PhysicsBenchScene.BallRadius), MassInertiaUpdateMode.Preserve);
            ball.SetMassInertia(1f);
            ball.Friction = 0.6f;
            dynamics.Add(ball);
        }

        /// <summary>Static bodies never touch each other; keeping their pairs out of the broad phase is the library's
        /// own filter plus one test.</summary>
        private static bool NoStaticPairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
            => a is not RigidBodyShape sa || b is not RigidBodyShape sb
               || (sa.RigidBody != sb.RigidBody && (sa.RigidBody.MotionType != MotionType.Static || sb.RigidBody.MotionType != MotionType.Static));

        public int Awake => world.RigidBodies.Count(b => b.IsActive && b.MotionType == MotionType.Dynamic);

        public Vector3[] Positions() => [.. dynamics.Select(b => new Vector3(b.Position.X, b.Position.Y, b.Position.Z))];

        public void Step()
        {
            var v = scene.BallVelocity(step++, ball.Velocity.Y);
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

    /// <summary>What a zone does with its triggers: hears every enter, stay and exit.</summary>
    private sealed class TriggerCounter : Behaviour
    {
        public long calls;

        protected override void OnTriggerEnter(Collider other) => calls++;

        protected override void OnTriggerStay(Collider other) => calls++;

        protected override void OnTriggerExit(Collider other) => calls++;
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

    /// <summary>Trigger volumes push nothing: their pairs never reach the narrow phase.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public static readonly object Zone = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => !(proxyA is RigidBodyShape a && ReferenceEquals(a.RigidBody.Tag, Zone)) && !(proxyB is RigidBodyShape b && ReferenceEquals(b.RigidBody.Tag, Zone));
    }

    /// <summary>
    /// The library's inner-edge filter, then the sphere's contact moved onto the line through its centre, so a rolling
    /// ball does not bump. For a sphere on a triangle the engine's own version of the edge filter (the library's
    /// decisions with an exact closest point instead of a second penetration query): both worlds then get the same
    /// contacts to the last bit, which the same path needs.
    /// </summary>
    private sealed class SmoothSphereFilter : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter edges;
        private readonly SphereEdgeFilter sphereEdges;

        public SmoothSphereFilter()
        {
            edges = new TriangleEdgeCollisionFilter();
            sphereEdges = new SphereEdgeFilter(edges);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            bool kept = shapeA is TriangleShape ta && shapeB is SphereShape s
                ? sphereEdges.Filter(shapeA, shapeB, ta, s.RigidBody.Data.Position, s.Radius, ref pointA, ref pointB, ref normal, ref penetration)
                : shapeB is TriangleShape tb && shapeA is SphereShape s2
                    ? sphereEdges.Filter(shapeA, shapeB, tb, s2.RigidBody.Data.Position, s2.Radius, ref pointA, ref pointB, ref normal, ref penetration)
                    : edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            if (!kept)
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
