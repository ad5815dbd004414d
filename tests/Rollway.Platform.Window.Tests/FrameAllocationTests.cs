using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;
using Rollway.Platform.UI;
using Rollway.Testing;

namespace Rollway.Platform.Tests.Rendering;

/// <summary>Whole windowed frames (window state, layers, renderer, buffer swap) of a small scene allocate nothing.</summary>
[Collection(InProcessWindow.Name)]
public sealed class FrameAllocationTests
{
    private const int W = 320;
    private const int H = 480;

    // The renderer sweeps out GPU copies left unused every 120 of its frames; a window longer than that always holds a sweep.
    private const int FramesPerWindow = 130;

    private static void Quad(Vector3 position, Material material)
    {
        var go = new GameObject("Quad");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(2f);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.transform.position = position;
        go.transform.rotation = GameMath.Euler(-90f, 0f, 0f);
    }

    // Warm-up first: the meshes are uploaded, the fonts loaded and the lists sized in the first frames.
    private static long SteadyBytes(GameEngine engine)
    {
        for (int i = 0; i < FramesPerWindow; i++)
        {
            engine.Tick(1f / 60f);
        }

        return SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < FramesPerWindow; i++)
            {
                engine.Tick(1f / 60f);
            }
        });
    }

    private static Camera View(GameEngine engine)
    {
        engine.Graphics.SetScreenSize(W, H);
        engine.Graphics.Quality.targetFrameRate = 0;
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        return cam;
    }

    [WindowFact]
    public void Frames_with_opaque_blended_and_particle_draws_allocate_nothing_across_the_cache_sweep()
    {
        long bytes = InProcessWindow.Run(W, H, engine =>
        {
            View(engine);
            Quad(new Vector3(-1f, 0f, 10f), new Material(ShaderNames.Lit));
            Quad(new Vector3(1f, 0f, 8f), new Material(ShaderNames.Transparent) { color = new Vector4(1f, 0f, 0f, 0.5f) });
            var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
            ps.transform.position = new Vector3(0f, 1f, 9f);
            ps.main.loop = true;
            ps.main.randomSeed = 5;
            ps.emission.rateOverTime = 30f;
        }, (engine, _, _) => SteadyBytes(engine));

        Assert.Equal(0, bytes);
    }

    [WindowFact]
    public void Screens_with_text_in_five_scripts_outlines_shadows_and_animated_fills_allocate_nothing()
    {
        long bytes = InProcessWindow.Run(W, H, engine =>
        {
            View(engine);
            ShowcaseUi.Build();
        }, (engine, _, _) => SteadyBytes(engine));

        Assert.Equal(0, bytes);
    }
}
