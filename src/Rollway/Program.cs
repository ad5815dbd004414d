using System.Diagnostics;
using Rollway;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;
using Rollway.Platform;
using Rollway.Platform.Showcase;
using Rollway.Platform.Window;

var options = CommandLine.Parse(args);
if (options.Error != null)
{
    Console.Error.WriteLine("Rollway: " + options.Error);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

var showcase = ShowcaseOptions.Parse(options.Showcase, out var showcaseError);
if (showcase == null)
{
    Console.Error.WriteLine("Rollway: " + showcaseError);
    return 2;
}

var logPath = options.LogPath ?? Path.Combine(
    Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
    "Rollway", "logs", "rollway.log");
using var fileLog = new FileLogSink(logPath);
var logger = new Logger(new ConsoleLogSink(), fileLog);
if (fileLog.OpenError != null)
{
    logger.Warning($"Log file {logPath} could not be opened ({fileLog.OpenError}); logging to the console only.");
}

if (options.Autopilot)
{
    if (options.Level is not { } autopilotLevel)
    {
        Console.Error.WriteLine("Rollway: --autopilot needs --level N");
        return 2;
    }

    // The run's outcome is the one line this mode prints; the game's own info lines stay in the log file.
    logger.MinimumLevel = LogLevel.Warning;
    using var headless = new GameEngine(new EngineOptions
    {
        Logger = logger,
        PrefsPath = options.PrefsPath ?? PreferenceStore.DefaultPath(),
        ContentRoot = options.ContentPath,
    });
    var result = com.qev.game.AutopilotRun.Play(headless, autopilotLevel);
    Console.WriteLine(result);
    return result.Finished ? 0 : 1;
}

var backend = options.Headless ? null : WindowStartup.Open(options, logger);

if (backend == null && options.ScreenshotPath != null)
{
    logger.Error("--screenshot needs a window, and none could be opened.");
    return 1;
}

using var engine = new GameEngine(new EngineOptions
{
    Logger = logger,
    PrefsPath = options.PrefsPath ?? PreferenceStore.DefaultPath(),
    ContentRoot = options.ContentPath,
    Backend = backend,
});

backend?.AddLayer(new DesktopLayers(engine, logger));
var game = new GameHost(engine) { Showcase = options.Showcase != null ? showcase : null, Level = options.Level };
game.LoadFirstScene();

if (backend == null)
{
    var frames = options.Frames > 0 ? options.Frames : 600;
    var runner = new HeadlessRunner(engine, 1f / 60f);
    runner.Frames(frames);
    engine.Quit();
    logger.Info($"Ran {engine.Time.frameCount} frames ({engine.Time.time:0.00} s of game time) headless.");
    return 0;
}

int limit = options.Frames > 0 ? options.Frames : options.ScreenshotPath != null ? 60 : 0;
bool scripted = options.ScreenshotPath != null;
if (scripted)
{
    // Screenshots come from a fixed clock, so the same command draws the same picture.
    engine.Graphics.Quality.vSyncCount = 0;
    engine.Graphics.Quality.targetFrameRate = 0;
    backend.RequestScreenshot(options.ScreenshotPath!, limit);
}

var clock = Stopwatch.StartNew();
double last = 0;
while (!engine.QuitRequested && !backend.CloseRequested && (limit == 0 || engine.Time.frameCount < limit))
{
    double now = clock.Elapsed.TotalSeconds;
    float dt = scripted ? 1f / 60f : (float)(now - last);
    last = now;
    engine.Tick(dt);
}

engine.Quit();
logger.Info($"Ran {engine.Time.frameCount} frames ({engine.Time.time:0.00} s of game time) in a window.");
if (scripted && !backend.ScreenshotSaved)
{
    logger.Error($"No screenshot was saved to {options.ScreenshotPath}.");
    return 1;
}

return 0;
