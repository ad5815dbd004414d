using System.Diagnostics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;
using Rollway.Platform;

namespace Rollway;

/// <summary>
/// --autopilot: with --level N the autopilot plays that one level headless; without it, it plays the catalogue from
/// the saved progress through the game's whole loop (<see cref="AutopilotCampaign"/>), headless or in a window a
/// person can watch, for --levels K levels or until one is not finished. Either way it prints one line per level and
/// exits 1 when a level was not finished.
/// </summary>
public static class AutopilotCommand
{
    /// <summary>Plays one level headless and prints its line.</summary>
    public static int PlayLevel(CommandLine options, Logger logger, int level)
    {
        using var engine = new GameEngine(options.EngineOptions(logger));
        var result = AutopilotRun.Play(engine, level);
        Console.WriteLine(result);
        logger.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Autopilot: {result}, path {result.Path:x8}"));
        return result.Finished ? 0 : 1;
    }

    /// <summary>Plays the catalogue through the game's loop, in the window when there is one, and prints a line per level.</summary>
    public static int PlayCampaign(CommandLine options, Logger logger, RaylibBackend? backend)
    {
        using var engine = new GameEngine(options.EngineOptions(logger, backend));
        backend?.AddLayer(new DesktopLayers(engine, logger));
        new GameHost(engine) { Ads = options.Ads }.LoadFirstScene();
        var game = GameManager.Instance;
        if (game == null)
        {
            logger.Error("The game scene has no game controller; the autopilot has nothing to play.");
            return 1;
        }

        var campaign = AutopilotCampaign.Attach(game, options.Levels ?? 0);
        campaign.LevelEnded += result =>
        {
            Console.WriteLine(result);
            logger.Info("Autopilot: " + result);
        };

        if (backend == null)
        {
            var runner = new HeadlessRunner(engine, 1f / 60f);
            while (!campaign.Done && !engine.QuitRequested)
            {
                runner.Frame();
            }
        }
        else
        {
            var clock = Stopwatch.StartNew();
            double last = 0;
            while (!campaign.Done && !engine.QuitRequested && !backend.CloseRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                engine.Tick((float)(now - last));
                last = now;
            }
        }

        engine.Quit();
        if (!campaign.Done)
        {
            logger.Warning($"The autopilot was stopped after {campaign.Results.Count} level(s).");
            return 1;
        }

        return campaign.AllFinished ? 0 : 1;
    }
}
