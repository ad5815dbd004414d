using Rollway.Engine.Diagnostics;
using Rollway.Platform.Rendering;

namespace Rollway;

/// <summary>Where --screenshot-levels puts its pictures, and the contact sheet it makes of them at the end.</summary>
public static class LevelPictures
{
    public const string SheetName = "contact-sheet.png";

    public static string PicturePath(string folder, int levelNumber) => Path.Combine(folder, $"Level_{levelNumber}.png");

    /// <summary>
    /// Checks that every pictured level was saved by this run (started at <paramref name="startedUtc"/>) and writes the contact sheet of them (while the window is open);
    /// the run's exit code: 0 when all went well, 1 otherwise (logged).
    /// </summary>
    public static int Finish(LevelScreenshotTour tour, string folder, Logger logger, bool closed, DateTime startedUtc)
    {
        if (!tour.Done)
        {
            logger.Error(closed ? "--screenshot-levels: the window was closed before every level was pictured." : "--screenshot-levels: the run ended before every level was pictured.");
            return 1;
        }

        var tiles = new List<(string, string)>();
        foreach (var n in tour.Shown)
        {
            var picture = PicturePath(folder, n);
            // A picture left from an earlier run does not count for one this run failed to write.
            if (!File.Exists(picture) || File.GetLastWriteTimeUtc(picture) < startedUtc.AddSeconds(-2))
            {
                logger.Error($"--screenshot-levels: the picture of level {n} was not saved to {picture}.");
                return 1;
            }

            tiles.Add((picture, $"Level {n}"));
        }

        if (tiles.Count == 0)
        {
            return 1;
        }

        var sheet = Path.Combine(folder, SheetName);
        if (ContactSheet.Write(tiles, sheet) is { } problem)
        {
            logger.Error($"--screenshot-levels: no contact sheet: {problem}.");
            return 1;
        }

        logger.Info($"Pictured {tiles.Count} levels in {folder}, with {sheet}.");
        return 0;
    }
}
