using System.Diagnostics;
using System.Globalization;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;

namespace Rollway.Bench;

/// <summary>
/// The whole game headless: for each shipped level the autopilot plays it again and again for 60 s of game time
/// (a finished lap rebuilds the level at once). Reports per level and over all levels: game time simulated per wall
/// second, the wall time of one physics step of the whole game (everything a frame does, divided by its steps), the
/// bytes allocated per frame while playing (level rebuilds and the first lap excluded) and the wall time of each
/// rebuild of the level: the restart request, the frames while the level is being built and those up to and including
/// the first physics step after it, which makes the level's colliders. A warm-up run comes first; the time the runtime
/// still spent compiling code during the measured runs is reported too, and per level a checksum of the ball's path,
/// which two runs of one build must agree on.
/// </summary>
public sealed class GameplayBenchmark : IBenchmark
{
    public string Name => "gameplay";

    public string Description => "60 s of autopiloted play on each shipped level (Level_1, Level_2, ... as far as they go), headless";

    public void Run(BenchOptions options, BenchReport report)
    {
        float seconds = options.Quick ? 15f : 60f;

        // A warm-up lap first, not counted: the runtime compiles the game's code and optimises what runs hot during
        // the first seconds of play, which a player pays once per launch and the figures below should not include.
        Play(1, options.Quick ? 10f : 30f, trace: false);

        // The game makes its sounds at start on the thread pool; a player has them within the first second, so the
        // measured runs begin with them there rather than taking them in the middle of a level.
        SoundBank.Shared.Wait();

        var all = new Figures();
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        foreach (int level in options.Levels ?? ShippedLevels())
        {
            var run = Play(level, seconds, options.TraceAlloc);
            string name = "gameplay.level_" + level.ToString(CultureInfo.InvariantCulture);
            Report(report, name, run);
            report.Figure(name + ".checksum", run.BallPath.Value, "path");
            all.Add(run);
        }

        Report(report, "gameplay", all);
        report.Figure("gameplay.jit_time", (System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalMilliseconds, "ms");
    }

    private static void Report(BenchReport report, string name, Figures run)
    {
        report.Figure(name + ".laps", run.Laps, "laps");
        report.Figure(name + ".speed", run.GameSeconds / run.WallSeconds, "x realtime");
        report.Figure(name + ".step_time", run.PlaySteps == 0 ? 0 : run.PlayTicks / Stopwatch.Frequency * 1e6 / run.PlaySteps, "us");
        report.Figure(name + ".alloc_per_frame", run.PlayFrames == 0 ? 0 : run.PlayBytes / (double)run.PlayFrames, "bytes");
        var builds = run.Builds.ToArray();
        report.Figure(name + ".level_build_median", Measure.Median(builds), "ms");
        report.Figure(name + ".level_build_worst", builds.Length == 0 ? 0 : builds.Max(), "ms");
    }

    /// <summary>The numbers of the levels that ship (every Level_N in the content folder), in order.</summary>
    private static List<int> ShippedLevels()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Levels", "Normal");
        var numbers = new List<int>();
        foreach (var file in Directory.GetFiles(folder, "Level_*.json"))
        {
            if (int.TryParse(Path.GetFileNameWithoutExtension(file)["Level_".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                numbers.Add(n);
            }
        }

        numbers.Sort();
        return numbers;
    }

    private static Figures Play(int level, float seconds, bool trace)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        var run = new Figures();
        using (var engine = new GameEngine(new EngineOptions
        {
            Logger = new Logger(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning },
            PrefsPath = Path.Combine(folder, "prefs.json"),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
        }))
        {
            var wall = Stopwatch.StartNew();
            var game = GameSceneBuilder.Build(engine, [level], levelLoadAsync: false);
            var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
            pilot.game = game;

            const float frame = 1f / 60f;
            long buildTicks = -1; // while a rebuild is being timed: its wall time so far
            while (engine.Time.time < seconds)
            {
                bool playing = game.isGamePlay && !game.IsBuildingLevel;
                bool building = game.IsBuildingLevel;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.Tick(frame);
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (game.movingBall != null)
                {
                    run.BallPath.Add(game.movingBall.transform.position);
                }

                if (buildTicks >= 0)
                {
                    buildTicks += t1 - t0;
                    if (!building && !game.IsBuildingLevel && engine.Time.stepsThisFrame > 0)
                    {
                        run.Builds.Add(buildTicks * 1000.0 / Stopwatch.Frequency);
                        buildTicks = -1;
                    }
                }

                // Steady play only: skip the first second of each lap, when the level has just been built, and the
                // first lap, while the physics fills its pools of contact pairs for the track's triangles.
                if (playing && game.isGamePlay && game.levelTime > 1f && run.Laps > 0)
                {
                    run.PlayFrames++;
                    run.PlayBytes += bytes;
                    run.PlayTicks += t1 - t0;
                    run.PlaySteps += engine.Time.stepsThisFrame;
                    if (trace && bytes > 0)
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} lap {run.Laps + 1} at {game.levelTime:F2} s: {bytes} bytes"));
                    }
                }

                if (game.isGameComplete)
                {
                    run.Laps++;
                    pilot.ResetProgress();
                    long r0 = Stopwatch.GetTimestamp();
                    game.RestartLevel();
                    buildTicks = Stopwatch.GetTimestamp() - r0;
                }
            }

            wall.Stop();
            run.GameSeconds = engine.Time.time;
            run.WallSeconds = wall.Elapsed.TotalSeconds;
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        return run;
    }

    /// <summary>What one or several runs measured.</summary>
    private sealed class Figures
    {
        public readonly List<double> Builds = [];
        public long Laps;
        public long PlayFrames;
        public long PlayBytes;
        public long PlaySteps;
        public double PlayTicks;
        public double GameSeconds;
        public double WallSeconds;

        /// <summary>The ball's path over all laps; the same in every run of the same build, or a level plays differently.</summary>
        public PathChecksum BallPath;

        public void Add(Figures other)
        {
            Builds.AddRange(other.Builds);
            Laps += other.Laps;
            PlayFrames += other.PlayFrames;
            PlayBytes += other.PlayBytes;
            PlaySteps += other.PlaySteps;
            PlayTicks += other.PlayTicks;
            GameSeconds += other.GameSeconds;
            WallSeconds += other.WallSeconds;
        }
    }
}
