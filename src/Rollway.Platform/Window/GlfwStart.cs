using System.Runtime.InteropServices;
using Rollway.Platform.Input;

namespace Rollway.Platform.Window;

/// <summary>
/// Starts raylib's windowing layer (GLFW) before raylib does. raylib 5.5's InitWindow ends the process with a
/// segmentation fault when GLFW cannot reach the display, while GLFW on its own reports the failure, cleans up and
/// can be started again; once it runs, the GLFW start inside InitWindow returns at once. This connection is also the
/// one the window uses: there is no separate probe whose disconnect could reset a server that had no other client.
/// </summary>
internal static unsafe class GlfwStart
{
    private static readonly Lazy<(nint Init, nint GetError)> Entry = new(() =>
        (NativeSymbols.Find("glfwInit", out _), NativeSymbols.Find("glfwGetError", out _)));

    /// <summary>False when the bundled library's GLFW cannot be reached (another platform, or a build without its symbol table).</summary>
    public static bool Available => Entry.Value.Init != 0;

    /// <summary>Starts GLFW; false, with GLFW's own description of the failure, when it cannot reach the display.</summary>
    public static bool TryStart(out string reason)
    {
        reason = "";
        var (init, getError) = Entry.Value;
        if (((delegate* unmanaged<int>)init)() != 0)
        {
            return true;
        }

        reason = "the windowing layer could not start";
        if (getError != 0)
        {
            sbyte* description = null;
            _ = ((delegate* unmanaged<sbyte**, int>)getError)(&description);
            if (description != null && Marshal.PtrToStringUTF8((nint)description) is { Length: > 0 } text)
            {
                reason = text;
            }
        }

        return false;
    }
}
