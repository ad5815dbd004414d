/*
 * Checks particle drawing by rendering small scenes and reading colours back from the saved frame.
 * Each test builds its scene inside the callback given to InProcessWindow.Render, starting with
 * DarkView for a known background and camera, then adds emitters through Cloud or the
 * ParticleEffects makers. Where a test needs the screen position of a world point, it keeps that
 * camera and projects the point with Pixel. Colours are judged against Dark, so the background and
 * the thresholds move together.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Rendering;

/// <summary>Particle systems drawn by the renderer in this process: where they stand on screen, and how they blend.</summary>
[Collection(InProcessWindow.Name)]
public sealed class ParticlePixelTests
{
    /// <summary>
    /// InProcessWindow.Run throws if the size differs from the one the shared window was opened
    /// with, so W and H must match the other tests in the collection.
    /// </summary>
    private const int W = 320;
    private const int H = 480;
    private static readonly Vector3 Dark = new(0.05f, 0.05f, 0.08f);

    /// <summary>
    /// Fog is switched off so distance does not tint the colours, and the screen size is set to the
    /// picture's so that projected points land on its pixels.
    /// </summary>
    private static Camera DarkView(GameEngine engine)
    {
        engine.Graphics.Settings.fog = false;
        engine.Graphics.SetScreenSize(W, H);
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Vector4(Dark, 1f);
        return cam;
    }

    /// <summary>
    /// Screen points count y from the bottom and pictures from the top, hence the flip: a screen y
    /// of 400 becomes row 80.
    /// </summary>
    private static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(H - s.Y));
    }

    /// <summary>
    /// Builds a still cloud: no speed, no continuous emission, and a lifetime of 10 seconds that
    /// far outlasts the few frames drawn. The start values and the seed are set before Emit, which
    /// creates all 30 particles at once from them.
    /// </summary>
    private static ParticleSystem Cloud(Vector3 at, ParticleBlendMode blend, Vector4 color)
    {
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.transform.position = at;
        ps.main.startSpeed = 0f;
        ps.main.startLifetime = 10f;
        ps.main.startSize = 1.2f;
        ps.main.startColor = ps.main.startColor2 = color;
        ps.main.randomSeed = 3;
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.blendMode = blend;
        ps.Emit(30);
        return ps;
    }

    [WindowFact]
    public void An_additive_emitter_brightens_the_dark_where_it_stands_and_hides_behind_nearer_geometry()
    {
        Camera? cam = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            cam = DarkView(engine);
            // At full strength each layer adds about 0.08 red but only 0.004 blue, so some five
            // overlapping layers give the 0.4 rise in red checked below.
            Cloud(new Vector3(-1.5f, 1.5f, 10f), ParticleBlendMode.Additive, new Vector4(1f, 0.4f, 0.05f, 0.08f));
            Cloud(new Vector3(1.5f, -1.5f, 12f), ParticleBlendMode.Additive, new Vector4(1f, 0.4f, 0.05f, 0.08f));
            var wall = new GameObject("Wall");
            wall.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(2.5f, 2.5f, 0.1f));
            wall.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Unlit) { color = new Vector4(0f, 0f, 1f, 1f) };
            wall.transform.position = new Vector3(1.5f, -1.5f, 8f);
        });

        shot.Save(Path.Combine(AppContext.BaseDirectory, "particles-additive.png"));
        // The camera is read after Render has returned and its engine has been disposed; only its
        // projection is needed here.
        var (x, y) = Pixel(cam!, new Vector3(-1.5f, 1.5f, 10f));
        var lit = shot.Mean(x, y, 2);
        Assert.True(lit.X > Dark.X + 0.4f && lit.X > lit.Z + 0.3f, $"the sparks should glow orange at ({x}, {y}), drawn {lit}");
        Assert.True(Vector3.Distance(shot.Mean(x + 60, y, 2), Dark) < 0.02f, "beyond the cloud the background stays dark");

        // Behind the opaque wall nothing shows through: depth-tested, and the wall keeps its colour exactly.
        var (wx, wy) = Pixel(cam!, new Vector3(1.5f, -1.5f, 8f));
        Assert.True(Vector3.Distance(shot.Mean(wx, wy, 2), new Vector3(0f, 0f, 1f)) < 0.02f, $"the wall should stay blue, drawn {shot.Mean(wx, wy, 2)}");
    }

    [WindowFact]
    public void Alpha_particles_mix_over_what_lies_behind_them()
    {
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            DarkView(engine);
            Cloud(new Vector3(0f, 0f, 10f), ParticleBlendMode.Alpha, new Vector4(1f, 1f, 1f, 0.5f));
        });

        // Each full-strength layer closes half the remaining gap to white: from 0.05, three layers
        // give 0.525, 0.76 and 0.88, already past the 0.8 limit.
        var centre = shot.Mean(W / 2, H / 2, 2);
        // Many half-clear layers over the dark: near white in the middle, yet never brighter than white.
        Assert.True(centre.X > 0.8f && centre.Y > 0.8f && centre.Z > 0.8f, $"the cloud should be near white in the middle, drawn {centre}");
        Assert.True(Vector3.Distance(shot.Mean(20, 20, 2), Dark) < 0.02f);
    }

    [WindowFact]
    public void The_ready_effects_each_show_where_they_stand()
    {
        Camera? cam = null;
        // Spots pair with the makers by index, so "Fx 3" below is the speed lines' object at the
        // last spot.
        var spots = new[] { new Vector3(-3f, -1.5f, 12f), new Vector3(-1f, 0f, 12f), new Vector3(1f, -1.5f, 12f), new Vector3(3f, 0f, 12f) };
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            cam = DarkView(engine);
            var makers = new Func<GameObject, ParticleSystem>[] { ParticleEffects.AirWisps, ParticleEffects.Sparks, ParticleEffects.Splash, ParticleEffects.SpeedLines };
            for (int i = 0; i < makers.Length; i++)
            {
                var go = new GameObject("Fx " + i);
                go.transform.position = spots[i];
                go.transform.rotation = GameMath.Euler(-90f, 0f, 0f);
                makers[i](go).main.randomSeed = i + 1;
            }

            // Speed lines come from moving: sway the last one to and fro.
            var mover = spots[3];
            var lines = GameObject.Find("Fx 3")!;
            float phase = 0f;
            lines.AddComponent<Rollway.Testing.ActionBehaviour>().onUpdate = () =>
            {
                // Thirty frames take the phase to about 7.5 radians, a little over one full
                // sideways swing. Each position is computed from the fixed spot, so the sway never
                // drifts.
                phase += 0.25f;
                lines.transform.position = mover + new Vector3(MathF.Sin(phase) * 0.8f, MathF.Cos(phase * 0.7f) * 0.8f, 0f);
            };
        }, frames: 30);
        shot.Save(Path.Combine(AppContext.BaseDirectory, "particles-ready-effects.png"));

        foreach (var spot in spots)
        {
            var (x, y) = Pixel(cam!, spot);
            float brightest = 0f;
            // Particles are scattered and moving, so the exact spot may be empty. The brightest of
            // 121 samples within 25 pixels counts instead, with coordinates clamped to stay inside
            // the picture.
            for (int dy = -25; dy <= 25; dy += 5)
            {
                for (int dx = -25; dx <= 25; dx += 5)
                {
                    brightest = MathF.Max(brightest, Screenshot.Luminance(shot.At(Math.Clamp(x + dx, 0, W - 1), Math.Clamp(y + dy, 0, H - 1))));
                }
            }

            Assert.True(brightest > Screenshot.Luminance(Dark) + 0.08f, $"an effect should show near ({x}, {y}); the brightest pixel there is {brightest}");
        }
    }
}
