using Raylib_cs;
using Rollway.Engine.Diagnostics;

namespace Rollway.Platform.Rendering;

/// <summary>
/// The off-screen buffers the 3D view is drawn into when it is multisampled or drawn below the window's size: a
/// multisampled colour and depth buffer resolved onto the window (through a plain buffer of the same size when the
/// view is also scaled), or a plain buffer scaled up with linear filtering. The interface is drawn afterwards onto
/// the window itself, at full resolution. Window multisampling is not relied on: many displays (a virtual X server
/// among them) offer no multisampled visual, while a multisampled frame buffer works everywhere GL 3.3 does. Where
/// the GL is a software rasteriser, multisampling costs most of a frame; there the view is smoothed by an edge filter
/// pass instead (<see cref="ShaderSources.EdgeFilterFragment"/>), drawn as the view is copied onto the window.
/// </summary>
public sealed class ViewTarget(Logger log) : IDisposable
{
    private uint drawFbo;
    private uint drawColor;
    private uint drawDepth;
    private uint resolveFbo;
    private uint resolveColor;
    private int width;
    private int height;
    private int samples;
    private bool failed;
    private bool active;
    private bool filtering;
    private RenderTexture2D filterTarget;
    private SceneProgram? edgeFilter;

    /// <summary>
    /// Smooth with the edge filter instead of multisampling: null decides by the GL (a software rasteriser filters),
    /// true or false forces it (benchmarks compare the two).
    /// </summary>
    public bool? EdgeFilter { get; set; }

    /// <summary>The last frame's view was smoothed by the edge filter.</summary>
    public bool Filtered => active && filtering;

    /// <summary>Samples of the view drawn last (0 when it was not multisampled).</summary>
    public int Samples => active && !filtering ? samples : 0;

    /// <summary>
    /// Starts drawing the view into the off-screen buffers when <paramref name="wantSamples"/> or a size below the
    /// window's asks for them; false (and nothing bound) when the view goes straight onto the window.
    /// </summary>
    public bool Begin(int windowWidth, int windowHeight, int viewWidth, int viewHeight, int wantSamples)
    {
        active = false;
        if (failed || (wantSamples == 0 && viewWidth == windowWidth && viewHeight == windowHeight))
        {
            return false;
        }

        if (wantSamples > 0 && (EdgeFilter ?? NativeGl.IsSoftwareRenderer()))
        {
            return BeginFiltered(viewWidth, viewHeight);
        }

        filtering = false;
        if (wantSamples > 0)
        {
            int max = NativeGl.GetMaxSamples();
            wantSamples = max > 0 ? Math.Min(wantSamples, max) : wantSamples;
        }

        if (viewWidth != width || viewHeight != height || wantSamples != samples || drawFbo == 0)
        {
            Release();
            if (!Create(viewWidth, viewHeight, wantSamples))
            {
                Release();
                failed = true;
                log.Warning($"The {viewWidth}x{viewHeight} off-screen view ({wantSamples} samples) could not be made; the 3D view is drawn straight onto the window, without anti-aliasing.");
                return false;
            }
        }

        Raylib.BeginTextureMode(Target(drawFbo, width, height));
        active = true;
        return true;
    }

    /// <summary>Ends the view and copies it onto the window (framebuffer 0).</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!active)
        {
            return;
        }

        if (filtering)
        {
            Raylib.EndTextureMode();
            var tex = filterTarget.Texture;
            Raylib.BeginShaderMode(edgeFilter!.Shader);
            edgeFilter.Set("texel", new System.Numerics.Vector2(1f / tex.Width, 1f / tex.Height));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, windowWidth, windowHeight), System.Numerics.Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            return;
        }

        Raylib.EndTextureMode();
        uint source = drawFbo;
        if (samples > 0 && (width != windowWidth || height != windowHeight))
        {
            // A multisampled buffer resolves only at its own size: resolve first, then scale the plain copy.
            NativeGl.BindFramebuffer(NativeGl.ReadFramebuffer, drawFbo);
            NativeGl.BindFramebuffer(NativeGl.DrawFramebuffer, resolveFbo);
            NativeGl.Blit(width, height, width, height, NativeGl.Nearest);
            source = resolveFbo;
        }

        NativeGl.BindFramebuffer(NativeGl.ReadFramebuffer, source);
        NativeGl.BindFramebuffer(NativeGl.DrawFramebuffer, 0);
        bool sameSize = width == windowWidth && height == windowHeight;
        NativeGl.Blit(width, height, windowWidth, windowHeight, sameSize ? NativeGl.Nearest : NativeGl.Linear);
        NativeGl.BindFramebuffer(NativeGl.Framebuffer, 0);
    }

    private bool BeginFiltered(int w, int h)
    {
        if (filterTarget.Id == 0 || filterTarget.Texture.Width != w || filterTarget.Texture.Height != h)
        {
            if (filterTarget.Id != 0)
            {
                Raylib.UnloadRenderTexture(filterTarget);
            }

            filterTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(filterTarget.Texture, TextureFilter.Bilinear);
            edgeFilter ??= new SceneProgram(null, ShaderSources.EdgeFilterFragment, "edge filter");
        }

        filtering = true;
        Raylib.BeginTextureMode(filterTarget);
        active = true;
        return true;
    }

    private bool Create(int w, int h, int s)
    {
        if (!NativeGl.HasFramebufferObjects)
        {
            return false;
        }

        width = w;
        height = h;
        samples = s;
        Rlgl.DrawRenderBatchActive();
        drawFbo = NativeGl.GenFramebuffer();
        NativeGl.BindFramebuffer(NativeGl.Framebuffer, drawFbo);
        drawColor = NativeGl.NewRenderbuffer(s, NativeGl.Rgba8, w, h);
        drawDepth = NativeGl.NewRenderbuffer(s, NativeGl.DepthComponent24, w, h);
        NativeGl.AttachRenderbuffer(NativeGl.ColorAttachment0, drawColor);
        NativeGl.AttachRenderbuffer(NativeGl.DepthAttachment, drawDepth);
        bool ok = NativeGl.IsComplete();
        if (ok && s > 0)
        {
            resolveFbo = NativeGl.GenFramebuffer();
            NativeGl.BindFramebuffer(NativeGl.Framebuffer, resolveFbo);
            resolveColor = NativeGl.NewRenderbuffer(0, NativeGl.Rgba8, w, h);
            NativeGl.AttachRenderbuffer(NativeGl.ColorAttachment0, resolveColor);
            ok = NativeGl.IsComplete();
        }

        NativeGl.BindFramebuffer(NativeGl.Framebuffer, 0);
        return ok;
    }

    private static RenderTexture2D Target(uint fbo, int w, int h)
    {
        // raylib takes the viewport and the 3D aspect from the colour texture's size; the buffers are ours.
        var rt = new RenderTexture2D { Id = fbo };
        rt.Texture.Width = w;
        rt.Texture.Height = h;
        return rt;
    }

    private void Release()
    {
        if (drawFbo != 0)
        {
            NativeGl.DeleteFramebuffer(drawFbo);
            NativeGl.DeleteRenderbuffer(drawColor);
            NativeGl.DeleteRenderbuffer(drawDepth);
        }

        if (resolveFbo != 0)
        {
            NativeGl.DeleteFramebuffer(resolveFbo);
            NativeGl.DeleteRenderbuffer(resolveColor);
        }

        drawFbo = drawColor = drawDepth = resolveFbo = resolveColor = 0;
        width = height = samples = 0;
    }

    public void Dispose()
    {
        Release();
        if (filterTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(filterTarget);
            filterTarget = default;
        }

        edgeFilter?.Unload();
        edgeFilter = null;
    }
}
