/*
 * Turns the engine's current scene into raylib calls in a fixed order: shadow depth, opaque
 * meshes, sky, transparent meshes, interface. The constructor compiles the shaders and sets the
 * uniforms for light, fog, sky and shadow filtering once, and Draw updates those that depend on
 * the camera or the pass. Upload and TextureOf copy meshes and textures to the GPU on first use
 * and keep them until Dispose. Construction, drawing and disposal need raylib's window and its
 * graphics context to be open.
 */
using System.Numerics;
using Raylib_cs;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Rendering;
using Rollway.Platform.Rendering;
using Rollway.Platform.UI;
using EngineMesh = Rollway.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Rollway.Bench;

/// <summary>
/// The render benchmark's baseline: the scene's meshes drawn with bare raylib calls and the same shaders, what a
/// hand-written raylib game would do for the same picture. It does the same per-frame work a fair comparison needs:
/// it walks the scene's renderers (a moving scene's objects come and go), culls them with the camera's test, draws
/// the same shadow pass (the same casters, map size and filtering) and sky, draws into the same multisampled view
/// when the quality asks for it, and draws the same interface on top. It skips what only the renderer does: material
/// lookups, transparent sorting, the GPU cache's bookkeeping and the particles.
/// </summary>
internal sealed unsafe class BareShowcaseRenderer : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so a mesh edited after its first draw keeps its old GPU copy.
    /// Entries stay until Dispose, even when the scene object is gone.
    /// </summary>
    private readonly Dictionary<EngineMesh, RlMesh[]> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rollway.Engine.Rendering.Texture2D, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled by the opaque pass and drawn after the sky. It is kept between frames to avoid a new
    /// list each time, so Draw clears it first.
    /// </summary>
    private readonly List<MeshRenderer> blended = [];
    private readonly Shader lit;
    private readonly Shader sky;
    private readonly Raylib_cs.Material litMat;
    private readonly Raylib_cs.Material skyMat;
    private readonly Raylib_cs.Material depthMat;
    private readonly RlMesh skyMesh;
    private readonly RenderTexture2D shadow;
    private readonly int shadowSize;
    private readonly ViewTarget view;
    private readonly RaylibUiRenderer ui;
    /// <summary>
    /// Looked up once because Draw sets these each frame, and a lookup by name costs a call into
    /// the driver.
    /// </summary>
    private readonly int locViewPos, locLightVP, locSurface, locOpaque, locShadowsOn, locShadowMap, locSkyView;

    /// <summary>
    /// The scene must already have a sun and a skybox. Their values are copied into the shaders
    /// here, so a later change of light colour, fog or shadow resolution does not reach this
    /// renderer.
    /// </summary>
    public BareShowcaseRenderer(GameEngine engine, Logger log)
    {
        lit = Raylib.LoadShaderFromMemory(ShaderSources.SceneVertex, ShaderSources.SceneFragment);
        sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit;
        skyMat = Raylib.LoadMaterialDefault();
        skyMat.Shader = sky;
        // Keeps raylib's default shader, which is enough for the shadow pass: its framebuffer has
        // no colour attachment, so the depth is what remains.
        depthMat = Raylib.LoadMaterialDefault();
        // A unit sphere, which Draw scales to the camera's far plane and moves to the camera.
        skyMesh = Raylib.GenMeshSphere(1f, 24, 32);
        view = new ViewTarget(log);
        ui = new RaylibUiRenderer(log);
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locLightVP = Raylib.GetShaderLocation(lit, "lightVP");
        locSurface = Raylib.GetShaderLocation(lit, "surface");
        locOpaque = Raylib.GetShaderLocation(lit, "opaque");
        locShadowsOn = Raylib.GetShaderLocation(lit, "shadowsOn");
        locShadowMap = Raylib.GetShaderLocation(lit, "shadowMap");
        locSkyView = Raylib.GetShaderLocation(sky, "viewPos");

        var world = engine.Graphics;
        var s = world.Settings;
        var sun = world.Sun!;
        var skyBox = s.skybox!;
        shadowSize = world.Quality.shadowResolution;
        Set(lit, "lightDir", GlSpace.Point(sun.direction));
        var lc = sun.color * sun.intensity;
        Set(lit, "lightColor", new Vector3(lc.X, lc.Y, lc.Z));
        Set(lit, "ambient", Xyz(s.ambientLight));
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogOn"), s.fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogStart"), s.fogStartDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogEnd"), s.fogEndDistance, ShaderUniformDataType.Float);
        Set(lit, "fogColor", Xyz(s.fogColor));
        Set(lit, "tint", Vector3.One);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowStrength"), sun.shadowStrength, ShaderUniformDataType.Float);
        // The size of one shadow texel in texture coordinates, so 1/2048 for a map 2048 wide.
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowTexel"), 1f / shadowSize, ShaderUniformDataType.Float);
        // The light's view in Draw is shadowDistance units across, so distance / size is one texel
        // in world units and the offset is one and a half texels. With 60 units and a 2048 map
        // that is about 0.044.
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "normalOffset"), world.Quality.shadowDistance / shadowSize * 1.5f, ShaderUniformDataType.Float);

        // The same shadow filtering as the renderer's for this light and quality.
        bool soft = sun.shadows != LightShadows.Hard && world.Quality.softShadows;
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "softShadows"), soft ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "waterColor"), world.Globals.GetColor("_WaterSimpleColor"), ShaderUniformDataType.Vec4);
        // The second colour passed to Color is the fallback for a skybox material that lacks the
        // property. Horizon and bottom fall back to the fog colour, so the sky then blends with
        // distant fog.
        Set(sky, "topColor", Xyz(Color(skyBox, "_SkyTopColor", new Vector4(0.18f, 0.42f, 0.85f, 1f))));
        Set(sky, "horizonColor", Xyz(Color(skyBox, "_SkyHorizonColor", s.fogColor)));
        Set(sky, "bottomColor", Xyz(Color(skyBox, "_SkyBottomColor", s.fogColor * 0.8f)));
        Set(sky, "sunColor", Xyz(Color(skyBox, "_SunColor", new Vector4(1f, 0.9f, 0.7f, 1f))));
        Set(sky, "sunDir", GlSpace.Point(sun.direction));
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "sunSize"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "clouds"), 0.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(sky, Raylib.GetShaderLocation(sky, "skyRotation"), GlSpace.SkyRotation(0f));
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "fogOn"), s.fog ? 1 : 0, ShaderUniformDataType.Int);
        Set(sky, "fogColor", Xyz(s.fogColor));

        // Built by hand because raylib's LoadRenderTexture adds a colour texture and a depth
        // buffer that shaders cannot sample.
        shadow = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // There is no colour texture, but BeginTextureMode takes the viewport size and the aspect
        // ratio from these two fields.
        shadow.Texture.Width = shadowSize;
        shadow.Texture.Height = shadowSize;
        Rlgl.EnableFramebuffer(shadow.Id);
        // The last argument asks for a real texture rather than a renderbuffer, so that the scene
        // shader can read it.
        shadow.Depth.Id = Rlgl.LoadTextureDepth(shadowSize, shadowSize, false);
        Rlgl.FramebufferAttach(shadow.Id, shadow.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();

        // The shader's shadow sampler compares in hardware, as the renderer sets it up.
        NativeGl.SetShadowCompare(shadow.Depth.Id, soft);
    }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int ItemCount { get; private set; }

    /// <summary>
    /// Needs a main camera and a sun. The shadow map must be finished before the scene pass samples
    /// it, and both passes must use the same light matrix.
    /// </summary>
    public void Draw(GameEngine engine)
    {
        var world = engine.Graphics;
        var cam = world.MainCamera!;
        var sun = world.Sun!;
        var camPos = cam.transform.position;
        var dir = sun.direction;
        float distance = world.Quality.shadowDistance;
        // Centres the shadow area ahead of the camera rather than on it. With a distance of 50 the
        // centre lies 20 ahead; looking across the light, the area runs from 5 behind the camera
        // to 45 in front.
        var focus = camPos + cam.transform.forward * (distance * 0.4f);
        // Builds the light camera's axes from the world's up, so the sun must not point straight
        // along Y, where the cross product has no length to normalize.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var up = Vector3.Cross(dir, right);
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        var renderers = world.Renderers;

        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(shadow);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        // Must come before BeginMode3D, which builds its projection from these planes. The light
        // camera stands 80 back from the focus, so the far plane lies one shadow distance beyond
        // it.
        Rlgl.SetClipPlanes(1, 80 + distance);
        Raylib.BeginMode3D(new Camera3D(GlSpace.Point(focus - dir * 80f), GlSpace.Point(focus), GlSpace.Point(up), distance, CameraProjection.Orthographic));
        GlSpace.BeginShadowCasters();
        // Read while the light's matrices are active; EndMode3D replaces them. The scene pass uses
        // this product to find each point's place in the shadow map.
        var lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        float reach = distance * 1.5f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A renderer with no material still casts a shadow, since the last test matches an
            // existing transparent material.
            if (!r.castShadows || r.Mesh is not { triangleCount: > 0 } mesh || r.sharedMaterial is { isTransparent: true })
            {
                continue;
            }

            var b = r.bounds;
            // Clamping the focus into the box gives the box's nearest point, so a huge ground mesh
            // is kept even if its centre is far off. With a distance of 50 the reach is 75,
            // compared as 5625 to avoid a square root.
            if (Vector3.DistanceSquared(Vector3.Clamp(focus, b.min, b.max), focus) > reach * reach)
            {
                continue;
            }

            var model = GlSpace.Model(r.transform.localToWorldMatrix);
            foreach (var chunk in Upload(mesh))
            {
                Raylib.DrawMesh(chunk, depthMat, model);
            }
        }

        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // The scene may be drawn at another size than the window's; the interface always gets the
        // window's size, after view.End.
        var (vw, vh) = world.Quality.RenderSize(width, height);
        view.Begin(width, height, vw, vh, world.Quality.antiAliasing);
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        // The shadow pass has replaced the planes, so the camera's own go in before BeginMode3D
        // reads them.
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        var gl = GlSpace.Point(camPos);
        Raylib.BeginMode3D(new Camera3D(gl, GlSpace.Point(camPos + cam.transform.forward), GlSpace.Point(cam.transform.up), cam.fieldOfView, CameraProjection.Perspective));
        GlSpace.BeginWorld();

        Raylib.SetShaderValue(lit, locViewPos, gl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueMatrix(lit, locLightVP, lightVP);
        int slot = 10;
        Raylib.SetShaderValue(lit, locShadowMap, slot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, locShadowsOn, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, locSurface, 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, locOpaque, 1, ShaderUniformDataType.Int);
        // DrawMesh binds a texture unit for material maps that hold a texture, and litMat has one
        // in its albedo map alone, so the shadow map stays bound on unit 10 through all draws.
        // Unit 0 is made active again so that later binds do not replace it.
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(shadow.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
        // Points into the array litMat uses, so writing through it changes the material for the
        // next DrawMesh.
        var map = litMat.Maps + (int)MaterialMapIndex.Albedo;
        // raylib's built-in white pixel: multiplying by it leaves a material's plain colour
        // unchanged.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        blended.Clear();
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { triangleCount: > 0 } mesh || !cam.CanSee(r.bounds, r.gameObject.layer))
            {
                continue;
            }

            var m = r.sharedMaterial;
            // Held back until the opaque meshes and the sky are in the picture, since blending
            // needs what lies behind. The list keeps scene order.
            if (m is { isTransparent: true })
            {
                blended.Add(r);
                continue;
            }

            // A renderer without a material is drawn white, and one whose main texture is missing
            // or of another type gets the white pixel.
            map->Color = ToColor(m?.color ?? Vector4.One);
            map->Texture = m?.mainTexture is Rollway.Engine.Rendering.Texture2D t ? TextureOf(t) : white;
            var model = GlSpace.Model(r.transform.localToWorldMatrix);
            foreach (var chunk in Upload(mesh))
            {
                Raylib.DrawMesh(chunk, litMat, model);
            }

            // Counts renderers, not draw calls: a mesh uploaded in three pieces adds one, and
            // shadow draws add nothing.
            drawn++;
        }

        Raylib.SetShaderValue(sky, locSkyView, gl, ShaderUniformDataType.Vec3);
        // Drawn after the opaque meshes, the sky fills just the pixels they left free. Writing no
        // depth keeps it from hiding the transparent meshes, and culling is off because the camera
        // sits inside the sphere.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Stays inside the far plane so that the sphere is not clipped: 900 for a far plane of
        // 1000.
        float radius = cam.farClipPlane * 0.9f;
        Raylib.DrawMesh(skyMesh, skyMat, Raymath.MatrixMultiply(Raymath.MatrixScale(radius, radius, radius), Raymath.MatrixTranslate(gl.X, gl.Y, gl.Z)));
        Rlgl.EnableBackfaceCulling();

        // Switches the shader to its transparent settings; the start of the scene pass sets both
        // values back. Depth writes are still off here, so blended meshes do not hide one another.
        Raylib.SetShaderValue(lit, locSurface, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, locOpaque, 0, ShaderUniformDataType.Int);
        foreach (var r in blended)
        {
            map->Color = ToColor(r.sharedMaterial!.color);
            map->Texture = white;
            var model = GlSpace.Model(r.transform.localToWorldMatrix);
            foreach (var chunk in Upload(r.Mesh!))
            {
                Raylib.DrawMesh(chunk, litMat, model);
            }

            drawn++;
        }

        // Depth writes must be on again before the next frame, because OpenGL does not clear the
        // depth buffer while they are off.
        Rlgl.EnableDepthMask();
        GlSpace.EndWorld();
        Raylib.EndMode3D();
        // Ends the scene's view first, so the interface is drawn over the finished picture.
        view.End(width, height);
        ui.Draw(engine, width, height);
        Raylib.EndDrawing();
        ItemCount = drawn;
    }

    /// <summary>
    /// Call while raylib's window is still open, as these unloads need its graphics context, and do
    /// not draw afterwards: the caches would hand out freed meshes and textures.
    /// </summary>
    public void Dispose()
    {
        foreach (var chunks in uploaded.Values)
        {
            foreach (var m in chunks)
            {
                Raylib.UnloadMesh(m);
            }
        }

        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        ui.Dispose();
        view.Dispose();
        Raylib.UnloadMesh(skyMesh);
        Rlgl.UnloadTexture(shadow.Depth.Id);
        Rlgl.UnloadFramebuffer(shadow.Id);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(sky);
    }

    private static Vector4 Color(Rollway.Engine.Rendering.Material m, string name, Vector4 fallback) => m.HasColor(name) ? m.GetColor(name) : fallback;

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Clamping first keeps bright colours from wrapping in the byte cast, so 1.5 becomes 255. The
    /// cast drops the fraction: 0.5 gives 127.5 and then 127.
    /// </summary>
    private static Raylib_cs.Color ToColor(Vector4 v)
    {
        var c = Vector4.Clamp(v, Vector4.Zero, Vector4.One) * 255f;
        return new Raylib_cs.Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }

    /// <summary>
    /// Looks the uniform up by name on each call, which suits the constructor; Draw uses the stored
    /// locations instead.
    /// </summary>
    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Uploads the pixels on first use and returns the stored copy after that, so later pixel edits
    /// do not show.
    /// </summary>
    private Texture2D TextureOf(Rollway.Engine.Rendering.Texture2D t)
    {
        if (!textures.TryGetValue(t, out var loaded))
        {
            // The pixels need pinning just for this call, because raylib copies them to the GPU
            // before it returns. They are read as four bytes each.
            fixed (byte* p = t.Pixels)
            {
                loaded = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }

            // Comes before the filter, since trilinear filtering needs the smaller levels. The
            // call updates the mipmap count in the struct, so the struct is stored afterwards.
            Raylib.GenTextureMipmaps(ref loaded);
            Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
            textures[t] = loaded;
        }

        return loaded;
    }

    // Uploaded on first sight (a level's objects appear as it is built); a mesh of more than 65,535 vertices goes up
    // in pieces, since raylib indexes with 16 bits.
    private RlMesh[] Upload(EngineMesh source)
    {
        if (uploaded.TryGetValue(source, out var done))
        {
            return done;
        }

        var pieces = new List<RlMesh>();
        var tris = source.triangles;
        int start = 0;
        while (start < tris.Length)
        {
            // Maps a vertex number of the source mesh to its number within this piece, which
            // starts again from 0.
            var map = new Dictionary<int, int>();
            var index = new List<ushort>();
            int end = start;
            // Leaves room for a triangle with three new vertices. At 65,532 vertices one more fits
            // and makes 65,535, with 65,534 as the highest index; at 65,533 the piece ends.
            while (end < tris.Length && map.Count + 3 <= 65535)
            {
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[end + k];
                    if (!map.TryGetValue(v, out int local))
                    {
                        // Corners that share a vertex share its local number: triangles 7,8,9 and
                        // 9,8,12 become 0,1,2 and 2,1,3, with four vertices stored.
                        local = map.Count;
                        map[v] = local;
                    }

                    index.Add((ushort)local);
                }

                end += 3;
            }

            var m = new RlMesh(map.Count, index.Count / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocColors();
            m.AllocIndices();
            var verts = m.VerticesAs<Vector3>();
            var normals = m.NormalsAs<Vector3>();
            var uv = m.TexCoordsAs<Vector2>();
            var colors = m.ColorsAs<Raylib_cs.Color>();
            foreach (var (global, local) in map)
            {
                verts[local] = source.vertices[global];
                // Normals, texture coordinates and colours may be absent or shorter than the
                // vertex list; the gaps get an upward normal, a zero coordinate and white.
                normals[local] = source.normals.Length > global ? source.normals[global] : Vector3.UnitY;
                uv[local] = source.uv.Length > global ? source.uv[global] : Vector2.Zero;
                colors[local] = source.colors.Length > global ? ToColor(source.colors[global]) : new Raylib_cs.Color(255, 255, 255, 255);
            }

            index.ToArray().CopyTo(m.IndicesAs<ushort>());
            // Writes the GPU ids into the struct, so the piece is added to the list after this
            // call. False marks the data as static.
            Raylib.UploadMesh(ref m, false);
            pieces.Add(m);
            // The next piece starts at the first triangle not yet taken. A vertex used on both
            // sides of the cut is stored in both pieces.
            start = end;
        }

        done = [.. pieces];
        uploaded[source] = done;
        return done;
    }
}
