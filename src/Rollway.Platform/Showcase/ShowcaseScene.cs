/*
 * Sets up fog, sky and shadows on the engine's graphics, then turns meshes from ShowcaseTrack and
 * MeshBuilder into objects through the Renderer helper. Pillars, gates and coins are placed by
 * distance along the track and sideways offset, using the same track instance the ball later
 * follows. The ball, camera, sky material and coin list have to exist before the closing Setup
 * call, which hands them to the ShowcaseDirector that moves and changes them from then on.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace Rollway.Platform.Showcase;

/// <summary>
/// The demonstration scene the executable shows until the game scene exists: a ball rolling down a winding road
/// over water, lit by a low sun with shadows, fog fading the distance into a gradient sky, a few pillars, gates
/// with translucent bands and spinning coins. The UI panel of the showcase is drawn by the UI layer over it.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Also used for the sky's horizon and the camera background, so that fogged geometry blends
    /// into what lies behind it.
    /// </summary>
    public static readonly Vector4 FogColor = new(0.80f, 0.88f, 0.97f, 1f);
    public static readonly Vector4 SkyTop = new(0.16f, 0.40f, 0.86f, 1f);
    public const float FogStart = 6f;
    public const float FogEnd = 150f;
    public const float WaterLevel = -14f;

    /// <summary>Builds the scene into the engine's current scene and returns its director.</summary>
    public static ShowcaseDirector Build(GameEngine engine, ShowcaseOptions options)
    {
        var gfx = engine.Graphics;
        var settings = gfx.Settings;
        settings.fog = options.Fog;
        settings.fogColor = FogColor;
        settings.fogStartDistance = FogStart;
        settings.fogEndDistance = FogEnd;
        settings.ambientLight = new Vector4(0.42f, 0.44f, 0.54f, 1f);
        var sky = new Material(ShaderNames.Sky, "Showcase Sky");
        sky.SetColor("_SkyTopColor", SkyTop);
        sky.SetColor("_SkyHorizonColor", FogColor);
        sky.SetColor("_SkyBottomColor", new Vector4(0.62f, 0.74f, 0.88f, 1f));
        sky.SetFloat("_Clouds", 0.3f);
        sky.SetColor("_SunColor", new Vector4(1f, 0.9f, 0.7f, 1f));
        // Only the starting angle: the director adds 120 degrees to this same material at each
        // rebuild.
        sky.SetFloat(RenderSettings.SkyRotationParameter, options.SkyRotation);
        settings.skybox = sky;
        gfx.Quality.shadows = options.Shadows;
        gfx.Globals.EnableKeyword("WATER_OFF");
        gfx.Globals.EnableKeyword("LAVA_OFF");
        gfx.Globals.SetColor("_WaterSimpleColor", new Vector4(0.30f, 0.62f, 0.80f, 1f));

        var track = new ShowcaseTrack();

        var sunRig = new GameObject("Sun Rig");
        var sunGo = new GameObject("Sun");
        sunGo.transform.SetParent(sunRig.transform, false);
        sunGo.transform.localRotation = GameMath.Euler(42f, 155f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.color = new Vector4(1f, 0.96f, 0.88f, 1f);
        sun.intensity = 0.8f;
        sun.shadowStrength = 0.8f;

        var roadMat = new Material(ShaderNames.Lit, "Road") { mainTexture = ShowcaseTrack.RoadTexture() };
        // Has no texture or colour of its own; the kerbs and underside carry their colours in
        // their vertices.
        var plain = new Material(ShaderNames.Lit, "Painted");
        Renderer("Road", track.BuildRoad(), roadMat);
        Renderer("Kerbs", track.BuildKerbs(), plain);
        Renderer("Underside", track.BuildUnderside(), plain);

        var water = new Material(ShaderNames.Water, "Water");
        var waterGo = Renderer("Water", MeshBuilder.Plane(4000f), water);
        waterGo.transform.position = new Vector3(0f, WaterLevel, 250f);
        waterGo.GetComponent<MeshRenderer>()!.castShadows = false;

        // Pillars beside the road and gates with translucent bands across it.
        var pillarMesh = MeshBuilder.Box(new Vector3(0.8f, 4f, 0.8f));
        // The width is 2 * 3.5 + 2 = 9 m, against 8 m for the road with both kerbs.
        var bandMesh = MeshBuilder.Box(new Vector3(2f * ShowcaseTrack.HalfWidth + 2f, 0.45f, 0.2f));
        var pillarColors = new[] { new Vector4(1f, 0.62f, 0.42f, 1f), new Vector4(0.45f, 0.85f, 0.7f, 1f), new Vector4(1f, 0.85f, 0.45f, 1f) };
        var band = new Material(ShaderNames.Transparent, "Gate Band") { color = new Vector4(0.45f, 0.95f, 1f, 0.4f) };
        for (int i = 0; i < 28; i++)
        {
            // Runs from 24 m to 24 + 27 * 18 = 510 m, short of the 540 m at which the director
            // wraps the ball.
            float s = 24f + i * 18f;
            var mat = new Material(ShaderNames.Lit, "Pillar") { color = pillarColors[i % pillarColors.Length] };
            var rot = GameMath.LookRotation(track.Forward(s), Vector3.UnitY);
            // Every third position gets a pillar on both sides to hold a gate. The others get one,
            // on the left for even i and on the right for odd: 1 is right, 2 left, 3 both.
            foreach (int side in i % 3 == 0 ? new[] { -1, 1 } : new[] { i % 2 == 0 ? -1 : 1 })
            {
                var p = Renderer("Pillar", pillarMesh, mat);
                // The pillar's centre is 3.5 + 1.6 = 5.1 m from the centre line, outside the kerb,
                // which ends at 4 m.
                p.transform.position = track.Surface(s, side * (ShowcaseTrack.HalfWidth + 1.6f)) + Vector3.UnitY * 1.6f;
                p.transform.rotation = rot;
            }

            // Must stay the same test as the one choosing the sides above, or a band would hang
            // beside a single pillar.
            if (i % 3 == 0)
            {
                var g = Renderer("Gate", bandMesh, band);
                g.transform.position = track.Center(s) + Vector3.UnitY * 3.3f;
                g.transform.rotation = rot;
                g.GetComponent<MeshRenderer>()!.castShadows = false;
            }
        }

        // Coins to collect along the centre line, in short rows.
        var coinMesh = MeshBuilder.Box(new Vector3(0.7f, 0.7f, 0.14f), null, "Coin");
        // Unlit, so the coins glow the same gold whichever way they face the sun.
        var coinMat = new Material(ShaderNames.Unlit, "Coin") { color = new Vector4(1f, 0.8f, 0.18f, 1f) };
        // The director hides collected coins and shows them again after a jump, so it needs the
        // whole list.
        var coins = new List<GameObject>();
        for (int row = 0; row < 30; row++)
        {
            for (int k = 0; k < 4; k++)
            {
                // Four coins 2.2 m apart take up 6.6 m of each 16 m, leaving a gap of 9.4 m
                // between rows. The last coin lies at about 500.6 m.
                float s = 30f + row * 16f + k * 2.2f;
                // Depends on the row alone, so its four coins share one offset. It stays within
                // 1.8 m of the centre, inside the 3.5 m half width; row 0 gives 0 and row 1 about
                // 1.79.
                float u = MathF.Sin(row * 1.7f) * 1.8f;
                var c = Renderer("Coin", coinMesh, coinMat);
                c.transform.position = track.Surface(s, u) + Vector3.UnitY * 0.8f;
                coins.Add(c);
            }
        }

        // The ball: two-tone so its rolling shows.
        var ballMesh = MeshBuilder.Sphere(ShowcaseDirector.BallRadius, 24, 40,
            n => MathF.Abs(n.X) < 0.28f ? new Vector4(1f, 1f, 1f, 1f) : new Vector4(1f, 0.78f, 0.16f, 1f), "Ball");
        // The mesh takes its radius from the constant Place uses for the ball's height and roll,
        // so a change there keeps the ball touching the road and turning at the right rate.
        var ball = Renderer("Ball", ballMesh, new Material(ShaderNames.Lit, "Ball"));

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1200f;
        var cull = new float[32];
        // Each of the 32 layers is cut off at 400 m, well inside the 1200 m far plane but beyond
        // FogEnd, so with fog on objects have faded before they are dropped.
        Array.Fill(cull, 400f);
        cam.layerCullDistances = cull;
        cam.backgroundColor = FogColor;

        var director = new GameObject("Showcase").AddComponent<ShowcaseDirector>();
        director.Setup(track, ball.transform, cam, sky, coins, options);
        return director;
    }

    /// <summary>
    /// Leaves the object at its default transform. The road, kerbs and underside stay there because
    /// their vertices already hold track positions, while callers move the other objects. Mesh and
    /// material are shared, not made per object, so changing the coin material, for example,
    /// changes every coin.
    /// </summary>
    private static GameObject Renderer(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
