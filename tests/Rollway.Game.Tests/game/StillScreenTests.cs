using com.qev.game;
using Rollway.Engine.Rendering;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.game;

/// <summary>The window slows down on screens that hold still, and only on those.</summary>
public class StillScreenTests
{
    private const int Full = 60;

    [Fact]
    public void The_main_menu_and_the_pause_menu_settle_to_the_idle_rate_once_their_animations_rest_while_play_and_the_level_end_never_do()
    {
        using var s = new GameScreens();
        var idle = IdleFrameRate.Of(s.T.Engine);
        bool Slow() => idle.FrameRate(Full) < Full;

        // The tap prompt beats a few times first: the menu is drawn at the full rate until it rests.
        Assert.False(Slow());
        Assert.True(s.Until(Slow, 10f), "the main menu left alone should settle to the idle rate");
        Assert.Equal(0f, s.T.Time.timeScale);

        // The pointer only moving wakes the menu: its game time runs again in that very frame.
        Rollway.Engine.Input.InputState.Of(s.T.Engine).SetMousePosition(new System.Numerics.Vector2(300, 300));
        s.T.Frame();
        Assert.Equal(1f, s.T.Time.timeScale);
        Assert.False(Slow());
        Assert.True(s.Until(Slow, 10f), "the menu should rest again");

        s.TapToPlay();
        Assert.False(s.Until(Slow, 2f), "play should stay at the full rate");
        Assert.Equal(1f, s.T.Time.timeScale);
        Assert.True(s.Game.levelTime > 1f, "the level clock should run in play after the menu rested");

        s.Click(s.Game.pauseUI!.GetComponent<Button>()!);
        Assert.Equal(3, s.Game.uiID);
        Assert.True(s.Until(Slow, 3f), "the pause menu should settle to the idle rate");

        s.Click(s.Game.continueUI!.transform.Find("Card/Continue")!.GetComponent<Button>()!);
        Assert.Equal(GameState.Play, s.Game.gameState);
        Assert.False(Slow());

        s.Finish();
        Assert.False(s.Until(Slow, 3f), "the level-complete panel's pointer sweeps: no idle rate");
    }
}
