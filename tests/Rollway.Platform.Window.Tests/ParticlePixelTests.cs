using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Rendering;

/// <summary>Particle systems drawn by the renderer in this process: where they stand on screen, and how they blend.</summary>
[Collection(InProcessWindow.Name)]
public sealed class ParticlePixelTests
{
    private const int W = 320;
    private const int H = 480;
    private static readonly Vector3 Dark = new(0.05f, 0.05f, 0.08f);

    private static Camera DarkView(GameEngine engine)
    {
        engine.Graphics.Settings.fog = false;
        engine.Graphics.SetScreenSize(W, H);
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Vector4(Dark, 1f);
        return cam;
    }

    private static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(H - s.Y));
    }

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
            Cloud(new Vector3(-1.5f, 1.5f, 10f), ParticleBlendMode.Additive, new Vector4(1f, 0.4f, 0.05f, 0.08f));
            Cloud(new Vector3(1.5f, -1.5f, 12f), ParticleBlendMode.Additive, new Vector4(1f, 0.4f, 0.05f, 0.08f));
            var wall = new GameObject("Wall");
            wall.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(2.5f, 2.5f, 0.1f));
            wall.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Unlit) { color = new Vector4(0f, 0f, 1f, 1f) };
            wall.transform.position = new Vector3(1.5f, -1.5f, 8f);
        });

        shot.Save(Path.Combine(AppContext.BaseDirectory, "particles-additive.png"));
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

        var centre = shot.Mean(W / 2, H / 2, 2);
        // Many half-clear layers over the dark: near white in the middle, yet never brighter than white.
        Assert.True(centre.X > 0.8f && centre.Y > 0.8f && centre.Z > 0.8f, $"the cloud should be near white in the middle, drawn {centre}");
        Assert.True(Vector3.Distance(shot.Mean(20, 20, 2), Dark) < 0.02f);
    }
}
