using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Rendering;

/// <summary>
/// What the quality tiers change in the picture, drawn in this process's window: smooth edges and soft shadows at
/// the default tier, hard ones at the lowest; and the start-up screen's bar filling frame by frame.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class QualityPixelTests
{
    private const int W = 320;
    private const int H = 480;

    /// <summary>The game's quality manager on the scene, at the tier stored for it (the default tier when none is).</summary>
    private static void AtTier(GameEngine engine, int? tier)
    {
        engine.Graphics.Settings.fog = false;
        engine.Graphics.SetScreenSize(W, H);
        if (tier is { } t)
        {
            engine.Prefs.SetInt(QualityManager.QualityIndexKey, t);
        }

        new GameObject("Managers").AddComponent<QualityManager>();
    }

    private static Camera MakeCamera()
    {
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Vector4(0f, 0f, 0f, 1f);
        return cam;
    }

    /// <summary>Pixels between the background and the ball's flat white along rows across its left and right edges.</summary>
    private static int EdgeShades(int? tier)
    {
        Vector2 centre = default;
        float radius = 0;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            AtTier(engine, tier);
            var cam = MakeCamera();
            var ball = new GameObject("Ball");
            ball.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(1f, 24, 32);
            ball.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Unlit) { color = Vector4.One };
            ball.transform.position = new Vector3(0, 0, 6);
            var c = cam.WorldToScreenPoint(ball.transform.position);
            centre = new Vector2(c.X, H - c.Y);
            radius = cam.WorldToScreenPoint(ball.transform.position + Vector3.UnitX).X - c.X;
        });

        int shades = 0;
        for (int y = (int)(centre.Y - radius * 0.6f); y <= centre.Y + radius * 0.6f; y += 4)
        {
            for (int x = (int)(centre.X - radius * 1.3f); x <= centre.X + radius * 1.3f; x++)
            {
                float l = Screenshot.Luminance(shot.At(x, y));
                shades += l > 0.06f && l < 0.94f ? 1 : 0;
            }
        }

        return shades;
    }

    [WindowFact]
    public void At_the_default_tier_the_ball_edge_blends_into_the_background_and_at_the_lowest_it_is_jagged()
    {
        int smooth = EdgeShades(tier: null);
        int jagged = EdgeShades(tier: 0);

        Assert.True(smooth >= 20, $"the default tier's edges should show blended pixels along the rows; found {smooth}");
        Assert.Equal(0, jagged);
    }

    /// <summary>The luminance along a row of the ground crossing the left edge of a slab's shadow.</summary>
    private static float[] ShadowRow(int? tier)
    {
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            AtTier(engine, tier);
            var cam = MakeCamera();
            cam.transform.position = new Vector3(0, 8, 0);
            cam.transform.rotation = GameMath.Euler(90f, 0f, 0f);
            engine.Graphics.Settings.ambientLight = new Vector4(0.3f, 0.3f, 0.3f, 1f);
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.rotation = GameMath.Euler(50f, 0f, 0f);
            sun.shadows = LightShadows.Soft;
            sun.shadowStrength = 1f;

            var ground = new GameObject("Ground");
            ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(20f);
            ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Lit) { color = new Vector4(0.5f, 0.5f, 0.5f, 1f) };
            var slab = new GameObject("Slab");
            slab.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(2f, 0.2f, 2f));
            slab.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Lit) { color = new Vector4(0.8f, 0.2f, 0.2f, 1f) };
            slab.transform.position = new Vector3(0, 2f, 0);
        }, frames: 3);

        // The sun leans the shadow out beyond the slab's far edge (up in the picture): a row there crosses the
        // shadow's side edge on bare ground.
        int y = H / 2;
        while (y > 0 && shot.At(W / 2, y).X > shot.At(W / 2, y).Y * 1.5f)
        {
            y--;
        }

        y -= 12;
        return [.. Enumerable.Range(0, W / 2).Select(x => Screenshot.Luminance(shot.At(x, y)))];
    }

    /// <summary>The biggest jump between neighbouring pixels, as a share of the whole step from shadow to light.</summary>
    private static (float Share, int Between) Steps(float[] row)
    {
        float lit = row.Max(), dark = row.Min(), span = lit - dark;
        Assert.True(span > 0.2f, $"the row should cross a shadow edge; it spans {dark:0.00} to {lit:0.00}");
        float biggest = 0;
        for (int i = 1; i < row.Length; i++)
        {
            biggest = MathF.Max(biggest, MathF.Abs(row[i] - row[i - 1]));
        }

        int between = row.Count(l => l > dark + span * 0.15f && l < lit - span * 0.15f);
        return (biggest / span, between);
    }

    [WindowFact]
    public void At_the_default_tier_a_shadow_edge_fades_over_several_pixels_and_at_the_lowest_it_steps_at_once()
    {
        var soft = Steps(ShadowRow(tier: null));
        var hard = Steps(ShadowRow(tier: 0));

        Assert.True(soft.Between >= 3 && soft.Share < 0.5f, $"the soft edge should fade over pixels: biggest step {soft.Share:P0}, {soft.Between} pixels between");
        Assert.True(hard.Share > 0.8f, $"the lowest tier's edge should be one step: biggest step {hard.Share:P0}");
    }

    [WindowFact]
    public void The_start_up_screens_bar_grows_from_frame_to_frame()
    {
        var widths = InProcessWindow.Run(W, H, engine =>
        {
            engine.Graphics.SetScreenSize(W, H);
            new GameObject("Managers").AddComponent<ApplovinController>();
            LoadingScreenBuilder.Build(engine);
        }, (engine, backend, folder) =>
        {
            var found = new List<int>();
            for (int i = 0; i < 12; i++)
            {
                var path = Path.Combine(folder, $"bar{i}.png");
                backend.RequestScreenshot(path, engine.Time.frameCount + 1);
                engine.Tick(1f / 60f);
                Assert.True(backend.ScreenshotSaved);
                found.Add(FillWidth(Screenshot.Load(path)));
            }

            return found;
        });

        for (int i = 1; i < widths.Count; i++)
        {
            Assert.True(widths[i] > widths[i - 1], $"the bar should grow every frame of its fill: {string.Join(", ", widths)}");
        }
    }

    /// <summary>The longest run of the fill's yellow on any row of the lower half.</summary>
    private static int FillWidth(Screenshot shot)
    {
        int best = 0;
        for (int y = shot.Height / 2; y < shot.Height; y++)
        {
            int run = 0;
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.At(x, y);
                bool yellow = c.X > 0.85f && c.Y > 0.6f && c.Y < 0.9f && c.Z < 0.5f;
                run = yellow ? run + 1 : 0;
                best = Math.Max(best, run);
            }
        }

        return best;
    }
}
