using System.Numerics;
using Raylib_cs;
using Rollway.Engine;
using Rollway.Platform.Rendering;
using EngineMesh = Rollway.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;
using Transform = Rollway.Engine.Transform;

namespace Rollway.Bench;

/// <summary>
/// The render benchmark's baseline: the showcase's meshes uploaded once and drawn with bare raylib calls and the
/// same shaders, the same shadow pass and sky, but none of the renderer's work per object (no culling, no
/// material lookups, no sorting, no cache). Transforms are still read every frame, as anything drawing a moving
/// scene must.
/// </summary>
internal sealed unsafe class BareShowcaseRenderer : IDisposable
{
    private const int ShadowSize = 2048;
    private readonly List<(Transform Transform, RlMesh Mesh, Color Color, Texture2D? Texture, bool Blended)> items = [];
    private readonly Dictionary<EngineMesh, RlMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Rollway.Engine.Rendering.Texture2D, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Shader lit;
    private readonly Shader sky;
    private readonly Raylib_cs.Material litMat;
    private readonly Raylib_cs.Material skyMat;
    private readonly Raylib_cs.Material depthMat;
    private readonly RlMesh skyMesh;
    private readonly RenderTexture2D shadow;
    private readonly int locViewPos, locLightVP, locSurface, locOpaque, locShadowsOn, locShadowMap, locSkyView;

    public BareShowcaseRenderer(GameEngine engine)
    {
        lit = Raylib.LoadShaderFromMemory(ShaderSources.SceneVertex, ShaderSources.SceneFragment);
        sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit;
        skyMat = Raylib.LoadMaterialDefault();
        skyMat.Shader = sky;
        depthMat = Raylib.LoadMaterialDefault();
        skyMesh = Raylib.GenMeshSphere(1f, 24, 32);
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
        Set(lit, "lightDir", GlSpace.Point(sun.direction));
        var lc = sun.color * sun.intensity;
        Set(lit, "lightColor", new Vector3(lc.X, lc.Y, lc.Z));
        Set(lit, "ambient", Xyz(s.ambientLight));
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogOn"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogStart"), s.fogStartDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogEnd"), s.fogEndDistance, ShaderUniformDataType.Float);
        Set(lit, "fogColor", Xyz(s.fogColor));
        Set(lit, "tint", Vector3.One);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowStrength"), sun.shadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowTexel"), 1f / ShadowSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "normalOffset"), world.Quality.shadowDistance / ShadowSize * 1.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "waterColor"), world.Globals.GetColor("_WaterSimpleColor"), ShaderUniformDataType.Vec4);
        Set(sky, "topColor", Xyz(skyBox.GetColor("_SkyTopColor")));
        Set(sky, "horizonColor", Xyz(skyBox.GetColor("_SkyHorizonColor")));
        Set(sky, "bottomColor", Xyz(skyBox.GetColor("_SkyBottomColor")));
        Set(sky, "sunColor", Xyz(skyBox.GetColor("_SunColor")));
        Set(sky, "sunDir", GlSpace.Point(sun.direction));
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "sunSize"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "clouds"), 0.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(sky, Raylib.GetShaderLocation(sky, "skyRotation"), GlSpace.SkyRotation(0f));
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "fogOn"), 1, ShaderUniformDataType.Int);
        Set(sky, "fogColor", Xyz(s.fogColor));

        foreach (var r in world.Renderers)
        {
            var mesh = r.Mesh!;
            if (!uploaded.TryGetValue(mesh, out var gpu))
            {
                gpu = Upload(mesh);
                uploaded[mesh] = gpu;
            }

            var m = r.sharedMaterial!;
            Texture2D? tex = null;
            if (m.mainTexture is Rollway.Engine.Rendering.Texture2D t)
            {
                if (!textures.TryGetValue(t, out var loaded))
                {
                    fixed (byte* p = t.Pixels)
                    {
                        loaded = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                    }

                    Raylib.GenTextureMipmaps(ref loaded);
                    Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                    textures[t] = loaded;
                }

                tex = loaded;
            }

            var c = Vector4.Clamp(m.color, Vector4.Zero, Vector4.One) * 255f;
            items.Add((r.transform, gpu, new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W), tex, m.isTransparent));
        }

        shadow = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        shadow.Texture.Width = ShadowSize;
        shadow.Texture.Height = ShadowSize;
        Rlgl.EnableFramebuffer(shadow.Id);
        shadow.Depth.Id = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(shadow.Id, shadow.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
    }

    public int ItemCount => items.Count;

    public void Draw(GameEngine engine)
    {
        var cam = engine.Graphics.MainCamera!;
        var sun = engine.Graphics.Sun!;
        var camPos = cam.transform.position;
        var dir = sun.direction;
        float distance = engine.Graphics.Quality.shadowDistance;
        var focus = camPos + cam.transform.forward * (distance * 0.4f);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var up = Vector3.Cross(dir, right);

        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(shadow);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(1, 80 + distance);
        Raylib.BeginMode3D(new Camera3D(GlSpace.Point(focus - dir * 80f), GlSpace.Point(focus), GlSpace.Point(up), distance, CameraProjection.Orthographic));
        var lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        foreach (var it in items)
        {
            if (!it.Blended)
            {
                Raylib.DrawMesh(it.Mesh, depthMat, GlSpace.Model(it.Transform.localToWorldMatrix));
            }
        }

        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        Raylib.ClearBackground(Color.SkyBlue);
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        var gl = GlSpace.Point(camPos);
        Raylib.BeginMode3D(new Camera3D(gl, GlSpace.Point(camPos + cam.transform.forward), GlSpace.Point(cam.transform.up), cam.fieldOfView, CameraProjection.Perspective));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);

        Raylib.SetShaderValue(lit, locViewPos, gl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueMatrix(lit, locLightVP, lightVP);
        int slot = 10;
        Raylib.SetShaderValue(lit, locShadowMap, slot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, locShadowsOn, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, locSurface, 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, locOpaque, 1, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(shadow.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
        var map = litMat.Maps + (int)MaterialMapIndex.Albedo;
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (var it in items)
        {
            if (it.Blended)
            {
                continue;
            }

            map->Color = it.Color;
            map->Texture = it.Texture ?? white;
            Raylib.DrawMesh(it.Mesh, litMat, GlSpace.Model(it.Transform.localToWorldMatrix));
        }

        Raylib.SetShaderValue(sky, locSkyView, gl, ShaderUniformDataType.Vec3);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float r = cam.farClipPlane * 0.9f;
        Raylib.DrawMesh(skyMesh, skyMat, Raymath.MatrixMultiply(Raymath.MatrixScale(r, r, r), Raymath.MatrixTranslate(gl.X, gl.Y, gl.Z)));
        Rlgl.EnableBackfaceCulling();

        Raylib.SetShaderValue(lit, locSurface, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, locOpaque, 0, ShaderUniformDataType.Int);
        foreach (var it in items)
        {
            if (it.Blended)
            {
                map->Color = it.Color;
                map->Texture = white;
                Raylib.DrawMesh(it.Mesh, litMat, GlSpace.Model(it.Transform.localToWorldMatrix));
            }
        }

        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var m in uploaded.Values)
        {
            Raylib.UnloadMesh(m);
        }

        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        Raylib.UnloadMesh(skyMesh);
        Rlgl.UnloadTexture(shadow.Depth.Id);
        Rlgl.UnloadFramebuffer(shadow.Id);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(sky);
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    private static RlMesh Upload(EngineMesh source)
    {
        if (source.vertexCount > 65535)
        {
            throw new NotSupportedException($"{source.name} has {source.vertexCount} vertices; the baseline draws meshes of up to 65,535.");
        }

        var m = new RlMesh(source.vertexCount, source.triangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        source.vertices.CopyTo(m.VerticesAs<Vector3>());
        source.normals.CopyTo(m.NormalsAs<Vector3>());
        source.uv.CopyTo(m.TexCoordsAs<Vector2>());
        var colors = m.ColorsAs<Color>();
        for (int i = 0; i < source.vertexCount; i++)
        {
            var c = Vector4.Clamp(source.colors[i], Vector4.Zero, Vector4.One) * 255f;
            colors[i] = new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        }

        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < source.triangles.Length; i++)
        {
            idx[i] = (ushort)source.triangles[i];
        }

        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
