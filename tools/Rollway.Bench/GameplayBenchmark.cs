using System.Diagnostics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;

namespace Rollway.Bench;

/// <summary>
/// The whole game headless: the autopilot plays Level_1 again and again for 60 s of game time. Reports game time
/// simulated per wall second, the wall time of one physics step of the whole game (everything a frame does, divided
/// by its steps), the bytes allocated per frame while playing (level rebuilds and the first run excluded) and the
/// wall time of each rebuild of the level: the restart request, the frames while the level is being built and those
/// up to and including the first physics step after it, which makes the level's colliders. Also the time the runtime
/// spent compiling code during the run.
/// </summary>
public sealed class GameplayBenchmark : IBenchmark
{
    public string Name => "gameplay";

    public string Description => "60 s of autopiloted play on Level_1, headless";

    public void Run(BenchOptions options, BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        using var engine = new GameEngine(new EngineOptions
        {
            Logger = new Logger(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning },
            PrefsPath = Path.Combine(folder, "prefs.json"),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
        });
        var game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = game;

        const float frame = 1f / 60f;
        float seconds = options.Quick ? 15f : 60f;
        long frames = 0, playFrames = 0, playBytes = 0, laps = 0;
        double playTicks = 0;
        long playSteps = 0;
        var builds = new List<double>();
        long buildTicks = -1; // while a rebuild is being timed: its wall time so far
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        var wall = Stopwatch.StartNew();
        while (engine.Time.time < seconds)
        {
            bool playing = game.isGamePlay && !game.IsBuildingLevel;
            bool building = game.IsBuildingLevel;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(frame);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;

            if (buildTicks >= 0)
            {
                buildTicks += t1 - t0;
                if (!building && !game.IsBuildingLevel && engine.Time.stepsThisFrame > 0)
                {
                    builds.Add(buildTicks * 1000.0 / Stopwatch.Frequency);
                    buildTicks = -1;
                }
            }

            // Steady play only: skip the first second of each run, when the level has just been built, and the
            // first run, while the physics fills its pools of contact pairs for the track's triangles.
            if (playing && game.isGamePlay && game.levelTime > 1f && laps > 0)
            {
                playFrames++;
                playBytes += bytes;
                playTicks += t1 - t0;
                playSteps += engine.Time.stepsThisFrame;
            }

            if (game.isGamePlay && pilot.Progress > 0.99f)
            {
                laps++;
                long r0 = Stopwatch.GetTimestamp();
                game.RestartLevel();
                buildTicks = Stopwatch.GetTimestamp() - r0;
            }
        }

        wall.Stop();
        var jit = System.Runtime.JitInfo.GetCompilationTime() - jitBefore;
        report.Figure("gameplay.game_seconds", engine.Time.time, "s");
        report.Figure("gameplay.laps", laps, "laps");
        report.Figure("gameplay.speed", engine.Time.time / wall.Elapsed.TotalSeconds, "x realtime");
        report.Figure("gameplay.step_time", playSteps == 0 ? 0 : playTicks / Stopwatch.Frequency * 1e6 / playSteps, "us");
        report.Figure("gameplay.alloc_per_frame", playFrames == 0 ? 0 : playBytes / (double)playFrames, "bytes");
        report.Figure("gameplay.frames", frames, "frames");
        var buildTimes = builds.ToArray();
        report.Figure("gameplay.level_build_median", Measure.Median(buildTimes), "ms");
        report.Figure("gameplay.level_build_worst", buildTimes.Length == 0 ? 0 : buildTimes.Max(), "ms");

        // Compiling the code (on the playing thread and, for tier-up, in the background) is part of the wall time
        // of a short run; this tells how much.
        report.Figure("gameplay.jit_time", jit.TotalMilliseconds, "ms");

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
