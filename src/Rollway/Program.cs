using Rollway;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;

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

var logPath = options.LogPath ?? Path.Combine(
    Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
    "Rollway", "logs", "rollway.log");
using var fileLog = new FileLogSink(logPath);
var logger = new Logger(new ConsoleLogSink(), fileLog);
if (fileLog.OpenError != null)
{
    logger.Warning($"Log file {logPath} could not be opened ({fileLog.OpenError}); logging to the console only.");
}

using var engine = new GameEngine(new EngineOptions
{
    Logger = logger,
    PrefsPath = options.PrefsPath ?? PreferenceStore.DefaultPath(),
    ContentRoot = options.ContentPath,
});

var game = new GameHost(engine);
game.LoadFirstScene();

if (!options.Headless)
{
    logger.Info("No window backend yet: running headless.");
}

var frames = options.Frames > 0 ? options.Frames : 600;
var runner = new HeadlessRunner(engine, 1f / 60f);
runner.Frames(frames);
engine.Quit();
logger.Info($"Ran {engine.Time.frameCount} frames ({engine.Time.time:0.00} s of game time) headless.");
return 0;
