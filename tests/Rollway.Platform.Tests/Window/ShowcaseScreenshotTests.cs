/*
 * Starts the game once per picture through Shoot, which returns the saved frame, and mostly
 * compares runs that differ in a single showcase switch, so a difference can be put down to that
 * switch. Where a check needs a certain point of the scene, ShowcaseProbe plays the same number of
 * frames and projects the world position into the image. Compared pictures must therefore be taken
 * at the same frame, except for the one that records what the dissolve cover captured.
 */
using System.Numerics;
using Rollway.Platform.Showcase;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Window;

/// <summary>
/// The real executable draws the showcase under X and saves a frame; the checks look at its pixels, finding
/// things on screen by running the same scene headless (<see cref="ShowcaseProbe"/>).
/// </summary>
public sealed class ShowcaseScreenshotTests : IDisposable
{
    /// <summary>
    /// Shared by the compared pictures and the probe; if they ran for different lengths, moving
    /// things would no longer line up.
    /// </summary>
    private const int Frames = 60;
    private readonly string folder = Directory.CreateTempSubdirectory("rollway-shots-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so each test has its
    /// own folder. A failed delete is ignored, so cleaning up cannot fail a test.
    /// </summary>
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
    public void Sky_runs_from_the_top_colour_down_to_the_horizon_colour()
    {
        var shot = Shoot("sky", Frames);
        var top = shot.RowMean(2);
        Console.WriteLine($"sky rows: {top} {shot.RowMean(120)} {shot.RowMean(230)}");
        var low = shot.RowMean(230);
        var skyTop = Rgb(ShowcaseScene.SkyTop);
        var horizon = Rgb(ShowcaseScene.FogColor);

        // Asks which end colour a row is nearer to, not whether it equals one, because a row
        // inside the gradient is a blend.
        Assert.True(Vector3.Distance(top, skyTop) < Vector3.Distance(top, horizon), $"top row {top} should be nearer the top colour {skyTop} than the horizon {horizon}");
        Assert.True(Vector3.Distance(low, horizon) < Vector3.Distance(low, skyTop), $"row 230 {low} should be nearer the horizon colour {horizon}");
        // A smooth gradient: the blue-over-red excess shrinks row by row band down the sky.
        float Excess(Vector3 c) => c.Z - c.X;
        Assert.True(Excess(top) > Excess(shot.RowMean(120)) && Excess(shot.RowMean(120)) > Excess(low), "the sky should lighten steadily towards the horizon");
        Assert.True(Excess(top) - Excess(low) > 0.12f, "the sky should be a visible gradient, not one colour");
    }

    [WindowFact]
    public void Turning_the_sky_moves_its_clouds_and_leaves_the_scene_alone()
    {
        var a = Shoot("sky0", Frames);
        var b = Shoot("sky90", Frames, "sky=90");
        int skyRows = 200, skyDiffer = 0, groundSame = 0, groundRows = a.Height / 3;
        for (int i = 0; i < a.Width * skyRows; i++)
        {
            // Sky pixels are compared with a small tolerance, so only a clear change counts; the
            // ground below must match exactly.
            skyDiffer += a.SameAt(b, i, 3) ? 0 : 1;
        }

        // Pixels are indexed row by row from the top, so this range is the bottom third of the
        // picture.
        for (int i = a.PixelCount - a.Width * groundRows; i < a.PixelCount; i++)
        {
            groundSame += a.SameAt(b, i, 0) ? 1 : 0;
        }

        Assert.True(skyDiffer > a.Width * skyRows / 20, $"only {skyDiffer} sky pixels changed");
        Assert.Equal(a.Width * groundRows, groundSame);
        Assert.True(Vector3.Distance(a.RowMean(2), b.RowMean(2)) < 0.08f, "the gradient itself does not turn");
    }

    [WindowFact]
    public void The_ball_casts_a_shadow_darker_than_the_sunlit_road_beside_it()
    {
        var lit = Shoot("shadows", Frames);
        var unshadowed = Shoot("no-shadows", Frames, "shadows=off");
        using var probe = new ShowcaseProbe("", Frames);
        var (sx, sy, sd) = probe.ToImage(probe.Director.ShadowPoint());
        var (lx, ly, _) = probe.ToImage(probe.Director.LitPointBeside());
        var (bx, by, bd) = probe.ToImage(probe.Director.Ball.position);
        Assert.True(sd > 0 && sx > 2 && sx < lit.Width - 2 && sy > 2 && sy < lit.Height - 2, $"the shadow ({sx}, {sy}) should be on screen");
        // Projects the ball's radius to pixels. Field of view times pi/360 is half the angle in
        // radians, and its tangent times the depth is half the visible height there. With 60
        // degrees, depth 10 and radius 0.5, that is 0.5 / 5.77 = 0.087 of half the height, or
        // about 28 pixels in a 640-pixel picture.
        float ballPixels = ShowcaseDirector.BallRadius / (bd * MathF.Tan(probe.Camera.fieldOfView * MathF.PI / 360f)) * lit.Height / 2f;
        Assert.True(MathF.Sqrt((sx - bx) * (sx - bx) + (sy - by) * (sy - by)) > ballPixels + 3, "the shadow point should not be hidden behind the ball");

        float shadow = Screenshot.Luminance(lit.Mean(sx, sy));
        float sunlit = Screenshot.Luminance(lit.Mean(lx, ly));
        float sameSpotNoShadow = Screenshot.Luminance(unshadowed.Mean(sx, sy));
        // The shadow is measured against the road beside it and against the same spot without
        // shadows, so a road that is merely darker there cannot pass. The lit point must stay the
        // same in both runs.
        Assert.True(shadow < sunlit * 0.8f, $"shadow luminance {shadow:0.000} should be well below the road beside it ({sunlit:0.000})");
        Assert.True(shadow < sameSpotNoShadow * 0.75f, $"with shadows off the same spot is lit ({sameSpotNoShadow:0.000} against {shadow:0.000})");
        Assert.InRange(Screenshot.Luminance(unshadowed.Mean(lx, ly)) - sunlit, -0.02f, 0.02f);
    }

    [WindowFact]
    public void Fog_mixes_far_road_towards_the_fog_colour_by_the_linear_fog_factor()
    {
        var fogged = Shoot("fog", Frames);
        var clear = Shoot("no-fog", Frames, "fog=off");
        using var probe = new ShowcaseProbe("", Frames);
        var fog = Rgb(ShowcaseScene.FogColor);
        int checkedPoints = 0;
        var shifts = new List<float>();
        foreach (float ahead in new[] { 3f, 15f, 28f, 40f })
        {
            var world = probe.Director.Track.Surface(probe.Director.Distance + ahead, -2.4f);
            var (x, y, _) = probe.ToImage(world);
            // Points too near the border are skipped; the count after the loop keeps the test from
            // passing with hardly any checked.
            if (x < 3 || y < 3 || x > fogged.Width - 3 || y > fogged.Height - 3)
            {
                continue;
            }

            float f = probe.Settings.FogFactor(Vector3.Distance(world, probe.Camera.transform.position));
            var on = fogged.Mean(x, y, 0);
            var off = clear.Mean(x, y, 0);
            // The factor is the share of the unfogged colour that remains: at 0.75 the result is
            // three quarters road and one quarter fog, at 0 pure fog.
            var expected = Vector3.Lerp(fog, off, f);
            Assert.True(Vector3.Distance(on, expected) < 0.04f,
                $"{ahead} m ahead (fog factor {f:0.00}): drawn {on}, expected {expected} from the unfogged {off}");
            checkedPoints++;
            shifts.Add(Vector3.Distance(on, off));
        }

        Assert.True(checkedPoints >= 3, "the road points ahead should be on screen");
        // The farther, the stronger the shift, and far away it is plain to see.
        Assert.True(shifts[^1] > shifts[0] && shifts[^1] > 0.06f, $"fog shifts by distance: {string.Join(", ", shifts)}");
    }

    [WindowFact]
    public void Dissolve_shows_the_captured_frame_at_0_half_of_it_at_1_5_and_nothing_at_3()
    {
        // Stopping at the default capture frame gives a picture of what the cover should hold
        // later on.
        int capture = new ShowcaseOptions().CaptureFrame;
        var captured = Shoot("captured", capture);
        var covered = Shoot("d0", Frames, "dissolve=0");
        var half = Shoot("d15", Frames, "dissolve=1.5");
        var gone = Shoot("d3", Frames, "dissolve=3");
        var revealed = Shoot("reveal", Frames, "cover=off");

        int n = captured.PixelCount, sameCover = 0, sameGone = 0, differ = 0, halfCover = 0, halfScene = 0;
        for (int i = 0; i < n; i++)
        {
            sameCover += covered.SameAt(captured, i, 2) ? 1 : 0;
            sameGone += gone.SameAt(revealed, i, 2) ? 1 : 0;
            // Only pixels where cover and scene clearly differ can tell which of them is showing.
            // The gap of 12 against the match tolerance of 2 keeps a pixel from counting for both.
            if (!captured.SameAt(revealed, i, 12))
            {
                differ++;
                halfCover += half.SameAt(captured, i, 2) ? 1 : 0;
                halfScene += half.SameAt(revealed, i, 2) ? 1 : 0;
            }
        }

        Assert.True(sameCover > n * 0.995, $"at 0 the cover should be the captured frame: {sameCover} of {n} pixels match");
        Assert.True(sameGone > n * 0.995, $"at 3 the cover should be gone: {sameGone} of {n} pixels match the scene under it");
        Assert.True(differ > n / 4, "the scene under the cover should differ from the captured frame");
        Assert.InRange(halfCover / (double)differ, 0.2, 0.8);
        Assert.InRange(halfScene / (double)differ, 0.2, 0.8);
        // A sum below the total means some pixels match neither picture, which is where the edge
        // is drawn.
        Assert.True(halfCover + halfScene < differ, "at 1.5 the burning edge should show in its own colour");
    }

    [WindowFact]
    public void The_window_opens_at_the_size_asked_for()
    {
        // Only the picture's size is read, so a few frames are enough.
        var shot = Shoot("small", 3, null, "--window", "360x640");
        Assert.Equal((360, 640), (shot.Width, shot.Height));
    }

    /// <summary>
    /// Runs the game to its end and loads the picture it wrote. The name becomes the file name, so
    /// pictures taken within one test need different names. The exit code is checked before
    /// loading, so a failed run reports the game's output instead of a missing file.
    /// </summary>
    private Screenshot Shoot(string name, int frames, string? showcase = null, params string[] extra)
    {
        var path = Path.Combine(folder, name + ".png");
        var args = new List<string> { "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };

        // These pictures are of the 3D scene, so the UI panel stays out of them.
        args.Add("--showcase");
        // A caller's switches come first, so "sky=90" becomes "sky=90,ui=off".
        args.Add(showcase == null ? "ui=off" : showcase + ",ui=off");

        args.AddRange(extra);
        var run = GameRun.Start(XServer.Display, folder, [.. args]);
        Assert.True(run.ExitCode == 0, $"Rollway {string.Join(' ', args)} exited with {run.ExitCode}:\n{run.Output}");
        return Screenshot.Load(path);
    }

    /// <summary>
    /// Drops the fourth component so scene colours can be compared with the three-component colours
    /// read from a picture.
    /// </summary>
    private static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);
}
