using System.Numerics;
using com.qev.game;
using Rollway.Engine.Rendering;
using Rollway.Platform.Showcase;
using Rollway.Platform.Tests.Support;
using Rollway.Testing;

namespace Rollway.Platform.Tests.Window;

/// <summary>
/// The real executable draws the generated models' scene on a phone-sized window; each model's main colour must be
/// on screen where the same scene, run headless, says the model stands.
/// </summary>
public sealed class ModelShowcaseScreenshotTests : IDisposable
{
    private const int W = 540;
    private const int H = 960;
    private readonly string folder = Directory.CreateTempSubdirectory("rollway-models-").FullName;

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
    public void Every_model_shows_its_main_colour_where_it_stands()
    {
        var path = Path.Combine(folder, "models.png");
        var run = GameRun.Start(XServer.Display, folder, "--showcase", "models=on,ui=off", "--window", $"{W}x{H}", "--screenshot", path, "--frames", "5");
        Assert.True(run.ExitCode == 0, $"the models scene should run:\n{run.Output}");
        var shot = Screenshot.Load(path);
        shot.Save(Path.Combine(AppContext.BaseDirectory, "model-showcase.png"));

        using var test = new TestEngine();
        test.Engine.Graphics.SetScreenSize(W, H);
        new GameHost(test.Engine) { Showcase = ShowcaseOptions.Parse("models=on,ui=off", out _)! }.LoadFirstScene();
        test.Frames(1);
        var camera = test.Engine.Graphics.MainCamera!;

        var missing = new List<string>();
        for (int i = 0; i < ModelShowcase.Models.Length; i++)
        {
            var (shape, size, color) = ModelShowcase.Models[i];
            var s = camera.WorldToScreenPoint(ModelShowcase.Centre(i));
            // Rings and arches are open in the middle: look over most of the model's own width on screen.
            var side = camera.WorldToScreenPoint(ModelShowcase.Centre(i) + new Vector3(size.X * 0.45f, 0, 0));
            int reach = (int)Math.Clamp(MathF.Abs(side.X - s.X), 12f, 45f);
            int x = (int)MathF.Round(s.X), y = (int)MathF.Round(H - s.Y);
            Assert.True(s.Z > 0 && x > 10 && x < W - 10 && y > 10 && y < H - 10, $"{shape} should stand on screen, not at ({x}, {y})");
            int found = Matches(shot, x, y, reach, new Vector3(color.X, color.Y, color.Z));
            if (found < 6)
            {
                missing.Add($"{shape} at ({x}, {y}): {found} pixels of its colour");
            }
        }

        Assert.True(missing.Count == 0, "models not seen in their colour: " + string.Join("; ", missing));

        // Not every spot matches: the floor between the models is not taken for any of them.
        var between = camera.WorldToScreenPoint(((ModelShowcase.Centre(0) + ModelShowcase.Centre(1)) / 2) with { Y = 0 });
        Assert.Equal(0, Matches(shot, (int)between.X, (int)(H - between.Y), 3, new Vector3(ModelShowcase.Models[0].Color.X, ModelShowcase.Models[0].Color.Y, ModelShowcase.Models[0].Color.Z)));
    }

    /// <summary>Pixels around (x, y) of the colour's hue at any lit brightness.</summary>
    private static int Matches(Screenshot shot, int x, int y, int r, Vector3 color)
    {
        var want = Vector3.Normalize(color);
        int n = 0;
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                var c = shot.At(x + dx, y + dy);
                if (c.Length() > 0.2f * color.Length() && Vector3.Distance(Vector3.Normalize(c), want) < 0.06f)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
