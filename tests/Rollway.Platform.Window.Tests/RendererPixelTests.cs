/*
 * Draws small scenes of quads and cubes in the test process's own window and compares chosen
 * pixels with colours worked out by hand. Each test passes a scene-building callback to
 * InProcessWindow.Render, which hands back the drawn picture. LookingAlongZ comes first in each
 * callback, since it sets the screen size that the camera maths depends on; most scenes then add
 * surfaces with Quad, and Near judges the colours. Pictures count y downwards while screen points
 * count it upwards, hence H - y when one is turned into the other.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Rendering;

/// <summary>Small scenes drawn by the renderer in this process, checked pixel by pixel against the render model.</summary>
[Collection(InProcessWindow.Name)]
public sealed class RendererPixelTests
{
    /// <summary>
    /// The pixel (240, 144) expected by the marker test follows from this size, so changing either
    /// number means working it out again.
    /// </summary>
    private const int W = 320;
    private const int H = 480;
    /// <summary>
    /// Doubles as the colour expected wherever nothing should have been drawn.
    /// </summary>
    private static readonly Vector4 Background = new(0.1f, 0.1f, 0.1f, 1f);

    /// <summary>
    /// Fog is switched off because the tests compare exact colours, which a tint by distance would
    /// shift. The camera stays where it was created unless the caller moves it.
    /// </summary>
    private static Camera LookingAlongZ(GameEngine engine)
    {
        engine.Graphics.Settings.fog = false;
        engine.Graphics.SetScreenSize(W, H); // the backend sets it on the first frame; the test needs it now
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;
        return cam;
    }

    private static GameObject Quad(Vector3 position, float size, Material material, int layer = 0)
    {
        var go = new GameObject("Quad") { layer = layer };
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.transform.position = position;
        // The plane faces up; turned to face the camera at the origin (its front towards -z).
        go.transform.rotation = GameMath.Euler(-90f, 0f, 0f);
        return go;
    }

    private static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);

    /// <summary>
    /// The bound is a distance in RGB space. At the default tolerance all three channels may be off
    /// by 3/255 at once, since that distance is 3/255 x 1.73, just inside the factor of 1.8; a
    /// single channel alone may be off by about 5/255.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 3f / 255f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance * 1.8f, $"expected {expected}, drawn {actual}");

    [WindowFact]
    public void Points_land_where_the_camera_math_says_on_the_correct_side()
    {
        Vector3 marker = default;
        Camera? cam = null;
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            cam = LookingAlongZ(engine);
            // A shifted camera turned about two axes, so that position, pitch and yaw all enter
            // the projection under test.
            cam.transform.position = new Vector3(0.5f, 1f, -2f);
            cam.transform.rotation = GameMath.Euler(10f, 15f, 0f);
            // A small white cube up and to the right of the view's centre.
            marker = cam.ViewportToWorldPoint(new Vector3(0.75f, 0.7f, 12f));
            var go = new GameObject("Marker");
            go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(0.6f));
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Unlit) { color = Vector4.One };
            go.transform.position = marker;
        });

        var s = cam!.WorldToScreenPoint(marker);
        // 0.75 of 320 is column 240; 0.7 of 480 is 336 counted from the bottom, which the flip
        // turns into row 144.
        int x = (int)MathF.Round(s.X), y = (int)MathF.Round(H - s.Y);
        Assert.Equal((240, 144), (x, y));
        Near(Vector3.One, shot.Mean(x, y));
        // Mirrored (left-right or up-down) it would show here instead.
        Near(Rgb(Background), shot.Mean(W - x, y));
        Near(Rgb(Background), shot.Mean(x, H - y));
    }

    [WindowFact]
    public void Unlit_colour_shows_exactly_and_an_alpha_blended_effect_mixes_over_it()
    {
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            LookingAlongZ(engine);
            Quad(new Vector3(0, 0, 10), 6f, new Material(ShaderNames.Unlit) { color = new Vector4(0f, 0f, 1f, 1f) });
            // Nearer than the blue quad and centred 2 units lower, so the sample above the middle
            // sees plain blue and the one below sees half red over blue: (0.5, 0, 0.5).
            Quad(new Vector3(0, -2f, 8), 2f, new Material(ShaderNames.Transparent) { color = new Vector4(1f, 0f, 0f, 0.5f) });
        });

        Near(new Vector3(0f, 0f, 1f), shot.Mean(W / 2, H / 2 - 60));
        Near(new Vector3(0.5f, 0f, 0.5f), shot.Mean(W / 2, H / 2 + 60), 6f / 255f);
    }

    [WindowFact]
    public void A_layer_cull_distance_hides_what_lies_beyond_it()
    {
        CullCase(30f, shown: true);
        CullCase(50f, shown: false);
    }

    /// <summary>
    /// Layer 3 gets a limit of 40, so a quad at 30 is drawn and one at 50 is not. The quad is as
    /// large as it is far away, so it fills the same part of the view in both cases.
    /// </summary>
    private static void CullCase(float distance, bool shown)
    {
        var shot = InProcessWindow.Render(W, H, engine =>
        {
            var cam = LookingAlongZ(engine);
            var d = new float[32];
            d[3] = 40f;
            cam.layerCullDistances = d;
            Quad(new Vector3(0, 0, distance), distance, new Material(ShaderNames.Unlit) { color = new Vector4(0f, 1f, 0f, 1f) }, layer: 3);
        });

        Near(shown ? new Vector3(0f, 1f, 0f) : Rgb(Background), shot.Mean(W / 2, H / 2));
    }

    [WindowFact]
    public void Water_takes_the_global_simple_colour_until_the_water_keyword_turns_on_its_own()
    {
        // The material is green and the global colour red or blue, so the strongest channel at the
        // centre tells which of the two the shader used.
        Vector3 Draw(Vector4 global, bool waterOn, bool worldWater = false) => InProcessWindow.Render(W, H, engine =>
        {
            LookingAlongZ(engine);
            engine.Graphics.Settings.ambientLight = Vector4.One;
            Shader.SetGlobalColor("_WaterSimpleColor", global);
            if (waterOn)
            {
                Shader.EnableKeyword("WATER");
            }

            var material = new Material(ShaderNames.Water) { color = new Vector4(0f, 0.8f, 0f, 1f) };
            if (worldWater)
            {
                material.SetFloat(ShaderNames.WorldWater, 1f);
            }

            Quad(new Vector3(0, 0, 10), 8f, material);
        }).Mean(W / 2, H / 2);

        // Draw turns the keyword on but not off, and the two draws without it come first.
        var red = Draw(new Vector4(0.8f, 0f, 0f, 1f), false);
        var blue = Draw(new Vector4(0f, 0f, 0.8f, 1f), false);
        var own = Draw(new Vector4(0.8f, 0f, 0f, 1f), true);
        Assert.True(red.X > 0.5f && red.Y < 0.05f && red.Z < 0.05f, $"flat water in the global red: {red}");
        Assert.True(blue.Z > 0.5f && blue.X < 0.05f, $"flat water in the global blue: {blue}");
        Assert.True(own.Y > 0.3f && own.X < 0.05f, $"with WATER on, the material's own green ripples: {own}");
        // The keyword is on here too, but the WorldWater value on the material brings the global
        // colour back: red wins over the material's green.
        var sea = Draw(new Vector4(0.8f, 0f, 0f, 1f), true, worldWater: true);
        Assert.True(sea.X > 0.3f && sea.Y < 0.1f, $"the world's sea ripples in the global red: {sea}");
    }
}
