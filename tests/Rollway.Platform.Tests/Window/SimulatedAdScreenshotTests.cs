using System.Numerics;
using Rollway.Platform.Tests.Support;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Window;

/// <summary>
/// The real executable shows the desktop build's simulated full-screen ads on a phone-sized window: the dark ad
/// screen over the game, its "simulated ad" tag, the countdown ring, and a close button from the start on a
/// rewarded video only. The pictures are kept under the test output.
/// </summary>
public sealed class SimulatedAdScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private const int W = 540;
    private const int H = 960;
    private static readonly Vector3 Gold = new(1f, 0.80f, 0.22f);
    private static readonly Vector3 Night = new(0.09f, 0.07f, 0.26f);

    private readonly string folder = Directory.CreateTempSubdirectory("rollway-ads-").FullName;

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
    public void The_rewarded_video_and_the_interstitial_draw_their_tag_countdown_and_close_button()
    {
        foreach (var kind in new[] { "rewarded", "interstitial" })
        {
            var path = Path.Combine(folder, kind + ".png");
            var run = GameRun.Start(XServer.Display, Directory.CreateDirectory(Path.Combine(folder, kind)).FullName, "--ads", "show=" + kind, "--window", $"{W}x{H}", "--screenshot", path, "--frames", "30");
            Assert.True(run.ExitCode == 0, $"the game should run with the {kind} ad up:\n{run.Output}");
            var shot = Screenshot.Load(path);
            var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens", "ads")).FullName, kind + ".png");
            shot.Save(kept);
            output.WriteLine($"screenshot {kept}");

            // Canvas units are half a pixel here (1080 x 1920 on 540 x 960); boxes are in window pixels from the top left.
            Assert.True(Vector3.Distance(shot.Mean(525, 945, 4), Night) < 0.06f, $"{kind}: the ad screen should cover the game, not {shot.Mean(525, 945, 4)}");
            Assert.True(Count(shot, 190, 42, 160, 26, c => Near(c, Gold)) > 160 * 26 / 3, $"{kind}: the gold 'simulated ad' tag should show at the top");
            Assert.True(Count(shot, 435, 25, 80, 80, c => Near(c, Gold)) > 300, $"{kind}: the countdown ring should show in the top-right corner");
            int closeWhite = Count(shot, 40, 40, 50, 50, c => c.X > 0.85f && c.Y > 0.85f && c.Z > 0.85f);
            Assert.True(kind == "rewarded" ? closeWhite > 800 : closeWhite == 0, $"{kind}: {closeWhite} white pixels where a rewarded video's close button sits");
        }
    }

    private static bool Near(Vector3 c, Vector3 want) => Vector3.Distance(c, want) < 0.15f;

    private static int Count(Screenshot shot, int x0, int y0, int w, int h, Func<Vector3, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                if (match(shot.At(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
