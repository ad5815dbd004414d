using System.Diagnostics;
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Rendering;
using Rollway.Platform;
using Rollway.Platform.Showcase;
using Rollway.Platform.Window;

namespace Rollway.Bench;

/// <summary>
/// The showcase scene, and then a real level, drawn through the engine's renderer against the same scene drawn
/// with bare raylib calls (<see cref="BareShowcaseRenderer"/>), in one window at the game's default quality tier
/// (multisampled view, soft shadows), each with its interface, alternating in blocks so both see the same machine
/// state. The scene advances one 60 Hz frame before each drawn frame; only the drawing (up to the buffer swap) is
/// timed. Then the level in the same window, every frame whole (<see cref="RunLevel"/>).
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    public string Description => "showcase frame through the renderer vs the same meshes with bare raylib, then level 7 played in the window (needs a display)";

    public void Run(BenchOptions options, BenchReport report)
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.WriteLine($"render: skipped, it needs a display ({why}); run it under X or Xvfb");
            return;
        }

        var folder = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        var log = new Logger(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning };
        using var backend = new RaylibBackend(new WindowOptions { Width = WindowOptions.DefaultWidth, Height = WindowOptions.DefaultHeight, Resizable = false }, log);
        // The scene runs headless; the backend draws it on demand, so both paths draw the very same state.
        using var engine = new GameEngine(new EngineOptions { Logger = log, PrefsPath = Path.Combine(folder, "prefs.json"), ContentRoot = folder });
        engine.Graphics.SetScreenSize(backend.Window.Width, backend.Window.Height);
        UseDefaultTier(engine);
        backend.Window.Update(engine.Graphics.Quality);
        ShowcaseScene.Build(engine, new ShowcaseOptions { CaptureFrame = int.MaxValue, Ui = true });
        var interfaceLayer = new InterfaceLayer(log);
        backend.AddLayer(interfaceLayer);
        interfaceLayer.Use(engine);
        using var bare = new BareShowcaseRenderer(engine, log);

        int warmup = options.Quick ? 10 : 30;
        int perBlock = options.Quick ? 30 : 60;
        int blocks = options.Iterations > 0 ? Math.Max(1, options.Iterations / perBlock) : options.Quick ? 2 : 5;
        var ours = new List<double>();
        var baseline = new List<double>();
        const float frame = 1f / 60f;
        for (int i = 0; i < warmup; i++)
        {
            engine.Tick(frame);
            backend.Render(engine);
            engine.Tick(frame);
            bare.Draw(engine);
        }

        for (int b = 0; b < blocks; b++)
        {
            ours.AddRange(Measure.Microseconds(perBlock, () =>
            {
                engine.Tick(frame);
                backend.Render(engine);
            }));
            baseline.AddRange(Measure.Microseconds(perBlock, () =>
            {
                engine.Tick(frame);
                bare.Draw(engine);
            }));
        }

        double bytes = Measure.BytesPerCall(perBlock, () => backend.Render(engine));

        // The scene's own frame (engine tick alone), to subtract from both.
        var tick = Measure.Microseconds(perBlock, () => engine.Tick(frame));
        double tickMedian = Measure.Median(tick);
        double oursMedian = Measure.Median([.. ours]) - tickMedian;
        double bareMedian = Measure.Median([.. baseline]) - tickMedian;

        report.Figure("render.window", backend.Window.Width * 10000 + backend.Window.Height, "w*10000+h");
        report.Figure("render.objects", bare.ItemCount, "renderers");
        report.Figure("render.draw_calls", backend.Renderer.DrawCalls, "calls");
        report.Figure("render.culled", backend.Renderer.Culled, "renderers");
        report.Figure("render.engine_tick_median", tickMedian / 1000.0, "ms");
        report.Figure("render.renderer_frame_median", oursMedian / 1000.0, "ms");
        report.Figure("render.bare_raylib_frame_median", bareMedian / 1000.0, "ms");
        report.Figure("render.renderer_p95", (Measure.Percentile([.. ours], 95) - tickMedian) / 1000.0, "ms");
        report.Figure("render.bare_raylib_p95", (Measure.Percentile([.. baseline], 95) - tickMedian) / 1000.0, "ms");
        report.Figure("render.ratio", oursMedian / bareMedian, "x");
        report.Figure("render.renderer_alloc_per_frame", bytes, "bytes");
        report.Figure("render.view_samples", backend.Renderer.ViewSamples, "samples");
        report.Figure("render.view_edge_filter", backend.Renderer.ViewFiltered ? 1 : 0, "on");
        RunEmitters(engine, backend, warmup, perBlock * blocks, tickMedian, report);
        CompareLevel(backend, interfaceLayer, log, folder, warmup, perBlock, blocks, report);
        interfaceLayer.Use(null);
        RunLevel(backend, log, folder, options.Quick ? 300 : 1200, report);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The default tier's drawing settings, drawing as fast as the machine allows.</summary>
    private static void UseDefaultTier(GameEngine engine) => UseTier(engine, QualityManager.DefaultTier);

    private static void UseTier(GameEngine engine, int index)
    {
        var tier = QualityTier.All[index];
        var q = engine.Graphics.Quality;
        q.antiAliasing = tier.antiAliasing;
        q.renderWidthCap = tier.renderWidthCap;
        q.shadowResolution = tier.shadowResolution;
        q.softShadows = tier.softShadows;
        q.shadowDistance = tier.shadowDistance;
        q.shadowProjection = tier.shadowProjection;
        q.vSyncCount = 0;
        q.targetFrameRate = 0;
        q.uncapped = true;
    }

    /// <summary>
    /// Level 7 as the autopilot plays it, drawn alternately by the renderer and by the bare baseline, each with the
    /// game's interface: the same comparison as the showcase's, on a real track with its coins, props and screens.
    /// </summary>
    private static void CompareLevel(RaylibBackend backend, InterfaceLayer interfaceLayer, Logger log, string folder, int warmup, int perBlock, int blocks, BenchReport report)
    {
        const int level = 7;
        const float frame = 1f / 60f;
        using var engine = new GameEngine(new EngineOptions
        {
            Logger = log,
            PrefsPath = Path.Combine(folder, "compare-prefs.json"),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
        });
        engine.Graphics.SetScreenSize(backend.Window.Width, backend.Window.Height);
        var game = GameSceneBuilder.Build(engine, [level], levelLoadAsync: false);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = game;
        interfaceLayer.Use(engine);

        // Past the start-up screen and into play (the autopilot starts it), where the picture moves every frame.
        for (int i = 0; i < 1200 && !(game.isGamePlay && game.levelTime > 1f); i++)
        {
            engine.Tick(frame);
        }

        UseDefaultTier(engine);
        using var bare = new BareShowcaseRenderer(engine, log);
        void Step()
        {
            engine.Tick(frame);
            if (game.isGameComplete)
            {
                pilot.ResetProgress();
                game.RestartLevel();
            }
        }

        for (int i = 0; i < warmup; i++)
        {
            Step();
            backend.Render(engine);
            Step();
            bare.Draw(engine);
        }

        var ours = new List<double>();
        var baseline = new List<double>();
        for (int b = 0; b < blocks; b++)
        {
            ours.AddRange(Measure.Microseconds(perBlock, () =>
            {
                Step();
                backend.Render(engine);
            }));
            baseline.AddRange(Measure.Microseconds(perBlock, () =>
            {
                Step();
                bare.Draw(engine);
            }));
        }

        var tick = Measure.Microseconds(perBlock, Step);
        double tickMedian = Measure.Median(tick);
        double oursMedian = Measure.Median([.. ours]) - tickMedian;
        double bareMedian = Measure.Median([.. baseline]) - tickMedian;
        report.Figure("render.level_compare_renderers", engine.Graphics.Renderers.Count, "renderers");
        report.Figure("render.level_compare_culled", backend.Renderer.Culled, "renderers");
        report.Figure("render.level_compare_bare_drawn", bare.ItemCount, "renderers");
        report.Figure("render.level_compare_renderer_frame_median", oursMedian / 1000.0, "ms");
        report.Figure("render.level_compare_bare_raylib_frame_median", bareMedian / 1000.0, "ms");
        report.Figure("render.level_compare_renderer_p95", (Measure.Percentile([.. ours], 95) - tickMedian) / 1000.0, "ms");
        report.Figure("render.level_compare_bare_raylib_p95", (Measure.Percentile([.. baseline], 95) - tickMedian) / 1000.0, "ms");
        report.Figure("render.level_compare_ratio", oursMedian / bareMedian, "x");

        // The frame the player gets at each tier, the tiers taking turns block by block.
        var perTier = new List<double>[QualityTier.All.Count - 1];
        for (int t = 0; t < perTier.Length; t++)
        {
            perTier[t] = [];
        }

        for (int b = 0; b < blocks; b++)
        {
            for (int t = 0; t < perTier.Length; t++)
            {
                UseTier(engine, t);
                for (int i = 0; i < 5; i++)
                {
                    Step();
                    backend.Render(engine);
                }

                perTier[t].AddRange(Measure.Microseconds(perBlock, () =>
                {
                    Step();
                    backend.Render(engine);
                }));
            }
        }

        // The default tier without smoothing, with 2 and 4 samples, and with the edge filter, taking turns the same
        // way: what the smooth edges cost.
        (string Name, int Samples, bool Filter)[] ways = [("msaa_0", 0, false), ("msaa_2", 2, false), ("msaa_4", 4, false), ("edge_filter", 4, true)];
        var perSamples = ways.Select(_ => new List<double>()).ToArray();
        for (int b = 0; b < blocks; b++)
        {
            for (int k = 0; k < ways.Length; k++)
            {
                UseDefaultTier(engine);
                engine.Graphics.Quality.antiAliasing = ways[k].Samples;
                backend.Renderer.ViewEdgeFilter = ways[k].Filter;
                for (int i = 0; i < 5; i++)
                {
                    Step();
                    backend.Render(engine);
                }

                perSamples[k].AddRange(Measure.Microseconds(perBlock, () =>
                {
                    Step();
                    backend.Render(engine);
                }));
            }
        }

        backend.Renderer.ViewEdgeFilter = null;
        for (int k = 0; k < ways.Length; k++)
        {
            report.Figure($"render.level_default_tier_{ways[k].Name}_frame_median", Measure.Median([.. perSamples[k]]) / 1000.0, "ms");
            report.Figure($"render.level_default_tier_{ways[k].Name}_p95", Measure.Percentile([.. perSamples[k]], 95) / 1000.0, "ms");
        }

        for (int t = 0; t < perTier.Length; t++)
        {
            report.Figure($"render.level_tier_{t}_frame_median", Measure.Median([.. perTier[t]]) / 1000.0, "ms");
            report.Figure($"render.level_tier_{t}_p95", Measure.Percentile([.. perTier[t]], 95) / 1000.0, "ms");
        }

        interfaceLayer.Use(null);
    }

    /// <summary>
    /// A real level in the window as the game runs it: level 7 played by the autopilot, the backend driven by the
    /// engine with the desktop's layers (input, screens, sound), so a frame is everything the windowed game does in
    /// one tick. Measured in the second lap, past its first second (the first lap fills the physics' pools, as in the
    /// headless gameplay figures): the bytes allocated per frame, how many frames allocated at all, and the frame's
    /// wall time.
    /// </summary>
    private static void RunLevel(RaylibBackend backend, Logger log, string folder, int frames, BenchReport report)
    {
        const int level = 7;
        const float frame = 1f / 60f;
        using var engine = new GameEngine(new EngineOptions
        {
            Logger = log,
            PrefsPath = Path.Combine(folder, "level-prefs.json"),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            Backend = backend,
            OwnsBackend = false,
        });
        engine.Graphics.Quality.vSyncCount = 0;
        engine.Graphics.Quality.targetFrameRate = 0;
        engine.Graphics.Quality.uncapped = true;
        backend.AddLayer(new DesktopLayers(engine, log));
        var game = GameSceneBuilder.Build(engine, [level], levelLoadAsync: false);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = game;

        // A stuck autopilot must not keep the benchmark running: a few laps' worth of game time at most.
        const float giveUpAfter = 240f;
        var times = new List<double>(frames);
        long bytes = 0;
        int allocatingFrames = 0;
        int laps = 0;
        while (times.Count < frames && engine.Time.time < giveUpAfter)
        {
            bool steady = laps > 0 && game.isGamePlay && !game.IsBuildingLevel && game.levelTime > 1f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(frame);
            long t1 = Stopwatch.GetTimestamp();
            if (steady && game.isGamePlay)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += allocated;
                allocatingFrames += allocated > 0 ? 1 : 0;
                times.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            }

            if (game.isGameComplete)
            {
                laps++;
                pilot.ResetProgress();
                game.RestartLevel();
            }
        }

        report.Figure("render.level_7_frames", times.Count, "frames");
        report.Figure("render.level_7_frame_median", Measure.Median([.. times]) / 1000.0, "ms");
        report.Figure("render.level_7_frame_p95", Measure.Percentile([.. times], 95) / 1000.0, "ms");
        report.Figure("render.level_7_view_samples", backend.Renderer.ViewSamples, "samples");
        report.Figure("render.level_7_alloc_per_frame", times.Count == 0 ? 0 : bytes / (double)times.Count, "bytes");

        // Work that allocates shows in every frame; a few frames are the runtime's own one-offs (a method tiered up
        // late), which a run with DOTNET_TieredCompilation=0 does not have.
        report.Figure("render.level_7_allocating_frames", allocatingFrames, "frames");
    }

    /// <summary>
    /// The same view with ten running emitters of the ready effects riding ahead of the camera (bursts made to
    /// repeat), so every frame draws them all: the frame time against the same view just before without them, the draw calls and the
    /// allocations with particles live.
    /// </summary>
    private static void RunEmitters(GameEngine engine, RaylibBackend backend, int warmup, int frames, double tickMedian, BenchReport report)
    {
        const float frame = 1f / 60f;
        var cam = engine.Graphics.MainCamera!.transform;
        var without = Measure.Microseconds(frames, () =>
        {
            engine.Tick(frame);
            backend.Render(engine);
        });
        var makers = new Func<GameObject, ParticleSystem>[] { ParticleEffects.AirWisps, ParticleEffects.Sparks, ParticleEffects.Splash, ParticleEffects.SpeedLines, ParticleEffects.AirWisps };
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Bench Fx " + i);
            go.transform.SetParent(cam, false);
            go.transform.localPosition = new Vector3((i % 5 - 2) * 1.6f, i < 5 ? -1f : 1f, 8f + i % 3);
            go.transform.localRotation = Rollway.Engine.GameMath.Euler(-90f, 0f, 0f);
            var ps = makers[i % makers.Length](go);
            ps.main.loop = true;
            ps.main.randomSeed = i + 1;
        }

        for (int i = 0; i < warmup; i++)
        {
            engine.Tick(frame);
            backend.Render(engine);
        }

        var times = Measure.Microseconds(frames, () =>
        {
            engine.Tick(frame);
            backend.Render(engine);
        });
        int live = 0;
        foreach (var ps in engine.Graphics.ParticleSystems)
        {
            live += ps.particleCount;
        }

        double bytes = Measure.BytesPerCall(60, () =>
        {
            engine.Tick(frame);
            backend.Render(engine);
        });
        report.Figure("render.emitters", engine.Graphics.ParticleSystems.Count, "systems");
        report.Figure("render.emitters_live_particles", live, "particles");
        report.Figure("render.emitters_off_frame_median", (Measure.Median(without) - tickMedian) / 1000.0, "ms");
        report.Figure("render.emitters_frame_median", (Measure.Median(times) - tickMedian) / 1000.0, "ms");
        report.Figure("render.emitters_p95", (Measure.Percentile(times, 95) - tickMedian) / 1000.0, "ms");
        report.Figure("render.emitters_draw_calls", backend.Renderer.DrawCalls, "calls");
        report.Figure("render.emitters_particle_draw_calls", backend.Renderer.ParticleDrawCalls, "calls");
        report.Figure("render.emitters_alloc_per_frame", bytes, "bytes");
    }
}
