namespace Rollway.Platform.Tests.Support;

/// <summary>
/// A test that needs a real window: skipped, with the reason, when no X server is available or can be started,
/// or when one of the command-line <see cref="Tools"/> it drives the window with is not installed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>Programs the test runs, separated by spaces (for example "xdotool xwininfo").</summary>
    public string Tools { get; set; } = "";

    public override string? Skip
    {
        get => base.Skip ?? XServer.SkipReason ?? MissingTool();
        set => base.Skip = value;
    }

    private string? MissingTool()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var tool in Tools.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!path.Any(dir => File.Exists(Path.Combine(dir, tool))))
            {
                return $"{tool} is not installed (needed to drive the window)";
            }
        }

        return null;
    }
}
