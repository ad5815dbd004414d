/*
 * Keeps GPU copies of engine meshes and textures in two dictionaries keyed by object identity.
 * Mesh and Texture compare the stored revision with the source's, upload when they differ, and
 * stamp the entry with the frame counter that BeginFrame advances. BeginFrame also sweeps out
 * stale meshes and plain textures, while render targets stay until FreeReleased, a change of size
 * or Dispose removes them. Upload cuts a mesh into chunks that 16-bit indices can address, and
 * Build turns each into a raylib mesh. The work reaches OpenGL, so raylib's window must be open,
 * up to and including Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Rollway.Engine.Rendering.Mesh;
using EngineTexture = Rollway.Engine.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Rollway.Platform.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again after their revision changes, and
/// freed when they went unused for a while. A mesh above 65,535 vertices is split into several GPU meshes (raylib
/// indexes with 16 bits).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Measured in BeginFrame calls, not time. Sweeps run on multiples of 120, so an entry last
    /// used in frame 100 is kept at 600 (500 frames idle) and freed at 720 (620 idle).
    /// </summary>
    private const int EvictAfterFrames = 600;
    /// <summary>
    /// With this many vertices the highest local index is 65,534, which fits the ushort that Upload
    /// casts to.
    /// </summary>
    private const int MaxChunkVertices = 65535;

    /// <summary>
    /// Keys compare by reference, so two meshes with equal contents get separate entries.
    /// </summary>
    private readonly Dictionary<EngineMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> released = [];
    private long frame;

    public int UploadCount { get; private set; }

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }

        // Removing the entry being visited keeps a dictionary's enumerator valid, so the sweep needs no copy of
        // the entries and allocates nothing.
        foreach (var (key, e) in meshes)
        {
            if (frame - e.LastUsed > EvictAfterFrames)
            {
                Unload(e.Chunks);
                meshes.Remove(key);
            }
        }

        foreach (var (key, e) in textures)
        {
            // Render targets are exempt: their lookups do not refresh LastUsed, and a target freed
            // here would lose what was drawn into it.
            if (frame - e.LastUsed > EvictAfterFrames && e.RenderTarget == null)
            {
                Raylib.UnloadTexture(e.Texture);
                textures.Remove(key);
            }
        }
    }

    /// <summary>The GPU meshes of <paramref name="mesh"/>; empty for a mesh without triangles.</summary>
    public RlMesh[] Mesh(EngineMesh mesh)
    {
        // A miss leaves e null and a stale revision leaves it set, which tells the code below
        // whether old chunks must be freed.
        if (meshes.TryGetValue(mesh, out var e) && e.Revision == mesh.Revision)
        {
            e.LastUsed = frame;
            return e.Chunks;
        }

        if (e != null)
        {
            Unload(e.Chunks);
        }

        e = new MeshEntry { Revision = mesh.Revision, Chunks = Upload(mesh), LastUsed = frame };
        meshes[mesh] = e;
        UploadCount++;
        return e.Chunks;
    }

    /// <summary>The GPU texture of an engine texture with pixels; null for a render texture not captured yet.</summary>
    public RlTexture? Texture(EngineTexture texture)
    {
        if (texture is Rollway.Engine.Rendering.RenderTexture rt)
        {
            // Looking up a render texture makes nothing: without a target from RenderTarget, or
            // while IsCreated is false, the caller gets null.
            return textures.TryGetValue(rt, out var re) && re.RenderTarget is { } target && rt.IsCreated ? target.Texture : null;
        }

        var tex = (Rollway.Engine.Rendering.Texture2D)texture;
        if (textures.TryGetValue(tex, out var e) && e.Revision == tex.Revision)
        {
            e.LastUsed = frame;
            return e.Texture;
        }

        fixed (byte* p = tex.Pixels)
        {
            // An unchanged size lets the new pixels overwrite the existing texture, so its GL id
            // stays valid. Any other size needs a new texture, and the old one is freed first.
            if (e != null && e.Texture.Width == tex.width && e.Texture.Height == tex.height)
            {
                Raylib.UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e != null)
                {
                    Raylib.UnloadTexture(e.Texture);
                }

                // This Image borrows the pinned pixels, four bytes each, so it must not go to
                // UnloadImage, which would free memory raylib did not allocate.
                var image = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e = new TextureEntry { Texture = Raylib.LoadTextureFromImage(image) };
                if (tex.filterMode == Rollway.Engine.Rendering.FilterMode.Trilinear)
                {
                    var t = e.Texture;
                    Raylib.GenTextureMipmaps(ref t);
                    e.Texture = t;
                }

                textures[tex] = e;
            }
        }

        Raylib.SetTextureFilter(e.Texture, tex.filterMode switch
        {
            Rollway.Engine.Rendering.FilterMode.Point => TextureFilter.Point,
            Rollway.Engine.Rendering.FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        e.Revision = tex.Revision;
        e.LastUsed = frame;
        return e.Texture;
    }

    /// <summary>The GPU render target of a render texture, made (or remade at a new size) on demand.</summary>
    public RenderTexture2D RenderTarget(Rollway.Engine.Rendering.RenderTexture rt)
    {
        // A change in either dimension leads to a new target and unloads the old one, so ask again
        // rather than hold on to the returned struct.
        if (textures.TryGetValue(rt, out var e) && e.RenderTarget is { } target
            && target.Texture.Width == rt.width && target.Texture.Height == rt.height)
        {
            return target;
        }

        if (e?.RenderTarget is { } old)
        {
            Raylib.UnloadRenderTexture(old);
        }

        var made = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        // Texture here is the target's own colour texture, not a second one. UnloadRenderTexture
        // frees it with the target, so it must not be unloaded separately.
        textures[rt] = new TextureEntry { RenderTarget = made, Texture = made.Texture, LastUsed = frame };
        return made;
    }

    /// <summary>Frees the GPU side of render textures the game released.</summary>
    public void FreeReleased()
    {
        released.Clear();
        foreach (var (key, e) in textures)
        {
            if (key is Rollway.Engine.Rendering.RenderTexture { IsReleased: true } && e.RenderTarget != null)
            {
                released.Add(key);
            }
        }

        foreach (var key in released)
        {
            Raylib.UnloadRenderTexture(textures[key].RenderTarget!.Value);
            textures.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values)
        {
            Unload(e.Chunks);
        }

        foreach (var e in textures.Values)
        {
            if (e.RenderTarget is { } target)
            {
                Raylib.UnloadRenderTexture(target);
            }
            else
            {
                Raylib.UnloadTexture(e.Texture);
            }
        }

        meshes.Clear();
        textures.Clear();
    }

    private static void Unload(RlMesh[] chunks)
    {
        foreach (var c in chunks)
        {
            Raylib.UnloadMesh(c);
        }
    }

    private static RlMesh[] Upload(EngineMesh source)
    {
        var verts = source.vertices;
        var tris = source.triangles;
        if (tris.Length == 0)
        {
            return [];
        }

        // Attributes count only when there is one per vertex. Otherwise normals are computed,
        // texture coordinates become zero and colours white.
        var normals = source.normals.Length == verts.Length ? source.normals : FaceNormals(verts, tris);
        var uv = source.uv.Length == verts.Length ? source.uv : null;
        var colors = source.colors.Length == verts.Length ? source.colors : null;

        var chunks = new List<RlMesh>();
        // Takes a source vertex index to its place in the current chunk; order is the reverse
        // list, which Build copies from.
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            // Counts the corners to add before adding any, so a triangle is never divided between
            // chunks. A new vertex repeated within one triangle counts twice, which can only close
            // a chunk early.
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (!remap.ContainsKey(tris[t + k]))
                {
                    fresh++;
                }
            }

            // With 65,534 vertices in the chunk one fresh corner still fits, but two would make
            // 65,536, so the chunk is built and emptied. All three corners then join the next
            // chunk, which duplicates vertices shared across the cut.
            if (order.Count + fresh > MaxChunkVertices)
            {
                chunks.Add(Build(order, indices, verts, normals, uv, colors));
                remap.Clear();
                order.Clear();
                indices.Clear();
            }

            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (!remap.TryGetValue(v, out int local))
                {
                    local = order.Count;
                    remap[v] = local;
                    order.Add(v);
                }

                indices.Add((ushort)local);
            }
        }

        chunks.Add(Build(order, indices, verts, normals, uv, colors));
        return [.. chunks];
    }

    private static RlMesh Build(List<int> order, List<ushort> indices, Vector3[] verts, Vector3[] normals, Vector2[]? uv, Vector4[]? colors)
    {
        var m = new RlMesh(order.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var p = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var tc = m.TexCoordsAs<Vector2>();
        var c = m.ColorsAs<Color>();
        for (int i = 0; i < order.Count; i++)
        {
            int v = order[i];
            p[i] = verts[v];
            n[i] = normals[v];
            tc[i] = uv?[v] ?? Vector2.Zero;
            if (colors != null)
            {
                // Clamping keeps the byte casts in range, and adding 0.5 before they truncate
                // rounds to nearest: 0.5 gives 128.0 and so 128, while 1 gives 255.5 and so 255.
                var k = Vector4.Clamp(colors[v], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
                c[i] = new Color((byte)k.X, (byte)k.Y, (byte)k.Z, (byte)k.W);
            }
            else
            {
                c[i] = Color.White;
            }
        }

        CollectionsMarshal.AsSpan(indices).CopyTo(m.IndicesAs<ushort>());
        // UploadMesh writes the GL buffer ids into m, so it must run before the struct is
        // returned; false asks for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    // Normals for a mesh that has none, as the engine computes them (clockwise fronts, left-handed).
    private static Vector3[] FaceNormals(Vector3[] verts, int[] tris)
    {
        var n = new Vector3[verts.Length];
        for (int t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // The product's length is twice the triangle's area, so larger triangles weigh more in
            // the sum. For (0,0,0), (0,1,0), (1,0,0), clockwise seen from -z, it is (0,0,-1),
            // towards the viewer.
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (int i = 0; i < n.Length; i++)
        {
            // Vertices that no triangle uses, or whose faces cancel out, have no direction to
            // normalise; they get straight up instead of NaN.
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        return n;
    }

    private sealed class MeshEntry
    {
        public int Revision;
        public RlMesh[] Chunks = [];
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public int Revision = -1;
        public RlTexture Texture;
        public RenderTexture2D? RenderTarget;
        public long LastUsed;
    }
}
