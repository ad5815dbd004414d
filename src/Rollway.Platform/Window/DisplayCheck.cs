namespace Rollway.Platform.Window;

/// <summary>
/// Whether a window can be opened at all. GLFW crashes the process when there is no display server, so the
/// executable asks this before it opens one.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when a display is reachable; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool HasDisplay(out string reason) => HasDisplay(Environment.GetEnvironmentVariable, out reason);

    public static bool HasDisplay(Func<string, string?> environment, out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }

        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            reason = "";
            return true;
        }

        reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
        return false;
    }
}
