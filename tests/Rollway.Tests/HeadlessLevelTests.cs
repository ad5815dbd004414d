/*
 * Starts the real executable through HeadlessRunTests.Run on one level that cannot be loaded and
 * one that can, and compares the exit code and the error output.
 */
namespace Rollway.Tests;

/// <summary>A headless run that cannot build its level fails, so a script running it sees the fault.</summary>
public class HeadlessLevelTests
{
    [Theory]
    [InlineData("99999", 1)]
    [InlineData("2", 0)]
    public void A_headless_run_of_a_level_that_cannot_be_loaded_exits_with_an_error_naming_it(string level, int expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rollway-exe-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, stderr) = HeadlessRunTests.Run("--headless", "--level", level, "--frames", "60", "--prefs", Path.Combine(folder, "p.json"), "--log", Path.Combine(folder, "l.log"));

            Assert.Equal(expected, code);
            // Checks both directions: level 99999 must exit with 1 and print the message, level 2
            // must exit with 0 and not print it.
            Assert.Equal(expected != 0, stderr.Contains($"Level {level} could not be loaded.", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
