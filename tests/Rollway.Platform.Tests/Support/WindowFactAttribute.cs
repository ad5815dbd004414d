namespace Rollway.Platform.Tests.Support;

/// <summary>
/// A test that needs a real window: skipped, with the reason, when no X server is available or can be started,
/// or when one of the command-line <see cref="Tools"/> it drives the window with is not installed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The variable that lets tests run which open and close raylib windows inside the test process.</summary>
    public const string InProcessVariable = "ROLLWAY_INPROCESS_WINDOW_TESTS";

    /// <summary>Programs the test runs, separated by spaces (for example "xdotool xwininfo").</summary>
    public string Tools { get; set; } = "";

    /// <summary>
    /// The test opens and closes raylib windows inside the test process. Doing that again and again in one process
    /// now and then crashes the test host under the software GL driver, taking every later test with it, so these
    /// tests run only when <see cref="InProcessVariable"/> is 1.
    /// </summary>
    public bool OpensWindowsInProcess { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? XServer.SkipReason ?? MissingTool() ?? InProcessOptIn();
        set => base.Skip = value;
    }

    private string? InProcessOptIn()
        => OpensWindowsInProcess && Environment.GetEnvironmentVariable(InProcessVariable) != "1"
            ? $"opens and closes windows in the test process, which now and then crashes the test host; set {InProcessVariable}=1 to run it"
            : null;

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
