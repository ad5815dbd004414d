/*
 * Runs the game once with --screenshot-levels, then checks the files it left behind. The expected
 * number of pictures comes from the catalogue in the test's own output folder, so the test follows
 * the catalogue as levels are added or removed.
 */
using System.Numerics;
using System.Text.Json;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Window;

/// <summary>--screenshot-levels run by the real executable in its window: a picture of every level and a sheet of them all.</summary>
public sealed class LevelPicturesTests : IDisposable
{
    private const int W = 270;
    private const int H = 480;

    private readonly string folder = Directory.CreateTempSubdirectory("rollway-pictures-").FullName;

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
    public void Every_level_of_the_catalogue_is_pictured_at_its_start_and_put_on_one_sheet()
    {
        // The test does not create this nested folder, so the run has to.
        var pictures = Path.Combine(folder, "pictures", "new");
        var run = GameRun.Start(XServer.Display, folder, "--screenshot-levels", pictures, "--window", $"{W}x{H}");
        Assert.True(run.ExitCode == 0, $"the run should picture every level:\n{run.Output}");

        int levels = CatalogueEntries();
        var shots = new List<Screenshot>();
        for (int n = 1; n <= levels; n++)
        {
            var path = Path.Combine(pictures, $"Level_{n}.png");
            Assert.True(File.Exists(path), $"level {n} should be pictured as {path}");
            var shot = Screenshot.Load(path);
            Assert.Equal((W, H), (shot.Width, shot.Height));
            shots.Add(shot);
        }

        Assert.False(File.Exists(Path.Combine(pictures, $"Level_{levels + 1}.png")), "only the catalogue's levels are pictured");

        // The first two levels lie in different worlds: their pictures are told apart by colour at a glance.
        var (first, second) = (Mean(shots[0]), Mean(shots[1]));
        // Distance is taken across all three channels together: a difference of 0.03 in each gives
        // about 0.052 and just passes.
        Assert.True(Vector3.Distance(first, second) > 0.05f, $"levels 1 and 2 should show different worlds, not means {first} and {second}");

        var sheet = Screenshot.Load(Path.Combine(pictures, "contact-sheet.png"));
        // A tile is reckoned as 360 wide and 360 * 480 / 270 = 640 high, or 230,400 pixels. Half
        // of that is required per level, so ten levels need a sheet of more than 1,152,000 pixels.
        Assert.True(sheet.Width * sheet.Height > levels * 0.5f * 360 * (360f * H / W), $"the sheet {sheet.Width}x{sheet.Height} should hold {levels} tiles");
    }

    private static int CatalogueEntries()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Levels", "Catalogue.json")));
        // Entries are summed over the lists without removing duplicates, so a level listed twice
        // counts twice.
        return doc.RootElement.GetProperty("lists").EnumerateArray().Sum(l => l.GetProperty("levels").GetArrayLength());
    }

    private static Vector3 Mean(Screenshot shot)
    {
        var sum = Vector3.Zero;
        for (int y = 0; y < shot.Height; y++)
        {
            sum += shot.RowMean(y);
        }

        // Rows are equally wide, so averaging the row means weighs every pixel the same.
        return sum / shot.Height;
    }
}
