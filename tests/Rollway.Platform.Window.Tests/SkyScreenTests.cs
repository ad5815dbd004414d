/*
 * Renders every shipped sky, the fogged far track and the sea through the real window backend, and
 * judges the saved pictures by their colours. Each test passes Build and a callback to
 * InProcessWindow.Run; the callback first waits in Revealed until the level is on show, then pins
 * the camera with Hold, takes a picture with Shoot and stores a copy with Keep. Hold must come
 * before Shoot, because its late-update hook is what keeps the view in place during the frames
 * Shoot ticks.
 */
using System.Numerics;
using com.qev.BezierCurve_raw;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;
using Rollway.Testing;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Screens;

/// <summary>
/// The shipped worlds drawn in the real window on the first level: each sky looks like itself, the fogged far track
/// melts into the sky's horizon, and the sea below moves. The pictures are kept under screens/ for a person to look
/// at (their paths are in the test output).
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class SkyScreenTests(ITestOutputHelper output)
{
    // Every in-process render shares one window of this size.
    private const int W = 320;
    /// <summary>
    /// The tests also turn projected points and angles into pixel rows with these sizes, so they
    /// must match the size of the saved picture.
    /// </summary>
    private const int H = 480;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [WindowFact]
    public void Each_world_draws_a_sky_of_its_own()
    {
        // Filled inside the window callback and compared after Run has returned, since each sky
        // has to be measured against all the others.
        var shots = new List<(string Name, float[] Histogram, string Kept)>();
        InProcessWindow.Run(W, H, Build, (engine, backend, folder) =>
        {
            var themes = Revealed(engine);
            for (int i = 0; i < themes.skyCount; i++)
            {
                // The same index selects the sky to draw and the entry whose name labels the
                // picture, so the two must stay in step.
                themes.levelThemeSkyHDRSelect = i;
                var sky = themes.characterSkies[i];

                // Toward the sun, a little above the horizon: most of the picture is sky.
                var toSun = -themes.sun!.direction;
                // Dropping Y keeps the heading level. The small push along X keeps the vector from
                // being zero when the sun stands straight overhead, where Normalize would give
                // NaN.
                var heading = Vector3.Normalize(new Vector3(toSun.X, 0, toSun.Z) + new Vector3(0.001f, 0, 0));
                var from = GameManager.Instance!.movingBall!.transform.position + new Vector3(0, 6, 0);
                Hold(engine, from, heading, pitchUp: 10f);
                var shot = Shoot(engine, backend, folder);
                shots.Add((sky.characterName, Histogram(shot), Keep(shot, $"sky-{sky.characterName}.png")));
            }

            return 0;
        }, contentRoot: Content);

        // Without this check a build with no worlds would pass, as the loops below would have no
        // pairs to compare. Six worlds give 15 pairs.
        Assert.True(shots.Count >= 6, $"the game ships at least six worlds, not {shots.Count}");
        for (int a = 0; a < shots.Count; a++)
        {
            for (int b = a + 1; b < shots.Count; b++)
            {
                // Half the summed difference of the two colour histograms: the share of the picture drawn in other colours.
                float moved = shots[a].Histogram.Zip(shots[b].Histogram, (x, y) => MathF.Abs(x - y)).Sum() * 0.5f;
                // The measure runs from 0 for equal histograms to 1 for pictures that share no
                // colour bin. Two skies with 60% of their pixels in common bins score 0.4 and
                // pass; with 75% in common they score 0.25 and fail.
                Assert.True(moved > 0.3f, $"{shots[a].Name} and {shots[b].Name} should not look alike: only {moved:P0} of their colours differ (see {shots[a].Kept} and {shots[b].Kept})");
            }
        }
    }

    [WindowFact]
    public void The_far_track_fades_into_the_colour_of_the_skys_horizon()
    {
        InProcessWindow.Run(W, H, Build, (engine, backend, folder) =>
        {
            var themes = Revealed(engine);
            var level = GameManager.Instance!.level!;
            var track = Bounds(level.GetComponentsInChildren<CurvePlatform>().Select(p => p.GetComponent<MeshRenderer>()!));
            for (int i = 0; i < themes.skyCount; i++)
            {
                themes.levelThemeSkyHDRSelect = i;
                var sky = themes.characterSkies[i];

                // Level with the track and farther than the fog reaches.
                var heading = Vector3.UnitZ;
                // Backing off by the half depth of the track as well puts even its near face 60
                // units beyond FogEnd, so no part of it should keep its own colour.
                var from = track.center - heading * (LevelThemeManager.FogEnd + track.extents.Z + 60f) + new Vector3(0, 3, 0);
                Hold(engine, from, heading, pitchUp: 0f);
                var shot = Shoot(engine, backend, folder);
                var kept = Keep(shot, $"far-track-{sky.characterName}.png");

                var cam = Camera.main!;
                // Screen points count Y from the bottom and picture rows count from the top, hence
                // H - p.Y. The range checks make sure the track's centre is really in the picture
                // before its colour is read.
                var p = cam.WorldToScreenPoint(track.center);
                Assert.InRange(p.X, 0, W - 1);
                Assert.InRange(H - p.Y, 0, H - 1);
                var farTrack = shot.Mean((int)p.X, (int)(H - p.Y), 2);

                // The sky a degree above the horizon, beside the track.
                int row = (int)(H * 0.5f - MathF.Tan(MathF.PI / 180f) / MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * H * 0.5f);
                var horizon = shot.Mean(W / 2 + 60, row, 2);
                var fog = sky.levelThemes[0].fogColor;
                // Colours run from 0 to 1 per channel, so 0.04 allows about 10 steps of 255 in one
                // channel. This compares track with sky; the next check ties the sky to the fog
                // setting, so both cannot drift together unnoticed.
                Assert.True(Vector3.Distance(farTrack, horizon) < 0.04f, $"{sky.characterName}: the far track {farTrack} should melt into the horizon {horizon} (see {kept})");
                Assert.True(Vector3.Distance(horizon, new Vector3(fog.X, fog.Y, fog.Z)) < 0.04f, $"{sky.characterName}: the horizon {horizon} should be the fog's colour {fog} (see {kept})");
            }

            return 0;
        }, contentRoot: Content);
    }

    [WindowFact]
    public void The_sea_moves_from_one_moment_to_the_next()
    {
        InProcessWindow.Run(W, H, Build, (engine, backend, folder) =>
        {
            Revealed(engine);
            var level = GameManager.Instance!.level!;
            // The rest of the test only means something over water, so a first level with another
            // ground stops it here.
            Assert.Equal(LevelGroundType.WATER, level.levelGround);

            // Straight down on open water, well away from the track.
            var track = Bounds(level.GetComponentsInChildren<CurvePlatform>().Select(p => p.GetComponent<MeshRenderer>()!));
            var over = new Vector3(track.max.X + 150f, 12f, track.center.Z);
            Hold(engine, over, Vector3.UnitZ, pitchUp: -85f);
            var first = Shoot(engine, backend, folder);
            // Twenty ticks add a third of a second of game time between the pictures. The hook set
            // by Hold runs in these ticks too, so the camera does not cause the difference.
            for (int i = 0; i < 20; i++)
            {
                engine.Tick(1f / 60f);
            }

            var later = Shoot(engine, backend, folder);
            Keep(first, "sea-1.png");
            Keep(later, "sea-2.png");
            int changed = 0;
            for (int i = 0; i < first.PixelCount; i++)
            {
                changed += first.SameAt(later, i, 6) ? 0 : 1;
            }

            // In a picture of 320 by 480, or 153600 pixels, more than 30720 must differ.
            Assert.True(changed > first.PixelCount / 5, $"the waves should have moved: only {changed} of {first.PixelCount} pixels changed");
            return 0;
        }, contentRoot: Content);
    }

    private static void Build(GameEngine engine) => GameSceneBuilder.Build(engine, levelLoadAsync: false);

    /// <summary>
    /// Ticks until the level is built and neither the restart panel nor a loading bar is showing,
    /// for at most 900 frames or 15 seconds of game time. Shown is tested before each tick, so a
    /// level already on show costs no frames. A missing Restart_UI counts as not shown, because
    /// null == false is false.
    /// </summary>
    private static LevelThemeManager Revealed(GameEngine engine)
    {
        var game = GameManager.Instance!;
        bool Shown() => game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false
            && SceneObject.FindObjectsOfType<LoadingScreenBarSystem>().Count == 0;
        for (int i = 0; i < 900 && !Shown(); i++)
        {
            engine.Tick(1f / 60f);
        }

        Assert.True(Shown(), "the level should be revealed past the start-up screen");
        return LevelThemeManager.Instance!;
    }

    // The follow camera stands still and the camera itself is placed, every frame after the rig has moved.
    private static void Hold(GameEngine engine, Vector3 from, Vector3 heading, float pitchUp)
    {
        var game = GameManager.Instance!;
        var rig = game.movingBall!.smoothFollowCamera!;
        rig.breakCameraStop = true;
        var camera = rig.cameraComponent!;
        float p = pitchUp * MathF.PI / 180f;
        var look = Vector3.Normalize(heading * MathF.Cos(p) + Vector3.UnitY * MathF.Sin(p));
        // The behaviour is reused when present, so a second Hold replaces the earlier hook instead
        // of leaving two that fight over the camera.
        var holder = game.gameObject.GetComponent<ActionBehaviour>() ?? game.gameObject.AddComponent<ActionBehaviour>();
        holder.onLateUpdate = () =>
        {
            camera.transform.position = from;
            // LookRotation needs an up vector that is not nearly parallel to the view. At a pitch
            // of -85 degrees look.Y is -0.996, so Z serves as up; at 10 degrees it is 0.17 and Y
            // is used.
            camera.transform.rotation = GameMath.LookRotation(look, MathF.Abs(look.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        };
        // One frame runs the hook, so the camera is already in place when the caller reads it or
        // takes a picture.
        engine.Tick(1f / 60f);
    }

    private static Bounds Bounds(IEnumerable<MeshRenderer> renderers)
    {
        Bounds? all = null;
        foreach (var r in renderers)
        {
            var b = r.bounds;
            // Grows the box to take in each renderer, starting from the first one's own bounds, so
            // the origin is not drawn in by an empty box. The type is written in full because this
            // method has the same name.
            all = all is { } a ? Rollway.Engine.Rendering.Bounds.FromMinMax(Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)) : b;
        }

        return all ?? throw new InvalidOperationException("the level has no track");
    }

    private static Screenshot Shoot(GameEngine engine, RaylibBackend backend, string folder)
    {
        var path = Path.Combine(folder, "frame.png");
        // The picture is asked for two frames ahead, which is why exactly two ticks follow. Each
        // call writes the same frame.png, so it is loaded at once and Keep makes the lasting copy.
        backend.RequestScreenshot(path, engine.Time.frameCount + 2);
        engine.Tick(1f / 60f);
        engine.Tick(1f / 60f);
        Assert.True(backend.ScreenshotSaved, "the frame should have been saved");
        return Screenshot.Load(path);
    }

    // The share of the picture in each of 8 x 8 x 8 colour bins.
    private static float[] Histogram(Screenshot shot)
    {
        var bins = new float[512];
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                // The upper clamp puts a full channel in bin 7 instead of a ninth bin. A colour of
                // (1, 0.5, 0) becomes (7.999, 4, 0) and lands in bin 7 * 64 + 4 * 8 + 0 = 480;
                // white lands in the last one, 511.
                var c = Vector3.Clamp(shot.At(x, y) * 8f, Vector3.Zero, new Vector3(7.999f));
                bins[(int)c.X * 64 + (int)c.Y * 8 + (int)c.Z]++;
            }
        }

        for (int i = 0; i < bins.Length; i++)
        {
            // Counts become shares that add up to about 1, which is what lets half the summed
            // difference be read as a fraction of the picture.
            bins[i] /= shot.PixelCount;
        }

        return bins;
    }

    /// <summary>
    /// The path is returned so that a failing assertion can point to the picture it judged.
    /// </summary>
    private string Keep(Screenshot shot, string name)
    {
        var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, name);
        shot.Save(kept);
        output.WriteLine($"{name}: {kept}");
        return kept;
    }
}
