using System.Diagnostics;
using com.qev.game;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Storage;
using Rollway.Testing;

namespace Rollway.Tests.Robustness;

/// <summary>
/// The real game buying skins through its showroom in a loop, killed at random moments, again and again on one
/// preference file: whatever moment the kill hits, the file never holds coins spent without their skin, nor a skin
/// without its coins spent.
/// </summary>
public class KillDuringPurchaseTests
{
    private const int Kills = 200;
    private const int AtOnce = 4;

    [Fact]
    public void A_purchase_killed_at_any_moment_leaves_coins_and_skins_that_add_up()
    {
        var prices = ShippedPrices();
        int budget = prices.Values.Sum();
        var folder = Path.Combine(Path.GetTempPath(), "rollway-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Several files side by side, each killed in turn: one file sees Kills / AtOnce kills in a row.
            var files = Enumerable.Range(0, AtOnce).Select(i => Path.Combine(folder, "p" + i, "prefs.json")).ToArray();
            foreach (var file in files)
            {
                var store = new PreferenceStore(file, new Logger(new MemoryLogSink()));
                store.SetInt("COINS", budget);
                Assert.True(store.Save());
            }

            var random = new Random(20261225);
            var plans = Enumerable.Range(0, Kills).Select(_ => random.Next(1, 40)).ToArray();
            int bought = 0;
            Parallel.For(0, AtOnce, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, lane =>
            {
                for (int k = lane; k < Kills; k += AtOnce)
                {
                    Interlocked.Add(ref bought, KillAfter(files[lane], folder, plans[k]));
                    Check(files[lane], prices, budget, k);
                }
            });

            // The kills came while purchases went on, not before the first or after the game gave up.
            Assert.True(bought >= Kills, $"only {bought} purchases were seen over {Kills} runs");
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    // The skins' prices, as the shipped game has them.
    private static Dictionary<string, int> ShippedPrices()
    {
        using var t = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        GameSceneBuilder.Build(t.Engine, [1], levelLoadAsync: false);
        t.Frame();
        var skins = CharacterManager.Instance!;
        return Enumerable.Range(0, skins.count).Select(i => skins.Skin(i)!).Where(s => !s.isFree).ToDictionary(s => s.characterName, s => s.price);
    }

    // Runs the game's purchase loop and kills it once it has reported `purchases` purchases; returns how many it reported.
    private static int KillAfter(string prefs, string folder, int purchases)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rollway.dll"));
        foreach (var a in new[] { "--purchase-loop", "--headless", "--prefs", prefs, "--log", Path.Combine(Path.GetDirectoryName(prefs)!, "rollway.log") })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        int seen = 0;
        string? line;
        while (seen < purchases && (line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("bought ", StringComparison.Ordinal))
            {
                seen++;
            }
        }

        if (!p.HasExited)
        {
            p.Kill(entireProcessTree: true);
        }

        Assert.True(p.WaitForExit(30_000), "the killed game should be gone");
        Assert.True(seen == purchases, $"the purchase loop stopped after {seen} purchases: {errors.Result}");
        return seen;
    }

    private static void Check(string prefs, Dictionary<string, int> prices, int budget, int run)
    {
        var logs = new MemoryLogSink();
        var store = new PreferenceStore(prefs, new Logger(logs));
        Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Warning);
        int coins = store.GetInt("COINS", -1);
        var owned = prices.Where(p => store.GetInt(p.Key, Character.Locked) == Character.Bought).ToArray();
        int paid = owned.Sum(p => p.Value);
        Assert.True(coins + paid == budget, $"after kill {run}: {coins} coins and {string.Join(", ", owned.Select(p => p.Key))} ({paid}) should add up to {budget}");
    }
}
