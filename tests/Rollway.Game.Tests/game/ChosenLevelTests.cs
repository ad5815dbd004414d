/*
 * Starts the game on a given list of levels, some of which do not exist, and checks the numbers,
 * panels and error text the player sees. GameScreens builds the scene and waits for the main menu,
 * and its helpers then tap, finish and click through the screens. Two tests swap the catalogue in
 * mid-game with LevelCatalogue.Fill, to go from a good level to a missing one and back.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.Input;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.game;

/// <summary>A run of chosen levels (as the command line's --level makes one), and a level that cannot be loaded.</summary>
public class ChosenLevelTests
{
    /// <summary>
    /// Finds the one dot whose Current child is active and reads its number. Single throws when
    /// none or several are lit, so calling this checks that too.
    /// </summary>
    private static string CurrentDot(GameScreens s)
    {
        var dots = GameScreens.Find(s.Game.mainUI!, "LevelDots").transform;
        var current = dots.Children.Select(d => d.Find("Current")!).Single(c => c.gameObject.activeSelf);
        return current.Find("Number")!.GetComponent<TextLabel>()!.text;
    }

    /// <summary>
    /// A list of one level comes round to itself after Next, while 3, 5 moves on to 5. Saved
    /// progress of 7 must not change the number shown.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4 }, 0, "4", "4")]
    [InlineData(new[] { 1 }, 0, "1", "1")]
    [InlineData(new[] { 1 }, 7, "1", "1")]
    [InlineData(new[] { 3, 5 }, 0, "3", "5")]
    public void A_chosen_level_shows_its_own_number_before_and_after_next(int[] levels, int savedProgress, string first, string afterNext)
    {
        using var s = new GameScreens(savedProgress, levelLoadAsync: true, levels: levels);
        var g = s.Game;
        Assert.Equal($"Level_{first}(Clone)", g.level!.Name);
        Assert.Equal(("Level", first, first), (g.levelTexts[0].text, g.levelIdTexts[0].text, CurrentDot(s)));

        s.TapToPlay();
        s.Finish();
        // The way on is a different child of the panel: index 2 after the first finish on a fresh
        // store, index 1 once there is saved progress.
        s.Click(s.Part(0, 1, 1, savedProgress == 0 ? 2 : 1).GetComponent<Button>()!);
        s.WaitForMainMenu();
        Assert.Equal($"Level_{afterNext}(Clone)", g.level!.Name);
        Assert.Equal((afterNext, afterNext), (g.levelIdTexts[0].text, CurrentDot(s)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_that_cannot_be_loaded_leaves_the_main_menu_with_its_number_and_the_reason_and_nothing_to_play(bool levelLoadAsync)
    {
        // The constructor waits for the main menu, so getting past this line already shows that a
        // failed load does not hang the game behind its cover.
        using var s = new GameScreens(levelLoadAsync: levelLoadAsync, levels: [99999]);
        var g = s.Game;
        Assert.Null(g.level);
        Assert.Equal("Level 99999 could not be loaded.", g.levelError);
        Assert.Contains(s.T.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "Level 99999 could not be loaded.");
        Assert.Contains(s.T.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Levels/Normal/Level_99999", StringComparison.Ordinal));
        Assert.True(g.levelErrorText!.gameObject.activeInHierarchy);
        Assert.Equal(g.levelError, g.levelErrorText.text);
        Assert.Equal("99999", g.levelIdTexts[0].text);

        // The cover is down and the clock runs, but a tap finds nothing to start.
        Assert.False(g.Restart_UI!.activeSelf);
        Assert.Equal(1f, s.T.Time.timeScale);
        // The same spot TapToPlay uses; that helper is avoided because it asserts that play
        // starts.
        s.Tap(new Vector2(0, -100));
        // Leaves time for a start that comes late to show itself.
        s.T.Runner.Seconds(0.5f);
        Assert.Equal(GameState.Create, g.gameState);
        Assert.True(g.mainUI!.activeSelf);
    }

    [Fact]
    public void Next_into_a_level_that_cannot_be_loaded_closes_the_complete_panel_on_the_main_menu_with_the_reason()
    {
        using var s = new GameScreens(levelLoadAsync: true, levels: [2]);
        var g = s.Game;
        s.TapToPlay();
        s.Finish();
        // Swapped after the finish, so level 2 could be played and the missing level is met when
        // Next is clicked.
        LevelCatalogue.Fill(LevelManager.Instance!, [99999]);
        s.Click(s.Part(0, 1, 1, 2).GetComponent<Button>()!);
        s.WaitForMainMenu();
        Assert.Null(g.level);
        Assert.Equal("Level 99999 could not be loaded.", g.levelErrorText!.text);
        Assert.True(g.mainUI!.activeSelf && g.levelErrorText.gameObject.activeInHierarchy);
        Assert.False(g.completeUI!.activeSelf || g.gameBarUI!.activeSelf);
        Assert.False(InputState.Of(s.T.Engine).isCovered);
    }

    [Fact]
    public void The_error_line_goes_once_a_level_is_built()
    {
        using var s = new GameScreens(levelLoadAsync: true, levels: [99999]);
        var g = s.Game;
        // Gives the game a level that exists before NextLevel asks for one.
        LevelCatalogue.Fill(LevelManager.Instance!, [2]);
        g.NextLevel();
        s.WaitForMainMenu();
        Assert.Equal("Level_2(Clone)", g.level!.Name);
        Assert.Null(g.levelError);
        Assert.False(g.levelErrorText!.gameObject.activeSelf);
        // Asserts inside that play begins, which shows the rebuilt level can be started after the
        // error.
        s.TapToPlay();
    }
}
