using System.Globalization;
using System.Text.RegularExpressions;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;

namespace Rollway.Tests;

/// <summary>The autopilot on the real executable: the game's whole loop from a fresh store, and runs that repeat.</summary>
public sealed partial class AutopilotCommandTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-pilot-" + Guid.NewGuid().ToString("N"));

    public AutopilotCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [GeneratedRegex(@"^Level (\d+): finished in \d+\.\d\d s of game time, (\d+) falls?, (\d+) coins, wallet (\d+)$")]
    private static partial Regex CampaignLine();

    private string Prefs(string name) => Path.Combine(folder, name, "prefs.json");

    private (int Code, string[] Lines, string Err) Autopilot(string store, params string[] more)
    {
        var (code, stdout, stderr) = HeadlessRunTests.Run(["--headless", "--autopilot", "--prefs", Prefs(store), "--log", Path.Combine(folder, store + ".log"), .. more]);
        return (code, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr);
    }

    private PreferenceStore Reopen(string store) => new(Prefs(store), new Logger(new MemoryLogSink()));

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void From_a_fresh_store_it_plays_the_levels_through_the_game_and_saves_the_progress_and_the_coins_the_panels_showed(int levels)
    {
        var (code, lines, err) = Autopilot("fresh", "--levels", levels.ToString(CultureInfo.InvariantCulture));

        Assert.True(code == 0, $"exit {code}: {string.Join(" / ", lines)} {err}");
        Assert.Equal(levels, lines.Length);
        int wallet = 0;
        for (int i = 0; i < levels; i++)
        {
            var m = CampaignLine().Match(lines[i]);
            Assert.True(m.Success, lines[i]);
            Assert.Equal(i + 1, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            int coins = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            Assert.InRange(coins, 50, 1000);
            wallet += coins;
            Assert.Equal(wallet, int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
        }

        var saved = Reopen("fresh");
        Assert.Equal(levels, saved.GetInt("LEVEL", -1));
        Assert.Equal(wallet, saved.GetInt("COINS", -1));

        // One press of the panel's button per level played on, and the game's own lines in the log as always.
        var log = File.ReadAllLines(Path.Combine(folder, "fresh.log"));
        Assert.Equal(levels - 1, log.Count(l => l.EndsWith(" NextLevel", StringComparison.Ordinal)));
        Assert.Contains(log, l => l.EndsWith(" start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_run_goes_on_from_the_saved_progress_and_adds_to_the_wallet()
    {
        Assert.Equal(0, Autopilot("again", "--levels", "2").Code);
        var (code, lines, _) = Autopilot("again", "--levels", "1");

        Assert.Equal(0, code);
        var m = CampaignLine().Match(Assert.Single(lines));
        Assert.True(m.Success, lines[0]);
        Assert.Equal("3", m.Groups[1].Value);
        var saved = Reopen("again");
        Assert.Equal(3, saved.GetInt("LEVEL", -1));
        Assert.Equal(int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), saved.GetInt("COINS", -1));
    }

    /// <summary>Side by side, so each run has the others' load on the machine, as a busy test run or CI does.</summary>
    [Fact]
    public async Task Runs_side_by_side_from_fresh_stores_print_the_same_lines()
    {
        var runs = await Task.WhenAll(Enumerable.Range(0, 6)
            .Select(i => Task.Run(() => Autopilot("same" + i, "--levels", "2"))));

        Assert.All(runs, r => Assert.Equal(0, r.Code));
        Assert.All(runs, r => Assert.Equal(runs[0].Lines, r.Lines));
    }

    /// <summary>
    /// Each process hashes with a seed of its own; a level with crates, planks and fans must still take the ball the
    /// same way to the bit in all of them (the path's figure in the log), not only to the hundredth of a second.
    /// </summary>
    [Fact]
    public async Task One_level_played_in_several_processes_takes_the_same_path_to_the_bit()
    {
        var runs = await Task.WhenAll(Enumerable.Range(0, 6)
            .Select(i => Task.Run(() => Autopilot("path" + i, "--level", "7"))));

        var paths = runs.Select((r, i) =>
        {
            Assert.True(r.Code == 0, $"exit {r.Code}: {string.Join(" / ", r.Lines)} {r.Err}");
            var line = Assert.Single(File.ReadAllLines(Path.Combine(folder, "path" + i + ".log")), l => l.Contains("Autopilot: Level 7: finished", StringComparison.Ordinal));
            return line[line.IndexOf("Autopilot: ", StringComparison.Ordinal)..];
        }).ToArray();
        Assert.Matches(@", path [0-9a-f]{8}$", paths[0]);
        Assert.All(paths, p => Assert.Equal(paths[0], p));
    }
}
