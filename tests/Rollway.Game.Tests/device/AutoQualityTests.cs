/*
 * Checks when the automatic quality raises, lowers or leaves the tier. Playing stores a starting
 * tier, builds the game screens and taps into play; Run then sets the frame length, advances
 * frames and returns each tier change with its time. Other tests read timer and qualityMaxCounter
 * from the scene's one AutoQualitySettings. Runs have to stay in play, because measuring stops
 * behind the pause menu or an ad.
 */
using com.qev.game;
using Rollway.Engine.Diagnostics;
using Rollway.Game.Tests.game;

namespace Rollway.Game.Tests.device;

/// <summary>
/// The automatic quality on the real game scene in play, with the frame time injected: the frame rate the game
/// measures is the one the test runs it at.
/// </summary>
public class AutoQualityTests
{
    private static GameScreens Playing(int tier)
    {
        // The tier is written before the scene is built, so that QualityManager finds it as the
        // stored choice when it starts.
        var s = new GameScreens(beforeBuild: t => t.Engine.Prefs.SetInt(QualityManager.QualityIndexKey, tier));
        s.TapToPlay();
        return s;
    }

    private static int Tier => QualityManager.Instance!.QUALITY_INDEX;

    /// <summary>Runs <paramref name="seconds"/> of frames at <paramref name="fps"/>, noting the play time of every tier change.</summary>
    private static List<(float At, int Tier)> Run(GameScreens s, float fps, float seconds, float start = 0f)
    {
        s.T.Runner.FrameTime = 1f / fps;
        var changes = new List<(float, int)>();
        // Rounds because the product can land just under a whole number, and a plain cast would
        // then lose a frame.
        int frames = (int)MathF.Round(seconds * fps);
        int tier = Tier;
        for (int i = 1; i <= frames; i++)
        {
            s.T.Frame();
            // Outside play nothing is measured, so a run that dropped out of it could pass as
            // having no tier changes.
            Assert.Equal(GameState.Play, s.Game.gameState);
            if (Tier != tier)
            {
                tier = Tier;
                // i counts finished frames, so i / fps is the time at the end of the frame: at 60
                // fps, frame 180 gives 3 s.
                changes.Add((start + i / fps, tier));
            }
        }

        return changes;
    }

    [Fact]
    public void Three_seconds_at_60_fps_raise_the_tier_by_one_once_the_estimate_stayed_above_58_for_more_than_2_s()
    {
        using var s = Playing(tier: 1);
        var changes = Run(s, 60f, 3.5f);

        // The first estimate comes after a quarter second; 2 s above 58 later, the decision just after 3 s steps up.
        var up = Assert.Single(changes);
        Assert.Equal(2, up.Tier);
        Assert.InRange(up.At, 2.9f, 3.2f);
        Assert.Equal(2, s.T.Engine.Prefs.GetInt(QualityManager.QualityIndexKey, -1));
    }

    [Fact]
    public void A_single_estimate_at_or_under_58_restarts_the_2_s_wait()
    {
        using var s = Playing(tier: 1);
        // Two seconds are too short for a rise, as the first estimate comes only after a quarter
        // second and leaves 1.75 s above 58.
        Assert.Empty(Run(s, 60f, 2f));

        // One estimate window (a quarter second and a little) at 57 fps.
        Assert.Empty(Run(s, 57f, 0.3f));
        // Times count from the end of the dip. If the 2 s before it still counted, the rise would
        // come well before 2 s.
        var after = Run(s, 60f, 3.5f, start: 0f);

        var up = Assert.Single(after);
        Assert.Equal(2, up.Tier);
        Assert.True(up.At > 2f, $"The tier rose {up.At:0.00} s after the dip, before a new 2 s above 58.");
    }

    [Fact]
    public void At_40_fps_the_tier_steps_down_once_a_second_until_the_lowest()
    {
        using var s = Playing(tier: 3);
        // Five seconds leave time after the third step, so a change beyond tier 0 would show up as
        // a fourth entry.
        var changes = Run(s, 40f, 5f);

        Assert.Equal([2, 1, 0], changes.Select(c => c.Tier));
        for (int i = 1; i < changes.Count; i++)
        {
            Assert.InRange(changes[i].At - changes[i - 1].At, 0.95f, 1.1f);
        }

        Assert.Equal(0, Tier);
    }

    public static TheoryData<string> Interruptions => ["pause menu", "ad"];

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Nothing_changes_while_the_game_is_paused_or_an_ad_is_up(string interruption)
    {
        using var s = Playing(tier: 2);
        var auto = SceneObjectOf<AutoQualitySettings>();
        if (interruption == "ad")
        {
            s.Game.AdOpen(true);
        }
        else
        {
            s.Game.SetMenuUI(3);
        }

        float timer = auto.timer;
        int decisions = auto.qualityMaxCounter;
        // 150 frames at 30 fps are 5 s. In play so low a rate would bring the tier down, so an
        // unchanged tier, timer and counter show that measuring stood still.
        s.T.Runner.FrameTime = 1f / 30f;
        s.T.Runner.Frames(150);

        Assert.Equal(2, Tier);
        Assert.Equal(timer, auto.timer);
        Assert.Equal(decisions, auto.qualityMaxCounter);
    }

    [Fact]
    public void The_version_check_runs_once_after_exactly_60_decisions()
    {
        using var s = Playing(tier: 3);
        var auto = SceneObjectOf<AutoQualitySettings>();
        s.T.Runner.FrameTime = 1f / 60f;
        int Reports() => s.T.Logs.Messages(LogLevel.Info).Count(m => m == "game_quality");

        // Decisions come about once a second, so 70 s leave room for 59 of them. Stopping one
        // short shows that the check has not run early.
        Assert.True(s.T.Runner.Until(() => auto.qualityMaxCounter == 59, 70f));
        Assert.Equal(0, Reports());
        // The default makes a missing key read as "0", so this holds until the check stores a
        // version.
        Assert.Equal("0", s.T.Engine.Prefs.GetString(AppVersionManager.VersionKey, "0"));

        Assert.True(s.T.Runner.Until(() => auto.qualityMaxCounter == 60, 2f));
        Assert.Equal(1, Reports());
        Assert.True(AppVersionManager.Instance!.appVersionNew);
        Assert.NotEqual("0", s.T.Engine.Prefs.GetString(AppVersionManager.VersionKey, "0"));

        // More decisions follow in these seconds, and the report count must stay at 1.
        s.T.Runner.Seconds(5f);
        Assert.Equal(1, Reports());
        Assert.Equal(GameState.Play, s.Game.gameState);
    }

    /// <summary>
    /// The three rows cover one colour band each: 60 fps is drawn green, 25 yellow and 15 red.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 1f, 0f)]
    [InlineData(25f, 1f, 0.92f, 0.016f)]
    [InlineData(15f, 1f, 0f, 0f)]
    public void The_overlay_shows_the_estimate_and_the_tier_in_the_colour_of_its_band(float fps, float r, float g, float b)
    {
        using var s = Playing(tier: 2);
        var auto = SceneObjectOf<AutoQualitySettings>();
        auto.DrawFps(true);
        // Long enough for a first estimate after a quarter second, yet short enough that the tier
        // in the label is still 2.
        Run(s, fps, 0.6f);

        var label = Assert.Single(Rollway.Engine.UI.UiSystem.Of(s.T.Engine).ImmediateLabels);
        Assert.StartsWith("FPS: ", label.Text);
        Assert.Contains(" - Quality: 2 Res: ", label.Text);
        Assert.Equal(new System.Numerics.Vector4(r, g, b, 1f), label.Style.textColor);
        Assert.Equal(28f, label.Style.fontSize);
        Assert.Equal(new System.Numerics.Vector2(20f, 20f), label.Position);
    }

    /// <summary>
    /// Fails the test when the component is missing or present twice, so callers never read from an
    /// arbitrary one.
    /// </summary>
    private static T SceneObjectOf<T>()
        where T : Rollway.Engine.Behaviour
        => Assert.Single(Rollway.Engine.SceneObject.FindObjectsOfType<T>());
}
