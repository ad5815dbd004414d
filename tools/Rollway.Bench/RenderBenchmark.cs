using Rollway.Engine;
using System.Numerics;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Rendering;
using Rollway.Platform;
using Rollway.Platform.Showcase;
using Rollway.Platform.Window;

namespace Rollway.Bench;

/// <summary>
/// The showcase scene drawn through the engine's renderer against the same meshes drawn with bare raylib calls
/// (<see cref="BareShowcaseRenderer"/>), in one window, alternating in blocks so both see the same machine state.
/// The scene advances one 60 Hz frame before each drawn frame; only the drawing (up to the buffer swap) is timed.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    public string Description => "showcase frame through the renderer vs the same meshes with bare raylib (needs a display)";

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
        engine.Graphics.Quality.vSyncCount = 0;
        engine.Graphics.Quality.targetFrameRate = 0;
        backend.Window.Update(engine.Graphics.Quality);
        ShowcaseScene.Build(engine, new ShowcaseOptions { CaptureFrame = int.MaxValue });
        using var bare = new BareShowcaseRenderer(engine);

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
        RunEmitters(engine, backend, warmup, perBlock * blocks, tickMedian, report);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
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
