/*
 * Renders a gun and two liquid pools for a few frames each and judges the last picture by colour
 * at projected world points. Each test builds its scene in the set-up callback, keeps the camera
 * (and gun) in captured variables, and reads their positions after the render to learn where to
 * look. The picture is saved before any colour is checked, so a failure message can name a file
 * that exists. Colours are tested by loose thresholds and channel differences, not exact values.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Content;
using Rollway.Engine.Physics;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Screens;

/// <summary>
/// The shipped hazard pieces drawn in the real window against a dark sky: a gun the moment it fires, and a body
/// falling into water and into lava. The pictures are kept under screens/ for a person to look at.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class HazardPixelTests(ITestOutputHelper output)
{
    private const int W = 320;
    private const int H = 480;
    /// <summary>
    /// Serves both as the camera's background and as the reference the bullet must differ from, so
    /// the two stay in step.
    /// </summary>
    private static readonly Vector3 Dark = new(0.04f, 0.04f, 0.07f);

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Sets up what the scenes share: no fog to tint the colours, a camera at one point looking at
    /// another, a sun and a downward gravity source.
    /// </summary>
    private static Camera View(GameEngine engine, Vector3 from, Vector3 at)
    {
        engine.Graphics.Settings.fog = false;
        engine.Graphics.SetScreenSize(W, H);
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Vector4(Dark, 1f);
        cam.transform.position = from;
        cam.transform.rotation = GameMath.LookRotation(at - from, Vector3.UnitY);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = GameMath.Euler(50, -30, 0);
        var gravity = new GameObject("Gravity").AddComponent<GravitySource>();
        gravity.gravity = -Vector3.UnitY;
        return cam;
    }

    /// <summary>
    /// Builds the piece inactive and places it before switching it on, so whatever starts on
    /// activation already finds it at its final position.
    /// </summary>
    private static GameObject Piece(GameEngine engine, string name, Vector3 at)
    {
        var go = ContentBuilder.Build(engine, engine.Assets.Load<ContentDocument>("Pieces/" + name), null, activate: false);
        go.transform.position = at;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Turns a world point into a screenshot column and row; rows run downwards, so a screen y of
    /// 100 becomes row 380.
    /// </summary>
    private static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(H - s.Y));
    }

    /// <summary>The brightest pixel of a box around a point, by the weights given to red, green and blue.</summary>
    private static Vector3 Brightest(Screenshot shot, int cx, int cy, int r, Vector3 weight)
    {
        var best = Vector3.Zero;
        // Negative weights can make every score negative, so the search starts from the lowest
        // float, not from 0. A box wholly outside the picture yields black.
        float bestScore = float.MinValue;
        for (int y = Math.Max(0, cy - r); y < Math.Min(H, cy + r); y++)
        {
            for (int x = Math.Max(0, cx - r); x < Math.Min(W, cx + r); x++)
            {
                var c = shot.At(x, y);
                float s = Vector3.Dot(c, weight);
                // A negative weight rules out white: with (1, 0.3, -1) an ember of (0.9, 0.4, 0.1)
                // scores 0.92 and pure white only 0.3. On a tie the first pixel found stays.
                if (s > bestScore)
                {
                    (best, bestScore) = (c, s);
                }
            }
        }

        return best;
    }

    /// <summary>How many pixels of a box around a point pass a test.</summary>
    private static int Count(Screenshot shot, int cx, int cy, int r, Func<Vector3, bool> test)
    {
        int n = 0;
        // The box is clipped to the picture and leaves out its far edge, so a radius of 16 covers
        // at most 32 by 32 pixels.
        for (int y = Math.Max(0, cy - r); y < Math.Min(H, cy + r); y++)
        {
            for (int x = Math.Max(0, cx - r); x < Math.Min(W, cx + r); x++)
            {
                n += test(shot.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Saves the picture under the screens folder, creating that if needed, and returns the path
    /// for the assertion messages.
    /// </summary>
    private string Keep(Screenshot shot, string name)
    {
        var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, name);
        shot.Save(kept);
        output.WriteLine($"{name}: {kept}");
        return kept;
    }

    [WindowFact]
    public void A_gun_fires_with_a_flash_at_its_muzzle_and_an_iron_ball_leaves_along_its_barrel()
    {
        Camera? cam = null;
        GameObject? gun = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            cam = View(engine, new Vector3(-4.5f, 2.6f, 1.5f), new Vector3(0, 0.7f, 1.6f));
            gun = Piece(engine, "Gun", Vector3.Zero);
        }, frames: 6, contentRoot: Content);
        var kept = Keep(shot, "gun-firing.png");

        var muzzle = gun!.GetComponent<Gun>()!.bulletRoots[0];
        var (mx, my) = Pixel(cam!, muzzle.position);
        // Warm means strong red well above blue: (1, 0.8, 0.5) counts, while white fails for its
        // equal channels.
        int flash = Count(shot, mx, my, 16, c => c.X > 0.75f && c.X > c.Z + 0.3f);
        Assert.True(flash >= 12, $"the muzzle at ({mx}, {my}) should flash warm, {flash} warm pixels (see {kept})");

        var (tx, ty) = Pixel(cam!, gun.transform.Find("Turret")!.position);
        var turret = shot.Mean(tx, ty, 2);
        Assert.True(turret.X > turret.Y + 0.2f && turret.X > turret.Z + 0.2f, $"the turret should read red at ({tx}, {ty}), drawn {turret} (see {kept})");

        // The ball is out of the barrel and flying along it: a dark iron sphere ahead of the muzzle, off the sky.
        var bullet = gun.GetComponentsInChildren<Bullet>().Single(b => b.gameObject.activeSelf).customGravityRigidbody!.transform.position;
        // The barrel points along +Z here. Single above already demands exactly one active bullet,
        // so a gun that has not fired fails there.
        Assert.True(bullet.Z > muzzle.position.Z + 0.3f, $"the bullet is at {bullet}, the muzzle at {muzzle.position}");
        var (bx, by) = Pixel(cam!, bullet);
        var iron = shot.Mean(bx, by, 1);
        // Two bounds are needed: far enough from the sky's colour to prove something is drawn, yet
        // with red low enough to be dark iron and not the flash.
        Assert.True(Vector3.Distance(iron, Dark) > 0.05f && iron.X < 0.5f, $"the bullet at ({bx}, {by}) should be drawn dark iron over the sky, drawn {iron} (see {kept})");
    }

    [WindowFact]
    public void A_body_falling_into_water_throws_up_droplets_over_a_blue_surface() => Splash("WaterPool", lava: false);

    [WindowFact]
    public void A_body_falling_into_lava_throws_up_embers_over_a_glowing_surface() => Splash("LavaPool", lava: true);

    /// <summary>
    /// Shared by both pools: drops a small sphere at the centre, then checks the spray above it and
    /// the surface to one side, with colour weights and thresholds chosen by the kind of liquid.
    /// </summary>
    private void Splash(string pool, bool lava)
    {
        Camera? cam = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            cam = View(engine, new Vector3(0, 3.2f, -5.5f), new Vector3(0, 0.3f, 0));
            Piece(engine, pool, Vector3.Zero);
            var stone = new GameObject("Stone");
            // With a radius of 0.2 the sphere's underside starts 0.1 above y = 0, the height at
            // which the surface is sampled below.
            stone.transform.position = new Vector3(0, 0.3f, 0);
            stone.AddComponent<SphereCollider>().radius = 0.2f;
            stone.AddComponent<Rigidbody>().useGravity = false;
        }, frames: 14, contentRoot: Content);
        var kept = Keep(shot, pool + "-splash.png");

        // Over the splash, where there is only sky otherwise: droplets (or embers) up to a metre high.
        var (sx, sy) = Pixel(cam!, new Vector3(0, 0.9f, 0));
        // Embers are sought by red without blue, droplets by blue and green. The dark sky scores
        // only about 0.11 with the water weights, so a droplet easily wins.
        var spray = Brightest(shot, sx, sy, 30, lava ? new Vector3(1, 0.3f, -1) : new Vector3(0.3f, 0.6f, 1));
        if (lava)
        {
            Assert.True(spray.X > 0.7f && spray.X > spray.Z + 0.4f, $"embers should fly over the lava near ({sx}, {sy}), brightest {spray} (see {kept})");
        }
        else
        {
            Assert.True(spray.Z > 0.7f && spray.Y > 0.6f, $"droplets should fly over the water near ({sx}, {sy}), brightest {spray} (see {kept})");
        }

        // The surface itself: water blue, lava glowing through its crust, away from the splash.
        var (px, py) = Pixel(cam!, new Vector3(1.2f, 0, 1.2f));
        var glow = Brightest(shot, px, py, 10, lava ? new Vector3(1, 0.5f, -1) : new Vector3(-0.5f, 0, 1));
        // Lava is judged by its brightest pixel, since a mean would mix glow with dark crust;
        // water is judged by this mean, so one blue pixel is not enough.
        var mean = shot.Mean(px, py, 4);
        if (lava)
        {
            Assert.True(glow.X > 0.85f && glow.Y > 0.3f && glow.Z < 0.4f, $"the lava should glow at ({px}, {py}), brightest {glow} (see {kept})");
        }
        else
        {
            Assert.True(mean.Z > mean.X + 0.25f, $"the water should be blue at ({px}, {py}), drawn {mean} (see {kept})");
        }
    }
}
