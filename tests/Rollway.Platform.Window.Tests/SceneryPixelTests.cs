/*
 * Builds pieces of track dressing from the shipped content, draws them in the test process's
 * window and judges the pictures by counting pixels rather than by comparing them with stored
 * images. View sets up camera, light and gravity, Piece places a content piece, and Pixel finds
 * where a world point lands so that a test knows which pixels to count. The camera and objects
 * made in the building callback are held in outer variables, because the counting happens after
 * the run has returned. Keep saves each picture before the assertions on its contents, so a
 * failure can name the file to look at.
 */
using System.Numerics;
using com.qev.BezierCurve_raw;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Content;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Screens;

/// <summary>
/// The track's dressing drawn in the real window: a coin reads as minted gold (a rim and an emblem in two tones), a
/// checkpoint's flags fly in its colour and wave, and a level's scenery stands round the track without a flat
/// ground's straight edge. The pictures are kept under screens/ for a person to look at.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class SceneryPixelTests(ITestOutputHelper output)
{
    private const int W = 320;
    private const int H = 480;
    /// <summary>
    /// Nearly black and slightly blue, so a background pixel passes neither the coin's gold test
    /// nor the flag's cyan test.
    /// </summary>
    private static readonly Vector3 Dark = new(0.04f, 0.04f, 0.07f);

    /// <summary>
    /// The content has to lie beside the test binaries, as the run loads the pieces from there.
    /// </summary>
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Looks from one world point towards another. The plain dark background suits close-ups of a
    /// single piece; with sky set, the scenery test compares pixels with the same light blue, so
    /// the two values must stay equal.
    /// </summary>
    private static Camera View(GameEngine engine, Vector3 from, Vector3 at, bool sky = false)
    {
        engine.Graphics.Settings.fog = false;
        engine.Graphics.SetScreenSize(W, H);
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = sky ? new Vector4(0.55f, 0.75f, 0.95f, 1f) : new Vector4(Dark, 1f);
        cam.farClipPlane = 600f;
        cam.transform.position = from;
        cam.transform.rotation = GameMath.LookRotation(at - from, Vector3.UnitY);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = GameMath.Euler(50, -30, 0);
        var gravity = new GameObject("Gravity").AddComponent<GravitySource>();
        gravity.gravity = -Vector3.UnitY;
        return cam;
    }

    private static GameObject Piece(GameEngine engine, string name, Vector3 at)
    {
        // Built inactive and switched on only after it has been placed, so whatever runs on
        // activation already finds the piece at its final position.
        var go = ContentBuilder.Build(engine, engine.Assets.Load<ContentDocument>("Pieces/" + name), null, activate: false);
        go.transform.position = at;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// The flip takes a screen point's height above the bottom edge to a picture row: a height of
    /// 336 becomes row 144.
    /// </summary>
    private static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(H - s.Y));
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and the thresholds on it read as shares of full
    /// brightness.
    /// </summary>
    private static float Luma(Vector3 c) => Vector3.Dot(c, new Vector3(0.3f, 0.59f, 0.11f));

    private string Keep(Screenshot shot, string name)
    {
        // CreateDirectory returns the folder whether or not it was there before, so the tests can
        // run in any order.
        var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, name);
        shot.Save(kept);
        output.WriteLine($"{name}: {kept}");
        return kept;
    }

    [WindowFact]
    public void A_coin_shows_a_bright_rim_round_a_darker_field_with_its_emblem()
    {
        Camera? cam = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            cam = View(engine, new Vector3(0, 0.1f, -1.6f), Vector3.Zero);
            var coin = Piece(engine, "Coin", Vector3.Zero);
            // Without spin the coin keeps its face to the camera over all three frames, and its
            // outline stays the circle measured below.
            coin.transform.Find("Model")!.GetComponent<GeneratedMesh>()!.spinSpeed = 0f;
        }, frames: 3, contentRoot: Content);
        var kept = Keep(shot, "coin-face.png");

        // The gold pixels inside the disc: a plain disc lit from one side is nearly one tone; a minted coin's
        // raised rim and star are clearly lighter than its sunken field.
        var (cx, cy) = Pixel(cam!, Vector3.Zero);
        // A point 0.35 units to the side gives the disc's radius in pixels, which makes the counts
        // below independent of the view's scale.
        var (ex, _) = Pixel(cam!, new Vector3(0.35f, 0, 0));
        int r = Math.Abs(ex - cx);
        Assert.True(r > 30, $"the coin should fill a good part of the view, radius {r} px (see {kept})");
        var gold = new List<float>();
        for (int y = cy - r; y <= cy + r; y++)
        {
            for (int x = cx - r; x <= cx + r; x++)
            {
                var c = shot.At(x, y);
                // The factor 0.9 on the squared radius keeps to the inner 95% of the disc, away
                // from pixels mixed with the background. Gold means red well above blue.
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r * 0.9f && c.X > c.Z + 0.2f)
                {
                    gold.Add(Luma(c));
                }
            }
        }

        // The circle tested holds about 2.8 r² pixels, so at least some 70% of it must be gold.
        // With r over 30 this also guarantees a filled list for the indexing below.
        Assert.True(gold.Count > r * r * 2, $"the disc should be drawn gold, {gold.Count} gold pixels (see {kept})");
        gold.Sort();
        // Tenths instead of the extremes, so a few odd pixels cannot decide the result: of 2000
        // sorted values these are numbers 200 and 1800.
        float dark = gold[gold.Count / 10], light = gold[gold.Count * 9 / 10];
        Assert.True(light - dark > 0.12f, $"the coin should show two tones, its darker tenth at {dark:0.00}, its lighter at {light:0.00} (see {kept})");
    }

    [WindowFact]
    public void A_checkpoint_flies_a_flag_in_its_colour_that_waves()
    {
        Camera? cam = null;
        GameObject? checkpoint = null;
        var (first, later) = InProcessWindow.Run(W, H, engine =>
        {
            cam = View(engine, new Vector3(-4.5f, 1.6f, 1.9f), new Vector3(0, 1.5f, 1.85f));
            checkpoint = Piece(engine, "CheckPoint", Vector3.Zero);
        }, (engine, backend, folder) =>
        {
            // The request names the frame reached by the last of the ticks, so the number of ticks
            // must match the number of frames asked for.
            Screenshot Shot(string name, int frames)
            {
                var path = Path.Combine(folder, name);
                backend.RequestScreenshot(path, engine.Time.frameCount + frames);
                for (int i = 0; i < frames; i++)
                {
                    engine.Tick(1f / 60f);
                }

                Assert.True(backend.ScreenshotSaved, "the frame should have been saved");
                return Screenshot.Load(path);
            }

            // Tuple parts are evaluated from left to right, so the second picture is taken 9
            // frames, or 0.15 s, after the first.
            return (Shot("a.png", 3), Shot("b.png", 9));
        }, contentRoot: Content);
        var kept = Keep(first, "checkpoint-flag.png");
        Keep(later, "checkpoint-flag-later.png");

        var flag = checkpoint!.transform.Find("PostLeft/Flag")!;
        var (fx, fy) = Pixel(cam!, flag.position);
        // The camera looks almost along +x, so the flag's width runs across the picture along
        // world z.
        var (ex, _) = Pixel(cam!, flag.position + new Vector3(0, 0, 0.45f));
        // At least 6, so that a flag seen small still gives a square of 13 by 13 pixels to count
        // in.
        int r = Math.Max(6, Math.Abs(ex - fx));
        int coloured = 0, moved = 0;
        for (int y = fy - r; y <= fy + r; y++)
        {
            for (int x = fx - r; x <= fx + r; x++)
            {
                var a = first.At(x, y);
                // Cyan is taken as blue and green both clearly above red, which holds for lit and
                // moderately shaded cloth alike.
                coloured += a.Z > a.X + 0.25f && a.Y > a.X + 0.15f ? 1 : 0;
                moved += Vector3.Distance(a, later.At(x, y)) > 0.1f ? 1 : 0;
            }
        }

        Assert.True(coloured > r * r / 3, $"the flag at ({fx}, {fy}) should show in the checkpoint's cyan, {coloured} cyan pixels (see {kept})");
        Assert.True(moved > r / 2, $"the flag should wave between the two frames, {moved} pixels changed (see {kept})");
    }

    [WindowFact]
    public void A_levels_scenery_stands_round_the_track_without_a_flat_grounds_straight_edge()
    {
        GameObject? scenery = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            // Just above the middle of a track running from x = -30 to 30, looking outwards and
            // down, where the edge of a ground plane would cross the picture.
            View(engine, new Vector3(0, 2f, 0), new Vector3(60f, -16f, 35f), sky: true);
            var level = new GameObject("Level_Test");
            var track = new GameObject("Road").AddComponent<CurveTrack>();
            track.transform.SetParent(level.transform, worldPositionStays: false);
            track.points = [BezierPoint.Smooth(new Vector3(-30, 0, 0), new Vector3(10, 0, 0)), BezierPoint.Smooth(new Vector3(30, 0, 0), new Vector3(10, 0, 0))];
            track.Build();
            scenery = LevelScenery.Build(level);
        }, frames: 3, contentRoot: Content);
        var kept = Keep(shot, "scenery.png");
        Assert.NotNull(scenery);

        // Something stands in the view besides the sky: islands, their rocks and trees, clouds.
        var sky = new Vector3(0.55f, 0.75f, 0.95f);
        int drawn = 0;
        // Every second pixel each way gives 38,400 samples; more than 768 of them, 2%, must differ
        // from the sky.
        for (int y = 0; y < H; y += 2)
        {
            for (int x = 0; x < W; x += 2)
            {
                drawn += Vector3.Distance(shot.At(x, y), sky) > 0.15f ? 1 : 0;
            }
        }

        Assert.True(drawn > W * H / 4 / 50, $"the scenery should show round the track, {drawn} pixels off the sky (see {kept})");

        // A flat ground ends in one straight line across the view: a row where almost every column steps in colour.
        int worst = 0, worstRow = 0;
        // Each pass reads rows y - 1 to y + 2, so the range stops short of both picture borders.
        for (int y = 1; y < H - 2; y++)
        {
            int steps = 0;
            for (int x = 0; x < W; x++)
            {
                float step = 0f;
                // The largest of three neighbouring steps is taken, so an edge that is softened or
                // drifts by a row still counts in one and the same row.
                for (int d = -1; d <= 1; d++)
                {
                    step = MathF.Max(step, Vector3.Distance(shot.At(x, y + d), shot.At(x, y + d + 1)));
                }

                steps += step > 0.08f ? 1 : 0;
            }

            (worst, worstRow) = steps > worst ? (steps, y) : (worst, worstRow);
        }

        // The limit is 192 of 320 columns: islands and clouds may step in colour along part of a
        // row, but not across most of it.
        Assert.True(worst < W * 0.6f, $"row {worstRow} steps in colour across {worst} of {W} columns, a straight ground edge (see {kept})");
    }
}
