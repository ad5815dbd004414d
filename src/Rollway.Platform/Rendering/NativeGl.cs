using System.Reflection;
using System.Runtime.InteropServices;

namespace Rollway.Platform.Rendering;

/// <summary>The few OpenGL and rlgl entry points Raylib-cs does not bind (or binds without its parameters).</summary>
internal static unsafe class NativeGl
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;

    private static delegate* unmanaged<uint, void> glClear;
    private static bool clearLooked;

    // Raylib-cs 7.0.2 declares rlBlitFramebuffer without its nine parameters.
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlBlitFramebuffer")]
    public static extern void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int mask);

    /// <summary>Clears only the depth buffer (raylib clears colour and depth together); false if GL is not reachable.</summary>
    public static bool ClearDepth()
    {
        if (!clearLooked)
        {
            clearLooked = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
                ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(lib, Assembly.GetExecutingAssembly(), null, out var handle)
                && NativeLibrary.TryGetExport(handle, "glClear", out var fn))
            {
                glClear = (delegate* unmanaged<uint, void>)fn;
            }
        }

        if (glClear == null)
        {
            return false;
        }

        glClear(DepthBufferBit);
        return true;
    }
}
