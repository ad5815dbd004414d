/*
 * Starts the game from its first scene on saved progress of level 4 and 900 coins, confirms the
 * deletion, and waits until a different GameManager has built a level. The new game must stand at
 * level 0 with no coins, and a later save must not bring the old values back.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests;

/// <summary>The debug menu's deletion of every saved value, in the game as the executable composes it.</summary>
public class DeleteSavesTests
{
    [Fact]
    public void Deleting_the_saves_builds_the_game_again_from_the_first_level_with_nothing_saved_back()
    {
        using var t = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        t.Engine.Prefs.SetInt("LEVEL", 4);
        t.Engine.Prefs.SetInt("COINS", 900);
        new GameHost(t.Engine).LoadFirstScene();
        var before = GameManager.Instance!;
        Assert.True(t.Runner.Until(() => before.level != null && !before.IsBuildingLevel, 10f));
        Assert.Equal(4, LevelManager.Instance!.levelId);

        var confirm = SceneObject.FindObjectsOfType<DeleteSavesConfirm>(includeInactive: true).Single();
        confirm.Ask();
        confirm.Delete();
        // The second call stands for a repeated press; everything checked below must hold
        // regardless.
        confirm.Delete();
        // The old manager already has a built level, so only the comparison with it proves a
        // rebuild.
        Assert.True(t.Runner.Until(() => GameManager.Instance is { level: not null, IsBuildingLevel: false } g && g != before, 10f), "the game scene should be built again");

        Assert.Equal(0, LevelManager.Instance!.levelId);
        Assert.Equal(0, CoinManager.Instance!.coins);
        t.Engine.Prefs.Save();
        Assert.Equal((0, 0), (t.Engine.Prefs.GetInt("COINS", 0), t.Engine.Prefs.GetInt("LEVEL", 0)));
        Assert.DoesNotContain(t.Logs.Lines, l => l.Level >= Rollway.Engine.Diagnostics.LogLevel.Error && l.Message != "FirstOpen");
    }
}
