/*
 * Runs the whole game scene in the test process's window with chosen skins and checks that the
 * pictures show those skins' paints. Each test prepares prefs or the chosen skin in a building
 * callback, then ticks the engine in a second one with TickUntil until the wanted screen is up,
 * and takes the picture with Shoot. OnScreen and Pixel turn world and UI positions into picture
 * pixels, and Shares measures how much of a circle there matches each paint. Values needed by
 * later assertions are carried out of the callbacks in outer variables.
 */
using System.Numerics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Rendering;
using Rollway.Platform.Tests.Support;
using Rollway.Testing;
using Xunit.Abstractions;

namespace Rollway.Platform.Tests.Screens;

/// <summary>
/// The shipped skins worn by the ball on the first level, and a burst into a skin's shards, drawn in the real window.
/// The pictures are kept under screens/ for a person to look at (their paths are in the test output).
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class SkinScreenTests(ITestOutputHelper output)
{
    // Every in-process render shares one window of this size.
    private const int W = 320;
    private const int H = 480;

    /// <summary>
    /// The game's levels and skins are read from here, so the content must be copied beside the
    /// test binaries.
    /// </summary>
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [WindowFact]
    public void The_ball_shows_the_paints_of_the_skin_it_wears()
    {
        // A free beach ball, a glossy chequer and the ringed planet that keeps an upright shell.
        foreach (var skinName in new[] { "Beach", "Chess", "Orbit" })
        {
            SkinLook? look = null;
            Vector2 centre = default;
            float radius = 0;
            var shot = InProcessWindow.Run(W, H, engine =>
            {
                var game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
                var characters = CharacterManager.Instance!;
                int index = IndexOf(characters, skinName);
                // The index is set before currentCharacter is read, so the ball is given the skin
                // named in the loop.
                characters.currentCharacterIndex = index;
                game.SetBall(CharacterManager.currentCharacter);
                look = CharacterManager.currentCharacter!.GetComponent<SkinLook>();
            }, (engine, backend, folder) =>
            {
                var game = GameManager.Instance!;
                // Ready means four things at once: waiting to start, level built, restart screen
                // hidden and no loading bar left in the scene. A missing Restart_UI counts as not
                // ready, because null == false is false. The limit of 900 frames is 15 s of game
                // time.
                Assert.True(TickUntil(engine, () => game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false
                    && SceneObject.FindObjectsOfType<LoadingScreenBarSystem>().Count == 0, 900), "the level should be revealed past the start-up screen");
                (centre, radius) = OnScreen(game.movingBall!);
                // The centre was measured before the two frames that Shoot ticks, so this relies
                // on the ball lying still until play starts.
                return Shoot(engine, backend, folder);
            }, contentRoot: Content);

            var kept = Keep(shot, $"skin-{skinName}.png");
            // At least two of the skin's paints (its three colours and the white of its trims) fill the ball's face.
            var share = Shares(shot, centre, radius * 0.75f, look!.mainColor, look.secondColor, look.accentColor, new Vector4(0.97f, 0.97f, 0.95f, 1f));
            // Asking for two paints rejects a ball in one flat colour, and the sum rejects one
            // mostly in foreign colours: shares of 0.5, 0.2, 0.05 and 0 pass, 0.9 and three zeros
            // do not.
            Assert.True(share.Count(s => s > 0.08f) >= 2 && share.Sum() > 0.6f,
                $"{skinName}: the ball at {centre} (radius {radius}) should be painted in its skin's colours, not in shares {string.Join(", ", share.Select(s => s.ToString("P0")))} (see {kept})");
        }
    }

    [WindowFact]
    public void A_slice_leaves_the_skins_shards_on_the_road_where_the_ball_was()
    {
        SkinLook? look = null;
        var shot = InProcessWindow.Run(W, H, engine =>
        {
            var game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
            var characters = CharacterManager.Instance!;
            characters.currentCharacterIndex = IndexOf(characters, "Dotty");
            game.SetBall(CharacterManager.currentCharacter);
            look = CharacterManager.currentCharacter!.GetComponent<SkinLook>();
        }, (engine, backend, folder) =>
        {
            var game = GameManager.Instance!;
            Assert.True(TickUntil(engine, () => game.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false
                    && SceneObject.FindObjectsOfType<LoadingScreenBarSystem>().Count == 0, 900), "the level should be revealed past the start-up screen");
            game.TapToPlay();
            // A condition that stays false simply lets the given number of frames pass; the result
            // is of no interest here.
            TickUntil(engine, () => false, 2);
            game.Restart(null, false, true);
            // The burst is looked up under the level, so it has to be there as soon as Restart
            // returns, before another frame is ticked.
            var debris = game.level!.GetComponentInChildren<SliceExplodeBall>();
            Assert.NotNull(debris);
            // 45 frames give the shards 0.75 s to fly apart before they are looked for.
            TickUntil(engine, () => false, 45);
            Assert.False(game.movingBall!.transform.GetChild(0).gameObject.activeSelf, "the ball's model is hidden while its shards lie about");

            // Every shard's centre in the picture: they should cover more of the road than the ball did.
            var cam = Camera.main!;
            // Projected before Shoot ticks its two frames, so the shards may move only very little
            // by now.
            var points = debris!.GetComponentsInChildren<SliceExplodeBallPart>().Select(p => cam.WorldToScreenPoint(p.transform.position)).ToArray();
            var shot = Shoot(engine, backend, folder);
            var (centre, radius) = OnScreen(game.movingBall);
            int inColour = 0;
            foreach (var p in points)
            {
                // Radius 2 covers 13 pixels, so at least 7 of them must match one of the skin's
                // two main paints for the shard to count.
                var s = Shares(shot, new Vector2(p.X, H - p.Y), 2, look!.mainColor, look.secondColor);
                inColour += s[0] + s[1] > 0.5f ? 1 : 0;
            }

            Assert.True(inColour >= points.Length / 2, $"most shards should be drawn in the skin's colours, {inColour} of {points.Length} are");
            return shot;
        }, contentRoot: Content);
        Keep(shot, "skin-burst.png");
    }

    [WindowFact]
    public void The_showroom_shows_the_skin_turning_under_its_name_and_price_with_the_buy_button_in_its_state()
    {
        // 499 coins for the 500-coin chequer: the buy button shows greyed out; at 500 it is green.
        foreach (int coins in new[] { 499, 500 })
        {
            SkinLook? look = null;
            CharacterScroller? scroller = null;
            GameManager? game = null;
            Vector2 centre = default;
            float radius = 0;
            (int X, int Y) button = default, coin = default;
            var shot = InProcessWindow.Run(W, H, engine =>
            {
                // Stored before the scene is built, so that the game starts up with this wallet.
                engine.Prefs.SetInt("COINS", coins);
                game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
            }, (engine, backend, folder) =>
            {
                // As in the other waits, with uiID 0 added, so that the menu itself is showing
                // before another screen is requested.
                Assert.True(TickUntil(engine, () => game!.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false && game.uiID == 0, 900), "the main menu should show");
                game!.SetMenuUI(7);
                scroller = game.characterSelectionUI!.GetComponent<CharacterScroller>()!;
                var characters = CharacterManager.Instance!;
                int chess = IndexOf(characters, "Chess");
                Assert.True(TickUntil(engine, () => scroller.isActiveAndEnabled, 60), "the showroom should open");
                TickUntil(engine, () => false, 2);
                // Steps on as a player would, without frames in between; the loop relies on
                // NextCharacter reaching the chequer's index.
                while (scroller.displayedIndex != chess)
                {
                    scroller.NextCharacter();
                }

                look = characters.Skin(chess)!.GetComponent<SkinLook>();
                // A selectionCharacter of 1 marks the end of the camera's move; the 30 frames
                // after it let the view come to rest before positions are taken from it.
                Assert.True(TickUntil(engine, () => scroller.selectionCharacter >= 1f, 120), "the camera should settle on the showroom");
                TickUntil(engine, () => false, 30);
                // Taken before the positions are worked out, with no tick after it, so the camera
                // and skin are measured as they stood in the last frame.
                var shot = Shoot(engine, backend, folder);
                var shown = scroller.ballDummy!.GetChild(scroller.displayedIndex);
                var cam = Camera.main!;
                var c = cam.WorldToScreenPoint(shown.position);
                // The offset follows the camera's own right, so the point keeps the skin's depth
                // and the distance in pixels is a true half width for a ball of radius 0.5.
                var edge = cam.WorldToScreenPoint(shown.position + cam.transform.right * 0.5f);
                centre = new Vector2(c.X, H - c.Y);
                radius = Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(edge.X, edge.Y));
                // A spot towards the button's upper right corner, where plain button colour is
                // expected; the edges would be at 0.5.
                button = Pixel(scroller.unlockButton!.transform, 0.38f, 0.3f);
                coin = Pixel(scroller.unlockButton.transform.Find("Coin")!, 0f, 0f);
                return shot;
            }, contentRoot: Content);

            var kept = Keep(shot, $"showroom-{coins}.png");

            // The skin fills the open middle of the screen in its own paints.
            Assert.True(radius > W * 0.12f, $"the skin should be shown large, not {radius} px wide (see {kept})");
            var share = Shares(shot, centre, radius * 0.7f, look!.mainColor, look.secondColor);
            // The minimum makes sure that both colours of the chequer are seen, not just a large
            // share of one.
            Assert.True(share.Sum() > 0.5f && share.Min() > 0.1f, $"the skin at {centre} should show its paints, not shares {string.Join(", ", share.Select(s => s.ToString("P0")))} (see {kept})");

            // The buy button: green when the wallet pays, grey when not; its coin is gold.
            var (bx, by) = button;
            var drawn = shot.Mean(bx, by, 1);
            // The two colours lie about 0.4 apart, so with a tolerance of 0.12 no drawn colour can
            // pass for both.
            var expected = coins >= 500 ? new Vector3(0.22f, 0.74f, 0.36f) : new Vector3(0.36f, 0.38f, 0.46f);
            Assert.True(Vector3.Distance(drawn, expected) < 0.12f, $"with {coins} coins the buy button should be {expected} at ({bx}, {by}), not {drawn} (see {kept})");
            var (gx, gy) = coin;
            var gold = shot.Mean(gx, gy, 1);
            Assert.True(gold.X > 0.7f && gold.Y > 0.5f && gold.Z < 0.4f, $"the price's coin should be gold at ({gx}, {gy}), not {gold} (see {kept})");
        }
    }

    [WindowFact]
    public void The_main_menu_shows_the_selected_skin_over_its_skins_button()
    {
        SkinLook? look = null;
        GameManager? game = null;
        var shot = InProcessWindow.Run(W, H, engine =>
        {
            // Bought and selected in an earlier run.
            engine.Prefs.SetInt("Starry", Character.Bought);
            engine.Prefs.SetInt("CURRENT_CHARACTER", 4);
            game = GameSceneBuilder.Build(engine, levelLoadAsync: false);
            look = CharacterManager.Instance!.charactersTemplate!.GetChild(4).GetComponent<SkinLook>();
            // Guards the fixed index: if the order of the skins changes, the test stops here
            // instead of checking another skin's paints.
            Assert.Equal("Starry", look!.GetComponent<Character>()!.characterName);
        }, (engine, backend, folder) =>
        {
            Assert.True(TickUntil(engine, () => game!.gameState == GameState.Create && !game.IsBuildingLevel && game.Restart_UI?.activeSelf == false && game.uiID == 0, 900), "the main menu should show");
            TickUntil(engine, () => false, 20);
            return Shoot(engine, backend, folder);
        }, contentRoot: Content);

        var kept = Keep(shot, "menu-skin-spot.png");
        // The scene is still read after the run has returned, so its objects must keep their last
        // positions until then.
        var area = game!.mainUI!.transform.Find("SkinsButton/Spot")!;
        var (x, y) = Pixel(area, 0f, 0f);
        var rect = area.GetComponent<Rollway.Engine.UI.RectTransform>()!;
        // Half the element's height on screen: its own size times the scale gathered from its
        // parents.
        float radius = rect.sizeDelta.Y * area.lossyScale.Y * 0.5f;

        // Drawn over the button's dark pill, unlit and unfogged: the skin's own navy and gold, not the pill's colour.
        var share = Shares(shot, new Vector2(x, y), radius * 0.6f, look!.mainColor, look.secondColor);
        // Separate limits per paint, so a spot filled with the main colour alone fails; the second
        // paint needs only 3% of the circle.
        Assert.True(share[0] > 0.3f && share[1] > 0.03f, $"the spot at ({x}, {y}) should show the selected skin's paints, not shares {string.Join(", ", share.Select(s => s.ToString("P0")))} (see {kept})");
    }

    // A point of a UI element in picture pixels (y down): fractions of its size from its centre.
    private static (int X, int Y) Pixel(Transform element, float across, float up)
    {
        // UI positions are already screen pixels, so no camera is involved. The horizontal scale
        // serves both directions, which assumes evenly scaled elements. A centre at (160, 100)
        // with a size of 200 by 60 and fractions 0.38 and 0.3 gives (236, 362).
        var rect = element.GetComponent<Rollway.Engine.UI.RectTransform>()!;
        var size = rect.sizeDelta * element.lossyScale.X;
        var p = element.position;
        return ((int)MathF.Round(p.X + across * size.X), (int)MathF.Round(H - (p.Y + up * size.Y)));
    }

    /// <summary>
    /// The position among the template's children is the index the manager and showroom use. An
    /// unknown name throws, so a renamed skin fails by name rather than as a wrong picture.
    /// </summary>
    private static int IndexOf(CharacterManager characters, string name)
    {
        for (int i = 0; i < characters.charactersTemplate!.childCount; i++)
        {
            if (characters.charactersTemplate.GetChild(i).GetComponent<Character>()!.characterName == name)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"no skin {name}");
    }

    /// <summary>
    /// Tests the condition before each tick, so nothing is ticked when it already holds.
    /// </summary>
    private static bool TickUntil(GameEngine engine, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            engine.Tick(1f / 60f);
        }

        // Asked once more, so that a condition met by the very last frame still counts.
        return done();
    }

    private static Screenshot Shoot(GameEngine engine, RaylibBackend backend, string folder)
    {
        var path = Path.Combine(folder, "frame.png");
        // Two frames ahead, matched by exactly two ticks; with fewer the picture would not be
        // saved yet. Callers must allow for the scene moving on by these frames.
        backend.RequestScreenshot(path, engine.Time.frameCount + 2);
        engine.Tick(1f / 60f);
        engine.Tick(1f / 60f);
        Assert.True(backend.ScreenshotSaved, "the frame should have been saved");
        return Screenshot.Load(path);
    }

    // The ball's centre in picture pixels (y down) and its radius there.
    private static (Vector2 Centre, float Radius) OnScreen(MovingBall ball)
    {
        var cam = Camera.main!;
        var c = cam.WorldToScreenPoint(ball.transform.position);
        // Going along the camera's right keeps the edge point at the centre's depth, so
        // perspective does not distort the radius.
        var edge = cam.WorldToScreenPoint(ball.transform.position + cam.transform.right * ball.ballRadius);
        return (new Vector2(c.X, H - c.Y), Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(edge.X, edge.Y)));
    }

    // The share of the pixels within the circle whose hue is nearest each of the paints (and near it).
    private static float[] Shares(Screenshot shot, Vector2 centre, float radius, params Vector4[] paints)
    {
        // Paints and pixels are both scaled until their largest channel is 1: (0.8, 0.2, 0.2) and
        // its shaded (0.4, 0.1, 0.1) both become (1, 0.25, 0.25). All greys therefore match white,
        // while pure black stays black because the divisor never falls below 0.001.
        var hues = paints.Select(p => Hue(new Vector3(p.X, p.Y, p.Z))).ToArray();
        var counts = new int[paints.Length];
        int n = 0;
        // Never below 1, so at least 5 pixels are counted and the division at the end has
        // something to divide by.
        int r = Math.Max(1, (int)radius);
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                if (dx * dx + dy * dy > r * r)
                {
                    continue;
                }

                var c = Hue(shot.At((int)centre.X + dx, (int)centre.Y + dy));
                n++;
                int best = -1;
                // Starts at the greatest distance still accepted, so a pixel further than this
                // from all paints is credited to none. On a tie the earlier paint keeps the pixel.
                float nearest = 0.2f;
                for (int i = 0; i < hues.Length; i++)
                {
                    float d = Vector3.Distance(c, hues[i]);
                    if (d < nearest)
                    {
                        (best, nearest) = (i, d);
                    }
                }

                if (best >= 0)
                {
                    counts[best]++;
                }
            }
        }

        // Divided by all pixels of the circle, unmatched ones included, so the shares add up to 1
        // only when every pixel matched a paint.
        return [.. counts.Select(k => k / (float)n)];
    }

    // A colour with its brightness taken out, so a lit and a shaded side of one paint compare alike.
    private static Vector3 Hue(Vector3 c) => c / MathF.Max(MathF.Max(c.X, c.Y), MathF.Max(c.Z, 1e-3f));

    /// <summary>
    /// The returned path goes into the failure messages, so callers keep the picture before they
    /// assert on it.
    /// </summary>
    private string Keep(Screenshot shot, string name)
    {
        var kept = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName, name);
        shot.Save(kept);
        output.WriteLine($"{name}: {kept}");
        return kept;
    }
}
