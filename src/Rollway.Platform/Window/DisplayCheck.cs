using System.Reflection;
using System.Runtime.InteropServices;

namespace Rollway.Platform.Window;

/// <summary>
/// Whether a window can be opened at all. raylib carries on after GLFW fails to reach the display and then
/// crashes the process, so the executable asks this before it opens a window. On Linux that means an X display
/// (raylib's GLFW speaks X11; Wayland sessions provide one through XWayland) that really answers.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when a display is reachable; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool HasDisplay(out string reason) => HasDisplay(Environment.GetEnvironmentVariable, TryOpenX11, out reason);

    /// <summary>
    /// True when the environment names a display, without connecting to it: the window's own opening is what tests
    /// the connection, so that no probe of ours comes and goes before it.
    /// </summary>
    public static bool IsDisplaySet(out string reason) => HasDisplay(Environment.GetEnvironmentVariable, _ => null, out reason);

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="openDisplay">Tries to connect to the named X display; returns null on success, else why not.</param>
    /// <param name="reason">Why no window can be opened, or empty.</param>
    public static bool HasDisplay(Func<string, string?> environment, Func<string, string?> openDisplay, out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }

        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (a Wayland session needs XWayland)";
            return false;
        }

        if (openDisplay(display) is { } failure)
        {
            reason = failure;
            return false;
        }

        reason = "";
        return true;
    }

    private static unsafe string? TryOpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", Assembly.GetExecutingAssembly(), null, out var lib))
        {
            return "libX11.so.6 is not installed";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                return "libX11.so.6 lacks XOpenDisplay";
            }

            var name = Marshal.StringToHGlobalAnsi(display);
            try
            {
                var handle = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (handle == IntPtr.Zero)
                {
                    return $"the X display {display} does not answer";
                }

                ((delegate* unmanaged<IntPtr, int>)close)(handle);
                return null;
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
