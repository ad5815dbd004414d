using com.qev.BezierCurve_raw;
using com.qev.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.levels;

/// <summary>
/// The ball forms, ice and hazards that came with levels 11 to 14 are each met in at least two of them, in every
/// difficulty, so that none is a one-off a player sees once and never again. Kinds are told by the components their
/// pieces carry, not by object names, so a renamed piece still counts and a misnamed one does not.
/// </summary>
public class LevelElementSpreadTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly int[] Levels = [11, 12, 13, 14];

    private static readonly (string Kind, Func<Level, bool> In)[] Kinds =
    [
        ("paper form gate", l => LevelChecks.Active<DetectionZone>(l).Any(z => z.ballChangeSmall)),
        ("metal form gate", l => LevelChecks.Active<DetectionZone>(l).Any(z => z.ballChangeLarge)),
        ("ice", l => LevelChecks.Active<CurvePlatform>(l).Any(p => p.platformType == PlatformType.ICE)),
        ("gun", l => LevelChecks.Active<Gun>(l).Count > 0),
        ("arrow launcher", l => LevelChecks.Active<Dispenser>(l).Count > 0),
        ("spark thrower", l => LevelChecks.Active<Spark>(l).Count > 0),
        ("water pool", l => LevelChecks.Active<WaterSplash>(l).Any(w => !IsLava(w))),
        ("lava pool", l => LevelChecks.Active<WaterSplash>(l).Any(IsLava)),
        ("killing ground", l => LevelChecks.Active<RestartGround>(l).Count > 0),
    ];

    private static bool IsLava(WaterSplash w) => w.transform.parent != null && w.transform.parent.GetComponent<Lava>() != null;

    public static TheoryData<LevelDifficultyType> Difficulties() => [.. Enum.GetValues<LevelDifficultyType>()];

    [Theory]
    [MemberData(nameof(Difficulties))]
    public void Every_new_element_kind_is_met_in_at_least_two_of_the_levels_that_brought_them(LevelDifficultyType difficulty)
    {
        using var t = new TestEngine(contentRoot: Content);
        var composed = Levels.Select(n => (n, level: LevelChecks.Compose(n, difficulty))).ToList();

        var faults = Kinds
            .Select(k => (k.Kind, levels: composed.Where(c => k.In(c.level)).Select(c => c.n).ToList()))
            .Where(k => k.levels.Count < 2)
            .Select(k => $"{k.Kind} is only in level(s) [{string.Join(", ", k.levels)}] ({difficulty})");
        Assert.Empty(faults);
    }

    [Fact]
    public void A_level_without_these_elements_has_none_of_their_kinds()
    {
        // The first level has no form gate, ice or hazard: every kind must read as absent there, or the check above
        // would count a level that lacks it.
        using var t = new TestEngine(contentRoot: Content);
        var level = LevelChecks.Compose(1, LevelDifficultyType.HARD);

        Assert.Empty(Kinds.Where(k => k.In(level)).Select(k => k.Kind));
    }
}
