/*
 * Plays the shipped game through the Showroom driver and checks that one choice of skin shows
 * alike on the card's buttons, in the coins and saved preferences, on the ball and on the main
 * menu's display spot. Tests share no state: they build a Showroom, open it, page to a skin by
 * name and press its buttons. A trial by video needs a finished level and a loaded video before
 * the showroom is opened. Closing the showroom matters too, since the ball and the menu spot come
 * back into view then.
 */
using com.qev.game;
using Nimbo;
using Rollway.Engine.Storage;
using Rollway.Game.Tests.ads;
using Rollway.Testing;

namespace Rollway.Game.Tests.economy;

/// <summary>Buying, selecting and trying skins through the real showroom, and what the ball and the menu spot then wear.</summary>
public class ShowroomPlayTests
{
    /// <summary>
    /// Two games run one after the other on the same preferences file: the first buys Chess (620 -
    /// 500 = 120), and the second has to learn of it from disk.
    /// </summary>
    [Fact]
    public void A_500_coin_skin_bought_with_620_leaves_120_and_is_worn_again_after_a_restart()
    {
        // The file gets a folder of its own under a fresh GUID, so runs can't read each other's
        // purchases and the clean-up can delete the folder whole.
        string prefs = Path.Combine(Path.GetTempPath(), "rollway-showroom-" + Guid.NewGuid().ToString("N"), "prefs.json");
        try
        {
            int chess;
            // The block form of using disposes this game before the second one opens the same
            // file.
            using (var g = new Showroom(coins: 620, prefsPath: prefs))
            {
                Assert.Equal("Beach", g.Worn);
                g.Open();
                g.PageTo("Chess");
                chess = g.Scroller.displayedIndex;
                Assert.Equal(["Unlock", "TryAds"], g.Shown);

                // Pressed twice: the second press finds the skin owned and pays nothing.
                g.S.Click(g.ButtonOf("Card/Unlock"));
                g.S.Click(g.ButtonOf("Card/Selected"));
                g.S.Click(g.ButtonOf("Card/Unlock"));

                Assert.Equal(120, g.Coins);
                Assert.Equal("120", g.Game.coinText!.text);
                Assert.Equal(["Selected"], g.Shown);
                Assert.Equal(Character.Bought, g.S.T.Engine.Prefs.GetInt("Chess", 0));
                // The fallback of -1 can't equal a skin's index, so a selection that was not saved
                // fails here.
                Assert.Equal(chess, g.S.T.Engine.Prefs.GetInt("CURRENT_CHARACTER", -1));

                g.Back();
                Assert.Equal("Chess", g.Worn);
                Assert.True(g.S.Until(() => g.SpotModel.activeInHierarchy, 1f), "the menu spot shows again");
                Assert.Equal("Chess", g.SpotModel.GetComponent<Character>()!.characterName);
                Assert.True(g.Game.movingBall!.transform.GetChild(0).gameObject.activeSelf, "the ball shows again after the showroom");
            }

            // The file alone, read by a new game, holds the purchase.
            using (var again = new Showroom(prefsPath: prefs))
            {
                // No coins are passed to the second Showroom, and it writes COINS just for amounts
                // above zero, so this 120 comes from the file.
                Assert.Equal(120, again.Coins);
                Assert.Equal("Chess", again.Worn);
                Assert.Equal("Chess", again.SpotModel.GetComponent<Character>()!.characterName);
                again.Open();
                Assert.Equal("Chess", again.Displayed);
                Assert.Equal(["Selected"], again.Shown);

                // An owned skin other than the selected one is selected without paying.
                again.PageTo("Beach");
                Assert.Equal(["Select"], again.Shown);
                again.S.Click(again.ButtonOf("Card/Select"));
                Assert.Equal(["Selected"], again.Shown);
                Assert.Equal(120, again.Coins);
                again.Back();
                Assert.Equal("Beach", again.Worn);
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true);
        }
    }

    /// <summary>
    /// The first two rows stand on either side of the 500 price: with 499 the Unlock button is
    /// still shown but can't be pressed, and exactly 500 is enough. Candy can be selected with an
    /// empty wallet, and Beach is the skin worn from the start.
    /// </summary>
    [Theory]
    [InlineData(499, "Chess", false, new[] { "Unlock", "TryAds" })]
    [InlineData(500, "Chess", true, new[] { "Unlock", "TryAds" })]
    [InlineData(0, "Candy", true, new[] { "Select" })]
    [InlineData(0, "Beach", false, new[] { "Selected" })]
    public void The_card_shows_the_buttons_for_the_skin_on_display(int coins, string skin, bool usable, string[] shown)
    {
        using var g = new Showroom(coins);
        g.Open();
        g.PageTo(skin);

        Assert.Equal(shown, g.Shown);
        // Shown lists the buttons in a fixed order with Unlock, Select and Selected ahead of the
        // try buttons, so the first entry is the card's main button. Expected arrays must keep
        // that order.
        var first = g.ButtonOf("Card/" + shown[0]);
        Assert.Equal(usable, first.interactable);
        if (shown[0] == "Unlock")
        {
            Assert.Equal("500", g.Part("Card/Unlock/Price").GetComponent<Rollway.Engine.UI.TextLabel>()!.text);
            Assert.Equal("CHESS", g.Part("Card/Name").GetComponent<Rollway.Engine.UI.TextLabel>()!.text);

            // What the button does not allow, the buy itself refuses too.
            g.Scroller.UnlockCharacter();
            // Calling UnlockCharacter directly bypasses the button's own check. From 500 the buy
            // leaves 0; from 499 it is refused and the wallet stays at 499.
            Assert.Equal(usable ? 0 : coins, g.Coins);
        }
    }

    /// <summary>
    /// Starting at index 0, Prev wraps to the last skin, the first Next wraps back to 0 and the
    /// second reaches 1.
    /// </summary>
    [Fact]
    public void The_arrows_wrap_round_the_skins_and_show_one_display_copy_where_the_ball_stands()
    {
        using var g = new Showroom();
        g.Open();
        Assert.Equal(0, g.Scroller.displayedIndex);
        g.S.Click(g.ButtonOf("Prev"));
        Assert.Equal(g.Skins.count - 1, g.Scroller.displayedIndex);
        g.S.Click(g.ButtonOf("Next"));
        g.S.Click(g.ButtonOf("Next"));
        Assert.Equal(1, g.Scroller.displayedIndex);

        var dummy = g.Scroller.ballDummy!;
        Assert.True(dummy.gameObject.activeInHierarchy);
        // This collects the indices of the active children, so [1] means that the copy at the
        // displayed index is on and its siblings are off.
        Assert.Equal([1], Enumerable.Range(0, dummy.childCount).Where(i => dummy.GetChild(i).gameObject.activeSelf));
        Assert.True(System.Numerics.Vector3.Distance(dummy.position, g.Game.movingBall!.transform.position) < 0.01f);
        Assert.False(g.Game.movingBall.transform.GetChild(0).gameObject.activeSelf, "the ball hides behind its display copy");
        Assert.True(g.S.Until(() => g.Scroller.selectionCharacter >= 1f, 2f), "the camera blends into the showroom framing");
        Assert.True(g.Game.movingBall.smoothFollowCamera!.scTime >= 1f);

        g.Back();
        Assert.False(dummy.gameObject.activeSelf);
        // The framing blend, which had reached 1 while the showroom was open, has to be fully
        // undone by the time Back returns; a remainder would leave the camera partly in the
        // showroom view.
        Assert.Equal(0f, g.Game.movingBall.smoothFollowCamera.scTime);
    }

    [Fact]
    public void A_skin_tried_after_a_video_is_worn_for_that_level_only_and_never_bought()
    {
        using var g = new Showroom(coins: 100, beforeBuild: SimulatedVideos.Desktop());

        // Videos load once a level has been played.
        g.FinishLevel();
        SimulatedVideos.WaitForVideo(g.S);
        // The baseline is read after the level rather than taken as the 100 set at the start, so
        // whatever the level paid is not mistaken for an effect of the trial.
        int coins = g.Coins;
        g.Open();
        g.PageTo("Starry");
        Assert.Equal(["Unlock", "TryAds"], g.Shown);

        // Pressed twice: the video's cover takes the second press, and one video plays.
        g.S.Click(g.ButtonOf("Card/TryAds"));
        g.S.Click(g.ButtonOf("Card/TryAds"));
        SimulatedVideos.WatchToTheEnd(g.S);
        Assert.True(g.S.Until(() => g.Worn == "Starry", 2f), "the tried skin goes on the ball");
        // Ten more frames give a video started by the second press time to open before its absence
        // is checked.
        g.S.T.Frames(10);
        Assert.False(SimulatedVideos.Screen.isOpen, "no second video");
        Assert.Equal(["Unlock"], g.Shown);

        // Only the skin on trial loses its try button.
        g.PageTo("Orbit");
        Assert.Equal(["Unlock", "TryAds"], g.Shown);
        g.PageTo("Starry");
        Assert.Equal(["Unlock"], g.Shown);

        g.Back();
        Assert.Equal("Starry", g.Worn);
        // A trial changes the ball alone. The menu spot follows the selected skin, whose index is
        // still 0.
        Assert.Equal("Beach", g.SpotModel.GetComponent<Character>()!.characterName);
        Assert.Equal(coins, g.Coins);
        Assert.Equal(0, g.Skins.currentCharacterIndex);
        Assert.Equal(Character.Locked, g.S.T.Engine.Prefs.GetInt("Starry", 0));

        // The next level is built with the selected skin, and the showroom shows it again.
        g.FinishLevel();
        Assert.Equal("Beach", g.Worn);
        g.Open();
        Assert.Equal("Beach", g.Displayed);
        g.PageTo("Starry");
        Assert.Equal(["Unlock", "TryAds"], g.Shown);
    }

    /// <summary>
    /// The early close must drop the reward and still clear isAdOpen, and the try button has to
    /// remain on offer.
    /// </summary>
    [Fact]
    public void A_video_that_ends_early_tries_nothing()
    {
        using var g = new Showroom(beforeBuild: SimulatedVideos.Desktop());
        g.FinishLevel();
        SimulatedVideos.WaitForVideo(g.S);
        g.Open();
        g.PageTo("Gyro");
        g.S.Click(g.ButtonOf("Card/TryAds"));
        SimulatedVideos.Close(g.S);
        g.S.T.Frames(5);

        Assert.Equal("Beach", g.Worn);
        Assert.Equal(["Unlock", "TryAds"], g.Shown);
        Assert.False(g.Game.isAdOpen);
    }

    [Fact]
    public void Selecting_the_skin_already_shown_makes_nothing_anew()
    {
        using var g = new Showroom();
        var spot = g.SpotModel;
        var worn = g.Game.movingBall!.ball;

        // Assigning the index to itself runs the setter with an unchanged value. The two frames
        // after it let a delayed rebuild show up in the reference checks below.
        g.Skins.currentCharacterIndex = g.Skins.currentCharacterIndex;
        g.S.T.Frames(2);

        Assert.Same(spot, g.SpotModel);
        Assert.Same(worn, g.Game.movingBall.ball);
    }

    [Fact]
    public void The_menu_spot_hides_under_an_open_panel_and_while_playing()
    {
        using var g = new Showroom();
        // SpotModel is the first child of the spot, so its parent is the object that is switched
        // on and off. The reference is kept because the checks need it while hidden.
        var spot = g.SpotModel.transform.parent!.gameObject;
        Assert.True(g.S.Until(() => spot.activeInHierarchy, 1f));
        g.Game.customUI!.SetActive(true);
        // The spot reacts to the panel during a frame, not inside SetActive, so one frame has to
        // run before each check.
        g.S.T.Frames(1);
        Assert.False(spot.activeInHierarchy);
        g.Game.customUI.SetActive(false);
        g.S.T.Frames(1);
        Assert.True(spot.activeInHierarchy);
        g.S.TapToPlay();
        Assert.True(g.S.Until(() => !spot.activeInHierarchy, 1f));
    }

    [Fact]
    public void The_menu_with_its_spot_and_the_open_showroom_allocate_nothing_per_frame()
    {
        using var g = new Showroom(coins: 300);
        // Frames run ahead of both measurements so that one-time work from building, opening and
        // paging is not counted as a per-frame cost.
        g.S.T.Frames(10);
        Assert.Equal(0, SteadyAllocation.Bytes(() => g.S.T.Frames(30)));
        g.Open();
        g.PageTo("Chess");
        g.S.T.Frames(40);
        Assert.Equal(0, SteadyAllocation.Bytes(() => g.S.T.Frames(30)));
    }
}
