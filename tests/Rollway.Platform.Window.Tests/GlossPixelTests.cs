/*
 * Renders the same blue sphere three times, with glossiness unset, 0 and 1, and compares pixels
 * read back from the window. The local function builds a scene per call, and its set-up callback
 * also projects the ball to find the centre and radius in pixels that the sampling after the
 * render relies on. Each call yields the brightest luminance on the ball's face and the colour
 * near its lower edge. The first should rise with gloss, the second should hardly move.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;

namespace Rollway.Platform.Tests.Rendering;

/// <summary>The lit shader's gloss: a glossy ball catches the sun where a matte one of the same paint does not.</summary>
[Collection(InProcessWindow.Name)]
public sealed class GlossPixelTests
{
    private const int W = 320;
    private const int H = 480;

    [WindowFact]
    public void A_glossy_ball_shows_a_bright_highlight_and_a_matte_one_of_the_same_paint_does_not()
    {
        var paint = new Vector4(0.2f, 0.35f, 0.8f, 1f);
        (float Brightest, Vector3 Shade) Draw(float? gloss)
        {
            Vector2 centre = default;
            float radius = 0;
            var shot = InProcessWindow.Render(W, H, engine =>
            {
                engine.Graphics.Settings.fog = false;
                engine.Graphics.SetScreenSize(W, H);
                var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
                cam.clearFlags = CameraClearFlags.SolidColor;
                cam.backgroundColor = new Vector4(0.1f, 0.1f, 0.1f, 1f);

                // The sun behind the camera and above it, so its highlight lands on the ball's face.
                var sun = new GameObject("Sun").AddComponent<Light>();
                sun.transform.rotation = GameMath.Euler(25f, 10f, 0f);
                sun.shadows = LightShadows.None;

                var material = new Material(ShaderNames.Lit) { color = paint };
                // Null leaves the property untouched, so the shader's behaviour without it can be
                // compared with an explicit 0.
                if (gloss is { } g)
                {
                    material.SetFloat(ShaderNames.Glossiness, g);
                }

                var ball = new GameObject("Ball");
                ball.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(1f, 32, 48);
                ball.AddComponent<MeshRenderer>().sharedMaterial = material;
                ball.transform.position = new Vector3(0, 0, 6);
                var c = cam.WorldToScreenPoint(ball.transform.position);
                var edge = cam.WorldToScreenPoint(ball.transform.position + Vector3.UnitX);
                // Screen points count y upwards and screenshot rows count downwards, hence the
                // flip: a y of 300 becomes row 180.
                centre = new Vector2(c.X, H - c.Y);
                // The ball has a radius of 1, so a point one unit to its right projects to its
                // rim.
                radius = edge.X - c.X;
            });

            float brightest = 0f;
            // The square reaches 0.8 of the radius each way, so its corners (about 1.13 radii out)
            // fall on the background; that is a dim 0.1 grey and does not compete for the maximum.
            for (int y = (int)(centre.Y - radius * 0.8f); y <= centre.Y + radius * 0.8f; y++)
            {
                for (int x = (int)(centre.X - radius * 0.8f); x <= centre.X + radius * 0.8f; x++)
                {
                    brightest = MathF.Max(brightest, Screenshot.Luminance(shot.At(x, y)));
                }
            }

            // The ball's lower edge faces away from the sun: its paint only.
            return (brightest, shot.Mean((int)centre.X, (int)(centre.Y + radius * 0.85f), 1));
        }

        var unset = Draw(null);
        var matte = Draw(0f);
        var glossy = Draw(1f);

        // Equal to two decimals: leaving glossiness unset must look the same as setting it to 0.
        Assert.Equal(unset.Brightest, matte.Brightest, 2);
        Assert.True(glossy.Brightest > matte.Brightest + 0.2f, $"the glossy ball's brightest pixel {glossy.Brightest} should outshine the matte one's {matte.Brightest}");
        Assert.True(Vector3.Distance(glossy.Shade, matte.Shade) < 0.08f, $"away from the highlight both show the same paint: {glossy.Shade} and {matte.Shade}");
    }
}
