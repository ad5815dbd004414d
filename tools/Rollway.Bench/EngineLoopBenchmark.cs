/*
 * Builds a headless engine full of small worker behaviours and measures what one tick of it costs.
 * Run sets up the objects and routines, ticks through a warm-up, then ticks the same engine
 * through two more passes, one for time and one for allocated bytes, before it reports. Each
 * Worker touches its transform every frame, so the figures include the engine's dispatch as well
 * as the behaviours' own small work.
 */
using System.Collections;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;

namespace Rollway.Bench;

/// <summary>
/// The engine loop on its own: 2,000 behaviours doing a little work every frame and physics step, half of them
/// also running a routine that waits game seconds, frames or real time. Reports time and allocation per frame.
/// </summary>
public sealed class EngineLoopBenchmark : IBenchmark
{
    public string Name => "engine";

    public string Description => "engine loop: 2,000 behaviours with per-frame work and waiting routines";

    public void Run(BenchOptions options, BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        using var engine = new GameEngine(new EngineOptions
        {
            Logger = new Logger(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning },
            PrefsPath = Path.Combine(folder, "prefs.json"),
            ContentRoot = folder,
        });

        const int count = 2000;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Worker " + i);
            // Every tenth worker gets a parent of its own, which makes 200 two-level hierarchies
            // among otherwise root objects.
            if (i % 10 == 0)
            {
                go.transform.SetParent(new GameObject("Group " + i).transform);
            }

            var w = go.AddComponent<Worker>();
            if (i % 2 == 0)
            {
                // Only even i arrive here, yet i % 3 still takes all three values (0, 2, 4 give
                // kinds 0, 2, 1), so the 1,000 routines split almost evenly.
                w.StartRoutine(w.Wait(i % 3));
            }
        }

        const float frame = 1f / 60f;
        int warmup = options.Quick ? 60 : 600;
        // An explicit iteration count wins over quick mode, but the warm-up length depends on
        // quick mode alone.
        int measured = options.Iterations > 0 ? options.Iterations : options.Quick ? 300 : 3000;
        for (int i = 0; i < warmup; i++)
        {
            engine.Tick(frame);
        }

        var times = Measure.Microseconds(measured, () => engine.Tick(frame));
        // A separate pass keeps the timing array out of the byte count; a default run therefore
        // ticks 600 + 3,000 + 3,000 times.
        double bytes = Measure.BytesPerCall(measured, () => engine.Tick(frame));

        report.Figure("engine.behaviours", count, "behaviours");
        report.Figure("engine.routines_waiting", engine.Routines.WaitingCount, "routines");
        report.Figure("engine.frame_time_median", Measure.Median(times), "us");
        report.Figure("engine.frame_time_p99", Measure.Percentile(times, 99), "us");
        report.Figure("engine.alloc_per_frame", bytes, "bytes");

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class Worker : Behaviour
    {
        /// <summary>
        /// Shared by all workers, so waiting again creates no new wait object that would count as
        /// allocation.
        /// </summary>
        private static readonly WaitForSeconds HalfSecond = new(0.5f);
        private static readonly WaitForSecondsRealtime QuarterSecond = new(0.25f);
        private float phase;
        private int fixedSteps;

        public IEnumerator Wait(int kind)
        {
            while (true)
            {
                switch (kind)
                {
                    case 0:
                        yield return HalfSecond;
                        break;
                    case 1:
                        yield return null;
                        break;
                    default:
                        yield return QuarterSecond;
                        break;
                }

                phase += 1f;
            }
        }

        protected override void FixedUpdate() => fixedSteps++;

        protected override void Update()
        {
            phase += Time.deltaTime;
            var p = transform.localPosition;
            p.X = MathF.Sin(phase);
            transform.localPosition = p;
        }

        protected override void LateUpdate()
        {
            // A worker resumed every frame gains about 1.017 per tick, roughly 6,700 over a
            // default run, so normally only the comparison is paid for.
            if (phase > 1e6f)
            {
                phase = fixedSteps;
            }
        }
    }
}
