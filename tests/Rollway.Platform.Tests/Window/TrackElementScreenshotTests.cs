using System.Numerics;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Window;

/// <summary>
/// Each level's track elements, framed one after another by the real executable in its window before play (one
/// launch per level, on a fixed clock): every view is saved under screens/elements/, and the element's main colour
/// must be on it where the same tour, run headless, says the element stands, and denser there than over the rest
/// of the picture.
/// </summary>
public sealed class TrackElementScreenshotTests : IDisposable
{
    private const int W = 540;
    private const int H = 960;

    /// <summary>
    /// One row per element: its level, its object's name or path in the level file (with '@' and a distance when
    /// framed closer than it fills the view), and its main colour. A saturated colour is given as its sunlit top shows
    /// it, since the sun there drives one channel to full and turns the hue; the reds are seen through the first world's
    /// pale blue fog, which starts just behind the camera.
    /// </summary>
    private static readonly (int Level, string Node, Vector3 Color)[] Elements =
    [
        (7, "BoostStrip", new(0.1f, 0.45f, 0.95f)),
        // Its world's bluish ambient light cools the wood a little.
        (7, "CrateStack", new(0.8f, 0.6f, 0.38f)),
        (7, "Fan", new(0.55f, 0.6f, 0.68f)),
        (7, "Pusher", new(1f, 0.44f, 0.36f)),
        (7, "PlankBridge", new(0.82f, 0.6f, 0.34f)),
        (7, "Bomb_1", new(0.12f, 0.12f, 0.18f)),
        // The finish bombs are small over a long spread: one of them is framed closer, its neighbours around it.
        (7, "FinishBombs/Bomb_5@7", new(0.12f, 0.12f, 0.18f)),
        // The arch by the dark squares of its chequered banner and line, as the sky lights them.
        (7, "Finish/Gate", new(0.2f, 0.24f, 0.28f)),
        (8, "Crate_0", new(0.78f, 0.55f, 0.3f)),
        (8, "Barrel_0", new(0.74f, 0.33f, 0.21f)),
        (8, "JumpPad", new(0.2f, 0.2f, 0.26f)),
        (8, "Gate", new(0.3f, 0.78f, 0.45f)),
        (8, "Sweepers/Hard/Sweeper", new(1f, 0.72f, 0.24f)),
        // The gift boxes by the ribbon they all wear.
        (8, "FinishCubes", new(1f, 1f, 0.2f)),
        // The slab on a lava level: on water its blue is the water's.
        (9, "Slabs/Hard/SlidingPlatform", new(0.36f, 0.8f, 1f)),
        (10, "CrateStack", new(0.78f, 0.55f, 0.3f)),
        (10, "Pusher_4", new(1f, 0.44f, 0.36f)),
        (10, "Gates/Hard/Gate", new(0.3f, 0.78f, 0.45f)),
        (10, "Barrel_1", new(0.74f, 0.33f, 0.21f)),
        (10, "HingeHammer_3", new(0.96f, 0.27f, 0.32f)),
        (10, "PlankBridge", new(0.82f, 0.6f, 0.34f)),
        (10, "Bombs/Hard/Bomb_2", new(0.12f, 0.12f, 0.18f)),
    ];

    private readonly string folder = Directory.CreateTempSubdirectory("rollway-elements-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Every_track_element_shows_its_main_colour_where_it_stands_in_its_level()
    {
        var screens = Path.Combine(AppContext.BaseDirectory, "screens", "elements");
        Directory.CreateDirectory(screens);
        var missing = new List<string>();
        foreach (var level in Elements.GroupBy(e => e.Level))
        {
            var names = level.Select(e => e.Node).ToArray();
            var shot = Path.Combine(screens, $"level{level.Key}.png");
            foreach (var name in names)
            {
                File.Delete(CommandLine.LookAtScreenshotPath(shot, name));
            }

            // The run ends by itself once every view is saved: its exit is the signal, and its frames are fixed.
            var run = GameRun.Start(XServer.Display, folder, "--level", level.Key.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--look-at", string.Join(',', names), "--window", $"{W}x{H}", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, $"level {level.Key} should show every element:\n{run.Output}");
            var rects = LookAtProbe.Frame(level.Key, names, W, H);

            foreach (var (_, node, color) in level)
            {
                var picture = Screenshot.Load(CommandLine.LookAtScreenshotPath(shot, node));
                Assert.True(rects.TryGetValue(node, out var r), $"the headless tour of level {level.Key} should frame {node}");
                var (x0, y0, x1, y1) = (Math.Max(r.X0, 0), Math.Max(r.Y0, 0), Math.Min(r.X1, W - 1), Math.Min(r.Y1, H - 1));
                Assert.True(x1 - x0 > 8 && y1 - y0 > 8, $"level {level.Key}: {node} should stand on screen, not at {r}");
                int inside = Matches(picture, x0, y0, x1, y1, color);
                int all = Matches(picture, 0, 0, W - 1, H - 1, color);
                float densityInside = inside / (float)((x1 - x0 + 1) * (y1 - y0 + 1));
                float densityOutside = (all - inside) / (float)(W * H - (x1 - x0 + 1) * (y1 - y0 + 1));
                if (inside < 40 || densityInside < 2 * densityOutside)
                {
                    missing.Add($"level {level.Key} {node} in ({x0}, {y0})-({x1}, {y1}): {inside} pixels of its colour ({densityInside:P1} there, {densityOutside:P1} elsewhere)");
                }
            }
        }

        Assert.True(missing.Count == 0, "elements not seen in their colour where they stand: " + string.Join("; ", missing));
    }

    /// <summary>Pixels in the rectangle of the colour's hue, lit, shaded or a little fogged, but not far brighter or darker.</summary>
    private static int Matches(Screenshot shot, int x0, int y0, int x1, int y1, Vector3 color)
    {
        var want = Vector3.Normalize(color);
        float length = color.Length();
        int n = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = shot.At(x, y);
                float ratio = c.Length() / length;
                if (ratio is > 0.3f and < 1.8f && Vector3.Distance(Vector3.Normalize(c), want) < 0.07f)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
