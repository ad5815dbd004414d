/*
 * Lets the autopilot start a level, puts a simulated interstitial over it and checks in turn that
 * the ad gets closed, that the level clock stood still and that the level is then completed.
 */
using com.qev.game;
using Nimbo;
using Rollway.Engine;
using Rollway.Game.Tests.game;

namespace Rollway.Game.Tests.ads;

/// <summary>The autopilot meets a full-screen ad as a player does: it waits for the close button, presses it and plays on.</summary>
public class AutopilotAdsTests
{
    [Fact]
    public void An_interstitial_in_the_middle_of_play_is_closed_by_the_autopilot_which_then_finishes_the_level()
    {
        using var s = new GameScreens(levelId: 2, beforeBuild: SimulatedVideos.Desktop(playTime: 60));
        var g = s.Game;
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.game = g;
        Assert.True(s.Until(() => g.isGamePlay && g.levelTime > 2f, 10f), "the autopilot should start the level");

        bool? ranToItsEnd = null;
        SimulatedVideos.Screen.Show(DesktopAdKind.Interstitial, 1f, completed => ranToItsEnd = completed);
        float heldAt = g.levelTime;
        Assert.True(s.Until(() => !SimulatedVideos.Screen.isOpen, 5f), "the autopilot should close the interstitial once it can");
        Assert.True(ranToItsEnd);
        // The interstitial is shown with a 1 s countdown, so a level clock that ran on beneath it
        // would go well past the 0.1 s allowed here.
        Assert.InRange(g.levelTime - heldAt, 0f, 0.1f);

        Assert.True(s.Until(() => g.isGameComplete, 90f), "the autopilot should play on to the finish after the ad");
    }
}
