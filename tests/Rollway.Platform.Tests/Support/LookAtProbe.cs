using System.Diagnostics;
using System.Numerics;
using Rollway.Engine.Rendering;
using Rollway.Testing;

namespace Rollway.Platform.Tests.Support;

/// <summary>
/// Runs the same --look-at tour the executable shows, headless on a screen of the window's size, and records for
/// each object the screen rectangle (image coordinates, top-left origin) its framed bounds cover in the frame whose
/// picture shows it.
/// </summary>
public static class LookAtProbe
{
    /// <summary>Each object's name with its rectangle on screen; objects the level lacks are left out.</summary>
    public static IReadOnlyDictionary<string, (int X0, int Y0, int X1, int Y1)> Frame(int level, IReadOnlyList<string> names, int width, int height)
    {
        using var test = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        test.Engine.Graphics.SetScreenSize(width, height);
        var host = new GameHost(test.Engine) { Level = level, LookAt = names };
        host.LoadFirstScene();
        var tour = host.Tour!;
        var rects = new Dictionary<string, (int, int, int, int)>();
        tour.Framed += name => rects[name] = Rect(test.Engine.Graphics.MainCamera!, tour.Current!.Value.Bounds, height);

        // The level loads on a worker thread, so the wait is by the wall clock.
        var clock = Stopwatch.StartNew();
        while (!tour.Done && clock.Elapsed < TimeSpan.FromSeconds(120))
        {
            test.Frame();
            Thread.Yield();
        }

        Assert.True(tour.Done, $"the headless tour of level {level} should end");
        return rects;
    }

    private static (int, int, int, int) Rect(Camera camera, Bounds b, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
            var s = camera.WorldToScreenPoint(corner);
            x0 = MathF.Min(x0, s.X);
            x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, height - s.Y);
            y1 = MathF.Max(y1, height - s.Y);
        }

        return ((int)x0, (int)y0, (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
    }
}
