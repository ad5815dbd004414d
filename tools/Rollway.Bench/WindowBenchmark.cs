using System.Diagnostics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;
using Rollway.Platform;
using Rollway.Platform.Window;

namespace Rollway.Bench;

/// <summary>
/// The game's screens in the window as a player meets them (the main menu, play, the pause menu, the level-complete
/// panel with its multiplier, the skip offer after a fall, the out-of-balls panel): each one's bytes allocated per
/// whole frame once it has settled, and the process's CPU time over ten seconds of the untouched main menu at the
/// game's own frame pacing. With --shots DIR each screen is also saved as DIR/NAME.png, to look at.
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;

    public string Name => "window";

    public string Description => "bytes per frame of every game screen in the window, and the idle main menu's CPU use (needs a display)";

    public void Run(BenchOptions options, BenchReport report)
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.WriteLine($"window: skipped, it needs a display ({why}); run it under X or Xvfb");
            return;
        }

        var folder = Directory.CreateTempSubdirectory("rollway-window-bench-").FullName;
        var log = new Logger(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning };
        var size = options.Window ?? (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight);
        using var backend = new RaylibBackend(new WindowOptions { Width = size.Width, Height = size.Height, Resizable = false }, log);
        try
        {
            using var engine = new GameEngine(new EngineOptions
            {
                Logger = log,
                PrefsPath = Path.Combine(folder, "prefs.json"),
                ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
                Backend = backend,
                OwnsBackend = false,
            });
            engine.Graphics.Quality.vSyncCount = 0;
            using var layers = new DesktopLayers(engine, log);
            backend.AddLayer(layers);
            var game = GameSceneBuilder.Build(engine, [1], levelLoadAsync: false);
            IdleMenu(engine, game, options, report);
            engine.Graphics.Quality.targetFrameRate = 0;
            Screens(engine, backend, game, options, report);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Screens(GameEngine engine, RaylibBackend backend, GameManager game, BenchOptions options, BenchReport report)
    {
        {
            int frames = options.Quick ? 60 : 240;

            Until(engine, () => OnMenu(game), "the main menu");
            Steady(engine, backend, "menu", frames, options, report);

            game.customUI!.SetActive(true);
            Ticks(engine, 30);
            Steady(engine, backend, "settings", frames, options, report);
            game.customUI.SetActive(false);

            game.TapToPlay();
            Until(engine, () => game.isGamePlay && game.levelTime > 1f, "play");
            Steady(engine, backend, "play", frames, options, report);

            game.SetMenuUI(3);
            Ticks(engine, 30);
            Steady(engine, backend, "pause", frames, options, report);
            game.SetMenuUI(2);
            Ticks(engine, 30);

            // A fall: the ball goes back to its checkpoint under the tap prompt, and the skip offer pops up.
            game.RestartNow(null);
            Until(engine, () => game.skipLevelUI?.activeSelf == true, "the skip offer");
            Ticks(engine, 60);
            Steady(engine, backend, "skip_offer", frames, options, report);

            while (game.health > 0)
            {
                game.TapToPlay();
                game.RestartNow(null);
                Ticks(engine, 2);
            }

            Until(engine, () => game.noBallslUI?.activeSelf == true, "the out-of-balls panel");
            Ticks(engine, 60);
            Steady(engine, backend, "no_balls", frames, options, report);

            // Balls back, then the finish with 120 coins: the level-complete panel, its pointer sweeping.
            game.HealthRefill();
            game.noBallslUI!.SetActive(false);
            game.CoinsAddManegerOrUI(120, false, false);
            game.GameComplete(0.1f);
            Until(engine, () => game.uiID == 5 && game.completeUI!.transform.Find("Panel/Coins/Summary")!.gameObject.activeSelf, "the level-complete panel");
            Ticks(engine, 60);
            Steady(engine, backend, "complete", frames, options, report);
        }
    }

    // The untouched main menu at the game's own frame pacing, once its prompt has come to rest: the process's CPU time
    // over ten seconds of it, first at the full frame rate (the idle rate off), then as the game runs it.
    private static void IdleMenu(GameEngine engine, GameManager game, BenchOptions options, BenchReport report)
    {
        Until(engine, () => OnMenu(game), "the main menu");
        var idle = IdleFrameRate.Of(engine);
        int rate = idle.framesPerSecond;
        double seconds = options.Quick ? 3 : 10;
        idle.framesPerSecond = 0;
        RealTime(engine, 6, () => false);
        CpuOver(engine, seconds, "window.idle_menu_full_rate", report);
        idle.framesPerSecond = rate;
        if (!RealTime(engine, 10, () => idle.isIdle))
        {
            Console.WriteLine("window: the main menu never held still; its idle figures are the full rate's");
        }

        CpuOver(engine, seconds, "window.idle_menu", report);
    }

    private static void CpuOver(GameEngine engine, double seconds, string name, BenchReport report)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        int frames0 = engine.Time.frameCount;
        RealTime(engine, seconds, () => false);
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
        report.Figure(name + "_cpu", 100.0 * cpu / clock.Elapsed.TotalSeconds, "% of a core");
        report.Figure(name + "_fps", (engine.Time.frameCount - frames0) / clock.Elapsed.TotalSeconds, "frames/s");
    }

    // Frames on the wall clock, as the game's own loop runs them, until done or the seconds are up.
    private static bool RealTime(GameEngine engine, double seconds, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (done())
            {
                return true;
            }

            double now = clock.Elapsed.TotalSeconds;
            engine.Tick((float)(now - last));
            last = now;
        }

        return false;
    }

    private static bool OnMenu(GameManager game)
        => game.gameState == GameState.Create && !game.IsBuildingLevel && game.uiID == 0
           && game.mainUI?.activeSelf == true && game.mainUI.GetComponent<CanvasGroup>()?.alpha >= 1f;

    private static void Steady(GameEngine engine, RaylibBackend backend, string screen, int frames, BenchOptions options, BenchReport report)
    {
        if (options.ShotsFolder is { } shots)
        {
            Directory.CreateDirectory(shots);
            backend.RequestScreenshot(Path.Combine(shots, screen + ".png"), engine.Time.frameCount + 1);
            engine.Tick(Frame);
        }

        Ticks(engine, 30);
        long least = long.MaxValue;
        int allocating = 0;
        for (int block = 0; block < 4; block++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames / 4; i++)
            {
                long f0 = GC.GetAllocatedBytesForCurrentThread();
                engine.Tick(Frame);
                allocating += GC.GetAllocatedBytesForCurrentThread() > f0 ? 1 : 0;
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        report.Figure($"window.{screen}_alloc_per_frame", least / (double)(frames / 4), "bytes");
        report.Figure($"window.{screen}_allocating_frames", allocating, "frames of " + (frames / 4 * 4));
    }

    private static void Ticks(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Tick(Frame);
        }
    }

    private static void Until(GameEngine engine, Func<bool> done, string what)
    {
        for (int i = 0; i < 60 * 60; i++)
        {
            if (done())
            {
                return;
            }

            engine.Tick(Frame);
        }

        throw new InvalidOperationException($"window: {what} did not come up within a minute of game time");
    }
}
