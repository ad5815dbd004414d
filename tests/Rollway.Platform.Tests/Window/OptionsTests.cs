/*
 * Feeds argument arrays and switch strings to the two option parsers and checks the parsed values
 * or the error text, without starting the game. The display check gets its environment reader and
 * its X probe as delegates, so on Linux the outcome does not depend on the machine's own display.
 */
using Rollway.Platform.Showcase;
using Rollway.Platform.Window;

namespace Rollway.Platform.Tests.Window;

public sealed class OptionsTests
{
    [Theory]
    [InlineData(new[] { "--window", "360x640" }, 360, 640, null)]
    [InlineData(new[] { "--window", "1080X1920", "--fullscreen" }, 1080, 1920, null)]
    [InlineData(new[] { "--window", "360" }, 0, 0, "--window needs a size")]
    [InlineData(new[] { "--window", "10x10" }, 0, 0, "--window needs a size")]
    [InlineData(new[] { "--window" }, 0, 0, "--window needs a value")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, 0, 0, "--screenshot needs a window")]
    public void Window_options_parse_or_explain(string[] args, int w, int h, string? error)
    {
        // A null error row expects a size, the others only the start of the message, so its ending
        // may change freely. The upper-case X is accepted, while 10x10 is refused although it is
        // well formed.
        var c = CommandLine.Parse(args);
        if (error == null)
        {
            Assert.Null(c.Error);
            Assert.Equal((w, h), c.WindowSize);
        }
        else
        {
            Assert.StartsWith(error, c.Error);
        }
    }

    [Fact]
    public void Screenshot_and_showcase_options_are_kept()
    {
        var c = CommandLine.Parse(["--screenshot", "/tmp/x.png", "--frames", "12", "--showcase", "fog=off"]);
        Assert.Null(c.Error);
        Assert.Equal("/tmp/x.png", c.ScreenshotPath);
        Assert.Equal(12, c.Frames);
        Assert.Equal("fog=off", c.Showcase);
    }

    [Theory]
    [InlineData("", true, true, null, true)]
    [InlineData("fog=off, shadows=off", false, false, null, true)]
    [InlineData("dissolve=1.5", true, true, 1.5f, true)]
    [InlineData("cover=off,dissolve=0", true, true, 0f, false)]
    public void Showcase_switches_parse(string text, bool fog, bool shadows, float? power, bool cover)
    {
        // The rows also pin a space after the comma, and that a power of 0 stays distinct from
        // null, which means no dissolve was given.
        var o = ShowcaseOptions.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal((fog, shadows, power, cover), (o!.Fog, o.Shadows, o.DissolvePower, o.Cover));
    }

    [Theory]
    [InlineData("dissolve=4")]
    [InlineData("fog=maybe")]
    [InlineData("sparkles=on")]
    public void Bad_showcase_switches_are_refused_with_the_list_of_good_ones(string text)
    {
        Assert.Null(ShowcaseOptions.Parse(text, out var error));
        Assert.Contains("fog=on|off", error);
    }

    [Fact]
    public void A_display_counts_only_when_set_and_answering()
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string? Env(string name, string? display, string? wayland) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.False(DisplayCheck.HasDisplay(n => Env(n, null, null), _ => null, out var why));
        Assert.Contains("DISPLAY is not set", why);
        // A Wayland display alone is not enough; the reason must point to XWayland.
        Assert.False(DisplayCheck.HasDisplay(n => Env(n, null, "wayland-0"), _ => null, out why));
        Assert.Contains("XWayland", why);
        // The probe returns null when the display answers, otherwise the text that becomes the
        // reason.
        Assert.False(DisplayCheck.HasDisplay(n => Env(n, ":55", null), d => $"the X display {d} does not answer", out why));
        Assert.Contains(":55", why);
        Assert.True(DisplayCheck.HasDisplay(n => Env(n, ":1", null), _ => null, out _));
    }
}
