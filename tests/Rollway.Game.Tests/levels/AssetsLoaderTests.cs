/*
 * Loads level templates by family and number through AssetsLoader, at once and by coroutine, and
 * checks which file was read and what was reported. Each test fills its own LevelFolder with level
 * files, lets its Run drive the coroutines and reads problems from its Errors. The ids written
 * into the files differ by family and number, so a wrong path shows up as a wrong id. A new load
 * destroys the template before it, so a template has to be read before the next load.
 */
using com.qev.game;
using Rollway.Engine;

namespace Rollway.Game.Tests.levels;

/// <summary>Level templates found by family and number, at once or in the background, and what a bad level gives.</summary>
public class AssetsLoaderTests
{
    /// <summary>
    /// Ice has no row because no loader is its own: GetLevelNormalAsync reaches it through its
    /// second argument, which the Normal row fixes at false.
    /// </summary>
    public static TheoryData<string, Func<int, GameObject?>, Func<int, Action<float, bool, GameObject?>, System.Collections.IEnumerator>> Families => new()
    {
        { "Normal", AssetsLoader.GetLevelNormal, (n, p) => AssetsLoader.GetLevelNormalAsync(n, false, p) },
        { "ExLevel", AssetsLoader.GetExLevel, AssetsLoader.GetExLevelAsync },
        { "Bonus", AssetsLoader.GetLevelBonus, AssetsLoader.GetLevelBonusAsync },
        { "SuperBonus", AssetsLoader.GetLevelSuperBonus, AssetsLoader.GetLevelSuperBonusAsync },
        { "Challenge", AssetsLoader.GetLevelChallenge, AssetsLoader.GetLevelChallengeAsync },
        { "Race", AssetsLoader.GetLevelRace, AssetsLoader.GetLevelRaceAsync },
        { "Portal", AssetsLoader.GetLevelPortal, AssetsLoader.GetLevelPortalAsync },
    };

    /// <summary>
    /// The order matters, since EveryFamily and IdOf both derive ids from the position: level 12 is
    /// 112 in Normal, 212 in Ice and 812 in Portal.
    /// </summary>
    private static readonly string[] AllFamilies = ["Normal", "Ice", "ExLevel", "Bonus", "SuperBonus", "Challenge", "Race", "Portal"];

    /// <summary>Level 12 (and a decoy level 1) in every family, each numbered so the test can tell which file it got.</summary>
    private static LevelFolder EveryFamily()
    {
        var f = new LevelFolder();
        for (int k = 0; k < AllFamilies.Length; k++)
        {
            f.Level(AllFamilies[k], 12, 100 * (k + 1) + 12);
            f.Level(AllFamilies[k], 1, 100 * (k + 1) + 1);
        }

        return f;
    }

    /// <summary>
    /// An unknown name gives index -1 and so id 12, which no file carries, and the comparison
    /// fails.
    /// </summary>
    private static int IdOf(string family) => 100 * (Array.IndexOf(AllFamilies, family) + 1) + 12;

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_family_loads_its_own_level_12_at_once_and_in_the_background(string family, Func<int, GameObject?> load, Func<int, Action<float, bool, GameObject?>, System.Collections.IEnumerator> loadAsync)
    {
        using var f = EveryFamily();
        Assert.Equal(IdOf(family), load(12)!.GetComponent<Level>()!.levelId);

        var reports = new List<(float Progress, bool Done, GameObject? Level)>();
        Assert.True(f.Run(loadAsync(12, (p, d, l) => reports.Add((p, d, l)))));

        Assert.Single(reports, r => r.Done);
        Assert.True(reports[^1].Done, "the done report is the last");
        // Progress reports carry no level, so a caller may take the template only from the done
        // report.
        Assert.All(reports.SkipLast(1), r => Assert.Null(r.Level));
        Assert.Equal(IdOf(family), reports[^1].Level!.GetComponent<Level>()!.levelId);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void With_ice_levels_the_background_load_reads_the_ice_family_and_the_loader_at_once_still_the_normal_one()
    {
        using var f = EveryFamily();
        GameObject? ice = null;
        // Each report overwrites the variable, so the level survives only if the done report comes
        // last.
        Assert.True(f.Run(AssetsLoader.GetLevelNormalAsync(12, true, (_, done, l) => ice = done ? l : null)));

        Assert.Equal(IdOf("Ice"), ice!.GetComponent<Level>()!.levelId);
        Assert.Equal(IdOf("Normal"), AssetsLoader.GetLevelNormal(12)!.GetComponent<Level>()!.levelId);
        Assert.Equal("Levels/Normal/Level_12", AssetsLoader.LevelPath("Normal", 12));
    }

    [Fact]
    public void A_new_load_releases_the_previous_template_and_its_file()
    {
        using var f = EveryFamily();
        var first = AssetsLoader.GetLevelNormal(1)!;
        var second = AssetsLoader.GetLevelNormal(12)!;

        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.False(second.activeSelf, "a template stays inactive, out of play");

        // Nothing holds the level files: loading the first again reads a fresh template from disk.
        f.Level("Normal", 1, 999);
        Assert.Equal(999, AssetsLoader.GetLevelNormal(1)!.GetComponent<Level>()!.levelId);
    }

    /// <summary>
    /// The rows are no file at all, JSON that breaks off, a valid object without a Level component,
    /// and a component of unknown type. The first two share one message.
    /// </summary>
    [Theory]
    [InlineData(null, "could not be loaded")]
    [InlineData("{ \"format\": 1, \"root\": ", "could not be loaded")]
    [InlineData("{ \"format\": 1, \"root\": { \"name\": \"Level_5\" } }", "has no Level component")]
    [InlineData("{ \"format\": 1, \"root\": { \"name\": \"Level_5\", \"components\": [ { \"type\": \"NoSuchPart\" } ] } }", "is damaged")]
    public void A_missing_or_faulty_level_is_reported_and_gives_no_template_either_way(string? file, string error)
    {
        using var f = new LevelFolder();
        if (file != null)
        {
            f.Write("Levels/Normal/Level_5.json", file);
        }

        Assert.Null(AssetsLoader.GetLevelNormal(5));
        Assert.Contains(f.Errors, e => e.Contains("Levels/Normal/Level_5") && e.Contains(error));

        var reports = new List<(bool Done, GameObject? Level)>();
        Assert.True(f.Run(AssetsLoader.GetLevelNormalAsync(5, false, (_, d, l) => reports.Add((d, l)))));
        // Even a failed load has to end with a done report, or a caller waiting for it would wait
        // forever.
        Assert.Equal((true, (GameObject?)null), reports[^1]);
        Assert.Single(reports, r => r.Done);
    }
}
