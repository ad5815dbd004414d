using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rollway.Platform.Input;

/// <summary>
/// Sees every mouse press and release as it happens. raylib only keeps the button's level per frame, so a click
/// whose press and release arrive in the same poll (a quick tap, a touchpad tap, a scripted click) leaves no trace
/// in its state. This hook sits in front of raylib's own mouse-button callback in the windowing layer, records each
/// event with the pointer position, then hands it on, so raylib's state is unchanged. Installed once per window.
/// </summary>
public static unsafe class MouseButtonHook
{
    private static readonly Queue<(int Button, bool Down, float X, float Y)> Events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window; false (with the reason) leaves input to per-frame polling.</summary>
    public static bool TryInstall(out string reason)
    {
        if (Installed)
        {
            reason = string.Empty;
            return true;
        }

        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            reason = "no window is open";
            return false;
        }

        var setter = NativeSymbols.Find("glfwSetMouseButtonCallback", out reason);
        if (setter == 0)
        {
            return false;
        }

        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
        previous = set(window, &OnMouseButton);
        Installed = true;
        return true;
    }

    /// <summary>Takes the events recorded since the last call, in order (positions are raylib's: top-left origin).</summary>
    public static int Drain(Span<(int Button, bool Down, float X, float Y)> into)
    {
        int n = 0;
        while (n < into.Length && Events.TryDequeue(out var e))
        {
            into[n++] = e;
        }

        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            // The position callbacks of this poll ran before this one, so raylib's position is where the event was.
            var p = Raylib.GetMousePosition();
            if (Events.Count < 256)
            {
                Events.Enqueue((button, action != 0, p.X, p.Y));
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost event is no worse than raylib alone.
        }

        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }
}
