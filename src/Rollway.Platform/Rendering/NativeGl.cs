/*
 * Calls OpenGL through function pointers that Look finds once in the system's GL library, on the
 * first use of a method that asks for them. ClearDepth, GetMaxSamples, SetShadowCompare and
 * IsSoftwareRenderer call Look themselves and fall back to false or 0 when their function is
 * missing. Blit and the framebuffer and renderbuffer helpers call straight through, so
 * HasFramebufferObjects must have returned true before them. The first lookup needs the window
 * open, because its outcome, good or bad, is kept for the life of the process. BlitFramebuffer
 * stands apart and goes to raylib's own export.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Rollway.Platform.Rendering;

/// <summary>The few OpenGL and rlgl entry points Raylib-cs does not bind (or binds without its parameters).</summary>
public static unsafe class NativeGl
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const int Renderbuffer = 0x8D41;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int FramebufferComplete = 0x8CD5;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int MaxSamples = 0x8D57;
    public const int Texture2D = 0x0DE1;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;

    /// <summary>
    /// These stay null until Look runs, and after it when a name was not found. The signatures are
    /// not checked against the library, so each must match the GL function of its name.
    /// </summary>
    private static delegate* unmanaged<uint, void> glClear;
    /// <summary>
    /// Blit passes ColorBufferBit alone, so depth is not copied. GL rejects a blit from a
    /// multisampled buffer when the two rectangles differ in size.
    /// </summary>
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> glBlitFramebuffer;
    private static delegate* unmanaged<int, uint*, void> glGenFramebuffers;
    private static delegate* unmanaged<int, uint*, void> glDeleteFramebuffers;
    private static delegate* unmanaged<int, uint, void> glBindFramebuffer;
    private static delegate* unmanaged<int, uint*, void> glGenRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> glDeleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> glBindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> glRenderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> glFramebufferRenderbuffer;
    private static delegate* unmanaged<int, int> glCheckFramebufferStatus;
    private static delegate* unmanaged<int, int*, void> glGetIntegerv;
    private static delegate* unmanaged<int, int, int, void> glTexParameteri;
    private static delegate* unmanaged<int, byte*> glGetString;
    private static bool? software;
    private static bool looked;

    // Raylib-cs 7.0.2 declares rlBlitFramebuffer without its nine parameters.
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlBlitFramebuffer")]
    public static extern void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int mask);

    /// <summary>True when the entry points for multisampled off-screen drawing were found.</summary>
    public static bool HasFramebufferObjects
    {
        get
        {
            // All ten must be present, since making, attaching, resolving and deleting a
            // multisampled target uses the whole set; one missing pointer gives false.
            Look();
            return glGenFramebuffers != null && glGenRenderbuffers != null && glRenderbufferStorageMultisample != null
                && glFramebufferRenderbuffer != null && glBlitFramebuffer != null && glCheckFramebufferStatus != null
                && glBindFramebuffer != null && glBindRenderbuffer != null && glDeleteFramebuffers != null && glDeleteRenderbuffers != null;
        }
    }

    /// <summary>Clears only the depth buffer (raylib clears colour and depth together); false if GL is not reachable.</summary>
    public static bool ClearDepth()
    {
        Look();
        if (glClear == null)
        {
            return false;
        }

        // glClear works on the bound draw framebuffer and obeys the depth write mask, so depth
        // writes must be on for it to have an effect.
        glClear(DepthBufferBit);
        return true;
    }

    /// <summary>True when the GL draws on the CPU (llvmpipe, softpipe, SwiftShader): there every extra sample costs a full pass of shading.</summary>
    public static bool IsSoftwareRenderer()
    {
        if (software is { } known)
        {
            return known;
        }

        Look();
        // Without GL, or when it returns no string, the name is empty and the answer is false.
        // That answer is cached too, so the first call belongs after the window is open.
        string name = glGetString == null ? string.Empty : Marshal.PtrToStringUTF8((nint)glGetString(0x1F01)) ?? string.Empty;
        software = name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
        return software.Value;
    }

    /// <summary>The most samples a multisampled buffer may have here (0 when GL cannot say).</summary>
    public static int GetMaxSamples()
    {
        Look();
        if (glGetIntegerv == null)
        {
            return 0;
        }

        // Starts at 0 so that a query GL rejects, which writes nothing, also reports 0.
        int n = 0;
        glGetIntegerv(MaxSamples, &n);
        return n;
    }

    /// <summary>
    /// Makes a depth texture compare in hardware (for a shadow sampler), filtered (each lookup blends four texels'
    /// comparisons) or not; false if GL is not reachable.
    /// </summary>
    public static bool SetShadowCompare(uint depthTexture, bool filtered)
    {
        Look();
        if (glTexParameteri == null)
        {
            return false;
        }

        // Parameters belong to the texture object, so they last after unbinding. The texture must
        // be bound while they are set, and DisableTexture leaves no 2D texture bound rather than
        // the earlier one.
        Raylib_cs.Rlgl.EnableTexture(depthTexture);
        glTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        // A lookup passes when the reference depth is at most the stored one: 0.40 against a
        // stored 0.50 gives 1, and 0.60 gives 0.
        glTexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        glTexParameteri(Texture2D, TextureMinFilter, filtered ? Linear : Nearest);
        glTexParameteri(Texture2D, TextureMagFilter, filtered ? Linear : Nearest);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Copies a rectangle between the bound read and draw frame buffers with the given filter.</summary>
    public static void Blit(int srcW, int srcH, int dstW, int dstH, int filter)
        => glBlitFramebuffer(0, 0, srcW, srcH, 0, 0, dstW, dstH, ColorBufferBit, filter);

    public static uint GenFramebuffer()
    {
        uint id;
        glGenFramebuffers(1, &id);
        return id;
    }

    /// <summary>
    /// GL ignores 0, and deleting the bound framebuffer returns the binding to the default one.
    /// </summary>
    public static void DeleteFramebuffer(uint id) => glDeleteFramebuffers(1, &id);

    /// <summary>
    /// An id of 0 binds the window's own framebuffer.
    /// </summary>
    public static void BindFramebuffer(int target, uint id) => glBindFramebuffer(target, id);

    /// <summary>A renderbuffer of <paramref name="samples"/> samples (0 = single) in <paramref name="format"/>, left unbound.</summary>
    public static uint NewRenderbuffer(int samples, int format, int width, int height)
    {
        uint id;
        glGenRenderbuffers(1, &id);
        glBindRenderbuffer(Renderbuffer, id);
        // Storage goes to whichever renderbuffer is bound, hence the bind first. More samples than
        // GetMaxSamples reports is a GL error, not an exception, and the id is still returned.
        glRenderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        glBindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id) => glDeleteRenderbuffers(1, &id);

    /// <summary>
    /// Acts on the framebuffer bound to Framebuffer, so BindFramebuffer must come first; the
    /// renderbuffer need not be bound.
    /// </summary>
    public static void AttachRenderbuffer(int attachment, uint renderbuffer)
        => glFramebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    /// <summary>
    /// Checks the framebuffer now bound, so call it after the attachments are made. Attachments
    /// with different sample counts make it incomplete.
    /// </summary>
    public static bool IsComplete() => glCheckFramebufferStatus(Framebuffer) == FramebufferComplete;

    private static void Look()
    {
        if (looked)
        {
            return;
        }

        // Set before the search, so a failed one is not repeated and the pointers stay null.
        looked = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        // The handle is kept loaded, since the pointers found point into the library.
        if (!NativeLibrary.TryLoad(lib, Assembly.GetExecutingAssembly(), null, out var handle))
        {
            return;
        }

        // Windows' GL library exports only GL 1.1; the rest comes from the context's own lookup.
        delegate* unmanaged<sbyte*, nint> wglGetProcAddress = null;
        if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(handle, "wglGetProcAddress", out var wgl))
        {
            wglGetProcAddress = (delegate* unmanaged<sbyte*, nint>)wgl;
        }

        nint Find(string name)
        {
            // Exports come first because wglGetProcAddress does not return the GL 1.1 functions.
            // On Windows glClear is thus found here, while glGenFramebuffers falls through to the
            // lookup below.
            if (NativeLibrary.TryGetExport(handle, name, out var fn))
            {
                return fn;
            }

            if (wglGetProcAddress == null)
            {
                return 0;
            }

            var ansi = Marshal.StringToHGlobalAnsi(name);
            try
            {
                // Needs a current GL context; wglGetProcAddress finds nothing without one.
                return wglGetProcAddress((sbyte*)ansi);
            }
            finally
            {
                Marshal.FreeHGlobal(ansi);
            }
        }

        // A 0 from Find becomes a null pointer, the value the callers test for.
        glClear = (delegate* unmanaged<uint, void>)Find("glClear");
        glGetIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
        glTexParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
        glGetString = (delegate* unmanaged<int, byte*>)Find("glGetString");
        glBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Find("glBlitFramebuffer");
        glGenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        glDeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        glBindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer");
        glGenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        glDeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        glBindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
        glRenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        glFramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glFramebufferRenderbuffer");
        glCheckFramebufferStatus = (delegate* unmanaged<int, int>)Find("glCheckFramebufferStatus");
    }
}
