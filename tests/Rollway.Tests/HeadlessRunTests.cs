/*
 * Starts Rollway.dll in a child dotnet process and judges it by its exit code, its output and the
 * files it leaves. Run passes its arguments to RunWith, which prepares the environment, collects
 * both streams and enforces a time limit; other test classes call Run too. The tests here cover
 * the choice of language, a run of a fixed number of frames, the autopilot, and the handling of
 * options. Each test that needs preference and log files puts them in a temporary folder of its
 * own and deletes it in a finally block, so runs share no saved state.
 */
using System.Diagnostics;

namespace Rollway.Tests;

/// <summary>Runs the real executable as a player's machine would, with its own preference and log files.</summary>
public class HeadlessRunTests
{
    internal static (int Code, string Out, string Err) Run(params string[] args) => RunWith(new Dictionary<string, string?>(), args);

    /// <summary>Runs with <paramref name="environment"/> changed (a null value removes the variable).</summary>
    internal static (int Code, string Out, string Err) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Rollway.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // Without these two variables the child finds no X11 or Wayland display, even when the
        // tests run on a desktop. The caller's changes come afterwards, so they could set them
        // again.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment)
        {
            psi.Environment[name] = value;
            if (value == null)
            {
                psi.Environment.Remove(name);
            }
        }

        // The game's files beside the log (analytics events) go to the user's data folder: keep a run's own.
        var data = Path.Combine(Path.GetTempPath(), "rollway-exe-data-" + Guid.NewGuid().ToString("N"));
        // Set after the caller's variables, so this folder wins over any XDG_DATA_HOME passed in.
        psi.Environment["XDG_DATA_HOME"] = data;
        try
        {
            using var p = Process.Start(psi)!;
            // Both streams are read while the process runs. If one were left unread, its pipe
            // could fill, the child would block on writing, and the wait below would run into its
            // limit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("Rollway did not exit within 60 s.");
            }

            return (p.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            // The path was only named above, so the folder exists only if the run created it.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>
    /// The rows go up in precedence: German as system language with nothing else gives English, the
    /// option "tr" beats the system, the setting "zh-Hant" beats Russian, and the option "en" beats
    /// that same setting.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "language: English (en-US)")]
    [InlineData("de_DE.UTF-8", null, "tr", "language: Turkish (tr-TR)")]
    [InlineData("ru_RU.UTF-8", "zh-Hant", null, "language: ChineseTraditional (zh-Hant)")]
    [InlineData("ru_RU.UTF-8", "zh-Hant", "en", "language: English (en-US)")]
    [InlineData("zh_CN.UTF-8", null, null, "language: ChineseSimplified (zh-Hans)")]
    public void The_game_speaks_the_language_of_the_command_line_then_the_setting_then_the_system(string lang, string? setting, string? option, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("rollway-lang-").FullName;
        try
        {
            var prefs = Path.Combine(folder, "prefs.json");
            if (setting != null)
            {
                // The setting is written to the preference file before the game starts, so the
                // child reads it as a choice saved in an earlier run.
                var store = new Rollway.Engine.Storage.PreferenceStore(prefs, new Rollway.Engine.Diagnostics.Logger());
                store.SetString("LANGUAGE", setting);
                Assert.True(store.Save());
            }

            var log = Path.Combine(folder, "rollway.log");
            string[] args = option == null ? ["--headless", "--frames", "5", "--prefs", prefs, "--log", log] : ["--headless", "--frames", "5", "--prefs", prefs, "--log", log, "--lang", option];
            // The null entries remove variables inherited from the machine running the tests; left
            // in place, they could override LANG and change the result.
            var environment = new Dictionary<string, string?> { ["LANG"] = lang, ["LANGUAGE"] = null, ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
            var (code, _, err) = RunWith(environment, args);

            Assert.True(code == 0, err);
            Assert.Contains(expected, File.ReadAllText(log));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_plays_the_frames_it_was_told_and_saves_where_it_was_told()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rollway-exe-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = Path.Combine(folder, "prefs.json");
            var log = Path.Combine(folder, "rollway.log");
            // The temporary folder does not exist yet, so the run also has to create it for its
            // log.
            var (code, stdout, _) = Run("--headless", "--frames", "90", "--prefs", prefs, "--log", log);

            Assert.Equal(0, code);
            Assert.Contains("Ran 90 frames", stdout);
            Assert.True(File.Exists(log));
            Assert.Contains("Ran 90 frames", File.ReadAllText(log));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void The_autopilot_plays_a_level_and_prints_one_line_with_the_outcome()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rollway-exe-" + Guid.NewGuid().ToString("N"));
        try
        {
            // No frame count is given: the run has to end by itself once the level is decided, or
            // RunWith throws after 60 s.
            var (code, stdout, _) = Run("--headless", "--autopilot", "--level", "1", "--prefs", Path.Combine(folder, "p.json"), "--log", Path.Combine(folder, "l.log"));

            Assert.Equal(0, code);
            // Blank lines are dropped first, then exactly one line may remain, so any extra output
            // on stdout fails the test.
            var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            // The pattern wants a point and two decimals, so "12.34 s" passes and "12,34 s" does
            // not.
            Assert.Matches(@"^Level 1: finished in \d+\.\d\d s of game time, 0 falls$", line);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void Help_exits_cleanly_and_a_bad_option_exits_with_an_error()
    {
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--prefs PATH", help.Out);

        // A value that is not a number must give exit code 2 and name its option on stderr, unlike
        // the 1 of a level that fails to load.
        var bad = Run("--frames", "nope");
        Assert.Equal(2, bad.Code);
        Assert.Contains("--frames", bad.Err);
    }
}
