/*
 * Tests the quality tiers on a QualityManager in a bare TestEngine, without the game's scene.
 * Fixture sets the stored tier and the instancing support first, then activates the manager, which
 * loads or picks a tier and applies it. The tests then change the tier through the manager's
 * methods and compare the engine's graphics and time settings, the stored preference and the
 * labels.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;
using Rollway.Testing;

namespace Rollway.Game.Tests.device;

/// <summary>The quality manager on its own object: the stored tier, its steps and what a tier sets in the engine.</summary>
public class QualityManagerTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly QualityManager Q;
        public readonly TextLabel Label;

        /// <summary>
        /// A null tier leaves the preference absent, which is what makes a first run; 0 is a real
        /// stored tier.
        /// </summary>
        public Fixture(int? stored = null, bool instancing = true)
        {
            T.Engine.MakeCurrent();
            T.Engine.Graphics.supportsInstancing = instancing;
            if (stored is { } s)
            {
                T.Engine.Prefs.SetInt(QualityManager.QualityIndexKey, s);
            }

            // The object starts inactive so that the label is already in texts when the manager
            // starts up; the tests read the label's text straight after construction.
            var go = new GameObject("Managers", active: false);
            Q = go.AddComponent<QualityManager>();
            Label = new GameObject("Label").AddComponent<TextLabel>();
            Q.texts.Add(Label);
            go.SetActive(true);
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(true, 3, "UHD", 4)]
    [InlineData(false, 0, "SD", 0)]
    public void A_first_run_picks_the_tier_the_graphics_afford_and_applies_it(bool instancing, int tier, string label, int msaa)
    {
        using var f = new Fixture(instancing: instancing);
        var q = f.T.Engine.Graphics.Quality;
        Assert.Equal(tier, f.Q.QUALITY_INDEX);
        Assert.Equal(label, f.Label.text);
        Assert.Equal(msaa, q.antiAliasing);
        // From here on both rows expect the same values: the tier changes the label and the
        // anti-aliasing, but not the width cap, the frame rate or the time steps.
        Assert.Equal(720, q.renderWidthCap);
        Assert.Equal(0, q.vSyncCount);
        Assert.Equal(60, q.targetFrameRate);
        Assert.Equal(0.02f, f.T.Time.fixedDeltaTime);
        Assert.Equal(0.05f, f.T.Time.maximumDeltaTime);
        Assert.Equal(5f / 6f, f.Q.maxAcceleration, 5);
    }

    [Fact]
    public void The_lowest_tier_draws_hard_low_resolution_shadows_and_the_default_soft_ones()
    {
        using var f = new Fixture(stored: 0);
        var q = f.T.Engine.Graphics.Quality;
        Assert.False(q.softShadows);
        Assert.Equal(1024, q.shadowResolution);
        Assert.Equal(WaterMode.Simple, f.Q.waterMode);

        // Called on the running manager with no frame in between, so a change of tier has to reach
        // the engine's settings at once.
        f.Q.SetQuality(3);
        Assert.True(q.softShadows);
        Assert.Equal(2048, q.shadowResolution);
        Assert.Equal(ShadowProjection.CloseFit, q.shadowProjection);
        Assert.Equal(512, f.Q.waterTextureSize);
    }

    /// <summary>
    /// Up and down stop at the ends, while the toggle goes up by one and wraps, so 3 becomes 0.
    /// </summary>
    public static TheoryData<int, string, int> Steps => new()
    {
        { 3, "up", 3 },
        { 0, "down", 0 },
        { 1, "up", 2 },
        { 3, "toggle", 0 },
        { 1, "toggle", 2 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Steps_stay_within_the_tiers_and_are_stored(int from, string step, int to)
    {
        using var f = new Fixture(stored: from);
        // With the key gone, the default of -1 below would reveal a step that stored nothing, even
        // where the tier stays put, as with up from 3.
        f.T.Engine.Prefs.DeleteAll();
        var shown = new GameObject("Shown").AddComponent<TextLabel>();
        switch (step)
        {
            case "up":
                f.Q.QualityUp(shown);
                break;
            case "down":
                f.Q.QualityDown(shown);
                break;
            default:
                f.Q.SetQualityToggle();
                // The toggle takes no label, so the test fills in the number for the shared
                // assertion below.
                shown.text = to.ToString();
                break;
        }

        Assert.Equal(to, f.Q.QUALITY_INDEX);
        Assert.Equal(to.ToString(), shown.text);
        Assert.Equal(to, f.T.Engine.Prefs.GetInt(QualityManager.QualityIndexKey, -1));
        Assert.Equal(QualityTier.All[to].label, f.Label.text);
    }

    /// <summary>
    /// The label is rewritten with the clamped number, so 9 turns into 3, but text that is not a
    /// number stays as typed.
    /// </summary>
    [Theory]
    [InlineData("2", 2, "2")]
    [InlineData("9", 3, "3")]
    [InlineData("-4", 0, "0")]
    [InlineData("high", 1, "high")]
    public void A_typed_tier_is_clamped_and_a_word_changes_nothing(string typed, int tier, string shown)
    {
        using var f = new Fixture(stored: 1);
        var label = new GameObject("Typed").AddComponent<TextLabel>();
        label.text = typed;
        f.Q.SetQuality(label);
        Assert.Equal(tier, f.Q.QUALITY_INDEX);
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void A_stored_tier_outside_the_table_is_kept_until_the_next_change()
    {
        using var f = new Fixture(stored: 7);
        // Loading does not clamp, so start-up has to get through with an index that has no row in
        // the table.
        Assert.Equal(7, f.Q.QUALITY_INDEX);
        Assert.Equal(5f / 6f, f.Q.maxAcceleration, 5);
        // One step down from 7 is 6, which the store clamps to the highest tier.
        f.Q.QualityDown();
        Assert.Equal(3, f.Q.QUALITY_INDEX);
    }

    [Fact]
    public void A_tall_window_draws_its_view_at_the_cap_and_a_landscape_one_at_its_own_size()
    {
        using var f = new Fixture(stored: 3);
        var q = f.T.Engine.Graphics.Quality;
        // The cap of 720 limits the width of a view taller than it is wide and scales the height
        // with it: 1080 becomes 720, a factor of two thirds, and 2340 becomes 1560. A width of 540
        // is under the cap, and the square view keeps its 1000 because it is not taller than wide.
        Assert.Equal((720, 1560), q.RenderSize(1080, 2340));
        Assert.Equal((540, 960), q.RenderSize(540, 960));
        Assert.Equal((1920, 1080), q.RenderSize(1920, 1080));
        Assert.Equal((1000, 1000), q.RenderSize(1000, 1000));
    }
}
