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

// The language is decided at its first read, by the game; the command line only asks for one.
com.qev.game.LocalizationManager.Choice.requested = options.Language;

var showcase = ShowcaseOptions.Parse(options.Showcase, out var showcaseError);
if (showcase == null)
{
    Console.Error.WriteLine("Rollway: " + showcaseError);
    return 2;
}

if (StartupChecks.Apply(options, Environment.GetEnvironmentVariable(PreferenceStore.PathVariable)) is { } pathError)
{
    Console.Error.WriteLine("Rollway: " + pathError);
    return 2;
}

// Picturing the levels moves the progress and the saved sky: unless a profile was named, it plays on one of its own.
using var throwawayProfile = options.ScreenshotLevelsPath != null && options.PrefsPath == null ? new ThrowawayProfile() : null;
if (throwawayProfile != null)
{
    options.UsePaths(throwawayProfile.PrefsPath, options.LogPath, options.ContentPath);
}

var logPath = options.LogPath ?? Path.Combine(GameEngine.DefaultDataFolder(), "logs", "rollway.log");
using var fileLog = new FileLogSink(logPath);

// The autopilot's outcome is the lines that run prints; the game's own lines still go to the log file.
var logger = new Logger(new ConsoleLogSink { MinimumLevel = options.Autopilot || options.PurchaseLoop ? LogLevel.Warning : LogLevel.Info }, fileLog);
if (fileLog.OpenError != null)
{
    logger.Warning($"Log file {logPath} could not be opened ({fileLog.OpenError}); logging to the console only.");
}

StartupChecks.ExitOnContentFault(logger);

if (options.PurchaseLoop)
{
    return PurchaseLoopCommand.Run(options, logger);
}

if (options.Autopilot && options.Level is { } autopilotLevel)
{
    return AutopilotCommand.PlayLevel(options, logger, autopilotLevel);
}

var backend = options.Headless ? null : WindowStartup.Open(options, logger);

if (backend == null && (options.ScreenshotPath != null || options.ScreenshotLevelsPath != null))
{
    logger.Error($"{(options.ScreenshotPath != null ? "--screenshot" : "--screenshot-levels")} needs a window, and none could be opened.");
    return 1;
}

if (options.Autopilot)
{
    return AutopilotCommand.PlayCampaign(options, logger, backend);
}

using var engine = new GameEngine(options.EngineOptions(logger, backend));

backend?.AddLayer(new DesktopLayers(engine, logger));
var game = new GameHost(engine) { Showcase = options.Showcase != null ? showcase : null, Level = options.Level, PictureLevels = options.ScreenshotLevelsPath != null, LookAt = options.LookAt, Ads = options.Ads, MinorProtection = options.MinorProtection };
game.LoadFirstScene();

if (backend == null)
{
    var frames = options.Frames > 0 ? options.Frames : 600;
    var runner = new HeadlessRunner(engine, 1f / 60f);
    runner.Frames(frames);
    engine.Quit();
    logger.Info($"Ran {engine.Time.frameCount} frames ({engine.Time.time:0.00} s of game time) headless.");

    // Nobody watches a headless run: a level that could not be built must fail it.
    if (options.Showcase == null && com.qev.game.GameManager.Instance?.levelError is { } levelError)
    {
        logger.Error($"The run ended on the main menu without a level: {levelError}");
        return 1;
    }

    return 0;
}

// A screenshot's default frame comes after the start-up screen has faded (about 1.2 s at the fixed 60 a second).
int limit = options.Frames > 0 ? options.Frames : options.ScreenshotPath != null && game.Tour == null ? 90 : 0;
bool scripted = options.ScreenshotPath != null || options.ScreenshotLevelsPath != null;
if (game.LevelTour is { } levelTour)
{
    engine.Graphics.Quality.vSyncCount = 0;
    engine.Graphics.Quality.targetFrameRate = 0;
    engine.Graphics.Quality.uncapped = true;
    levelTour.Framed += n => backend.RequestScreenshot(LevelPictures.PicturePath(options.ScreenshotLevelsPath!, n), engine.Time.frameCount);
}
else if (scripted)
{
    // Screenshots come from a fixed clock, so the same command draws the same picture.
    engine.Graphics.Quality.vSyncCount = 0;
    engine.Graphics.Quality.targetFrameRate = 0;
    engine.Graphics.Quality.uncapped = true;
    if (game.Tour is { } tour)
    {
        // Each view is saved in the frame that shows it; the tour's end ends the run.
        tour.Framed += name => backend.RequestScreenshot(CommandLine.LookAtScreenshotPath(options.ScreenshotPath!, name), engine.Time.frameCount);
    }
    else
    {
        backend.RequestScreenshot(options.ScreenshotPath!, limit);
    }
}

var startedUtc = DateTime.UtcNow;
var clock = Stopwatch.StartNew();
double last = 0;
while (!engine.QuitRequested && !backend.CloseRequested && (limit == 0 || engine.Time.frameCount < limit) && game.Tour?.Done != true && game.LevelTour?.Done != true)
{
    double now = clock.Elapsed.TotalSeconds;
    float dt = scripted ? 1f / 60f : (float)(now - last);
    last = now;
    engine.Tick(dt);
}

int picturesResult = game.LevelTour is { } pictured ? LevelPictures.Finish(pictured, options.ScreenshotLevelsPath!, logger, backend.CloseRequested, startedUtc) : 0;
engine.Quit();
logger.Info($"Ran {engine.Time.frameCount} frames ({engine.Time.time:0.00} s of game time) in a window.");
if (game.LevelTour != null)
{
    return picturesResult;
}

if (game.Tour is { Missing.Count: > 0 } || (game.Tour is { Done: false } && !backend.CloseRequested))
{
    logger.Error("--look-at did not show every object it was given.");
    return 1;
}

if (options.ScreenshotPath != null && !backend.ScreenshotSaved)
{
    logger.Error($"No screenshot was saved to {options.ScreenshotPath}.");
    return 1;
}

return 0;
