/*
 * Draws particle systems as textured quads through rlgl's immediate-mode batch. The constructor
 * loads the shader program and builds the sprite, so a GL context must exist by then; both live
 * until Dispose. Draw collects and sorts the systems one camera can see, sets the shared uniforms
 * and depth state, then hands each system to DrawSystem, which sends its quads through Corner.
 * RaylibRenderer calls Draw inside its 3D mode after the opaque meshes, sky and blended meshes, so
 * particles test against depth already written.
 */
using System.Numerics;
using Raylib_cs;
using Rollway.Engine.Rendering;
using EngineCamera = Rollway.Engine.Rendering.Camera;

namespace Rollway.Platform.Rendering;

/// <summary>
/// Draws live particles as camera-facing quads through rlgl's vertex batch: one draw call per system (more only past
/// the batch's size), blended by alpha or added, depth-tested against the scene without writing depth, fogged like
/// the meshes, with one soft round sprite made here. Systems are drawn back to front by their emitter's distance.
/// </summary>
internal sealed unsafe class ParticleBatcher : IDisposable
{
    private const int SpriteSize = 64;
    /// <summary>
    /// Splits large systems: 5000 particles go out as 2048, 2048 and 904 quads, three draw calls.
    /// </summary>
    private const int QuadsPerFlush = 2048;

    private readonly SceneProgram program;
    private readonly Raylib_cs.Texture2D sprite;
    /// <summary>
    /// Scratch list refilled by each Draw call, so its contents mean nothing between calls.
    /// </summary>
    private readonly List<(ParticleSystem System, float Distance)> order = [];

    public ParticleBatcher()
    {
        program = new SceneProgram(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment, "particle");
        sprite = MakeSprite();
    }

    /// <summary>Draws every visible system of the camera's view; returns the draw calls it made.</summary>
    public int Draw(RenderWorld world, EngineCamera cam)
    {
        var systems = world.ParticleSystems;
        var camPos = cam.transform.position;
        order.Clear();
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            // The mask holds one bit per layer: layer 3 passes when bit value 8 is set.
            if (ps.particleCount > 0 && (cam.cullingMask & (1 << ps.gameObject.layer)) != 0)
            {
                // Squared distance gives the same order without a square root.
                order.Add((ps, Vector3.DistanceSquared(ps.transform.position, camPos)));
            }
        }

        if (order.Count == 0)
        {
            return 0;
        }

        // Descending, so the farthest comes first. Particles inside one system are not sorted;
        // they keep their array order.
        order.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        var settings = world.Settings;
        // Flushes geometry queued earlier, which would otherwise be drawn with the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(program.Shader);
        program.Set("viewPos", GlSpace.Point(camPos));
        program.Set("fogOn", settings.fog ? 1 : 0);
        program.Set("fogStart", settings.fogStartDistance);
        program.Set("fogEnd", settings.fogEndDistance);
        var fc = settings.fogColor;
        program.Set("fogColor", new Vector3(fc.X, fc.Y, fc.Z));
        // Without this, the transparent edge of one quad would write depth and hide particles
        // drawn behind it later.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var right = cam.transform.right;
        var up = cam.transform.up;
        int calls = 0;
        foreach (var (ps, _) in order)
        {
            bool additive = ps.blendMode == ParticleBlendMode.Additive;
            program.Set("additive", additive ? 1 : 0);
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            calls += DrawSystem(ps, camPos, right, up);
            Raylib.EndBlendMode();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndShaderMode();
        return calls;
    }

    private int DrawSystem(ParticleSystem ps, Vector3 camPos, Vector3 right, Vector3 up)
    {
        var items = ps.particles;
        bool local = ps.main.simulationSpace == ParticleSimulationSpace.Local;
        // Only local simulation needs the matrix; otherwise positions and velocities are used as
        // world values.
        var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        bool stretched = ps.renderMode == ParticleRenderMode.StretchedBillboard;
        int calls = 0;
        for (int start = 0; start < items.Length; start += QuadsPerFlush)
        {
            int end = Math.Min(items.Length, start + QuadsPerFlush);
            // Counted in vertices, four per quad, and checked before Begin so a chunk is not split
            // midway.
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                ref readonly var p = ref items[i];
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                float half = p.size * 0.5f;
                Vector3 across = right * half, along = up * half;
                // When the particle sits at the camera or moves straight along the line of sight,
                // no screen direction exists and the plain square above is kept.
                if (stretched)
                {
                    var v = local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
                    var view = camPos - pos;
                    float viewLength = view.Length();
                    if (viewLength > 1e-5f)
                    {
                        view /= viewLength;
                        // Removes the part of the velocity along the line of sight: v (3,0,4) with
                        // view (0,0,1) leaves (3,0,0), speed 3.
                        var onScreen = v - Vector3.Dot(v, view) * view;
                        float speed = onScreen.Length();
                        if (speed > 1e-4f)
                        {
                            var axis = onScreen / speed;
                            // Uses the full speed, not the on-screen one: size 0.5, lengthScale 2,
                            // speed 5 and velocityScale 0.1 give 1 + 0.5 = 1.5.
                            float length = p.size * ps.lengthScale + v.Length() * ps.velocityScale;
                            along = axis * (length * 0.5f);
                            across = Vector3.Normalize(Vector3.Cross(axis, view)) * half;
                        }
                    }
                }

                var c = RaylibRenderer.ToColor(p.color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(pos - across - along, 0f, 1f);
                Corner(pos + across - along, 1f, 1f);
                Corner(pos + across + along, 1f, 0f);
                Corner(pos - across + along, 0f, 0f);
            }

            Rlgl.End();
            // Flushes now, while this system's blend mode and "additive" uniform are still set.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            calls++;
        }

        return calls;
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        var gl = GlSpace.Point(world);
        // Must precede the vertex, which takes the current texture coordinate.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(gl.X, gl.Y, gl.Z);
    }

    // White with a soft round alpha: full in the middle, easing to nothing at the rim.
    private static Raylib_cs.Texture2D MakeSprite()
    {
        var pixels = new byte[SpriteSize * SpriteSize * 4];
        for (int y = 0; y < SpriteSize; y++)
        {
            for (int x = 0; x < SpriteSize; x++)
            {
                float dx = (x + 0.5f) / SpriteSize * 2f - 1f;
                float dy = (y + 0.5f) / SpriteSize * 2f - 1f;
                // Capped at 1 so the texture's corners, beyond the circle, get zero alpha.
                float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = 1f - r * r * (3f - 2f * r);
                int i = (y * SpriteSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // At r = 0.5, a is 0.5 and the power lowers it to about 0.379, stored as 97.
                pixels[i + 3] = (byte)(MathF.Pow(a, 1.4f) * 255f + 0.5f);
            }
        }

        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = SpriteSize, Height = SpriteSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            // Runs before the filter is set, since trilinear filtering needs the mip levels.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(sprite);
        program.Unload();
    }
}
