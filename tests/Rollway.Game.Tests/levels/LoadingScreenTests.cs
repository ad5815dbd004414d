/*
 * Steps the start-up screen one frame at a time and measures when its bar fills, when it completes
 * and how long it fades. Fixture builds the screen with a consent controller that is either
 * enabled at once or held back, and its Step method records what each frame shows. Most timings
 * are then compared with windows a few frames wide. The last two tests do without Fixture: one
 * taps through the full game scene, the other follows the bar while a second scene loads.
 */
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Game.Tests.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.levels;

/// <summary>
/// The start-up screen as built for the game, frame by frame at 60 frames a second: its bar, the consent gate, the
/// completion event and the closing fade, on real frame time.
/// </summary>
public class LoadingScreenTests
{
    private const float Frame = 1f / 60f;

    private sealed class Fixture : IDisposable
    {
        public readonly TestEngine T = new(Frame);
        public readonly LoadingScreenBarSystem Screen;
        public readonly ApplovinController Ads;
        /// <summary>
        /// One entry for each stepped frame in which the screen still exists, so the last entry is
        /// the bar as the player last saw it.
        /// </summary>
        public readonly List<float> Fills = [];
        public float? CompletedAt;
        public float? FadeStart;
        public float? FadeEnd;

        public Fixture(bool consentAtStart)
        {
            T.Engine.MakeCurrent();
            var managers = new GameObject("Managers", active: false);
            Ads = managers.AddComponent<ApplovinController>();

            // The controller records consent when it starts; held back, the test gives it when it wants.
            Ads.enabled = consentAtStart;
            managers.SetActive(true);
            Screen = LoadingScreenBuilder.Build(T.Engine);
            // Keeps the time of the first completion only; a second event would not move it.
            Screen.complateEvents.AddListener(() => CompletedAt ??= T.Time.unscaledTime);
        }

        public bool Gone => SceneObject.FindObjectsOfType<LoadingScreenBarSystem>().Count == 0;

        /// <summary>One frame, noting what a player sees of the bar and the fade.</summary>
        public void Step()
        {
            T.Frame();
            // The frame just run may have removed the screen, so this is asked again before its
            // members are read.
            if (!Gone)
            {
                Fills.Add(Screen.fill);
                if (Screen.fading)
                {
                    FadeStart ??= T.Time.unscaledTime;
                }
                else if (FadeStart != null)
                {
                    // The first frame after the fade in which the screen is still there but no
                    // longer fading. It stays null if the screen goes in that same frame, and a
                    // test that reads its value would then throw.
                    FadeEnd ??= T.Time.unscaledTime;
                }
            }
        }

        public void Run(float seconds)
        {
            // Rounded, because dividing by a float frame time may land just under a whole number;
            // 2 s gives 120 frames.
            for (int i = 0; i < MathF.Round(seconds / Frame); i++)
            {
                Step();
            }
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void With_consent_given_the_screen_completes_just_after_its_bar_is_full_and_fades_for_three_quarters_of_a_second()
    {
        using var f = new Fixture(consentAtStart: true);
        f.Run(2f);

        // Six frames are 0.1 s, so completion must fall between 0.35 and 0.45 s after the start.
        Assert.InRange(f.CompletedAt!.Value, 0.35f, 0.35f + 6 * Frame);
        // A list equal to its own sorted copy never falls, so the bar does not move backwards.
        Assert.Equal(f.Fills.OrderBy(x => x), f.Fills);
        Assert.Equal(1f, f.Fills[^1]);
        // Both ends of the fade are seen only at whole frames, so the window runs from about 0.742
        // to 0.775 s.
        Assert.InRange(f.FadeEnd!.Value - f.FadeStart!.Value, 0.75f - Frame / 2, 0.75f + 1.5f * Frame);
        Assert.True(f.Gone);
    }

    [Fact]
    public void Consent_given_late_completes_the_screen_a_fifth_of_a_second_and_a_few_frames_after_it()
    {
        using var f = new Fixture(consentAtStart: false);
        f.Run(1f);
        Assert.Null(f.CompletedAt);
        // The bar is full while completion is still held back, so only the missing consent can be
        // what it waits for.
        Assert.Equal(1f, f.Screen.fill);

        f.Ads.ShowInfoPanel();
        // Read straight after consent, before another frame runs, so the delay is counted from the
        // consent itself: 0.2 s to about 0.283 s.
        float given = f.T.Time.unscaledTime;
        f.Run(2f);

        Assert.InRange(f.CompletedAt!.Value - given, 0.2f, 0.2f + 5 * Frame);
        Assert.True(f.Gone);
    }

    [Fact]
    public void A_gate_still_closed_after_5_s_is_logged_once_and_the_screen_keeps_covering_the_game()
    {
        using var f = new Fixture(consentAtStart: false);
        f.Run(4.5f);
        Assert.DoesNotContain(f.T.Logs.Messages(LogLevel.Warning), m => m.Contains("consent"));

        // This brings the total to 10.5 s, past 5 s twice over, so a warning repeated every 5 s
        // would be found two times.
        f.Run(6f);
        Assert.Single(f.T.Logs.Messages(LogLevel.Warning), m => m.Contains("consent"));
        Assert.False(f.Gone);
        Assert.Null(f.CompletedAt);
    }

    [Fact]
    public void Game_time_frozen_at_start_holds_neither_the_bar_nor_the_fade()
    {
        using var f = new Fixture(consentAtStart: true);
        // With game time stopped, a bar, wait or fade that counted scaled time would never end.
        f.T.Time.timeScale = 0f;
        f.Run(2f);

        Assert.NotNull(f.CompletedAt);
        Assert.True(f.Gone);
    }

    [Fact]
    public void In_the_game_a_tap_under_the_screen_starts_nothing_and_the_first_tap_after_it_plays()
    {
        using var t = new TestEngine(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        var game = GameSceneBuilder.Build(t.Engine, [1], levelLoadAsync: false);
        // The level is ready before the first tap, so a tap that starts nothing is held off by the
        // screen and not by unfinished building.
        Assert.True(t.Runner.Until(() => !game.IsBuildingLevel && game.gameState == GameState.Create, 5f));
        bool Covered() => SceneObject.FindObjectsOfType<LoadingScreenBarSystem>().Count > 0;
        Assert.True(Covered());

        Tap(t);
        Assert.Equal(GameState.Create, game.gameState);

        Assert.True(t.Runner.Until(() => !Covered(), 5f));
        Tap(t);
        Assert.Equal(GameState.Play, game.gameState);
    }

    [Fact]
    public void Loading_another_scene_shows_a_tenth_to_a_half_on_the_bar_until_the_scene_replaces_the_screen()
    {
        using var t = new TestEngine(Frame);
        var root = t.Engine.Assets.RootFolder;
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        // The second scene needs a file of its own in this engine's asset folder, written before
        // anything asks for it.
        File.WriteAllText(Path.Combine(root, "Scenes", "Next.json"), """{ "format": 1, "root": { "name": "NextRoot" } }""");
        LoadingScreenBarSystem? screen = null;
        t.Engine.Scenes.Register("Start", e =>
        {
            screen = LoadingScreenBuilder.Build(e);
            screen.useLoadScene = true;
            // Scenes are numbered in the order they are registered: Start is 0 and Next is 1.
            screen.sceneId = 1;
        });
        t.Engine.Scenes.Register("Next", e => Rollway.Engine.Content.ContentBuilder.Build(e, e.Assets.Load<Rollway.Engine.Content.ContentDocument>("Scenes/Next")), "Scenes/Next");
        t.Engine.Scenes.LoadScene(0);
        // Spreads the load over a fixed number of frames, so the bar can be sampled on its way. It
        // is set after Start has been loaded.
        t.Engine.Assets.FixedLoadFrames = 12;

        var fills = new List<float>();
        // The limit of 60 frames makes a load that never finishes fail the scene name check below
        // instead of hanging the test.
        for (int i = 0; i < 60 && t.Engine.Scenes.ActiveSceneName == "Start"; i++)
        {
            t.Frame();
            if (screen != null)
            {
                fills.Add(screen.fill);
            }
        }

        Assert.Equal("Next", t.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("NextRoot"));
        Assert.True(fills.Count > 5);
        // The first two samples may lie below a tenth and are left out here, but they still count
        // in the check that the bar never falls.
        Assert.All(fills.Skip(2), x => Assert.InRange(x, 0.1f, 0.5f));
        Assert.Equal(fills.OrderBy(x => x), fills);
    }

    private static void Tap(TestEngine t)
    {
        var pixel = new System.Numerics.Vector2(540, 860);
        var input = Rollway.Engine.Input.InputState.Of(t.Engine);
        input.SetMousePosition(pixel);
        // Press and release go into separate frames, so the game sees the button held for one
        // frame before it comes up.
        input.QueueMouseButton(0, true, pixel);
        t.Frame();
        input.QueueMouseButton(0, false, pixel);
        t.Frame();
    }
}
