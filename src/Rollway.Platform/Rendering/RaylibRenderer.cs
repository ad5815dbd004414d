using System.Numerics;
using Raylib_cs;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Rendering;
using EngineMaterial = Rollway.Engine.Rendering.Material;
using EngineTexture = Rollway.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Rollway.Platform.Rendering;

/// <summary>
/// Draws an engine's render model with raylib: per camera the sky, the sun's shadow map, the opaque meshes (lit,
/// shadowed, fogged), then the alpha-blended ones back to front, then the particles; then the screen images; and, once the frame is
/// complete, the captures it was asked for. Needs the window's GL context: create it after the window opened.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int ShadowSlot = 10;
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));

    private readonly Logger log;
    private readonly GpuCache cache = new();
    private readonly SceneProgram scene;
    private readonly SceneProgram sky;
    private readonly SceneProgram dissolve;
    private readonly ParticleBatcher particles;
    private readonly RlMaterial sceneMaterial;
    private readonly RlMaterial skyMaterial;
    private readonly RlMaterial depthMaterial;
    private readonly Raylib_cs.Mesh skyMesh;
    private readonly List<(MeshRenderer Renderer, float Distance)> blended = [];
    private readonly List<Camera> cameraOrder = [];
    private readonly List<ScreenImage> imageOrder = [];
    private readonly ViewTarget view;
    private RenderTexture2D shadowTarget;
    private int shadowSize;
    private bool shadowFiltered;
    private bool shadowsThisFrame;
    private bool disposed;

    public RaylibRenderer(Logger log)
    {
        this.log = log;
        view = new ViewTarget(log);
        scene = new SceneProgram(ShaderSources.SceneVertex, ShaderSources.SceneFragment, "scene");
        sky = new SceneProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky");
        dissolve = new SceneProgram(null, ShaderSources.DissolveFragment, "dissolve");
        particles = new ParticleBatcher();
        sceneMaterial = Raylib.LoadMaterialDefault();
        sceneMaterial.Shader = scene.Shader;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky.Shader;
        depthMaterial = Raylib.LoadMaterialDefault();
        skyMesh = Raylib.GenMeshSphere(1f, 24, 32);
        scene.Set("shadowMap", ShadowSlot);
    }

    /// <summary>Draw calls of the last frame's meshes (each GPU mesh chunk and material is one).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Of <see cref="DrawCalls"/>, the batches of particles (one per drawn system, more past a batch's size).</summary>
    public int ParticleDrawCalls { get; private set; }

    /// <summary>The size the last frame's 3D view was drawn at (below the window's when the quality caps it).</summary>
    public (int Width, int Height) ViewSize { get; private set; }

    /// <summary>Samples per pixel of the last frame's 3D view (0: not multisampled).</summary>
    public int ViewSamples => view.Samples;

    /// <summary>The last frame's 3D view was smoothed by the edge filter (where multisampling would cost too much).</summary>
    public bool ViewFiltered => view.Filtered;

    /// <summary>Smooth edges with the edge filter instead of multisampling: null lets the GL decide (software rasterisers filter).</summary>
    public bool? ViewEdgeFilter
    {
        get => view.EdgeFilter;
        set => view.EdgeFilter = value;
    }

    /// <summary>Renderers the last frame skipped: out of view, beyond their layer's cull distance, or masked out.</summary>
    public int Culled { get; private set; }

    /// <summary>Draws every camera's view and the screen images into the current frame buffer (inside BeginDrawing).</summary>
    public void RenderScene(GameEngine engine, int width, int height)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var world = engine.Graphics;
        cache.BeginFrame();
        cache.FreeReleased();
        DrawCalls = 0;
        ParticleDrawCalls = 0;
        Culled = 0;

        SortCameras(world, overInterface: false);
        var sun = world.Sun;
        shadowsThisFrame = false;
        if (sun != null && sun.shadows != LightShadows.None && world.Quality.shadows && cameraOrder.Count > 0)
        {
            RenderShadowMap(world, cameraOrder[0], sun);
        }

        // The 3D view at the quality's size and samples; the screen images and the interface then draw onto the
        // window at its own resolution.
        ViewSize = world.Quality.RenderSize(width, height);
        view.Begin(width, height, ViewSize.Width, ViewSize.Height, cameraOrder.Count > 0 ? world.Quality.antiAliasing : 0);
        if (cameraOrder.Count == 0)
        {
            Raylib.ClearBackground(RlColor.Black);
        }

        foreach (var cam in cameraOrder)
        {
            RenderCamera(engine, cam, sun);
        }

        view.End(width, height);
        DrawImages(world, width, height, overInterface: false);
    }

    /// <summary>
    /// Draws the cameras that draw over the interface (call after the UI, before the captures): each keeps the
    /// picture, clears the depth and draws its layers.
    /// </summary>
    public void RenderOverInterface(GameEngine engine, int width, int height)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        SortCameras(engine.Graphics, overInterface: true);
        if (cameraOrder.Count == 0)
        {
            return;
        }

        var sun = engine.Graphics.Sun;
        foreach (var cam in cameraOrder)
        {
            RenderCamera(engine, cam, sun);
        }
    }

    private void SortCameras(RenderWorld world, bool overInterface)
    {
        cameraOrder.Clear();
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].drawsOverInterface == overInterface)
            {
                cameraOrder.Add(cameras[i]);
            }
        }

        cameraOrder.Sort(static (a, b) => a.depth.CompareTo(b.depth));
    }

    /// <summary>
    /// Draws a texture into a screen rectangle (pixels, top-left origin) with a material: a dissolve material burns
    /// it away by its "_DissolvePower"; other materials draw it tinted. For the UI's images with materials.
    /// </summary>
    public void DrawImage(EngineTexture texture, EngineMaterial? material, Rectangle destination, Vector4 color, float scaleY = 1f)
    {
        if (cache.Texture(texture) is not { } tex)
        {
            return;
        }

        // Engine textures are stored bottom row first (GL's order), so a negative source height shows them upright.
        var source = new Rectangle(0, 0, tex.Width, scaleY >= 0 ? -tex.Height : tex.Height);
        var tint = ToColor(color);
        bool dissolving = material != null && material.shader == ShaderNames.Dissolve;

        // Every image goes through the dissolve program: at power 0 it is a plain tinted copy, and it keeps
        // captured frames opaque.
        Raylib.BeginShaderMode(dissolve.Shader);
        dissolve.Set("_DissolvePower", dissolving ? Math.Clamp(material!.GetFloat(ScreenImage.DissolvePower), 0f, 3f) : 0f);
        var rim = material != null && material.HasColor("_EdgeColor") ? material.GetColor("_EdgeColor") : new Vector4(1f, 0.55f, 0.12f, 1f);
        dissolve.Set("rimColor", new Vector3(rim.X, rim.Y, rim.Z));
        dissolve.Set("cellSize", MathF.Max(8f, Raylib.GetRenderHeight() / 20f));
        dissolve.Set("opaqueSource", texture is RenderTexture ? 1 : 0);
        Raylib.DrawTexturePro(tex, source, destination, Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
    }

    /// <summary>Copies the finished frame (call after everything is drawn, before EndDrawing) into the asked captures.</summary>
    public void FulfilCaptures(GameEngine engine, int width, int height)
    {
        var pending = engine.Graphics.TakePendingCaptures();
        if (pending.Length == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        foreach (var rt in pending)
        {
            var target = cache.RenderTarget(rt);
            Rlgl.BindFramebuffer(NativeGl.ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(NativeGl.DrawFramebuffer, target.Id);
            NativeGl.BlitFramebuffer(0, 0, width, height, 0, 0, rt.width, rt.height, NativeGl.ColorBufferBit);
            Rlgl.BindFramebuffer(NativeGl.Framebuffer, 0);
            rt.MarkCaptured(engine.Time.frameCount);
        }
    }

    private void RenderCamera(GameEngine engine, Camera cam, Light? sun)
    {
        var world = engine.Graphics;
        var settings = world.Settings;
        var camPos = cam.transform.position;
        switch (cam.drawsOverInterface ? CameraClearFlags.Depth : cam.clearFlags)
        {
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                NativeGl.ClearDepth();
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToColor(cam.backgroundColor));
                break;
            default:
                Raylib.ClearBackground(ToColor(cam.backgroundColor));
                break;
        }

        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        var rlCam = new Camera3D(
            GlSpace.Point(camPos),
            GlSpace.Point(camPos + cam.transform.forward),
            GlSpace.Point(cam.transform.up),
            cam.fieldOfView,
            CameraProjection.Perspective);
        Raylib.BeginMode3D(rlCam);
        GlSpace.BeginWorld();

        SetFrameUniforms(engine, cam, sun);
        blended.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.triangleCount == 0)
            {
                continue;
            }

            var b = r.bounds;
            if (!cam.CanSee(b, r.gameObject.layer))
            {
                // Kept on the GPU while its renderer lives, and uploaded while the level starts rather than when it
                // first comes into view: scenery out of view for a while must not be uploaded again mid-play.
                cache.Mesh(mesh);
                Culled++;
                continue;
            }

            var first = r.sharedMaterial;
            if (first != null && first.isTransparent)
            {
                blended.Add((r, Vector3.DistanceSquared(b.center, camPos)));
                continue;
            }

            DrawRenderer(world, r, mesh, opaquePass: true);
        }

        // The sky after the opaque meshes: the depth test then leaves only the pixels that show it to shade.
        if (cam.clearFlags == CameraClearFlags.Skybox && settings.skybox != null)
        {
            DrawSky(world, cam, sun, engine.Time.time);
        }

        if (blended.Count > 0)
        {
            blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in blended)
            {
                DrawRenderer(world, r, r.Mesh!, opaquePass: false);
            }

            Rlgl.EnableDepthMask();
        }

        int particleCalls = particles.Draw(world, cam);
        ParticleDrawCalls += particleCalls;
        DrawCalls += particleCalls;
        GlSpace.EndWorld();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    private void SetFrameUniforms(GameEngine engine, Camera cam, Light? sun)
    {
        var settings = engine.Graphics.Settings;
        scene.Set("viewPos", GlSpace.Point(cam.transform.position));
        var dir = sun != null ? sun.direction : DefaultSunDirection;
        scene.Set("lightDir", GlSpace.Point(dir));
        var lc = sun != null ? sun.color * sun.intensity : Vector4.Zero;
        scene.Set("lightColor", new Vector3(lc.X, lc.Y, lc.Z));
        var amb = settings.ambientLight;
        scene.Set("ambient", new Vector3(amb.X, amb.Y, amb.Z));
        scene.Set("fogOn", settings.fog ? 1 : 0);
        scene.Set("fogStart", settings.fogStartDistance);
        scene.Set("fogEnd", settings.fogEndDistance);
        var fc = settings.fogColor;
        scene.Set("fogColor", new Vector3(fc.X, fc.Y, fc.Z));
        scene.Set("shadowStrength", sun?.shadowStrength ?? 0f);
        scene.Set("softShadows", sun?.shadows == LightShadows.Hard || !engine.Graphics.Quality.softShadows ? 0 : 1);
        scene.Set("time", engine.Time.time);
        if (shadowsThisFrame)
        {
            Rlgl.EnableShader(scene.Shader.Id);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private void DrawRenderer(RenderWorld world, MeshRenderer r, Engine.Rendering.Mesh mesh, bool opaquePass)
    {
        var chunks = cache.Mesh(mesh);
        var model = GlSpace.Model(r.transform.localToWorldMatrix);
        int count = Math.Max(1, r.materialCount);
        for (int m = 0; m < count; m++)
        {
            var mat = r.materialCount > 0 ? r.GetSharedMaterial(m) : null;
            int surface = 0;
            float gloss = 0f;
            Vector4 baseColor = Vector4.One;
            Raylib_cs.Texture2D? texture = null;
            bool cullOff = false;
            float wave = 0f;
            float flap = 0f;
            if (mat != null)
            {
                baseColor = mat.color;
                if (mat.mainTexture is { } t)
                {
                    texture = cache.Texture(t);
                }

                cullOff = mat.HasFloat("_Cull") && mat.GetFloat("_Cull") == 0f;
                gloss = mat.HasFloat(ShaderNames.Glossiness) ? Math.Clamp(mat.GetFloat(ShaderNames.Glossiness), 0f, 1f) : 0f;
                surface = mat.shader switch
                {
                    _ when mat.IsKeywordEnabled(ShaderNames.InterfaceKeyword) => 6,
                    ShaderNames.Unlit or ShaderNames.Transparent => 1,
                    ShaderNames.Water => WaterSurface(world, mat),
                    ShaderNames.Track => 5,
                    _ => 0,
                };
                if (surface == 2 || (surface == 3 && mat.GetFloat(ShaderNames.WorldWater) > 0f))
                {
                    scene.Set("waterColor", world.Globals.ResolveColor(mat, "_WaterSimpleColor"));
                }
                else if (surface == 3)
                {
                    // Transparent: the ripples keep the material's own colour.
                    scene.Set("waterColor", Vector4.Zero);
                }

                if (surface == 5)
                {
                    SetTrackPalette(world.Globals, mat);
                }

                wave = mat.HasFloat(ShaderNames.WaveAmplitude) ? mat.GetFloat(ShaderNames.WaveAmplitude) : 0f;
                flap = mat.HasFloat(ShaderNames.FlapAmount) ? mat.GetFloat(ShaderNames.FlapAmount) : 0f;
            }

            scene.Set("wave", wave);
            scene.Set("flap", flap);

            scene.Set("surface", surface);
            scene.Set("gloss", gloss);
            scene.Set("opaque", opaquePass ? 1 : 0);
            scene.Set("shadowsOn", shadowsThisFrame && r.receiveShadows ? 1 : 0);
            var map = sceneMaterial.Maps + (int)MaterialMapIndex.Albedo;
            map->Color = ToColor(baseColor);
            map->Texture = texture ?? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (cullOff)
            {
                Rlgl.DisableBackfaceCulling();
            }

            foreach (var chunk in chunks)
            {
                Raylib.DrawMesh(chunk, sceneMaterial, model);
                DrawCalls++;
            }

            if (cullOff)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }
    }

    private static readonly string[] TrackColorNames = [ShaderNames.TrackMainColor, ShaderNames.TrackAltColor, ShaderNames.TrackKerbColor, ShaderNames.TrackSideColor];
    private static readonly string[] TrackColorUniforms = ["trackMain", "trackAlt", "trackKerb", "trackSide"];

    // The palette the world published (a material's own colours win); a palette missing or declined leaves the
    // shader to derive one from the vertex colours.
    private void SetTrackPalette(ShaderGlobals globals, EngineMaterial mat)
    {
        bool own = globals.ResolveFloat(mat, ShaderNames.TrackOwnColors) >= 0.5f;
        for (int i = 0; i < TrackColorNames.Length; i++)
        {
            var c = globals.ResolveColor(mat, TrackColorNames[i]);
            own |= c.W <= 0f;
            scene.Set(TrackColorUniforms[i], new Vector3(c.X, c.Y, c.Z));
        }

        scene.Set("trackPalette", own ? 0 : 1);
        scene.Set("roadHalfWidth", mat.HasFloat(ShaderNames.RoadHalfWidth) ? mat.GetFloat(ShaderNames.RoadHalfWidth) : 2f);
    }

    /// <summary>A water-shaded surface: animated lava or water when its keyword is on, else flat in the global colour.</summary>
    private static int WaterSurface(RenderWorld world, Engine.Rendering.Material mat)
    {
        bool lava = mat.IsKeywordEnabled("LAVA");
        return world.Globals.IsEnabledFor(mat, lava ? "LAVA" : "WATER") ? (lava ? 4 : 3) : 2;
    }

    private void DrawSky(RenderWorld world, Camera cam, Light? sun, float time)
    {
        var m = world.Settings.skybox!;

        var camPos = cam.transform.position;
        var fog = world.Settings.fogColor;
        sky.Set("viewPos", GlSpace.Point(camPos));
        sky.Set("topColor", Rgb(m, "_SkyTopColor", new Vector4(0.18f, 0.42f, 0.85f, 1f)));
        sky.Set("horizonColor", Rgb(m, "_SkyHorizonColor", fog));
        sky.Set("bottomColor", Rgb(m, "_SkyBottomColor", fog * 0.8f));
        sky.Set("sunColor", Rgb(m, "_SunColor", new Vector4(1f, 0.9f, 0.7f, 1f)));
        sky.Set("sunDir", GlSpace.Point(sun?.direction ?? DefaultSunDirection));
        sky.Set("sunSize", m.HasFloat("_SunSize") ? m.GetFloat("_SunSize") : 1f);
        sky.Set("stars", Math.Clamp(m.GetFloat("_Stars"), 0f, 1f));
        sky.Set("clouds", Math.Clamp(m.GetFloat("_Clouds"), 0f, 1f));
        sky.Set("time", time);
        sky.Set("skyRotation", GlSpace.SkyRotation(m.GetFloat(RenderSettings.SkyRotationParameter)));
        sky.Set("fogOn", world.Settings.fog ? 1 : 0);
        sky.Set("fogColor", new Vector3(fog.X, fog.Y, fog.Z));

        // Centred on the camera just inside the far plane, without depth writes: it shows wherever nothing nearer
        // was drawn (what lies beyond it is deep in the fog anyway).
        float radius = Math.Max(cam.farClipPlane * 0.9f, cam.nearClipPlane * 4f);
        var gl = GlSpace.Point(camPos);
        var transform = Raymath.MatrixMultiply(Raymath.MatrixScale(radius, radius, radius), Raymath.MatrixTranslate(gl.X, gl.Y, gl.Z));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(skyMesh, skyMaterial, transform);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void RenderShadowMap(RenderWorld world, Camera cam, Light sun)
    {
        int size = world.Quality.shadowResolution;
        if (size != shadowSize)
        {
            CreateShadowTarget(size);
        }

        bool filtered = sun.shadows != LightShadows.Hard && world.Quality.softShadows;
        if (filtered != shadowFiltered)
        {
            shadowFiltered = filtered;
            NativeGl.SetShadowCompare(shadowTarget.Depth.Id, filtered);
        }

        // A stable fit covers a looser box than the close fit, so fewer texels fall on what is near the camera.
        float distance = world.Quality.shadowDistance * (world.Quality.shadowProjection == ShadowProjection.StableFit ? 1.25f : 1f);
        float half = distance * 0.5f;
        var dir = sun.direction;
        var camT = cam.transform;
        var focus = camT.position + camT.forward * (half * 0.8f);

        // Snap the focus to whole shadow texels in the light's plane so edges do not crawl as the camera moves.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, dir));
        var lightUp = Vector3.Cross(dir, right);
        float texel = distance / size;
        float along = Vector3.Dot(focus, dir);
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, lightUp) / texel) * texel;
        focus = right * x + lightUp * y + dir * along;

        const float back = 80f;
        var lightCam = new Camera3D(
            GlSpace.Point(focus - dir * back),
            GlSpace.Point(focus),
            GlSpace.Point(lightUp),
            distance,
            CameraProjection.Orthographic);

        Raylib.BeginTextureMode(shadowTarget);
        Raylib.ClearBackground(RlColor.White);
        Rlgl.SetClipPlanes(1, back + distance);
        Raylib.BeginMode3D(lightCam);
        GlSpace.BeginShadowCasters();
        var lightView = Rlgl.GetMatrixModelview();
        var lightProj = Rlgl.GetMatrixProjection();
        float reach = distance * 1.5f;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (!r.castShadows || mesh == null || mesh.triangleCount == 0 || (r.sharedMaterial?.isTransparent ?? false))
            {
                continue;
            }

            var b = r.bounds;
            var nearest = Vector3.Clamp(focus, b.min, b.max);
            if (Vector3.DistanceSquared(nearest, focus) > reach * reach)
            {
                continue;
            }

            var model = GlSpace.Model(r.transform.localToWorldMatrix);
            foreach (var chunk in cache.Mesh(mesh))
            {
                Raylib.DrawMesh(chunk, depthMaterial, model);
            }
        }

        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Rlgl.SetClipPlanes(0.01, 1000);

        scene.Set("lightVP", Raymath.MatrixMultiply(lightView, lightProj));
        scene.Set("shadowTexel", 1f / size);
        scene.Set("normalOffset", texel * 1.5f);
        shadowsThisFrame = true;
    }

    private void CreateShadowTarget(int size)
    {
        if (shadowSize != 0)
        {
            Rlgl.UnloadTexture(shadowTarget.Depth.Id);
            Rlgl.UnloadFramebuffer(shadowTarget.Id);
        }

        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        rt.Texture.Width = size;
        rt.Texture.Height = size;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        rt.Depth.Width = size;
        rt.Depth.Height = size;
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(rt.Id))
        {
            log.Warning($"The {size}x{size} shadow map frame buffer is incomplete; shadows may be missing.");
        }

        Rlgl.DisableFramebuffer();
        shadowTarget = rt;
        shadowSize = size;
        NativeGl.SetShadowCompare(rt.Depth.Id, shadowFiltered);
    }

    /// <summary>Draws the screen images that lie over the interface (call after the interface is drawn).</summary>
    public void DrawOverlayImages(GameEngine engine, int width, int height) => DrawImages(engine.Graphics, width, height, overInterface: true);

    private void DrawImages(RenderWorld world, int width, int height, bool overInterface)
    {
        if (world.Images.Count == 0)
        {
            return;
        }

        imageOrder.Clear();
        imageOrder.AddRange(world.Images);
        // Insertion sort: stable, so equal orders keep the order they were enabled in; there are only a few images.
        for (int i = 1; i < imageOrder.Count; i++)
        {
            var item = imageOrder[i];
            int j = i - 1;
            while (j >= 0 && imageOrder[j].sortingOrder > item.sortingOrder)
            {
                imageOrder[j + 1] = imageOrder[j];
                j--;
            }

            imageOrder[j + 1] = item;
        }

        foreach (var image in imageOrder)
        {
            if (image.overInterface == overInterface && image.texture is { } tex)
            {
                DrawImage(tex, image.material, new Rectangle(0, 0, width, height), image.color, image.scaleY);
            }
        }
    }

    private static Vector3 Rgb(EngineMaterial m, string name, Vector4 fallback)
    {
        var c = m.HasColor(name) ? m.GetColor(name) : fallback;
        return new Vector3(c.X, c.Y, c.Z);
    }

    internal static RlColor ToColor(Vector4 c)
    {
        var k = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new RlColor((byte)k.X, (byte)k.Y, (byte)k.Z, (byte)k.W);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        cache.Dispose();
        view.Dispose();
        if (shadowSize != 0)
        {
            Rlgl.UnloadTexture(shadowTarget.Depth.Id);
            Rlgl.UnloadFramebuffer(shadowTarget.Id);
        }

        Raylib.UnloadMesh(skyMesh);
        foreach (var m in new[] { sceneMaterial, skyMaterial, depthMaterial })
        {
            Raylib.MemFree(m.Maps);
        }

        scene.Unload();
        sky.Unload();
        dissolve.Unload();
        particles.Dispose();
    }
}
